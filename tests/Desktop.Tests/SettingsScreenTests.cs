/*
 * Feeds the shared window made-up keyboard, pad and mouse frames and checks the menus, the
 * settings, the picture and the saved file that result. WithSettings attaches a settings file to
 * the window for one test and detaches it afterwards; Press and Stick play the input and end with
 * a frame in which nothing is held. Focus is moved by counted steps, so the tests depend on the
 * order of the rows. Where a setting has to outlast the window, the file is loaded again or the
 * game is started anew on the same folder.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Deadstack.Desktop.Settings;
using Deadstack.Desktop.Window;
using Deadstack.Engine;
using Deadstack.Engine.Input;

namespace Deadstack.Desktop.Tests;

/// <summary>The pause and settings screens driven the way players drive them: keys only, or a gamepad only.</summary>
[Collection(SharedWindow.Name)]
public class SettingsScreenTests
{
    static readonly Rgba Ring = new(255, 209, 51, 255);
    // Focus order on the settings screen: the left column top to bottom, the key rows, reset, back.
    const int WindowSizeRow = 5, FirstKeyRow = 11;

    /// <summary>A key (or pad button) pressed for a frame and let go, through the window's devices.</summary>
    static void Press(WindowScene s, Key k)
    {
        var d = new DeviceFrame();
        d.keyDown[(int)k] = true;
        s.window.Frame(s.runtime, WindowScene.Delta, d);
        // A frame with nothing held separates this press from the next, so two presses of the same
        // key do not look like one long hold.
        d.Clear();
        s.window.Frame(s.runtime, WindowScene.Delta, d);
    }

    /// <summary>The gamepad's left stick held for some frames, then let go.</summary>
    static void Stick(WindowScene s, float x, float y, int frames)
    {
        var d = new DeviceFrame { stickX = x, stickY = y };
        // The same state is sent for each frame, as a stick held still would send it; the count
        // therefore decides how many repeats the menu makes.
        for (int i = 0; i < frames; i++) s.window.Frame(s.runtime, WindowScene.Delta, d);
        d.Clear();
        s.window.Frame(s.runtime, WindowScene.Delta, d);
    }

    static void Press(WindowScene s, Key k, int times)
    {
        for (int i = 0; i < times; i++) Press(s, k);
    }

    /// <summary>The shared window following a settings file in a folder, at the tests' pace (no cap, no vsync).</summary>
    static void WithSettings(string dir, Action<WindowScene, SettingsFile> test) => WindowThread.Run(() =>
    {
        // The finally block below runs before the scene is disposed, so the window lets go of this
        // test's settings while its scene still exists. The window is shared, and settings left on
        // it would leak into later tests.
        using var s = new WindowScene();
        var file = SettingsFile.Load(Path.Combine(dir, SettingsFile.FileName));
        // Set before UseSettings, so that the window starts with these values and the frames are
        // not held back.
        file.settings.frameCap = 0;
        file.settings.vsync = false;
        s.window.UseSettings(file);
        try { test(s, file); }
        finally { s.window.UseSettings(null); }
    });

    /// <summary>One press of the back key leaves settings for the pause menu, the next resumes the game.</summary>
    static void BackOutAndResume(WindowScene s, PauseMenu menu, Key back)
    {
        Press(s, back);
        Assert.False(menu.settingsOpen);
        Assert.True(menu.paused);
        Press(s, back);
        Assert.False(menu.paused);
        // Pausing set the time scale to 0; the game moves again only once it is back at 1.
        Assert.Equal(1f, Time.timeScale);
    }

    [WindowFact]
    public async Task KeyboardAloneChangesSettingsThatHoldAfterARestart()
    {
        var dir = GameRunTests.TempDir();
        (int w, int h) size = default;
        WithSettings(dir, (s, file) =>
        {
            var menu = s.window.PauseFor(s.runtime);
            Press(s, Key.Escape);
            Assert.True(menu.paused);
            // The pause works through the time scale, so zero here means that game time stands
            // still.
            Assert.Equal(0f, Time.timeScale);
            Press(s, Key.Down);
            Press(s, Key.Enter);
            Assert.True(menu.settingsOpen);
            var screen = menu.settings!;

            // The ring is drawn around the focused row.
            var shot = s.Shot();
            var ringAt = shot.Centroid(Ring, 12)!.Value;
            // The ring is measured in pixels and the row in canvas units, hence the factor from
            // the last canvas in the drawing order.
            var row = screen.focusRing.current!.rect.rect.center * s.runtime.ui.orderedCanvases[^1].scaleFactor;
            Assert.True(Vector2.Distance(ringAt, row) < 20, $"ring at {ringAt}, focused row at {row}");

            // The volume starts at its maximum of 1, so the step to the right changes nothing and
            // two steps of 0.05 to the left give 0.9. Without the upper limit the result would be
            // 0.95.
            Press(s, Key.Right);
            Press(s, Key.Left, 2);
            Assert.Equal(0.9f, file.settings.masterVolume, 3);

            Press(s, Key.Down, WindowSizeRow);
            Press(s, Key.Right);
            size = (file.settings.windowWidth, file.settings.windowHeight);
            // Which size comes next depends on the list of choices, so the test only asks for a
            // change and remembers the result.
            Assert.NotEqual((1280, 720), size);
            s.Frame();
            Assert.Equal(size, (s.window.width, s.window.height));

            // Rebind pause to P, then try to give P to the bot as well.
            Press(s, Key.Down, FirstKeyRow + (int)KeyAction.Pause - WindowSizeRow);
            Press(s, Key.Enter);
            // Enter on a key row starts a wait for the next key, which becomes the binding or is
            // refused.
            Assert.Equal(KeyAction.Pause, screen.waitingForKey);
            Press(s, Key.P);
            Assert.Null(screen.waitingForKey);
            Assert.Equal(Key.P, file.settings.keys[KeyAction.Pause]);
            // The rows follow the order of KeyAction, so the difference of two values is the
            // number of steps between them.
            Press(s, Key.Down, KeyAction.Bot - KeyAction.Pause);
            Press(s, Key.Enter);
            Press(s, Key.P);
            Assert.Contains("already bound to pause", screen.messageText);
            // A refusal keeps the old binding; the action is not left without a key.
            Assert.Equal(Key.F8, file.settings.keys[KeyAction.Bot]);
            Press(s, Key.Enter);
            Press(s, Key.F9);
            Assert.Contains("replay", screen.messageText);
            // A refused key is the binding's alone: the window does not act on it as well.
            foreach (var (key, use) in new[] { (Key.F10, "frame display"), (Key.F11, "full screen") })
            {
                Press(s, Key.Enter);
                Press(s, key);
                Assert.Contains(use, screen.messageText);
                // F10 and F11 normally switch these two settings, so both staying false shows that
                // the key press was used up by the rebinding.
                Assert.Equal((false, false), (file.settings.showFrameRate, file.settings.fullScreen));
            }

            // Esc no longer pauses or goes back; P does (the game still reads it as Esc).
            Press(s, Key.Escape);
            Assert.True(menu.settingsOpen);
            // P, now the pause key, takes over Escape's whole role: it closes the settings and
            // then ends the pause.
            BackOutAndResume(s, menu, Key.P);
        });

        // Closing the screen wrote the file; a new run of the game opens as it says.
        var dump = Path.Combine(dir, "state.json");
        // Starts the game as a separate process on the same folder, so what it reports can only
        // have come through the file.
        var (code, stderr) = await ProgramRun.Run(AppContext.BaseDirectory, "--seconds", "5", "--data-dir", dir, "--dump-state", dump);
        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var window = doc.RootElement.GetProperty("window");
        Assert.Equal(size, (window.GetProperty("width").GetInt32(), window.GetProperty("height").GetInt32()));
        Assert.Equal(0.9, window.GetProperty("masterVolume").GetDouble(), 3);
        Assert.Equal("P", window.GetProperty("keys").GetProperty("pause").GetString());
        var perf = doc.RootElement.GetProperty("perf");
        // The remaining checks make sure that the dump's performance figures come from frames that
        // were really drawn and are not left at zero.
        Assert.True(perf.GetProperty("frames").GetInt64() > 10);
        Assert.True(perf.GetProperty("fps").GetDouble() > 0);
        Assert.True(perf.GetProperty("drawCalls").GetInt32() > 0);
        Assert.True(perf.GetProperty("objects").GetInt32() > 0);
    }

    [WindowFact]
    public void AGamepadAloneDrivesPauseAndSettings()
    {
        WithSettings(GameRunTests.TempDir(), (s, file) =>
        {
            // Start pauses whatever key the keyboard pauses with.
            Assert.Null(file.settings.keys.TryBind(KeyAction.Pause, Key.P));
            // The binding was changed on the settings object directly, without the screen, so the
            // window is told to take it over.
            s.window.ApplySettings();
            var menu = s.window.PauseFor(s.runtime);
            Press(s, Key.PadStart);
            Assert.True(menu.paused);
            Press(s, Key.PadDown);
            Press(s, Key.PadA);
            var screen = Assert.IsType<SettingsScreen>(menu.settings);
            Assert.True(menu.settingsOpen);

            // The stick steps once, then repeats while held (0.4 s, then every 0.12 s).
            Stick(s, 0f, -1f, 30);
            // The first step comes at once and the second at 0.4 s. The stick is released before
            // the third, due at 0.52 s, so focus ends on row 2.
            Assert.Equal(2, screen.focusRing.focused);
            // A single frame is too short for a repeat, so this is exactly one step.
            Stick(s, 1f, 0f, 1);
            Assert.Equal(0.85f, file.settings.effectsVolume, 3);

            // The pad's directions and A rebind too; pad B gives up waiting for a key.
            Press(s, Key.PadDown, FirstKeyRow - 2);
            Press(s, Key.PadA);
            // From row 2, nine steps down reach row 11, the first key row, which belongs to
            // MoveUp.
            Assert.Equal(KeyAction.MoveUp, screen.waitingForKey);
            Press(s, Key.PadB);
            Assert.Null(screen.waitingForKey);
            // Giving up the wait leaves the binding as it was.
            Assert.Equal(Key.W, file.settings.keys[KeyAction.MoveUp]);

            // As many steps as there are actions lead from the first key row past the last one,
            // onto the reset button.
            Press(s, Key.PadDown, KeyBindings.Actions.Length);
            Assert.Same(screen.resetKeysButton.GetComponent<Engine.UI.RectTransform>(), screen.focusRing.current!.rect);
            Press(s, Key.PadA);
            // Pause was bound to P at the start, so this can only be true if the reset did its
            // work.
            Assert.True(file.settings.keys.IsDefault);
            Assert.Contains("defaults", screen.messageText);

            // B cancelled the wait for a key above; with no wait going on it is the back key.
            BackOutAndResume(s, menu, Key.PadB);
        });
    }

    [WindowTheory]
    [InlineData("not json at all")]
    [InlineData("""{ "keys": { "pause": 42 } }""")]
    [InlineData("""{ "keys": { "moveUp": "F3" } }""")]
    public void WhyABadFileWasKeptAsideFitsOnTheSettingsScreen(string content)
    {
        var dir = GameRunTests.TempDir();
        // Written before WithSettings loads the folder, so the load itself finds the bad file and
        // records the problem.
        File.WriteAllText(Path.Combine(dir, SettingsFile.FileName), content);
        WithSettings(dir, (s, file) =>
        {
            var menu = s.window.PauseFor(s.runtime);
            Press(s, Key.Escape);
            Press(s, Key.Down);
            Press(s, Key.Enter);
            var shown = menu.settings!.messageText;
            // The screen shows the loader's message word for word, so the measurement below is of
            // the real text.
            Assert.Equal(file.problem, shown);
            using var text = new Ui.TextRenderer();
            var size = text.Measure(shown, 20f);
            // The space allowed for the message is 1120 by 48 at font size 20. The text contains
            // the names of the file and the field, so a longer wording in the loader can break
            // this test.
            Assert.True(size.X <= 1120f && size.Y <= 48f, $"{size} for \"{shown}\"");
            // One press leaves the settings and the next ends the pause. Escape works here because
            // the bad file left the default keys in force.
            Press(s, Key.Escape);
            Press(s, Key.Escape);
        });
    }

    [WindowFact]
    public void ADraggedWindowSizeIsKept()
    {
        var dir = GameRunTests.TempDir();
        WithSettings(dir, (s, file) =>
        {
            // Resizes the real window without going through the settings, as dragging its border
            // would.
            Raylib_cs.Raylib.SetWindowSize(1000, 600);
            // The new size may take a few frames to arrive, so up to five are run and the loop
            // ends as soon as the settings have followed.
            for (int i = 0; i < 5 && file.settings.windowWidth != 1000; i++) s.Frame();
            Assert.Equal((1000, 600), (file.settings.windowWidth, file.settings.windowHeight));
            s.window.SaveSettingsNow();
        });
        // Loaded afresh from disk, since the object used above would show the size even if nothing
        // had been written.
        var again = SettingsFile.Load(Path.Combine(dir, SettingsFile.FileName)).settings;
        Assert.Equal((1000, 600), (again.windowWidth, again.windowHeight));
    }

    [WindowFact]
    public void TheJoystickSensitivityScalesAMouseDrag()
    {
        WithSettings(GameRunTests.TempDir(), (s, file) =>
        {
            file.settings.joystickSensitivity = 2f;
            s.window.ApplySettings();
            var d = new DeviceFrame { mouse = new Vector2(600, 500), mousePressed = true, mouseDown = true };
            s.window.Frame(s.runtime, WindowScene.Delta, d);
            d.mousePressed = false;
            // The mouse moves by (50, -20) from where the button went down. Sensitivity 2 doubles
            // that to (100, -40), so the pointer lands on (600 + 100, 500 - 40) = (700, 460).
            d.mouse = new Vector2(650, 480);
            s.window.Frame(s.runtime, WindowScene.Delta, d);
            Assert.Equal(new Vector2(700, 460), s.runtime.input.pointerPosition);
            d.mouseDown = false;
            d.mouseReleased = true;
            s.window.Frame(s.runtime, WindowScene.Delta, d);
            Assert.False(s.runtime.input.pointerHeld);
            // Without the button the pointer is where the mouse is.
            d.mouseReleased = false;
            d.mouse = new Vector2(100, 100);
            s.window.Frame(s.runtime, WindowScene.Delta, d);
            Assert.Equal(new Vector2(100, 100), s.runtime.input.pointerPosition);
        });
    }

    [WindowTheory]
    [InlineData("stick", 0.6f, -0.8f)]
    [InlineData("I", 0f, 1f)]
    [InlineData("L", 1f, 0f)]
    [InlineData("W", 0f, 0f)]
    [InlineData("Up", 0f, 1f)]
    public void TheStickAndTheMoveKeysAsBoundSteerTheJoystick(string input, float h, float v)
    {
        WithSettings(GameRunTests.TempDir(), (s, file) =>
        {
            Assert.Null(file.settings.keys.TryBind(KeyAction.MoveUp, Key.I));
            Assert.Null(file.settings.keys.TryBind(KeyAction.MoveRight, Key.L));
            s.window.ApplySettings();
            var canvas = Game.Content.Hud.UiFactory.Canvas("Canvas");
            var stick = Game.Content.Hud.UiFactory.Fill(canvas.transform, "Joystick").AddComponent<Engine.UI.Joystick>();
            var d = new DeviceFrame();
            if (input == "stick") (d.stickX, d.stickY) = (0.6f, -0.8f);
            else d.keyDown[(int)Enum.Parse<Key>(input)] = true;
            s.window.Frame(s.runtime, WindowScene.Delta, d);
            // The pad's values arrive unchanged, sign included, and a held key counts as a full 1
            // on its axis.
            Assert.Equal((h, v), (stick.Horizontal, stick.Vertical));
            // Letting go has to bring the joystick back to zero; otherwise the player would keep
            // moving.
            d.Clear();
            s.window.Frame(s.runtime, WindowScene.Delta, d);
            Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));
        });
    }

    /// <summary>Moves the X keyboard focus as a window manager would, over one connection; puts it back where it was when disposed.</summary>
    sealed class XFocus : IDisposable
    {
        const string X11 = "libX11.so.6";
        [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport(X11)] static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
        [DllImport(X11)] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
        [DllImport(X11)] static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete,
            IntPtr type, out IntPtr actualType, out int format, out ulong items, out ulong bytesAfter, out IntPtr data);
        [DllImport(X11)] static extern int XFree(IntPtr data);
        [DllImport(X11)] static extern int XGetInputFocus(IntPtr display, out IntPtr window, out int revertTo);
        [DllImport(X11)] static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, IntPtr time);
        [DllImport(X11)] static extern int XSync(IntPtr display, bool discard);
        [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);

        /// <summary>
        /// The connection used for the calls below, and the window that had the focus when it was
        /// opened.
        /// </summary>
        readonly IntPtr display, before;

        public XFocus()
        {
            display = XOpenDisplay(IntPtr.Zero);
            // Stops the test here if no X display can be reached, before a null connection is
            // passed to Xlib.
            Assert.NotEqual(IntPtr.Zero, display);
            XGetInputFocus(display, out before, out _);
        }

        /// <summary>This process's window: the one whose _NET_WM_PID is ours (the window library sets it).</summary>
        public IntPtr OwnWindow()
        {
            // With onlyIfExists set, the lookup gives zero if nobody has created the atom. In that
            // case no window can carry the property and the search would be pointless.
            var pidAtom = XInternAtom(display, "_NET_WM_PID", true);
            Assert.NotEqual(IntPtr.Zero, pidAtom);
            var found = Find(XDefaultRootWindow(display), pidAtom, depth: 0);
            Assert.NotEqual(IntPtr.Zero, found);
            return found;
        }

        /// <summary>
        /// Searches depth first and tests a window before its children. Windows down to depth 4 are
        /// examined, the root being depth 0; deeper ones are not. Zero means that nothing was
        /// found.
        /// </summary>
        IntPtr Find(IntPtr window, IntPtr pidAtom, int depth)
        {
            if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, IntPtr.Zero, out _, out int format, out ulong items, out _, out var data) == 0
                && data != IntPtr.Zero)
            {
                // 32-bit properties come back as longs.
                long pid = format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
                // Xlib allocated the buffer, so it is freed here, after the number has been read
                // and before the method can return.
                XFree(data);
                if (pid == Environment.ProcessId) return window;
            }
            if (depth > 3 || XQueryTree(display, window, out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
            var result = IntPtr.Zero;
            // The children come as an array of pointer-sized window ids. The loop ends at the
            // first match, so the array is still freed below when a window has been found.
            for (int i = 0; i < count && result == IntPtr.Zero; i++) result = Find(Marshal.ReadIntPtr(children, i * IntPtr.Size), pidAtom, depth + 1);
            if (children != IntPtr.Zero) XFree(children);
            return result;
        }

        /// <summary>Gives the focus to a window; None (zero) gives it to no window.</summary>
        public void To(IntPtr window)
        {
            XSetInputFocus(display, window, 1, IntPtr.Zero);
            // Xlib queues requests; this sends them and waits until the server has handled them,
            // so the focus has been dealt with before the next frame runs.
            XSync(display, false);
        }

        public void Dispose()
        {
            // The focus has to be given back while the connection is still open.
            To(before);
            XCloseDisplay(display);
        }
    }

    [WindowFact]
    public void SoundMutesWhileTheWindowIsInTheBackgroundWhenAsked()
    {
        WithSettings(GameRunTests.TempDir(), (s, file) =>
        {
            using var focus = new XFocus();
            // The focus is given again on each try: another test's window may take it when it opens.
            bool MutedWithFocusOn(IntPtr window, bool expected)
            {
                for (int i = 0; i < 50; i++)
                {
                    focus.To(window);
                    s.Frame();
                    if (s.window.audioHost.muted == expected) break;
                    Thread.Sleep(10);
                }
                return s.window.audioHost.muted;
            }

            // Starts with the focus on the game, so that the muting in the next step is a real
            // change.
            Assert.False(MutedWithFocusOn(focus.OwnWindow(), false));
            Assert.True(MutedWithFocusOn(IntPtr.Zero, true));
            // With the setting off, the same lack of focus must leave the sound on.
            file.settings.muteOnFocusLoss = false;
            s.window.ApplySettings();
            Assert.False(MutedWithFocusOn(IntPtr.Zero, false));
        });
    }

    [WindowFact]
    public void TheFrameDisplayComesAndGoesWithF10()
    {
        WithSettings(GameRunTests.TempDir(), (s, file) =>
        {
            // Counts pixels close to the display's light green in the area it occupies: x 0 to
            // 299, y 60 to 239.
            int Figures(Pixels p)
            {
                int n = 0;
                for (int y = 60; y < 240; y++)
                    for (int x = 0; x < 300; x++)
                        if (p[x, y].Near(new Rgba(180, 255, 170, 255), 30)) n++;
                return n;
            }
            // None may be there beforehand, or the count taken after F10 would prove nothing.
            Assert.Equal(0, Figures(s.Shot()));
            Press(s, Key.F10);
            Assert.True(file.settings.showFrameRate);
            // Gives the display a few frames to have figures to show.
            for (int i = 0; i < 5; i++) s.Frame();
            Assert.True(Figures(s.Shot()) > 50);
            Press(s, Key.F10);
            Assert.False(file.settings.showFrameRate);
            // Press ends with a rendered frame, so the shot already shows the window without the
            // display.
            Assert.Equal(0, Figures(s.Shot()));
        });
    }
}
