using Deadstack.Game.Ads;

namespace Deadstack.Game.Services;

/// <summary>One ad source the local network can fill a request from, with what it pays per thousand.</summary>
public sealed class AdNetworkSource
{
    public string name = "";
    public double ecpm;
}

/// <summary>How one ad format is filled: answer delay (real seconds), share of requests filled, sources.</summary>
public sealed class AdFormatSettings
{
    public float loadSeconds = 1f;
    public float fillRate = 1f;
    public List<AdNetworkSource> sources = new();
}

/// <summary>How adverts on screen behave when a window shows them.</summary>
public sealed class AdScreenSettings
{
    /// <summary>A rewarded video pays once it has run this long; closing it earlier pays nothing.</summary>
    public float rewardedSeconds = 5f;
    /// <summary>The interstitial's close button works after this long.</summary>
    public float interstitialCloseSeconds = 3f;
}

/// <summary>How adverts end when nobody can see them.</summary>
public sealed class AdScriptSettings
{
    /// <summary>Real seconds an advert stays "on screen".</summary>
    public float showSeconds = 0.5f;
    /// <summary>"complete" (watched, then closed), "close-early" (closed before paying) or "fail-to-show".</summary>
    public string rewarded = AdScript.Complete;
    /// <summary>"close" or "fail-to-show".</summary>
    public string interstitial = AdScript.Close;
}

public static class AdScript
{
    public const string Complete = "complete";
    public const string CloseEarly = "close-early";
    public const string Close = "close";
    public const string FailToShow = "fail-to-show";
}

/// <summary>The local ad network's settings (section "ads" of services.json).</summary>
[ServiceSection("ads")]
public sealed class AdNetworkSettingsSection
{
    /// <summary>"auto" (drawn when there is a window, scripted when headless), "window" or "scripted".</summary>
    public string display = "auto";
    /// <summary>Real seconds from start until the network is ready and answers the consent question.</summary>
    public float startSeconds = 0.2f;
    /// <summary>What the network answers when asked whether the user is subject to the GDPR.</summary>
    public bool gdprApplicable;
    public string noFillError = "No Fill";
    public string offlineError = "No Internet Connection";

    public AdFormatSettings banner = new()
    {
        loadSeconds = 1f,
        fillRate = 0.9f,
        sources = { new AdNetworkSource { name = "LocalBanner", ecpm = 35 }, new AdNetworkSource { name = "LocalHouse", ecpm = 12 } },
    };
    public AdFormatSettings interstitial = new()
    {
        loadSeconds = 2f,
        fillRate = 0.9f,
        sources = { new AdNetworkSource { name = "LocalDisplay", ecpm = 420 }, new AdNetworkSource { name = "LocalHouse", ecpm = 150 } },
    };
    public AdFormatSettings rewarded = new()
    {
        loadSeconds = 2f,
        fillRate = 0.9f,
        sources = { new AdNetworkSource { name = "LocalVideo", ecpm = 1250 }, new AdNetworkSource { name = "LocalHouse", ecpm = 600 } },
    };

    public AdScreenSettings screen = new();
    public AdScriptSettings scripted = new();

    /// <summary>This app's account on the ad network (identifiers the network issued).</summary>
    public AdmostSettings admost = new()
    {
        ApplicationIdIOS = "local-ios-app",
        BannerIdIOS = "local-ios-banner",
        InterstitialIdIOS = "local-ios-interstitial",
        RewardedVideoIdIOS = "local-ios-rewarded",
        ApplicationIdAndroid = "local-android-app",
        BannerIdAndroid = "local-android-banner",
        InterstitialIdAndroid = "local-android-interstitial",
        RewardedVideoIdAndroid = "local-android-rewarded",
    };

    public static AdNetworkSettingsSection Current => ServiceSettings.Current.Get<AdNetworkSettingsSection>();

    /// <summary>The facade's settings with this run's AdMost identifiers.</summary>
    public static MarqueeSettings MarqueeSettingsFromServices() => new() { admostSettings = Current.admost };
}
