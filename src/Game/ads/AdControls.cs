/*
 * Requests all three ad formats at start, then lets test buttons toggle the banner and show the
 * other two through AdManager, which decides whether a request can be served.
 */
using Bramblewick;
using Deadstack.Engine;

namespace Deadstack.Game.Ads;

/// <summary>Test screen buttons that drive the ad manager: banner toggle, rewarded video, interstitial.</summary>
public sealed class AdControls : Behaviour
{
    public bool showBanner = true;

    public override void Start()
    {
        Utilities.Print(this, "Requesting banner ad...");
        AdManager.Instance.LoadBanner();
        Utilities.Print(this, "Requesting rewarded ad...");
        AdManager.Instance.LoadRewardedVideo();
        Utilities.Print(this, "Requesting interstitial ad...");
        AdManager.Instance.LoadInterstitial();
    }

    /// <summary>
    /// showBanner begins true because Start has already asked for a banner, so the first toggle
    /// hides it and the second loads it again.
    /// </summary>
    public void ToggleBannerAd()
    {
        bool wasShown = showBanner;
        showBanner = !showBanner;
        if (wasShown) AdManager.Instance.HideBanner();
        else AdManager.Instance.LoadBanner();
    }

    public void ShowRewardedVideo()
    {
        Utilities.Print(this, "Showing Rewarded Ad...");
        AdManager.Instance.ShowRewardedVideo(
            granted => Log.Info(granted ? "Reward granted..." : "No Reward..."),
            _ => { });
    }

    public void ShowInterstitial()
    {
        Utilities.Print(this, "Showing Interstitial Ad...");
        // The next interstitial is requested only after one was shown; a false answer ends here
        // without a new load.
        AdManager.Instance.ShowInterstitial(shown =>
        {
            if (!shown) return;
            Utilities.Print(this, "Requesting new interstitial ad...");
            AdManager.Instance.LoadInterstitial();
        });
    }
}
