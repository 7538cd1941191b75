/*
 * Reads the current LevelManager's fields into one flat JSON object without changing them, and
 * gives null when there is no runtime or manager to read.
 */
using System.Text.Json.Nodes;
using Deadstack.Engine;
using Deadstack.Game.App;

namespace Deadstack.Game.Progression;

/// <summary>Level progression's section of the --dump-state snapshot.</summary>
internal static class LevelReport
{
    [StateSection("level")]
    static JsonNode? LevelSection()
    {
        if (!Runtime.HasCurrent) return null;
        var levels = LevelManager.Instance;
        // The static Instance can outlast its object, so a null test alone is not enough.
        if (levels is null || !EngineObject.Exists(levels)) return null;
        var layout = levels.lastLevel;
        // The layout index comes from the level number alone, so level 7 gives 1 even while
        // layoutName is null. finishOpen can lag truckComing, as TruckComing switches on the
        // truck's child 0 after a two-second drive.
        return new JsonObject
        {
            ["levelCount"] = levels.levelCount,
            ["layout"] = LevelManager.LayoutIndex(levels.levelCount),
            ["layoutName"] = layout is not null && EngineObject.Exists(layout) ? layout.name : null,
            ["truckComing"] = levels.truckComing,
            ["finishOpen"] = levels.truck is { } t && t.transform.childCount > 0 && t.transform.GetChild(0).gameObject.activeSelf,
            ["playTime"] = Math.Round(levels.playTime, 3),
            ["intersDelay"] = Math.Round(levels.intersDelay, 3),
            ["maxintersDelay"] = levels.maxintersDelay,
            ["intersCap"] = Math.Round(levels.intersCap, 3),
            ["maxintersCap"] = levels.maxintersCap,
            ["start"] = levels.start,
        };
    }
}
