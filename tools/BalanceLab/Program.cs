/*
 * Runs the lab from start to finish: read the options, build or find the game, play the seeds,
 * then write the CSV files, summary and charts. Each stage needs the one before it, and a failure
 * ends the program with a message on standard error. The exit code is 2 for a bad command line, 1
 * when the build, the game file or any run failed, and 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using Deadstack.Tools.BalanceLab;

// The balance lab: the bot plays many seeds side by side in headless games, and what they did becomes
// CSV files, a summary table and plots.
var options = LabOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"balance-lab: {error}");
    Console.Error.WriteLine(LabOptions.Usage);
    return 2;
}
if (options.help)
{
    Console.WriteLine(LabOptions.Usage);
    return 0;
}

string game = options.game ?? Path.Combine(Repo.Root(), "src", "Desktop", "bin", "Release", "net10.0", "deadstack.dll");
// BuildGame returns null on success and the error text on failure.
if (options.game is null && options.build && Repo.BuildGame() is { } buildError)
{
    Console.Error.WriteLine($"balance-lab: {buildError}");
    return 1;
}
if (!File.Exists(game))
{
    Console.Error.WriteLine($"balance-lab: no game at {game} (build it with: dotnet build src/Desktop -c Release)");
    return 1;
}

Directory.CreateDirectory(options.outDir);
// The process id keeps two labs running at the same time out of each other's folders.
var work = Path.Combine(Path.GetTempPath(), "deadstack-lab-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
Directory.CreateDirectory(work);
try
{
    var watch = Stopwatch.StartNew();
    var runs = Runner.PlayAll(game, options, work);
    var failed = runs.Where(r => r.exitCode != 0).ToList();
    foreach (var r in failed)
        Console.Error.WriteLine($"balance-lab: seed {r.seed} exited with code {r.exitCode}: {r.errorTail}");
    // Report and charts need at least one run; Max in Plots throws on an empty list.
    if (failed.Count == runs.Count)
    {
        Console.Error.WriteLine("balance-lab: every run failed; nothing to report");
        return 1;
    }
    var seeds = runs.Where(r => r.exitCode == 0).Select(r => SeedRun.Load(r.seed, r.statsFile)).ToList();
    // Pads the seed to three digits, so seed 7 becomes seed-007.csv and names sort in seed order.
    foreach (var s in seeds) s.WriteCsv(Path.Combine(options.outDir, $"seed-{s.seed:D3}.csv"));
    var report = Report.Build(seeds, options);
    File.WriteAllText(Path.Combine(options.outDir, "summary.md"), report.Markdown(watch.Elapsed, options));
    Plots.WriteAll(seeds, report, options.outDir);
    Console.WriteLine(report.Markdown(watch.Elapsed, options));
    Console.WriteLine($"written to {Path.GetFullPath(options.outDir)}");
    // A partial failure still leaves a full report of the good seeds, but the exit code tells a
    // calling script.
    return failed.Count > 0 ? 1 : 0;
}
finally
{
    // Runs on the early return above as well. A folder that cannot be deleted must not replace the
    // lab's own result with an exception.
    if (!options.keep)
        try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
}
