/*
 * Builds the state report, formats it as indented JSON and hands the text to AtomicFile for the
 * given path.
 */
using System.Text.Json;
using Deadstack.Engine.Storage;
using Deadstack.Game.App;

namespace Deadstack.Desktop;

/// <summary>Writes the --dump-state snapshot.</summary>
public static class StateDump
{
    public static void Write(string path)
    {
        var json = StateReport.Build().ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        AtomicFile.WriteAllText(path, json);
    }
}
