namespace Deadstack.Engine.Storage;

/// <summary>
/// Whether the game's files reach the disk. The first failed write of a run of failures says so once,
/// as an error (the terminal always shows errors) and as <see cref="problem"/>, which the window shows;
/// when every file that failed has been written again, it says so. Failed writes leave the last good
/// file as it was and the stores keep trying, so play goes on and nothing is lost once there is room.
/// </summary>
public static class SaveHealth
{
    // Each game (each test) keeps its own record; it follows the code that made it into its tasks.
    static readonly AsyncLocal<Record?> flow = new();

    sealed class Record
    {
        public readonly HashSet<string> failing = new(StringComparer.Ordinal);
        public volatile string? problem;
    }

    static Record Current => flow.Value ??= new Record();

    /// <summary>What to tell the player while writes fail; null while they work.</summary>
    public static string? problem => flow.Value?.problem;

    public static void Failed(string path, Exception e)
    {
        var r = Current;
        string message;
        lock (r)
        {
            bool first = r.failing.Count == 0;
            r.failing.Add(path);
            if (!first) return;
            message = r.problem = "Progress cannot be saved: " + Reason(path, e);
        }
        Log.Error($"{message} ({e.Message}) The game goes on and saves again as soon as it can.");
    }

    public static void Saved(string path)
    {
        if (flow.Value is not { } r) return;
        lock (r)
        {
            if (!r.failing.Remove(path) || r.failing.Count > 0) return;
            r.problem = null;
        }
        Log.Warning("progress is saved again");
    }

    /// <summary>Forgets an earlier run's failures (a new game runtime starts with a clean slate).</summary>
    public static void Reset() => flow.Value = new Record();

    // errno values the runtime puts in an IOException's HResult on Linux.
    const int NoSpace = 28, QuotaExceeded = 122;

    static string Reason(string path, Exception e) => e is IOException { HResult: NoSpace or QuotaExceeded }
        ? "the disk is full."
        : $"{Path.GetDirectoryName(Path.GetFullPath(path))} cannot be written.";
}
