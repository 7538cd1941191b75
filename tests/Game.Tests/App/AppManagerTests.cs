/*
 * Tests AppManager directly, without the start-up scene: the advertising and purchase switches,
 * the typed remote getters, the state events, the network watch and saving on pause. RemoteValues
 * writes what the remote service will answer, and StartUp then initialises the manager and runs
 * its Firebase task to the end. The switches are static fields or properties of AppSettings, so
 * tests set them to the opposite value first to prove where the result came from. Restart
 * separates one run of the game from the next, leaving stored settings to be read again.
 */
using Deadstack.Engine;
using Deadstack.Game.App;
using Deadstack.Game.Save;
using Deadstack.Game.Services;
using Deadstack.Game.Tests.Services;

namespace Deadstack.Game.Tests.App;

public sealed class AppManagerTests : ServiceTestRuntime
{
    /// <summary>
    /// Replaces the file that the remote configuration answers from. Call it before StartUp, which
    /// does the fetching.
    /// </summary>
    void RemoteValues(string json) => File.WriteAllText(Path.Combine(data, FirebaseRemoteConfig.DefaultFileName), json);

    /// <summary>Initialise the manager and run its start-up task to the end, as start-up does.</summary>
    AppManager StartUp()
    {
        var m = AppManager.Instance;
        // Initialize loads the stored switches, and these become the defaults for the remote task,
        // so it has to run first.
        m.Initialize();
        var task = Bramblewick.FrameScheduler.RunCoroutine(m.C_InitializeFirebaseWithRemoteConfig());
        // Fifteen seconds is longer than the manager's own poll limit of about 11.67, so even a
        // fetch without an answer would end by itself.
        Assert.True(RunUntil(() => !task.isRunning, 15f));
        return m;
    }

    [Fact]
    public void FirstRunReadsEverySwitchAsTrueAndOffersThemAsRemoteDefaultsInOrder()
    {
        var m = AppManager.Instance;
        // Set to false first, so that the true values below must come from Initialize.
        AppSettings.BannerAdEnabled = AppSettings.PurchaseEnabled = false;
        m.Initialize();
        Assert.True(AppSettings.BannerAdEnabled && AppSettings.RewardedAdEnabled && AppSettings.InterstitialAdEnabled && AppSettings.PurchaseEnabled);
        // The order of the keys is part of the check, not just their presence.
        Assert.Equal(["Rewarded_Ads_Enabled", "Banner_Ads_Enabled", "Interstitial_Ads_Enabled", "Purchase_Enabled"], m.PrepareRemoteConfigDefaults().Keys);
        Assert.All(m.PrepareRemoteConfigDefaults().Values, v => Assert.Equal(true, v));
    }

    [Fact]
    public void ARemoteSwitchIsStoredAndReadBeforeAnyNetworkOnTheNextStart()
    {
        // The text "0" counts as false, like the JSON boolean. The rewarded switch is not in the
        // file and so keeps its default, true.
        RemoteValues("""{ "Banner_Ads_Enabled": false, "Interstitial_Ads_Enabled": "0" }""");
        StartUp();
        Assert.False(AppSettings.BannerAdEnabled);
        Assert.False(AppSettings.InterstitialAdEnabled);
        Assert.True(AppSettings.RewardedAdEnabled);

        Restart();
        // Both switches are turned on and the network is taken away, so false can only come from
        // the values stored by the first run.
        AppSettings.BannerAdEnabled = AppSettings.InterstitialAdEnabled = true;
        runtime.application.reachability = () => NetworkReachability.NotReachable;
        StartUp();
        Assert.False(AppSettings.BannerAdEnabled);
        Assert.False(AppSettings.InterstitialAdEnabled);
        Assert.True(AppSettings.RewardedAdEnabled);
    }

    [Fact]
    public void ABadRemoteValueKeepsTheEarlierAssignmentsWritesNothingAndIsReported()
    {
        // Read order: interstitial, banner, rewarded, purchase; the banner's value is not a boolean.
        RemoteValues("""{ "Interstitial_Ads_Enabled": false, "Banner_Ads_Enabled": "maybe", "Rewarded_Ads_Enabled": false }""");
        StartUp();
        Assert.False(AppSettings.InterstitialAdEnabled);
        Assert.True(AppSettings.BannerAdEnabled);
        Assert.True(AppSettings.RewardedAdEnabled);
        Assert.Contains(Printed<AppManager>(), l => l.Contains("\"maybe\" is not a boolean"));
        // The format error is caught and reported once instead of ending start-up.
        Assert.Single(Crashlytics.Reports);
        Assert.Contains("FormatException", File.ReadAllText(Path.Combine(data, Crashlytics.FileName)));

        Restart();
        var stored = Coffer.PersistentPath(AppManager.ConfigName, null);
        // Even the interstitial value that was applied in memory must be absent, because saving
        // comes after all the reads.
        Assert.False(stored.hashtable.ContainsKey("Interstitial_Ads_Enabled"));
    }

    [Fact]
    public void RemoteGettersReadTypedValuesAndZeroForMissingKeys()
    {
        // The cap is given as text to show that the long getter also parses strings: "3" gives 3.
        // A missing key gives false, 0 or the empty string and does not throw.
        RemoteValues("""{ "ForcedNet": true, "IntersDelay": 45, "IntersCap": "3", "Motd": "hello" }""");
        var m = StartUp();
        Assert.True(m.GetRemoteConfigBoolValue("ForcedNet"));
        Assert.Equal(45L, m.GetRemoteConfigLongValue("IntersDelay"));
        Assert.Equal(3L, m.GetRemoteConfigLongValue("IntersCap"));
        Assert.Equal("hello", m.GetRemoteConfigStringValue("Motd"));
        Assert.False(m.GetRemoteConfigBoolValue("Nothing"));
        Assert.Equal(0L, m.GetRemoteConfigLongValue("Nothing"));
        Assert.Equal("", m.GetRemoteConfigStringValue("Nothing"));
        // Keys with a default answer from the defaults.
        Assert.True(m.GetRemoteConfigBoolValue("Purchase_Enabled"));
    }

    [Fact]
    public void StatesRaiseTheirEventOnceOnAChangeAndNeverForTheSameValue()
    {
        var m = AppManager.Instance;
        var seen = new List<string>();
        // The handlers read the property themselves, so the new value must be in place before the
        // event is raised.
        m.SubsStateChanged += () => seen.Add("subs " + m.SubsState);
        m.ConsumableStateChanged += () => seen.Add("cons " + m.ConsumableState);

        // EXPIRED and NONE are the values a new manager already has, so assigning them is no
        // change and raises nothing.
        m.SubsState = AppManager.AppSubsState.EXPIRED;
        m.ConsumableState = AppManager.AppConsumableState.NONE;
        Assert.Empty(seen);
        m.SubsState = AppManager.AppSubsState.SUBSCRIBED;
        m.SubsState = AppManager.AppSubsState.SUBSCRIBED;
        m.ConsumableState = AppManager.AppConsumableState.REMOVEADS;
        Assert.Equal(["subs SUBSCRIBED", "cons REMOVEADS"], seen);
    }

    [Fact]
    public void NetworkWatchFollowsTheDeviceEverySecondEvenWhilePaused()
    {
        var m = AppManager.Instance;
        Step();
        Assert.Equal(AppManager.AppState.ONLINE, m.State);
        // With game time stopped, the watch can go on only if it counts unscaled time. Each
        // advance of 1.05 seconds covers one full interval of a second.
        Time.timeScale = 0f;
        try
        {
            runtime.application.reachability = () => NetworkReachability.NotReachable;
            Advance(1.05f);
            Assert.Equal(AppManager.AppState.OFFLINE, m.State);
            runtime.application.reachability = () => NetworkReachability.ReachableViaCarrierDataNetwork;
            Advance(1.05f);
            Assert.Equal(AppManager.AppState.ONLINE, m.State);
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void SettingsAreSavedOnPauseNotOnResume()
    {
        AppManager.Instance.Initialize();
        Step();
        var file = Path.Combine(data, AppManager.ConfigName + ".coffer");
        // Resume is sent first, while no file exists yet; after a pause the check for its absence
        // would prove nothing.
        runtime.SendPause(false);
        Assert.False(File.Exists(file));
        runtime.SendPause(true);
        Assert.True(File.Exists(file));
    }
}
