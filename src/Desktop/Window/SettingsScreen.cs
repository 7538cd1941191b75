/*
 * Builds its panel of rows once, in the constructor, and is then shown and hidden by PauseMenu.
 * Each setting row pairs a setter with a refresher: a click or a focus-ring step writes to
 * window.settings, then Changed applies the settings and runs every refresher, so shown values are
 * read back and not tracked here. HandleInput has two modes, navigation and key capture, told
 * apart by capturing. Close ends a capture, hides the panel and saves; Back does that and then
 * hands control to the pause menu through onBack.
 */
using System.Numerics;
using Deadstack.Desktop.Settings;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;
using Deadstack.Game.Content.Hud;
using static Deadstack.Game.Content.Hud.UiFactory;

namespace Deadstack.Desktop.Window;

/// <summary>
/// The settings screen over the pause menu: sound, window and input on the left, key bindings on the
/// right. Every change applies at once and is saved to settings.json. A binding row waits for the next
/// key; a key another action or the menus use is refused with a message.
/// </summary>
internal sealed class SettingsScreen
{
    /// <summary>
    /// Column 1 starts at 30 + 550 + 40 = 620 and ends at 1170, leaving the same 30 margin in the
    /// 1200 wide panel. Row 10, the last on the left, ends at 84 + 10 × 45 + 40 = 574 of 690, with
    /// the message and Back below it.
    /// </summary>
    const float RowHeight = 40f, RowStep = 45f, FirstRow = 84f, ColumnWidth = 550f, ColumnGap = 40f;
    static readonly Color RowColour = new(0.19f, 0.2f, 0.26f), TextColour = new(0.92f, 0.93f, 0.96f), ValueColour = new(1f, 0.86f, 0.45f);
    static readonly Vector2 PanelSize = new(1200, 690);

    readonly Runtime runtime;
    readonly GameWindow window;
    readonly Canvas canvas;
    readonly Action onBack;
    readonly GameObject panel;
    readonly MenuFocus focus;
    /// <summary>
    /// One action per setting or key row that rewrites its shown value; a row that adds none would
    /// keep its text after a change.
    /// </summary>
    readonly List<Action> refreshers = new();
    readonly Text message;
    readonly Text[] keyValues = new Text[KeyBindings.Actions.Length];
    KeyAction? capturing;
    /// <summary>
    /// The frame in which the capture began; input is read for it only in later frames.
    /// </summary>
    int captureFrame;

    public bool open { get; private set; }
    public Button backButton { get; }
    public Button resetKeysButton { get; }
    /// <summary>The action waiting for its new key, or null.</summary>
    public KeyAction? waitingForKey => capturing;
    public string messageText => message.text;
    internal MenuFocus focusRing => focus;

    /// <summary>
    /// Read through the window at each use, so the rows' lambdas hold no settings object of their
    /// own.
    /// </summary>
    DesktopSettings s => window.settings;

    public SettingsScreen(Runtime runtime, GameWindow window, GameObject root, Canvas canvas, Action onBack)
    {
        this.runtime = runtime;
        this.window = window;
        this.canvas = canvas;
        this.onBack = onBack;
        panel = Node(root.transform, "Settings", Centre, Vector2.Zero, PanelSize);
        Image(panel, new Color(0.12f, 0.13f, 0.17f, 0.97f), cornerRadius: 18f);
        focus = new MenuFocus(panel);
        Label(panel.transform, "Title", Top, new Vector2(0, 16), new Vector2(600, 52), "Settings", 40, Color.white, bold: true);

        int row = 0;
        Slider(row++, "Master volume", () => s.masterVolume, v => s.masterVolume = v, 0f, 1f, 0.05f, Percent);
        Slider(row++, "Music volume", () => s.musicVolume, v => s.musicVolume = v, 0f, 1f, 0.05f, Percent);
        Slider(row++, "Effects volume", () => s.effectsVolume, v => s.effectsVolume = v, 0f, 1f, 0.05f, Percent);
        Toggle(row++, "Mute when the window loses focus", () => s.muteOnFocusLoss, v => s.muteOnFocusLoss = v);
        Choice(row++, "Display", () => s.fullScreen ? "Full screen" : "Windowed", _ => s.fullScreen = !s.fullScreen);
        Choice(row++, "Window size", () => $"{s.windowWidth} × {s.windowHeight}", StepWindowSize);
        Toggle(row++, "Vertical sync", () => s.vsync, v => s.vsync = v);
        Choice(row++, "Frame-rate cap", () => DesktopSettings.FrameCapLabel(s.frameCap), StepFrameCap);
        Toggle(row++, "Show frame rate (F10)", () => s.showFrameRate, v => s.showFrameRate = v);
        Choice(row++, "Antialiasing (next start)", () => DesktopSettings.AntialiasLabel(s.antialias), StepAntialias);
        Slider(row++, "Joystick sensitivity", () => s.joystickSensitivity, v => s.joystickSensitivity = v,
            DesktopSettings.MinSensitivity, DesktopSettings.MaxSensitivity, 0.1f, v => $"{v:0.0}×");

        // The index is both the place in Actions and the row in the right column, so the reset
        // button takes the row just after the last action.
        for (int i = 0; i < KeyBindings.Actions.Length; i++) KeyRow(i, KeyBindings.Actions[i]);
        resetKeysButton = Button(Row(1, KeyBindings.Actions.Length).transform, "Reset", Centre, Vector2.Zero, new Vector2(ColumnWidth, RowHeight),
            "Reset keys to defaults", new Color(0.45f, 0.36f, 0.2f), 22, ResetKeys);
        focus.Add(resetKeysButton, column: 1);

        // Room for two lines between the last row and Back.
        message = Label(panel.transform, "Message", Bottom, new Vector2(0, -70), new Vector2(1120, 48), "", 20, ValueColour);
        backButton = Button(panel.transform, "Back", Bottom, new Vector2(0, -16), new Vector2(260, 52), "Back",
            new Color(0.25f, 0.65f, 0.35f), 26, Back);
        focus.Add(backButton, column: 0);
        panel.SetActive(false);
    }

    /// <summary>
    /// The same panel serves each visit, so what the last one left is reset here: the message gives
    /// way to the window's settings problem, if there is one, and focus returns to the first row.
    /// </summary>
    public void Open()
    {
        panel.SetActive(true);
        open = true;
        capturing = null;
        message.text = window.settingsProblem ?? "";
        Refresh();
        runtime.ui.Layout(runtime.input.screenSize);
        focus.Focus(0);
    }

    /// <summary>
    /// Also called by PauseMenu.Resume, possibly with the screen already closed; the guard then
    /// avoids a needless save. It does not call onBack, because resuming must not bring the pause
    /// panel back.
    /// </summary>
    public void Close()
    {
        if (!open) return;
        EndCapture();
        panel.SetActive(false);
        open = false;
        window.SaveSettingsNow();
    }

    void Back()
    {
        // Closing comes first, so this panel is hidden before the callback shows the pause panel
        // in its place.
        Close();
        onBack();
    }

    public void HandleInput(InputState input, float realDelta)
    {
        if (capturing is { } action)
        {
            // The key or click that chose the row still counts as pressed in its own frame, and
            // would at once be bound or cancel the capture.
            if (Time.frameCount > captureFrame) Capture(input, action);
            return;
        }
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB) || input.GetKeyDown(Key.PadStart))
        {
            Back();
            return;
        }
        focus.Update(input, realDelta, canvas);
    }

    /// <summary>Redraws every value from the settings (after a change, or settings changed elsewhere such as F10 or F11).</summary>
    public void Refresh()
    {
        for (int i = 0; i < refreshers.Count; i++) refreshers[i]();
    }

    /// <summary>
    /// Each edit must end here: a setting written without it reaches neither the window nor the row
    /// texts.
    /// </summary>
    void Changed()
    {
        window.ApplySettings();
        Refresh();
    }

    // Rows

    GameObject Row(int column, int row) =>
        Node(panel.transform, $"Row {column}.{row}", TopLeft, new Vector2(30 + column * (ColumnWidth + ColumnGap), FirstRow + row * RowStep),
            new Vector2(ColumnWidth, RowHeight));

    /// <summary>A clickable row with its caption on the left and its value on the right.</summary>
    (Button button, Text value) LabelledRow(int column, int row, string caption, Action onClick)
    {
        var go = Row(column, row);
        Image(go, RowColour, cornerRadius: 10f);
        var b = go.AddComponent<Button>();
        // The listener answers the pointer; the callers add the row to the focus ring themselves,
        // as each kind of row reacts differently there.
        b.onClick.AddListener(onClick);
        Label(go.transform, "Caption", Left, new Vector2(16, 0), new Vector2(330, RowHeight), caption, 21, TextColour, TextAnchor.MiddleLeft);
        var value = Label(go.transform, "Value", Right, new Vector2(-16, 0), new Vector2(200, RowHeight), "", 21, ValueColour, TextAnchor.MiddleRight,
            bold: true);
        return (b, value);
    }

    void Slider(int row, string caption, Func<float> get, Action<float> set, float min, float max, float step, Func<float, string> format)
    {
        // The click handler is passed to LabelledRow before the track exists, so it captures the
        // variable, which is filled in before anyone can click.
        Image? fill = null;
        RectTransform? track = null;
        void Set(float v)
        {
            // Snap to the step so repeated presses land on round values.
            set(Math.Clamp(MathF.Round((v - min) / step) * step + min, min, max));
            Changed();
        }
        var (button, value) = LabelledRow(0, row, caption, () =>
        {
            // A click on the bar sets the value under the pointer; elsewhere on the row it does nothing.
            var at = canvas.ScreenToCanvas(runtime.input.pointerPosition);
            var r = track!.rect;
            // The bar takes clicks up to 8 units past either end, so that min and max are easy to
            // hit; the inner clamp turns those into exactly 0 or 1. The width test prevents a
            // division by zero.
            if (r.width > 0 && at.X >= r.x - 8 && at.X <= r.x + r.width + 8) Set(min + (max - min) * Math.Clamp((at.X - r.x) / r.width, 0f, 1f));
        });
        var bar = Image(button.transform, "Track", Right, new Vector2(-90, 0), new Vector2(170, 12), new Color(0.08f, 0.08f, 0.1f),
            cornerRadius: 6f);
        track = bar.GetComponent<RectTransform>();
        fill = Bar(bar.transform, "Fill", Left, Vector2.Zero, new Vector2(170, 12), ValueColour, cornerRadius: 6f);
        // Narrowed from 200 to 70: with its 16 inset the value ends 86 from the right edge, clear
        // of the track, which begins at 90.
        value.GetComponent<RectTransform>()!.sizeDelta = new Vector2(70, RowHeight);
        focus.Add(button.GetComponent<RectTransform>()!, null, dir => Set(get() + dir * step));
        refreshers.Add(() =>
        {
            float v = get();
            fill.fillAmount = (v - min) / (max - min);
            value.text = format(v);
        });
    }

    void Toggle(int row, string caption, Func<bool> get, Action<bool> set)
    {
        void Flip() { set(!get()); Changed(); }
        var (button, value) = LabelledRow(0, row, caption, Flip);
        // With two states, left and right both flip, so the direction is ignored.
        focus.Add(button.GetComponent<RectTransform>()!, Flip, _ => Flip());
        refreshers.Add(() => value.text = get() ? "On" : "Off");
    }

    void Choice(int row, string caption, Func<string> show, Action<int> step)
    {
        // A click or press steps forward; the focus ring passes its own direction, and the step
        // methods wrap around at the ends.
        void Step(int dir) { step(dir); Changed(); }
        var (button, value) = LabelledRow(0, row, caption, () => Step(1));
        focus.Add(button.GetComponent<RectTransform>()!, () => Step(1), Step);
        refreshers.Add(() => value.text = show());
    }

    void KeyRow(int row, KeyAction action)
    {
        var (button, value) = LabelledRow(1, row, KeyBindings.Label(action), () => BeginCapture(action));
        keyValues[row] = value;
        focus.Add(button.GetComponent<RectTransform>()!, () => BeginCapture(action), null, column: 1);
        // Shows the prompt only on the row being captured, so starting or ending a capture needs a
        // refresh.
        refreshers.Add(() => value.text = capturing == action ? "press a key…" : KeyBindings.KeyName(s.keys[action]));
    }

    static string Percent(float v) => $"{MathF.Round(v * 100f):0}%";

    void StepWindowSize(int dir)
    {
        var sizes = window.WindowSizes();
        int at = -1;
        for (int i = 0; i < sizes.Count; i++) if (sizes[i] == (s.windowWidth, s.windowHeight)) at = i;
        // A size of its own (a dragged window) steps to the nearest preset in that direction.
        if (at < 0)
        {
            // Relies on presets sorted by rising width. With widths 1280, 1600 and 1920 and a
            // window 1400 wide, going up sets at to 0 and lands on 1600; going down sets it to 1
            // and lands on 1280. The starting values cover the case where no preset is narrower.
            at = dir > 0 ? -1 : sizes.Count;
            for (int i = 0; i < sizes.Count; i++) if (sizes[i].width < s.windowWidth) at = dir > 0 ? i : i + 1;
        }
        // Adding the count keeps the index from going negative when stepping back from the first
        // entry.
        var (w, h) = sizes[(at + dir + sizes.Count) % sizes.Count];
        s.windowWidth = w;
        s.windowHeight = h;
    }

    // Auto, On, Off.
    void StepAntialias(int dir)
    {
        bool?[] choices = [null, true, false];
        int at = Array.IndexOf(choices, s.antialias);
        s.antialias = choices[(at + dir + choices.Length) % choices.Length];
    }

    void StepFrameCap(int dir)
    {
        var caps = DesktopSettings.FrameCaps;
        // A cap that is not in the list counts as the first entry, so stepping forward from it
        // gives the second.
        int at = Math.Max(0, Array.IndexOf(caps, s.frameCap));
        s.frameCap = caps[(at + dir + caps.Length) % caps.Length];
    }

    // Key bindings

    void BeginCapture(KeyAction action)
    {
        capturing = action;
        captureFrame = Time.frameCount;
        // Until the key comes, keys reach the input as themselves, not as what they are bound to.
        window.KeysAsPressed(true);
        message.text = $"Press a key for {KeyBindings.Label(action).ToLowerInvariant()} (pad B cancels).";
        Refresh();
    }

    void Capture(InputState input, KeyAction action)
    {
        if (input.GetKeyDown(Key.PadB) || input.pointerPressed)
        {
            EndCapture();
            message.text = "";
            Refresh();
            return;
        }
        // Depends on the order of the Key enum: PadA and the values after it cannot be bound. If
        // several keys go down in one frame, the lowest value wins.
        for (var k = Key.A; k < Key.PadA; k++)
        {
            if (!input.GetKeyDown(k)) continue;
            Consume(input, k);
            // Null means the key was bound; otherwise the result says what stood in the way.
            // Either way the capture is over, and it ends before Changed so that the row shows a
            // key name again and not the prompt.
            var conflict = s.keys.TryBind(action, k);
            EndCapture();
            message.text = conflict is null ? $"{KeyBindings.Label(action)}: {KeyBindings.KeyName(k)}" : $"Not bound: {conflict}.";
            Changed();
            return;
        }
    }

    readonly InputFrame consumed = new();

    // The key went to the binding: the host's keys and the game do not see it pressed (F11 refused for the
    // bot must not also go full screen, R must not raise a wall ring).
    void Consume(InputState input, Key k)
    {
        // Takes a snapshot of the input, clears this key's down flag and applies the snapshot
        // back.
        input.Capture(consumed);
        consumed.keysDown[(int)k] = false;
        input.ApplyKeysAndScreen(consumed);
    }

    void EndCapture()
    {
        // Makes extra calls harmless, as from Close, and switches KeysAsPressed off only after a
        // capture switched it on. Texts are left to the caller to refresh.
        if (capturing is null) return;
        capturing = null;
        window.KeysAsPressed(false);
    }

    void ResetKeys()
    {
        s.keys.ResetToDefaults();
        message.text = "Keys are back to their defaults.";
        Changed();
    }
}
