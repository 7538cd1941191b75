/*
 * Lets the autoplay bot meet an advert drawn by the window and checks when and how it closes it,
 * for both full-screen formats. The constructor sets the ads up, starts the facade and has its
 * callbacks write into one shared event list with their unscaled time. The test then loads, shows
 * and steps frame by frame, with Bot.BeforeFrame ahead of each step, and judges the list.
 */
using Deadstack.Engine;
using Deadstack.Game.Ads;
using Deadstack.Game.Autoplay;
using Deadstack.Game.Services;

namespace Deadstack.Game.Tests.Ads;

/// <summary>The bot meets the full-screen test advert the window draws, with the waits the game ships with.</summary>
public sealed class BotAdvertTests : AdTestRuntime
{
    readonly Marquee marquee;
    readonly List<(string what, float at)> events = new();

    public BotAdvertTests()
    {
        Configure(ads =>
        {
            ads["display"] = "window";
            // Without this section the base class's short waits of 3 s and 2 s give way to the
            // defaults.
            ads.Remove("screen");
        });
        marquee = StartFacade();
        marquee.MOnRewardedComplete += () => events.Add(("complete", Time.unscaledTime));
        marquee.MOnRewardedDismiss += () => events.Add(("dismiss", Time.unscaledTime));
        marquee.MOnInterstitialDismiss += () => events.Add(("dismiss", Time.unscaledTime));
        // A click would add an entry and fail the comparison, so the bot must not press the
        // interstitial's body.
        marquee.MOnInterstitialClick += n => events.Add(("click", Time.unscaledTime));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBotClosesAnAdvertOnItsCloseButtonOnceClosingLosesNothing(bool rewarded)
    {
        if (rewarded) marquee.LoadRewardedVideo();
        else marquee.LoadInterstitial();
        // Loads are answered after 0.5 s, so the advert is ready to show.
        sim.Advance(0.6f);
        Bot.Attach(sim.runtime, active: true);
        if (rewarded) marquee.ShowRewardedVideo(null, null);
        else marquee.ShowInterstitial(null);
        float shownAt = Time.unscaledTime;
        sim.Step(2);
        var host = AdNetworkHost.Find()!;
        Assert.NotNull(host.Advert);
        // The limit of 900 frames turns a bot that never closes the advert into a failed assertion
        // instead of an endless loop.
        for (int i = 0; i < 15 * 60 && host.Advert is not null; i++)
        {
            Bot.BeforeFrame();
            sim.Step();
        }
        // The network's answer reaches the game at the start of a frame.
        sim.Step(2);

        Assert.Null(host.Advert);
        Assert.Equal(rewarded ? new[] { "complete", "dismiss" } : new[] { "dismiss" }, events.Select(e => e.what));
        var screen = AdNetworkSettingsSection.Current.screen;
        float wait = rewarded ? screen.rewardedSeconds : screen.interstitialCloseSeconds;
        float closedAfter = events[^1].at - shownAt;
        Assert.InRange(closedAfter, wait, wait + 1.5f);
        Assert.Equal(1f, Time.timeScale);
    }
}
