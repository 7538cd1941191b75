/*
 * Follows adverts through a fully started game, from AdManager calls down to analytics records.
 * The settings go to the base constructor, and the test then waits for the game scene, loads all
 * formats, shows the video and then the interstitial. That order matters, because the final
 * revenue list includes the video reloaded after the first one closes.
 */
using Deadstack.Engine;
using Deadstack.Game.Ads;
using Deadstack.Game.Services;
using Deadstack.Game.Tests.Services;
using ProjectConstants;
using static Deadstack.Game.Ads.AdManager;

namespace Deadstack.Game.Tests.Ads;

/// <summary>Adverts end to end in a game brought up by the real start-up scene, with scripted adverts.</summary>
public sealed class AdStartUpTests : ServiceTestRuntime
{
    /// <summary>
    /// A fill rate of 1 with one source per format takes chance out of the loads, and the different
    /// ecpm values let the revenue records be told apart.
    /// </summary>
    const string Settings = """
    {
      "remoteConfig": { "answerDelaySeconds": 0 },
      "adjust": { "eventAnswerDelaySeconds": 0, "attributionDelaySeconds": 0 },
      "ads": {
        "display": "scripted", "scripted": { "showSeconds": 2 },
        "banner": { "loadSeconds": 1, "fillRate": 1, "sources": [ { "name": "B", "ecpm": 30 } ] },
        "interstitial": { "loadSeconds": 1, "fillRate": 1, "sources": [ { "name": "I", "ecpm": 300 } ] },
        "rewarded": { "loadSeconds": 1, "fillRate": 1, "sources": [ { "name": "R", "ecpm": 900 } ] }
      }
    }
    """;

    public AdStartUpTests() : base(Settings) { }

    [Fact]
    public void ARewardedVideoAndAnInterstitialPlayThroughEveryLayer()
    {
        StartGame();
        Assert.True(RunUntil(() => Scene == "Game", 15f));
        var ads = AdManager.Instance;
        Assert.True(AdNetwork.initialized);

        ads.LoadRewardedVideo();
        ads.LoadInterstitial();
        ads.LoadBanner();
        Assert.True(RunUntil(() => ads.IsReady(AdType.Rewarded) && ads.IsReady(AdType.Interstitial) && ads.IsReady(AdType.Banner), 20f));

        var outcome = new List<string>();
        // Starts at a value no time scale here takes, so the later check for 0 also proves that
        // the grant callback ran while the game was paused.
        float pausedAt = -1;
        ads.ShowRewardedVideo(ok => { outcome.Add("grant " + ok); pausedAt = Time.timeScale; }, ok => outcome.Add("dismiss " + ok));
        Advance(1f);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(RunUntil(() => outcome.Count == 2, 5f));
        Assert.Equal(new[] { "grant True", "dismiss True" }, outcome);
        Assert.Equal((0f, 1f), (pausedAt, Time.timeScale));
        // The manager asked for the next video when this one closed.
        Assert.Equal(1, ads.RequestCount(AdType.Rewarded));

        bool? shown = null;
        ads.ShowInterstitial(ok => shown = ok);
        Assert.True(RunUntil(() => shown is not null, 5f));
        Assert.True(shown);
        Assert.True(ads.IsReady(AdType.Rewarded));
        Assert.Equal(1, AnalyticsLog.Count(Events.Rewarded_Show));
        Assert.Equal(1, AnalyticsLog.Count(Events.Interstitial_Show));
        Assert.Equal(1, AnalyticsLog.Count(Events.Banner_Show));
        // The three formats share one placeholder revenue token; two videos were ready.
        var revenue = AnalyticsLog.Records.Where(r => r.service == "adjust" && r.name == Events.Ads_Revenue_Rewarded).Select(r => r.revenue).ToArray();
        // Amounts are ecpm divided by 100,000: 30 gives 0.0003, 300 gives 0.003 and 900 gives
        // 0.009. The second 0.009 belongs to the reloaded video, which was never shown, so revenue
        // is recorded without a show.
        Assert.Equal(new double?[] { 0.0003, 0.003, 0.009, 0.009 }, revenue);
    }
}
