/*
 * Reduces each loaded run to one row of figures, judges the rows against fixed aims and prints
 * both as a Markdown page. Build fills the rows before any check, because the checks read only the
 * rows; Markdown then formats what Build stored and measures nothing but medians. Two kinds of
 * check are mixed: limits on the single worst seed, and aims for the median run, which a few odd
 * seeds cannot upset. Both methods take their time span from the options, so these should be the
 * ones the runs were played with.
 */
using System.Globalization;
using System.Text;

namespace Deadstack.Tools.BalanceLab;

/// <summary>
/// A null firstBossMinute means the first boss never fell, and a null shortestBossFight that no
/// fight ended in a kill. The boss time is in minutes, while the stall and fight figures are in
/// seconds.
/// </summary>
public sealed record SeedRow(int seed, int finalLevel, int levelAtHour, double? firstBossMinute, int deaths, int deathsInHour, int kills,
    double moneyEarned, int upgrades, string weapon, double longestStall, double stallEndsAt, double? shortestBossFight);

public sealed record Check(string what, string measured, bool passed);

/// <summary>The figures the tuning aims at, per seed and over all seeds.</summary>
public sealed class Report
{
    public readonly List<SeedRow> rows = new();
    public readonly List<Check> checks = new();

    /// <summary>
    /// Limits are inclusive, so a stall of exactly 180 s passes. The check text shows this one in
    /// whole minutes; 200 would still read as 3.
    /// </summary>
    public const double MaxStallSeconds = 180;
    public const double FirstBossByMinute = 12;
    public const int LevelByHour = 4;
    public const int MaxDeathsPerHour = 12;
    public const int MinMedianDeaths = 1;
    public const double MinBossFightSeconds = 30;

    public static Report Build(List<SeedRun> runs, LabOptions options)
    {
        var r = new Report();
        // A run shorter than an hour is judged at its own end: 30 minutes gives 1800 s, with the
        // limits left unscaled.
        double hour = Math.Min(3600, options.minutes * 60);
        foreach (var run in runs)
        {
            var stall = run.LongestStall();
            var last = run.samples.Count > 0 ? run.samples[^1] : null;
            var atHour = run.At(hour);
            // Unfinished fights must go first: their killedAt is negative, so their length would
            // be negative too and win the Min below.
            var fightSeconds = run.bossFights.Where(f => f.killed).Select(f => f.seconds).ToList();
            // A run without samples still gets a row, at level 1 with zero counts. The null from
            // BossFellAt passes through the division.
            r.rows.Add(new SeedRow(run.seed, last?.level ?? 1, atHour?.level ?? 1, run.BossFellAt(1) / 60.0,
                run.deaths, atHour?.deaths ?? 0, last?.kills ?? 0, last?.moneyEarned ?? 0, last?.upgrades ?? 0, last?.weapon ?? "",
                stall.seconds, stall.endsAt, fightSeconds.Count > 0 ? fightSeconds.Min() : null));
        }

        // MaxBy gives null for an empty list, so Build needs at least one run. On a tie the
        // earliest row is named.
        var worstStall = r.rows.MaxBy(x => x.longestStall)!;
        r.checks.Add(new Check($"no seed goes {MaxStallSeconds / 60:0} minutes without money, a kill or an upgrade",
            $"longest {worstStall.longestStall:0} s (seed {worstStall.seed}, ending at {worstStall.stallEndsAt / 60:0.0} min)",
            worstStall.longestStall <= MaxStallSeconds));
        // Runs that never beat the boss count as infinitely late and sort last. With 5, 8 and two
        // infinities the median is (8 + infinity) / 2, so half the seeds failing already fails the
        // aim.
        double firstBoss = Median(r.rows.Select(x => x.firstBossMinute ?? double.PositiveInfinity));
        r.checks.Add(new Check($"the median run beats the first boss by minute {FirstBossByMinute:0}",
            double.IsPositiveInfinity(firstBoss) ? "median run never beat it" : $"median minute {firstBoss:0.0}",
            firstBoss <= FirstBossByMinute));
        double level = Median(r.rows.Select(x => (double)x.levelAtHour));
        r.checks.Add(new Check($"the median run reaches level {LevelByHour} by minute {hour / 60:0}",
            $"median level {level:0.#}", level >= LevelByHour));
        var mostDeaths = r.rows.MaxBy(x => x.deathsInHour)!;
        r.checks.Add(new Check($"no seed dies more than {MaxDeathsPerHour} times by minute {hour / 60:0}",
            $"most {mostDeaths.deathsInHour} (seed {mostDeaths.seed})", mostDeaths.deathsInHour <= MaxDeathsPerHour));
        double deaths = Median(r.rows.Select(x => (double)x.deathsInHour));
        r.checks.Add(new Check($"the median run dies at least {MinMedianDeaths} time by minute {hour / 60:0}", $"median {deaths:0.#}", deaths >= MinMedianDeaths));
        var fights = r.rows.Where(x => x.shortestBossFight is not null).ToList();
        // With no finished fight this is null, and the check below passes for want of anything to
        // measure.
        var shortest = fights.MinBy(x => x.shortestBossFight);
        r.checks.Add(new Check($"every boss fight lasts at least {MinBossFightSeconds:0} s",
            shortest is null ? "no boss fell" : $"shortest {shortest.shortestBossFight:0} s (seed {shortest.seed})",
            shortest is null || shortest.shortestBossFight >= MinBossFightSeconds));
        return r;
    }

    /// <summary>
    /// Sorts a copy and takes the middle, or the mean of the middle two: 3, 9, 4, 6 gives (4 + 6) /
    /// 2 = 5. Nothing to sort gives NaN, which fails every comparison.
    /// </summary>
    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        if (v.Count == 0) return double.NaN;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>A median of minutes, "—" when the median run never got there.</summary>
    static string Minutes(double m) => double.IsFinite(m) ? m.ToString("0.0", CultureInfo.InvariantCulture) : "—";

    public string Markdown(TimeSpan took, LabOptions o)
    {
        var sb = new StringBuilder();
        var ci = CultureInfo.InvariantCulture;
        sb.AppendLine(ci, $"# Balance lab: {rows.Count} seeds × {o.minutes:0.#} simulated minutes");
        sb.AppendLine();
        sb.AppendLine(ci, $"`dotnet run -c Release --project tools/BalanceLab -- --seeds {o.seeds} --first-seed {o.firstSeed} --minutes {o.minutes:0.#} --out {o.outDir}` — {took.TotalMinutes:0.0} minutes of wall time with {o.jobs} games at once.");
        sb.AppendLine();
        sb.AppendLine("| aim | measured | met |");
        sb.AppendLine("|---|---|---|");
        foreach (var c in checks) sb.AppendLine(ci, $"| {c.what} | {c.measured} | {(c.passed ? "yes" : "**no**")} |");
        sb.AppendLine();
        sb.AppendLine("| seed | level at end | first boss (min) | deaths | kills | money earned | upgrades | weapon | longest stall (s) | shortest boss fight (s) |");
        sb.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---|---:|---:|");
        foreach (var r in rows)
            sb.AppendLine(ci, $"| {r.seed} | {r.finalLevel} | {(r.firstBossMinute is { } m ? m.ToString("0.0", ci) : "—")} | {r.deaths} | {r.kills} | {r.moneyEarned:0} | {r.upgrades} | {r.weapon} | {r.longestStall:0} | {(r.shortestBossFight is { } f ? f.ToString("0", ci) : "—")} |");
        // Seeds without a boss kill enter as infinity, as in Build, and Minutes turns a median
        // that is not finite into a dash. The weapon and shortest fight cells stay blank to keep
        // the ten columns aligned.
        sb.AppendLine(ci, $"| median | {Median(rows.Select(x => (double)x.finalLevel)):0.#} | {Minutes(Median(rows.Select(x => x.firstBossMinute ?? double.PositiveInfinity)))} | {Median(rows.Select(x => (double)x.deaths)):0.#} | {Median(rows.Select(x => (double)x.kills)):0} | {Median(rows.Select(x => x.moneyEarned)):0} | {Median(rows.Select(x => (double)x.upgrades)):0} | | {Median(rows.Select(x => x.longestStall)):0} | |");
        sb.AppendLine();
        // The links are relative, so the pictures must lie beside the page under exactly these
        // names.
        sb.AppendLine("![level over time](level.png) ![money earned per minute](money-per-minute.png)");
        sb.AppendLine("![deaths per level](deaths-per-level.png) ![boss falls](boss-times.png)");
        return sb.ToString();
    }
}
