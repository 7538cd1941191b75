using System.Numerics;
using Deadstack.Engine;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Autoplay;

/// <summary>
/// The level's boss: when to take it on (the way a careful player does), how to fight it in its arena, when to
/// give a fight up, and, after losing, earning and buying something before the next try.
/// </summary>
internal sealed class BotBoss(BotBody body, BotShop shop) : BotDuty(body)
{
    /// <summary>Seconds a boss fight may go without the boss's health bar falling: the walk there from the base included.</summary>
    internal const float BossPatience = 45f;

    /// <summary>Seconds the bot earns elsewhere after the boss has killed it.</summary>
    internal const float LostToBossRest = 120f;

    /// <summary>The bot is in a fight with the level's boss.</summary>
    public bool fighting;
    /// <summary>Times the bot went in against a level's boss.</summary>
    public int attempts;

    float restUntil;
    // The boss fight gets somewhere while the boss's health bar falls: the mark follows it up when the boss
    // heals (as it does while the player is far off) and a fall below it is progress.
    float mark, gainAt;
    BossEnemy? seen;
    /// <summary>Upgrade steps bought when the boss last won (the player died or backed off); -1 before that.</summary>
    int beatenAtSteps = -1;
    float nextCircleTurn;
    int circleSide = 1;

    bool Resting => Now < restUntil;

    /// <summary>The boss fight under way, once in: it goes on until the boss falls or the bot has to back off.</summary>
    public ZombieManager? GoingOn()
    {
        // The boss fight is left only for its own reason (a health bar that stopped falling), not for the detours
        // of a long fight.
        if (fighting && !Resting && sight.BossArea() is { } arena && arena.totalZombie.Count > 0) return arena;
        fighting = false;
        return null;
    }

    /// <summary>The boss's arena when the bot is ready to take it on now (and then it goes in).</summary>
    public ZombieManager? TakeOn(Player p, Vector3 pos, bool ordinaryFight)
    {
        if (Resting || sight.BossArea() is not { totalZombie.Count: > 0 } arena || !ReadyForBoss(p, pos, ordinaryFight)) return null;
        fighting = true;
        attempts++;
        seen = null;
        return arena;
    }

    /// <summary>Beaten by the boss: earn and buy something before the next try, as going straight back ends the same way.</summary>
    public void PlayerDied()
    {
        if (fighting) Lost();
    }

    /// <summary>The boss won this time: earn elsewhere for a while, and come back only stronger.</summary>
    public void Lost()
    {
        fighting = false;
        restUntil = Now + LostToBossRest;
        if (UpgradeManager.Instance is { } m) beatenAtSteps = BotShop.StepsBought(m);
    }

    /// <summary>
    /// Backing off resets the fight (the boss heals while the player is far away), so it is worth it only
    /// when the player is low and the boss is not: below 40 % health against a boss above half of its own.
    /// </summary>
    internal static bool BackOffBoss(float healthShare, float bossShare) => healthShare < 0.4f && bossShare > 0.5f;

    /// <summary>What is left of the level boss's health bar, 0 to 1 (1 when none is seen).</summary>
    public float BossShare()
    {
        var list = sight.BossArea()?.totalZombie;
        if (list is null) return 1f;
        for (int i = 0; i < list.Count; i++)
            if (EngineObject.Exists(list[i]) && list[i].GetComponent<BossEnemy>() is { boss: true } b && b.maxHealth > 0f)
                return b.health / b.maxHealth;
        return 1f;
    }

    /// <summary>
    /// The rule for taking the level's boss on, the way a careful player does: no upgrade step is affordable
    /// and nothing is carried that a death would lose; the weapon is armed for the level (at least the first
    /// weapon the level unlocks), or else no ordinary area is left to earn the next step in; after losing to
    /// the boss, something has been bought since, unless no ordinary area is left; and the player is near full
    /// health, unless healing cannot be paid and nothing else is left to do (then waiting gains nothing).
    /// </summary>
    internal static bool ReadyForBoss(bool ordinaryFight, bool armed, bool stepAffordable, int carried, float health, float maxHealth,
        bool canPayHealing, bool strongerSinceBeaten = true)
    {
        if (stepAffordable || carried > 0 || (ordinaryFight && (!armed || !strongerSinceBeaten))) return false;
        return health >= 0.8f * maxHealth || (!canPayHealing && !ordinaryFight);
    }

    bool ReadyForBoss(Player p, Vector3 pos, bool ordinaryFight)
    {
        var m = UpgradeManager.Instance;
        bool step = m is not null && shop.AffordableStation(p, m, pos) is not null;
        float missing = p.maxHealth - (int)p.health;
        bool armed = m is not null && (BotShop.WeaponAtCap(m) || BotShop.WeaponForLevel(m.Record("Weapon").level, LevelManager.Instance?.levelCount ?? 1));
        // Once every station shows its last step bought, nothing can make the next try stronger: the rest is enough.
        bool stronger = m is null || beatenAtSteps < 0 || BotShop.StepsBought(m) > beatenAtSteps || shop.AffordableStation(p, m, pos, float.MaxValue) is null;
        return ReadyForBoss(ordinaryFight, armed, step, p.CarriedCount, p.health, p.maxHealth,
            p.myItems.money >= missing && sight.doctors.Count > 0, stronger);
    }

    /// <summary>
    /// The level's boss is fought in its arena, the area it belongs to wherever it stands (the player attacks only
    /// enemies of its own area, and a boss carried off walks back). A fight in which its health bar has not fallen for a while
    /// (it stands where it cannot be reached, or it heals faster than it is hurt) is left for later: then false.
    /// </summary>
    public bool Fight(Player p, Vector3 pos, ZombieManager area, BossEnemy boss)
    {
        if (boss != seen || boss.health < mark - 0.02f * boss.maxHealth)
        {
            seen = boss;
            mark = boss.health;
            gainAt = Now;
        }
        else if (boss.health > mark) mark = boss.health;
        else if (Now - gainAt > BossPatience)
        {
            restUntil = Now + 60f;
            fighting = false;
            seen = null;
            hands.Release();
            return false;
        }
        var e = boss.transform.position;
        if (p.area != area.gameObject)
        {
            // The boss waits at the edge of its arena for whoever comes in (or walks back to it): go for the
            // middle, it follows.
            legs.Walk(pos, area.transform.position, 1f);
            return true;
        }
        float reach = p.myWeapon?.range ?? BotFight.FightDistance;
        Circle(p, pos, area.transform.position, e, reach, Vector3.Distance(VectorMath.Flat(e), VectorMath.Flat(pos)));
        return true;
    }

    /// <summary>
    /// Out of any attack marker on the ground first, then keep just outside the boss's strike with a weapon that
    /// reaches further, and circle so its charge and thrown attacks land behind.
    /// </summary>
    void Circle(Player p, Vector3 pos, Vector3 centre, Vector3 e, float reach, float d)
    {
        var away = VectorMath.Flat(pos - e);
        if (away.LengthSquared() < 1e-4f) away = new Vector3(1f, 0f, 0f);
        away = Vector3.Normalize(away);
        // Backing off towards the fence ends pinned against it: near the edge, back off towards the middle.
        var home = VectorMath.Flat(centre - pos);
        float fromCentre = home.Length();
        if (fromCentre > 8f) away = Vector3.Normalize(away + home / fromCentre * MathF.Min(1.5f, (fromCentre - 8f) / 6f));
        var side = Vector3.Cross(VectorMath.Up, away) * circleSide;
        if (p.inSkillArea is { } marker && EngineObject.Exists(marker) && marker.activeInHierarchy)
        {
            var off = VectorMath.Flat(pos - marker.transform.position);
            var step = off.LengthSquared() > 0.01f ? Vector3.Normalize(off) : side;
            legs.Move(step + side * 0.5f);
            return;
        }
        float keep = BossEnemy.HitReach + 1f;
        if (reach * 0.9f <= keep)
        {
            // A short weapon has to stand in the strike: stay in reach and keep moving round it.
            if (d > reach * 0.8f) legs.Walk(pos, e, reach * 0.6f);
            else legs.Move(side);
            return;
        }
        if (d > reach * 0.9f) legs.Walk(pos, e, reach * 0.8f);
        else if (d < keep) legs.Move(away + side * 0.3f);
        else legs.Move(side);
        if (Now >= nextCircleTurn)
        {
            nextCircleTurn = Now + 6f;
            circleSide = -circleSide;
        }
    }
}
