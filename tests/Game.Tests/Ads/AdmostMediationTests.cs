/*
 * Exercises the ad adapter and the static AdNetwork below it, mostly through the Marquee facade:
 * start-up flags, loads, shows, failures, pausing and threads. Facade() configures and starts
 * everything, hooks handlers that fill events, and clears the log, so NetworkLines() then holds
 * only what the test caused. Tests advance simulated time past the 0.5 s load or the 1 s scripted
 * advert before they compare results. Some set AdNetwork's delegates or call it directly, to reach
 * cases the facade would hide.
 */
using Deadstack.Engine;
using Deadstack.Game.Ads;
using Deadstack.Game.Services;

namespace Deadstack.Game.Tests.Ads;

public sealed class AdmostMediationTests : AdTestRuntime
{
    Marquee? marquee;
    readonly List<string> events = new();

    /// <summary>
    /// The change has to go in before StartFacade, which runs until the network has started. Only
    /// fail-to-show, complete and dismiss callbacks are hooked here; tests that need ready or fail
    /// callbacks subscribe themselves.
    /// </summary>
    Marquee Facade(Action<System.Text.Json.Nodes.JsonObject>? change = null)
    {
        Configure(change);
        marquee = StartFacade();
        marquee.MOnInterstitialFailToShow += e => events.Add($"inter fail-to-show '{e}'");
        marquee.MOnRewardedFailToShow += e => events.Add($"video fail-to-show '{e}'");
        marquee.MOnRewardedComplete += () => events.Add("video complete");
        marquee.MOnRewardedDismiss += () => events.Add("video dismiss");
        ClearLog();
        return marquee;
    }

    /// <summary>
    /// A null leaves the preference unset, so the first row pins the defaults: "0" for GDPR and "1"
    /// for consent. The last row stores a consent of 5 and expects "1", so the stored number is
    /// reduced to a flag and not passed on as it is.
    /// </summary>
    [Theory]
    [InlineData(null, null, "0", "1")]
    [InlineData(1, 0, "1", "0")]
    [InlineData(0, 5, "0", "1")]
    public void NetworkStartsWithTheIdentifiersAndTheStoredConsentFlags(int? gdpr, int? consent, string subject, string userConsent)
    {
        Configure(ads => ads["admost"] = new System.Text.Json.Nodes.JsonObject { ["ApplicationIdAndroid"] = "app-7", ["RewardedVideoIdIOS"] = "rv-ios" });
        if (gdpr is int g) Preferences.SetInt("MarqueeIsGDPRApplicable", g);
        if (consent is int c) Preferences.SetInt("MarqueeAdConsent", c);
        StartFacade();
        var config = AdNetwork.config!;
        Assert.Equal((subject, userConsent), (config.SubjectToGDPR, config.UserConsent));
        Assert.Equal(("app-7", "rv-ios", ""), (config.ApplicationIdAndroid, config.RewardedVideoIdIOS, config.BannerIdAndroid));
    }

    [Fact]
    public void GdprAnswerIsLoggedAndStoredForTheNextStart()
    {
        Configure(ads => ads["gdprApplicable"] = true);
        StartFacade();
        // The network was configured before its GDPR answer arrived, so this start still carries
        // "0"; the answer goes into the preference, where the next start reads it.
        Assert.Equal("0", AdNetwork.config!.SubjectToGDPR);
        Assert.Single(Lines("<AMRSDK> isGDPRApplicable : True"));
        Assert.Equal(1, Preferences.GetInt("MarqueeIsGDPRApplicable"));
    }

    [Fact]
    public void SettingsOfAnotherNetworkAreRefused()
    {
        var adapter = new GameObject("a").AddComponent<AdmostMediation>();
        Assert.Throws<InvalidCastException>(() => adapter.SetConfig(new IronSourceSettings()));
    }

    [Fact]
    public void RewardedVideoLoadsInRealTimeAndEveryStepIsLogged()
    {
        var m = Facade();
        // A time scale of 0 is what the game has while an advert is up; the load must still
        // finish, so it cannot be timed by scaled time.
        Time.timeScale = 0f;
        m.LoadRewardedVideo();
        // 0.4 s falls short of the 0.5 s load, and the further 0.2 s takes it past.
        sim.Advance(0.4f);
        Assert.False(m.IsRewardedVideoReady());
        sim.Advance(0.2f);
        Assert.True(m.IsRewardedVideoReady());

        bool? granted = null, dismissed = null;
        m.ShowRewardedVideo(g => granted = g, d => dismissed = d);
        sim.Advance(1.2f);
        Assert.Equal((true, true), (granted, dismissed));
        // Showing uses the loaded video up, and the facade alone does not request another.
        Assert.False(m.IsRewardedVideoReady());
        Assert.Equal(new[]
        {
            "<AMRSDK> Load RewardedVideo",
            "<AMRSDK> OnVideoReady: VideoNet with ecpm: 1250",
            "<AMRSDK> Show RewardedVideo",
            "<AMRSDK> OnVideoShow",
            "<AMRSDK> OnVideoComplete",
            "<AMRSDK> OnVideoDismiss",
        }, NetworkLines());
    }

    [Fact]
    public void InterstitialStepsAndStatusChangesAreLogged()
    {
        // In doubles 0.1 + 0.2 is 0.30000000000000004, so the expected log line fails if the
        // adapter rounds the value when it prints it.
        var m = Facade(ads => ads["interstitial"]!["sources"]![0]!["ecpm"] = 0.1 + 0.2);
        m.LoadInterstitial();
        sim.Advance(0.6f);
        bool? shown = null;
        m.ShowInterstitial(ok => shown = ok);
        sim.Advance(1.2f);
        Assert.True(shown);
        Assert.Equal(new[]
        {
            "<AMRSDK> Load Interstitial",
            "<AMRSDK> OnInterstitialStatusChange",
            "<AMRSDK> OnInterstitialReady: InterNet with ecpm: 0.30000000000000004",
            "<AMRSDK> OnInterstitialStatusChange",
            "<AMRSDK> Show Interstitial",
            "<AMRSDK> OnInterstitialShow",
            "<AMRSDK> OnInterstitialStatusChange",
            "<AMRSDK> OnInterstitialDismiss",
            "<AMRSDK> OnInterstitialStatusChange",
        }, NetworkLines());
    }

    [Fact]
    public void ShowingWithNothingLoadedFailsToShowWithTheEmptyTextOnALaterFrame()
    {
        var m = Facade();
        bool? shown = null, dismissed = null;
        m.ShowInterstitial(ok => shown = ok);
        // The discarded grant callback would add "granted" to events, so the exact comparison
        // below also proves that it was not called.
        m.ShowRewardedVideo(_ => events.Add("granted"), d => dismissed = d);
        // Neither failure may be raised inside the show call itself; callers get it on a following
        // frame, after their own code has finished.
        Assert.Empty(events);
        sim.Step();
        Assert.Equal((false, false), (shown, dismissed));
        Assert.Equal(new[] { "inter fail-to-show ''", "video fail-to-show ''" }, events);
        Assert.Contains("<AMRSDK> OnInterstitialFailToShow", NetworkLines());
        Assert.Contains("<AMRSDK> OnVideoFailToShow", NetworkLines());
    }

    [Theory]
    [InlineData(false, "No Fill")]
    [InlineData(true, "No Internet Connection")]
    public void UnfilledLoadsReportTheNetworksReason(bool offline, string reason)
    {
        var m = Facade(ads =>
        {
            // The offline row keeps the fill rate at 1, so the missing connection is the only
            // possible cause of failure; the other row uses 0 to rule out any fill.
            foreach (var format in new[] { "banner", "interstitial", "rewarded" }) ads[format]!["fillRate"] = offline ? 1 : 0;
        });
        if (offline) sim.runtime.application.reachability = () => NetworkReachability.NotReachable;
        m.LoadBanner();
        m.LoadInterstitial();
        m.LoadRewardedVideo();
        sim.Advance(0.6f);
        Assert.False(m.IsInterstitialReady() || m.IsRewardedVideoReady() || AdNetwork.bannerVisible);
        Assert.Equal(new[]
        {
            "<AMRSDK> Load Banner", "<AMRSDK> Load Interstitial", "<AMRSDK> Load RewardedVideo",
            "<AMRSDK> OnBannerFail: " + reason,
            "<AMRSDK> OnInterstitialFail: " + reason,
            "<AMRSDK> OnVideoFail called and reason is: " + reason,
        }, NetworkLines().Where(l => !l.Contains("StatusChange")));
    }

    [Fact]
    public void FillRateDecidesTheShareOfFilledRequests()
    {
        var m = Facade(ads => ads["rewarded"]!["fillRate"] = 0.5);
        int filled = 0, failed = 0;
        m.MOnRewardedReady += (_, _) => filled++;
        m.MOnRewardedFail += _ => failed++;
        for (int i = 0; i < 200; i++)
        {
            m.LoadRewardedVideo();
            sim.Advance(0.6f);
            // A filled video is shown and played out, so the next round starts with nothing loaded
            // and its request gets a fresh answer.
            if (m.IsRewardedVideoReady())
            {
                m.ShowRewardedVideo(null, null);
                sim.Advance(1.2f);
            }
        }
        // The sum shows that no request went unanswered and none was answered twice.
        Assert.Equal(200, filled + failed);
        // The mean is 200 × 0.5 = 100 and the standard deviation about 7, so a band of 30 either
        // side is over four deviations wide and chance alone will very rarely break it.
        Assert.InRange(filled, 70, 130);
    }

    [Fact]
    public void BannerShowsAtTheBottomWhenReadyAndHides()
    {
        var m = Facade();
        string? ready = null;
        m.MOnBannerReady += (n, e) => ready = $"{n} {e}";
        m.LoadBanner();
        sim.Advance(0.6f);
        Assert.Equal("BannerNet 40", ready);
        // No show call was made: loading a banner is enough to put it on screen.
        Assert.True(AdNetwork.bannerVisible);
        m.HideBanner();
        Assert.False(AdNetwork.bannerVisible);
        Assert.Equal(new[] { "<AMRSDK> Load Banner", "<AMRSDK> OnBannerReady: BannerNet with ecpm: 40", "<AMRSDK> Hide Banner" }, NetworkLines());
    }

    [Theory]
    [InlineData("close-early", new[] { "video dismiss" })]
    [InlineData("fail-to-show", new[] { "video fail-to-show ''" })]
    [InlineData("complete", new[] { "video complete", "video dismiss" })]
    public void HeadlessRewardedVideoEndsAsConfigured(string outcome, string[] expected)
    {
        var m = Facade(ads => ads["scripted"]!["rewarded"] = outcome);
        m.LoadRewardedVideo();
        sim.Advance(0.6f);
        m.ShowRewardedVideo(null, null);
        sim.Advance(1.2f);
        // Closing early gives a dismissal with no completion, and a failed show gives neither, so
        // a reward must hang on completion and not on dismissal.
        Assert.Equal(expected, events);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void PauseAndResumeReachTheNetworkOnlyOnceItHasStartedAndQuitAlways()
    {
        Configure(ads => ads["startSeconds"] = 1);
        var m = new GameObject("ServiceLayer").AddComponent<Marquee>();
        // Two frames are far less than the 1 s start, so the first pause arrives before the
        // network has started and must leave its flag alone.
        sim.Step(2);
        sim.runtime.SendPause(true);
        Assert.False(AdNetwork.paused);
        Assert.True(sim.RunUntil(() => AdNetwork.initialized, 2f));

        m.LoadRewardedVideo();
        sim.runtime.SendPause(true);
        Assert.True(AdNetwork.paused);
        // Twice the normal load time passes, yet nothing becomes ready: a paused network holds its
        // loads, and they complete only after the resume.
        sim.Advance(1f);
        Assert.False(m.IsRewardedVideoReady());
        sim.runtime.SendPause(false);
        sim.Advance(0.6f);
        Assert.True(m.IsRewardedVideoReady());

        m.GetComponent<AdmostMediation>()!.OnApplicationQuit();
        Assert.False(AdNetwork.initialized);
    }

    [Fact]
    public void RequestsWaitForTheNetworkToStartAndFailWhenNobodyStartsIt()
    {
        Configure(ads => ads["startSeconds"] = 1);
        string? error = null;
        // Set directly on the network with no facade in the scene, so nothing starts it and the
        // request has to fail instead of waiting.
        AdNetwork.Interstitial.onFailDelegate = e => error = e;
        AdNetwork.loadInterstitial();
        sim.Step();
        Assert.Equal("Network not started", error);

        var m = new GameObject("ServiceLayer").AddComponent<Marquee>();
        sim.Step(2);
        // Asked before the network is up. At about 1.2 s the network has run for only 0.2 s and
        // the video is not ready; at about 1.7 s it is. The 0.5 s load therefore counts from the
        // start of the network, not from the request.
        m.LoadRewardedVideo();
        sim.Advance(0.9f);
        Assert.False(AdNetwork.initialized);
        sim.Advance(0.3f);
        Assert.False(m.IsRewardedVideoReady());
        sim.Advance(0.5f);
        Assert.True(m.IsRewardedVideoReady());
    }

    [Fact]
    public void CallbacksArriveOnTheGameThreadWhateverThreadAsked()
    {
        var m = Facade();
        int gameThread = Environment.CurrentManagedThreadId;
        int? readyOn = null;
        m.MOnRewardedReady += (_, _) => readyOn = Environment.CurrentManagedThreadId;
        var other = new Thread(AdNetwork.loadRewardedVideo);
        other.Start();
        // The asking thread has ended before time advances, so the callback can only come from the
        // simulation's own updates.
        other.Join();
        sim.Advance(0.6f);
        Assert.Equal(gameThread, readyOn);
    }

    [Fact]
    public void PurchasesAndAttributionReachTheNetworkAndTheReceiptStaysOutOfTheLog()
    {
        var m = Facade();
        m.TrackIAPData("", 1m, "USD", new List<string>());
        // The first call must leave no record, which also makes entry 0 below certain to be the
        // second purchase.
        Assert.Empty(AdNetwork.purchases);
        m.TrackIAPData("receipt-secret", 4.99m, "TRY", new List<string> { "shop" });
        Assert.Equal(("receipt-secret", 4.99m, "TRY"), (AdNetwork.purchases[0].receipt, AdNetwork.purchases[0].price, AdNetwork.purchases[0].currency));
        Assert.DoesNotContain(Lines("receipt-secret"), l => !l.Contains("Transaction: "));
        m.SetAttributionData("adid-42");
        Assert.Equal("adid-42", AdNetwork.adjustUserId);
    }
}
