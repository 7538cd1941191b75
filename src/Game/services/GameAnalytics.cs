using Deadstack.Engine;

namespace Deadstack.Game.Services;

/// <summary>The game-analytics stand-in's settings (section "gameAnalytics"): the account's keys, never logged.</summary>
[ServiceSection("gameAnalytics")]
public sealed class GameAnalyticsSettings
{
    public string gameKey = "";
    public string secretKey = "";
}

/// <summary>The game-analytics stand-in: only its initialisation is part of the game, and it is recorded.</summary>
public static class GameAnalytics
{
    static readonly PerRuntime<bool[]> initialized = new(() => new bool[1]);

    public static bool isInitialized => initialized.Value[0];

    public static void Initialize()
    {
        if (initialized.Value[0])
        {
            Log.Warning("GameAnalytics: already initialised");
            return;
        }
        initialized.Value[0] = true;
        var keys = ServiceSettings.Current.Get<GameAnalyticsSettings>();
        AnalyticsLog.Record(new AnalyticsRecord
        {
            service = "gameanalytics",
            type = "initialize",
            value = keys.gameKey.Length > 0 ? "configured" : "no game key",
        });
    }
}
