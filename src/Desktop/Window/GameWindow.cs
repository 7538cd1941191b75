using System.Numerics;
using Deadstack.Desktop.Audio;
using Deadstack.Desktop.Replay;
using Deadstack.Desktop.Rendering;
using Deadstack.Desktop.Settings;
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
    public bool vsync;
    /// <summary>Folder for F12 screenshots; null disables them.</summary>
    public string? screenshotFolder;
    /// <summary>The player's settings; the window opens as they say and the settings screen changes and saves them.</summary>
    public SettingsFile? settings;

    /// <summary>A window as the settings say.</summary>
    public static WindowOptions From(SettingsFile file, string? screenshotFolder) => new()
    {
        width = file.settings.windowWidth,
        height = file.settings.windowHeight,
        targetFps = file.settings.frameCap,
        antialias = file.settings.antialias,
        vsync = file.settings.vsync,
        screenshotFolder = screenshotFolder,
        settings = file,
    };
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
    /// <summary>Where the HUD covers the picture this frame: world labels keep clear of it.</summary>
    readonly HudCover hudCover = new();
    readonly AudioHost audio;
    SettingsFile? settingsFile;
    readonly FrameDisplay frameDisplay;
    PauseMenu? pause;
    Runtime? pauseRuntime;
    string? captureTo;
    bool disposed;
    bool settingsDirty;
    double settingsChangedAt;

    /// <summary>What the window, sound and input follow now (the settings file's, or defaults from the options).</summary>
    public DesktopSettings settings { get; private set; }
    /// <summary>Why settings.json was kept aside at start, or null.</summary>
    public string? settingsProblem => settingsFile?.problem;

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
        frameDisplay = new FrameDisplay(text);
        settingsFile = options.settings;
        settings = settingsFile?.settings ?? OptionsAsSettings();
    }

    DesktopSettings OptionsAsSettings() => new()
    {
        windowWidth = options.width, windowHeight = options.height, frameCap = options.targetFps,
        antialias = options.antialias, vsync = options.vsync,
    };

    /// <summary>Follows another settings file from now on, or (null) the window's options again (tests).</summary>
    internal void UseSettings(SettingsFile? file)
    {
        settingsFile = file;
        settings = file?.settings ?? OptionsAsSettings();
        ApplySettings();
        settingsDirty = false;
    }

    /// <summary>Opens the window; null when no window could be made (no display, no OpenGL).</summary>
    public static GameWindow? Open(WindowOptions options)
    {
        // raylib adds configuration flags and never takes one away, so Auto opens without multisampling
        // and, once a context tells that the GPU is real (not drawing on the CPU), again with it.
        if (!OpenWindow(options, options.antialias == true)) return null;
        if (options.antialias is null && !SoftwareGl.Active())
        {
            Raylib.CloseWindow();
            if (!OpenWindow(options, true)) return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        Raylib.SetTargetFPS(options.targetFps);
        WindowIcon.Set();
        var window = new GameWindow(options);
        if (options.settings is not null) window.UseSettings(options.settings);
        return window;
    }

    const int OpenAttempts = 10;

    static bool OpenWindow(WindowOptions options, bool antialias)
    {
        var flags = (ConfigFlags)0;
        if (options.resizable) flags |= ConfigFlags.ResizableWindow;
        if (antialias) flags |= ConfigFlags.Msaa4xHint;
        if (options.vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // raylib's own F12 capture writes into the folder that is current when the window opens.
        var cwd = Environment.CurrentDirectory;
        if (options.screenshotFolder is not null)
        {
            Directory.CreateDirectory(options.screenshotFolder);
            Environment.CurrentDirectory = options.screenshotFolder;
        }
        try
        {
            // An X server can refuse a connection made just after another closed (the display check's, or
            // the first window's): a moment later it takes it.
            for (int attempt = 0; ; attempt++)
            {
                // Only the last attempt's warnings reach the terminal; a refused connection retried is no news.
                bool last = attempt == OpenAttempts - 1;
                Raylib.SetTraceLogLevel(last ? TraceLogLevel.Warning : TraceLogLevel.Error);
                Raylib.InitWindow(options.width, options.height, options.title);
                if (Raylib.IsWindowReady() || last) break;
                Thread.Sleep(50);
            }
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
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
        if (pause is null || pauseRuntime != runtime) { pause = new PauseMenu(runtime, this); pauseRuntime = runtime; }
        return pause;
    }

    internal FrameDisplay frames => frameDisplay;

    /// <summary>The window's sections of --dump-state: how fast it ran, and what it ran with.</summary>
    public System.Text.Json.Nodes.JsonObject Report()
    {
        var keys = new System.Text.Json.Nodes.JsonObject();
        foreach (var a in KeyBindings.Actions) keys[KeyBindings.FieldName(a)] = settings.keys[a].ToString();
        var screen = MonitorSize();
        return new()
        {
            ["perf"] = frameDisplay.Report(),
            ["window"] = new System.Text.Json.Nodes.JsonObject
            {
                ["width"] = width,
                ["height"] = height,
                ["fullScreen"] = fullScreen,
                ["screen"] = new System.Text.Json.Nodes.JsonArray(screen.width, screen.height),
                ["masterVolume"] = Math.Round(audio.masterVolume, 3),
                ["musicVolume"] = Math.Round(audio.musicVolume, 3),
                ["effectsVolume"] = Math.Round(audio.effectsVolume, 3),
                ["frameCap"] = settings.frameCap,
                ["antialias"] = (bool)Raylib.IsWindowState(ConfigFlags.Msaa4xHint),
                ["keys"] = keys,
                ["music"] = audio.MusicReport(),
            },
        };
    }

    /// <summary>Makes the window, sound and input follow the settings now, and saves them soon.</summary>
    public void ApplySettings()
    {
        var s = settings;
        Raylib.SetTargetFPS(s.frameCap);
        if (Raylib.IsWindowState(ConfigFlags.VSyncHint) != s.vsync)
        {
            if (s.vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        var (mw, mh) = MonitorSize();
        s.windowWidth = Math.Clamp(s.windowWidth, Math.Min(DesktopSettings.MinWindowWidth, mw), mw);
        s.windowHeight = Math.Clamp(s.windowHeight, Math.Min(DesktopSettings.MinWindowHeight, mh), mh);
        if (fullScreen != s.fullScreen) Raylib.ToggleBorderlessWindowed();
        if (!s.fullScreen && (width != s.windowWidth || height != s.windowHeight)) Raylib.SetWindowSize(s.windowWidth, s.windowHeight);
        InputMapper.UseBindings(s.keys);
        InputMapper.dragScale = s.joystickSensitivity;
        audio.SetVolumes(s.masterVolume, s.musicVolume, s.effectsVolume);
        frameDisplay.visible = s.showFrameRate;
        pause?.settings?.Refresh();
        settingsDirty = true;
        settingsChangedAt = Raylib.GetTime();
    }

    /// <summary>Writes settings.json now if anything changed since it was last written.</summary>
    public void SaveSettingsNow()
    {
        if (!settingsDirty || settingsFile is null) return;
        if (settingsFile.Save()) settingsDirty = false;
    }

    /// <summary>While a binding waits for its key, keys reach the input as pressed rather than as bound.</summary>
    internal void KeysAsPressed(bool asPressed) => InputMapper.UseBindings(asPressed ? null : settings.keys);

    bool fullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    static (int width, int height) MonitorSize()
    {
        int m = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
        return w > 0 && h > 0 ? (w, h) : (int.MaxValue, int.MaxValue);
    }

    static readonly (int width, int height)[] Presets = [(960, 540), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    /// <summary>The window sizes offered on the settings screen: those that fit the screen.</summary>
    internal IReadOnlyList<(int width, int height)> WindowSizes()
    {
        var (mw, mh) = MonitorSize();
        var list = new List<(int, int)>();
        foreach (var p in Presets) if (p.width <= mw && p.height <= mh) list.Add(p);
        if (list.Count == 0) list.Add((mw, mh));
        return list;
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
            HostKeys(runtime, delta);
        }
        else if (readDevices)
        {
            InputMapper.Poll(devices);
            TakeDevices(runtime, devices, delta);
        }
        else runtime.input.screenSize = InputMapper.ScreenSize();
        return Run(runtime, delta, tape, draw);
    }

    /// <summary>One frame with the devices as given (tests make them up).</summary>
    internal void Frame(Runtime runtime, float delta, DeviceFrame devices)
    {
        TakeDevices(runtime, devices, delta);
        Run(runtime, delta, InputTape.Live, draw: true);
    }

    void TakeDevices(Runtime runtime, DeviceFrame devices, float delta)
    {
        // A person's input always wins: the bot lets go at once. Its finger comes off this frame and the
        // person's goes down the next; a lift and a touch in one frame read as no touch at all.
        bool botHolds = Bot.Active && runtime.input.pointerHeld;
        if (devices.personActing) Bot.PersonActed();
        InputMapper.Apply(devices, runtime.input, pointer: !Bot.Active && !botHolds);
        HostKeys(runtime, delta);
    }

    bool Run(Runtime runtime, float delta, InputTape tape, bool draw)
    {
        FollowWindow();
        if (paused) pause!.Hold();
        else Bot.BeforeFrame();
        tape.BeforeTick(runtime.input, delta);
        if (tape.recorder is not null && runtime.input.GetKeyDown(Engine.Input.Key.F9)) Notice(tape.SaveSession());
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        runtime.Tick(delta);
        frameDisplay.Simulated(System.Diagnostics.Stopwatch.GetElapsedTime(start));
        bool going = tape.AfterTick(runtime);
        if (!draw) return going;
        audio.Update();
        audio.UpdateMusic(delta);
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

    // The host's keys, as the game reads them: a rebound key arrives as its action's default key.
    void HostKeys(Runtime runtime, float delta)
    {
        var input = runtime.input;
        PauseFor(runtime).HandleInput(input, delta);
        if (input.GetKeyDown(KeyBindings.DefaultKey(KeyAction.FullScreen)))
        {
            settings.fullScreen = !fullScreen;
            ApplySettings();
        }
        if (input.GetKeyDown(Engine.Input.Key.F10))
        {
            settings.showFrameRate = !settings.showFrameRate;
            ApplySettings();
        }
        if (input.GetKeyDown(KeyBindings.DefaultKey(KeyAction.Bot))) Bot.Toggle();
        if (options.screenshotFolder is not null) Screenshots(input);
    }

    // The window's own size and focus: a dragged size is remembered, sound mutes while away if asked.
    void FollowWindow()
    {
        if (!fullScreen && Raylib.IsWindowResized() && (width != settings.windowWidth || height != settings.windowHeight))
        {
            settings.windowWidth = width;
            settings.windowHeight = height;
            settingsDirty = true;
            settingsChangedAt = Raylib.GetTime();
            pause?.settings?.Refresh();
        }
        audio.muted = settings.muteOnFocusLoss && !Raylib.IsWindowFocused();
        // Held back a moment so a run of changes (a slider held down) is one write.
        if (settingsDirty && Raylib.GetTime() - settingsChangedAt > 1.0) SaveSettingsNow();
    }

    static string StampedScreenshotName() =>
        $"deadstack-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture)}.png";

    // The screenshot key (however briefly tapped) saves the game's own picture. raylib itself also saves
    // screenshot000.png, 001, ... into the data folder on F12 (Ctrl+F12 is its GIF key), whatever the
    // bindings say, so its picture is removed when it appears.
    int builtInScreenshots;
    string? builtInPending;
    int builtInWait;

    void Screenshots(Engine.Input.InputState input)
    {
        if (input.GetKeyDown(KeyBindings.DefaultKey(KeyAction.Screenshot)) && captureTo is null)
            CaptureNextFrame(Path.Combine(options.screenshotFolder!, StampedScreenshotName()));
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (Raylib.IsKeyPressed(KeyboardKey.F12) && !ctrl)
        {
            builtInPending = Path.Combine(options.screenshotFolder!, $"screenshot{builtInScreenshots++:000}.png");
            builtInWait = 10;
        }
        if (builtInPending is null) return;
        if (File.Exists(builtInPending))
        {
            try { File.Delete(builtInPending); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            builtInPending = null;
        }
        else if (--builtInWait <= 0) builtInPending = null;
    }

    /// <summary>Draws the current state without running a game frame.</summary>
    public void Render(Runtime runtime) => Draw(runtime, false, out _, out _);

    /// <summary>Draws the current state and returns its pixels (RGBA, rows from the top).</summary>
    public byte[] RenderAndRead(Runtime runtime, out int w, out int h) => Draw(runtime, true, out w, out h)!;

    byte[]? Draw(Runtime runtime, bool read, out int w, out int h)
    {
        if (SceneManager.prepared is { } next)
        {
            scene.Warm(next);
            text.WarmOutlined();
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(runtime.renderSettings.backgroundColor.ToRl());
        textures.PaintPending();
        Rlgl.EnableBackfaceCulling();
        scene.Draw(runtime, width, height);
        // 2D shapes come in either winding.
        Rlgl.DisableBackfaceCulling();
        ui.Layout(runtime, new Vector2(width, height), hudCover);
        scene.DrawWorldText(text, hudCover);
        ui.Draw(runtime);
        frameDisplay.Draw(height, scene.meshDrawCalls);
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
        SaveSettingsNow();
        audio.Dispose();
        scene.Dispose();
        icons.Dispose();
        text.Dispose();
        Raylib.CloseWindow();
    }
}
