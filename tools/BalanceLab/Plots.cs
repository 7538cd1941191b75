/*
 * Draws four PNG charts from the loaded runs, each method building its own plot and saving it over
 * any file of that name. Times in the runs are seconds and are divided by 60 for the axes. The
 * list of runs must not be empty, since the chart ranges come from Max over it, and the level
 * chart also needs at least one sample in each run. MedianOverTime and At serve that chart by
 * bringing the seeds onto a common time grid.
 */
using ScottPlot;

namespace Deadstack.Tools.BalanceLab;

/// <summary>The lab's charts, as PNG files beside the summary.</summary>
public static class Plots
{
    const int Width = 900, Height = 500;

    public static void WriteAll(List<SeedRun> runs, Report report, string folder)
    {
        Level(runs, Path.Combine(folder, "level.png"));
        MoneyPerMinute(runs, Path.Combine(folder, "money-per-minute.png"));
        DeathsPerLevel(runs, Path.Combine(folder, "deaths-per-level.png"));
        BossTimes(runs, Path.Combine(folder, "boss-times.png"));
    }

    static void Level(List<SeedRun> runs, string path)
    {
        var plot = new Plot();
        foreach (var run in runs)
        {
            var line = plot.Add.Scatter(run.samples.Select(s => s.t / 60).ToArray(), run.samples.Select(s => (double)s.level).ToArray());
            line.MarkerSize = 0;
            line.LineWidth = 1;
            line.Color = Colors.SteelBlue.WithAlpha(0.35);
            // A level holds until the next sample, so the line runs flat and then jumps instead of
            // sloping through levels that do not exist.
            line.ConnectStyle = ConnectStyle.StepHorizontal;
        }
        var (xs, median) = MedianOverTime(runs, s => s.level);
        var m = plot.Add.Scatter(xs, median);
        m.MarkerSize = 0;
        m.LineWidth = 3;
        m.Color = Colors.OrangeRed;
        m.ConnectStyle = ConnectStyle.StepHorizontal;
        m.LegendText = "median";
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.Title("Level over time (each seed, and the median)");
        plot.XLabel("simulated minutes");
        plot.YLabel("level");
        plot.SavePng(path, Width, Height);
    }

    static void MoneyPerMinute(List<SeedRun> runs, string path)
    {
        var plot = new Plot();
        // The longest run sets the number of slots, and a part minute gets its own: 3600 seconds
        // give 60, 3601 give 61. A shorter run keeps zeros in its remaining slots, and these count
        // in the median.
        int minutes = (int)Math.Ceiling(runs.Max(r => r.duration) / 60);
        var perSeed = new List<double[]>();
        foreach (var run in runs)
        {
            var perMinute = new double[minutes];
            // moneyEarned is a running total, so earnings are the difference between neighbouring
            // samples. It starts at 1 because the first sample has nothing before it.
            for (int i = 1; i < run.samples.Count; i++)
            {
                // The small subtraction puts a sample on a minute's boundary into the minute it
                // ends: 60 seconds gives slot 0, 61 gives slot 1. Min keeps the index inside the
                // array.
                int minute = Math.Min(minutes - 1, (int)(run.samples[i].t / 60 - 1e-9));
                perMinute[minute] += run.samples[i].moneyEarned - run.samples[i - 1].moneyEarned;
            }
            perSeed.Add(perMinute);
            var line = plot.Add.Scatter(Enumerable.Range(1, minutes).Select(x => (double)x).ToArray(), perMinute);
            line.MarkerSize = 0;
            line.LineWidth = 1;
            line.Color = Colors.SeaGreen.WithAlpha(0.3);
        }
        // Taken slot by slot across the seeds, so the thick line need not follow any single run.
        var median = Enumerable.Range(0, minutes).Select(i => Report.Median(perSeed.Select(p => p[i]))).ToArray();
        var m = plot.Add.Scatter(Enumerable.Range(1, minutes).Select(x => (double)x).ToArray(), median);
        m.MarkerSize = 0;
        m.LineWidth = 3;
        m.Color = Colors.DarkGreen;
        m.LegendText = "median";
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Title("Money earned per minute");
        plot.XLabel("simulated minute");
        plot.YLabel("money");
        plot.SavePng(path, Width, Height);
    }

    static void DeathsPerLevel(List<SeedRun> runs, string path)
    {
        var plot = new Plot();
        // A run without samples counts as level 1, as Max over an empty list would throw.
        int top = runs.Max(r => r.samples.Count > 0 ? r.samples.Max(s => s.level) : 1);
        var bars = new List<Bar>();
        for (int level = 1; level <= top; level++)
        {
            // Only seeds that got this far are in the divisor, so high levels are not diluted: 12
            // deaths at a level that 8 of 32 seeds reached give 1.5, not 0.375.
            int reached = runs.Count(r => r.samples.Any(s => s.level >= level));
            double total = runs.Sum(r => r.DeathsPerLevel().GetValueOrDefault(level));
            // With no samples at all nobody has reached level 1, and the check avoids dividing
            // zero by zero.
            bars.Add(new Bar { Position = level, Value = reached > 0 ? total / reached : 0, FillColor = Colors.FireBrick });
        }
        plot.Add.Bars(bars);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.Axes.Margins(bottom: 0);
        plot.Title("Deaths per level (mean over the seeds that reached it)");
        plot.XLabel("level");
        plot.YLabel("deaths");
        plot.SavePng(path, Width, Height);
    }

    static void BossTimes(List<SeedRun> runs, string path)
    {
        var plot = new Plot();
        var xs = new List<double>();
        var ys = new List<double>();
        var fx = new List<double>();
        var fy = new List<double>();
        foreach (var run in runs)
            foreach (var f in run.bossFights.Where(f => f.killed))
            {
                // Spreads the seeds sideways so that their points do not cover each other. For
                // seeds of 0 or more the shift runs from -0.18 (seed 7) through 0 (seed 10) to
                // 0.18 (seed 13), which stays nearer to its own level than to the next. Both
                // points of one fight share the shift.
                double jitter = (run.seed % 7 - 3) * 0.06;
                xs.Add(f.level + jitter);
                ys.Add(f.killedAt / 60);
                fx.Add(f.level + jitter);
                fy.Add(f.seconds / 60);
            }
        var fell = plot.Add.ScatterPoints(xs.ToArray(), ys.ToArray());
        fell.Color = Colors.Purple;
        fell.MarkerSize = 7;
        fell.LegendText = "minute of the run the boss fell";
        var fight = plot.Add.ScatterPoints(fx.ToArray(), fy.ToArray());
        fight.Color = Colors.DarkOrange;
        fight.MarkerSize = 7;
        fight.MarkerShape = MarkerShape.FilledSquare;
        fight.LegendText = "minutes from the boss's first wound (from full health) to its fall";
        plot.ShowLegend(Alignment.UpperRight);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        // With no boss killed the axis runs from 0.5 to 1.5, since Max would throw on the empty
        // list. Otherwise it ends half a level past the rightmost point.
        plot.Axes.SetLimitsX(0.5, Math.Max(1.5, xs.Count > 0 ? xs.Max() + 0.5 : 1.5));
        plot.Title("When each boss fell, and how long its fight took");
        plot.XLabel("boss of level");
        plot.YLabel("minutes");
        plot.SavePng(path, Width, Height);
    }

    /// <summary>The median over the seeds, sampled every ten seconds.</summary>
    static (double[] minutes, double[] median) MedianOverTime(List<SeedRun> runs, Func<Sample, double> value)
    {
        // The grid reaches to the end of the longest run; one that stopped sooner goes on counting
        // with its last sample. The tolerance in the loop keeps the end point itself, so 3600
        // seconds give 361 points.
        double end = runs.Max(r => r.duration);
        var xs = new List<double>();
        var ys = new List<double>();
        for (double t = 0; t <= end + 1e-6; t += 10)
        {
            xs.Add(t / 60);
            ys.Add(Report.Median(runs.Select(r => value(At(r, t)))));
        }
        return (xs.ToArray(), ys.ToArray());
    }

    /// <summary>
    /// The latest sample at or before t, or the first one when t lies before them all. Stopping at
    /// the first later sample relies on the samples being in time order.
    /// </summary>
    static Sample At(SeedRun run, double t)
    {
        var last = run.samples[0];
        foreach (var s in run.samples) { if (s.t > t + 1e-6) break; last = s; }
        return last;
    }
}
