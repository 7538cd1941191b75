using System.Text.Json;
using Deadstack.Desktop;

namespace Deadstack.Desktop.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seconds")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "soon")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir")]
    [InlineData("--headless", "--screenshot", "x.png")]
    public void BadArgumentsAreRefusedWithUsageAndCode2(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(args)); }
        finally { Console.SetError(old); }
        Assert.Contains("usage: deadstack", err.ToString());
    }

    [Theory]
    [InlineData("--help", "usage: deadstack")]
    [InlineData("--version", "deadstack 1.")]
    public void HelpAndVersionPrintAndExit0(string option, string expected)
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(0, Program.Main([option])); }
        finally { Console.SetOut(old); }
        Assert.StartsWith(expected, output.ToString());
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
    }

    [Fact]
    public void HeadlessRunExitsZeroAndDumpsTheState()
    {
        var dir = Path.Combine(Path.GetTempPath(), "deadstack-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var dump = Path.Combine(dir, "state.json");
            int code = Program.Main(["--headless", "--seconds", "5", "--seed", "1", "--data-dir", dir, "--dump-state", dump]);
            Assert.Equal(0, code);
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            Assert.Equal("Game", doc.RootElement.GetProperty("scene").GetString());
            Assert.Equal(300, doc.RootElement.GetProperty("frame").GetInt32());
            Assert.True(File.Exists(Path.Combine(dir, "services.json")));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
