using Deadstack.Engine;
using Deadstack.Game;

namespace Deadstack.Desktop.Window;

/// <summary>The game in a window: the frame loop around the runtime, until the player quits or --seconds ends.</summary>
public static class WindowHost
{
    public const int NoDisplayExitCode = 2;

    public static string NoDisplayMessage(string why) =>
        $"""
        deadstack: no display to open the window on ({why}).
          Run the simulation without a window:   deadstack --headless [--seconds S] ...
          Or inside a virtual display:           xvfb-run -s "-screen 0 1280x720x24" deadstack ...
        """;

    public static int Run(CommandLine options)
    {
        if (!DisplayCheck.Accepts(out var why))
        {
            Console.Error.WriteLine(NoDisplayMessage(why));
            return NoDisplayExitCode;
        }
        var gameOptions = options.ToGameOptions();
        string? screenshot = options.screenshot is null ? null : Path.GetFullPath(options.screenshot);
        string? dump = options.dumpState is null ? null : Path.GetFullPath(options.dumpState);

        using var window = GameWindow.Open(new WindowOptions { screenshotFolder = gameOptions.dataFolder });
        if (window is null)
        {
            Console.Error.WriteLine(NoDisplayMessage("the window could not be made"));
            return NoDisplayExitCode;
        }
        using var runtime = GameSetup.CreateRuntime(gameOptions);
        GameSetup.Start();

        float limit = options.seconds ?? float.PositiveInfinity;
        float played = 0f;
        while (!window.closeRequested && !runtime.quitRequested)
        {
            float dt = GameWindow.FrameSeconds();
            bool last = played + dt >= limit;
            if (last && screenshot is not null) window.CaptureNextFrame(screenshot);
            window.Frame(runtime, dt);
            played += dt;
            if (last) break;
        }
        if (dump is not null) StateDump.Write(dump);
        return 0;
    }
}
