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
        using var tape = Replay.InputTape.For(options, window: true, out var gameOptions);
        string? screenshot = options.screenshot is null ? null : Path.GetFullPath(options.screenshot);
        string? dump = options.dumpState is null ? null : Path.GetFullPath(options.dumpState);

        using var runtime = GameSetup.CreateRuntime(gameOptions);
        var settings = Settings.SettingsFile.Load(Path.Combine(gameOptions.dataFolder, Settings.SettingsFile.FileName));
        using var window = GameWindow.Open(WindowOptions.From(settings, gameOptions.dataFolder));
        if (window is null)
        {
            Console.Error.WriteLine(NoDisplayMessage("the window could not be made"));
            return NoDisplayExitCode;
        }
        GameSetup.Start();

        float limit = options.seconds ?? float.PositiveInfinity;
        float played = 0f;
        int watchFrom = tape.playback?.header.watchFrom ?? 0;
        for (int frame = 0; !window.closeRequested && !runtime.quitRequested; frame++)
        {
            float dt = GameWindow.FrameSeconds();
            if (!tape.NextFrame(ref dt)) break;
            bool last = played + dt >= limit;
            // A replay runs the frames before the part to watch unshown (drawing now and then keeps the window alive).
            bool shown = frame >= watchFrom || frame % 120 == 0;
            bool going = window.Frame(runtime, dt, tape, shown);
            played += dt;
            if (last || !going) break;
        }
        if (screenshot is not null)
        {
            // The end of a run (or of a recording, which is only known once its frames run out) as it looks.
            window.CaptureNextFrame(screenshot);
            window.Render(runtime);
        }
        int code = tape.Finish(runtime);
        if (dump is not null) StateDump.Write(dump, window.Report());
        return code;
    }
}
