using System.Text.Json.Nodes;
using Deadstack.Engine;
using Deadstack.Game.App;

namespace Deadstack.Game.Progression;

/// <summary>The base's, the skins' and the tutorial's sections of the --dump-state snapshot.</summary>
public static class BaseReport
{
    /// <summary>The guide line's queue (target names, head first) and where the line ends.</summary>
    [StateSection("tutorial")]
    static JsonNode? Tutorial()
    {
        var t = TutorialManager.Instance;
        if (!Runtime.HasCurrent || !EngineObject.Exists(t)) return null;
        var queue = new JsonArray();
        foreach (var q in t!.queue) queue.Add(EngineObject.Exists(q) ? q.name : null);
        var line = t.lineRenderer;
        bool shown = line is not null && EngineObject.Exists(line) && line.gameObject.activeInHierarchy && line.positionCount > 0;
        JsonNode? end = null;
        if (shown)
        {
            var p = line!.positions[^1];
            end = new JsonArray(Math.Round(p.X, 2), Math.Round(p.Y, 2), Math.Round(p.Z, 2));
        }
        return new JsonObject
        {
            ["queue"] = queue,
            ["lineShown"] = shown,
            ["lineEnd"] = end,
            ["firstFence"] = t.ilkFence is { } f && EngineObject.Exists(f) ? f.gameObject.name : null,
            ["firstFenceOpened"] = t.ilkFence is { } g && EngineObject.Exists(g) && g.opened,
        };
    }
}
