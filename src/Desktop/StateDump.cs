using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Deadstack.Engine;
using Deadstack.Engine.Storage;
using Deadstack.Game.App;

namespace Deadstack.Desktop;

/// <summary>
/// Writes the --dump-state snapshot. Two runs of one game write the same file, but for "realtime" and,
/// in window runs, the window's measured "perf".
/// </summary>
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
        // Rounded figures hide a drift of a few float bits; this catches it.
        report["fingerprint"] = StateFingerprint.Of(Runtime.Current).ToString("x16", CultureInfo.InvariantCulture);
        AtomicFile.WriteAllText(path, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
