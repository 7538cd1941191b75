using System.Text.Json;
using System.Text.Json.Nodes;
using Deadstack.Engine.Storage;
using Deadstack.Game.App;

namespace Deadstack.Desktop;

/// <summary>Writes the --dump-state snapshot.</summary>
public static class StateDump
{
    /// <summary>Writes the game's snapshot, with the window's own sections (perf, window) for window runs.</summary>
    public static void Write(string path, JsonObject? window = null)
    {
        var report = StateReport.Build();
        if (window is not null)
            foreach (var (name, node) in window.ToArray())
            {
                window.Remove(name);
                report[name] = node;
            }
        var json = report.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        AtomicFile.WriteAllText(path, json);
    }
}
