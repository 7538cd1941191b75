using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.Content.Hud;
using Deadstack.Game.Purchases;
using static Deadstack.Game.Content.Hud.UiFactory;

namespace Deadstack.Desktop.Window;

/// <summary>
/// Esc: game time stops and a small overlay offers Resume, Shop and Quit. It is a canvas of its own above
/// every other, kept across scene loads, and its dimmed backdrop takes every click while it shows. The shop
/// opens in the overlay's place, time still stopped, and closing it comes back here.
/// </summary>
internal sealed class PauseMenu
{
    readonly Runtime runtime;
    GameObject? root;
    float resumeScale = 1f;

    public bool paused { get; private set; }
    public Button? resumeButton { get; private set; }
    public Button? shopButton { get; private set; }
    public Button? quitButton { get; private set; }

    public PauseMenu(Runtime runtime) => this.runtime = runtime;

    /// <summary>The shop screen opened from here, while it shows.</summary>
    ShopScreen? shop;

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
        shopButton!.interactable = EngineObject.Exists(ShopScreen.Instance);
        paused = true;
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
        // Something else may have stopped time on purpose (an open offer); leave that as it was.
        Time.timeScale = resumeScale;
        if (EngineObject.Exists(root)) root!.SetActive(false);
        paused = false;
    }

    void Build()
    {
        var canvas = Canvas("Pause Menu", sortingOrder: 10_000);
        root = canvas.gameObject;
        EngineObject.DontDestroyOnLoad(root);
        var shade = Fill(root.transform, "Shade");
        Image(shade, new Color(0, 0, 0, 0.55f));
        var panel = Node(root.transform, "Panel", Centre, Vector2.Zero, new Vector2(420, 380));
        Image(panel, new Color(0.12f, 0.13f, 0.17f, 0.96f), cornerRadius: 18f);
        Label(panel.transform, "Title", Top, new Vector2(0, 28), new Vector2(380, 60), "Paused", 44, Color.white, bold: true);
        resumeButton = UiFactory.Button(panel.transform, "Resume", Centre, new Vector2(0, -30), new Vector2(300, 64), "Resume",
            new Color(0.25f, 0.65f, 0.35f), 28, Resume);
        shopButton = UiFactory.Button(panel.transform, "Shop", Centre, new Vector2(0, 52), new Vector2(300, 64), "Shop",
            new Color(0.2f, 0.6f, 0.6f), 28, OpenShop);
        quitButton = UiFactory.Button(panel.transform, "Quit", Centre, new Vector2(0, 134), new Vector2(300, 64), "Quit",
            new Color(0.75f, 0.28f, 0.28f), 28, runtime.RequestQuit);
        root.SetActive(false);
    }
}
