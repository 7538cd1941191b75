/*
 * Checks the state report built from a running game: the switches, the app state, the advert
 * formats and the event counts. The test changes one switch and tracks a few events first, because
 * Build is then read as a snapshot of what has happened so far.
 */
using Deadstack.Game.Analytics;
using Deadstack.Game.App;

namespace Deadstack.Game.Tests.Services;

public sealed class ServiceStateReportTests : ServiceTestRuntime
{
    [Fact]
    public void SnapshotHoldsTheSwitchesStatesAndEventCounts()
    {
        StartGame();
        Assert.True(RunUntil(() => Scene == "Game", 10f));
        AppSettings.RewardedAdEnabled = false;
        Lantern.Instance!.Firebase_TrackEvent("Probe");
        Lantern.Instance.Firebase_TrackEvent("Probe");
        // Counts are keyed by the text passed in, whichever service tracked it: Probe twice gives
        // 2, this token once gives 1.
        Lantern.Instance.Adjust_TrackEvent("abc123");

        var root = StateReport.Build();
        var services = root["services"]!;
        Assert.True((bool)services["settings"]!["BannerAdEnabled"]!);
        Assert.False((bool)services["settings"]!["RewardedAdEnabled"]!);
        Assert.Equal("ONLINE", (string)services["appState"]!);
        Assert.Equal(["Banner", "Interstitial", "Rewarded"], services["adStatus"]!.AsObject().Select(p => p.Key));
        Assert.Equal(2, (int)root["analytics"]!["Probe"]!);
        Assert.Equal(1, (int)root["analytics"]!["abc123"]!);
    }
}
