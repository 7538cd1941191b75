/*
 * Tests the command line mostly by calling Program.Main in-process and judging its exit code, its
 * console text or the JSON state it dumps; one test reads the parsed options directly. The runs
 * that play the game are headless and use a uniquely named temporary folder, which is deleted in a
 * finally block even when an assertion fails.
 */
using System.Text.Json;
using Deadstack.Desktop;
using Deadstack.Engine.Testing;

namespace Deadstack.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The rows cover an unknown option, missing values, values out of range or of the wrong kind,
    /// and options that cannot be combined. "Infinity" has a row of its own because .NET can parse
    /// it as a float, so a check that the text is a number would not refuse it.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seconds")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "soon")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--window")]
    [InlineData("--replay")]
    [InlineData("--replay", "r.jsonl", "--seed", "3")]
    [InlineData("--replay", "r.jsonl", "--autoplay")]
    [InlineData("--replay", "r.jsonl", "--record", "again.jsonl")]
    [InlineData("--replay", "r.jsonl", "--window", "--headless")]
    [InlineData("--replay", "r.jsonl", "--screenshot", "x.png")]
    [InlineData("--offline-at")]
    [InlineData("--offline-at", "-1")]
    [InlineData("--online-at", "soon")]
    [InlineData("--online-at", "Infinity")]
    public void BadArgumentsAreRefusedWithUsageAndCode2(params string[] args)
    {
        // Starts at the success code, so the assertion on 2 cannot pass on the initial value; the
        // next test starts at -1 for the same reason.
        int code = 0;
        var err = ConsoleCapture.Error(() => code = Program.Main(args));
        Assert.Equal(2, code);
        Assert.Contains("usage: deadstack", err);
    }

    [Theory]
    [InlineData("--help", "usage: deadstack")]
    [InlineData("--version", "deadstack 1.")]
    public void HelpAndVersionPrintAndExit0(string option, string expected)
    {
        int code = -1;
        var output = ConsoleCapture.Output(() => code = Program.Main([option]));
        Assert.Equal(0, code);
        Assert.StartsWith(expected, output);
    }

    [Fact]
    public void OptionsAreParsed()
    {
        var o = CommandLine.Parse(["--headless", "--seconds", "2.5", "--seed", "7", "--data-dir", "d", "--dump-state", "s.json", "--offline", "--autoplay"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o!.headless && o.offline && o.autoplay);
        Assert.Equal(2.5f, o.seconds);
        Assert.Equal(7, o.seed);
        Assert.Equal("d", o.dataDir);
        Assert.Equal("s.json", o.dumpState);

        // A repeated option adds a switch instead of replacing the earlier one, and the list keeps
        // the order given, not time order: 30 s off, 45.5 s on, then 0 s off.
        o = CommandLine.Parse(["--offline-at", "30", "--online-at", "45.5", "--offline-at", "0"], out error);
        Assert.Null(error);
        Assert.Equal([new(30f, false), new(45.5f, true), new(0f, false)], o!.ToGameOptions().networkSwitches);
    }

    /// <summary>
    /// With no return time the network is still down at the end, so the panel shows; with a return
    /// at 8 s the run ends online and the panel is gone.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData("8", false, true)]
    public void AHeadlessRunLosesTheNetworkWhereItIsPlannedAndTheGameWaitsForIt(string? backAt, bool waiting, bool online)
    {
        var dir = Path.Combine(Path.GetTempPath(), "deadstack-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder is made here because the values file has to be in it before the run
            // starts.
            Directory.CreateDirectory(dir);
            var values = Path.Combine(dir, "values.json");
            File.WriteAllText(values, """{ "ForcedNet": true }""");
            var dump = Path.Combine(dir, "state.json");
            string[] back = backAt is null ? [] : ["--online-at", backAt];
            int code = Program.Main(["--headless", "--seconds", "10", "--data-dir", dir, "--remote-config", values, "--offline-at", "5", .. back, "--dump-state", dump]);
            Assert.Equal(0, code);
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            var root = doc.RootElement;
            var offers = root.GetProperty("offers");
            Assert.Equal(waiting, offers.GetProperty("netPanel").GetBoolean());
            Assert.Equal(online, offers.GetProperty("online").GetBoolean());
            Assert.Equal(online ? "online" : "offline", root.GetProperty("services").GetProperty("network").GetString());
            // Game time stood still from the drop (seen within a second) until the return.
            double stood = root.GetProperty("realtime").GetDouble() - root.GetProperty("time").GetDouble();
            // The drop is at 5 s of a 10 s run. Without a return the clocks part for about 5 s,
            // less up to a second before the game notices, hence 4 to 5.1. A return at 8 s leaves
            // 3 s, less that same second, or up to a second more if the return is also noticed
            // late, hence 2 to 4.1.
            if (waiting) Assert.InRange(stood, 4, 5.1);
            else Assert.InRange(stood, 2, 4.1);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void HeadlessRunExitsZeroAndDumpsTheState()
    {
        var dir = Path.Combine(Path.GetTempPath(), "deadstack-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var dump = Path.Combine(dir, "state.json");
            // The data folder does not exist yet, so the run itself has to create it.
            int code = Program.Main(["--headless", "--seconds", "5", "--seed", "1", "--data-dir", dir, "--dump-state", dump]);
            Assert.Equal(0, code);
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            Assert.Equal("Game", doc.RootElement.GetProperty("scene").GetString());
            // 5 seconds come to 300 frames, which is 60 a second.
            Assert.Equal(300, doc.RootElement.GetProperty("frame").GetInt32());
            // The folder began without this file, so finding it shows that the run wrote the
            // default service settings.
            Assert.True(File.Exists(Path.Combine(dir, "services.json")));
        }
        finally
        {
            // A run that failed early may have left no folder, and deleting a missing one would
            // throw and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
