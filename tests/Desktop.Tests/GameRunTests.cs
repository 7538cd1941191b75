/*
 * Checks the built program from the outside and the window's start-up failure from the inside. The
 * run tests start the program through ProgramRun in its own process and judge it by exit code,
 * error output and the picture it leaves; the headless one first builds a copy of the program
 * folder without raylib. NoDisplayTests instead calls WindowHost.Run inside the test process,
 * because it has to change the DISPLAY variable that the host reads.
 */
using Deadstack.Desktop.Window;
using Deadstack.Engine.Testing;
using Raylib_cs;

namespace Deadstack.Desktop.Tests;

public class GameRunTests
{
    internal static string TempDir() => Directory.CreateTempSubdirectory("deadstack-window-").FullName;

    [WindowFact]
    public async Task TimedRunSavesAPictureOfTheGameWithItsHud()
    {
        TestDisplay.Ensure();
        var dir = TempDir();
        var shot = Path.Combine(dir, "shot.png");
        var (code, stderr) = await ProgramRun.Run(AppContext.BaseDirectory, "--seconds", "5", "--seed", "1", "--data-dir", dir, "--screenshot", shot);
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(shot));
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // One pixel in nine each way gives 143 x 80 = 11440 samples, enough to tell a drawn
            // scene from a blank or single-colour frame. Each colour is packed into one int so the
            // set counts distinct RGB values and ignores alpha.
            var distinct = new HashSet<int>();
            for (int y = 0; y < image.Height; y += 9)
                for (int x = 0; x < image.Width; x += 9)
                {
                    var p = Raylib.GetImageColor(image, x, y);
                    distinct.Add(p.R << 16 | p.G << 8 | p.B);
                }
            Assert.True(distinct.Count > 40, $"only {distinct.Count} colours");
            // The health bar along the top left.
            var c = Raylib.GetImageColor(image, 200, 35);
            Assert.True(c.R > 200 && c.G < 90 && c.B < 100, $"health bar pixel ({c.R}, {c.G}, {c.B})");
        }
        finally { Raylib.UnloadImage(image); }
    }

    [Fact]
    public async Task HeadlessRunsWithoutRaylibPresent()
    {
        // A copy of the program with raylib taken away must still run headless.
        var app = TempDir();
        var from = AppContext.BaseDirectory;
        foreach (var file in Directory.GetFiles(from))
        {
            var name = Path.GetFileName(file);
            // The deps file goes too, because the dotnet host refuses to start when an assembly
            // listed there is missing.
            if (name.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase) || name == "deadstack.deps.json") continue;
            File.Copy(file, Path.Combine(app, name));
        }
        // The runtimes folder is left out because it can hold native libraries, raylib's among
        // them.
        foreach (var data in Directory.GetDirectories(from))
            if (Path.GetFileName(data) != "runtimes") CopyTree(data, Path.Combine(app, Path.GetFileName(data)));
        var (code, stderr) = await ProgramRun.Run(app, "--headless", "--seconds", "1", "--data-dir", Path.Combine(app, "data-out"));
        Assert.True(code == 0, stderr);
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }
}

// Changes the process's display: alone, with no window or program run beside it.
[Collection(ProcessWide.Name)]
public class NoDisplayTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    [InlineData("nonsense")]
    public void WithoutADisplayTheWindowSaysHowToRunAndExits2(string? display)
    {
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        int code = 0;
        string err;
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            // The lambda stores the exit code while the capture returns what was written to the
            // error stream, so one call yields both.
            err = ConsoleCapture.Error(() => code = WindowHost.Run(new CommandLine { seconds = 1f, dataDir = GameRunTests.TempDir() }));
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when the run
            // throws.
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
        Assert.Equal(2, code);
        Assert.Contains("--headless", err);
        Assert.Contains("xvfb-run", err);
    }
}
