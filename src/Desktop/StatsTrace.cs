using System.Text.Json;
using System.Text.Json.Nodes;
using Deadstack.Game.App;

namespace Deadstack.Desktop;

/// <summary>
/// --stats: every few seconds of play, one JSON line with the run's progress figures (level, money, kills,
/// deaths, upgrades, weapon, the boss's health), for the balance lab and anyone charting a run.
/// </summary>
public sealed class StatsTrace : IDisposable
{
    readonly StreamWriter writer;
    readonly float every;
    float next;

    public StatsTrace(string path, float everySeconds)
    {
        writer = new StreamWriter(path, append: false) { AutoFlush = true };
        every = everySeconds;
        next = everySeconds;
    }

    /// <summary>Writes a line when <paramref name="played"/> seconds of play reach the next sample time.</summary>
    public void Frame(float played)
    {
        if (played < next) return;
        Write(played);
        next += every;
    }

    public void Write(float played) => writer.WriteLine(Line(StateReport.Build(), played).ToJsonString());

    /// <summary>The figures of one sample, picked out of the state snapshot.</summary>
    public static JsonObject Line(JsonObject state, float played)
    {
        var player = state["player"] as JsonObject;
        var stats = state["stats"] as JsonObject;
        JsonObject? boss = null;
        if (state["boss"] is JsonArray bosses)
            foreach (var b in bosses)
                if (b is JsonObject o && o["boss"]?.GetValue<bool>() == true) { boss = o; break; }
        int weaponLevel = 0;
        if (state["upgrades"] is JsonArray ups)
            foreach (var u in ups)
                if (u is JsonObject o && (string?)o["name"] == "Weapon") { weaponLevel = (int?)o["level"] ?? 0; break; }

        return new JsonObject
        {
            ["t"] = Math.Round(played, 2),
            ["level"] = state["level"]?["levelCount"]?.DeepClone(),
            ["money"] = player?["money"]?.DeepClone(),
            ["health"] = player?["health"]?.DeepClone(),
            ["dead"] = player?["dead"]?.DeepClone(),
            ["weapon"] = player?["weapon"]?.DeepClone(),
            ["weaponLevel"] = weaponLevel,
            ["bonus"] = state["offers"]?["wheel"]?["bonusLevel"]?.DeepClone(),
            ["kills"] = stats?["kills"]?.DeepClone(),
            ["deaths"] = stats?["deaths"]?.DeepClone(),
            ["moneyEarned"] = stats?["moneyEarned"]?.DeepClone(),
            ["headsExchanged"] = stats?["headsExchanged"]?.DeepClone(),
            ["upgrades"] = stats?["upgradesBought"]?.DeepClone(),
            ["bossHealth"] = boss?["health"]?.DeepClone(),
            ["bossMaxHealth"] = boss?["maxHealth"]?.DeepClone(),
            ["bossFights"] = stats?["bossFights"]?.DeepClone(),
        };
    }

    public void Dispose() => writer.Dispose();
}
