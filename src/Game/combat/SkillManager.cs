using Deadstack.Engine;

namespace Deadstack.Game.Combat;

/// <summary>
/// Owner of the boss attack routines and their templates, and of the player's magic-skill effects.
/// The routines and the skill effects live in their own files.
/// </summary>
public sealed partial class SkillManager : Behaviour
{
    public static SkillManager? Instance;

    public override void Awake() => Instance = this;
}
