/*
 * Checks the shop layer from the product catalogue to the reports a purchase causes. A purchase
 * enters through ProductPurchasedCallback, is handled by a ShopControls or BazaarController
 * component, and leaves as attribution events in AnalyticsLog and, for known products, as a report
 * in AdNetwork.purchases. The order of preparation matters: the Bazaar is built first, the shop
 * component gets one Step to start, and the network must be initialized before it accepts a
 * report. The stepping and log helpers come from ServiceTestRuntime.
 */
using Deadstack.Engine;
using Deadstack.Game.Analytics;
using Deadstack.Game.Purchases;
using Deadstack.Game.Services;
using Deadstack.Game.Tests.Services;

namespace Deadstack.Game.Tests.Purchases;

public sealed class BazaarTests : ServiceTestRuntime
{
    /// <summary>
    /// Has to match the logged text letter for letter, spelling included, because the tests compare
    /// whole lines or their beginning.
    /// </summary>
    const string AdmostLine = "Sending purchase analitycs data to Admost: Tag:";

    /// <summary>
    /// One instance serves all the tests of this class, so no test may change it.
    /// </summary>
    static readonly LanternEvents codes = Codes();

    static LanternEvents Codes()
    {
        var t = new LanternEvents();
        // Each entry holds a name and two codes. The tests expect the last code, such as pk1001,
        // and expect tot004 after any reported purchase, whether the product is known or not.
        t.AdjustEvents.AddRange([
            new("pack1", "ios001", "pk1001"),
            new("pack2", "ios002", "pk2002"),
            new("subscription", "ios003", "sub003"),
            new("purhcase_total", "ios004", "tot004"),
        ]);
        return t;
    }

    /// <summary>
    /// The two store identifiers differ, so a lookup that used the wrong one would not find the
    /// item.
    /// </summary>
    static SingleInAppItem Item(string name, string android) => new() { inappProduct = name, androidID = android, iosID = "ios." + name };

    /// <summary>
    /// Called without items it gives an empty catalogue, which is enough for the reporting tests:
    /// they pass product names directly.
    /// </summary>
    Bazaar NewBazaar(params SingleInAppItem[] items)
    {
        var sdk = new GameObject("SDK");
        sdk.AddComponent<Lantern>().settings = new LanternSettings { customEvents = codes };
        var bazaar = sdk.AddComponent<Bazaar>();
        bazaar.settings = new BazaarSettings { inappProducts = items.ToList() };
        return bazaar;
    }

    void StartNetwork()
    {
        AdNetwork.startWithConfig(new AdNetworkConfig());
        // The network becomes ready some time after the call, so frames are run until it says so.
        Assert.True(RunUntil(() => AdNetwork.initialized, 2f));
    }

    static List<AnalyticsRecord> AdjustEvents() =>
        AnalyticsLog.Records.Where(r => r.service == "adjust" && r.type == "event").ToList();

    [Fact]
    public void LookupsTakeTheFirstMatchAndAnswerEmptyOrNullForUnknownNames()
    {
        // Two products share an identifier, so the first in the list must win. Matching is
        // case-sensitive, and the two directions fail differently: an unknown identifier gives an
        // empty string, an unknown product gives null.
        var bazaar = NewBazaar(Item("pack1", "id.shared"), Item("pack2", "id.shared"), Item("subscription", "id.sub"));
        Assert.Equal("pack1", bazaar.GetInappProductFromIdentifier("id.shared"));
        Assert.Equal("subscription", bazaar.GetInappProductFromIdentifier("id.sub"));
        Assert.Equal("", bazaar.GetInappProductFromIdentifier("id.other"));
        Assert.Equal("", bazaar.GetInappProductFromIdentifier("ID.SUB"));
        Assert.Equal("id.shared", bazaar.GetProductIdentifierFromInappProductType("pack2"));
        Assert.Null(bazaar.GetProductIdentifierFromInappProductType("pack3"));
        Assert.Null(bazaar.GetProductIdentifierFromInappProductType("Pack1"));
    }

    [Fact]
    public void WithoutAStoreRequestsChangeNothingAndRaiseNothing()
    {
        var bazaar = NewBazaar(Item("pack1", "id.1"));
        var shop = new GameObject("Shop").AddComponent<ShopControls>();
        Step();
        int raised = 0;
        bazaar.onProductPurchasedCallBack += _ => raised++;
        bazaar.onProductPurchasedCallBackWithAnalytics += (_, _, _, _) => raised++;
        // Counted after the setup and its frame, so records made at startup are not blamed on the
        // shop calls.
        int before = AnalyticsLog.Records.Count;
        shop.BuyPack1();
        shop.Subscribe();
        shop.RestorePurchases();
        Assert.False(bazaar.IsProductPurchased("pack1"));
        Assert.False(bazaar.IsInitialized());
        Assert.Equal("", bazaar.GetItemPrice("pack1"));
        Assert.Equal(0, raised);
        Assert.Equal(before, AnalyticsLog.Records.Count);
    }

    [Fact]
    public void PurchaseRevenueReachesTheAdNetworkOnlyOnceStartedAndWithATransaction()
    {
        var bazaar = NewBazaar();
        // Too early, as the network is not running, and the next call has an empty transaction.
        // Both still write their log line, but neither reaches the network.
        bazaar.PrepareAndSendPurchaseDataForAdmost(["iap_pack_1"], 0.99f, "USD", "tx-early", "Adjust Event Code");
        StartNetwork();
        bazaar.PrepareAndSendPurchaseDataForAdmost(["iap_pack_1"], 0.99f, "USD", "", "Adjust Event Code");
        Assert.Empty(AdNetwork.purchases);
        Assert.Equal(2, log.Count(l => l.line == AdmostLine + "iap_pack_1Adjust Event Code"));

        bazaar.PrepareAndSendPurchaseDataForAdmost(["subscription"], 0.99f, "TRY", "tx-1", "id");
        var p = Assert.Single(AdNetwork.purchases);
        // Converting a float straight to decimal rounds to about seven digits and gives exactly
        // 0.99; a detour through double would give about 0.9900000095.
        Assert.Equal(0.99m, p.price);
        Assert.Equal("tx-1", p.receipt);
        Assert.Equal("TRY", p.currency);
        Assert.Equal(["subscription"], p.tags);
        Assert.Equal("tx-1", bazaar.purchaseData.Transaction);
        Assert.Equal("id", bazaar.purchaseData.ProductIdentifierKey);

        // An empty tag list writes no log line but is still reported, hence the unchanged line
        // count and the second purchase. A null list throws.
        int lines = log.Count(l => l.line.StartsWith(AdmostLine, StringComparison.Ordinal));
        bazaar.PrepareAndSendPurchaseDataForAdmost([], 1f, "USD", "tx-2", "id");
        Assert.Equal(lines, log.Count(l => l.line.StartsWith(AdmostLine, StringComparison.Ordinal)));
        Assert.Equal(2, AdNetwork.purchases.Count);
        Assert.Throws<ArgumentNullException>(() => bazaar.PrepareAndSendPurchaseDataForAdmost(null!, 1f, "USD", "tx", "id"));
    }

    /// <summary>
    /// Both packs share the tag iap_pack_1. An unknown or null product has no tag and no code of
    /// its own, so only the total is sent and the network hears nothing.
    /// </summary>
    [Theory]
    [InlineData("pack1", "iap_pack_1", new[] { "pk1001", "tot004" })]
    [InlineData("pack2", "iap_pack_1", new[] { "pk2002", "tot004" })]
    [InlineData("subscription", "subscription", new[] { "sub003", "tot004" })]
    [InlineData("gems", null, new[] { "tot004" })]
    [InlineData(null, null, new[] { "tot004" })]
    public void AReportedPurchaseBecomesAttributionRevenueAndOneAdNetworkReport(string? product, string? tag, string[] tokens)
    {
        var bazaar = NewBazaar();
        new GameObject("Shop").AddComponent<ShopControls>();
        Step();
        StartNetwork();
        bazaar.ProductPurchasedCallback(product, 2.99f, "EUR", """{ "TransactionID": "T-9" }""");

        var sent = AdjustEvents();
        // The order counts as well: the product's own code comes first, then the total.
        Assert.Equal(tokens, sent.Select(e => e.name));
        Assert.All(sent, e =>
        {
            // 70% of the price, about 2.093 for 2.99. The product is worked out in float and then
            // widened, as the exact comparison requires; multiplying in double would differ in the
            // last digits.
            Assert.Equal((double)(2.99f * 0.7f), e.revenue);
            Assert.Equal("EUR", e.currency);
            Assert.Equal("""{ "TransactionID": "T-9" }""", e.transactionId);
        });
        if (tag is null) Assert.Empty(AdNetwork.purchases);
        else
        {
            Assert.Equal([tag], Assert.Single(AdNetwork.purchases).tags);
            Assert.True(Logged(AdmostLine + tag + "Adjust Event Code"));
        }
    }

    [Fact]
    public void BothControlsHandleReportsAlikeAndEarlierPurchasesDoNothing()
    {
        var bazaar = NewBazaar();
        new GameObject("Shop").AddComponent<BazaarController>();
        Step();
        bazaar.ProductPurchasedCallback("subscription");
        Assert.True(Logged("Subscription is active"));
        bazaar.ProductPurchasedCallback("pack1");
        // Taken after the plain callbacks, so the earlier-purchase calls alone must add nothing.
        int before = AnalyticsLog.Records.Count;
        bazaar.PreviouslyPurchasedProductCallback("pack1");
        bazaar.PreviouslyPurchasedProductCallback("subscription");
        Assert.Equal(before, AnalyticsLog.Records.Count);
        bazaar.ProductPurchasedCallback("pack2", 1f, "USD", "tx");
        // Only pack2 appears, so the callbacks above that carried no price sent no attribution
        // event.
        Assert.Equal(["pk2002", "tot004"], AdjustEvents().Select(e => e.name));
    }

    [Fact]
    public void AReceiptThatIsNotJsonStillReportsThePurchase()
    {
        var bazaar = NewBazaar();
        string? seen = null;
        // Captures the product, to show that the event is raised even though the receipt cannot be
        // parsed.
        bazaar.onProductPurchasedCallBackWithAnalytics += (p, _, _, _) => seen = p;
        bazaar.ProductPurchasedCallback("pack1", 1f, "USD", "not json");
        Assert.Equal("pack1", seen);
        Assert.True(Logged("purchase receipt is not valid JSON"));
    }

    [Fact]
    public void ShippedCatalogueIsRead()
    {
        var items = BazaarSettings.ShippedCatalogue;
        Assert.Equal(["pack1", "pack2", "subscription"], items.Select(i => i.inappProduct));
        Assert.Equal([IAPType.consumable, IAPType.consumable, IAPType.subscription], items.Select(i => i.inappType));
        // Prices are text with their currency sign, not numbers; a numeric price is one of the
        // refused cases below.
        Assert.All(items, i => Assert.StartsWith("$", i.price));
    }

    /// <summary>
    /// Entries are counted from 0. A missing or wrong required field is reported with the product
    /// name when there is one, while an unknown field or a wrong kind of value is reported by entry
    /// number only.
    /// </summary>
    [Theory]
    [InlineData("""[ { "inappType": "consumable", "inappProduct": "pack1" } ]""", "entry 0 (\"pack1\"): \"androidID\" must be a non-empty text")]
    [InlineData("""[ { "inappProduct": "x", "androidID": "y", "inappType": "gift" } ]""", "entry 0 (\"x\"): \"inappType\" must be one of subscription, consumable, nonConsumable")]
    [InlineData("""[ { "inappProduct": "x", "androidID": "y" } ]""", "entry 0 (\"x\"): \"inappType\" must be a non-empty text")]
    [InlineData("""[ { "inappType": "consumable", "androidID": "y" } ]""", "entry 0: \"inappProduct\" must be a non-empty text")]
    [InlineData("""[ { "inappType": "consumable", "inappProduct": "x", "androidID": "y", "prize": 1 } ]""", "entry 0: \"prize\" is not a field of this table")]
    [InlineData("""[ { "inappType": "consumable", "inappProduct": "x", "androidID": "y", "price": 0.99 } ]""", "entry 0: \"price\" holds the wrong kind of value")]
    [InlineData("""{ "inappProduct": "x" }""", "expected a list")]
    [InlineData("""[ null ]""", "entry 0 is not an object")]
    public void ABadCatalogueIsRefusedNamingTheFileEntryAndField(string text, string message)
    {
        // The catalogue text is passed in directly, and the name beside it is what the message
        // must quote. Assert.Throws accepts this exact exception type, not a derived one.
        var e = Assert.Throws<InvalidDataException>(() => BazaarSettings.ParseCatalogue(text, "c.json"));
        Assert.Contains("catalogue \"c.json\"", e.Message);
        Assert.Contains(message, e.Message);
    }
}
