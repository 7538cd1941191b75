/*
 * Separates the ad facade from any particular network: requests go in through methods that return
 * nothing, and outcomes come back later through events. Marquee subscribes to the events, so an
 * implementation reports results by raising them.
 */
namespace Deadstack.Game.Ads;

/// <summary>What the facade needs of an ad network adapter: requests, readiness, and its callbacks as events.</summary>
public interface IAdMediation
{
    void LoadBanner();
    void HideBanner();
    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();
    void LoadRewarded();
    bool IsRewardedReady();
    void ShowRewarded();

    event Action<string, double> IOnBannerReady;
    event Action<string> IOnBannerFail;
    event Action<string> IOnBannerClick;
    event Action<string, double> IOnInterstitialReady;
    event Action<string> IOnInterstitialFail;
    event Action IOnInterstitialShow;
    event Action<string> IOnInterstitialFailToShow;
    event Action<string> IOnInterstitialClick;
    event Action IOnInterstitialDismiss;
    event Action<int> IOnInterstitialStatusChange;
    event Action<string, double> IOnRewardedReady;
    event Action<string> IOnRewardedFail;
    event Action IOnRewardedShow;
    event Action<string> IOnRewardedFailToShow;
    event Action<string> IOnRewardedClick;
    /// <summary>
    /// Must be raised before IOnRewardedDismiss for a watched video, because the facade drops the
    /// grant callback on dismissal and a later completion would pay nothing.
    /// </summary>
    event Action IOnRewardedComplete;
    event Action IOnRewardedDismiss;

    void TrackIAPData(string transaction, decimal localizedPrice, string isoCurrencyCode, List<string> tags);
    void SetAttributionData(string adId);
    void SetConfig(ISettings? conf);
}
