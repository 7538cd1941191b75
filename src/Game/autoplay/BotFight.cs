using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.Ads;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;

namespace Deadstack.Game.Autoplay;

/// <summary>
/// Choosing where to fight (the boss's arena when the boss rules say so, else the area with the nearest
/// enemy) and fighting there: the player attacks only enemies of the area it stands in. An area where the
/// fight makes no progress, or the way to it stays blocked, is left for later.
/// </summary>
internal sealed class BotFight(BotBody body, BotBoss boss) : BotDuty(body)
{
    internal const float FightDistance = 6f;

    /// <summary>The area chosen to fight in this frame; none when no area has an enemy to fight.</summary>
    public ZombieManager? area;
    /// <summary>The enemy fought last.</summary>
    public GameObject? target;

    readonly Dictionary<ZombieManager, float> avoidUntil = new();
    // An area where the fight makes no progress for a while (no kill, no head) is left for later.
    int shotsSeen;
    float shotAt;
    ZombieManager? foughtArea;
    float foughtSince;
    int foughtCount;
    // An area the way to which keeps running into a wall.
    ZombieManager? stuckArea;
    int stuckCount;

    public void ChooseArea(Player p, Vector3 pos)
    {
        area = boss.GoingOn();
        if (area is not null) return;
        var best = OrdinaryArea(pos);
        area = boss.TakeOn(p, pos, best is not null) ?? best;
    }

    ZombieManager? OrdinaryArea(Vector3 pos)
    {
        ZombieManager? best = null;
        float bd = float.MaxValue;
        foreach (var a in sight.areas)
        {
            if (!EngineObject.Exists(a) || a.needZombie == 1 || a.totalZombie.Count == 0) continue;
            if (avoidUntil.TryGetValue(a, out var until) && Now < until) continue;
            var e = sight.NearestEnemy(a, pos);
            if (e is null) continue;
            float d = Vector3.DistanceSquared(e.transform.position, pos);
            if (d < bd) { bd = d; best = a; }
        }
        return best;
    }

    /// <summary>A walk started a detour: an area we keep running into a wall on the way to is out of reach for now.</summary>
    public void WayBlocked()
    {
        if (area is not null && area == stuckArea && ++stuckCount >= 4)
        {
            avoidUntil[area] = Now + 60f;
            stuckCount = 0;
        }
        else if (area != stuckArea)
        {
            stuckArea = area;
            stuckCount = 1;
        }
    }

    /// <summary>Fights in the chosen area, pressing the double-damage boost once inside; false when there is nothing to fight.</summary>
    public bool Fight(Player p, Vector3 pos)
    {
        if (area is null || sight.NearestEnemy(area, pos) is not { } enemy) return false;
        if (p.area == area.gameObject && BoostToUse() is { } boost)
        {
            Say("using a boost");
            hands.Tap(boost);
            return true;
        }
        Say(area.needZombie == 1 ? "fighting the boss" : "fighting");
        Engage(p, pos, area, enemy);
        return true;
    }

    /// <summary>
    /// The player attacks only enemies of the area it stands in: get inside first, then keep the nearest
    /// enemy within the weapon's reach, backing off when it comes close.
    /// </summary>
    void Engage(Player p, Vector3 pos, ZombieManager here, GameObject enemy)
    {
        if (enemy.GetComponent<BossEnemy>() is { boss: true } levelBoss)
        {
            if (boss.Fight(p, pos, here, levelBoss)) target = levelBoss.gameObject;
            return;
        }
        int count = here.totalZombie.Count + p.CarriedCount;
        if (here != foughtArea || count != foughtCount)
        {
            foughtArea = here;
            foughtCount = count;
            foughtSince = Now;
        }
        else if (Now - foughtSince > 25f)
        {
            avoidUntil[here] = Now + 45f;
            foughtArea = null;
        }

        var e = enemy.transform.position;
        target = enemy;
        if (p.area != here.gameObject)
        {
            // Into the area, towards its enemy, by the way the paths allow; an enemy met on the threshold is
            // fought only from inside, so step past it towards the area's middle.
            if (Vector3.Distance(VectorMath.Flat(e), VectorMath.Flat(pos)) < 1.5f) legs.Walk(pos, here.transform.position, 1f);
            else legs.Walk(pos, e, 0.5f);
            return;
        }
        float reach = p.myWeapon?.range ?? FightDistance;
        float d = Vector3.Distance(VectorMath.Flat(e), VectorMath.Flat(pos));
        int shots = RunStats.Current?.shots ?? 0;
        if (shots != shotsSeen)
        {
            shotsSeen = shots;
            shotAt = Now;
        }
        // In reach but not firing for a while: the enemy stands where the player does not attack it (over a
        // fence, on the threshold); close in on it.
        if (Now - shotAt > 3f && d > 1.2f) legs.Walk(pos, e, 1f);
        else if (d > reach * 0.85f) legs.Walk(pos, e, reach * 0.6f);
        else if (d < MathF.Min(3f, reach * 0.4f)) legs.Walk(pos, pos + (pos - e), 0f);
        else hands.Release();
    }

    /// <summary>The double-damage button when it holds a charge and no boost runs: worth pressing in a fight.</summary>
    static Button? BoostToUse()
    {
        var offers = ReklamManager.Instance;
        if (offers is null || !EngineObject.Exists(offers) || offers.damage <= 0 || offers.damageTime > 0f) return null;
        var b = offers.damageButton?.GetComponent<Button>();
        return b is not null && b.enabled && b.interactable && b.gameObject.activeInHierarchy ? b : null;
    }
}
