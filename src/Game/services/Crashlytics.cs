/*
 * Stamps crash reports and messages with UTC and run time, then keeps them in a per-runtime list
 * and appends them to a text file. Both public entry points format their text and hand it to
 * Write.
 */
using System.Text;
using Deadstack.Engine;

namespace Deadstack.Game.Services;

/// <summary>The crash-report stand-in: each report is appended to crash-reports.log in the data folder and kept in memory.</summary>
public static class Crashlytics
{
    public const string FileName = "crash-reports.log";

    static readonly PerRuntime<List<string>> reports = new(() => new List<string>());

    public static IReadOnlyList<string> Reports => reports.Value;

    public static void LogException(Exception e) =>
        Write($"exception {e.GetType().FullName}: {e.Message}\n{e.StackTrace}");

    public static void Log(string message) => Write("log " + message);

    static void Write(string text)
    {
        var entry = $"[{DateTime.UtcNow:yyyy-MM-dd'T'HH:mm:ss'Z'} {Time.realtimeSinceStartup:0.000}s] {text}";
        // Kept in memory before the file is tried, so a failed write still leaves the entry in
        // Reports.
        reports.Value.Add(entry);
        var path = Path.Combine(Application.persistentDataPath, FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            f.Write(Encoding.UTF8.GetBytes(entry + "\n"));
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            // Fully qualified because plain Log names this class's own method here.
            Deadstack.Engine.Log.Warning($"crash reports: cannot write {path} ({io.Message})");
        }
    }
}
