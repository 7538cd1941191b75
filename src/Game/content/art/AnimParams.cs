/*
 * Hashes each animator parameter name once, when the class is initialised, so per-frame code
 * passes an int instead of hashing a string. Code that sets a parameter and code that reads it
 * meet only if both use the same id.
 */
using Deadstack.Engine.Animation;

namespace Deadstack.Game.Content.Art;

/// <summary>The ids of the animator parameters that characters set and figures read every frame.</summary>
public static class AnimParams
{
    /// <summary>
    /// The string determines the id, not the field's name, so changing its spelling or case gives a
    /// different parameter.
    /// </summary>
    public static readonly int Speed_f = Animator.StringToHash("Speed_f");
    public static readonly int Walk = Animator.StringToHash("Walk");
    public static readonly int WalkType = Animator.StringToHash("WalkType");
    public static readonly int Attack = Animator.StringToHash("Attack");
    public static readonly int Skill1 = Animator.StringToHash("Skill1");
    public static readonly int Skill2 = Animator.StringToHash("Skill2");
    public static readonly int Bow = Animator.StringToHash("Bow");
    public static readonly int Shoot_b = Animator.StringToHash("Shoot_b");
    public static readonly int Idle_b = Animator.StringToHash("Idle_b");
    public static readonly int WeaponType_int = Animator.StringToHash("WeaponType_int");
}
