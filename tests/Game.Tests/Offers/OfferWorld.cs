using System.Text.Json.Nodes;
using Deadstack.Engine;
using Deadstack.Game.Ads;
using Deadstack.Game.Analytics;
using Deadstack.Game.App;
using Deadstack.Game.Progression;
using Deadstack.Game.Services;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Offers;

/// <summary>
/// The game scene with the analytics facade and, when asked, the ad facade on a local network whose rewarded
/// videos load in 0.5 s and always pay out after 1 s: a press that asks for a video can be watched to the end.
/// </summary>
public sealed class OfferWorld : IDisposable
{
    public readonly GameWorld w;

    public OfferWorld(bool ads = false, string? dataFolder = null, Action<GameWorld>? setup = null, bool emptyAreas = true)
    {
        if (ads)
            ServiceSettings.FromJson(new JsonObject
            {
                ["ads"] = new JsonObject
                {
                    ["display"] = "scripted",
                    ["startSeconds"] = 0,
                    ["rewarded"] = Format("VideoNet"),
                    ["interstitial"] = Format("InterNet"),
                    ["banner"] = Format("BannerNet"),
                    ["scripted"] = new JsonObject { ["showSeconds"] = 1, ["rewarded"] = "complete", ["interstitial"] = "close" },
                },
            }.ToJsonString());
        w = new GameWorld(emptyAreas: emptyAreas, dataFolder: dataFolder, setup: world =>
        {
            var sdk = GameObject.CreateTemplate("SDK");
            sdk.AddComponent<Lantern>().settings = new LanternSettings { adjustAndroidAppToken = "app123" };
            EngineObject.Instantiate(sdk);
            if (ads) new GameObject("ServiceLayer").AddComponent<Marquee>();
            setup?.Invoke(world);
        });
        if (ads)
        {
            Assert.True(w.WaitUntil(() => AdNetwork.initialized, 2f), "the ad network did not start");
            w.Step();
            VideoReady();
        }
    }

    static JsonObject Format(string network) => new()
    {
        ["loadSeconds"] = 0.5,
        ["fillRate"] = 1,
        ["sources"] = new JsonArray(new JsonObject { ["name"] = network, ["ecpm"] = 100 }),
    };

    public ReklamManager offers => ReklamManager.Instance!;
    public BoostManager boosts => BoostManager.Instance!;

    /// <summary>Until a rewarded video is loaded.</summary>
    public void VideoReady()
    {
        AdManager.Instance.LoadRewardedVideo();
        Assert.True(w.WaitUntil(() => AdManager.Instance.IsReady(AdManager.AdType.Rewarded), 2f), "no rewarded video came");
    }

    /// <summary>Lets a video that is showing play to its end and the game resume.</summary>
    public void WatchVideo()
    {
        w.Wait(1.3f);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>How many attribution events carried this token.</summary>
    public static int Sent(string token)
    {
        int n = 0;
        foreach (var r in AnalyticsLog.Records)
            if (r.service == "adjust" && r.type == "event" && r.name == token) n++;
        return n;
    }

    public void Dispose()
    {
        w.Dispose();
    }
}
