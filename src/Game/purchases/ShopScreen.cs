using Deadstack.Engine;
using Deadstack.Engine.UI;

namespace Deadstack.Game.Purchases;

/// <summary>
/// The shop screen: the catalogue's products with their prices, their buttons (the shop controls and the
/// featured offer's controller) and a notice. This build has no store, so every press says plainly that
/// nothing can be bought; nothing is charged or granted. Opened from the base's shop pad or the pause menu.
/// </summary>
public sealed class ShopScreen : Behaviour
{
    public const string Unavailable = "Purchases are not available in this build. Nothing was charged.";

    public static ShopScreen? Instance { get => instance.Value; private set => instance.Value = value; }

    static readonly PerRuntime<ShopScreen?> instance = new();

    public GameObject? panel;
    public Text? notice;
    public ShopControls? controls;
    public BazaarController? featured;
    [NonSerialized] Action? closed;

    public bool Open => panel is not null && panel.activeInHierarchy;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows the screen; <paramref name="onClosed"/> runs once when it is closed.</summary>
    public void Show(Action? onClosed = null)
    {
        closed += onClosed;
        if (Open || panel is null) return;
        if (notice is not null) notice.text = "";
        // The store would answer with its own prices and what is owned; without one the catalogue's prices stand.
        controls?.GetItemPrice();
        controls?.IsProductPurchased();
        featured?.GetItemPrice();
        panel.SetActive(true);
    }

    public void Close()
    {
        if (panel is not null) panel.SetActive(false);
        var then = closed;
        closed = null;
        then?.Invoke();
    }

    /// <summary>What every purchase button does after its request.</summary>
    public void Pressed()
    {
        if (notice is not null) notice.text = Unavailable;
    }
}

/// <summary>The shop pad in the base: standing on it opens the shop screen.</summary>
public sealed class ShopStation : Progression.PadStation
{
    public ShopScreen? screen;

    public override bool Open => screen is not null && screen.Open;

    protected override void Show() => screen?.Show(onClosed: Closed);

    protected override void Hide()
    {
        if (screen is not null && screen.Open) screen.Close();
    }
}
