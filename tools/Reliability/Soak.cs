/*
 * Starts the game as a child process and follows the statistics file it writes until it exits.
 * About once a second the loop reads the process's memory and picks up newly finished lines, and
 * each line becomes a Row that is compared with the row before it to decide whether the bot made
 * progress. Rows are printed at once and also gathered for a CSV file written after the game ends.
 * The same rows are then grouped by simulated hour, and those groups together with the game's exit
 * code decide the result.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Deadstack.Tools.BalanceLab;

namespace Deadstack.Tools.Reliability;

/// <summary>
/// reliability soak: one headless game with the bot for many simulated hours. Every --every seconds of
/// play the game writes its figures (--stats); each row here adds the process's memory then and whether
/// the bot got anywhere since the row before (a kill, money earned, an upgrade, a level). At the end,
/// a line per simulated hour. Exit 1 when an hour went by without progress or the game failed.
/// </summary>
public static class Soak
{
    /// <summary>
    /// Returns 2 for an unknown option, 1 when the game file is missing, the game exits with an
    /// error or an hour shows no progress, and 0 otherwise. Options are checked in full before any
    /// directory is made or process started.
    /// </summary>
    public static int Run(string[] args)
    {
        float seconds = 72000, every = 600;
        int seed = 5;
        string outDir = Path.Combine(Path.GetTempPath(), "deadstack-soak-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        string? game = null;
        var extra = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--seconds": seconds = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--every": every = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--out": outDir = Path.GetFullPath(Next()); break;
                case "--game": game = Path.GetFullPath(Next()); break;
                // Everything after the bare dashes goes to the game untouched, even words that
                // look like options of this command. Setting i to the length ends the loop.
                case "--": extra.AddRange(args[(i + 1)..]); i = args.Length; break;
                default: Console.Error.WriteLine($"reliability soak: unknown option {args[i]}"); return 2;
            }
        }
        game ??= Path.Combine(Repo.Root(), "src", "Desktop", "bin", "Release", "net10.0", "deadstack.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"reliability soak: no game at {game} (build it with: dotnet build src/Desktop -c Release)");
            return 1;
        }
        Directory.CreateDirectory(outDir);
        var stats = Path.Combine(outDir, "stats.jsonl");
        string[] gameArgs =
        [
            game, "--headless", "--autoplay", "--seconds", Text(seconds), "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(outDir, "data"), "--stats", stats, "--stats-every", Text(every), .. extra,
        ];
        Console.WriteLine("dotnet " + string.Join(' ', gameArgs));
        var psi = new ProcessStartInfo("dotnet", gameArgs) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        var errorTail = new Queue<string>();
        // The game's normal output is thrown away, but it still has to be read: once a redirected
        // pipe is full, the game would block on its next write.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            // The handler runs on another thread than the code that prints the tail, hence the
            // lock. Only the last 20 error lines are held, so a long run can't pile them up.
            lock (errorTail)
            {
                errorTail.Enqueue(e.Data);
                if (errorTail.Count > 20) errorTail.Dequeue();
            }
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();

        var rows = new List<Row>();
        var csv = new StringBuilder("t,level,money,kills,moneyEarned,upgrades,deaths,rssMB,progress\n");
        Console.WriteLine($"{"played",8} {"level",5} {"money",10} {"kills",7} {"earned",10} {"upgrades",8} {"deaths",6} {"memory MB",9}  progress");
        long read = 0;
        var watch = Stopwatch.StartNew();
        double memory = double.NaN;
        while (true)
        {
            // Memory is read while the game still runs; the row written as it quits keeps the last reading.
            if (MemoryMB(p) is var now && !double.IsNaN(now)) memory = now;
            // The wait doubles as the pause between looks. Its answer is kept and acted on only
            // after the file has been read once more; leaving at once would lose rows written just
            // before the game quit.
            bool exited = p.WaitForExit(1000);
            foreach (var line in NewLines(stats, ref read))
            {
                var row = Row.Parse(line, memory);
                // The first row has nothing to be compared with and counts as progress. Later ones
                // are measured against the row directly before, not against the best so far.
                bool progress = rows.Count == 0 || row.MovedOnFrom(rows[^1]);
                rows.Add(row with { progress = progress });
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{Clock(row.t),8} {row.level,5} {row.money,10:0} {row.kills,7} {row.moneyEarned,10:0} {row.upgrades,8} {row.deaths,6} {row.memoryMB,9:0}  {(progress ? "yes" : "NO")}"));
                csv.Append(string.Create(CultureInfo.InvariantCulture, $"{row.t},{row.level},{row.money},{row.kills},{row.moneyEarned},{row.upgrades},{row.deaths},{row.memoryMB:0},{progress}\n"));
            }
            if (exited) break;
        }
        File.WriteAllText(Path.Combine(outDir, "soak.csv"), csv.ToString());

        Console.WriteLine();
        Console.WriteLine($"{"hour",4} {"level",5} {"money",10} {"kills",7} {"memory MB",9}  progress in its {(int)(3600 / every)} rows");
        bool everyHour = true;
        // Rounding up puts a row with the hour it closes: t = 3600 belongs to hour 1 and t = 3601
        // to hour 2. A row at t = 0 would form an hour 0 of its own.
        foreach (var hour in rows.GroupBy(r => (int)Math.Ceiling(r.t / 3600.0)).OrderBy(g => g.Key))
        {
            var last = hour.Last();
            int moved = hour.Count(r => r.progress);
            // One row with progress is enough for an hour to pass, so a bot may stall for several
            // rows; a single hour without any turns the whole run into a failure.
            everyHour &= moved > 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{hour.Key,4} {last.level,5} {last.money,10:0} {last.kills,7} {last.memoryMB,9:0}  {moved}/{hour.Count()}"));
        }
        Console.WriteLine($"{watch.Elapsed.TotalMinutes:0} min of wall time; exit code {p.ExitCode}; figures in {outDir}");
        // The lock is still needed after the exit, because a wait with a timeout doesn't wait for
        // the output handlers to finish.
        if (p.ExitCode != 0)
            lock (errorTail) foreach (var l in errorTail) Console.WriteLine("  " + l);
        return p.ExitCode == 0 && everyHour ? 0 : 1;
    }

    /// <summary>
    /// Keeps the decimal point whatever the machine's culture, so the game is handed 0.5 and not
    /// 0,5.
    /// </summary>
    static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Hours are not wrapped at a day: 4530 seconds give 1:15:30 and 100000 give 27:46:40.
    /// </summary>
    static string Clock(double t) => $"{(int)(t / 3600)}:{(int)(t % 3600 / 60):00}:{(int)(t % 60):00}";

    // Whole lines the game has added since the last look.
    static List<string> NewLines(string path, ref long read)
    {
        var lines = new List<string>();
        // The game may not have created the file yet, which simply means no lines so far.
        if (!File.Exists(path)) return lines;
        // Sharing for writing as well lets this open succeed while the game has the file open to
        // add to it.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (f.Length <= read) return lines;
        f.Position = read;
        var bytes = new byte[f.Length - read];
        f.ReadExactly(bytes);
        // The game may be halfway through a line, so only bytes up to the last newline are used.
        // If 100 new bytes have their last newline at index 79, read grows by 80 and the other 20
        // are fetched again next time, when the line may be complete. The cut also can't split a
        // UTF-8 character.
        int end = Array.LastIndexOf(bytes, (byte)'\n');
        if (end < 0) return lines;
        read += end + 1;
        lines.AddRange(Encoding.UTF8.GetString(bytes, 0, end).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        return lines;
    }

    // The resident memory of the game's process.
    static double MemoryMB(Process p)
    {
        try
        {
            // Process keeps the figures it has fetched, so without a refresh the memory would stay
            // at an old value. NaN means there is no reading, including when the game exits
            // between the check and the read, and the caller then keeps its last one.
            p.Refresh();
            return p.HasExited ? double.NaN : p.WorkingSet64 / 1048576.0;
        }
        catch (InvalidOperationException) { return double.NaN; }
    }

    sealed record Row(double t, int level, double money, int kills, double moneyEarned, int upgrades, int deaths, double memoryMB, bool progress)
    {
        /// <summary>
        /// A figure that is missing or not a number becomes 0, while a line that isn't JSON throws.
        /// The progress flag is false only until the caller has compared the row with its
        /// predecessor.
        /// </summary>
        public static Row Parse(string line, double memoryMB)
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            double Num(string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : 0;
            return new Row(Num("t"), (int)Num("level"), Num("money"), (int)Num("kills"), Num("moneyEarned"), (int)Num("upgrades"), (int)Num("deaths"), memoryMB, false);
        }

        /// <summary>
        /// Money in hand is left out because spending lowers it: going from 50 to 40 for an upgrade
        /// still counts, through the upgrades. Deaths don't count either, nor does a lower level.
        /// </summary>
        public bool MovedOnFrom(Row before) =>
            kills > before.kills || moneyEarned > before.moneyEarned || upgrades > before.upgrades || level > before.level;
    }
}
