using Deadstack.Game.Services;

namespace Deadstack.Game.Analytics;

/// <summary>The analytics facade's settings: its event table and the attribution app tokens.</summary>
public sealed class LanternSettings
{
    public bool isFirebaseEnabled = true;
    public bool isAdjustEnabled = true;
    public bool isAdmostEnabled = true;
    public bool isFBAnalyticsEnabled;
    public LanternEvents? customEvents;
    public string adjustIOSAppToken = "";
    public string adjustAndroidAppToken = "";

    /// <summary>The settings of this run: the shipped event table and the app token from services.json.</summary>
    public static LanternSettings FromServices() => new()
    {
        customEvents = LanternEvents.Shipped,
        adjustAndroidAppToken = AdjustServiceSettings.Current.appToken,
    };
}
