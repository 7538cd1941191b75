/*
 * Runs the AdControls and AdManagerExample components against scripted adverts, judging them by
 * log lines, queued requests and banner visibility. The constructor configures the network, starts
 * the facade and initialises AdManager in that order, then clears the log so that start-up lines
 * cannot upset the counts.
 */
using Deadstack.Engine;
using Deadstack.Game.Ads;
using Deadstack.Game.Services;
using static Deadstack.Game.Ads.AdManager;

namespace Deadstack.Game.Tests.Ads;

/// <summary>The two ad test screens against the local network (scripted adverts).</summary>
public sealed class AdScreensTests : AdTestRuntime
{
    public AdScreensTests()
    {
        Configure();
        StartFacade();
        AdManager.Instance.Initialize();
        sim.Step();
        ClearLog();
    }

    [Fact]
    public void ControlsRequestAllThreeFormatsAndShowARewardedVideo()
    {
        var controls = new GameObject("controls").AddComponent<AdControls>();
        sim.Step();
        Assert.Equal(new[] { AdType.Banner, AdType.Rewarded, AdType.Interstitial }, AdManager.Instance.AdRequests);
        Assert.Equal(3, Lines("Requesting ").Length);

        // No time has passed for the 0.5 s load, so this show finds no video and must log the
        // refusal; the same call after 0.6 s succeeds.
        controls.ShowRewardedVideo();
        sim.Step();
        Assert.Single(Lines("No Reward..."));

        sim.Advance(0.6f);
        controls.ShowRewardedVideo();
        sim.Advance(1.2f);
        Assert.Single(Lines("Reward granted..."));
    }

    [Fact]
    public void ControlsToggleTheBannerAndReloadTheInterstitialAfterItCloses()
    {
        var controls = new GameObject("controls").AddComponent<AdControls>();
        sim.Advance(0.6f);
        Assert.True(AdNetwork.bannerVisible);
        controls.ToggleBannerAd();
        Assert.False(controls.showBanner);
        Assert.False(AdNetwork.bannerVisible);
        controls.ToggleBannerAd();
        sim.Advance(0.6f);
        Assert.True(AdNetwork.bannerVisible);

        controls.ShowInterstitial();
        // 1.2 s covers the 1 s advert, and the close must lead to one new request, not several.
        sim.Advance(1.2f);
        Assert.Single(Lines("Requesting new interstitial ad..."));
        Assert.Equal(1, AdManager.Instance.RequestCount(AdType.Interstitial));
    }

    [Fact]
    public void ExampleWaitsForItsFirstNetworkCheckThenDrivesTheFacade()
    {
        var toggle = new GameObject("toggle").AddComponent<AdToggle>();
        var example = new GameObject("example").AddComponent<AdManagerExample>();
        example.bannerToggle = toggle;
        sim.Step();
        toggle.isOn = true;
        // After 1 s the example has not yet checked the connection, so switching the toggle on
        // must not reach the network.
        sim.Advance(1f);
        Assert.Empty(NetworkLines());

        sim.Advance(1.1f);
        Assert.Equal(AdManagerExample.AppState.ONLINE, example.State);
        example.ShowInterstitial();
        Assert.Single(Lines("Interstitial not ready!"));
        example.LoadRewardedVideo();
        // The toggle is still on from before the check, so it goes off and on again to give the
        // example a change to act on while online.
        toggle.isOn = false;
        toggle.isOn = true;
        sim.Advance(0.6f);
        Assert.True(AdNetwork.bannerVisible);
        example.ShowRewardedVideo();
        sim.Advance(1.2f);
        Assert.Single(Lines("RewardedVideo showed successfully!"));

        sim.runtime.application.reachability = () => NetworkReachability.NotReachable;
        sim.Advance(2f);
        Assert.Equal(AdManagerExample.AppState.OFFLINE, example.State);
    }
}
