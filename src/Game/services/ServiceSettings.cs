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

/// <summary>
/// The one settings file of the stand-in services (services.json in the data folder). Each section is
/// a class marked [ServiceSection]; a missing file is written with every section's defaults, a missing
/// section falls back to its defaults, and a malformed file stops start-up with a message naming it.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";
    static readonly JsonSerializerOptions json = new()
    {
        WriteIndented = true,
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    readonly JsonObject root;
    readonly Dictionary<Type, object> cache = new();
    public string? path { get; }

    ServiceSettings(JsonObject root, string? path)
    {
        this.root = root;
        this.path = path;
    }

    /// <summary>The settings of this run (defaults until <see cref="Load"/> is called).</summary>
    public static ServiceSettings Current { get; private set; } = new(new JsonObject(), null);

    /// <summary>Reads (or creates with defaults) services.json in the folder and makes it current.</summary>
    public static ServiceSettings Load(string folder)
    {
        var file = Path.Combine(folder, FileName);
        JsonObject root;
        if (File.Exists(file))
        {
            try
            {
                root = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                       ?? throw new InvalidDataException("the top level is not an object");
            }
            catch (Exception e) when (e is JsonException or InvalidDataException)
            {
                throw new InvalidDataException($"{file}: {e.Message}", e);
            }
        }
        else
        {
            root = Defaults();
            AtomicFile.WriteAllText(file, root.ToJsonString(json));
            Log.Info($"wrote default service settings to {file}");
        }
        return Current = new ServiceSettings(root, file);
    }

    /// <summary>Settings from a JSON text (tests).</summary>
    public static ServiceSettings FromJson(string text) =>
        Current = new ServiceSettings(JsonNode.Parse(text) as JsonObject ?? throw new InvalidDataException("the top level is not an object"), null);

    public static void Reset() => Current = new ServiceSettings(new JsonObject(), null);

    /// <summary>The section of type T (its defaults when the file lacks it).</summary>
    public T Get<T>() where T : class, new()
    {
        if (cache.TryGetValue(typeof(T), out var hit)) return (T)hit;
        var name = SectionName(typeof(T));
        T value;
        if (root[name] is JsonNode node)
        {
            try { value = node.Deserialize<T>(json) ?? new T(); }
            catch (JsonException e)
            {
                throw new InvalidDataException($"{path ?? FileName}: section \"{name}\": {e.Message}", e);
            }
        }
        else value = new T();
        cache[typeof(T)] = value;
        return value;
    }

    static string SectionName(Type t) =>
        t.GetCustomAttribute<ServiceSectionAttribute>()?.name ?? throw new ArgumentException($"{t.Name} is not marked [ServiceSection]");

    /// <summary>Every section with its default values, in name order.</summary>
    public static JsonObject Defaults()
    {
        var sections = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in typeof(ServiceSettings).Assembly.GetTypes())
            if (t.GetCustomAttribute<ServiceSectionAttribute>() is { } a) sections[a.name] = t;
        var root = new JsonObject();
        foreach (var (name, type) in sections)
            root[name] = JsonSerializer.SerializeToNode(Activator.CreateInstance(type), type, json);
        return root;
    }
}
