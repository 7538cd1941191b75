/*
 * Connects the shop's buttons to Bazaar and turns the purchases it reports into revenue events. A
 * subclass calls SetListeners from Start, and the base class unsubscribes in OnDestroy. Buttons
 * only send a product name to Bazaar; the outcome arrives later through the subscribed callbacks,
 * where the analytics one reports to the ad network through Bazaar and to attribution through
 * Lantern.
 */
using Deadstack.Engine;
using Deadstack.Game.Analytics;

namespace Deadstack.Game.Purchases;

/// <summary>
/// What the game does with a reported purchase: nothing is granted; the purchase becomes attribution
/// revenue events (the product's own and the total) and a revenue report to the ad network.
/// </summary>
public abstract class PurchaseListener : Behaviour
{
    /// <summary>
    /// The spelling is part of the key passed to GetEventCode, so changing it changes which event
    /// code is looked up.
    /// </summary>
    public const string TotalEventName = "purhcase_total";
    public const string AdmostIdentifier = "Adjust Event Code";

    /// <summary>
    /// Call it once per object: a second call would add each handler again, while OnDestroy removes
    /// only one. When Bazaar doesn't exist yet, nothing is subscribed and nothing retries.
    /// </summary>
    protected void SetListeners()
    {
        var bazaar = Bazaar.Instance;
        if (!Exists(bazaar)) return;
        bazaar!.onProductPurchasedCallBack += OnProductPurchasedCallBack;
        bazaar.onProductPurchasedCallBackWithAnalytics += OnProductPurchasedCallBackWithAnalytics;
        bazaar.onPreviouslyPurchasedProductCallback += OnPreviouslyPurchasedProductCallback;
    }

    /// <summary>
    /// A subclass that overrides this must call the base, or Bazaar's delegates keep the destroyed
    /// listener reachable. Removing a handler that was never added does nothing.
    /// </summary>
    public override void OnDestroy()
    {
        var bazaar = Bazaar.Instance;
        if (!Exists(bazaar)) return;
        bazaar!.onProductPurchasedCallBack -= OnProductPurchasedCallBack;
        bazaar.onProductPurchasedCallBackWithAnalytics -= OnProductPurchasedCallBackWithAnalytics;
        bazaar.onPreviouslyPurchasedProductCallback -= OnPreviouslyPurchasedProductCallback;
    }

    public void OnPreviouslyPurchasedProductCallback(string? purchasedProduct) { }

    public void OnProductPurchasedCallBack(string? purchasedProduct)
    {
        if (purchasedProduct == "subscription") Log.Info("Subscription is active");
    }

    public void OnProductPurchasedCallBackWithAnalytics(string? purchasedProduct, float price, string? currencyCode, string? receipt)
    {
        // Both packs report under the first pack's tag.
        (string tag, string eventName)? known = purchasedProduct switch
        {
            "pack1" => ("iap_pack_1", "pack1"),
            "pack2" => ("iap_pack_1", "pack2"),
            "subscription" => ("subscription", "subscription"),
            _ => null,
        };
        // Without Lantern the attribution events are skipped, but the ad network report still goes
        // out for a known product.
        var lantern = Lantern.Instance;
        var events = Exists(lantern) ? lantern!.settings?.customEvents : null;
        // The pattern matches only a non-null tuple. For "pack2" at 1.99, Bazaar gets the tag
        // iap_pack_1, Lantern gets the pack2 event, and the total event follows with the same
        // price.
        if (known is var (tag, eventName))
        {
            var bazaar = Bazaar.Instance;
            if (Exists(bazaar)) bazaar!.PrepareAndSendPurchaseDataForAdmost(new List<string> { tag }, price, currencyCode, receipt, AdmostIdentifier);
            if (Exists(lantern)) lantern!.AdjustIAPEvents(events?.GetEventCode(eventName), price, receipt, currencyCode);
        }
        // Stands outside the branch so that a product the switch doesn't know, such as "pack3",
        // still counts towards the total.
        if (Exists(lantern)) lantern!.AdjustIAPEvents(events?.GetEventCode(TotalEventName), price, receipt, currencyCode);
    }
}

/// <summary>The shop screen's buttons.</summary>
public sealed class ShopControls : PurchaseListener
{
    public override void Start()
    {
        // Initialize runs before SetListeners, so callbacks raised during that call don't reach
        // this listener.
        if (Exists(Bazaar.Instance)) Bazaar.Instance!.Initialize();
        SetListeners();
    }

    /// <summary>
    /// The names sent by these buttons must match the switch in
    /// OnProductPurchasedCallBackWithAnalytics; a name missing there yields only the total event.
    /// </summary>
    public void BuyPack1() => Bazaar.Instance?.PurchaseProduct("pack1");
    public void BuyPack2() => Bazaar.Instance?.PurchaseProduct("pack2");
    public void Subscribe() => Bazaar.Instance?.PurchaseProduct("subscription");
    public void GetItemPrice() => _ = Bazaar.Instance?.GetItemPrice("pack1");
    public void IsProductPurchased() => _ = Bazaar.Instance?.IsProductPurchased("pack1");
    public void RestorePurchases() => Bazaar.Instance?.RestorePurchases();
}

/// <summary>A smaller set of purchase buttons.</summary>
public sealed class BazaarController : PurchaseListener
{
    public override void Start()
    {
        InitializeBazaar();
        SetListeners();
    }

    public void InitializeBazaar() { }
    public void PurchaseProduct() => Bazaar.Instance?.PurchaseProduct("pack1");
    public void GetItemPrice() => _ = Bazaar.Instance?.GetItemPrice("pack1");
    public void IsProductPurchased() { }
    public void RestorePurchases() { }
}
