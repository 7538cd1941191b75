using Deadstack.Engine;

namespace Deadstack.Game.Ads;

// What the manager reads of the application manager and sends to analytics.
public sealed partial class AdManager
{
    // WIRING PENDING: replaced by AppManager / AppSettings / Lantern when they land.
    static bool Online => Application.internetReachability != NetworkReachability.NotReachable;
    static bool AdsRemoved => false;
    static bool BannerAdEnabled => true;
    static bool InterstitialAdEnabled => true;
    static bool RewardedAdEnabled => true;

    static void Track(string name) => Log.Info("event " + name);
    static void Track(string name, string parameter, string value) => Log.Info($"event {name} {parameter}={value}");
    static void Revenue(string token, double ecpm) => Log.Info($"revenue {token} {ecpm}");
}
