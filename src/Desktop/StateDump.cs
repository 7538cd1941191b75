using System.Globalization;
using System.Text.Json;
using Deadstack.Engine;
using Deadstack.Engine.Storage;
using Deadstack.Game.App;

namespace Deadstack.Desktop;

/// <summary>Writes the --dump-state snapshot. Two runs of one game write the same file, but for "realtime".</summary>
public static class StateDump
{
    public static void Write(string path)
    {
        var report = StateReport.Build();
        // Rounded figures hide a drift of a few float bits; this catches it.
        report["fingerprint"] = StateFingerprint.Of(Runtime.Current).ToString("x16", CultureInfo.InvariantCulture);
        AtomicFile.WriteAllText(path, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
