using Deadstack.Engine;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Art;

namespace Deadstack.Game.Combat;

/// <summary>An archer: stops within 15 of the player and shoots an arrow every 2.1 seconds; closes in from 20.</summary>
public sealed class Skeleton : EnemyBase
{
    /// <summary>The arrow shown in the hand while drawing.</summary>
    public GameObject? arrow;
    /// <summary>The flying arrow template.</summary>
    public GameObject? bullet;
    /// <summary>Where the arrow leaves.</summary>
    public GameObject? arrowArea;

    const float ShootDistance = 15f;
    const float ChaseDistance = 20f;

    /// <summary>Children 1 to count − 3 are the variants (the last two are the bar holder and the bow).</summary>
    protected override int ChooseBody() => GameRandom.Range(1, Math.Max(1, transform.childCount - 3) + 1);

    protected override void Engage(Player p)
    {
        if (distance < ShootDistance)
        {
            if (agent is not null) agent.isStopped = true;
            anim?.SetBool(AnimParams.Walk, false);
            transform.LookAt(p.transform.position);
            if (coolDown <= 0f)
            {
                arrow?.SetActive(true);
                anim?.SetBool(AnimParams.Bow, true);
                Invoke(nameof(Hit), 1.1f);
                coolDown = 2.1f;
            }
        }
        if (distance >= ShootDistance && distance < ChaseDistance)
        {
            Chase(p);
            anim?.SetBool(AnimParams.Walk, true);
            anim?.SetBool(AnimParams.Bow, false);
        }
        else Wander(ChaseWanderRadius, stopWhenIdle: false);
    }

    /// <summary>Looses the drawn arrow at the player's chest; the arrow does the damage when it arrives.</summary>
    public void Hit()
    {
        arrow?.SetActive(false);
        if (bullet is null) return;
        var from = arrowArea is not null ? arrowArea.transform.position : transform.position;
        var shot = Pool.Spawn(bullet, from, transform.rotation);
        if (player is not null) shot.transform.LookAt(player.transform.position + new System.Numerics.Vector3(0f, 2.5f, 0f));
        shot.SetActive(true);
    }

    public override void Dead()
    {
        base.Dead();
        anim?.SetBool(AnimParams.Bow, false);
    }
}
