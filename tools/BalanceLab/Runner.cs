/*
 * Finds the repository, builds the game and plays a range of seeds, each in its own headless
 * process with its own folder. PlayAll runs the game file it is handed without building it, so
 * BuildGame has to come first when the code has changed. It calls Play from a limited number of
 * threads, while a timer measures progress by counting lines in the growing stats files. A game
 * that exits with an error does not stop the others; its exit code and last error lines come back
 * in its RunResult.
 */
using System.Diagnostics;
using System.Globalization;

namespace Deadstack.Tools.BalanceLab;

public static class Repo
{
    /// <summary>The repository's top folder: the nearest folder above this program or the working folder with the solution.</summary>
    public static string Root()
    {
        // The program's own folder is searched up to the drive's root before the working folder is
        // tried, so a lab started from another checkout still finds the one it was built in.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Deadstack.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("no Deadstack.sln above this program or the working folder; pass --game");
    }

    /// <summary>Builds the game in Release; the error text on failure.</summary>
    public static string? BuildGame()
    {
        var psi = new ProcessStartInfo("dotnet", ["build", Path.Combine(Root(), "src", "Desktop"), "-c", "Release", "-v", "q", "-nologo"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, since a child that fills an unread pipe would block
        // and never exit. Result then waits for the rest of the text.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return p.ExitCode == 0 ? null : "building the game failed:\n" + output.Result + errors.Result;
    }
}

public sealed record RunResult(int seed, string statsFile, int exitCode, string errorTail);

/// <summary>Plays the seeds, a few games at a time, with a progress bar on the terminal.</summary>
public static class Runner
{
    public static List<RunResult> PlayAll(string game, LabOptions options, string work)
    {
        var seeds = Enumerable.Range(options.firstSeed, options.seeds).ToList();
        // One sample per ten seconds makes six a minute, plus one: 60 minutes gives 361. Only the
        // progress bar depends on it.
        int samplesEach = (int)(options.minutes * 6) + 1;
        // Filled before the timer and the games start and only read afterwards, so the threads
        // share it without a lock.
        var statsFiles = seeds.ToDictionary(s => s, s => Path.Combine(work, $"seed-{s}", "stats.jsonl"));
        var results = new List<RunResult>();
        // Starting at -1 lets the first line, for tenth 0, through to a log.
        int done = 0, shownTenth = -1;
        var watch = Stopwatch.StartNew();
        using var progress = new Timer(_ => Bar(), null, 0, 500);

        // Returns when all games have ended. Each worker waits on its own process, so the degree
        // of parallelism is the number of games at once.
        Parallel.ForEach(seeds, new ParallelOptions { MaxDegreeOfParallelism = options.jobs }, seed =>
        {
            var r = Play(game, seed, options.minutes, Path.GetDirectoryName(statsFiles[seed])!);
            lock (results) results.Add(r);
            Interlocked.Increment(ref done);
        });
        // The timer is disposed only when the method returns, so it is stopped here to keep later
        // ticks from drawing below the finished bar.
        progress.Change(Timeout.Infinite, Timeout.Infinite);
        Bar();
        Console.Error.WriteLine();
        if (options.keep) Console.Error.WriteLine($"run folders kept in {work}");
        // Results were added in the order the games finished.
        results.Sort((a, b) => a.seed.CompareTo(b.seed));
        return results;

        void Bar()
        {
            long lines = 0;
            foreach (var f in statsFiles.Values) lines += CountLines(f);
            // With 4 seeds of 361 samples, 722 lines give 0.5 and 20 of 40 cells. The cap covers
            // games that write more lines than estimated.
            double share = Math.Min(1.0, lines / (double)(samplesEach * seeds.Count));
            int width = 40, filled = (int)(share * width);
            // Into a log, one line per tenth rather than a bar redrawn in place.
            if (Console.IsErrorRedirected)
            {
                // Four cells make a tenth: 20 to 23 filled cells all give 5, so only the first of
                // them is logged.
                if (filled / 4 == shownTenth) return;
                shownTenth = filled / 4;
            }
            Console.Error.Write(string.Create(CultureInfo.InvariantCulture,
                $"{(Console.IsErrorRedirected ? "" : "\r")}[{new string('#', filled)}{new string('.', width - filled)}] {share * 100,5:0.0} %  {Volatile.Read(ref done)}/{seeds.Count} seeds  {watch.Elapsed:mm\\:ss}{(Console.IsErrorRedirected ? "\n" : "")}"));
        }
    }

    /// <summary>
    /// Counts finished lines while the game may still be writing, hence the shared access. A game
    /// that has not created its file yet counts as 0, because a missing file or folder is an
    /// IOException.
    /// </summary>
    static long CountLines(string file)
    {
        try
        {
            using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            long n = 0;
            Span<byte> buffer = stackalloc byte[16384];
            int read;
            while ((read = s.Read(buffer)) > 0) n += buffer[..read].Count((byte)'\n');
            return n;
        }
        catch (IOException) { return 0; }
    }

    static RunResult Play(string game, int seed, float minutes, string folder)
    {
        Directory.CreateDirectory(folder);
        string stats = Path.Combine(folder, "stats.jsonl");
        // Each game gets its own data folder, so games running side by side do not share saves.
        // Numbers are written with a point whatever the machine's culture.
        var psi = new ProcessStartInfo("dotnet",
        [
            game, "--headless", "--autoplay", "--offline",
            "--seconds", (minutes * 60f).ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(folder, "data"),
            "--stats", stats,
        ])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        // Both streams are drained so a chatty run never blocks on a full pipe.
        var tail = new Queue<string>();
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) =>
        {
            // Null marks the end of the stream, not a line.
            if (e.Data is null) return;
            lock (tail) { tail.Enqueue(e.Data); if (tail.Count > 5) tail.Dequeue(); }
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Without a timeout this also waits until both output readers reach their end, so the tail
        // is complete when it is joined.
        p.WaitForExit();
        lock (tail) return new RunResult(seed, stats, p.ExitCode, string.Join(" | ", tail));
    }
}
