/*
 * Copies the live upgrade manager's station list into a JSON array, one object per station, only
 * reading the game's state.
 */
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
        // Null means no runtime or no live manager; a manager without stations gives an empty
        // array instead.
        if (!Runtime.HasCurrent || !EngineObject.Exists(m)) return null;
        var list = new JsonArray();
        foreach (var u in m!.UpgradeLists)
            list.Add(new JsonObject { ["name"] = u.name, ["level"] = u.level, ["cost"] = u.cost, ["open"] = u.open, ["process"] = u.process });
        return list;
    }
}
