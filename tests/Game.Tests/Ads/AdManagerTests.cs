/*
 * Tests how AdManager decides on ad loads and shows, keeps status and outstanding requests per
 * format, answers game callbacks and reports analytics. The constructor starts the Marquee facade,
 * puts a hand-driven FakeMediation behind it and initialises the manager. A test then calls the
 * manager from the game's side and raises network reports through the fake. Results are read in
 * three places: the fake's list of calls, the callback answers in seen, and the analytics log
 * through Sent.
 */
using Deadstack.Engine;
using Deadstack.Game.Ads;
using Deadstack.Game.Analytics;
using Deadstack.Game.App;
using Deadstack.Game.Services;
using ProjectConstants;
using static Deadstack.Game.Ads.AdManager;

namespace Deadstack.Game.Tests.Ads;

/// <summary>The ad manager over the real facade, with a hand-driven adapter behind it and the real analytics facade.</summary>
public sealed class AdManagerTests : AdTestRuntime
{
    readonly Marquee marquee;
    /// <summary>
    /// Plays the ad network. Its calls list records what reached the adapter, and its methods raise
    /// the reports a network would send, so nothing happens until a test asks for it.
    /// </summary>
    readonly FakeMediation fake = new();
    readonly AdManager ads;
    /// <summary>
    /// Callback answers in the order they came, so one list proves order, value and number of
    /// answers.
    /// </summary>
    readonly List<string> seen = new();

    public AdManagerTests()
    {
        Configure();
        marquee = StartFacade();
        // The fake is in place before the manager is initialised, so whatever Initialize asks of
        // the network goes to the fake.
        marquee.UseMediation(fake);
        new GameObject("Lantern").AddComponent<Lantern>();
        ads = AdManager.Instance;
        ads.Initialize();
        sim.Step();
        // Drops what start-up logged, so Sent begins empty and tests can compare the whole list.
        ClearLog();
    }

    /// <summary>The analytics events sent since the manager started: Firebase events and attribution events.</summary>
    static string[] Sent() => AnalyticsLog.Records
        .Where(r => r.type == "event" && (r.service == "firebase" || r.service == "adjust"))
        .Select(r => r.service == "adjust" ? $"revenue {r.name} {r.revenue!.Value.ToString("R", System.Globalization.CultureInfo.InvariantCulture)} {r.currency}" : r.ToString()["firebase event ".Length..])
        .ToArray();

    /// <summary>
    /// Length of the Sent list at the last Mark. SentSinceMark slices from there, so it returns
    /// only later events; without a Mark it is 0 and returns them all.
    /// </summary>
    int sentBefore;
    string[] SentSinceMark() => Sent()[sentBefore..];
    void Mark() => sentBefore = Sent().Length;

    /// <summary>
    /// The name goes into the entry, so one list can tell apart several callbacks of the same call.
    /// </summary>
    Action<bool> Callback(string name) => ok => seen.Add($"{name} {ok}");

    [Fact]
    public void StatusStartsFalseForEveryFormat()
    {
        // The keys are compared as a sequence, so their order counts as well as their presence.
        Assert.Equal(new[] { AdType.Banner, AdType.Interstitial, AdType.Rewarded }, ads.AdStatus.Keys);
        Assert.DoesNotContain(true, ads.AdStatus.Values);
        // Instantiate is a second way to reach the same single manager; it does not create
        // another.
        Assert.Same(ads, AdManager.Instantiate);
    }

    [Fact]
    public void NotReadyRewardedVideoAnswersBothCallbacksOnceWithFalse()
    {
        Mark();
        ads.ShowRewardedVideo(Callback("grant"), Callback("dismiss"));
        // Null callbacks are allowed: the call must not throw, and it still reports its own
        // Rewarded_Ready_Fail.
        ads.ShowRewardedVideo(null, null);
        // Lets time pass so that a second, delayed answer would show up in the list.
        sim.Advance(1f);
        Assert.Equal(new[] { "grant False", "dismiss False" }, seen);
        Assert.Equal(new[] { "Rewarded_Ready_Fail", "Rewarded_Ready_Fail" }, SentSinceMark());
        Assert.Equal(2, Lines("Show RewardedVideo - Not Ready - Return").Length);
        // The manager answers from its own status; the adapter is never asked to show.
        Assert.DoesNotContain("ShowRewarded", fake.calls);
    }

    [Fact]
    public void NotReadyInterstitialAnswersItsCallbackOnceWithFalse()
    {
        Mark();
        // Unlike a rewarded video, an interstitial has a single callback, so one answer is
        // expected.
        ads.ShowInterstitial(Callback("inter"));
        sim.Advance(1f);
        Assert.Equal(new[] { "inter False" }, seen);
        Assert.Equal(new[] { "Interstitial_Ready_Fail" }, SentSinceMark());
        Assert.Single(Lines("Show Interstitial - Not Ready - Return"));
        Assert.DoesNotContain("ShowInterstitial", fake.calls);
    }

    [Fact]
    public void RewardedVideoWatchedGrantsBeforeTheRequestIsDroppedAndTheManagerReloadsAfterTheClose()
    {
        ads.LoadRewardedVideo();
        Assert.Equal(new[] { AdType.Rewarded }, ads.AdRequests);
        // The value is divided by 100000 to give the reported revenue: 1250 becomes 0.0125 USD.
        // The event goes out when the ad is ready, before it is shown, and so comes first in the
        // list at the end.
        fake.RewardedReady("VideoNet", 1250);
        Assert.True(ads.AdStatus[AdType.Rewarded]);

        ads.ShowRewardedVideo(
            ok =>
            {
                seen.Add($"grant {ok} with {ads.RequestCount(AdType.Rewarded)} outstanding");
                // The count starts at 1, this load makes it 2, and the completion then frees one,
                // which leaves the 1 checked after RewardedComplete. Freeing before the grant
                // would make the callback see 0 outstanding.
                ads.LoadRewardedVideo(); // what game code does in its grant callback
            },
            ok => seen.Add($"dismiss {ok} with status {ads.AdStatus[AdType.Rewarded]}"));
        fake.RewardedShow();
        fake.RewardedComplete();
        Assert.Equal(1, ads.RequestCount(AdType.Rewarded));
        // Cleared so that the list shows what the close alone causes: one reload by the manager,
        // apart from the one made in the grant callback.
        fake.calls.Clear();
        fake.RewardedDismiss();

        // The dismiss callback still sees status true, and the status turns false only after it.
        // Game code in that callback therefore cannot read the status as a sign that the ad is
        // used up.
        Assert.Equal(new[] { "grant True with 1 outstanding", "dismiss True with status True" }, seen);
        Assert.False(ads.AdStatus[AdType.Rewarded]);
        Assert.Equal(new[] { "LoadRewarded" }, fake.calls);
        Assert.Equal(1, ads.RequestCount(AdType.Rewarded));
        Assert.Equal(new[] { $"revenue {Events.Ads_Revenue_Rewarded} 0.0125 USD", "Rewarded_Show" }, Sent());
    }

    [Fact]
    public void InterstitialShownAndClosedFreesItsRequest()
    {
        ads.LoadInterstitial();
        fake.InterstitialReady("InterNet", 400);
        ads.ShowInterstitial(Callback("inter"));
        Assert.Equal("ShowInterstitial", fake.calls[^1]);
        fake.InterstitialShow();
        fake.InterstitialDismiss();
        // Answered once over both the show and the close.
        Assert.Equal(new[] { "inter True" }, seen);
        Assert.False(ads.AdStatus[AdType.Interstitial]);
        // The close frees the request and no new one is outstanding: after an interstitial,
        // loading the next is left to the caller.
        Assert.Empty(ads.AdRequests);
        Assert.Equal(new[] { $"revenue {Events.Ads_Revenue_Inter} 0.004 USD", "Interstitial_Show" }, Sent());
    }

    [Fact]
    public void AfterAnInterstitialLoadFailureTheNextShowGoesToTheNetwork()
    {
        ads.LoadInterstitial();
        fake.InterstitialFail("Timed Out");
        // A failed load frees its request but sets the status to true. The next show therefore
        // passes the readiness check and reaches the network, which gives the final answer.
        Assert.True(ads.AdStatus[AdType.Interstitial]);
        Assert.Empty(ads.AdRequests);

        ads.ShowInterstitial(Callback("inter"));
        Assert.Equal("ShowInterstitial", fake.calls[^1]);
        // The empty text means there is no reason to report, so Interstitial_Show_fail goes out
        // without an Interstitial_Fail beside it. The adapter's own readiness is false here, and
        // the status follows it.
        fake.InterstitialFailToShow("");
        Assert.Equal(new[] { "inter False" }, seen);
        Assert.False(ads.AdStatus[AdType.Interstitial]);
        Assert.Equal(new[] { "Interstitial_Sdk_Fail", "Interstitial_Fail Error=timed_out", "Interstitial_Show_fail" }, Sent());
    }

    [Fact]
    public void InterstitialFailToShowReadsReadinessFromTheNetwork()
    {
        // With the adapter claiming another ad is ready, a failed show leaves the status true
        // instead of clearing it.
        fake.interstitialReady = true;
        fake.InterstitialFailToShow("Already Showing");
        Assert.True(ads.AdStatus[AdType.Interstitial]);
        Assert.Equal(new[] { "Interstitial_Show_fail", "Interstitial_Fail Error=already_showing" }, Sent());
    }

    public static TheoryData<string, string[]> Reports => new()
    {
        { "banner fail:Network Error 3", new[] { "Banner_Show_Fail", "Banner_Fail Error=network_error_3" } },
        { "banner fail:", new[] { "Banner_Show_Fail" } },
        { "banner click:", new[] { "Banner_Click" } },
        { "banner click:LocalHouse", new[] { "Banner_Click", "Banner_Clicked_Network Network=localhouse" } },
        { "inter click:Big Net", new[] { "Interstitial_Click", "Interstitial_Click_Network Network=big net" } },
        { "video click:VideoNet", new[] { "Rewarded_Click", "Rewarded_Click_Network Network=videonet" } },
        { "video fail:No Fill", new[] { "Rewarded_Sdk_Fail", "Rewarded_Fail Error=no_fill" } },
        { "video fail-to-show:", new[] { "Rewarded_Show_Fail" } },
        { "video fail-to-show:Player Error", new[] { "Rewarded_Show_Fail", "Rewarded_Fail Error=player_error" } },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void NetworkReportsBecomeAnalyticsEvents(string report, string[] expected)
    {
        // Splits at the first colon: "banner fail:No Fill" gives "banner fail" and "No Fill", and
        // "banner fail:" gives an empty text. With an empty text the second, detailed event is
        // left out. Error texts are expected in lower case with underscores, network names in
        // lower case with their spaces kept, as in "big net".
        var (what, text) = (report[..report.IndexOf(':')], report[(report.IndexOf(':') + 1)..]);
        switch (what)
        {
            case "banner fail": fake.BannerFail(text); break;
            case "banner click": fake.BannerClick(text); break;
            case "inter click": fake.InterstitialClick(text); break;
            case "video click": fake.RewardedClick(text); break;
            case "video fail": fake.RewardedFail(text); break;
            case "video fail-to-show": fake.RewardedFailToShow(text); break;
        }
        Assert.Equal(expected, Sent());
    }

    [Theory]
    [InlineData(250, "0.0025")]
    [InlineData(0.5, "5E-06")]
    [InlineData(0, null)]
    [InlineData(-3, null)]
    [InlineData(double.NaN, null)]
    [InlineData(double.PositiveInfinity, null)]
    public void ReadyAdvertsReportTheirRevenueOnlyForARealPositiveEcpm(double ecpm, string? revenue)
    {
        fake.BannerReady("N", ecpm);
        fake.InterstitialReady("N", ecpm);
        fake.RewardedReady("N", ecpm);
        // Banner_Show is sent as soon as a banner is ready, with or without revenue. The
        // full-screen formats report a show when they are displayed, so here they add at most
        // their revenue. 250 gives 0.0025 and 0.5 gives 5E-06, the round-trip form of 0.000005.
        var expected = revenue is null
            ? new[] { "Banner_Show" }
            : new[]
            {
                "Banner_Show", $"revenue {Events.Ads_Revenue_Banner} {revenue} USD",
                $"revenue {Events.Ads_Revenue_Inter} {revenue} USD", $"revenue {Events.Ads_Revenue_Rewarded} {revenue} USD",
            };
        Assert.Equal(expected, Sent());
        // A zero, negative or non-finite value suppresses the revenue event but does not make the
        // ad less ready.
        Assert.True(ads.AdStatus[AdType.Banner] && ads.AdStatus[AdType.Interstitial] && ads.AdStatus[AdType.Rewarded]);
    }

    [Fact]
    public void FullScreenRequestsAreCountedPerCallAndFreedOneAtATime()
    {
        for (int i = 0; i < 3; i++)
        {
            ads.LoadRewardedVideo();
            ads.LoadInterstitial();
        }
        Assert.Equal(3, fake.calls.Count(c => c == "LoadRewarded"));
        Assert.Equal(3, fake.calls.Count(c => c == "LoadInterstitial"));
        Assert.Equal((3, 3), (ads.RequestCount(AdType.Rewarded), ads.RequestCount(AdType.Interstitial)));

        // Failing to load, failing to show and completing free one rewarded request each, 3 to 0.
        // For interstitials a failed load and a close do so, 3 to 1.
        fake.RewardedFail("x");
        fake.RewardedFailToShow("");
        fake.RewardedComplete();
        fake.InterstitialFail("x");
        fake.InterstitialDismiss();
        Assert.Equal((0, 1), (ads.RequestCount(AdType.Rewarded), ads.RequestCount(AdType.Interstitial)));
        // One more completion than there were requests: the count stays at 0 and does not go
        // negative.
        fake.RewardedComplete();
        Assert.Equal(0, ads.RequestCount(AdType.Rewarded));
    }

    [Theory]
    // format, switch on, online, subscribed, remove-ads bought → loads asked of the network by three calls
    [InlineData(AdType.Rewarded, true, true, false, false, 3)]
    [InlineData(AdType.Rewarded, false, true, false, false, 1)]
    [InlineData(AdType.Rewarded, true, false, false, false, 0)]
    [InlineData(AdType.Rewarded, true, true, true, true, 3)]
    [InlineData(AdType.Interstitial, true, true, false, false, 3)]
    [InlineData(AdType.Interstitial, false, true, false, false, 1)]
    [InlineData(AdType.Interstitial, true, false, false, false, 0)]
    [InlineData(AdType.Interstitial, true, true, true, false, 0)]
    [InlineData(AdType.Interstitial, true, true, false, true, 0)]
    [InlineData(AdType.Banner, true, true, false, false, 1)]
    [InlineData(AdType.Banner, false, true, false, false, 0)]
    [InlineData(AdType.Banner, true, false, false, false, 0)]
    [InlineData(AdType.Banner, true, true, true, false, 0)]
    [InlineData(AdType.Banner, true, true, false, true, 0)]
    public void LoadsFollowTheConnectionTheSwitchesAndTheRemoveAdsStates(AdType type, bool enabled, bool online, bool subscribed, bool removeAds, int loads)
    {
        // The switches are set together, so a row's result does not depend on the state of another
        // format's switch.
        AppSettings.BannerAdEnabled = AppSettings.InterstitialAdEnabled = AppSettings.RewardedAdEnabled = enabled;
        var app = AppManager.Instance;
        app.State = online ? AppManager.AppState.ONLINE : AppManager.AppState.OFFLINE;
        if (subscribed) app.SubsState = AppManager.AppSubsState.SUBSCRIBED;
        if (removeAds) app.ConsumableState = AppManager.AppConsumableState.REMOVEADS;
        // Three calls tell the rules apart: 3 means each call went through, 1 means later calls
        // were held back while a request was outstanding, and 0 means the format was blocked.
        // Rewarded videos still load for subscribers and after ads were removed; banners and
        // interstitials do not.
        for (int i = 0; i < 3; i++)
        {
            if (type == AdType.Banner) ads.LoadBanner();
            else if (type == AdType.Interstitial) ads.LoadInterstitial();
            else ads.LoadRewardedVideo();
        }
        Assert.Equal(loads, fake.calls.Count);
        // A refused load must leave no request behind, or the count would block later loads that
        // wait for it to reach zero.
        Assert.Equal(loads, ads.RequestCount(type));
    }

    [Fact]
    public void WithTheSwitchOffAVideoIsRequestedAgainOnlyOnceTheLastRequestEnded()
    {
        AppSettings.RewardedAdEnabled = false;
        ads.LoadRewardedVideo();
        ads.LoadRewardedVideo();
        // Ends the outstanding request. Of the four loads the first and third reach the network,
        // while the second and fourth find a request outstanding and are dropped.
        fake.RewardedFail("No Fill");
        ads.LoadRewardedVideo();
        ads.LoadRewardedVideo();
        Assert.Equal(new[] { "LoadRewarded", "LoadRewarded" }, fake.calls);
        Assert.Equal(1, ads.RequestCount(AdType.Rewarded));
    }

    [Fact]
    public void WithAdsRemovedAnInterstitialIsAnsweredAtOnceWithoutAnEvent()
    {
        AppManager.Instance.ConsumableState = AppManager.AppConsumableState.REMOVEADS;
        // The ad is made ready so that the refusal cannot come from readiness. A value of 0 adds
        // no revenue event, which keeps Sent empty.
        fake.InterstitialReady("I", 0);
        ads.ShowInterstitial(Callback("inter"));
        Assert.Equal(new[] { "inter False" }, seen);
        Assert.Empty(Sent());
        // The refusal takes a different path from the not-ready one, so neither its log line nor
        // its event appears.
        Assert.Empty(Lines("Not Ready"));
        Assert.DoesNotContain("ShowInterstitial", fake.calls);
    }

    [Fact]
    public void BannerIsRequestedOnceUntilHiddenEvenAfterAFailure()
    {
        ads.LoadBanner();
        ads.LoadBanner();
        Assert.Equal(new[] { "LoadBanner" }, fake.calls);
        // A failed banner load keeps its request, unlike the full-screen formats, so the next
        // LoadBanner does nothing.
        fake.BannerFail("No Fill");
        ads.LoadBanner();
        Assert.Equal(new[] { "LoadBanner" }, fake.calls);

        fake.BannerReady("B", 1);
        // Hiding clears both the status and the request, and that is what lets the next load
        // through.
        ads.HideBanner();
        Assert.False(ads.AdStatus[AdType.Banner]);
        Assert.Empty(ads.AdRequests);
        ads.LoadBanner();
        Assert.Equal(new[] { "LoadBanner", "HideBanner", "LoadBanner" }, fake.calls);
    }

    [Fact]
    public void ComingBackFromTheBackgroundAsksTheNetworkAgain()
    {
        fake.BannerReady("B", 1);
        fake.InterstitialReady("I", 1);
        fake.RewardedReady("R", 1);
        // The adapter's answers now disagree with the manager's status, which is true for all
        // three formats, so a fresh query can be told from a kept value.
        fake.interstitialReady = false;
        fake.rewardedReady = true;
        sim.runtime.SendPause(true);
        // Going to the background changes nothing; the statuses are read again on the return.
        Assert.DoesNotContain(false, ads.AdStatus.Values);
        sim.runtime.SendPause(false);
        // Interstitial and rewarded take the adapter's answers. The banner falls to false although
        // it was ready before the pause.
        Assert.Equal((false, false, true), (ads.AdStatus[AdType.Banner], ads.AdStatus[AdType.Interstitial], ads.AdStatus[AdType.Rewarded]));
    }

    [Fact]
    public void BehindTheNoOpAdapterNothingBecomesReadyAndTheManagerAnswersItself()
    {
        // Swaps the adapter while the manager is running; its later calls go to the new one.
        marquee.UseMediation(marquee.gameObject.AddComponent<DefaultMediation>());
        ads.LoadRewardedVideo();
        ads.LoadInterstitial();
        sim.Advance(3f);
        ads.ShowRewardedVideo(Callback("grant"), Callback("dismiss"));
        ads.ShowInterstitial(Callback("inter"));
        // Goes past the manager, straight to the facade. Neither "direct" callback is answered, as
        // the list below shows, whereas the manager answers false for its own calls because its
        // status never became true.
        marquee.ShowRewardedVideo(Callback("direct"), Callback("direct"));
        sim.Advance(3f);
        Assert.Equal(new[] { "grant False", "dismiss False", "inter False" }, seen);
        // The unanswered show must not leave the game's time stopped or slowed.
        Assert.Equal(1f, Time.timeScale);
    }
}
