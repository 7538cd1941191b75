/*
 * Builds the skills part of the state snapshot by reading the live PlayerSkillManager and Player,
 * changing neither. StateSection registers the method under its key, and numbers are rounded to
 * keep the output short.
 */
using System.Text.Json.Nodes;
using Deadstack.Engine;
using Deadstack.Game.App;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Combat;

/// <summary>The magic skills' section of the --dump-state snapshot: every record, the player's slots and the casts made.</summary>
internal static class SkillsReport
{
    [StateSection("skills")]
    static JsonNode? Section()
    {
        // Null stands for no data at all, either because no runtime is current or because no skill
        // manager is found.
        if (!Runtime.HasCurrent) return null;
        var shop = EngineObject.FindObjectOfType<PlayerSkillManager>(true);
        if (shop is null) return null;
        var records = new JsonArray();
        foreach (var s in shop.skills)
            records.Add(new JsonObject
            {
                ["name"] = s.name,
                ["bought"] = s.open,
                ["level"] = s.level,
                ["process"] = s.process,
                ["damage"] = Math.Round(s.damage, 2),
                ["cost"] = (int)s.cost,
                ["selected"] = s.selected,
            });
        var slots = new JsonArray();
        var player = EngineObject.FindObjectOfType<Player>();
        // Without a player the slots stay an empty array, while records and casts are still
        // reported.
        if (player is not null)
            foreach (var k in player.skills) slots.Add(k);
        return new JsonObject { ["records"] = records, ["slots"] = slots, ["casts"] = shop.casts, ["lastCastAt"] = Math.Round(shop.lastCastAt, 3) };
    }
}
