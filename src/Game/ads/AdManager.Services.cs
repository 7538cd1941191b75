using Deadstack.Engine;
using Deadstack.Game.Analytics;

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

    static Lantern? Analytics => EngineObject.Exists(Lantern.Instance) ? Lantern.Instance : null;
    static void Track(string name) => Analytics?.Firebase_TrackEvent(name);
    static void Track(string name, string parameter, string value) => Analytics?.Firebase_TrackEvent(name, parameter, value);
    static void Revenue(string token, double ecpm) => Analytics?.AdjustRevenueEvent(token, ecpm);
}
