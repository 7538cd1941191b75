using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Deadstack.Desktop.Window;
using Deadstack.Engine;

namespace Deadstack.Desktop.Tests;

/// <summary>
/// Window tests run on one thread and share one window, opened once: GLFW wants a single thread, and
/// closing and opening windows in one process under Xvfb now and then fails to reach the server.
/// Tests that need a window of their own run the program as a separate process.
/// </summary>
public static class WindowThread
{
    static readonly BlockingCollection<Action> work = new();
    static GameWindow? shared;
    static readonly Thread thread = StartThread();

    static Thread StartThread()
    {
        var t = new Thread(() =>
        {
            foreach (var a in work.GetConsumingEnumerable()) a();
        }) { IsBackground = true, Name = "window" };
        // Each test's work brings its own context (see Run), not the one of whoever started the thread.
        using (ExecutionContext.SuppressFlow()) t.Start();
        return t;
    }

    public static void Run(Action test)
    {
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        // The test's own log listeners and runtime go with its work, and what it sets stays with it.
        var context = ExecutionContext.Capture()!;
        work.Add(() =>
        {
            try { ExecutionContext.Run(context, _ => test(), null); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
    }

    /// <summary>The shared window at the given size (opened on first use; call on the window thread).</summary>
    public static GameWindow Window(int width, int height)
    {
        if (Thread.CurrentThread != thread) throw new InvalidOperationException("window tests run inside WindowThread.Run");
        TestDisplay.Ensure();
        shared ??= GameWindow.Open(new WindowOptions { width = width, height = height, targetFps = 0, audio = false, antialias = false })
            ?? throw new InvalidOperationException("the window did not open");
        if (shared.width != width || shared.height != height) shared.Resize(width, height);
        shared.readDevices = false;
        return shared;
    }
}

/// <summary>The shared window and a fresh runtime for one test; pixels come back as RGBA rows from the top.</summary>
public sealed class WindowScene : IDisposable
{
    public readonly Runtime runtime;
    public readonly GameWindow window;

    public WindowScene(int width = 1280, int height = 720)
    {
        window = WindowThread.Window(width, height);
        Log.toConsole = false;
        runtime = new Runtime(new RuntimeOptions { dataFolder = null, seed = 1 });
        runtime.rethrowExceptions = true;
    }

    public const float Delta = 1f / 60f;

    public void Frame() => window.Frame(runtime, Delta);

    /// <summary>Loads the game scene as the start-up does, before its first frame.</summary>
    public void LoadGame()
    {
        Game.Content.Scenes.RegisterAll();
        SceneManager.LoadScene(Game.Content.Scenes.Game);
    }

    /// <summary>The game's HUD over a grey, fogless scene, seen by a camera at the origin looking along +z.</summary>
    public Game.App.UIActor HudOverGrey()
    {
        runtime.renderSettings.backgroundColor = new Color(0.2f, 0.2f, 0.2f);
        runtime.renderSettings.fog = false;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Engine.Rendering.Camera>();
        return Game.Content.Hud.HudBuilder.Build(cam);
    }

    public Pixels Shot()
    {
        var data = window.RenderAndRead(runtime, out int w, out int h);
        return new Pixels(data, w, h);
    }

    public void Click(Vector2 at)
    {
        runtime.input.PointerDown(at);
        Frame();
        runtime.input.PointerUp(at);
        Frame();
    }

    public void Dispose() => runtime.Dispose();
}

public readonly record struct Rgba(byte r, byte g, byte b, byte a)
{
    public bool Near(Rgba o, int tolerance = 24) =>
        Math.Abs(r - o.r) <= tolerance && Math.Abs(g - o.g) <= tolerance && Math.Abs(b - o.b) <= tolerance;
    public override string ToString() => $"({r}, {g}, {b})";
}

public sealed class Pixels
{
    readonly byte[] data;
    public readonly int width, height;

    public Pixels(byte[] data, int width, int height) { this.data = data; this.width = width; this.height = height; }

    /// <summary>The RGBA rows as read, for saving a picture.</summary>
    public byte[] Raw => data;

    public Rgba this[int x, int y]
    {
        get
        {
            int i = (y * width + x) * 4;
            return new Rgba(data[i], data[i + 1], data[i + 2], data[i + 3]);
        }
    }

    /// <summary>Centre of the pixels near a colour, or null when there are none.</summary>
    public Vector2? Centroid(Rgba colour, int tolerance = 24)
    {
        double sx = 0, sy = 0;
        long n = 0;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (this[x, y].Near(colour, tolerance)) { sx += x; sy += y; n++; }
        return n == 0 ? null : new Vector2((float)(sx / n), (float)(sy / n));
    }

    public int Count(Rgba colour, int tolerance = 24)
    {
        int n = 0;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (this[x, y].Near(colour, tolerance)) n++;
        return n;
    }

    public int DistinctColours(int step = 4)
    {
        var set = new HashSet<int>();
        for (int y = 0; y < height; y += step)
            for (int x = 0; x < width; x += step)
            {
                var p = this[x, y];
                set.Add(p.r << 16 | p.g << 8 | p.b);
            }
        return set.Count;
    }
}
