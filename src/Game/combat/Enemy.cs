using Deadstack.Engine;
using Deadstack.Game.Characters;
using Deadstack.Game.Progression;
using Deadstack.Game.Content.Art;

namespace Deadstack.Game.Combat;

/// <summary>A walker: chases the player through its area and strikes from close by, a second after winding up.</summary>
public sealed class Enemy : EnemyBase
{
    const float StrikeReach = 3f;
    const float HitReach = 5f;
    const float ChaseDistance = 20f;

    /// <summary>One body per level number: level n shows one of the first n (the last one beyond them).</summary>
    protected override int ChooseBody()
    {
        int levels = LevelManager.Instance?.levelCount ?? 1;
        int variants = Math.Max(1, transform.childCount - 2);
        return GameRandom.Range(1, Math.Min(levels, variants) + 1);
    }

    protected override void Engage(Player p)
    {
        if (distance < StrikeReach && coolDown <= 0f)
        {
            anim?.SetBool(AnimParams.Attack, true);
            Invoke(nameof(Hit), 1f);
            coolDown = 1f;
        }
        if (distance < ChaseDistance)
        {
            Chase(p);
            anim?.SetBool(AnimParams.Walk, true);
        }
        else Wander(ChaseWanderRadius, stopWhenIdle: false);
    }

    /// <summary>The wound-up strike lands if the player is still within reach; armour takes its percentage off.</summary>
    public void Hit()
    {
        var p = player;
        if (p is not null && Exists(p) && distance <= HitReach)
            p.Hurt(damage * ((100 - p.armor) / 100f));
        anim?.SetBool(AnimParams.Attack, false);
    }
}
