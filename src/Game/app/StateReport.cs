/*
 * Collects a run's state as one JSON object. Build writes the scene and clock entries, then calls
 * each method marked with StateSectionAttribute that Sections found by reflection. The delegates
 * are cached, but the values are built anew on every call.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Deadstack.Engine;

namespace Deadstack.Game.App;

/// <summary>Marks a static method <c>JsonNode? M()</c> that adds one section to the --dump-state snapshot.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StateSectionAttribute : Attribute
{
    /// <summary>
    /// Becomes a key in the root object, so a name used twice, or one such as "time", replaces the
    /// earlier entry.
    /// </summary>
    public string name { get; }
    public StateSectionAttribute(string name) => this.name = name;
}

/// <summary>The JSON snapshot a run writes at exit: the scene, the clock and every subsystem's section.</summary>
public static class StateReport
{
    static List<(string name, Func<JsonNode?> build)>? sections;

    public static JsonObject Build()
    {
        var root = new JsonObject
        {
            ["scene"] = SceneManager.GetActiveScene().name,
            ["frame"] = Time.frameCount,
            ["time"] = Math.Round(Time.time, 3),
            ["realtime"] = Math.Round(Time.realtimeSinceStartup, 3),
        };
        foreach (var (name, build) in Sections())
        {
            try { root[name] = build(); }
            catch (Exception e) { root[name] = new JsonObject { ["error"] = e.Message }; }
        }
        return root;
    }

    static List<(string, Func<JsonNode?>)> Sections()
    {
        if (sections is not null) return sections;
        var found = new List<(string, Func<JsonNode?>)>();
        // A marked method whose signature does not fit throws here, outside Build's try.
        foreach (var t in typeof(StateReport).Assembly.GetTypes())
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                if (m.GetCustomAttribute<StateSectionAttribute>() is { } a)
                    found.Add((a.name, m.CreateDelegate<Func<JsonNode?>>()));
        // Ordinal order keeps the sections in the same sequence whatever the culture.
        found.Sort((x, y) => string.CompareOrdinal(x.Item1, y.Item1));
        return sections = found;
    }
}
