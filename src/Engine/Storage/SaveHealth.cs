namespace Deadstack.Engine.Storage;

/// <summary>
/// Whether the game's files reach the disk. The first failed write of a run of failures says so once,
/// as an error (the terminal always shows errors) and as <see cref="problem"/>, which the window shows;
/// when every file that failed has been written again, it says so. Failed writes leave the last good
/// file as it was and the stores keep trying, so play goes on and nothing is lost once there is room.
/// </summary>
public static class SaveHealth
{
    static readonly object gate = new();
    static readonly HashSet<string> failing = new(StringComparer.Ordinal);
    static volatile string? current;

    /// <summary>What to tell the player while writes fail; null while they work.</summary>
    public static string? problem => current;

    public static void Failed(string path, Exception e)
    {
        lock (gate)
        {
            bool first = failing.Count == 0;
            failing.Add(path);
            if (!first) return;
            current = "Progress cannot be saved: " + Reason(path, e);
        }
        Log.Error($"{current} ({e.Message}) The game goes on and saves again as soon as it can.");
    }

    public static void Saved(string path)
    {
        lock (gate)
        {
            if (!failing.Remove(path) || failing.Count > 0) return;
            current = null;
        }
        Log.Warning("progress is saved again");
    }

    /// <summary>Forgets an earlier run's failures (a new game runtime starts with a clean slate).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            failing.Clear();
            current = null;
        }
    }

    // errno values the runtime puts in an IOException's HResult on Linux.
    const int NoSpace = 28, QuotaExceeded = 122;

    static string Reason(string path, Exception e) => e is IOException { HResult: NoSpace or QuotaExceeded }
        ? "the disk is full."
        : $"{Path.GetDirectoryName(Path.GetFullPath(path))} cannot be written.";
}
