using Deadstack.Engine;

namespace Deadstack.Game.Characters;

/// <summary>A tree that can be cut down: gone once its health runs out.</summary>
public sealed class Tree : Behaviour
{
    public float health = 100f;

    public override void Update()
    {
        if (health <= 0f) Destroy(gameObject);
    }
}
