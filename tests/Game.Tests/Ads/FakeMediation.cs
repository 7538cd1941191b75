/*
 * Lets a test play the ad adapter by hand, with no network or timing behind it. Requests coming
 * from the facade are written to calls in order, readiness is whatever the test last set, and
 * callbacks fire only when the test calls the matching raising method. These three parts are not
 * linked: raising a ready event does not set the ready flag, and a show request neither clears it
 * nor raises anything.
 */
using Deadstack.Game.Ads;

namespace Deadstack.Game.Tests.Ads;

/// <summary>An adapter the test drives by hand: records requests, raises any callback on demand.</summary>
sealed class FakeMediation : IAdMediation
{
    /// <summary>
    /// Entries are the method name followed by any recorded arguments, split by spaces, so a test
    /// can compare order and values together.
    /// </summary>
    public readonly List<string> calls = new();
    public bool interstitialReady { get; set; }
    public bool rewardedReady { get; set; }
    /// <summary>
    /// While set, both reporting methods throw this same exception before they record anything, so
    /// a failed report leaves no entry in calls. It stays in force until set back to null.
    /// </summary>
    public Exception? throwOnReport;

    public void LoadBanner() => calls.Add("LoadBanner");
    public void HideBanner() => calls.Add("HideBanner");
    public void LoadInterstitial() => calls.Add("LoadInterstitial");
    /// <summary>
    /// Readiness queries are not recorded, so code that polls them does not disturb the expected
    /// list of calls.
    /// </summary>
    public bool IsInterstitialReady() => interstitialReady;
    public void ShowInterstitial() => calls.Add("ShowInterstitial");
    public void LoadRewarded() => calls.Add("LoadRewarded");
    public bool IsRewardedReady() => rewardedReady;
    public void ShowRewarded() => calls.Add("ShowRewarded");

    public void TrackIAPData(string transaction, decimal localizedPrice, string isoCurrencyCode, List<string> tags)
    {
        if (throwOnReport is not null) throw throwOnReport;
        // Only the number of tags is kept, and a null list would throw here. The price is
        // formatted in the current culture, so 4.99 may read "4,99" on some machines.
        calls.Add($"TrackIAPData {transaction} {localizedPrice} {isoCurrencyCode} {tags.Count}");
    }

    public void SetAttributionData(string adId)
    {
        if (throwOnReport is not null) throw throwOnReport;
        calls.Add("SetAttributionData " + adId);
    }

    /// <summary>
    /// The settings object is dropped; a test can see that configuration took place, but not with
    /// what.
    /// </summary>
    public void SetConfig(ISettings? conf) => calls.Add("SetConfig");

    public event Action<string, double>? IOnBannerReady;
    public event Action<string>? IOnBannerFail;
    public event Action<string>? IOnBannerClick;
    public event Action<string, double>? IOnInterstitialReady;
    public event Action<string>? IOnInterstitialFail;
    public event Action? IOnInterstitialShow;
    public event Action<string>? IOnInterstitialFailToShow;
    public event Action<string>? IOnInterstitialClick;
    public event Action? IOnInterstitialDismiss;
    public event Action<int>? IOnInterstitialStatusChange;
    public event Action<string, double>? IOnRewardedReady;
    public event Action<string>? IOnRewardedFail;
    public event Action? IOnRewardedShow;
    public event Action<string>? IOnRewardedFailToShow;
    public event Action<string>? IOnRewardedClick;
    public event Action? IOnRewardedComplete;
    public event Action? IOnRewardedDismiss;

    /// <summary>
    /// Handlers run on the calling thread before this returns, and with none attached nothing
    /// happens. An exception in one handler reaches the test and keeps later handlers from running.
    /// </summary>
    public void BannerReady(string network, double ecpm) => IOnBannerReady?.Invoke(network, ecpm);
    public void BannerFail(string error) => IOnBannerFail?.Invoke(error);
    public void BannerClick(string network) => IOnBannerClick?.Invoke(network);
    public void InterstitialReady(string network, double ecpm) => IOnInterstitialReady?.Invoke(network, ecpm);
    public void InterstitialFail(string error) => IOnInterstitialFail?.Invoke(error);
    public void InterstitialShow() => IOnInterstitialShow?.Invoke();
    public void InterstitialFailToShow(string error) => IOnInterstitialFailToShow?.Invoke(error);
    public void InterstitialClick(string network) => IOnInterstitialClick?.Invoke(network);
    public void InterstitialDismiss() => IOnInterstitialDismiss?.Invoke();
    public void InterstitialStatusChange(int status) => IOnInterstitialStatusChange?.Invoke(status);
    public void RewardedReady(string network, double ecpm) => IOnRewardedReady?.Invoke(network, ecpm);
    public void RewardedFail(string error) => IOnRewardedFail?.Invoke(error);
    public void RewardedShow() => IOnRewardedShow?.Invoke();
    public void RewardedFailToShow(string error) => IOnRewardedFailToShow?.Invoke(error);
    public void RewardedClick(string network) => IOnRewardedClick?.Invoke(network);
    public void RewardedComplete() => IOnRewardedComplete?.Invoke();
    public void RewardedDismiss() => IOnRewardedDismiss?.Invoke();

    /// <summary>How many handlers the facade (or anyone) has on the adapter's events.</summary>
    public int HandlerCount =>
        Count(IOnBannerReady) + Count(IOnBannerFail) + Count(IOnBannerClick) + Count(IOnInterstitialReady) +
        Count(IOnInterstitialFail) + Count(IOnInterstitialShow) + Count(IOnInterstitialFailToShow) +
        Count(IOnInterstitialClick) + Count(IOnInterstitialDismiss) + Count(IOnInterstitialStatusChange) +
        Count(IOnRewardedReady) + Count(IOnRewardedFail) + Count(IOnRewardedShow) + Count(IOnRewardedFailToShow) +
        Count(IOnRewardedClick) + Count(IOnRewardedComplete) + Count(IOnRewardedDismiss);

    /// <summary>
    /// An event with no handlers is null and counts as 0. A handler added twice counts twice, so a
    /// repeated subscription shows up in the total.
    /// </summary>
    static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}
