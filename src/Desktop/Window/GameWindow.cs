using System.Numerics;
using Deadstack.Desktop.Audio;
using Deadstack.Desktop.Replay;
using Deadstack.Desktop.Rendering;
using Deadstack.Desktop.Ui;
using Deadstack.Engine;
using Deadstack.Engine.Storage;
using Deadstack.Game.Autoplay;
using Raylib_cs;

namespace Deadstack.Desktop.Window;

public sealed class WindowOptions
{
    public int width = 1280;
    public int height = 720;
    public string title = "Deadstack";
    /// <summary>Frames per second to hold to; 0 runs as fast as it can (tests, benchmarks).</summary>
    public int targetFps = 60;
    public bool audio = true;
    public bool resizable = true;
    /// <summary>4x multisampling. Unset: on where the GPU is real, off on software GL (where it costs about
    /// half of every frame).</summary>
    public bool? antialias;
    /// <summary>Folder for F12 screenshots; null disables them.</summary>
    public string? screenshotFolder;
}

/// <summary>
/// The raylib window and everything drawn in it: scene, world text, UI, the pause overlay; plus input
/// and sound. One exists at a time, used from the thread that opened it.
/// </summary>
public sealed unsafe class GameWindow : IDisposable
{
    readonly WindowOptions options;
    readonly TextRenderer text;
    readonly IconPainter icons;
    readonly TextureCache textures;
    readonly SceneRenderer scene;
    readonly UiRenderer ui;
    readonly AudioHost audio;
    PauseMenu? pause;
    Runtime? pauseRuntime;
    string? captureTo;
    int builtInScreenshots;
    string? pendingBuiltIn;
    int pendingFrames;
    bool disposed;

    /// <summary>When false the devices are not read: tests put pointer and keys into the runtime's input themselves.</summary>
    public bool readDevices = true;

    /// <summary>Where F12 puts its pictures (null: nowhere).</summary>
    internal string? screenshotFolder { get => options.screenshotFolder; set => options.screenshotFolder = value; }

    GameWindow(WindowOptions options)
    {
        this.options = options;
        text = new TextRenderer();
        icons = new IconPainter(text);
        textures = new TextureCache(icons);
        scene = new SceneRenderer(textures);
        ui = new UiRenderer(text, textures);
        audio = new AudioHost(options.audio);
    }

    /// <summary>Opens the window; null when no window could be made (no display, no OpenGL).</summary>
    public static GameWindow? Open(WindowOptions options)
    {
        if (!OpenWindow(options, options.antialias ?? true)) return null;
        if (options.antialias is null && SoftwareGl.Active())
        {
            // Found out only once a context exists: open again without multisampling.
            Raylib.CloseWindow();
            if (!OpenWindow(options, false)) return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        Raylib.SetTargetFPS(options.targetFps);
        return new GameWindow(options);
    }

    static bool OpenWindow(WindowOptions options, bool antialias)
    {
        var flags = (ConfigFlags)0;
        if (options.resizable) flags |= ConfigFlags.ResizableWindow;
        if (antialias) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib's own F12 capture writes into the folder that is current when the window opens.
        var cwd = Environment.CurrentDirectory;
        if (options.screenshotFolder is not null)
        {
            Directory.CreateDirectory(options.screenshotFolder);
            Environment.CurrentDirectory = options.screenshotFolder;
        }
        try { Raylib.InitWindow(options.width, options.height, options.title); }
        finally { Environment.CurrentDirectory = cwd; }
        return Raylib.IsWindowReady();
    }

    public int width => Raylib.GetScreenWidth();
    public int height => Raylib.GetScreenHeight();
    public bool closeRequested => Raylib.WindowShouldClose();
    public bool audioReady => audio.ready;
    internal AudioHost audioHost => audio;
    internal SceneRenderer sceneRenderer => scene;
    internal string? fontPath => text.fontPath;
    public bool paused => pause?.paused ?? false;

    /// <summary>The pause overlay for a runtime (built on first use).</summary>
    internal PauseMenu PauseFor(Runtime runtime)
    {
        if (pause is null || pauseRuntime != runtime) { pause = new PauseMenu(runtime); pauseRuntime = runtime; }
        return pause;
    }

    /// <summary>Seconds the last frame took, as the game should see them.</summary>
    public static float FrameSeconds()
    {
        float dt = Raylib.GetFrameTime();
        return dt <= 0f ? 1f / 60f : MathF.Min(dt, 0.25f);
    }

    readonly DeviceFrame devices = new();

    /// <summary>
    /// One frame: input from the devices (or a recording), host keys, the bot, a game frame, sound, drawing.
    /// The tape records what the game is about to read, or puts the recording's there. False when a replay
    /// left the recorded game and must stop.
    /// </summary>
    public bool Frame(Runtime runtime, float delta, InputTape? tape = null, bool draw = true)
    {
        tape ??= InputTape.Live;
        if (tape.playback is not null)
        {
            // The host keys and the bot see what the devices gave them when the session was recorded.
            tape.playback.ApplyDevices(runtime.input);
            HostKeys(runtime);
        }
        else if (readDevices)
        {
            InputMapper.Poll(devices);
            TakeDevices(runtime, devices);
        }
        else runtime.input.screenSize = InputMapper.ScreenSize();
        return Run(runtime, delta, tape, draw);
    }

    /// <summary>One frame with the devices as given (tests make them up).</summary>
    internal void Frame(Runtime runtime, float delta, DeviceFrame devices)
    {
        TakeDevices(runtime, devices);
        Run(runtime, delta, InputTape.Live, draw: true);
    }

    void TakeDevices(Runtime runtime, DeviceFrame devices)
    {
        // A person's input always wins: the bot lets go at once. Its finger comes off this frame and the
        // person's goes down the next; a lift and a touch in one frame read as no touch at all.
        bool botHolds = Bot.Active && runtime.input.pointerHeld;
        if (devices.personActing) Bot.PersonActed();
        InputMapper.Apply(devices, runtime.input, pointer: !Bot.Active && !botHolds);
        HostKeys(runtime);
    }

    bool Run(Runtime runtime, float delta, InputTape tape, bool draw)
    {
        if (!paused) Bot.BeforeFrame();
        tape.BeforeTick(runtime.input, delta);
        if (tape.recorder is not null && runtime.input.GetKeyDown(Engine.Input.Key.F9)) Notice(tape.SaveSession());
        runtime.Tick(delta);
        bool going = tape.AfterTick(runtime);
        if (!draw) return going;
        audio.Update();
        Render(runtime);
        return going;
    }

    string? notice;
    double noticeUntil;

    /// <summary>A line at the bottom of the window for a few seconds (what F9 did).</summary>
    void Notice(string text)
    {
        notice = text;
        noticeUntil = Raylib.GetTime() + 4.0;
    }

    void DrawNotice()
    {
        if (notice is null) return;
        if (Raylib.GetTime() > noticeUntil) { notice = null; return; }
        text.DrawAnchored(notice, new Vector2(width / 2f, height - 24f), 26f, Engine.Rendering.TextAnchor.LowerCenter,
            new Raylib_cs.Color(255, 255, 255, 255), true, new Raylib_cs.Color(0, 0, 0, 200));
    }

    void HostKeys(Runtime runtime)
    {
        var input = runtime.input;
        if (input.GetKeyDown(Engine.Input.Key.Escape)) PauseFor(runtime).Toggle();
        if (input.GetKeyDown(Engine.Input.Key.F11)) Raylib.ToggleBorderlessWindowed();
        if (input.GetKeyDown(Engine.Input.Key.F8)) Bot.Toggle();
        if (options.screenshotFolder is not null) Screenshots(input);
    }

    static string StampedScreenshotName() =>
        $"deadstack-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture)}.png";

    // raylib saves F12 pictures as screenshot000.png, 001, ... counting from 0 every run; each one is
    // renamed with the time it was taken so earlier runs' pictures are not overwritten. raylib sees only
    // presses still down when it looks: a tap shorter than a frame reaches the input only through the queue
    // of presses, and that picture is taken here.
    void Screenshots(Engine.Input.InputState input)
    {
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (Raylib.IsKeyPressed(KeyboardKey.F12) && !ctrl)
        {
            pendingBuiltIn = Path.Combine(options.screenshotFolder!, $"screenshot{builtInScreenshots:000}.png");
            builtInScreenshots++;
            pendingFrames = 10;
        }
        else if (input.GetKeyDown(Engine.Input.Key.F12) && !ctrl)
            CaptureNextFrame(Path.Combine(options.screenshotFolder!, StampedScreenshotName()));
        if (pendingBuiltIn is null) return;
        if (File.Exists(pendingBuiltIn))
        {
            var target = Path.Combine(options.screenshotFolder!, StampedScreenshotName());
            try { File.Move(pendingBuiltIn, target, overwrite: false); Log.Info($"screenshot saved: {target}"); }
            catch (IOException e) { Log.Warning($"could not keep the screenshot: {e.Message}"); }
            pendingBuiltIn = null;
        }
        else if (--pendingFrames <= 0) pendingBuiltIn = null;
    }

    /// <summary>Draws the current state without running a game frame.</summary>
    public void Render(Runtime runtime) => Draw(runtime, false, out _, out _);

    /// <summary>Draws the current state and returns its pixels (RGBA, rows from the top).</summary>
    public byte[] RenderAndRead(Runtime runtime, out int w, out int h) => Draw(runtime, true, out w, out h)!;

    byte[]? Draw(Runtime runtime, bool read, out int w, out int h)
    {
        if (SceneManager.prepared is { } next) scene.Warm(next);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(runtime.renderSettings.backgroundColor.ToRl());
        textures.PaintPending();
        Rlgl.EnableBackfaceCulling();
        scene.Draw(runtime, width, height);
        // 2D shapes come in either winding.
        Rlgl.DisableBackfaceCulling();
        scene.DrawWorldText(text);
        ui.Draw(runtime, new Vector2(width, height));
        SaveNotice.Draw(text, width, height);
        DrawNotice();
        byte[]? pixels = null;
        w = h = 0;
        if (read) pixels = ReadPixels(out w, out h);
        if (captureTo is not null)
        {
            var path = captureTo;
            captureTo = null;
            Capture(path);
        }
        Raylib.EndDrawing();
        return pixels;
    }

    /// <summary>Saves a PNG of the next drawn frame.</summary>
    public void CaptureNextFrame(string path) => captureTo = Path.GetFullPath(path);

    byte[] ReadPixels(out int w, out int h)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            w = image.Width;
            h = image.Height;
            var bytes = new byte[w * h * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally { Raylib.UnloadImage(image); }
    }

    void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        int size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        Raylib.UnloadImage(image);
        if (png is null || size <= 0) { Log.Error($"could not encode the screenshot for {path}"); return; }
        try
        {
            AtomicFile.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size));
            Log.Info($"screenshot saved: {path}");
        }
        finally { Raylib.MemFree(png); }
    }

    /// <summary>Resizes the window and lets the window system settle (tests).</summary>
    public void Resize(int w, int h)
    {
        Raylib.SetWindowSize(w, h);
        for (int i = 0; i < 3; i++) { Raylib.BeginDrawing(); Raylib.EndDrawing(); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        audio.Dispose();
        scene.Dispose();
        icons.Dispose();
        text.Dispose();
        Raylib.CloseWindow();
    }
}
