using Deadstack.Engine;
using Deadstack.Game.Ads;
using Deadstack.Game.Analytics;
using Deadstack.Game.Services;

namespace Deadstack.Game.Progression;

/// <summary>The economy's calls into the advert and analytics services.</summary>
public static class ServiceCalls
{
    /// <summary>An attribution event by its token; nothing when the analytics facade is not up.</summary>
    public static void AdjustEvent(string token) => Lantern.Instance?.Adjust_TrackEvent(token);

    /// <summary>The "Upgrade" analytics event with the station's level parameter and the app version.</summary>
    public static void UpgradeEvent(string levelParameter, int level)
    {
        var lantern = Lantern.Instance;
        if (lantern is null) return;
        lantern.Firebase_TrackEvent(ProjectConstants.Events.Upgrade,
        [
            new Parameter(levelParameter, level.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new Parameter("app_version", Application.version),
        ]);
    }

    /// <summary>Asks for a rewarded video; the grant callback learns whether it paid out.</summary>
    public static void ShowRewardedVideo(Action<bool> grant, Action<bool> dismiss) => AdManager.Instance.ShowRewardedVideo(grant, dismiss);

    public static void LoadRewardedVideo() => AdManager.Instance.LoadRewardedVideo();
}
