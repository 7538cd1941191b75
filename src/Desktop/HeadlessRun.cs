using Deadstack.Engine;
using Deadstack.Game;

namespace Deadstack.Desktop;

/// <summary>The simulation without a window: fixed 1/60 s frames of a virtual clock, as fast as they run.</summary>
public static class HeadlessRun
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(CommandLine options)
    {
        using var runtime = GameSetup.CreateRuntime(options.ToGameOptions());
        GameSetup.Start();
        using var stats = options.stats is null ? null : new StatsTrace(options.stats, options.statsEvery);
        float limit = options.seconds ?? float.PositiveInfinity;
        long frames = 0;
        long maxFrames = float.IsPositiveInfinity(limit) ? long.MaxValue : (long)MathF.Ceiling(limit / FrameSeconds);
        while (frames < maxFrames && !runtime.quitRequested)
        {
            Deadstack.Game.Autoplay.Bot.BeforeFrame();
            runtime.Tick(FrameSeconds);
            frames++;
            stats?.Frame(frames * FrameSeconds);
        }
        if (options.dumpState is not null) StateDump.Write(options.dumpState);
        return 0;
    }
}
