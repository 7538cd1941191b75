using System.Text.Json.Nodes;
using Deadstack.Engine;

namespace Deadstack.Game.App;

/// <summary>
/// What the run has done since the game scene started, for the snapshot's "stats", the balance lab and the bot:
/// enemies killed, attacks made, health lost, and what the economy loop turned over.
/// </summary>
public sealed class RunStats : Behaviour
{
    static readonly PerRuntime<RunStats?> instance = new();

    /// <summary>The game scene's counters; null without one.</summary>
    public static RunStats? Current => Exists(instance.Value) ? instance.Value : null;

    public int kills;
    public int shots;
    public float damageTaken;
    public int headsExchanged;
    public float moneyEarned;
    public int deaths;
    public int upgradesBought;
    /// <summary>Each level boss fought: its level, when it first lost health and when it fell (-1 while alive).</summary>
    public readonly List<BossFight> bossFights = new();

    public override void Awake() => instance.Value = this;

    public static void Killed() { if (Current is { } s) s.kills++; }
    public static void Shot() { if (Current is { } s) s.shots++; }
    public static void DamageTaken(float amount) { if (Current is { } s) s.damageTaken += amount; }
    public static void HeadExchanged() { if (Current is { } s) s.headsExchanged++; }
    public static void MoneyEarned(float amount) { if (Current is { } s) s.moneyEarned += amount; }
    public static void Died() { if (Current is { } s) s.deaths++; }
    public static void UpgradeBought() { if (Current is { } s) s.upgradesBought++; }

    /// <summary>
    /// The level boss lost health. A loss from full health starts the fight's clock again: a boss that healed
    /// up after the player died or walked off is a new attempt.
    /// </summary>
    public static void BossHit(int level, bool fromFullHealth)
    {
        if (Current is not { } s) return;
        var fights = s.bossFights;
        bool open = fights.Count > 0 && fights[^1].level == level && fights[^1].killedAt < 0f;
        if (open && !fromFullHealth) return;
        if (open) fights[^1] = fights[^1] with { firstHitAt = Time.time };
        else fights.Add(new BossFight(level, Time.time, -1f));
    }

    public static void BossKilled(int level)
    {
        if (Current is not { } s) return;
        var fights = s.bossFights;
        if (fights.Count > 0 && fights[^1].level == level && fights[^1].killedAt < 0f)
            fights[^1] = fights[^1] with { killedAt = Time.time };
        else
            fights.Add(new BossFight(level, Time.time, Time.time));
    }

    [StateSection("stats")]
    static JsonNode? Section()
    {
        var s = Runtime.HasCurrent ? Current : null;
        var fights = new JsonArray();
        if (s is not null)
            foreach (var f in s.bossFights)
                fights.Add(new JsonObject { ["level"] = f.level, ["firstHitAt"] = Math.Round(f.firstHitAt, 2), ["killedAt"] = Math.Round(f.killedAt, 2) });
        return new JsonObject
        {
            ["kills"] = s?.kills ?? 0,
            ["shots"] = s?.shots ?? 0,
            ["damageTaken"] = Math.Round(s?.damageTaken ?? 0f, 2),
            ["headsExchanged"] = s?.headsExchanged ?? 0,
            ["moneyEarned"] = Math.Round(s?.moneyEarned ?? 0f, 2),
            ["deaths"] = s?.deaths ?? 0,
            ["upgradesBought"] = s?.upgradesBought ?? 0,
            ["bossFights"] = fights,
        };
    }
}

public readonly record struct BossFight(int level, float firstHitAt, float killedAt);
