using System.Numerics;
using Deadstack.Desktop.Window;
using Deadstack.Engine;

namespace Deadstack.Desktop.Tests;

/// <summary>A window and a fresh runtime for one test; pixels come back as RGBA rows from the top.</summary>
public sealed class WindowScene : IDisposable
{
    public readonly Runtime runtime;
    public readonly GameWindow window;

    public WindowScene(int width = 1280, int height = 720)
    {
        TestDisplay.Ensure();
        Log.toConsole = false;
        runtime = new Runtime(new RuntimeOptions { dataFolder = null, seed = 1 });
        runtime.rethrowExceptions = true;
        window = GameWindow.Open(new WindowOptions { width = width, height = height, targetFps = 0, audio = false, antialias = false })
            ?? throw new InvalidOperationException("the window did not open");
        window.readDevices = false;
    }

    public const float Delta = 1f / 60f;

    public void Frame() => window.Frame(runtime, Delta);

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

    public void Dispose()
    {
        window.Dispose();
        runtime.Dispose();
    }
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
