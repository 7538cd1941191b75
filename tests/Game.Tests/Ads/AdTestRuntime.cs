using System.Text.Json.Nodes;
using Deadstack.Engine;
using Deadstack.Engine.Testing;
using Deadstack.Game.Ads;
using Deadstack.Game.App;
using Deadstack.Game.Services;

namespace Deadstack.Game.Tests.Ads;

/// <summary>
/// A runtime with the ad network on quick, certain settings (no delay to start, loads answered in
/// 0.5 s, every request filled from one source, scripted adverts of 1 s) and the log collected.
/// </summary>
public abstract class AdTestRuntime : IDisposable
{
    protected readonly Simulation sim = new();
    protected readonly List<string> log = new();

    protected AdTestRuntime()
    {
        Log.lineWritten += Collect;
    }

    void Collect(LogLevel level, string line)
    {
        lock (log) log.Add(line);
    }

    /// <summary>The ad settings; <paramref name="change"/> edits the JSON of the "ads" section.</summary>
    protected static void Configure(Action<JsonObject>? change = null)
    {
        var ads = new JsonObject
        {
            ["display"] = "scripted",
            ["startSeconds"] = 0,
            ["banner"] = Format(0.5, "BannerNet", 40),
            ["interstitial"] = Format(0.5, "InterNet", 420),
            ["rewarded"] = Format(0.5, "VideoNet", 1250),
            ["scripted"] = new JsonObject { ["showSeconds"] = 1, ["rewarded"] = "complete", ["interstitial"] = "close" },
            ["screen"] = new JsonObject { ["rewardedSeconds"] = 3, ["interstitialCloseSeconds"] = 2 },
        };
        change?.Invoke(ads);
        ServiceSettings.FromJson(new JsonObject { ["ads"] = ads }.ToJsonString());
    }

    static JsonObject Format(double seconds, string network, double ecpm) => new()
    {
        ["loadSeconds"] = seconds,
        ["fillRate"] = 1,
        ["sources"] = new JsonArray(new JsonObject { ["name"] = network, ["ecpm"] = ecpm }),
    };

    /// <summary>The service-layer object with the facade, run until its network has started.</summary>
    protected Marquee StartFacade()
    {
        var marquee = new GameObject("ServiceLayer").AddComponent<Marquee>();
        Assert.True(sim.RunUntil(() => AdNetwork.initialized, 1f), "the ad network did not start");
        sim.Step();
        return marquee;
    }

    protected string[] Lines(string contains)
    {
        lock (log) return log.Where(l => l.Contains(contains, StringComparison.Ordinal)).ToArray();
    }

    /// <summary>The message part of the adapter's log lines, in order.</summary>
    protected string[] NetworkLines()
    {
        lock (log)
            return log.Select(l => l.IndexOf("<AMRSDK>", StringComparison.Ordinal) is var i and >= 0 ? l[i..] : null)
                      .OfType<string>().ToArray();
    }

    protected void ClearLog()
    {
        lock (log) log.Clear();
    }

    public virtual void Dispose()
    {
        Log.lineWritten -= Collect;
        sim.Dispose();
    }
}
