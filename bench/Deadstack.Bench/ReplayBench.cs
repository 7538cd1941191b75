using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadstack.Desktop.Replay;
using Deadstack.Engine;
using Deadstack.Engine.Input;

namespace Deadstack.Bench;

/// <summary>
/// What recording and replaying cost a frame: the window records every frame (F9), so neither may
/// allocate. A frame of a drag (pointer and stick moving, a key held) taken and written as its line, and
/// a recorded line read back into the game's input.
/// </summary>
[MemoryDiagnoser]
public class ReplayBench
{
    Runtime runtime = null!;
    Recorder recorder = null!;
    readonly FrameLines.Writer writer = new();
    readonly FrameLines.Reader reader = new();
    readonly InputFrame frame = new();
    byte[] line = [];
    int step;

    [GlobalSetup]
    public void Setup()
    {
        Log.toConsole = false;
        runtime = new Runtime(new RuntimeOptions { dataFolder = null });
        recorder = new Recorder(new ReplayHeader(), path: null, keepForF9: false);
        runtime.input.KeyDown(Key.W);
        runtime.input.PointerDown(new Vector2(300, 400));
        Drag();
        runtime.input.Capture(frame);
        line = writer.Line(frame, 1f / 60f, 0x1234_5678_9abc_def0UL).ToArray();
        for (int i = 0; i < 1000; i++) RecordFrame();
    }

    void Drag()
    {
        step++;
        runtime.input.PointerMove(new Vector2(300 + step % 97, 400 - step % 53));
        runtime.input.SetAxis("Horizontal", (step % 20) / 20f);
        runtime.input.SetAxis("Vertical", -(step % 15) / 15f);
    }

    [Benchmark]
    public void RecordFrame()
    {
        Drag();
        recorder.Capture(runtime.input, 1f / 60f);
        recorder.AfterTick(runtime);
    }

    [Benchmark]
    public void ReplayFrame()
    {
        reader.Read(line);
        runtime.input.Apply(reader.frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        recorder.Dispose();
        runtime.Dispose();
    }
}
