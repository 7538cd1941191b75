/*
 * Builds a JSON array with one object per BossEnemy found, copying its current values and rounding
 * health to two decimals so the snapshot stays readable.
 */
using System.Text.Json.Nodes;
using Deadstack.Engine;
using Deadstack.Game.App;

namespace Deadstack.Game.Combat;

/// <summary>The bosses' section of the --dump-state snapshot: every living boss and the attack it is in.</summary>
internal static class BossReport
{
    [StateSection("boss")]
    static JsonNode? BossSection()
    {
        // Null says there is no current runtime to search; a runtime without bosses gives an empty
        // array instead.
        if (!Runtime.HasCurrent) return null;
        var list = new JsonArray();
        foreach (var b in EngineObject.FindObjectsOfType<BossEnemy>())
            list.Add(new JsonObject
            {
                ["name"] = b.name,
                ["template"] = b.gameObject.name,
                ["level"] = b.level,
                ["health"] = Math.Round(b.health, 2),
                ["maxHealth"] = Math.Round(b.maxHealth, 2),
                ["boss"] = b.boss,
                ["area"] = b.myArea?.name,
                ["skill"] = b.currentSkill,
            });
        return list;
    }
}
