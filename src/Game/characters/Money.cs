using Deadstack.Engine;

namespace Deadstack.Game.Characters;

/// <summary>A money object: what it is worth before the money upgrade's factor.</summary>
public sealed class Money : Behaviour
{
    public float money = 10f;
}
