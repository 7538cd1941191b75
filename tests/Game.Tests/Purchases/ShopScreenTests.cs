/*
 * Drives the shop screen through a running game world, from stepping on the pad to closing the
 * panel and stepping on the pad again. The setup hook gives the world its Lantern and Bazaar
 * components, and the test then uses the Bazaar instance as a recorder, whose calls list shows
 * what a tap asked for. The scenario shares a single world, so each step starts from the state the
 * previous one left. Counters and snapshots taken before the presses are compared after them,
 * which is how the test shows that nothing was granted.
 */
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.Analytics;
using Deadstack.Game.Content.Base;
using Deadstack.Game.Purchases;
using Deadstack.Game.Services;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Purchases;

public sealed class ShopScreenTests : IDisposable
{
    readonly GameWorld w = new(emptyAreas: true, setup: _ =>
    {
        var sdk = GameObject.CreateTemplate("SDK");
        sdk.AddComponent<Lantern>().settings = LanternSettings.FromServices();
        sdk.AddComponent<Bazaar>().settings = BazaarSettings.FromServices();
        EngineObject.Instantiate(sdk);
    });

    public void Dispose() => w.Dispose();

    static Bazaar Facade => Bazaar.Instance!;
    static ShopScreen Screen => ShopScreen.Instance!;

    Transform Panel => Screen.panel!.transform;

    void Tap(string path)
    {
        var button = Panel.Find(path)!.gameObject;
        // A hidden button fails here with its path, instead of the tap going nowhere and a later
        // check failing less clearly.
        Assert.True(button.activeInHierarchy, path);
        w.Step(); // lay the panel out
        w.sim.TapCentre(button);
    }

    string Price(string card) => Panel.Find(card + "/Price")!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void ThePadOpensTheCatalogueAndEveryButtonAsksTheStoreTellsThePlayerAndGrantsNothing()
    {
        w.Place(ShopContent.Pad);
        Assert.True(w.WaitUntil(() => Screen.Open, 2f));
        Assert.True(w.player.panel);
        Assert.False(w.ui.joystickPanel.activeSelf);
        // The shop's controls start the facade; opening asks the store for prices and ownership, which it cannot answer.
        Assert.Equal(["Initialize", "GetItemPrice pack1", "IsProductPurchased pack1", "GetItemPrice pack1"], Facade.calls);
        // Checked first, so the label comparisons below cannot pass with blank text on both sides.
        foreach (var item in BazaarSettings.ShippedCatalogue)
            Assert.False(string.IsNullOrEmpty(item.price), item.inappProduct);
        Assert.Equal(Item("pack1").price, Price("PACK 1"));
        Assert.Equal(Item("pack2").price, Price("PACK 2"));
        Assert.Equal(Item("subscription").price, Price("SUBSCRIPTION"));
        Assert.Equal(Item("pack1").price, Price("Featured"));
        Assert.Equal("", Screen.notice!.text);

        // One counter serves all three purchase events, so zero after the presses means none of
        // them fired.
        int raised = 0;
        Facade.onProductPurchasedCallBack += _ => raised++;
        Facade.onProductPurchasedCallBackWithAnalytics += (_, _, _, _) => raised++;
        Facade.onPreviouslyPurchasedProductCallback += _ => raised++;
        int records = AnalyticsLog.Records.Count;
        float money = w.player.myItems.money;
        (string button, string call)[] presses =
        [
            ("PACK 1/Buy", "PurchaseProduct pack1"),
            ("PACK 2/Buy", "PurchaseProduct pack2"),
            ("SUBSCRIPTION/Buy", "PurchaseProduct subscription"),
            ("Featured/Buy", "PurchaseProduct pack1"),
            ("Restore", "RestorePurchases"),
        ];
        foreach (var (button, call) in presses)
        {
            // Blanked so the message checked below must come from this press, not from the one
            // before.
            Screen.notice.text = "";
            // The length now marks where this press's calls begin; comparing the whole rest of the
            // list also catches a second, unwanted call.
            int before = Facade.calls.Count;
            Tap(button);
            Assert.Equal([call], Facade.calls.Skip(before));
            Assert.Equal(ShopScreen.Unavailable, Screen.notice.text);
            Assert.True(Screen.Open);
        }
        Assert.Equal(0, raised);
        Assert.Equal(records, AnalyticsLog.Records.Count);
        Assert.Equal(money, w.player.myItems.money);
        Assert.False(Facade.IsProductPurchased("pack1"));

        Tap("Close");
        Assert.False(Screen.Open);
        Assert.True(w.ui.joystickPanel.activeSelf);
        Assert.False(w.player.panel);
        // The pad stays shut until the player has walked off it.
        w.Wait(1f);
        Assert.False(Screen.Open);
        w.Place(Deadstack.Game.Characters.Player.HomePoint);
        w.Step(2);
        w.Place(ShopContent.Pad);
        Assert.True(w.WaitUntil(() => Screen.Open, 2f));
    }

    /// <summary>
    /// First throws when no item matches, so a misspelt name fails here rather than as an odd
    /// price.
    /// </summary>
    static SingleInAppItem Item(string name) => BazaarSettings.ShippedCatalogue.First(i => i.inappProduct == name);
}
