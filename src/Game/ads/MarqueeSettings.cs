/*
 * Plain data holders that carry ad network identifiers from configuration to an adapter. Marquee
 * takes the MarqueeSettings object, picks out admostSettings and passes it to the adapter's
 * SetConfig, where ISettings lets one signature accept any network's record.
 */
namespace Deadstack.Game.Ads;

/// <summary>Marker for a per-network settings record.</summary>
public interface ISettings { }

/// <summary>The ad library's settings: one record per network; only the AdMost one is read.</summary>
public sealed class MarqueeSettings
{
    public bool isAdmostEnabled = true;
    /// <summary>
    /// Created with the parent, so Marquee can pass it on without a null check even when nothing
    /// filled it in.
    /// </summary>
    public AdmostSettings admostSettings = new();
    public AppLovinMaxSettings appLovingSettings = new();
    public IronSourceSettings ironSourceSettings = new();
    public MoPubSettings moPubSettings = new();
}

/// <summary>Identifiers the AdMost network issues for this app, per platform.</summary>
public sealed class AdmostSettings : ISettings
{
    public string ApplicationIdIOS = "";
    public string BannerIdIOS = "";
    public string InterstitialIdIOS = "";
    public string RewardedVideoIdIOS = "";
    public string ApplicationIdAndroid = "";
    public string BannerIdAndroid = "";
    public string InterstitialIdAndroid = "";
    public string RewardedVideoIdAndroid = "";
}

/// <summary>
/// One SDK key serves both platforms, while the advert identifiers are separate for iOS and
/// Android.
/// </summary>
public sealed class AppLovinMaxSettings : ISettings
{
    public string AppLovinSDKKey = "";
    public string BannerIdIOS = "";
    public string InterstitialIdIOS = "";
    public string RewardedVideoIdIOS = "";
    public string BannerIdAndroid = "";
    public string InterstitialIdAndroid = "";
    public string RewardedVideoIdAndroid = "";
}

public sealed class IronSourceSettings : ISettings
{
    public string ApplicationIdIOS = "";
    public string ApplicationIdAndroid = "";
}

public sealed class MoPubSettings : ISettings
{
    /// <summary>
    /// Unlike the other records, this one holds a list per advert kind and platform, empty rather
    /// than null by default.
    /// </summary>
    public List<string> bannerIdIOS = new();
    public List<string> interstitialIdIOS = new();
    public List<string> rewardedVideoIdIOS = new();
    public List<string> bannerIdAndroid = new();
    public List<string> interstitialIdAndroid = new();
    public List<string> rewardedVideoIdAndroid = new();
}
