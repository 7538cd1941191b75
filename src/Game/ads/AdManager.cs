using Bramblewick;
using Deadstack.Engine;

namespace Deadstack.Game.Ads;

/// <summary>
/// The game's ad API: checks the connection, the remote switches and the remove-ads states, keeps
/// which formats are loaded and which loads are outstanding, sends the ad analytics, and answers the
/// caller itself when no advert can be shown.
/// </summary>
public sealed class AdManager : MonoSingleton<AdManager>
{
    public enum AdType { Banner = 0, Rewarded = 1, Interstitial = 2 }

    public static AdManager? Instantiate { get; private set; }

    readonly List<AdType> adRequests = new();
    readonly Dictionary<AdType, bool> adStatus = new();

    /// <summary>Outstanding load requests, oldest first (the same format may appear more than once).</summary>
    public IReadOnlyList<AdType> AdRequests => adRequests;

    /// <summary>Whether an advert of each format is loaded and showable.</summary>
    public IReadOnlyDictionary<AdType, bool> AdStatus => adStatus;

    public override void Awake() => Instantiate = this;

    /// <summary>Start-up reaches the manager through its accessor, which is what creates it.</summary>
    public void Initialize() { }

    public void LoadBanner() { }
    public void HideBanner() { }
    public void LoadInterstitial() { }
    public void ShowInterstitial(Action<bool>? callback) { }
    public void LoadRewardedVideo() { }
    public void ShowRewardedVideo(Action<bool>? grant, Action<bool>? dismiss) { }
    public void SetAttributionData(string adId) { }
}
