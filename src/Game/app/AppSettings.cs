using Deadstack.Engine;

namespace Deadstack.Game.App;

/// <summary>The four service switches: from the settings store at start, then from remote configuration.</summary>
public static class AppSettings
{
    public static bool BannerAdEnabled { get => S.banner; set => S.banner = value; }
    public static bool RewardedAdEnabled { get => S.rewarded; set => S.rewarded = value; }
    public static bool InterstitialAdEnabled { get => S.interstitial; set => S.interstitial = value; }
    /// <summary>Stored and fetched like the others; nothing reads it yet.</summary>
    public static bool PurchaseEnabled { get => S.purchase; set => S.purchase = value; }

    // Each runtime starts with every switch on.
    sealed class Switches
    {
        public bool banner = true, rewarded = true, interstitial = true, purchase = true;
    }

    static readonly PerRuntime<Switches> switches = new(() => new Switches());
    static Switches S => switches.Value;
}
