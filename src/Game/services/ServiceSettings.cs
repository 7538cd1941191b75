using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Deadstack.Engine;
using Deadstack.Engine.Storage;

namespace Deadstack.Game.Services;

/// <summary>Marks a settings class as one section of services.json; its defaults are what a new file holds.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ServiceSectionAttribute : Attribute
{
    public string name { get; }
    public ServiceSectionAttribute(string name) => this.name = name;
}

/// <summary>services.json cannot be used; the message names the file and the field.</summary>
public sealed class ServiceSettingsException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The one settings file of the stand-in services (services.json in the data folder). Each section is
/// a class marked [ServiceSection]; a missing file is written with every section's defaults. Every
/// section is read when the file is: a file that is not JSON, a key given twice or a value of the wrong
/// type stops start-up with one message naming the file and the field; a missing or empty section or
/// field takes its default (an empty one with a warning).
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";
    /// <summary>The file is a few kilobytes of settings; far more is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    static readonly JsonSerializerOptions json = new()
    {
        WriteIndented = true,
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    static readonly JsonDocumentOptions documentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    static readonly Lazy<SortedDictionary<string, Type>> sections = new(FindSections);

    readonly Dictionary<Type, object> values;
    public string? path { get; }

    ServiceSettings(Dictionary<Type, object> values, string? path)
    {
        this.values = values;
        this.path = path;
    }

    /// <summary>The settings of this run (defaults until <see cref="Load"/> is called).</summary>
    public static ServiceSettings Current { get => current.Value ?? none; private set => current.Value = value; }

    // Set before the runtime starts and kept over a restart, so it belongs to the code running the game (a
    // test, the host) and follows it, not to one runtime.
    static readonly AsyncLocal<ServiceSettings?> current = new();
    static readonly ServiceSettings none = new(new Dictionary<Type, object>(), null);

    /// <summary>Reads (or creates with defaults) services.json in the folder and makes it current.</summary>
    public static ServiceSettings Load(string folder)
    {
        var file = Path.Combine(folder, FileName);
        AtomicFile.RemoveStaleTemporaries(file);
        string text;
        try
        {
            text = AtomicFile.ReadAllText(file, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            try
            {
                AtomicFile.WriteAllText(file, Defaults().ToJsonString(json));
                Log.Info($"wrote default service settings to {file}");
            }
            catch (Exception w) when (w is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"cannot write the default service settings to {file} ({w.Message}); using the defaults");
            }
            return Current = new ServiceSettings(new Dictionary<Type, object>(), file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new ServiceSettingsException($"{file}: {e.Message}", e);
        }
        return Current = Parse(text, file);
    }

    /// <summary>Settings from a JSON text (tests), checked as the file is.</summary>
    public static ServiceSettings FromJson(string text) => Current = Parse(text, FileName);

    public static void Reset() => Current = new ServiceSettings(new Dictionary<Type, object>(), null);

    static ServiceSettings Parse(string text, string source)
    {
        var values = new Dictionary<Type, object>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, documentOptions);
        }
        catch (JsonException e)
        {
            throw new ServiceSettingsException($"{source}: not valid JSON ({e.Message})", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ServiceSettingsException($"{source}: the top level is not an object");
            CheckKeys(root, "", source);
            foreach (var (name, type) in sections.Value)
            {
                if (!root.TryGetProperty(name, out var node)) continue;
                if (node.ValueKind == JsonValueKind.Null)
                {
                    Log.Warning($"{source}: section \"{name}\" is empty; using its defaults");
                    continue;
                }
                object? value;
                try
                {
                    value = node.Deserialize(type, json);
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
                {
                    throw new ServiceSettingsException($"{source}: {Field(name, e)}: {FirstLine(e.Message)}", e);
                }
                if (value is null) continue;
                FillEmpty(value, Activator.CreateInstance(type)!, name, source);
                values[type] = value;
            }
        }
        return new ServiceSettings(values, source);
    }

    // JSON lets a key repeat and keeps the last; here a repeat is a mistake to point at, not to guess about.
    static void CheckKeys(JsonElement element, string at, string source)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in element.EnumerateArray()) CheckKeys(item, $"{at}[{i++}]", source);
            return;
        }
        if (element.ValueKind != JsonValueKind.Object) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
        {
            string name;
            try { name = p.Name; }
            catch (InvalidOperationException) { throw new ServiceSettingsException($"{source}: a key in \"{at}\" is not valid text"); }
            var field = at.Length == 0 ? name : at + "." + name;
            if (!seen.Add(name)) throw new ServiceSettingsException($"{source}: \"{field}\" is given twice");
            CheckKeys(p.Value, field, source);
        }
    }

    // "$.banner.fillRate" under section "ads" is the field "ads.banner.fillRate".
    static string Field(string section, Exception e) => $"\"{section}{((e as JsonException)?.Path ?? "$")[1..]}\"";

    static string FirstLine(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    static readonly NullabilityInfoContext nullability = new();

    // The context caches what it has read and is not safe for two readers at once.
    static bool Nullable(FieldInfo f)
    {
        lock (nullability) return nullability.Create(f).WriteState == NullabilityState.Nullable;
    }

    // An explicit null where the code expects a value (a text, a list, a sub-section) and a number too
    // large for its type take the default, with a warning; null entries of a list are dropped.
    static void FillEmpty(object value, object defaults, string at, string source)
    {
        foreach (var f in value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsInitOnly) continue;
            var field = at + "." + f.Name;
            var current = f.GetValue(value);
            if (current is float and not (>= float.MinValue and <= float.MaxValue) || current is double and not (>= double.MinValue and <= double.MaxValue))
            {
                Log.Warning($"{source}: \"{field}\" is not a finite number; using its default");
                f.SetValue(value, f.GetValue(defaults));
                continue;
            }
            if (f.FieldType.IsValueType) continue;
            if (current is null)
            {
                if (Nullable(f)) continue;
                Log.Warning($"{source}: \"{field}\" is empty; using its default");
                f.SetValue(value, f.GetValue(defaults));
                continue;
            }
            if (current is IList list)
            {
                for (int i = list.Count - 1; i >= 0; i--)
                {
                    if (list[i] is null)
                    {
                        Log.Warning($"{source}: \"{field}[{i}]\" is empty; it is left out");
                        list.RemoveAt(i);
                    }
                    else if (IsSettings(list[i]!.GetType())) FillEmpty(list[i]!, Activator.CreateInstance(list[i]!.GetType())!, $"{field}[{i}]", source);
                }
            }
            else if (IsSettings(f.FieldType) && f.GetValue(defaults) is { } nested) FillEmpty(current, nested, field, source);
        }
    }

    static bool IsSettings(Type t) => t.IsClass && t != typeof(string) && t.Assembly == typeof(ServiceSettings).Assembly && t.GetConstructor(Type.EmptyTypes) is not null;

    /// <summary>The section of type T (its defaults when the file lacks it).</summary>
    public T Get<T>() where T : class, new()
    {
        if (values.TryGetValue(typeof(T), out var hit)) return (T)hit;
        _ = SectionName(typeof(T));
        var value = new T();
        values[typeof(T)] = value;
        return value;
    }

    static string SectionName(Type t) =>
        t.GetCustomAttribute<ServiceSectionAttribute>()?.name ?? throw new ArgumentException($"{t.Name} is not marked [ServiceSection]");

    static SortedDictionary<string, Type> FindSections()
    {
        var found = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in typeof(ServiceSettings).Assembly.GetTypes())
            if (t.GetCustomAttribute<ServiceSectionAttribute>() is { } a) found[a.name] = t;
        return found;
    }

    /// <summary>Every section with its default values, in name order.</summary>
    public static JsonObject Defaults()
    {
        var root = new JsonObject();
        foreach (var (name, type) in sections.Value)
            root[name] = JsonSerializer.SerializeToNode(Activator.CreateInstance(type), type, json);
        return root;
    }
}
