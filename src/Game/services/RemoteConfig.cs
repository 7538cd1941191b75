using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Bramblewick;
using Deadstack.Engine;
using Deadstack.Engine.Tasks;

namespace Deadstack.Game.Services;

/// <summary>How the stand-in's fetches end.</summary>
public enum RemoteFetchOutcome { Success, Faulted, Canceled, Throttled, NeverAnswers }

/// <summary>The remote-configuration stand-in's settings (section "remoteConfig" of services.json).</summary>
[ServiceSection("remoteConfig")]
public sealed class RemoteConfigSettings
{
    /// <summary>Real seconds until a dependency check or a fetch answers.</summary>
    public float answerDelaySeconds;
    /// <summary>What the dependency check reports.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<DependencyStatus>))]
    public DependencyStatus dependencyStatus = DependencyStatus.Available;
    /// <summary>How every fetch ends. Without a network, fetches fault whatever this says.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<RemoteFetchOutcome>))]
    public RemoteFetchOutcome fetchOutcome = RemoteFetchOutcome.Success;
    /// <summary>For a throttled fetch: how long the throttle lasts, in seconds.</summary>
    public double throttleSeconds = 3600;

    public static RemoteConfigSettings Current => ServiceSettings.Current.Get<RemoteConfigSettings>();
}

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>The app object of the remote services; its dependency check answers from the settings.</summary>
public sealed class FirebaseApp
{
    public string name { get; }
    FirebaseApp(string name) => this.name = name;

    /// <summary>
    /// A one-element array because PerRuntime builds its value on first use, while the app must
    /// stay null until Create fills the slot.
    /// </summary>
    static readonly PerRuntime<FirebaseApp?[]> app = new(() => new FirebaseApp?[1]);

    public static FirebaseApp? DefaultInstance => app.Value[0];

    /// <summary>
    /// Repeated calls in one runtime return the same object.
    /// </summary>
    public static FirebaseApp Create() => app.Value[0] ??= new FirebaseApp("[DEFAULT]");

    public static ServiceTask<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var task = new ServiceTask<DependencyStatus>();
        var s = RemoteConfigSettings.Current;
        // NeverAnswers covers the dependency check too: no coroutine starts and the returned task
        // stays pending, which lets callers' timeouts be exercised.
        if (s.fetchOutcome != RemoteFetchOutcome.NeverAnswers)
            FrameScheduler.RunCoroutine(AnswerLater(task, s.answerDelaySeconds, s.dependencyStatus));
        return task;
    }

    static IEnumerator AnswerLater(ServiceTask<DependencyStatus> task, float delay, DependencyStatus status)
    {
        yield return new WaitForSecondsRealtime(delay);
        task.Complete(status);
    }
}

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Invalid, Throttled, Error }

public enum ValueSource { StaticValue, DefaultValue, RemoteValue }

/// <summary>What the last fetch did.</summary>
public sealed class ConfigInfo
{
    /// <summary>
    /// The Unix epoch stands for "not yet" here and in ThrottledEndTime.
    /// </summary>
    public DateTime FetchTime { get; internal set; } = DateTime.UnixEpoch;
    public DateTime ThrottledEndTime { get; internal set; } = DateTime.UnixEpoch;
    public LastFetchStatus LastFetchStatus { get; internal set; } = LastFetchStatus.Pending;
    /// <summary>
    /// Meaningful only while LastFetchStatus is Failure, since a later success leaves the old
    /// reason in place.
    /// </summary>
    public FetchFailureReason LastFetchFailureReason { get; internal set; } = FetchFailureReason.Invalid;
}

/// <summary>One remote value as text, read in the type the caller asks for.</summary>
public readonly struct ConfigValue
{
    readonly string? text;
    public ValueSource Source { get; }

    /// <summary>
    /// Null text means no value was found; the readers then give "", false or 0 instead of
    /// throwing.
    /// </summary>
    internal ConfigValue(string? text, ValueSource source)
    {
        this.text = text;
        Source = source;
    }

    public string StringValue => text ?? "";

    /// <summary>"true", "1", "yes", "on" ... and "false", "0", "no", "off" ...; anything else is a format error.</summary>
    public bool BooleanValue
    {
        get
        {
            if (text is null) return false;
            // Case and outer spaces are ignored: " ON " becomes "on" and reads as true, while "2"
            // throws.
            switch (text.Trim().ToLowerInvariant())
            {
                case "1": case "true": case "t": case "yes": case "y": case "on": return true;
                case "0": case "false": case "f": case "no": case "n": case "off": case "": return false;
                default: throw new FormatException($"remote value \"{text}\" is not a boolean");
            }
        }
    }

    /// <summary>
    /// Empty text counts as 0. " 42 " reads as 42, but "1.5" throws, because only whole-number
    /// syntax is accepted.
    /// </summary>
    public long LongValue => text is null || text.Length == 0
        ? 0
        : long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"remote value \"{text}\" is not a whole number");

    /// <summary>
    /// Exponents are accepted and the decimal mark is a point whatever the device's language: "1e3"
    /// reads as 1000, while "1,000" throws because group separators are not allowed.
    /// </summary>
    public double DoubleValue => text is null || text.Length == 0
        ? 0
        : double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"remote value \"{text}\" is not a number");
}

/// <summary>
/// The remote-configuration stand-in. Fetches read a JSON object of key to value from a file
/// (--remote-config FILE, else remote-config.json in the data folder, created empty), after a delay
/// and with the outcome the settings choose. Fetched values take effect on activation; until then
/// (and for keys the file lacks) the defaults answer, then the type's zero. Activated values are kept
/// in the data folder as the real service keeps them on the device, so the next start, offline too,
/// begins with them.
/// </summary>
public sealed class FirebaseRemoteConfig
{
    public const string DefaultFileName = "remote-config.json";
    public const string CacheFileName = "remote-config-cache.json";

    /// <summary>The values file of this run; null means the default in the data folder.</summary>
    public static string? valuesFile { get => valuesFiles.Value; set => valuesFiles.Value = value; }

    // Chosen before the runtime starts, like the service settings, and followed the same way.
    static readonly AsyncLocal<string?> valuesFiles = new();

    static readonly PerRuntime<FirebaseRemoteConfig> instance = new(() => new FirebaseRemoteConfig());

    public static FirebaseRemoteConfig DefaultInstance => instance.Value;

    readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> active = new(StringComparer.Ordinal);
    /// <summary>
    /// Values waiting for activation; null when there are none. A further fetch before activation
    /// replaces them.
    /// </summary>
    Dictionary<string, string>? fetched;

    public ConfigInfo Info { get; } = new();

    /// <summary>Calls made, in order ("SetDefaults", "Fetch", "Activate", "FetchAndActivate"), for tests and the console.</summary>
    public List<string> calls { get; } = new();

    public static string ValuesPath => valuesFile ?? Path.Combine(Application.persistentDataPath, DefaultFileName);
    public static string CachePath => Path.Combine(Application.persistentDataPath, CacheFileName);

    FirebaseRemoteConfig() => LoadCache();

    public IEnumerable<string> Keys
    {
        get
        {
            // A sorted copy, so callers can change values while enumerating it. Fetched keys that
            // are not yet activated are left out.
            var keys = new SortedSet<string>(defaults.Keys, StringComparer.Ordinal);
            keys.UnionWith(active.Keys);
            return keys;
        }
    }

    public ServiceTask SetDefaultsAsync(IDictionary<string, object> values)
    {
        calls.Add("SetDefaults");
        // Replaces the whole set rather than merging, so a key missing from the new values loses
        // its default. Active values are untouched and still win in GetValue.
        defaults.Clear();
        foreach (var (k, v) in values) defaults[k] = ToText(v);
        return ServiceTask.Completed();
    }

    public ConfigValue GetValue(string key)
    {
        // With a default of "1" and an active "5" for the same key, the answer is "5" marked
        // RemoteValue; without the active entry it is "1" marked DefaultValue.
        if (active.TryGetValue(key, out var a)) return new ConfigValue(a, ValueSource.RemoteValue);
        if (defaults.TryGetValue(key, out var d)) return new ConfigValue(d, ValueSource.DefaultValue);
        return new ConfigValue(null, ValueSource.StaticValue);
    }

    public ServiceTask FetchAsync(TimeSpan cacheExpiration)
    {
        calls.Add("Fetch");
        var task = new ServiceTask();
        StartFetch(task, then: null);
        return task;
    }

    /// <summary>Makes the last fetched values the active ones; at once, since nothing leaves the device.</summary>
    public ServiceTask<bool> ActivateAsync()
    {
        calls.Add("Activate");
        var task = new ServiceTask<bool>();
        task.Complete(Activate());
        return task;
    }

    public ServiceTask<bool> FetchAndActivateAsync()
    {
        calls.Add("FetchAndActivate");
        var task = new ServiceTask<bool>();
        // Only success runs this callback, which completes the task with Activate's result.
        // Failures and cancellation settle the same task through its ServiceTask base.
        StartFetch(task, then: () => task.Complete(Activate()));
        return task;
    }

    bool Activate()
    {
        if (fetched is null) return false;
        active.Clear();
        foreach (var (k, v) in fetched) active[k] = v;
        fetched = null;
        SaveCache();
        return true;
    }

    // A cache that cannot be read counts as no fetch yet: the defaults answer, and the file is kept aside.
    void LoadCache()
    {
        if (!Runtime.Current.application.hasDataFolder) return;
        var path = CachePath;
        if (!File.Exists(path)) return;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string error;
        try
        {
            if (TryParseValues(Deadstack.Engine.Storage.AtomicFile.ReadAllText(path, MaxFileBytes), path, values, out error))
            {
                foreach (var (k, v) in values) active[k] = v;
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { error = e.Message; }
        Deadstack.Engine.Storage.AtomicFile.KeepAside(path, "unreadable", $"remote config cache could not be read ({error}), starting without the last fetched values");
    }

    void SaveCache()
    {
        if (!Runtime.Current.application.hasDataFolder) return;
        var keys = new List<string>(active.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var k in keys) json.WriteString(k, active[k]);
            json.WriteEndObject();
        }
        try { Deadstack.Engine.Storage.AtomicFile.WriteAllBytes(CachePath, buffer.ToArray()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("remote config cache not written: " + e.Message);
        }
    }

    void StartFetch(ServiceTask task, Action? then)
    {
        var s = RemoteConfigSettings.Current;
        if (s.fetchOutcome == RemoteFetchOutcome.NeverAnswers)
        {
            // The task is deliberately left unsettled, so code awaiting it needs its own timeout.
            Info.LastFetchStatus = LastFetchStatus.Pending;
            return;
        }
        FrameScheduler.RunCoroutine(Fetch(task, s, then));
    }

    IEnumerator Fetch(ServiceTask task, RemoteConfigSettings s, Action? then)
    {
        yield return new WaitForSecondsRealtime(s.answerDelaySeconds);
        if (this != instance.Value) yield break;
        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            Fail(task, FetchFailureReason.Error, new IOException("no network"));
            yield break;
        }
        switch (s.fetchOutcome)
        {
            case RemoteFetchOutcome.Faulted:
                Fail(task, FetchFailureReason.Error, new IOException("the remote configuration service answered with an error"));
                yield break;
            case RemoteFetchOutcome.Canceled:
                Info.LastFetchStatus = LastFetchStatus.Failure;
                Info.LastFetchFailureReason = FetchFailureReason.Invalid;
                task.Cancel();
                yield break;
            case RemoteFetchOutcome.Throttled:
                Info.ThrottledEndTime = DateTime.UtcNow.AddSeconds(Math.Clamp(s.throttleSeconds, 0, 1e9)); // a settings value past the calendar must not throw
                Fail(task, FetchFailureReason.Throttled, new InvalidOperationException("fetch throttled"));
                yield break;
        }
        if (!TryReadValues(out var values, out var error))
        {
            Log.Warning("remote config: " + error);
            Fail(task, FetchFailureReason.Error, new InvalidDataException(error));
            yield break;
        }
        fetched = values;
        Info.LastFetchStatus = LastFetchStatus.Success;
        Info.FetchTime = DateTime.UtcNow;
        if (then is not null) then();
        else task.Complete();
    }

    void Fail(ServiceTask task, FetchFailureReason reason, Exception e)
    {
        // Info is written before the task faults, so code reacting to the fault can read the
        // reason.
        Info.LastFetchStatus = LastFetchStatus.Failure;
        Info.LastFetchFailureReason = reason;
        task.Fault(e);
    }

    /// <summary>Values are a few keys; a bigger file is refused unread.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// Reads the values file (creating an empty one where the default lives). Only a regular file of at
    /// most <see cref="MaxFileBytes"/> is read, so a pipe or a device given on the command line fails the
    /// fetch instead of holding up the game.
    /// </summary>
    public static bool TryReadValues(out Dictionary<string, string> values, out string error)
    {
        values = new(StringComparer.Ordinal);
        error = "";
        var path = ValuesPath;
        string text;
        try
        {
            if (!File.Exists(path) && valuesFile is null)
            {
                Deadstack.Engine.Storage.AtomicFile.WriteAllText(path, "{}\n");
            }
            text = Deadstack.Engine.Storage.AtomicFile.ReadAllText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error = $"{path} cannot be read: {e.Message}";
            return false;
        }
        return TryParseValues(text, path, values, out error);
    }

    /// <summary>A JSON object of key to boolean, number or text; anything else is refused, naming the key.</summary>
    public static bool TryParseValues(string text, string source, Dictionary<string, string> values, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"{source}: the top level must be an object of key to value";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                    case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString()!; break;
                    default:
                        error = $"{source}: \"{p.Name}\" must be a boolean, a number or a text";
                        return false;
                }
            }
            return true;
        }
        catch (JsonException e)
        {
            error = $"{source}: not valid JSON ({e.Message})";
            return false;
        }
        catch (InvalidOperationException e)
        {
            // A key or text with half a surrogate pair (such as "\ud800") cannot be read as text.
            values.Clear();
            error = $"{source}: {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// Invariant formatting makes a default of 0.5 the text "0.5" in any language, which
    /// DoubleValue can read back. Booleans get the same lower-case words that the file parser
    /// stores.
    /// </summary>
    static string ToText(object v) => v switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
