/*
 * Turns the argument array into a checked set of run options. Parse walks the arguments once from
 * left to right, filling a fresh instance and stopping at the first mistake. Rules that involve
 * several options wait until the loop has ended, so the order in which options are typed does not
 * matter to them. ReplayConflict has to see the options as typed, before Parse derives headless
 * for a replay. The run loop then reads some fields directly, while ToGameOptions passes on those
 * that shape the game itself.
 */
using System.Globalization;

namespace Deadstack.Desktop;

/// <summary>The command line: the automation contract of the executable.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// With --replay, Parse overwrites this with the opposite of window, so "--replay f" alone ends
    /// up true.
    /// </summary>
    public bool headless;
    /// <summary>Quit after this many seconds of (virtual, in headless runs) play; null runs until quit.</summary>
    public float? seconds;
    /// <summary>
    /// The default equals what "--seed 1" gives, so seedGiven records whether the option was typed.
    /// </summary>
    public int seed = 1;
    public string? dataDir;
    public string? dumpState;
    public string? stats;
    public float statsEvery = 10f;
    public string? screenshot;
    public string? remoteConfig;
    public bool offline;
    /// <summary>--offline-at and --online-at, in the order given.</summary>
    public readonly List<Game.Services.NetworkSwitch> networkSwitches = new();
    public bool autoplay;
    public bool baseEditor;
    /// <summary>Record every frame's delta and input to this file.</summary>
    public string? record;
    /// <summary>Play this recording back instead of the devices and the bot.</summary>
    public string? replay;
    /// <summary>Watch a replay in the window (replays run headless otherwise).</summary>
    public bool window;
    /// <summary>
    /// Parse only records this and version and goes on, so "--help --bogus" still ends in an error.
    /// </summary>
    public bool help;
    public bool version;

    /// <summary>What --version prints.</summary>
    public static string VersionLine => $"deadstack {new Engine.RuntimeOptions().version}";

    /// <summary>
    /// Parse does not read this text: a new option needs both a line here and a case in the switch.
    /// </summary>
    public const string Usage = """
        usage: deadstack [options]
          --headless            no window: the simulation only, as fast as it runs
          --seconds S           quit after S seconds of play
          --seed N              seed all game randomness (default 1)
          --data-dir DIR        folder for preferences, saves, logs and analytics
                                (default: $XDG_DATA_HOME/deadstack or ~/.local/share/deadstack)
          --dump-state FILE     at exit, write a JSON snapshot of the game state
          --stats FILE          (headless) every --stats-every seconds of play, one JSON line of progress
                                figures: level, money, kills, deaths, upgrades, weapon, boss health
          --stats-every S       seconds between --stats lines (default 10)
          --screenshot FILE     (window) save a PNG of the window at the end of the run
          --remote-config FILE  values the stand-in remote configuration serves
          --offline             the device reports no network
          --offline-at S        the network drops after S seconds of the run (may repeat)
          --online-at S         the network comes back after S seconds of the run (may repeat)
          --autoplay            a bot plays the game through the controls
          --base-editor         open the base-floor editor instead of the game
          --record FILE         record every frame's delta and input (the bot's too) to FILE
          --replay FILE         play a recording back, headless, to where it ends
          --window              with --replay: watch it in the window
          --version             print the version and exit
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
            // Takes the next argument and moves the loop's i onto it, so the value is not then
            // parsed as an option. Returns null, leaving i alone, at the end of the arguments or
            // before something starting with "--". A single dash passes, which lets "--seed -5"
            // through.
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            // A finite number of seconds: above 0, or 0 too when allowed.
            float? Seconds(bool zero)
            {
                var v = Value();
                // The invariant culture makes "1.5" mean the same under every locale. A number too
                // big for a float, such as 1e99, can parse as infinity and is refused here.
                if (v is null || !float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || float.IsInfinity(s)) return null;
                // NaN fails both comparisons and so becomes null, like a negative number.
                return s > 0 || (zero && s == 0) ? s : null;
            }
            switch (a)
            {
                case "--headless": o.headless = true; break;
                case "--offline": o.offline = true; break;
                case "--autoplay": o.autoplay = true; break;
                case "--base-editor": o.baseEditor = true; break;
                case "--window": o.window = true; break;
                case "--help": case "-h": o.help = true; break;
                case "--version": o.version = true; break;
                case "--seconds":
                    if ((o.seconds = Seconds(zero: false)) is null) { error = "--seconds needs a positive number of seconds"; return null; }
                    break;
                case "--seed":
                {
                    var v = Value();
                    // Negative seeds are accepted; 3000000000 overflows an int and gets the same
                    // error as text.
                    if (v is null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    { error = "--seed needs a whole number"; return null; }
                    o.seed = n;
                    o.seedGiven = true;
                    break;
                }
                case "--offline-at":
                case "--online-at":
                {
                    // Zero is allowed so that the network can switch at the very start. Both
                    // options share this case, and a tells them apart in the message and in the
                    // online flag.
                    if (Seconds(zero: true) is not { } at) { error = a + " needs a number of seconds, 0 or more"; return null; }
                    o.networkSwitches.Add(new Game.Services.NetworkSwitch(at, online: a == "--online-at"));
                    break;
                }
                // A repeated option overwrites the earlier value: "--data-dir x --data-dir y"
                // keeps y.
                case "--data-dir": if ((o.dataDir = Value()) is null) { error = "--data-dir needs a folder"; return null; } break;
                case "--dump-state": if ((o.dumpState = Value()) is null) { error = "--dump-state needs a file name"; return null; } break;
                case "--stats": if ((o.stats = Value()) is null) { error = "--stats needs a file name"; return null; } break;
                case "--stats-every":
                    if (Seconds(zero: false) is not { } every) { error = "--stats-every needs a positive number of seconds"; return null; }
                    o.statsEvery = every;
                    break;
                case "--screenshot": if ((o.screenshot = Value()) is null) { error = "--screenshot needs a file name"; return null; } break;
                case "--remote-config": if ((o.remoteConfig = Value()) is null) { error = "--remote-config needs a file name"; return null; } break;
                case "--record": if ((o.record = Value()) is null) { error = "--record needs a file name"; return null; } break;
                case "--replay": if ((o.replay = Value()) is null) { error = "--replay needs a file name"; return null; } break;
                default:
                    error = $"unknown option \"{a}\"";
                    return null;
            }
        }
        // Must come before headless is derived below: from then on window and headless are
        // opposites in a replay, and typing both would go unnoticed.
        error = o.ReplayConflict();
        if (error is not null) return null;
        // Must come before the next two checks, which need the final value: "--replay f --stats s"
        // passes without --headless, and adding --window makes it fail.
        if (o.replay is not null) o.headless = !o.window;
        if (o.screenshot is not null && o.headless)
        { error = o.replay is null ? "--screenshot needs the window; drop --headless" : "--screenshot needs the window; add --window"; return null; }
        if (o.stats is not null && !o.headless) { error = "--stats goes with --headless"; return null; }
        return o;
    }

    /// <summary>A replay takes everything that decides the game from its recording; options that would too are refused.</summary>
    string? ReplayConflict()
    {
        if (replay is null) return window ? "--window goes with --replay" : null;
        if (window && headless) return "--window and --headless do not go together";
        if (record is not null) return "--record and --replay do not go together";
        // Names only the first clash found: "--seed 5 --autoplay" with a replay reports --seed.
        // Options that leave the game's course alone, such as --dump-state or --data-dir, are not
        // refused.
        string? taken = seedGiven ? "--seed" : offline ? "--offline" : networkSwitches.Count > 0 ? "--offline-at / --online-at"
            : autoplay ? "--autoplay" : remoteConfig is not null ? "--remote-config" : baseEditor ? "--base-editor" : null;
        return taken is null ? null : $"{taken} comes from the recording; drop it with --replay";
    }

    /// <summary>
    /// Lets ReplayConflict refuse even "--seed 1", which the value of seed alone could not reveal.
    /// </summary>
    bool seedGiven;

    /// <summary>
    /// Call after Parse, once headless is settled. Relative paths are resolved against the current
    /// directory at the time of the call. Throws InvalidOperationException when no --data-dir was
    /// given and no default folder can be found.
    /// </summary>
    public Game.GameOptions ToGameOptions() => new()
    {
        dataFolder = dataDir is not null ? Path.GetFullPath(dataDir) : Engine.ApplicationInfo.DefaultDataFolder() ?? throw new InvalidOperationException(Engine.ApplicationInfo.NoDataFolder),
        seed = seed,
        headless = headless,
        offline = offline,
        networkSwitches = new(networkSwitches),
        autoplay = autoplay,
        baseEditor = baseEditor,
        remoteConfigFile = remoteConfig is null ? null : Path.GetFullPath(remoteConfig),
    };
}
