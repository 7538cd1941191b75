using System.Diagnostics;
using System.Text.Json.Nodes;
using Deadstack.Desktop.Ui;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Raylib_cs;

namespace Deadstack.Desktop.Window;

/// <summary>
/// How fast the window runs: frames per second, frame time, the share of it the simulation took, draw
/// calls and objects. Figures are averaged over half a second and the text is made only then; F10 or
/// the settings show it in the top left corner, and window runs write it into --dump-state.
/// </summary>
internal sealed class FrameDisplay
{
    const double AveragedSeconds = 0.5;

    readonly TextRenderer text;
    readonly List<Engine.Transform> objects = new();
    long windowStart = Stopwatch.GetTimestamp(), lastFrame;
    int windowFrames, drawCalls;
    double windowSim, windowFrameMax;
    long runFrames;
    double runSeconds, runSim;
    string label = "";

    public bool visible;
    public double fps { get; private set; }
    public double frameMs { get; private set; }
    public double worstFrameMs { get; private set; }
    public double simulationMs { get; private set; }
    public int draws { get; private set; }
    public int objectCount { get; private set; }
    /// <summary>Times the text was remade (tests check it stays rare).</summary>
    public int labelsMade { get; private set; }
    public string shown => label;

    public FrameDisplay(TextRenderer text) => this.text = text;

    /// <summary>Called after each game frame with the time the simulation took.</summary>
    public void Simulated(TimeSpan simulation)
    {
        long now = Stopwatch.GetTimestamp();
        if (lastFrame != 0)
        {
            double frame = Stopwatch.GetElapsedTime(lastFrame, now).TotalSeconds;
            windowFrameMax = Math.Max(windowFrameMax, frame);
            runSeconds += frame;
        }
        lastFrame = now;
        windowFrames++;
        runFrames++;
        windowSim += simulation.TotalSeconds;
        runSim += simulation.TotalSeconds;
        double elapsed = Stopwatch.GetElapsedTime(windowStart, now).TotalSeconds;
        if (elapsed < AveragedSeconds) return;

        fps = windowFrames / elapsed;
        frameMs = elapsed * 1000.0 / windowFrames;
        worstFrameMs = windowFrameMax * 1000.0;
        simulationMs = windowSim * 1000.0 / windowFrames;
        draws = drawCalls;
        EngineObject.FindObjectsOfType(objects);
        objectCount = objects.Count;
        objects.Clear();
        windowStart = now;
        windowFrames = 0;
        windowSim = windowFrameMax = 0;
        if (visible) MakeLabel();
    }

    void MakeLabel()
    {
        label = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{fps:0} fps\nframe {frameMs:0.0} ms (worst {worstFrameMs:0.0})\nsimulation {simulationMs:0.00} ms\ndraw calls {draws}\nobjects {objectCount}");
        labelsMade++;
    }

    /// <summary>Draws the figures over everything (when shown) and notes the frame's draw calls.</summary>
    public void Draw(int screenHeight, int sceneDrawCalls)
    {
        drawCalls = sceneDrawCalls;
        if (!visible) return;
        if (label.Length == 0) MakeLabel();
        const float pixels = 18f, pad = 10f, boxWidth = 270f;
        // Top left, under the health bar of the HUD (laid out for a 720-pixel-high screen).
        var box = new Rectangle(pad, 84f * screenHeight / 720f, boxWidth, pixels * TextRenderer.LineStep * 5 + 2 * pad);
        Raylib.DrawRectangleRounded(box, 0.15f, 6, new Raylib_cs.Color(0, 0, 0, 170));
        var inner = new Rectangle(box.X + pad, box.Y + pad, box.Width - 2 * pad, box.Height - 2 * pad);
        text.DrawInRect(label, inner, pixels, TextAnchor.UpperLeft, new Raylib_cs.Color(180, 255, 170, 255), false, default);
    }

    /// <summary>The perf section of --dump-state: the last half second's figures and the whole run's averages.</summary>
    public JsonObject Report() => new()
    {
        ["fps"] = Math.Round(fps, 1),
        ["frameMs"] = Math.Round(frameMs, 2),
        ["worstFrameMs"] = Math.Round(worstFrameMs, 2),
        ["simulationMs"] = Math.Round(simulationMs, 3),
        ["drawCalls"] = draws,
        ["objects"] = objectCount,
        ["frames"] = runFrames,
        ["averageFps"] = runSeconds > 0 ? Math.Round((runFrames - 1) / runSeconds, 1) : 0,
        ["averageSimulationMs"] = runFrames > 0 ? Math.Round(runSim * 1000.0 / runFrames, 3) : 0,
    };
}
