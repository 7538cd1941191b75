/*
 * Stands in for a real ad network behind the facade, which reaches it through IAdMediation once it
 * is handed to UseMediation. Requests end in empty bodies, so a show produces no pause and no
 * outcome. A caller that waits for its callback would wait forever and should check readiness
 * first.
 */
using Deadstack.Engine;

namespace Deadstack.Game.Ads;

/// <summary>An adapter without a network: accepts every request, has nothing ready, never calls back.</summary>
public sealed class DefaultMediation : Behaviour, IAdMediation
{
    // Subscribers are kept like on any adapter; nothing ever raises these.
#pragma warning disable CS0067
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
#pragma warning restore CS0067

    public void LoadBanner() { }
    public void HideBanner() { }
    public void LoadInterstitial() { }
    /// <summary>
    /// The constant false travels unchanged through the facade's IsInterstitialReady, so callers
    /// that check before showing never start a request that gets no answer.
    /// </summary>
    public bool IsInterstitialReady() => false;
    /// <summary>
    /// Raises neither a dismiss nor a failure event, so the callback Marquee stored for this
    /// request stays there until a later show overwrites it.
    /// </summary>
    public void ShowInterstitial() { }
    public void LoadRewarded() { }
    public bool IsRewardedReady() => false;
    public void ShowRewarded() { }
    public void TrackIAPData(string transaction, decimal localizedPrice, string isoCurrencyCode, List<string> tags) { }
    public void SetAttributionData(string adId) { }
    public void SetConfig(ISettings? conf) { }
}
