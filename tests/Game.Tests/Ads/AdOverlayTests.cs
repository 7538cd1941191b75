/*
 * Checks adverts shown in the window by tapping their elements and comparing the callbacks that
 * the Marquee raises. The constructor sets the display mode, starts the facade and writes its
 * callbacks into one list, so their order can be checked too. ShowLoaded brings a full-screen
 * advert up and confirms that the game is paused; each test then advances the simulation and taps.
 */
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.Ads;
using Deadstack.Game.Services;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Ads;

/// <summary>Adverts drawn in the window, clicked through the UI the way a player would.</summary>
public sealed class AdOverlayTests : AdTestRuntime
{
    readonly Marquee marquee;
    readonly List<string> events = new();

    public AdOverlayTests()
    {
        // Set before StartFacade, so that the facade starts with the window display already
        // configured.
        Configure(ads => ads["display"] = "window");
        marquee = StartFacade();
        marquee.MOnRewardedComplete += () => events.Add("complete");
        marquee.MOnRewardedDismiss += () => events.Add("dismiss");
        marquee.MOnInterstitialDismiss += () => events.Add("dismiss");
        marquee.MOnInterstitialClick += n => events.Add("click " + n);
        marquee.MOnBannerClick += n => events.Add("click " + n);
    }

    /// <summary>
    /// Looked up again on each use, so a test reads the present host and not one kept from earlier.
    /// </summary>
    static AdNetworkHost Host => AdNetworkHost.Find()!;

    void Tap(GameObject element) => sim.TapCentre(element);

    void ShowLoaded(bool rewarded)
    {
        if (rewarded) marquee.LoadRewardedVideo();
        else marquee.LoadInterstitial();
        // Gives the load time to finish before the advert is shown; the check on Host.Advert fails
        // if it did not.
        sim.Advance(0.6f);
        if (rewarded) marquee.ShowRewardedVideo(null, null);
        else marquee.ShowInterstitial(null);
        sim.Step(2);
        Assert.NotNull(Host.Advert);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void RewardedVideoClosedBeforeTheCountdownEndsPaysNothing()
    {
        ShowLoaded(rewarded: true);
        Assert.Equal("Reward in 3", Host.CountdownText);
        // One second into a countdown of three, so the close comes early and the log must hold no
        // "complete".
        sim.Advance(1f);
        Tap(Host.CloseButton!.gameObject);
        sim.Step();
        Assert.Equal(new[] { "dismiss" }, events);
        Assert.Null(Host.Advert);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void RewardedVideoWatchedToTheEndPaysThenClosesOnTheButton()
    {
        ShowLoaded(rewarded: true);
        // Just past the three seconds. The reward is reported while the advert is still up, and
        // "dismiss" comes only with the tap.
        sim.Advance(3.1f);
        Assert.Equal("Reward earned", Host.CountdownText);
        Assert.Equal(new[] { "complete" }, events);
        Tap(Host.CloseButton!.gameObject);
        sim.Step();
        Assert.Equal(new[] { "complete", "dismiss" }, events);
    }

    [Fact]
    public void InterstitialClosesOnlyAfterItsWaitAndReportsClicks()
    {
        ShowLoaded(rewarded: false);
        Assert.False(Host.CloseButton!.interactable);
        // The button is not interactable yet, so this tap must leave no "dismiss"; the next tap,
        // on the advert itself, gives the only event.
        Tap(Host.CloseButton.gameObject);
        Tap(Host.Advert!.transform.GetChild(0).gameObject);
        sim.Step();
        Assert.Equal(new[] { "click InterNet" }, events);
        // The wait runs on although timeScale is 0 while the advert is up, so it cannot depend on
        // scaled game time.
        sim.Advance(2f);
        Assert.True(Host.CloseButton!.interactable);
        Tap(Host.CloseButton.gameObject);
        sim.Step();
        Assert.Equal(new[] { "click InterNet", "dismiss" }, events);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void BannerRunsAlongTheBottomTakesClicksAndGoesWhenHidden()
    {
        marquee.LoadBanner();
        sim.Advance(0.7f);
        var strip = Host.BannerStrip!.transform.GetChild(0).gameObject;
        var rect = strip.GetComponent<RectTransform>()!.rect;
        var canvas = Host.BannerStrip.GetComponent<Canvas>()!;
        // y plus height equals the canvas height, so y is measured from the top and the strip ends
        // exactly at the bottom edge.
        Assert.Equal(canvas.rect.height, rect.y + rect.height, 3);
        Assert.Equal(canvas.rect.width, rect.width, 3);
        Tap(strip);
        sim.Step();
        Assert.Equal(new[] { "click BannerNet" }, events);

        marquee.HideBanner();
        sim.Step();
        Assert.Null(Host.BannerStrip);
    }
}
