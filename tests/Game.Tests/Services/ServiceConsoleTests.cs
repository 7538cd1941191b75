/*
 * Opens the ServiceConsole overlay in a running game, by F3 or by Toggle, and compares its text
 * with what the game has done. Each test starts the game, waits for the "Game" scene and then
 * takes the console from Ensure. Events are read from eventsText and the state of adverts,
 * switches and remote values from statusText, while the button test also looks at AnalyticsLog and
 * AdManager for the effects behind the text.
 */
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.UI;
using Deadstack.Game.Ads;
using Deadstack.Game.Analytics;
using Deadstack.Game.App;
using Deadstack.Game.Services;

namespace Deadstack.Game.Tests.Services;

public sealed class ServiceConsoleTests : ServiceTestRuntime
{
    /// <summary>
    /// Press and release each get a frame of their own, so that a second call counts as a new
    /// press. A call therefore advances the game by two frames.
    /// </summary>
    void PressF3()
    {
        runtime.input.KeyDown(Key.F3);
        Step();
        runtime.input.KeyUp(Key.F3);
        Step();
    }

    /// <summary>
    /// Matches the object's name, not the text drawn on the button, and fails if no button or more
    /// than one has it.
    /// </summary>
    Button ButtonNamed(ServiceConsole console, string label) => console.buttons.Single(b => b.gameObject.name == label);

    [Fact]
    public void F3TogglesAnOverlayOfEventsAdsSwitchesAndRemoteValues()
    {
        StartGame();
        Assert.True(RunUntil(() => Scene == "Game", 10f));
        var console = ServiceConsole.Ensure();
        Assert.False(console.visible);
        // Tracked while the console is still hidden, so events from before it opens must appear as
        // well.
        Lantern.Instance!.Firebase_TrackEvent("Console_Probe", "where", "test");
        AppSettings.InterstitialAdEnabled = false;

        PressF3();
        Assert.True(console.visible);
        Assert.Contains("firebase event Console_Probe where=test", console.eventsText!.text);
        var status = console.statusText!.text;
        Assert.Contains("Banner: not ready, requests 0", status);
        Assert.Contains("InterstitialAdEnabled False", status);
        Assert.Contains("App: ONLINE, EXPIRED, NONE", status);
        Assert.Contains("Banner_Ads_Enabled = true (DefaultValue)", status);

        PressF3();
        Assert.False(console.visible);
    }

    [Fact]
    public void ButtonsRunTheAdDemonstration()
    {
        StartGame();
        Assert.True(RunUntil(() => Scene == "Game", 10f));
        var console = ServiceConsole.Ensure();
        console.Toggle();

        // Nothing is loaded yet, so the manager answers the show itself and reports the miss.
        ButtonNamed(console, "Show rewarded").onClick.Invoke();
        // Checked before any frame runs, so the miss has to be reported during the click itself.
        Assert.Equal(1, AnalyticsLog.Count(ProjectConstants.Events.Rewarded_Ready_Fail));
        Assert.True(Logged("No Reward..."));
        // The demonstration's first frame requests one advert of each format.
        Step();
        Assert.Contains(AdManager.AdType.Banner, AdManager.Instance.AdRequests);
        Assert.Contains("Banner: ", console.statusText!.text);

        ButtonNamed(console, "Request interstitial").onClick.Invoke();
        // One request comes from the demonstration's first frame and one from this button, hence
        // at least two.
        Assert.True(AdManager.Instance.AdRequests.Count(t => t == AdManager.AdType.Interstitial) >= 2);
    }

    [Fact]
    public void AttributionEventsShowTheirReadableNameBesideTheToken()
    {
        StartGame();
        Assert.True(RunUntil(() => Scene == "Game", 10f));
        var console = ServiceConsole.Ensure();
        var lantern = Lantern.Instance!;
        // Four kinds of token follow: one from the constants, one looked up in the settings, one
        // that is unknown, and one that several names share.
        lantern.Adjust_TrackEvent(ProjectConstants.Events.rw_upgrade_clicked);
        lantern.Adjust_TrackEvent(lantern.settings!.customEvents!.GetEventCode("pack1"));
        lantern.Adjust_TrackEvent("zz9zz9");
        lantern.AdjustRevenueEvent(ProjectConstants.Events.Ads_Revenue_Inter, 420);

        PressF3();
        var text = console.eventsText!.text;
        Assert.Contains($"adjust event {ProjectConstants.Events.rw_upgrade_clicked} (rw_upgrade_clicked)", text);
        Assert.Contains($"adjust event {lantern.settings.customEvents.GetEventCode("pack1")} (pack1)", text);
        // The line break straight after the token shows that an unknown one gets no name in
        // brackets.
        Assert.Contains("adjust event zz9zz9\n", text);
        // The ad-revenue entries share one placeholder token: all three names are what it can mean.
        Assert.Contains($"adjust event {ProjectConstants.Events.Ads_Revenue_Inter} (Ads_Revenue_Banner/Ads_Revenue_Inter/Ads_Revenue_Rewarded)", text);
    }

    [Fact]
    public void TheGameStandsStillWhileTheConsoleIsOpen()
    {
        StartGame();
        Assert.True(RunUntil(() => Scene == "Game", 10f));
        var console = ServiceConsole.Ensure();
        PressF3();
        Assert.True(console.visible);
        // Taken from the scaled clock, which must then stay exactly the same for a whole second
        // even with the scale at 1.
        float frozen = Time.time;
        // Game code that sets the time scale while the console is up (an advert ending) does not start the game again.
        Time.timeScale = 1f;
        Advance(1f);
        Assert.Equal(frozen, Time.time);

        PressF3();
        Assert.False(console.visible);
        Advance(1f);
        // One second is advanced after closing; asking for more than 0.9 leaves room for frame
        // rounding.
        Assert.True(Time.time > frozen + 0.9f, $"{Time.time - frozen} s passed after closing");
    }
}
