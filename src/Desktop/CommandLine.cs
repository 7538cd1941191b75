using System.Globalization;

namespace Deadstack.Desktop;

/// <summary>The command line: the automation contract of the executable.</summary>
public sealed class CommandLine
{
    public bool headless;
    /// <summary>Quit after this many seconds of (virtual, in headless runs) play; null runs until quit.</summary>
    public float? seconds;
    public int seed = 1;
    public string? dataDir;
    public string? dumpState;
    public string? screenshot;
    public string? remoteConfig;
    public bool offline;
    public bool autoplay;
    public bool baseEditor;
    public bool help;

    public const string Usage = """
        usage: deadstack [options]
          --headless            no window: the simulation only, as fast as it runs
          --seconds S           quit after S seconds of play
          --seed N              seed all game randomness (default 1)
          --data-dir DIR        folder for preferences, saves, logs and analytics
                                (default: $XDG_DATA_HOME/deadstack or ~/.local/share/deadstack)
          --dump-state FILE     at exit, write a JSON snapshot of the game state
          --screenshot FILE     (window) save a PNG of the window at the end of the run
          --remote-config FILE  values the stand-in remote configuration serves
          --offline             the device reports no network
          --autoplay            a bot plays the game through the controls
          --base-editor         open the base-floor editor instead of the game
          --help                this text
        """;

    /// <summary>Parses the arguments; on a mistake returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var o = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.headless = true; break;
                case "--offline": o.offline = true; break;
                case "--autoplay": o.autoplay = true; break;
                case "--base-editor": o.baseEditor = true; break;
                case "--help": case "-h": o.help = true; break;
                case "--seconds":
                {
                    var v = Value();
                    if (v is null || !float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0) || float.IsInfinity(s))
                    { error = "--seconds needs a positive number of seconds"; return null; }
                    o.seconds = s;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (v is null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    { error = "--seed needs a whole number"; return null; }
                    o.seed = n;
                    break;
                }
                case "--data-dir": if ((o.dataDir = Value()) is null) { error = "--data-dir needs a folder"; return null; } break;
                case "--dump-state": if ((o.dumpState = Value()) is null) { error = "--dump-state needs a file name"; return null; } break;
                case "--screenshot": if ((o.screenshot = Value()) is null) { error = "--screenshot needs a file name"; return null; } break;
                case "--remote-config": if ((o.remoteConfig = Value()) is null) { error = "--remote-config needs a file name"; return null; } break;
                default:
                    error = $"unknown option \"{a}\"";
                    return null;
            }
        }
        if (o.screenshot is not null && o.headless) { error = "--screenshot needs the window; drop --headless"; return null; }
        return o;
    }

    public Game.GameOptions ToGameOptions() => new()
    {
        dataFolder = dataDir is not null ? Path.GetFullPath(dataDir) : Engine.ApplicationInfo.DefaultDataFolder() ?? throw new InvalidOperationException(Engine.ApplicationInfo.NoDataFolder),
        seed = seed,
        headless = headless,
        offline = offline,
        autoplay = autoplay,
        baseEditor = baseEditor,
        remoteConfigFile = remoteConfig is null ? null : Path.GetFullPath(remoteConfig),
    };
}
