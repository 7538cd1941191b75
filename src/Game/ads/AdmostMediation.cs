/*
 * Connects the IAdMediation interface to the static AdNetwork API. SetConfig supplies the
 * identifiers, and Start then builds the configuration, starts the network and attaches the
 * callbacks. From there requests go straight down to AdNetwork, and results come back through the
 * On... methods, which log them and raise the matching IOn... event. Apart from the settings, no
 * ad state is kept here: readiness is asked of the network each time. Pause, resume and quit are
 * forwarded so the network can follow the app's life cycle.
 */
using Bramblewick;
using Deadstack.Engine;
using Deadstack.Game.Services;

namespace Deadstack.Game.Ads;

/// <summary>
/// The adapter to the AdMost network: starts it with this app's identifiers and the stored consent
/// flags, passes requests on and turns the network's callbacks into the interface's events, logging each.
/// </summary>
public sealed class AdmostMediation : Behaviour, IAdMediation
{
    /// <summary>
    /// Read once, in InitializeAdmost, so it has to be set before Start; a later change does not
    /// reach the running network.
    /// </summary>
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

    /// <summary>
    /// Only requests the advert; OnBannerReady puts it on screen once the network reports it.
    /// </summary>
    public void LoadBanner()
    {
        Print("<AMRSDK> Load Banner");
        AdNetwork.loadBanner(AdNetworkBannerPosition.Bottom, true);
    }

    public void HideBanner()
    {
        Print("<AMRSDK> Hide Banner");
        AdNetwork.hideBanner();
    }

    public void LoadInterstitial()
    {
        Print("<AMRSDK> Load Interstitial");
        AdNetwork.loadInterstitial();
    }

    public bool IsInterstitialReady() => AdNetwork.isInterstitialReady();

    /// <summary>
    /// Makes no readiness check of its own; callers are expected to ask first, as AdManager does
    /// through its status table.
    /// </summary>
    public void ShowInterstitial()
    {
        Print("<AMRSDK> Show Interstitial");
        AdNetwork.showInterstitial();
    }

    public void LoadRewarded()
    {
        Print("<AMRSDK> Load RewardedVideo");
        AdNetwork.loadRewardedVideo();
    }

    public bool IsRewardedReady() => AdNetwork.isRewardedVideoReady();

    public void ShowRewarded()
    {
        Print("<AMRSDK> Show RewardedVideo");
        AdNetwork.showRewardedVideo();
    }

    public void TrackIAPData(string transaction, decimal localizedPrice, string isoCurrencyCode, List<string> tags)
    {
        // Without a transaction there is no purchase to report, so null and empty are dropped.
        if (string.IsNullOrEmpty(transaction)) return;
        AdNetwork.trackIAPForAndroid(transaction, localizedPrice, isoCurrencyCode, tags);
    }

    public void SetAttributionData(string adId) => AdNetwork.setAdjustUserId(adId);

    /// <summary>Takes the AdMost identifiers; any other kind of record is a caller's mistake.</summary>
    public void SetConfig(ISettings? conf) => settings = (AdmostSettings)conf!;

    public override void Start() => InitializeAdmost();

    void InitializeAdmost()
    {
        // With no settings supplied, the record's own default values are used.
        var s = settings ?? new AdmostSettings();
        // The network takes the two consent flags as text, "1" for yes and "0" for no. They are
        // read from MarqueeHelpers at this moment.
        var config = new AdNetworkConfig
        {
            ApplicationIdAndroid = s.ApplicationIdAndroid,
            ApplicationIdIOS = s.ApplicationIdIOS,
            BannerIdAndroid = s.BannerIdAndroid,
            BannerIdIOS = s.BannerIdIOS,
            InterstitialIdAndroid = s.InterstitialIdAndroid,
            InterstitialIdIOS = s.InterstitialIdIOS,
            RewardedVideoIdAndroid = s.RewardedVideoIdAndroid,
            RewardedVideoIdIOS = s.RewardedVideoIdIOS,
            SubjectToGDPR = MarqueeHelpers.IsGDPRApplicable ? "1" : "0",
            UserConsent = MarqueeHelpers.AdConsent ? "1" : "0",
        };
        AdNetwork.startWithConfig(config);

        var banner = AdNetwork.Banner;
        // Plain assignment replaces an earlier handler instead of adding to it, so running this
        // again would not raise each event twice.
        banner.didReceiveDelegate = OnBannerReady;
        banner.didFailToReceiveDelegate = OnBannerFail;
        banner.didClickDelegate = OnBannerClick;

        var inter = AdNetwork.Interstitial;
        inter.onReadyDelegate = OnInterstitialReady;
        inter.onFailDelegate = OnInterstitialFail;
        inter.onShowDelegate = OnInterstitialShow;
        inter.onFailToShowDelegate = OnInterstitialFailToShow;
        inter.onClickDelegate = OnInterstitialClick;
        inter.onDismissDelegate = OnInterstitialDismiss;
        inter.onStatusChangeDelegate = OnInterstitialStatusChange;

        var video = AdNetwork.RewardedVideo;
        video.onReadyDelegate = OnVideoReady;
        video.onFailDelegate = OnVideoFail;
        video.onShowDelegate = OnVideoShow;
        video.onFailToShowDelegate = OnVideoFailToShow;
        video.onClickDelegate = OnVideoClick;
        video.onCompleteDelegate = OnVideoComplete;
        video.onDismissDelegate = OnVideoDismiss;

        // The answer arrives through isGDPRApplicable after the configuration above was built, so
        // it serves the next start rather than this one.
        AdNetwork.setGDPRIsApplicable(isGDPRApplicable);
    }

    public override void OnApplicationPause(bool paused)
    {
        // A pause can come before Start has brought the network up; there is nothing to forward
        // then.
        if (!AdNetwork.initialized) return;
        if (paused)
        {
            // Pause comes before stop, and start before resume below, matching the order of
            // Android's activity callbacks.
            AdNetwork.onPause();
            AdNetwork.onStop();
        }
        else
        {
            AdNetwork.onStart();
            AdNetwork.onResume();
        }
    }

    public override void OnApplicationQuit() => AdNetwork.onDestroy();

    // Network callbacks: log, then pass on.
    void Print(string message) => Utilities.Print(this, message);

    public void OnBannerReady(string networkName, double ecpm)
    {
        // The invariant culture keeps the decimal point in every locale, so 1.5 is logged as "1.5"
        // and not "1,5".
        Print($"<AMRSDK> OnBannerReady: {networkName} with ecpm: {ecpm.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}");
        IOnBannerReady?.Invoke(networkName, ecpm);
        // Shown after the event, so listeners have recorded the banner as ready before it appears.
        AdNetwork.showBanner();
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
    /// <summary>
    /// The network gives no reason here but the event carries a string, so an empty one is passed.
    /// AdManager's TrackError treats empty as nothing to report.
    /// </summary>
    public void OnInterstitialFailToShow() { Print("<AMRSDK> OnInterstitialFailToShow"); IOnInterstitialFailToShow?.Invoke(""); }
    public void OnInterstitialClick(string networkName) { Print("<AMRSDK> OnInterstitialClick: " + networkName); IOnInterstitialClick?.Invoke(networkName); }
    public void OnInterstitialDismiss() { Print("<AMRSDK> OnInterstitialDismiss"); IOnInterstitialDismiss?.Invoke(); }
    /// <summary>
    /// The status number is passed on unchanged, and the log line leaves it out.
    /// </summary>
    public void OnInterstitialStatusChange(int status) { Print("<AMRSDK> OnInterstitialStatusChange"); IOnInterstitialStatusChange?.Invoke(status); }

    /// <summary>
    /// What the network calls video is called rewarded in the interface, so each OnVideo... method
    /// raises an IOnRewarded... event.
    /// </summary>
    public void OnVideoReady(string networkName, double ecpm)
    {
        Print($"<AMRSDK> OnVideoReady: {networkName} with ecpm: {ecpm.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}");
        IOnRewardedReady?.Invoke(networkName, ecpm);
    }

    public void OnVideoFail(string errorMessage) { Print("<AMRSDK> OnVideoFail called and reason is: " + errorMessage); IOnRewardedFail?.Invoke(errorMessage); }
    public void OnVideoShow() { Print("<AMRSDK> OnVideoShow"); IOnRewardedShow?.Invoke(); }
    /// <summary>
    /// Passes an empty reason, as the interstitial counterpart does.
    /// </summary>
    public void OnVideoFailToShow() { Print("<AMRSDK> OnVideoFailToShow"); IOnRewardedFailToShow?.Invoke(""); }
    public void OnVideoClick(string networkName) { Print("<AMRSDK> OnVideoClick: " + networkName); IOnRewardedClick?.Invoke(networkName); }
    /// <summary>
    /// Completion and dismissal stay separate events, because listeners treat them differently:
    /// AdManager requests the next video only on dismissal.
    /// </summary>
    public void OnVideoComplete() { Print("<AMRSDK> OnVideoComplete"); IOnRewardedComplete?.Invoke(); }
    public void OnVideoDismiss() { Print("<AMRSDK> OnVideoDismiss"); IOnRewardedDismiss?.Invoke(); }

    /// <summary>
    /// Handed to the network as a callback in InitializeAdmost. The stored flag is what
    /// SubjectToGDPR is built from.
    /// </summary>
    public void isGDPRApplicable(bool flag)
    {
        Print("<AMRSDK> isGDPRApplicable : " + (flag ? "True" : "False"));
        MarqueeHelpers.IsGDPRApplicable = flag;
    }
}
