/*
 * Runs a file fuzzer over each chosen kind of file, prints one table row per kind and turns the
 * failures into an exit status. A kind runs either inside this process or, with more than one job,
 * in several copies of this program started with --worker. A worker prints its result as a line of
 * JSON on standard output, which the parent parses and merges. The in-process path and the merge
 * return objects with the same keys, so the table is printed the same way for both; a new figure
 * has to be added in both places.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Deadstack.Tools.Reliability;

/// <summary>
/// reliability fuzz: the file fuzzer of the test suite at length. With --jobs the cases of each kind are
/// split over that many processes of this program (the game's runtime is one per process).
/// </summary>
public static class Fuzz
{
    /// <summary>
    /// Returns 0 when no case failed, 1 when some did and 2 for an unknown option; a missing or
    /// malformed value throws instead. A worker returns 0 even with failed cases, because those
    /// travel in its JSON and the parent does the judging.
    /// </summary>
    public static int Run(string[] args)
    {
        int cases = 100_000, seed = 1, jobs = 1, first = 0;
        var kinds = Enum.GetValues<FileKind>().ToList();
        string outDir = Path.Combine(Path.GetTempPath(), "deadstack-fuzz");
        bool worker = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own step then passes it. When there is no
            // value i has not moved, and the message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--cases": cases = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--jobs": jobs = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                case "--first": first = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--out": outDir = Path.GetFullPath(Next()); break;
                case "--kinds": kinds = Next().Split(',').Select(k => Enum.Parse<FileKind>(k, ignoreCase: true)).ToList(); break;
                case "--worker": worker = true; break;
                default: Console.Error.WriteLine($"reliability fuzz: unknown option {args[i]}"); return 2;
            }
        }

        var watch = Stopwatch.StartNew();
        var results = new List<JsonObject>();
        foreach (var kind in kinds)
        {
            // Workers share the parent's error stream, so they run without the progress line,
            // which would otherwise be overwritten by several processes at once.
            if (worker || jobs == 1) results.Add(RunHere(kind, seed, first, cases, outDir, report: !worker));
            else results.Add(Merge(kind, RunInWorkers(kind, seed, first, cases, jobs, outDir)));
        }
        if (worker)
        {
            // The parent parses only the last non-empty line of a worker's output, so nothing may
            // be printed to standard output after this.
            foreach (var r in results) Console.WriteLine(r.ToJsonString());
            return 0;
        }

        Console.WriteLine();
        Console.WriteLine($"{"file",-10} {"cases",10} {"loaded",10} {"defaults",10} {"refused",10} {"kept aside",10} {"failed",7} {"slowest ms",11} {"most MiB",9} {"seconds",8}");
        int failed = 0;
        foreach (var r in results)
        {
            var o = r["outcomes"]!.AsObject();
            // This is the full count. The failures list can be shorter, since each process passes
            // on at most 20 texts, and five of them are printed per kind.
            int f = (int)r["failed"]!;
            failed += f;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(string)r["kind"]!,-10} {(int)r["cases"]!,10} {(int)o["Loaded"]!,10} {(int)o["Defaults"]!,10} {(int)o["Refused"]!,10} {(int)o["KeptAside"]!,10} {f,7} {(double)r["slowestMs"]!,11:0.0} {(long)r["mostBytes"]! / 1048576.0,9:0.0} {(double)r["seconds"]!,8:0}"));
            foreach (var line in r["failures"]!.AsArray().Take(5)) Console.WriteLine("    " + line);
        }
        Console.WriteLine($"seed {seed}, {jobs} job(s), {watch.Elapsed.TotalMinutes:0.0} min; failing inputs kept in {outDir}");
        return failed == 0 ? 0 : 1;
    }

    static JsonObject RunHere(FileKind kind, int seed, int first, int cases, string outDir, bool report)
    {
        // Every case writes and flushes files: in memory when the machine has a memory file system.
        var work = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), $"deadstack-fuzz-{Environment.ProcessId}");
        using var fuzzer = new FileFuzzer(work, outDir);
        var r = fuzzer.Run(kind, seed, first, cases, report ? done => Console.Error.Write($"\r{kind}: {done}/{cases}") : null);
        // The process id in the directory's name keeps workers running side by side out of each
        // other's files. A directory that can't be removed because of an IOException is left
        // behind, and the result still counts.
        try { Directory.Delete(work, true); } catch (IOException) { }
        return new JsonObject
        {
            ["kind"] = kind.ToString(),
            ["cases"] = r.cases,
            ["outcomes"] = new JsonObject(r.outcomes.Select(p => KeyValuePair.Create(p.Key.ToString(), (JsonNode?)p.Value))),
            ["failed"] = r.failures.Count,
            ["failures"] = new JsonArray(r.failures.Take(20).Select(f => (JsonNode?)$"case {f.caseIndex}: {f.problem.Split('\n')[0]} ({f.input})").ToArray()),
            ["slowestMs"] = Math.Round(r.slowestCaseMs, 1),
            ["mostBytes"] = r.mostBytesAllocated,
            ["seconds"] = Math.Round(r.elapsed.TotalSeconds, 1),
        };
    }

    static List<JsonObject> RunInWorkers(FileKind kind, int seed, int first, int cases, int jobs, string outDir)
    {
        var self = Environment.ProcessPath!;
        var dll = typeof(Fuzz).Assembly.Location;
        var running = new List<Process>();
        // Rounded up so that no case is lost: 10 cases over 4 jobs give a share of 3, run as 3, 3,
        // 3 and 1.
        int share = (cases + jobs - 1) / jobs;
        for (int j = 0; j < jobs; j++)
        {
            // Workers get the same seed but separate ranges of case numbers. With 5 cases and 4
            // jobs the share is 2, the ranges hold 2, 2 and 1, and the fourth count is negative,
            // so only three processes start.
            int from = first + j * share, count = Math.Min(share, first + cases - from);
            if (count <= 0) break;
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true };
            // Run as "dotnet reliability.dll" when started that way.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(dll);
            foreach (var a in new[] { "fuzz", "--worker", "--kinds", kind.ToString(), "--seed", seed.ToString(CultureInfo.InvariantCulture),
                         "--first", from.ToString(CultureInfo.InvariantCulture), "--cases", count.ToString(CultureInfo.InvariantCulture), "--out", outDir })
                psi.ArgumentList.Add(a);
            running.Add(Process.Start(psi)!);
        }
        Console.Error.WriteLine($"{kind}: {cases} cases in {running.Count} processes");
        var results = new List<JsonObject>();
        // All workers are already running here, so reading them in turn doesn't make them run in
        // turn. Output is read to its end before the wait, because a worker blocked on a full pipe
        // would never exit.
        foreach (var p in running)
        {
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            // A worker that printed nothing counts as crashed, whatever its exit code, and yields
            // an object with only these two keys. Merge therefore has to cope with the others
            // being absent.
            results.Add(line is null ? new JsonObject { ["kind"] = kind.ToString(), ["crashed"] = p.ExitCode } : JsonNode.Parse(line)!.AsObject());
            p.Dispose();
        }
        return results;
    }

    /// <summary>
    /// Counts are added up, while the slowest case, the largest allocation and the time take the
    /// maximum; the workers run side by side, so the longest one stands for the kind's duration.
    /// </summary>
    static JsonObject Merge(FileKind kind, List<JsonObject> parts)
    {
        var outcomes = new JsonObject();
        foreach (var o in Enum.GetNames<Outcome>()) outcomes[o] = parts.Sum(p => (int?)p["outcomes"]?[o] ?? 0);
        var failures = new JsonArray();
        foreach (var p in parts)
        {
            // A crash adds one to the failed count as well as a text: two failed cases in one
            // worker and a crash of another give 3. The crashed worker's cases are missing from
            // the total, as it never reported them.
            if (p["crashed"] is { } code) failures.Add($"a worker process ended with exit code {code}");
            // A JSON node can have only one parent, so it must be cloned before it joins the
            // merged array.
            foreach (var f in p["failures"]?.AsArray() ?? []) failures.Add(f!.DeepClone());
        }
        return new JsonObject
        {
            ["kind"] = kind.ToString(),
            ["cases"] = parts.Sum(p => (int?)p["cases"] ?? 0),
            ["outcomes"] = outcomes,
            ["failed"] = parts.Sum(p => (int?)p["failed"] ?? 0) + parts.Count(p => p["crashed"] is not null),
            ["failures"] = failures,
            ["slowestMs"] = parts.Max(p => (double?)p["slowestMs"] ?? 0),
            ["mostBytes"] = parts.Max(p => (long?)p["mostBytes"] ?? 0),
            ["seconds"] = parts.Max(p => (double?)p["seconds"] ?? 0),
        };
    }
}
