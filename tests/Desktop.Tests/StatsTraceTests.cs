/*
 * Checks the progress trace, first by running the game headless with the bot and parsing the JSON
 * lines it writes, then by giving the command line parser good and bad options directly. The run
 * uses a fixed seed and its own data folder. Its figures are compared with the shipped boss table
 * and with the line before.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Deadstack.Desktop.Tests;

public class StatsTraceTests
{
    [Fact]
    public async Task AHeadlessRunWritesOneLineOfProgressFiguresEveryTenSecondsOfPlay()
    {
        var dir = Directory.CreateTempSubdirectory("deadstack-stats-").FullName;
        var file = Path.Combine(dir, "stats.jsonl");
        var psi = new ProcessStartInfo("dotnet", ["deadstack.dll", "--headless", "--autoplay", "--offline", "--seconds", "40",
            "--seed", "3", "--data-dir", Path.Combine(dir, "data"), "--stats", file])
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        // This read starts before stdout is awaited, so neither pipe can fill up and stall the
        // child.
        var stderr = p.StandardError.ReadToEndAsync();
        await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromSeconds(120)).Token);
        Assert.True(p.ExitCode == 0, await stderr);

        var lines = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The first level's boss as the shipped table has it.
        using var bosses = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "data", "bosses.json")));
        double firstBossHealth = bosses.RootElement.GetProperty("bosses")[0].GetProperty("maxHealth").GetDouble();
        // Rounding allows for a line written just off its mark: 10.02 counts as 10. Forty seconds
        // must give exactly four lines.
        Assert.Equal([10.0, 20, 30, 40], lines.Select(l => Math.Round(l.GetProperty("t").GetDouble())));
        // These hold the previous line's totals, which may stay level but not fall; after the
        // loop, kills is the final total.
        int kills = 0, upgrades = 0;
        foreach (var l in lines)
        {
            Assert.Equal(1, l.GetProperty("level").GetInt32());
            Assert.False(l.GetProperty("dead").GetBoolean());
            Assert.Equal(JsonValueKind.String, l.GetProperty("weapon").ValueKind);
            Assert.Equal(firstBossHealth, l.GetProperty("bossMaxHealth").GetDouble());
            Assert.Equal(JsonValueKind.Array, l.GetProperty("bossFights").ValueKind);
            Assert.True(l.GetProperty("kills").GetInt32() >= kills && l.GetProperty("upgrades").GetInt32() >= upgrades);
            kills = l.GetProperty("kills").GetInt32();
            upgrades = l.GetProperty("upgrades").GetInt32();
        }
        Assert.True(kills > 0, "the bot killed nothing in 40 s");
    }

    [Fact]
    public void StatsNeedTheHeadlessRunAndAPositiveInterval()
    {
        // A refused command line gives null and puts the reason in error, which must name the
        // option concerned.
        Assert.Null(CommandLine.Parse(["--stats", "f.jsonl"], out var error));
        Assert.Contains("--headless", error);
        Assert.Null(CommandLine.Parse(["--headless", "--stats", "f.jsonl", "--stats-every", "0"], out error));
        Assert.Contains("--stats-every", error);
        // Fractions of a second are accepted, and 2.5 is exact in a float, so plain equality
        // holds.
        var o = CommandLine.Parse(["--headless", "--stats", "f.jsonl", "--stats-every", "2.5"], out _);
        Assert.Equal(2.5f, o!.statsEvery);
    }
}
