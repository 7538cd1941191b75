/*
 * Builds the start-up display as one canvas tree and exposes its moving pieces through a single
 * component. Build creates the canvas, attaches the component to it, then fills in title, status
 * and bar as each is made. A caller then drives the screen through the returned object: progress
 * goes straight to the bar's fill, and status can be rewritten directly.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.UI;
using static Deadstack.Game.Content.Hud.UiFactory;

namespace Deadstack.Game.Content.Hud;

/// <summary>The start-up scene's screen: the game's name and a progress bar that start-up moves.</summary>
public sealed class LoadingScreen : Component
{
    public Image bar = null!;
    public Text title = null!;
    public Text status = null!;

    /// <summary>0..1, shown by the bar.</summary>
    public float progress
    {
        // The bar itself holds the value, so there is no copy to keep in step; reading or setting
        // progress before bar is assigned throws.
        get => bar.fillAmount;
        set => bar.fillAmount = value;
    }

    /// <summary>Builds the screen (its own canvas) into the active scene.</summary>
    public static LoadingScreen Build()
    {
        var canvas = Canvas("Loading Canvas", sortingOrder: 100);
        var root = canvas.transform;
        var screen = canvas.gameObject.AddComponent<LoadingScreen>();
        Image(Fill(root, "Background"), new Color(0.07f, 0.08f, 0.1f));
        screen.title = Label(root, "Title", Centre, new Vector2(0, -90), new Vector2(900, 140), "DEADSTACK", 104,
            new Color(0.95f, 0.3f, 0.3f), bold: true, outline: new Color(0, 0, 0, 0.8f));
        Label(root, "Tagline", Centre, new Vector2(0, 0), new Vector2(900, 40), "Stack their heads. Build your base. Survive.", 26,
            new Color(0.8f, 0.82f, 0.86f));
        var holder = Node(root, "Progress", Centre, new Vector2(0, 110), new Vector2(620, 30));
        Image(holder, new Color(1, 1, 1, 0.12f), cornerRadius: 15f, blocksPointer: false);
        // Same size and corner radius as the faint track behind it, so change both together.
        screen.bar = Bar(holder.transform, "Progress Bar", Left, Vector2.Zero, new Vector2(620, 30), new Color(0.95f, 0.3f, 0.3f),
            fill: 0f, cornerRadius: 15f);
        screen.status = Label(root, "Status", Centre, new Vector2(0, 160), new Vector2(620, 36), "Loading...", 22, new Color(0.7f, 0.72f, 0.76f));
        return screen;
    }
}
