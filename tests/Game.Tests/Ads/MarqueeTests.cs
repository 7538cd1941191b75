/*
 * Plays adverts through the Marquee facade with a fake network adapter and compares what callers
 * and event listeners hear, in order. The constructor starts the facade, plugs in the fake and
 * subscribes recorders that write to one shared list. A test then asks for an advert, raises the
 * network's events by hand on the fake and compares the list. Callbacks passed to the show methods
 * write to the same list together with the time scale, so one expected array checks order, outcome
 * and pause state at once.
 */
using Bramblewick;
using Deadstack.Engine;
using Deadstack.Engine.Audio;
using Deadstack.Game.Ads;

namespace Deadstack.Game.Tests.Ads;

public sealed class MarqueeTests : AdTestRuntime
{
    readonly Marquee marquee;
    readonly FakeMediation fake = new();
    readonly List<string> seen = new();

    public MarqueeTests()
    {
        Configure();
        marquee = StartFacade();
        marquee.UseMediation(fake);
        // Only show, completion, dismiss and failure events are recorded for all tests; ready,
        // click, banner and status handlers are added in the one test that needs them.
        marquee.MOnInterstitialShow += () => seen.Add("event show");
        marquee.MOnInterstitialFailToShow += e => seen.Add($"event fail-to-show '{e}'");
        marquee.MOnInterstitialDismiss += () => seen.Add("event dismiss");
        marquee.MOnInterstitialFail += e => seen.Add($"event fail '{e}'");
        marquee.MOnRewardedShow += () => seen.Add("event show");
        marquee.MOnRewardedComplete += () => seen.Add("event complete");
        marquee.MOnRewardedDismiss += () => seen.Add("event dismiss");
        marquee.MOnRewardedFailToShow += e => seen.Add($"event fail-to-show '{e}'");
        marquee.MOnRewardedFail += e => seen.Add($"event fail '{e}'");
    }

    /// <summary>
    /// The time scale is read when the callback runs, not when it is made, so each entry tells
    /// whether the game was still paused at that moment.
    /// </summary>
    Action<bool> Callback(string name) => ok => seen.Add($"{name} {ok} at time scale {Time.timeScale}");

    void ShowRewarded() => marquee.ShowRewardedVideo(Callback("grant"), Callback("dismiss"));

    [Fact]
    public void ConsentFlagsReadTheirDefaultsAndStoreWhatIsWritten()
    {
        // The network has answered the GDPR question by now: start from an empty store.
        Preferences.DeleteKey("MarqueeIsGDPRApplicable");
        Assert.False(MarqueeHelpers.IsGDPRApplicable);
        Assert.True(MarqueeHelpers.AdConsent);

        MarqueeHelpers.AdConsent = false;
        // The fallback of -1 would show up if the key were missing, so 0 proves that false was
        // really written.
        Assert.Equal(0, Preferences.GetInt("MarqueeAdConsent", -1));
        Assert.False(MarqueeHelpers.AdConsent);

        // The property reads the store each time, not its cache.
        Preferences.SetInt("MarqueeIsGDPRApplicable", 7);
        // A stored 7 reads as true, so the getter does not insist on exactly 1, although false is
        // written back as 0.
        Assert.True(MarqueeHelpers.IsGDPRApplicable);
        MarqueeHelpers.IsGDPRApplicable = false;
        Assert.Equal(0, Preferences.GetInt("MarqueeIsGDPRApplicable", -1));
    }

    [Fact]
    public void RewardedVideoWatchedPaysOnCompletionAndResumesBeforeTheDismissCallback()
    {
        ShowRewarded();
        Assert.Equal("ShowRewarded", fake.calls[^1]);
        fake.RewardedShow();
        Assert.Equal(0f, Time.timeScale);
        fake.RewardedComplete();
        fake.RewardedDismiss();
        // The grant comes while the advert is still open, hence time scale 0. Each callback runs
        // before the event of the same name, and time is already back at 1 when the dismiss
        // callback runs.
        Assert.Equal(new[]
        {
            "event show",
            "grant True at time scale 0",
            "event complete",
            "dismiss True at time scale 1",
            "event dismiss",
        }, seen);
    }

    [Fact]
    public void RewardedVideoClosedEarlyOrFailingToShowNeverCallsTheGrantCallback()
    {
        ShowRewarded();
        fake.RewardedShow();
        fake.RewardedDismiss();
        ShowRewarded();
        // The second advert fails after it has begun, so the failure itself has to lift the pause.
        fake.RewardedShow();
        fake.RewardedFailToShow("");
        // The dismiss callback gets True for a video closed early: its argument says the advert
        // was shown and closed, not that a reward was earned.
        Assert.Equal(new[]
        {
            "event show", "dismiss True at time scale 1", "event dismiss",
            "event show", "dismiss False at time scale 1", "event fail-to-show ''",
        }, seen);
    }

    [Fact]
    public void InterstitialCallbackLearnsWhetherItWasShownAndClosed()
    {
        marquee.ShowInterstitial(Callback("inter"));
        fake.InterstitialShow();
        Assert.Equal(0f, Time.timeScale);
        fake.InterstitialDismiss();
        // This request fails before any show event, so its part of the list has no "event show".
        marquee.ShowInterstitial(Callback("inter"));
        fake.InterstitialFailToShow("");
        Assert.Equal(new[]
        {
            "event show", "inter True at time scale 1", "event dismiss",
            "inter False at time scale 1", "event fail-to-show ''",
        }, seen);
    }

    [Fact]
    public void ALoadFailureAfterAFinishedShowDoesNotCallThatShowsCallbacksAgain()
    {
        ShowRewarded();
        fake.RewardedShow();
        fake.RewardedComplete();
        fake.RewardedDismiss();
        marquee.ShowInterstitial(Callback("inter"));
        fake.InterstitialShow();
        fake.InterstitialDismiss();
        seen.Clear();

        // Both shows have used up their callbacks, so a failure to load the next advert may only
        // raise the public event.
        fake.RewardedFail("No Fill");
        fake.InterstitialFail("No Fill");
        Assert.Equal(new[] { "event fail 'No Fill'", "event fail 'No Fill'" }, seen);
    }

    [Fact]
    public void ALoadFailureWhileAShowIsPendingAnswersItOnceWithFalse()
    {
        ShowRewarded();
        // No show event came first, so the request is still waiting. The first failure answers it
        // with False; the second finds no callback left and raises only the event.
        fake.RewardedFail("expired");
        fake.RewardedFail("expired");
        marquee.ShowInterstitial(Callback("inter"));
        fake.InterstitialFail("expired");
        fake.InterstitialDismiss();
        Assert.Equal(new[]
        {
            "dismiss False at time scale 1", "event fail 'expired'", "event fail 'expired'",
            "inter False at time scale 1", "event fail 'expired'", "event dismiss",
        }, seen);
    }

    [Fact]
    public void CallbackThatAsksForTheNextAdvertKeepsThatRequestsCallback()
    {
        int later = 0;
        // The outer callback makes a new request while it is being run. If the facade cleared its
        // stored callback after the call instead of before, it would drop the new one and the
        // counter would stay 0.
        marquee.ShowInterstitial(ok => marquee.ShowInterstitial(_ => later++));
        fake.InterstitialShow();
        fake.InterstitialDismiss();
        fake.InterstitialFailToShow("");
        Assert.Equal(1, later);
    }

    [Fact]
    public void EveryAdapterEventReachesTheFacadeWithItsValuesExceptTheStatusChange()
    {
        var raised = new List<string>();
        marquee.MOnBannerReady += (n, e) => raised.Add($"banner ready {n} {e}");
        marquee.MOnBannerFail += e => raised.Add("banner fail " + e);
        marquee.MOnBannerClick += n => raised.Add("banner click " + n);
        marquee.MOnInterstitialReady += (n, e) => raised.Add($"inter ready {n} {e}");
        marquee.MOnInterstitialClick += n => raised.Add("inter click " + n);
        // Subscribed to prove silence: the status change to 3 raised below must add no line, so
        // eight adapter events give seven entries.
        marquee.MOnInterstitialStatusChange += s => raised.Add("status " + s);
        marquee.MOnRewardedReady += (n, e) => raised.Add($"video ready {n} {e}");
        marquee.MOnRewardedClick += n => raised.Add("video click " + n);

        fake.BannerReady("A", 1.5);
        fake.BannerFail("B");
        fake.BannerClick("C");
        fake.InterstitialReady("D", 2.25);
        fake.InterstitialClick("E");
        fake.InterstitialStatusChange(3);
        fake.RewardedReady("F", 1e-7);
        fake.RewardedClick("G");
        Assert.Equal(new[]
        {
            "banner ready A 1.5", "banner fail B", "banner click C", "inter ready D 2.25", "inter click E",
            "video ready F 1E-07", "video click G",
        }, raised);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void FullScreenAdvertSilencesSoundUntilItIsClosed()
    {
        var music = new GameObject("music").AddComponent<AudioSource>();
        // A volume other than 1 shows that the old value is restored, not a fixed one.
        music.volume = 0.6f;
        ShowRewarded();
        fake.RewardedShow();
        Assert.Equal(0f, music.volume);
        fake.RewardedDismiss();
        Assert.Equal(0.6f, music.volume);
        Assert.NotNull(marquee.GetComponent<GameStateWhileAd>());
    }

    [Fact]
    public void ASecondFacadeDestroysItselfAndTheFirstStaysInCharge()
    {
        var second = new GameObject("ServiceLayer 2").AddComponent<Marquee>();
        sim.Step();
        Assert.False(EngineObject.Exists(second));
        Assert.Same(marquee, Marquee.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<Marquee>());
    }

    [Fact]
    public void PurchaseReportIsLoggedAndAdapterErrorsAreOnlyLogged()
    {
        marquee.TrackIAPData("T-1", 1.99m, "EUR", new List<string> { "a", "b" });
        Assert.Equal("TrackIAPData T-1 1.99 EUR 2", fake.calls[^1]);
        Assert.Single(Lines("Marquee): Transaction: T-1 Price: 1.99 Iso: EUR Tags: a,b"));

        // From here the fake throws on reports. Both calls must return normally and leave one log
        // line each, which makes the two expected below.
        fake.throwOnReport = new InvalidOperationException("adapter is gone");
        marquee.TrackIAPData("T-2", 1m, "EUR", new List<string>());
        marquee.SetAttributionData("adid");
        Assert.Equal(2, Lines("adapter is gone").Length);
    }

    [Fact]
    public void SwappingTheAdapterLeavesNoHandlersOnTheOldOne()
    {
        // This class raises 17 kinds of event on the fake: 3 for banners, 7 for interstitials and
        // 7 for rewarded videos. A handler left on the old adapter would let it keep driving the
        // facade.
        Assert.Equal(17, fake.HandlerCount);
        var other = new FakeMediation();
        marquee.UseMediation(other);
        Assert.Equal(0, fake.HandlerCount);
        Assert.Equal(17, other.HandlerCount);
    }
}
