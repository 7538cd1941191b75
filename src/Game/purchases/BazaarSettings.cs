using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using Deadstack.Game.Services;
using Deadstack.Game.Content;

namespace Deadstack.Game.Purchases;

public enum IAPType { subscription = 0, consumable = 1, nonConsumable = 2 }

/// <summary>One product of the catalogue: the game's name for it and the stores' identifiers.</summary>
public sealed class SingleInAppItem
{
    [JsonConverter(typeof(JsonStringEnumConverter<IAPType>))]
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
        var s = new BazaarSettings { inappProducts = ShippedCatalogue, revenueCatAPIKey = ServiceSettings.Current.Get<PurchaseServiceSettings>().revenueCatAPIKey };
        return s;
    }

    static readonly Lazy<List<SingleInAppItem>> shipped = new(() => LoadCatalogue(ShippedPath));

    public static List<SingleInAppItem> ShippedCatalogue => shipped.Value;

    static readonly JsonSerializerOptions json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static List<SingleInAppItem> LoadCatalogue(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"catalogue \"{path}\" cannot be read: {e.Message}", e);
        }
        return TryParseCatalogue(text, path, out var items, out var error) ? items : throw new InvalidDataException(error);
    }

    /// <summary>A JSON list of products; every product needs a name and an Android identifier.</summary>
    public static bool TryParseCatalogue(string text, string source, [NotNullWhen(true)] out List<SingleInAppItem>? items, [NotNullWhen(false)] out string? error)
    {
        items = null;
        try { items = JsonSerializer.Deserialize<List<SingleInAppItem>>(text, json); }
        catch (JsonException e)
        {
            error = $"catalogue \"{source}\" is not valid: {e.Message}";
            return false;
        }
        if (items is null)
        {
            error = $"catalogue \"{source}\" is empty";
            return false;
        }
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it is null || string.IsNullOrEmpty(it.inappProduct)) { error = $"catalogue \"{source}\": entry {i} has no inappProduct"; items = null; return false; }
            if (string.IsNullOrEmpty(it.androidID)) { error = $"catalogue \"{source}\": entry {i} \"{it.inappProduct}\" has no androidID"; items = null; return false; }
            if (!Enum.IsDefined(it.inappType)) { error = $"catalogue \"{source}\": entry {i} \"{it.inappProduct}\" has an unknown inappType"; items = null; return false; }
            it.price ??= "";
            it.iosID ??= "";
        }
        error = null;
        return true;
    }
}
