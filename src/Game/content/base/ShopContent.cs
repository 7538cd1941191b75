/*
 * Lays out the shop's pad in the base and builds its screen on the canvas. Build makes the pad,
 * puts the screen, its controls and the featured offer's controller on one object, and then has
 * Panel draw the window; the pad's ShopStation gets the finished screen last. Prices and kinds are
 * read from the catalogue through Item, so a product missing there stops the build. Purchase and
 * restore buttons go through Press, which sends the request and then tells the screen.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Content.Hud;
using Deadstack.Game.Purchases;
using static Deadstack.Game.Content.Hud.UiFactory;

namespace Deadstack.Game.Content.Base;

/// <summary>
/// The shop: a pad in the base's south-west corner and the shop screen (the featured offer, a card per
/// product with its catalogue price and buy button, restore, and the notice), with the shop controls and
/// the featured offer's controller that its buttons call.
/// </summary>
public static class ShopContent
{
    /// <summary>
    /// Comes to (-13, 0, -30), since the base's centre is at z -20.
    /// </summary>
    public static readonly Vector3 Pad = BaseLayout.Centre + new Vector3(-13f, 0f, -10f);

    static readonly Color Teal = new(0.2f, 0.75f, 0.7f);
    static readonly Color Card = new(0.16f, 0.19f, 0.25f);
    static readonly Color Muted = new(0.7f, 0.76f, 0.85f);

    /// <summary>The products the screen sells, in card order: the catalogue name, the card's title and its button.</summary>
    static readonly (string product, string title, string button)[] Products =
    [
        ("pack1", "PACK 1", "BUY"),
        ("pack2", "PACK 2", "BUY"),
        ("subscription", "SUBSCRIPTION", "SUBSCRIBE"),
    ];

    public static ShopScreen Build(UIActor ui)
    {
        // The zone carries no station tag; what ties the pad to the shop is the ShopStation
        // component added at the end.
        var zone = BaseLayout.StationPad(new GameObject("Shop").transform, "SHOP", ProjectConstants.Tags.Untagged, Pad, Teal);

        var go = new GameObject("Shop Screen");
        var screen = go.AddComponent<ShopScreen>();
        // Controls and featured must be set before Panel runs, because it takes their methods for
        // its buttons and has no path for a null.
        screen.controls = go.AddComponent<ShopControls>();
        screen.featured = go.AddComponent<BazaarController>();
        screen.panel = Panel(ui, screen);
        zone.AddComponent<ShopStation>().screen = screen;
        return screen;
    }

    static GameObject Panel(UIActor ui, ShopScreen screen)
    {
        // Over the start hint, under the level fade and the no-connection screen.
        var panel = Node(ui.transform, "Shop Panel", Centre, new Vector2(0, 10), new Vector2(1000, 600));
        // A new node is the last child and would draw over the level fade. Moving it to one past
        // the start hint, say from the end to 21 when the hint is at 20, pushes the later screens
        // up by one. Without a start hint it stays last.
        if (ui.swipeScreen is not null) panel.transform.SetSiblingIndex(ui.swipeScreen.transform.GetSiblingIndex() + 1);
        Image(panel, HudBuilder.PanelColor, cornerRadius: 20f);
        var t = panel.transform;
        Label(t, "Title", Top, new Vector2(0, 14), new Vector2(600, 50), "SHOP", 36, Color.white, bold: true);
        Button(t, "Close", TopRight, new Vector2(-14, 14), new Vector2(48, 48), "X", new Color(0.8f, 0.25f, 0.25f), 26f, screen.Close);

        var controls = screen.controls!;
        var featured = screen.featured!;
        // The first entry of Products is also the featured offer's caption and price. Its button
        // calls the featured controller whatever that entry is, so reordering the table changes
        // the words but not the request.
        var first = Item(Products[0].product);
        var strip = Node(t, "Featured", Top, new Vector2(0, 80), new Vector2(920, 84));
        Image(strip, new Color(0.45f, 0.3f, 0.1f), cornerRadius: 14f);
        Label(strip.transform, "Caption", Left, new Vector2(24, 0), new Vector2(520, 70), "FEATURED: " + Products[0].title, 28, HudBuilder.Gold,
            TextAnchor.MiddleLeft, bold: true);
        Label(strip.transform, "Price", Right, new Vector2(-200, 0), new Vector2(160, 70), first.price, 28, Color.white, TextAnchor.MiddleRight, bold: true);
        Button(strip.transform, "Buy", Right, new Vector2(-18, 0), new Vector2(160, 60), "BUY", HudBuilder.Gold, 26f, Press(screen, featured.PurchaseProduct));

        // Matched to Products by index, so both must keep the same order and length; a fourth
        // product without a fourth action would fail in the loop below.
        Action[] buys = [controls.BuyPack1, controls.BuyPack2, controls.Subscribe];
        for (int i = 0; i < Products.Length; i++)
        {
            var (product, title, button) = Products[i];
            var item = Item(product);
            // Places the cards at x -310, 0 and 310. At 290 wide they leave gaps of 20, and the
            // row is centred for exactly three.
            var card = Node(t, title, Centre, new Vector2((i - 1) * 310, 20), new Vector2(290, 250));
            Image(card, Card, cornerRadius: 16f);
            var c = card.transform;
            Label(c, "Title", Top, new Vector2(0, 16), new Vector2(270, 40), title, 28, Color.white, bold: true);
            Label(c, "Kind", Top, new Vector2(0, 58), new Vector2(270, 30), Kind(item.inappType), 20, Muted);
            Label(c, "Price", Centre, new Vector2(0, 5), new Vector2(270, 60), item.price, 44, HudBuilder.Gold, bold: true);
            Button(c, "Buy", Bottom, new Vector2(0, -16), new Vector2(230, 58), button, new Color(0.25f, 0.65f, 0.35f), 26f, Press(screen, buys[i]));
        }

        // Sits 90 above the bottom edge, clear of the restore button, which ends at 22 + 52 = 74.
        screen.notice = Label(t, "Notice", Bottom, new Vector2(0, -90), new Vector2(900, 40), "", 24, new Color(1f, 0.55f, 0.45f), bold: true);
        Button(t, "Restore", Bottom, new Vector2(0, -22), new Vector2(320, 52), "RESTORE PURCHASES", new Color(0.3f, 0.35f, 0.45f), 22f,
            Press(screen, controls.RestorePurchases));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The request runs first, so the screen reacts to a purchase already asked for; if the request
    /// throws, Pressed is not reached.
    /// </summary>
    static Action Press(ShopScreen screen, Action request) => () =>
    {
        request();
        screen.Pressed();
    };

    /// <summary>A product the screen sells must be in the catalogue.</summary>
    static SingleInAppItem Item(string product)
    {
        foreach (var item in BazaarSettings.ShippedCatalogue)
            if (item.inappProduct == product) return item;
        // Failing here names the missing product while the screen is being built, before a card
        // without a price could be shown.
        throw new InvalidDataException($"catalogue \"{BazaarSettings.FileName}\": no product \"{product}\" for the shop screen");
    }

    static string Kind(IAPType type) => type switch
    {
        IAPType.subscription => "renews until cancelled",
        IAPType.nonConsumable => "yours to keep",
        _ => "one-time purchase",
    };
}
