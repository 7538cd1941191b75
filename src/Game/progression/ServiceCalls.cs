using Deadstack.Engine;
using Deadstack.Game.Ads;

namespace Deadstack.Game.Progression;

/// <summary>The economy's calls into the advert and analytics services.</summary>
public static class ServiceCalls
{
    /// <summary>An attribution event by its token.</summary>
    public static void AdjustEvent(string token)
    {
        // Forwarded to the analytics facade once it is part of the game.
        _ = token;
    }

    /// <summary>The "Upgrade" analytics event with the station's level parameter and the app version.</summary>
    public static void UpgradeEvent(string levelParameter, int level)
    {
        _ = levelParameter;
        _ = level;
        _ = Application.version;
    }

    /// <summary>Asks for a rewarded video; the grant callback learns whether it paid out.</summary>
    public static void ShowRewardedVideo(Action<bool> grant, Action<bool> dismiss) => AdManager.Instance.ShowRewardedVideo(grant, dismiss);

    public static void LoadRewardedVideo() => AdManager.Instance.LoadRewardedVideo();
}
