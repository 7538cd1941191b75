using System.Text.Json.Nodes;
using Deadstack.Engine;
using Deadstack.Game.App;

namespace Deadstack.Game.Progression;

/// <summary>The base's, the skins' and the tutorial's sections of the --dump-state snapshot.</summary>
public static class BaseReport
{
    /// <summary>The wall ring standing and every plot: what it asks for, what is still missing, whether it is paid.</summary>
    [StateSection("base")]
    static JsonNode? Base()
    {
        if (!Runtime.HasCurrent) return null;
        var upgrade = EngineObject.FindObjectOfType<BaseUpgrade>();
        var plots = new JsonArray();
        foreach (var b in EngineObject.FindObjectsOfType<Blueprint>())
        {
            var t = b.blueprintType;
            plots.Add(new JsonObject
            {
                ["name"] = t.name,
                ["pay"] = t.required.Count > 0 ? t.required[0].name : null,
                ["count"] = t.required.Count > 0 ? t.required[0].count : 0,
                ["requiredBaseLevel"] = t.requiredBaseLevel,
                ["canUnlock"] = t.canUnlock,
                ["open"] = t.open,
                ["completed"] = b.completed,
            });
        }
        return new JsonObject
        {
            ["wallLevel"] = upgrade is not null ? upgrade.upgradeLevel : 0,
            ["upgrading"] = upgrade is not null && upgrade.upgrading,
            ["plots"] = plots,
        };
    }

    /// <summary>The skins owned (in the order obtained), the one worn and the one the carousel shows.</summary>
    [StateSection("skins")]
    static JsonNode? Skins()
    {
        if (!Runtime.HasCurrent) return null;
        var m = EngineObject.FindObjectOfType<SkinManager>();
        if (m is null) return null;
        var owned = new JsonArray();
        foreach (var n in m.mySkins) owned.Add(n);
        return new JsonObject { ["owned"] = owned, ["worn"] = m.currentValue, ["shown"] = m.value };
    }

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
