using Deadstack.Desktop.Replay;
using Deadstack.Engine;
using Deadstack.Game;

namespace Deadstack.Desktop;

/// <summary>The simulation without a window: fixed 1/60 s frames of a virtual clock (or a recording's), as fast as they run.</summary>
public static class HeadlessRun
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(CommandLine options)
    {
        using var tape = InputTape.For(options, window: false, out var gameOptions);
        using var runtime = GameSetup.CreateRuntime(gameOptions);
        GameSetup.Start();
        using var stats = options.stats is null ? null : new StatsTrace(options.stats, options.statsEvery);
        float limit = options.seconds ?? float.PositiveInfinity;
        long frames = 0;
        long maxFrames = float.IsPositiveInfinity(limit) ? long.MaxValue : (long)MathF.Ceiling(limit / FrameSeconds);
        double played = 0;
        while (!runtime.quitRequested)
        {
            // A replay's frames last what they lasted when recorded: --seconds counts their time.
            if (tape.playback is null ? frames >= maxFrames : played >= limit) break;
            float dt = FrameSeconds;
            if (!tape.NextFrame(ref dt)) break;
            Deadstack.Game.Autoplay.Bot.BeforeFrame();
            tape.BeforeTick(runtime.input, dt);
            runtime.Tick(dt);
            frames++;
            played += dt;
            stats?.Frame(frames * FrameSeconds);
            if (!tape.AfterTick(runtime)) break;
        }
        int code = tape.Finish(runtime);
        if (options.dumpState is not null) StateDump.Write(options.dumpState);
        return code;
    }
}
