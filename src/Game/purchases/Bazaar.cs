using System.Text.Json;
using Bramblewick;
using Deadstack.Engine;
using Deadstack.Game.Services;

namespace Deadstack.Game.Purchases;

/// <summary>What a store connection offers; none is attached in this build.</summary>
public interface IPurchasers
{
    void Initialize();
    bool IsInitialized();
    void SetPreviousPurchases();
    void PurchaseProduct(string productID);
    void RestorePurchases();
    bool IsProductPurchased(string product);
    string GetItemPrice(string product);
}

/// <summary>Where a subscription-service store connection would go.</summary>
public sealed class RevenueCatController { }

/// <summary>
/// The purchase facade: the catalogue, the product lookups and the purchase-reported events. There is
/// no store connection, so purchase, ownership, price and restore requests have no effect; the
/// reported-purchase operations are complete and raise the events the shop controls handle.
/// </summary>
public sealed class Bazaar : ServiceFacade<Bazaar>
{
    public BazaarSettings? settings;
    public PurchaseData purchaseData;

    public delegate void ProductPurchasedCallbackDelegate(string? product);
    public delegate void ProductPurchasedCallbackWithAnalyticsDelegate(string? product, float price, string? currencyCode, string? receipt);
    public delegate void PreviouslyPurchasedProductCallbackDelegate(string? product);

    public event ProductPurchasedCallbackDelegate? onProductPurchasedCallBack;
    public event ProductPurchasedCallbackWithAnalyticsDelegate? onProductPurchasedCallBackWithAnalytics;
    public event PreviouslyPurchasedProductCallbackDelegate? onPreviouslyPurchasedProductCallback;

    /// <summary>The last purchase prepared for the ad network's revenue report.</summary>
    public struct PurchaseData
    {
        public string Transaction;
        public float LocalizedPrice;
        public string IsoCurrencyCode;
        public string ProductIdentifierKey;
    }

    /// <summary>The JSON shape of a receipt.</summary>
    public struct TransactionReceiptData
    {
        public string TransactionID;
    }

    /// <summary>Store requests made, in order ("PurchaseProduct pack1", "RestorePurchases", ...), for tests.</summary>
    [NonSerialized] public readonly List<string> calls = new();

    List<SingleInAppItem> Products => settings?.inappProducts ?? empty;
    static readonly List<SingleInAppItem> empty = new();

    public void Initialize() => calls.Add("Initialize");

    /// <summary>Looks the product up; with no store attached nothing else happens.</summary>
    public void PurchaseProduct(string? currentInappProduct)
    {
        calls.Add("PurchaseProduct " + currentInappProduct);
        foreach (var item in Products)
            if (item.inappProduct == currentInappProduct) break;
    }

    public bool IsInitialized() => false;

    public bool IsProductPurchased(string? currentInappProduct)
    {
        calls.Add("IsProductPurchased " + currentInappProduct);
        return false;
    }

    public string GetItemPrice(string? currentInappProduct)
    {
        calls.Add("GetItemPrice " + currentInappProduct);
        return "";
    }

    public void RestorePurchases() => calls.Add("RestorePurchases");

    void SetRevenueCat() { }

    public void ProductPurchasedCallback(string? currentInappProduct) => onProductPurchasedCallBack?.Invoke(currentInappProduct);

    public void ProductPurchasedCallback(string? currentInappProduct, float price, string? currencyCode, string? receipt)
    {
        // The receipt's shape is read but not used; a receipt that is not JSON must not lose the purchase report.
        if (!string.IsNullOrEmpty(receipt))
        {
            try { _ = JsonSerializer.Deserialize<TransactionReceiptData>(receipt, receiptJson); }
            catch (JsonException e) { Log.Warning("purchase receipt is not valid JSON: " + e.Message); }
        }
        onProductPurchasedCallBackWithAnalytics?.Invoke(currentInappProduct, price, currencyCode, receipt);
    }

    static readonly JsonSerializerOptions receiptJson = new() { IncludeFields = true };

    public void PreviouslyPurchasedProductCallback(string? currentInappProduct) => onPreviouslyPurchasedProductCallback?.Invoke(currentInappProduct);

    /// <summary>Keeps the purchase and reports its revenue to the ad network (when it has started and the transaction is known).</summary>
    public void PrepareAndSendPurchaseDataForAdmost(List<string> currTags, float localPrice, string? isoCode, string? receipt, string? identifier)
    {
        ArgumentNullException.ThrowIfNull(currTags);
        purchaseData.LocalizedPrice = localPrice;
        purchaseData.Transaction = receipt ?? "";
        purchaseData.IsoCurrencyCode = isoCode ?? "";
        purchaseData.ProductIdentifierKey = identifier ?? "";
        if (currTags.Count > 0) Log.Info("Sending purchase analitycs data to Admost: Tag:" + currTags[0] + identifier);
        try { SendSubscriptionInfoToAdmost(purchaseData, currTags); }
        catch (Exception e) { Log.Error(e.Message); }
    }

    static void SendSubscriptionInfoToAdmost(PurchaseData data, List<string> tags)
    {
        // The float becomes a decimal of at most 7 significant digits, so 0.99f arrives as 0.99.
        if (AdNetwork.initialized && !string.IsNullOrEmpty(data.Transaction))
            AdNetwork.trackIAPForAndroid(data.Transaction, (decimal)data.LocalizedPrice, data.IsoCurrencyCode, tags);
    }

    /// <summary>The game's name of the first product with that Android identifier; empty when none has it.</summary>
    public string GetInappProductFromIdentifier(string? productID)
    {
        foreach (var item in Products)
            if (item.androidID == productID) return item.inappProduct;
        return "";
    }

    /// <summary>The Android identifier of the first product with that name; null when none has it.</summary>
    public string? GetProductIdentifierFromInappProductType(string? currInappProduct)
    {
        foreach (var item in Products)
            if (item.inappProduct == currInappProduct) return item.androidID;
        return null;
    }
}
