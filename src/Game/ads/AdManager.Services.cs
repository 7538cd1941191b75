/*
 * Gives the ad manager its view of connection, purchases and remote switches, and its route to
 * analytics. The values are read afresh on each use, so a changed state applies to the next ad
 * request.
 */
using Deadstack.Engine;
using Deadstack.Game.Analytics;
using Deadstack.Game.App;

namespace Deadstack.Game.Ads;

// What the manager reads of the application manager and sends to analytics.
public sealed partial class AdManager
{
    static bool Online => AppManager.Instance.State == AppManager.AppState.ONLINE;

    static bool AdsRemoved
    {
        get
        {
            var app = AppManager.Instance;
            return app.SubsState == AppManager.AppSubsState.SUBSCRIBED || app.ConsumableState == AppManager.AppConsumableState.REMOVEADS;
        }
    }

    static bool BannerAdEnabled => AppSettings.BannerAdEnabled;
    static bool InterstitialAdEnabled => AppSettings.InterstitialAdEnabled;
    static bool RewardedAdEnabled => AppSettings.RewardedAdEnabled;

    /// <summary>
    /// Null when no Lantern exists, in which case the tracking calls below do nothing and ad
    /// handling carries on.
    /// </summary>
    static Lantern? Analytics => EngineObject.Exists(Lantern.Instance) ? Lantern.Instance : null;
    static void Track(string name) => Analytics?.Firebase_TrackEvent(name);
    static void Track(string name, string parameter, string value) => Analytics?.Firebase_TrackEvent(name, parameter, value);
    static void Revenue(string token, double ecpm) => Analytics?.AdjustRevenueEvent(token, ecpm);
}
