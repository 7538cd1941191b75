using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.UI;
using Deadstack.Game.Content.Hud;
using Deadstack.Game.Purchases;
using static Deadstack.Game.Content.Hud.UiFactory;

namespace Deadstack.Desktop.Window;

/// <summary>
/// The pause key (Esc) or the pad's Start: game time stops and a small overlay offers Resume, Settings,
/// Shop and Quit. It is a canvas of its own above every other, kept across scene loads, and its dimmed
/// backdrop takes every click while it shows. Keyboard and gamepad drive it through a focus ring. The shop
/// and the settings screen open in the overlay's place, time still stopped, and closing them comes back here.
/// </summary>
internal sealed class PauseMenu
{
    readonly Runtime runtime;
    readonly GameWindow window;
    GameObject? root;
    GameObject? panel;
    Canvas? canvas;
    MenuFocus? focus;
    SettingsScreen? settingsScreen;
    float resumeScale = 1f;

    public bool paused { get; private set; }
    public Button? resumeButton { get; private set; }
    public Button? settingsButton { get; private set; }
    public Button? shopButton { get; private set; }
    public Button? quitButton { get; private set; }
    public SettingsScreen? settings => settingsScreen;
    public bool settingsOpen => settingsScreen?.open ?? false;

    public PauseMenu(Runtime runtime, GameWindow window)
    {
        this.runtime = runtime;
        this.window = window;
    }

    /// <summary>The shop screen opened from here, while it shows.</summary>
    ShopScreen? shop;

    /// <summary>This frame's keys and pad: the pause key toggles, the focus ring moves, the settings screen takes over while open.</summary>
    public void HandleInput(InputState input, float realDelta)
    {
        if (settingsOpen)
        {
            settingsScreen!.HandleInput(input, realDelta);
            return;
        }
        bool toggle = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadStart);
        if (paused && input.GetKeyDown(Key.PadB)) toggle = true;
        if (toggle)
        {
            Toggle();
            return;
        }
        if (paused && !EngineObject.Exists(shop)) focus!.Update(input, realDelta, canvas!);
    }

    public void Toggle()
    {
        if (EngineObject.Exists(shop)) shop!.Close();
        else if (paused) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (paused) return;
        if (!EngineObject.Exists(root)) Build();
        resumeScale = Time.timeScale;
        Time.timeScale = 0f;
        root!.SetActive(true);
        panel!.SetActive(true);
        shopButton!.interactable = EngineObject.Exists(ShopScreen.Instance);
        paused = true;
        runtime.ui.Layout(runtime.input.screenSize);
        focus!.Focus(0);
    }

    /// <summary>
    /// Before each game frame while paused: time stays stopped, and when the game started it again meanwhile
    /// (the network came back behind the pause), that is what Resume gives back.
    /// </summary>
    public void Hold()
    {
        if (!paused || Time.timeScale == 0f) return;
        resumeScale = Time.timeScale;
        Time.timeScale = 0f;
    }

    void OpenShop()
    {
        var screen = ShopScreen.Instance;
        if (!EngineObject.Exists(screen)) return;
        shop = screen;
        root!.SetActive(false);
        screen!.Show(onClosed: () =>
        {
            shop = null;
            if (paused && EngineObject.Exists(root)) root!.SetActive(true);
        });
    }

    public void Resume()
    {
        shop = null;
        if (!paused) return;
        settingsScreen?.Close();
        // Something else may have stopped time on purpose (an open offer); leave that as it was.
        Time.timeScale = resumeScale;
        if (EngineObject.Exists(root)) root!.SetActive(false);
        paused = false;
    }

    void OpenSettings()
    {
        settingsScreen ??= new SettingsScreen(runtime, window, root!, canvas!, BackFromSettings);
        panel!.SetActive(false);
        settingsScreen.Open();
    }

    void BackFromSettings()
    {
        panel!.SetActive(true);
        runtime.ui.Layout(runtime.input.screenSize);
        focus!.Focus(1);
    }

    void Build()
    {
        canvas = Canvas("Pause Menu", sortingOrder: 10_000);
        root = canvas.gameObject;
        EngineObject.DontDestroyOnLoad(root);
        var shade = Fill(root.transform, "Shade");
        Image(shade, new Color(0, 0, 0, 0.55f));
        panel = Node(root.transform, "Panel", Centre, Vector2.Zero, new Vector2(420, 460));
        Image(panel, new Color(0.12f, 0.13f, 0.17f, 0.96f), cornerRadius: 18f);
        focus = new MenuFocus(panel);
        Label(panel.transform, "Title", Top, new Vector2(0, 28), new Vector2(380, 60), "Paused", 44, Color.white, bold: true);
        resumeButton = Entry("Resume", new Color(0.25f, 0.65f, 0.35f), Resume);
        settingsButton = Entry("Settings", new Color(0.3f, 0.42f, 0.7f), OpenSettings);
        shopButton = Entry("Shop", new Color(0.2f, 0.6f, 0.6f), OpenShop);
        quitButton = Entry("Quit", new Color(0.75f, 0.28f, 0.28f), runtime.RequestQuit);
        settingsScreen = null;
        root.SetActive(false);
    }

    /// <summary>The next button down the panel, in the focus order.</summary>
    Button Entry(string caption, Color colour, Action onClick)
    {
        const float first = -100f, step = 84f;
        var b = UiFactory.Button(panel!.transform, caption, Centre, new Vector2(0, first + step * focus!.all.Count), new Vector2(300, 64), caption,
            colour, 28, onClick);
        focus.Add(b);
        return b;
    }
}
