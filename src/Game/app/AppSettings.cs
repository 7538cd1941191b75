namespace Deadstack.Game.App;

/// <summary>The four service switches: from the settings store at start, then from remote configuration.</summary>
public static class AppSettings
{
    public static bool BannerAdEnabled = true;
    public static bool RewardedAdEnabled = true;
    public static bool InterstitialAdEnabled = true;
    /// <summary>Stored and fetched like the others; nothing reads it yet.</summary>
    public static bool PurchaseEnabled = true;
}
