/*
 * Runs the whole start-up, from the Init scene to the Game scene, and checks the order, timing and
 * outcome of its steps. Tests prepare the network state, stored switches or service answers first,
 * then call StartGame and step frames until a scene or printed line appears. Printed lines with
 * their times are the main evidence, split between AppInitializer and AppManager. Remote
 * configuration can succeed, fail, never answer or be skipped offline, and each of these routes
 * must still reach the game.
 */
using Deadstack.Engine;
using Deadstack.Game.Ads;
using Deadstack.Game.Analytics;
using Deadstack.Game.App;
using Deadstack.Game.Purchases;
using Deadstack.Game.Save;
using Deadstack.Game.Services;
using Deadstack.Game.Tests.Services;

namespace Deadstack.Game.Tests.App;

public sealed class AppInitializerTests : ServiceTestRuntime
{
    // 700 polls of one 1/60 s frame each, then the 2 s hold.
    const float PollLimitSeconds = AppManager.PollLimit * Frame;

    int gameLoads;

    /// <summary>
    /// Has to be called before StartGame, as only loads that happen after the subscription are
    /// counted.
    /// </summary>
    void CountGameLoads() => SceneManager.sceneLoaded += s => { if (s.name == "Game") gameLoads++; };

    [Fact]
    public void StartUpRunsItsStepsInOrderAndEntersTheGameOnce()
    {
        CountGameLoads();
        StartGame();
        Assert.True(RunUntil(() => Scene == "Game", 10f));
        // Five more seconds give a wrongly repeated scene load time to show up in the count.
        Advance(5f);

        // The numbers in the texts are labels, not an order: user data (3) finishes before store
        // data (2).
        Assert.Equal(
        [
            "Initializing game...",
            "Initializing game config...",
            "Initializing Bramblewick SDK...",
            "Initializing ads...",
            "1. Game configs initialized!",
            "3. User Data initialized!",
            "2. Store Data initialized!",
            "Entering Game...",
        ], Printed<AppInitializer>());
        var manager = Printed<AppManager>();
        // The line with the fetch time changes from run to run, so it is left out here and checked
        // by its opening words below.
        Assert.Equal(
        [
            "Application manager initialized",
            "Setting default values for remote config..",
            "Fetching remote config...",
            "Fetch remote config completed successfully!",
            "sa",
        ], manager.Where(l => !l.StartsWith("Remote data loaded", StringComparison.Ordinal)));
        Assert.Contains(manager, l => l.StartsWith("Remote data loaded and ready (last fetch time ", StringComparison.Ordinal));
        // The manager's remote-configuration lines come between the config step's first line and the SDK.
        Assert.True(TimeOf("Fetching remote config...") >= TimeOf("Initializing game config..."));
        // Equality is allowed since several lines can be printed in the same frame.
        Assert.True(TimeOf("sa") <= TimeOf("Initializing Bramblewick SDK..."));

        Assert.Equal(1, gameLoads);
        float hold = TimeOf("Entering Game...") - TimeOf("2. Store Data initialized!");
        // The upper bound leaves room for 0.01 s and two frames, about 2.043 s in all.
        Assert.InRange(hold, 2f, 2f + 0.01f + 2 * Frame);
    }

    [Fact]
    public void SwitchesStoredAsSomethingElseReadAsOnAndStartUpStillReachesTheGame()
    {
        // A number and a text stand where booleans belong and must both read as true, even the
        // text "no". The real false must be respected.
        var store = Coffer.PersistentPath(AppManager.ConfigName, null);
        store.Set("Banner_Ads_Enabled", 5);
        store.Set("Rewarded_Ads_Enabled", "no");
        store.Set("Interstitial_Ads_Enabled", false);
        store.Save();
        // Starting from true proves that the false checked below came from the store. Being
        // offline keeps remote values from replacing the stored ones.
        AppSettings.InterstitialAdEnabled = true;
        runtime.application.reachability = () => NetworkReachability.NotReachable;

        StartGame();
        Assert.True(RunUntil(() => Scene == "Game", 10f));
        Assert.True(AppSettings.BannerAdEnabled);
        Assert.True(AppSettings.RewardedAdEnabled);
        Assert.False(AppSettings.InterstitialAdEnabled);
        Assert.True(Logged("\"Banner_Ads_Enabled\" is not true or false"));
        Assert.True(Logged("\"Rewarded_Ads_Enabled\" is not true or false"));
    }

    [Fact]
    public void LoadingBarFollowsTheThreeSteps()
    {
        StartGame();
        var bar = EngineObject.FindObjectOfType<Deadstack.Game.Content.LoadingBar>()!.bar!;
        var seen = new List<float>();
        while (Scene == "Init" && seen.Count < 2000)
        {
            // Adds a value only when the bar has moved, so the list holds the distinct stages and
            // not one entry for each frame.
            if (seen.Count == 0 || seen[^1] != bar.fillAmount) seen.Add(bar.fillAmount);
            Step();
        }
        // User data and store data finish in the same frame, so the bar goes from one step to three.
        Assert.Equal([0f, 0.3f, 0.9f], seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void ServiceLayerObjectsSurviveIntoTheGameAndTheSwitchesAreStored()
    {
        StartGame();
        Assert.True(RunUntil(() => Scene == "Game", 10f));
        Step(2);

        Assert.True(EngineObject.Exists(Marquee.Instance));
        Assert.True(EngineObject.Exists(Lantern.Instance));
        Assert.True(EngineObject.Exists(Bazaar.Instance));
        // The analytics and shop components sit on one game object, so destroying it would take
        // both away.
        Assert.Same(Lantern.Instance!.gameObject, Bazaar.Instance!.gameObject);
        Assert.Equal(["pack1", "pack2", "subscription"], Bazaar.Instance.settings!.inappProducts.Select(p => p.inappProduct));
        Assert.True(AdManager.IsCreated);
        Assert.True(GameAnalytics.isInitialized);
        Assert.True(File.Exists(Path.Combine(data, AnalyticsLog.FileName)));

        // Reading after a restart shows that the switches were saved and not just held in memory.
        // The fallback is false, so a missing key fails as well.
        Restart();
        var stored = Coffer.PersistentPath(AppManager.ConfigName, null);
        foreach (var key in new[] { "Banner_Ads_Enabled", "Rewarded_Ads_Enabled", "Interstitial_Ads_Enabled", "Purchase_Enabled" })
            Assert.True(stored.Get(key, false), key);
    }

    /// <summary>
    /// Either the fetch gets no answer, or the dependencies are missing and the configured fetch
    /// success never matters. Both end by running out of polls.
    /// </summary>
    [Theory]
    [InlineData("NeverAnswers", "Available")]
    [InlineData("Success", "UnavailableMissing")]
    public void WithoutARemoteAnswerTheGameLoadsAfterThePollLimitPlusTwoSeconds(string outcome, string dependencies)
    {
        // In a raw string with two dollar signs, double braces insert a value and single ones are
        // plain JSON.
        Configure($$"""{ "remoteConfig": { "answerDelaySeconds": 0, "fetchOutcome": "{{outcome}}", "dependencyStatus": "{{dependencies}}" } }""");
        CountGameLoads();
        StartGame();
        Assert.True(RunUntil(() => Printed<AppInitializer>().Contains("1. Game configs initialized!"), PollLimitSeconds + 1f));
        float configDone = TimeOf("1. Game configs initialized!");
        Assert.InRange(configDone, PollLimitSeconds, PollLimitSeconds + 0.1f);
        // Giving up sets the state to OFFLINE although the network itself is reachable; the last
        // check of this test sees it restored.
        Assert.Equal(AppManager.AppState.OFFLINE, AppManager.Instance.State);
        Assert.False(AppManager.Instance.firebaseInitialized);

        Assert.True(RunUntil(() => Scene == "Game", 3f));
        // The bounds are the poll limit plus the two second hold, with a tenth of a second to
        // spare.
        Assert.InRange(TimeOf("Entering Game..."), PollLimitSeconds + 2f, PollLimitSeconds + 2.1f);
        Assert.Equal(1, gameLoads);
        if (dependencies != "Available")
            Assert.Contains("Could not resolve all Firebase dependencies: " + dependencies, Printed<AppManager>());
        // The network watch puts the state back within a second.
        Advance(1.1f);
        Assert.Equal(AppManager.AppState.ONLINE, AppManager.Instance.State);
    }

    [Theory]
    [InlineData("Faulted", "Fetch remote config encountered an error.", "Fetch remote config failed for unknown reason")]
    [InlineData("Canceled", "Fetch remote config canceled.", null)]
    [InlineData("Throttled", "Fetch remote config encountered an error.", "Fetch remote config throttled until ")]
    public void AFailedFetchIsLoggedAndStartUpGoesOnWithTheStoredSwitches(string outcome, string completion, string? reason)
    {
        Configure($$"""{ "remoteConfig": { "answerDelaySeconds": 0.1, "fetchOutcome": "{{outcome}}" } }""");
        // This file offers false for the banner switch. If a failed fetch applied it anyway, the
        // banner check below would fail.
        File.WriteAllText(Path.Combine(data, FirebaseRemoteConfig.DefaultFileName), """{ "Banner_Ads_Enabled": false }""");
        StartGame();
        Assert.True(RunUntil(() => Scene == "Game", 5f));

        var lines = Printed<AppManager>();
        Assert.Single(lines, completion);
        Assert.DoesNotContain(lines, l => l.StartsWith("Remote data loaded", StringComparison.Ordinal));
        // A cancelled fetch has no reason to report, so neither the failure nor the throttling
        // line may appear.
        if (reason is not null) Assert.Single(lines, l => l.StartsWith(reason, StringComparison.Ordinal));
        else Assert.DoesNotContain(lines, l => l.StartsWith("Fetch remote config failed", StringComparison.Ordinal) || l.StartsWith("Fetch remote config throttled", StringComparison.Ordinal));
        // Nothing was fetched, so the defaults (the stored switches) stand.
        Assert.True(AppSettings.BannerAdEnabled);
        // The step ends soon after the 0.1 s answer, so a failed fetch does not wait for the poll
        // limit.
        Assert.InRange(TimeOf("1. Game configs initialized!"), 0.1f, 0.5f);
    }

    [Fact]
    public void OfflineStartUpSkipsRemoteConfigurationAtOnce()
    {
        runtime.application.reachability = () => NetworkReachability.NotReachable;
        StartGame();
        Assert.True(RunUntil(() => Scene == "Game", 5f));
        // No line about defaults or fetching may follow the first one, which shows the whole
        // remote step was passed over and not merely cut short.
        Assert.Equal(["Application manager initialized"], Printed<AppManager>());
        Assert.InRange(TimeOf("1. Game configs initialized!"), 0f, 0.1f);
        Assert.Equal(AppManager.AppState.OFFLINE, AppManager.Instance.State);
    }
}
