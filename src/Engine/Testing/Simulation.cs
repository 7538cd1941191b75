using System.Numerics;
using Deadstack.Engine.Input;

namespace Deadstack.Engine.Testing;

/// <summary>
/// Drives a runtime the way a player would, for tests, benchmarks and bots: fixed frames, a fixed
/// seed, a throw-away data folder, keys held and pointers tapped through the input state.
/// </summary>
public sealed class Simulation : IDisposable
{
    public readonly Runtime runtime;
    public readonly string dataFolder;
    readonly bool ownsFolder;
    public float frameSeconds = 1f / 60f;

    public Simulation(int seed = 1, string? dataFolder = null, bool rethrow = true)
    {
        ownsFolder = dataFolder is null;
        this.dataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "deadstack-sim-" + Guid.NewGuid().ToString("N"));
        Log.toConsole = false;
        runtime = new Runtime(new RuntimeOptions { dataFolder = this.dataFolder, seed = seed, logToFile = false });
        runtime.rethrowExceptions = rethrow;
    }

    /// <summary>Wraps an existing runtime (already set up by game code).</summary>
    public Simulation(Runtime runtime, string dataFolder)
    {
        this.runtime = runtime;
        this.dataFolder = dataFolder;
    }

    public InputState input => runtime.input;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) runtime.Tick(frameSeconds);
    }

    /// <summary>Runs frames until this many seconds of unscaled time have passed.</summary>
    public void Advance(float seconds) => Step(Math.Max(1, (int)MathF.Round(seconds / frameSeconds)));

    /// <summary>Runs frames until the condition holds; false when it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / frameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Hold(Key key) => input.KeyDown(key);
    public void Release(Key key) => input.KeyUp(key);

    /// <summary>Holds a key for some seconds, then lets go.</summary>
    public void HoldFor(Key key, float seconds)
    {
        Hold(key);
        Advance(seconds);
        Release(key);
        Step();
    }

    /// <summary>A press and release at a screen point, a frame apart.</summary>
    public void Tap(Vector2 screenPoint)
    {
        input.PointerDown(screenPoint);
        Step();
        input.PointerUp(screenPoint);
        Step();
    }

    /// <summary>Presses at one point, drags to another over some frames, and keeps holding.</summary>
    public void DragTo(Vector2 from, Vector2 to, int frames = 5)
    {
        input.PointerDown(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            input.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    public void Dispose()
    {
        runtime.Dispose();
        if (ownsFolder)
        {
            try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
