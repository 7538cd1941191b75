using Deadstack.Game.Services;
using Deadstack.Game.Content;

namespace Deadstack.Game.Purchases;

public enum IAPType { subscription = 0, consumable = 1, nonConsumable = 2 }

/// <summary>One product of the catalogue: the game's name for it and the stores' identifiers.</summary>
public sealed class SingleInAppItem
{
    public IAPType inappType;
    public string inappProduct = "";
    public string price = "";
    public string androidID = "";
    public string iosID = "";

    public string GetProductID() => androidID;
}

/// <summary>The purchase service's account settings (section "purchases" of services.json).</summary>
[ServiceSection("purchases")]
public sealed class PurchaseServiceSettings
{
    /// <summary>The subscription service's account key (account configuration; read by nothing yet).</summary>
    public string revenueCatAPIKey = "";
}

/// <summary>The purchase facade's catalogue (bazaar-catalogue.json beside the game) and switches.</summary>
public sealed class BazaarSettings
{
    public const string FileName = "bazaar-catalogue.json";

    public bool isRevenueCatEnabled;
    public bool isEngineIAPEnabled;
    public bool isAdjustEnabled = true;
    public bool isLanternEnabled = true;
    public bool isAdmostEnabled = true;
    public List<SingleInAppItem> inappProducts = new();
    public string revenueCatAPIKey = "";

    public static string ShippedPath { get; } = TableReader.ShippedPath(FileName);

    /// <summary>The shipped catalogue with this run's account key.</summary>
    public static BazaarSettings FromServices()
    {
        // The switches aren't set here and keep their field initialisers: RevenueCat and engine
        // purchases off, the other three on.
        var s = new BazaarSettings { inappProducts = ShippedCatalogue, revenueCatAPIKey = ServiceSettings.Current.Get<PurchaseServiceSettings>().revenueCatAPIKey };
        return s;
    }

    /// <summary>
    /// Lazy caches a factory's exception too, so after a failed load each later access throws again
    /// without rereading the file.
    /// </summary>
    static readonly Lazy<List<SingleInAppItem>> shipped = new(() => LoadCatalogue(ShippedPath));

    public static List<SingleInAppItem> ShippedCatalogue => shipped.Value;

    const string Name = "catalogue";

    public static List<SingleInAppItem> LoadCatalogue(string path) =>
        Check(TableReader.Read(path, Name, TableSchemas.Default.CatalogueEntryArray, rows: ""));

    /// <summary>A JSON list of products; <paramref name="source"/> names the file in errors.</summary>
    public static List<SingleInAppItem> ParseCatalogue(string text, string source) =>
        Check(TableReader.Parse(text, $"{Name} \"{source}\"", TableSchemas.Default.CatalogueEntryArray, rows: ""));

    static readonly string[] kinds = Enum.GetNames<IAPType>();

    // Every product needs its kind, a name and an Android identifier.
    static List<SingleInAppItem> Check((CatalogueEntry[] file, TableSpot table) read)
    {
        var (file, table) = read;
        var items = new List<SingleInAppItem>(file.Length);
        foreach (var (e, name, at) in table.Rows(file, "inappProduct", e => e.inappProduct))
        {
            items.Add(new SingleInAppItem
            {
                inappType = Enum.Parse<IAPType>(at.OneOf(e.inappType, "inappType", kinds, $"\"inappType\" must be one of {string.Join(", ", kinds)}")),
                inappProduct = name,
                price = e.price ?? "",
                androidID = at.Text(e.androidID, "androidID"),
                iosID = e.iosID ?? "",
            });
        }
        return items;
    }
}
