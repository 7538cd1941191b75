using Deadstack.Engine;

namespace Deadstack.Game.Progression;

/// <summary>What the economy loop has turned over since the game scene started, for the run report and balance checks.</summary>
public sealed class EconomyStats : Behaviour
{
    public static EconomyStats? Instance;

    public int headsExchanged;
    public float moneyEarned;
    public int deaths;
    public int upgradesBought;
    /// <summary>Each level boss fought: its level, when it first lost health and when it fell (-1 while alive).</summary>
    public readonly List<BossFight> bossFights = new();

    public override void Awake() => Instance = this;

    static EconomyStats? Live => Exists(Instance) ? Instance : null;

    public static void HeadExchanged() { if (Live is { } s) s.headsExchanged++; }
    public static void MoneyEarned(float amount) { if (Live is { } s) s.moneyEarned += amount; }
    public static void Died() { if (Live is { } s) s.deaths++; }
    public static void UpgradeBought() { if (Live is { } s) s.upgradesBought++; }

    /// <summary>
    /// The level boss lost health. A loss from full health starts the fight's clock again: a boss that healed
    /// up after the player died or walked off is a new attempt.
    /// </summary>
    public static void BossHit(int level, bool fromFullHealth)
    {
        if (Live is not { } s) return;
        var fights = s.bossFights;
        bool open = fights.Count > 0 && fights[^1].level == level && fights[^1].killedAt < 0f;
        if (open && !fromFullHealth) return;
        if (open) fights[^1] = fights[^1] with { firstHitAt = Time.time };
        else fights.Add(new BossFight(level, Time.time, -1f));
    }

    public static void BossKilled(int level)
    {
        if (Live is not { } s) return;
        var fights = s.bossFights;
        if (fights.Count > 0 && fights[^1].level == level && fights[^1].killedAt < 0f)
            fights[^1] = fights[^1] with { killedAt = Time.time };
        else
            fights.Add(new BossFight(level, Time.time, Time.time));
    }
}

public readonly record struct BossFight(int level, float firstHitAt, float killedAt);
