using Deadstack.Game.Content;
using ProjectConstants;

namespace Deadstack.Game.Analytics;

/// <summary>One readable event name with its attribution tokens.</summary>
public struct CustomEvent
{
    /// <summary>
    /// The field names double as JSON keys, so renaming one changes the file format. A key left out
    /// of an entry leaves null here, which Check refuses.
    /// </summary>
    public string Name;
    public string eventCodeIOS;
    public string eventCodeAndroid;

    public CustomEvent(string name, string eventCodeIOS, string eventCodeAndroid)
    {
        Name = name;
        this.eventCodeIOS = eventCodeIOS;
        this.eventCodeAndroid = eventCodeAndroid;
    }
}

/// <summary>
/// The table from readable event names to attribution tokens (lantern-events.json beside the game).
/// Only the Android token is ever looked up; the first entry of a name wins.
/// </summary>
public sealed class LanternEvents
{
    public const string FileName = "lantern-events.json";

    internal List<string> firebaseEvents = new();
    internal List<CustomEvent> adjustEvents = new();
    internal List<CustomEvent> facebookEvents = new();

    public List<string> FirebaseEvents => firebaseEvents;
    public List<CustomEvent> AdjustEvents => adjustEvents;
    public List<CustomEvent> FacebookEvents => facebookEvents;

    /// <summary>The Android token of the first entry named exactly <paramref name="currentEvent"/>; null when none is.</summary>
    public string? GetEventCode(string? currentEvent)
    {
        // A linear search, case-sensitive: "Start" does not find "start".
        var list = adjustEvents;
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i].Name, currentEvent, StringComparison.Ordinal)) return list[i].eventCodeAndroid;
        return null;
    }

    public static string ShippedPath { get; } = TableReader.ShippedPath(FileName);

    /// <summary>
    /// Lazy also matters for order: static fields are set from top to bottom, and an immediate Load
    /// would run before json below is assigned. A failed load is remembered, so later reads throw
    /// again without rereading the file.
    /// </summary>
    static readonly Lazy<LanternEvents> shipped = new(() => Load(ShippedPath));

    /// <summary>The shipped table; throws with the loader's message when the file is bad.</summary>
    public static LanternEvents Shipped => shipped.Value;

    const string Name = "event table";

    public static LanternEvents Load(string path) => Check(TableReader.Read(path, Name, TableSchemas.Default.LanternEventsFile));

    /// <summary>The table's text; <paramref name="source"/> names the file in errors.</summary>
    public static LanternEvents Parse(string text, string source) =>
        Check(TableReader.Parse(text, $"{Name} \"{source}\"", TableSchemas.Default.LanternEventsFile));

    static LanternEvents Check((LanternEventsFile file, TableSpot table) read)
    {
        var (file, table) = read;
        var result = new LanternEvents();
        var firebase = file.firebaseEvents ?? [];
        for (int i = 0; i < firebase.Length; i++) result.firebaseEvents.Add(table.In($"firebaseEvents entry {i}").Text(firebase[i], "firebaseEvents"));
        Events(table, file.adjustEvents, "adjustEvents", result.adjustEvents);
        Events(table, file.facebookEvents, "facebookEvents", result.facebookEvents);
        return result;
    }

    static void Events(TableSpot table, LanternEventEntry[]? rows, string list, List<CustomEvent> into)
    {
        foreach (var (e, name, at) in table.Rows(rows ?? [], "Name", e => e.Name, list))
            into.Add(new CustomEvent(name, Token(at, e.eventCodeIOS, "eventCodeIOS"), Token(at, e.eventCodeAndroid, "eventCodeAndroid")));
    }

    static string Token(TableSpot at, string? t, string field) =>
        t is not null && AdjustTokenTable.IsToken(t) ? t : throw at.Fail($"\"{field}\" must be {AdjustTokenTable.TokenLength} lowercase letters or digits");
}
