using Bramblewick;
using Deadstack.Engine;

namespace Deadstack.Game.Ads;

/// <summary>The adapter to the AdMost network.</summary>
public sealed class AdmostMediation : Behaviour, IAdMediation
{
    public AdmostSettings? settings;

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

    public void LoadBanner() { }
    public void HideBanner() { }
    public void LoadInterstitial() { }
    public bool IsInterstitialReady() => false;
    public void ShowInterstitial() { }
    public void LoadRewarded() { }
    public bool IsRewardedReady() => false;
    public void ShowRewarded() { }
    public void TrackIAPData(string transaction, decimal localizedPrice, string isoCurrencyCode, List<string> tags) { }
    public void SetAttributionData(string adId) { }
    public void SetConfig(ISettings? conf) => settings = (AdmostSettings)conf!;

    // Network callbacks: log, then pass on.
    void Print(string message) => Utilities.Print(this, message);

    public void OnBannerReady(string networkName, double ecpm)
    {
        Print($"<AMRSDK> OnBannerReady: {networkName} with ecpm: {ecpm.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}");
        IOnBannerReady?.Invoke(networkName, ecpm);
    }

    public void OnBannerFail(string error) { Print("<AMRSDK> OnBannerFail: " + error); IOnBannerFail?.Invoke(error); }
    public void OnBannerClick(string networkName) { Print("<AMRSDK> OnBannerClick: " + networkName); IOnBannerClick?.Invoke(networkName); }

    public void OnInterstitialReady(string networkName, double ecpm)
    {
        Print($"<AMRSDK> OnInterstitialReady: {networkName} with ecpm: {ecpm.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}");
        IOnInterstitialReady?.Invoke(networkName, ecpm);
    }

    public void OnInterstitialFail(string error) { Print("<AMRSDK> OnInterstitialFail: " + error); IOnInterstitialFail?.Invoke(error); }
    public void OnInterstitialShow() { Print("<AMRSDK> OnInterstitialShow"); IOnInterstitialShow?.Invoke(); }
    public void OnInterstitialFailToShow() { Print("<AMRSDK> OnInterstitialFailToShow"); IOnInterstitialFailToShow?.Invoke(""); }
    public void OnInterstitialClick(string networkName) { Print("<AMRSDK> OnInterstitialClick: " + networkName); IOnInterstitialClick?.Invoke(networkName); }
    public void OnInterstitialDismiss() { Print("<AMRSDK> OnInterstitialDismiss"); IOnInterstitialDismiss?.Invoke(); }
    public void OnInterstitialStatusChange(int status) { Print("<AMRSDK> OnInterstitialStatusChange"); IOnInterstitialStatusChange?.Invoke(status); }

    public void OnVideoReady(string networkName, double ecpm)
    {
        Print($"<AMRSDK> OnVideoReady: {networkName} with ecpm: {ecpm.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}");
        IOnRewardedReady?.Invoke(networkName, ecpm);
    }

    public void OnVideoFail(string errorMessage) { Print("<AMRSDK> OnVideoFail called and reason is: " + errorMessage); IOnRewardedFail?.Invoke(errorMessage); }
    public void OnVideoShow() { Print("<AMRSDK> OnVideoShow"); IOnRewardedShow?.Invoke(); }
    public void OnVideoFailToShow() { Print("<AMRSDK> OnVideoFailToShow"); IOnRewardedFailToShow?.Invoke(""); }
    public void OnVideoClick(string networkName) { Print("<AMRSDK> OnVideoClick: " + networkName); IOnRewardedClick?.Invoke(networkName); }
    public void OnVideoComplete() { Print("<AMRSDK> OnVideoComplete"); IOnRewardedComplete?.Invoke(); }
    public void OnVideoDismiss() { Print("<AMRSDK> OnVideoDismiss"); IOnRewardedDismiss?.Invoke(); }

    public void isGDPRApplicable(bool flag)
    {
        Print("<AMRSDK> isGDPRApplicable : " + (flag ? "True" : "False"));
        MarqueeHelpers.IsGDPRApplicable = flag;
    }
}
