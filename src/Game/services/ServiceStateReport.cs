/*
 * Builds two sections of the state snapshot as JSON, the service layer's switches, network, app
 * state and ad readiness, and the analytics counts. Each section comes from its own static method,
 * tagged with the section's name, which reads state held elsewhere into fresh nodes and changes
 * none of it.
 */
using System.Text.Json.Nodes;
using Deadstack.Game.Ads;
using Deadstack.Game.App;

namespace Deadstack.Game.Services;

/// <summary>The service layer's sections of the --dump-state snapshot.</summary>
internal static class ServiceStateReport
{
    [StateSection("services")]
    static JsonNode Services()
    {
        var adStatus = new JsonObject();
        // Instance is read only once IsCreated says the manager exists. Without one, adStatus
        // stays an empty object, whereas appState below becomes null.
        if (AdManager.IsCreated)
            foreach (var (type, ready) in AdManager.Instance.AdStatus) adStatus[type.ToString()] = ready;
        return new JsonObject
        {
            ["settings"] = new JsonObject
            {
                ["BannerAdEnabled"] = AppSettings.BannerAdEnabled,
                ["RewardedAdEnabled"] = AppSettings.RewardedAdEnabled,
                ["InterstitialAdEnabled"] = AppSettings.InterstitialAdEnabled,
                ["PurchaseEnabled"] = AppSettings.PurchaseEnabled,
            },
            ["network"] = Engine.Application.internetReachability == Engine.NetworkReachability.NotReachable ? "offline" : "online",
            ["appState"] = AppManager.IsCreated ? AppManager.Instance.State.ToString() : null,
            ["adStatus"] = adStatus,
        };
    }

    [StateSection("analytics")]
    static JsonNode Analytics()
    {
        var counts = new JsonObject();
        // Each event name becomes a key holding its count, so no events gives an empty object.
        foreach (var (name, n) in AnalyticsLog.CountsByName()) counts[name] = n;
        return counts;
    }
}
