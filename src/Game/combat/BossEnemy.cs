using Deadstack.Engine;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Combat;

/// <summary>
/// The boss slot's occupant for now: a big walker that chases and strikes like the others. The boss with its
/// attack routines replaces it; the zombie areas and the player only read <see cref="EnemyBase.myArea"/>,
/// <see cref="EnemyBase.health"/>, <see cref="EnemyBase.particle"/> and <see cref="boss"/>.
/// </summary>
public sealed class BossEnemy : EnemyBase
{
    /// <summary>The level's boss in the boss area (false for a roaming boss).</summary>
    public bool boss;

    const float StrikeReach = 4f;
    const float HitReach = 6f;

    protected override int ChooseBody() => 1;

    protected override void Engage(Player p)
    {
        if (distance < StrikeReach && coolDown <= 0f)
        {
            anim?.SetBool("Attack", true);
            Invoke(nameof(Hit), 1f);
            coolDown = 1.5f;
        }
        Chase(p);
        anim?.SetBool("Walk", true);
    }

    public void Hit()
    {
        var p = player;
        if (p is not null && Exists(p) && distance <= HitReach)
            p.health += damage * ((100 - p.armor) / -100f);
        anim?.SetBool("Attack", false);
    }
}
