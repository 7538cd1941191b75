/*
 * Builds a JSON snapshot of the current bot by reading its brain's fields, without changing them
 * or making the bot decide anything.
 */
using System.Text.Json.Nodes;
using Deadstack.Engine;
using Deadstack.Game.App;

namespace Deadstack.Game.Autoplay;

/// <summary>The bot's section of the --dump-state snapshot: what it is doing and how far its run has come.</summary>
internal static class BotReport
{
    [StateSection("bot")]
    static JsonNode? BotSection()
    {
        var b = Bot.Current;
        // A bot that is switched off stays in Bot.Current, so it is still reported, with "active"
        // false; null means no bot or no runtime.
        if (b is null || !Runtime.HasCurrent) return null;
        var brain = b.Brain;
        var levels = new JsonArray();
        // Widened to double before rounding, so 83.27 seconds is written as 83.3 without float
        // noise.
        foreach (var t in brain.levelTimes) levels.Add(Math.Round(t, 1));
        // The brain never clears its target, so this may be an enemy from an earlier fight; one
        // that no longer exists is written as null.
        return new JsonObject
        {
            ["active"] = Bot.Active,
            ["doing"] = brain.doing,
            ["bossFight"] = brain.InBossFight,
            ["bossAttempts"] = brain.bossAttempts,
            ["levelsCompletedAt"] = levels,
            ["bonusLevels"] = brain.bonusLevels,
            ["target"] = brain.target is { } aim && EngineObject.Exists(aim)
                ? new JsonObject { ["name"] = aim.name, ["position"] = Position(aim.transform.position) }
                : null,
            ["playerArea"] = EngineObject.FindObjectOfType<Deadstack.Game.Characters.Player>()?.area?.name,
        };
    }

    static JsonArray Position(System.Numerics.Vector3 v) => [Math.Round(v.X, 2), Math.Round(v.Y, 2), Math.Round(v.Z, 2)];
}
