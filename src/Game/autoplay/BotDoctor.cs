using System.Numerics;
using Deadstack.Game.Characters;
using Deadstack.Game.Progression;
using static Deadstack.Game.Autoplay.BotSight;

namespace Deadstack.Game.Autoplay;

/// <summary>Healing at the doctor: when low and the heal can be paid, or to back off a boss that is winning.</summary>
internal sealed class BotDoctor(BotBody body, BotShop shop, BotBoss boss) : BotDuty(body)
{
    /// <summary>Below this share of its health the character is hurt: it heals before it buys.</summary>
    public const float HurtShare = 0.45f;

    float refusedUntil = -1f;

    /// <summary>The doctor would not heal (the panel shut before full health): try it again only later.</summary>
    public void Refused() => refusedUntil = Now + 30f;

    public bool Heal(Player p, Vector3 pos)
    {
        var upgrades = UpgradeManager.Instance;
        // A step bought first makes the bot stronger for good; the doctor first once below half health, while the
        // heal can still be paid (a step bought then leaves nothing for it, and the next fight is lost).
        if (shop.BuysBeforeHealing(p, pos) || !NeedsDoctor(p, upgrades) || Nearest(sight.doctors, pos) is not { } doctor) return false;
        Say(boss.fighting ? "backing off the boss" : "going to the doctor");
        // The boss heals meanwhile: backing off is losing the fight, and the next one waits for an upgrade too.
        if (boss.fighting) boss.Lost();
        legs.GoAndStand(pos, doctor.transform.position);
        return true;
    }

    bool NeedsDoctor(Player p, UpgradeManager? upgrades)
    {
        if (Now < refusedUntil || upgrades is null) return false;
        float missing = p.maxHealth - (int)p.health;
        if (p.myItems.money < missing) return false;
        if (boss.fighting) return BotBoss.BackOffBoss(p.health / p.maxHealth, boss.BossShare());
        return p.health < HurtShare * p.maxHealth;
    }
}
