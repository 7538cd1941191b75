/*
 * Turns the command line into the settings the lab runs with. Field initialisers hold the
 * defaults, and Parse overwrites them one argument at a time, so the last of a repeated option
 * wins. The first argument it cannot accept ends parsing with a message and no options.
 */
using System.Globalization;

namespace Deadstack.Tools.BalanceLab;

public sealed class LabOptions
{
    /// <summary>
    /// The defaults are repeated as plain text in Usage, so a change here needs the same change
    /// there.
    /// </summary>
    public int seeds = 32;
    public int firstSeed = 1;
    public float minutes = 60f;
    public int jobs = Environment.ProcessorCount;
    public string outDir = "balance-report";
    /// <summary>
    /// Null selects the repository's own build, and only then does the program build before
    /// playing.
    /// </summary>
    public string? game;
    public bool build = true;
    public bool keep;
    public bool help;

    public const string Usage = """
        usage: balance-lab [options]
          --seeds N         how many seeds to play (default 32)
          --first-seed K    the first seed; the runs play K, K+1, ... (default 1)
          --minutes M       simulated minutes each run plays (default 60)
          --jobs J          games played at once (default: the number of cores)
          --out DIR         where the CSV files, summary.md and the plots go (default balance-report)
          --game FILE       the game to run (default: the repository's Release build, built first)
          --no-build        do not build the game first
          --keep            keep each run's data folder (printed at the end)
          --help            this text
        """;

    /// <summary>
    /// Returns either options with a null error, or null with the error set. Asking for help does
    /// not stop the loop, so a bad argument after --help is still an error.
    /// </summary>
    public static LabOptions? Parse(string[] args, out string? error)
    {
        var o = new LabOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop does not read it again as an option. At the end
            // of the arguments it gives null.
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            // TryParse returns false for null, so a missing value gets the same message as a
            // malformed or too small one.
            bool Int(out int n, int min) =>
                int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n) && n >= min;
            switch (a)
            {
                case "--seeds": if (!Int(out o.seeds, 1)) { error = "--seeds needs a whole number, 1 or more"; return null; } break;
                case "--first-seed": if (!Int(out o.firstSeed, int.MinValue)) { error = "--first-seed needs a whole number"; return null; } break;
                case "--jobs": if (!Int(out o.jobs, 1)) { error = "--jobs needs a whole number, 1 or more"; return null; } break;
                case "--minutes":
                    // Written as !(x > 0) so that NaN, for which comparisons are false, is refused
                    // along with zero and negatives. The infinity test catches the word "Infinity"
                    // and numbers too large for a float, such as 1e60.
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out o.minutes) || !(o.minutes > 0) || float.IsInfinity(o.minutes))
                    { error = "--minutes needs a positive number"; return null; }
                    break;
                case "--out": if ((o.outDir = Value()!) is null) { error = "--out needs a folder"; return null; } break;
                case "--game": if ((o.game = Value()) is null) { error = "--game needs a file"; return null; } break;
                case "--no-build": o.build = false; break;
                case "--keep": o.keep = true; break;
                case "--help": case "-h": o.help = true; break;
                default: error = $"unknown option \"{a}\""; return null;
            }
        }
        return o;
    }
}
