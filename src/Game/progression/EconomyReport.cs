using System.Text.Json.Nodes;
using Deadstack.Engine;
using Deadstack.Game.App;

namespace Deadstack.Game.Progression;

/// <summary>The economy's sections of the --dump-state snapshot.</summary>
public static class EconomyReport
{
    /// <summary>The station table in stored order.</summary>
    [StateSection("upgrades")]
    static JsonNode? Upgrades()
    {
        var m = UpgradeManager.Instance;
        if (!Runtime.HasCurrent || !EngineObject.Exists(m)) return null;
        var list = new JsonArray();
        foreach (var u in m!.UpgradeLists)
            list.Add(new JsonObject { ["name"] = u.name, ["level"] = u.level, ["cost"] = u.cost, ["open"] = u.open, ["process"] = u.process });
        return list;
    }

    /// <summary>The economy's counters, beside the combat's in the snapshot's "stats".</summary>
    public static void AddStats(JsonObject stats)
    {
        var s = EconomyStats.Instance;
        bool live = Runtime.HasCurrent && EngineObject.Exists(s);
        stats["headsExchanged"] = live ? s!.headsExchanged : 0;
        stats["moneyEarned"] = live ? Math.Round(s!.moneyEarned, 2) : 0;
        stats["deaths"] = live ? s!.deaths : 0;
        stats["upgradesBought"] = live ? s!.upgradesBought : 0;
        var fights = new JsonArray();
        if (live)
            foreach (var f in s!.bossFights)
                fights.Add(new JsonObject { ["level"] = f.level, ["firstHitAt"] = Math.Round(f.firstHitAt, 2), ["killedAt"] = Math.Round(f.killedAt, 2) });
        stats["bossFights"] = fights;
    }
}
