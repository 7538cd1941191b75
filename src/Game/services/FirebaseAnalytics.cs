/*
 * Turns analytics calls into AnalyticsRecord entries and hands them to AnalyticsLog. The LogEvent
 * overloads wrap their values as key and value pairs and meet in Event, which alone checks the
 * collection switch. The switch, the count of dropped events and the user properties share one
 * State per runtime, so a new runtime begins with collection on and nothing counted or stored.
 */
using System.Globalization;
using Deadstack.Engine;

namespace Deadstack.Game.Services;

/// <summary>One named value sent with an analytics event.</summary>
public sealed class Parameter
{
    public readonly string name;
    /// <summary>A string, a 64-bit integer or a 64-bit float.</summary>
    public readonly object value;

    /// <summary>
    /// The three constructors alone set value, which keeps its type to text, long or double; an int
    /// argument widens to long.
    /// </summary>
    public Parameter(string name, string value) { this.name = name; this.value = value; }
    public Parameter(string name, long value) { this.name = name; this.value = value; }
    public Parameter(string name, double value) { this.name = name; this.value = value; }

    /// <summary>
    /// The invariant culture keeps 1.5 as "1.5" under a locale that writes a decimal comma.
    /// </summary>
    public override string ToString() => name + "=" + Convert.ToString(value, CultureInfo.InvariantCulture);
}

/// <summary>
/// The analytics stand-in: named events with parameters, the collection switch and user properties,
/// all recorded to the analytics log. While collection is off, events are dropped, as the service does.
/// </summary>
public static class FirebaseAnalytics
{
    public const string UserPropertySignUpMethod = "sign_up_method";

    sealed class State
    {
        public bool collectionEnabled = true;
        public int dropped;
        public readonly Dictionary<string, string> userProperties = new(StringComparer.Ordinal);
    }

    static readonly PerRuntime<State> state = new(() => new State());
    static State S => state.Value;

    public static bool collectionEnabled => S.collectionEnabled;
    /// <summary>Events not recorded because collection was off.</summary>
    public static int dropped => S.dropped;

    public static string? UserProperty(string name) => S.userProperties.TryGetValue(name, out var v) ? v : null;

    public static void LogEvent(string name) => Event(name, null);
    public static void LogEvent(string name, string parameterName, string value) => Event(name, [new(parameterName, value)]);
    public static void LogEvent(string name, string parameterName, long value) => Event(name, [new(parameterName, value)]);
    /// <summary>
    /// The cast matters because the value is boxed as object: without it the record would hold a
    /// 32-bit integer, unlike the long overload.
    /// </summary>
    public static void LogEvent(string name, string parameterName, int value) => Event(name, [new(parameterName, (long)value)]);
    public static void LogEvent(string name, string parameterName, double value) => Event(name, [new(parameterName, value)]);

    /// <summary>
    /// Null entries are skipped. An empty array passes an empty list on, while the overload with
    /// only a name passes null.
    /// </summary>
    public static void LogEvent(string name, params Parameter[] parameters)
    {
        var list = new List<KeyValuePair<string, object>>(parameters.Length);
        foreach (var p in parameters)
            if (p is not null) list.Add(new(p.name, p.value));
        Event(name, list);
    }

    static void Event(string name, List<KeyValuePair<string, object>>? parameters)
    {
        var s = S;
        if (!s.collectionEnabled)
        {
            s.dropped++;
            return;
        }
        AnalyticsLog.Record(new AnalyticsRecord { service = "firebase", type = "event", name = name, parameters = parameters });
    }

    public static void SetAnalyticsCollectionEnabled(bool enabled)
    {
        S.collectionEnabled = enabled;
        // Recorded without going through Event, so switching collection off still leaves a record.
        AnalyticsLog.Record(new AnalyticsRecord { service = "firebase", type = "collection", value = enabled ? "true" : "false" });
    }

    public static void SetUserProperty(string name, string value)
    {
        // A later value for the same name replaces the earlier one; this works while collection is
        // off too.
        S.userProperties[name] = value;
        AnalyticsLog.Record(new AnalyticsRecord { service = "firebase", type = "userProperty", name = name, value = value });
    }
}
