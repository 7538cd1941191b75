/*
 * Reads one seed's stats file, a JSON object per line, and works out deaths per level, boss times
 * and the longest stall from it. The private constructor leaves Load as the way to make a run; the
 * other methods only read its lists. They rely on samples standing in time order and on kills,
 * deaths, money earned and upgrades being running totals, so the difference between neighbours is
 * what happened in between. Missing or mistyped fields fall back to defaults, but a line that is
 * not JSON makes Load throw.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Deadstack.Tools.BalanceLab;

/// <summary>One sample of a run: the figures the game writes every ten seconds of play.</summary>
public sealed record Sample(
    double t, int level, double money, bool dead, bool bonus, string weapon, int weaponLevel,
    int kills, int deaths, double moneyEarned, int headsExchanged, int upgrades,
    double? bossHealth, double? bossMaxHealth);

/// <summary>
/// A negative killedAt marks a boss that was not killed. Check killed before using seconds: a fight
/// begun at 500 and never won gives -501.
/// </summary>
public sealed record BossFight(int level, double firstHitAt, double killedAt)
{
    public bool killed => killedAt >= 0;
    public double seconds => killedAt - firstHitAt;
}

/// <summary>What one seed's game did, sample by sample.</summary>
public sealed class SeedRun
{
    public readonly int seed;
    public readonly List<Sample> samples = new();
    public readonly List<BossFight> bossFights = new();

    SeedRun(int seed) => this.seed = seed;

    public static SeedRun Load(int seed, string statsFile)
    {
        var run = new SeedRun(seed);
        // Each line's list replaces the one before, so the last list must hold all the run's
        // fights. Adding them line by line would repeat them.
        JsonElement lastFights = default;
        foreach (var line in File.ReadLines(statsFile))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            run.samples.Add(new Sample(
                Num(e, "t"), (int)Num(e, "level", 1), Num(e, "money"), Bool(e, "dead"), Bool(e, "bonus"),
                e.TryGetProperty("weapon", out var w) && w.ValueKind == JsonValueKind.String ? w.GetString()! : "",
                (int)Num(e, "weaponLevel"), (int)Num(e, "kills"), (int)Num(e, "deaths"), Num(e, "moneyEarned"),
                (int)Num(e, "headsExchanged"), (int)Num(e, "upgrades"),
                NullableNum(e, "bossHealth"), NullableNum(e, "bossMaxHealth")));
            // The clone outlives the document, which is disposed at the end of this pass.
            if (e.TryGetProperty("bossFights", out var f) && f.ValueKind == JsonValueKind.Array) lastFights = f.Clone();
        }
        // If no line had a list, this is still the default element of undefined kind, and the run
        // has no fights.
        if (lastFights.ValueKind == JsonValueKind.Array)
            foreach (var f in lastFights.EnumerateArray())
                run.bossFights.Add(new BossFight((int)Num(f, "level"), Num(f, "firstHitAt"), Num(f, "killedAt", -1)));
        return run;
    }

    static double Num(JsonElement e, string name, double fallback = 0) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : fallback;

    /// <summary>
    /// Null keeps a missing figure apart from a real 0; WriteCsv leaves its cell empty.
    /// </summary>
    static double? NullableNum(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;

    static bool Bool(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    public double duration => samples.Count > 0 ? samples[^1].t : 0;

    /// <summary>The last sample at or before a time, or null before the first.</summary>
    public Sample? At(double t)
    {
        // With samples at 10 and 20, time 25 gives the one at 20. A time past the end gives the
        // last sample.
        Sample? at = null;
        foreach (var s in samples) { if (s.t > t) break; at = s; }
        return at;
    }

    /// <summary>Seconds of play when the boss of a level fell, or null.</summary>
    public double? BossFellAt(int level)
    {
        // A recorded kill gives the exact time. Otherwise the first sample above the level stands
        // in, which is late by up to the gap between samples.
        foreach (var f in bossFights) if (f.level == level && f.killed) return f.killedAt;
        foreach (var s in samples) if (s.level > level) return s.t;
        return null;
    }

    public int deaths => samples.Count > 0 ? samples[^1].deaths : 0;

    /// <summary>Deaths counted against the level the run was on when they happened.</summary>
    public Dictionary<int, int> DeathsPerLevel()
    {
        var perLevel = new Dictionary<int, int>();
        // Starts at the second sample, as each step needs a predecessor. Going from level 2 with 3
        // deaths to level 3 with 5 adds 2 to level 2. Levels without deaths get no entry.
        for (int i = 1; i < samples.Count; i++)
        {
            int died = samples[i].deaths - samples[i - 1].deaths;
            if (died > 0) perLevel[samples[i - 1].level] = perLevel.GetValueOrDefault(samples[i - 1].level) + died;
        }
        return perLevel;
    }

    /// <summary>
    /// The longest stretch of play without money earned, a kill or an upgrade bought; time dead (the
    /// countdown) and in the bonus level does not count.
    /// </summary>
    public (double seconds, double endsAt) LongestStall()
    {
        double clock = 0, worst = 0, worstEnd = 0;
        for (int i = 1; i < samples.Count; i++)
        {
            var a = samples[i - 1];
            var b = samples[i];
            // Time dead or in the bonus level pauses the clock without resetting it, so a stall
            // carries on across it. The end time minus the length is therefore not always where
            // the stall began.
            if (!(a.dead || b.dead || a.bonus || b.bonus)) clock += b.t - a.t;
            bool progress = b.kills > a.kills || b.moneyEarned > a.moneyEarned || b.upgrades > a.upgrades;
            // Measured before the reset, so the step that brings progress counts in full: three
            // idle steps of 10 s and a fourth with a kill make 40 s. On a tie the earlier stall
            // stays.
            if (clock > worst) { worst = clock; worstEnd = b.t; }
            if (progress) clock = 0;
        }
        return (worst, worstEnd);
    }

    public void WriteCsv(string path)
    {
        // The column order here must match the row below. Weapon names are quoted with inner
        // quotes doubled, so a comma in one does not split the row.
        var sb = new StringBuilder("t,level,money,money_earned,kills,deaths,heads_exchanged,upgrades,weapon,weapon_level,boss_health,boss_max_health,dead,bonus\n");
        foreach (var s in samples)
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{s.t},{s.level},{s.money},{s.moneyEarned},{s.kills},{s.deaths},{s.headsExchanged},{s.upgrades},\"{s.weapon.Replace("\"", "\"\"")}\",{s.weaponLevel},{s.bossHealth},{s.bossMaxHealth},{(s.dead ? 1 : 0)},{(s.bonus ? 1 : 0)}\n"));
        File.WriteAllText(path, sb.ToString());
    }
}
