/*
 * Runs the game with the remote value ForcedNet on, takes the device offline and checks that a
 * panel appears and game time stops until the network is back. DropAndReturn schedules both
 * switches ahead and measures the frames on which the panel comes and goes; the other paths use
 * the console's button or DeviceNetwork.Set. The values file is written before StartGame, so that
 * the starting game can fetch it.
 */
using Deadstack.Engine;
using Deadstack.Game.Ads;
using Deadstack.Game.App;
using Deadstack.Game.Services;

namespace Deadstack.Game.Tests.Services;

public sealed class NetworkDropTests : ServiceTestRuntime
{
    const string ForcedNetOn = """{ "ForcedNet": true }""";

    void RemoteValues(string json) => File.WriteAllText(Path.Combine(data, FirebaseRemoteConfig.DefaultFileName), json);

    /// <summary>
    /// Looked up at each use and not stored, because the runtime is replaced by Restart in the
    /// middle of a test.
    /// </summary>
    ReklamManager Offers => ReklamManager.Instance!;
    bool PanelShown => Offers.netReqPanel!.activeSelf;

    /// <summary>Starts the game, plans a drop and a return some seconds after entering it, and notes the frames the panel came and went.</summary>
    (int shown, int lifted) DropAndReturn(float dropAfter, float backAfter)
    {
        StartGame();
        Assert.True(RunUntil(() => Scene == "Game", 10f));
        Step(2);
        // The plan uses unscaled time because scaled time stops with the panel up, and a return
        // planned on that clock would never come.
        float entered = Time.unscaledTime;
        Assert.True(Offers.forcedNet);
        Assert.False(PanelShown);
        Assert.Equal(1f, Time.timeScale);

        var net = DeviceNetwork.Current;
        net.Plan(new NetworkSwitch(entered + dropAfter, online: false));
        net.Plan(new NetworkSwitch(entered + backAfter, online: true));

        // The panel may lag the switch by up to 1.5 s. This sets the latest moment; the check on
        // unscaledTime below sets the earliest.
        Assert.True(RunUntil(() => PanelShown, dropAfter + 1.5f));
        int shown = Time.frameCount;
        Assert.True(Time.unscaledTime >= entered + dropAfter);
        Assert.Equal(AppManager.AppState.OFFLINE, AppManager.Instance.State);
        Assert.Equal(0f, Time.timeScale);
        float frozenAt = Time.time;
        // The network must still be away after these 2 s, so with the 1.5 s of lag backAfter has
        // to exceed dropAfter by more than 3.5. With 4 and 9 this ends at 7.5 s at the latest.
        Advance(2f);
        Assert.True(PanelShown);
        Assert.Equal(frozenAt, Time.time);

        Assert.True(RunUntil(() => !PanelShown, backAfter - dropAfter + 1.5f));
        int lifted = Time.frameCount;
        Assert.True(Time.unscaledTime >= entered + backAfter);
        Assert.Equal(1f, Time.timeScale);
        Advance(0.5f);
        Assert.True(Time.time > frozenAt);
        return (shown, lifted);
    }

    [Fact]
    public void WithForcedNetOnADropMidRunFreezesTheGameBehindThePanelUntilTheNetworkReturnsOnTheSameFramesEveryRun()
    {
        RemoteValues(ForcedNetOn);
        var first = DropAndReturn(dropAfter: 4f, backAfter: 9f);

        // The console's switch does the same by hand.
        var console = ServiceConsole.Ensure();
        console.Toggle();
        console.networkButton!.onClick.Invoke();
        Assert.True(RunUntil(() => PanelShown, 1.5f));
        Assert.Contains("device: offline", console.statusText!.text);
        Assert.Equal("Restore network", console.networkButton.GetComponentInChildren<Engine.UI.Text>()!.text);
        console.networkButton.onClick.Invoke();
        Assert.True(RunUntil(() => !PanelShown, 1.5f));
        // Reads the scale and not the clock, because the console is still open and holds game time
        // still by itself.
        Assert.Equal(1f, Time.timeScale);

        // A second run of the same plan, in a fresh runtime, drops and returns on the same frames.
        Restart();
        // The pairs are absolute frame numbers, so they match only if Restart also begins the
        // frame count again.
        Assert.Equal(first, DropAndReturn(dropAfter: 4f, backAfter: 9f));
    }

    [Fact]
    public void AnOfflineRestartKeepsTheLastFetchedForcedNetAndWaitsForTheNetwork()
    {
        RemoteValues(ForcedNetOn);
        StartGame();
        Assert.True(RunUntil(() => Scene == "Game", 10f));
        Step(2);
        Assert.True(Offers.forcedNet);

        Restart();
        // Set before StartGame, so no fetch can succeed in this run and a true forcedNet can only
        // come from what the first run stored.
        DeviceNetwork.Current.Set(false, "test");
        StartGame();
        Assert.True(RunUntil(() => Scene == "Game", 10f));
        Step(2);
        Assert.True(Offers.forcedNet);
        Assert.True(PanelShown);
        Assert.Equal(0f, Time.timeScale);

        DeviceNetwork.Current.Set(true, "test");
        Assert.True(RunUntil(() => !PanelShown, 1.5f));
        Assert.Equal(1f, Time.timeScale);
    }
}
