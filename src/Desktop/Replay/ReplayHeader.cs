using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Deadstack.Game;
using Deadstack.Game.Services;
using Deadstack.Game.Content;

namespace Deadstack.Desktop.Replay;

/// <summary>A recording that cannot be played here: the message names the file and what is wrong.</summary>
public sealed class ReplayRefused(string message) : Exception(message);

/// <summary>
/// The first line of a recording: which build made it and everything besides the input that decides the
/// game: the seed, the options that change play, and the data folder's files the game reads at start.
/// </summary>
public sealed class ReplayHeader
{
    public const string Magic = "deadstack replay";
    public const int FormatVersion = 1;

    /// <summary>The data folder's files the game reads when it starts; a replay starts from the same ones.</summary>
    public static readonly string[] StartFiles =
        ["prefs.json", "AppSettings.coffer", ServiceSettings.FileName, FirebaseRemoteConfig.DefaultFileName, FirebaseRemoteConfig.CacheFileName];

    /// <summary>The version with its commit: a replay plays the same only in the build that made it.</summary>
    public string build = CurrentBuild;
    /// <summary>Hash of the content tables (content/data/*.json).</summary>
    public string content = CurrentContent;
    public int seed;
    /// <summary>How the run showed adverts (a window shows them, a headless run completes them).</summary>
    public bool headless;
    public bool offline;
    public List<NetworkSwitch> networkSwitches = new();
    /// <summary>Whether the bot played. Its input is in the frames; a replay runs it too, for its report, but the recorded input wins.</summary>
    public bool autoplay;
    public bool baseEditor;
    /// <summary>Start files by name; a name missing was not there.</summary>
    public readonly SortedDictionary<string, byte[]> files = new(StringComparer.Ordinal);
    /// <summary>The frame a watcher wants to see from (F9 saves: five minutes before the key); earlier frames run unshown.</summary>
    public int watchFrom;

    public static string CurrentBuild { get; } =
        typeof(GameSetup).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static string CurrentContent { get; } = HashContent(TableReader.ShippedFolder);

    static string HashContent(string folder)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(folder))
        {
            var names = Directory.GetFiles(folder, "*.json");
            Array.Sort(names, StringComparer.Ordinal);
            foreach (var path in names)
            {
                sha.AppendData(Encoding.UTF8.GetBytes(Path.GetFileName(path) + "\n"));
                sha.AppendData(File.ReadAllBytes(path));
            }
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    /// <summary>The header of a run about to start with <paramref name="options"/>: its data folder's start files as they are now.</summary>
    public static ReplayHeader ForRun(GameOptions options)
    {
        var h = new ReplayHeader
        {
            seed = options.seed,
            headless = options.headless,
            offline = options.offline,
            networkSwitches = new(options.networkSwitches),
            autoplay = options.autoplay,
            baseEditor = options.baseEditor,
        };
        foreach (var name in StartFiles)
        {
            // --remote-config serves another file than the data folder's; the replay gets its values under the usual name.
            var path = name == FirebaseRemoteConfig.DefaultFileName && options.remoteConfigFile is not null
                ? options.remoteConfigFile
                : Path.Combine(options.dataFolder, name);
            if (File.Exists(path)) h.files[name] = File.ReadAllBytes(path);
        }
        return h;
    }

    /// <summary>Game options that play this recording in <paramref name="dataFolder"/>, after writing the start files there.</summary>
    public GameOptions Prepare(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        foreach (var name in StartFiles)
            if (File.Exists(Path.Combine(dataFolder, name)))
                throw new ReplayRefused($"the data folder {dataFolder} already holds {name}; a replay starts from the recording's files, in an empty folder");
        foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(dataFolder, name), bytes);
        var run = new CommandLine { dataDir = dataFolder, seed = seed, headless = headless, offline = offline, autoplay = autoplay, baseEditor = baseEditor };
        run.networkSwitches.AddRange(networkSwitches);
        return run.ToGameOptions();
    }

    public ReplayHeader Copy() => (ReplayHeader)MemberwiseClone();

    public JsonObject ToJson()
    {
        var switches = new JsonArray();
        foreach (var s in networkSwitches) switches.Add(new JsonObject { ["at"] = s.at, ["online"] = s.online });
        var fileObject = new JsonObject();
        foreach (var (name, bytes) in files) fileObject[name] = Convert.ToBase64String(bytes);
        return new JsonObject
        {
            ["deadstack"] = Magic,
            ["format"] = FormatVersion,
            ["build"] = build,
            ["content"] = content,
            ["seed"] = seed,
            ["headless"] = headless,
            ["offline"] = offline,
            ["networkSwitches"] = switches,
            ["autoplay"] = autoplay,
            ["baseEditor"] = baseEditor,
            ["watchFrom"] = watchFrom,
            ["files"] = fileObject,
        };
    }

    /// <summary>Reads a header line; a recording of another format, build or content is refused, naming the file and field.</summary>
    public static ReplayHeader Parse(string text, string file)
    {
        JsonObject root;
        try { root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException(); }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException)
        { throw new ReplayRefused($"{file} is not a deadstack replay (its first line is not a header)"); }
        if (Get<string>(root, "deadstack", file) != Magic) throw new ReplayRefused($"{file} is not a deadstack replay (field \"deadstack\")");
        int format = Get<int>(root, "format", file);
        if (format != FormatVersion)
            throw new ReplayRefused($"{file} is a replay of format {format}; this build plays format {FormatVersion}");
        var h = new ReplayHeader { build = Get<string>(root, "build", file), content = Get<string>(root, "content", file) };
        if (h.build != CurrentBuild)
            throw new ReplayRefused($"{file} was recorded by build {h.build}; this is build {CurrentBuild}, which would not play it the same (field \"build\")");
        if (h.content != CurrentContent)
            throw new ReplayRefused($"{file} was recorded with other content tables than this build's (field \"content\")");
        h.seed = Get<int>(root, "seed", file);
        h.headless = Get<bool>(root, "headless", file);
        h.offline = Get<bool>(root, "offline", file);
        h.autoplay = Get<bool>(root, "autoplay", file);
        h.baseEditor = Get<bool>(root, "baseEditor", file);
        h.watchFrom = Math.Max(0, Get<int>(root, "watchFrom", file));
        if (root["networkSwitches"] is not JsonArray switches) throw Bad(file, "networkSwitches");
        foreach (var s in switches)
        {
            if (s is not JsonObject o || o["at"] is not JsonValue at || !at.TryGetValue(out float seconds) || !(seconds >= 0f) || float.IsInfinity(seconds)
                || o["online"] is not JsonValue on || !on.TryGetValue(out bool online))
                throw Bad(file, "networkSwitches");
            h.networkSwitches.Add(new NetworkSwitch(seconds, online));
        }
        if (root["files"] is not JsonObject fileObject) throw Bad(file, "files");
        foreach (var (name, value) in fileObject)
        {
            // Only the files the game reads, by their own names: the recording never picks a path.
            if (Array.IndexOf(StartFiles, name) < 0) throw Bad(file, $"files.{name}");
            if (value is not JsonValue v || !v.TryGetValue(out string? b64)) throw Bad(file, $"files.{name}");
            try { h.files[name] = Convert.FromBase64String(b64); }
            catch (FormatException) { throw Bad(file, $"files.{name}"); }
        }
        return h;
    }

    static ReplayRefused Bad(string file, string field) => new($"{file}: header field \"{field}\" is missing or not valid");

    static T Get<T>(JsonObject root, string field, string file) =>
        root[field] is JsonValue v && v.TryGetValue(out T? value) && value is not null ? value : throw Bad(file, field);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"seed {seed}, build {build}");
}
