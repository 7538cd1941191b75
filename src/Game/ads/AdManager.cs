/*
 * Stands between the game and the Marquee ad facade. Load and show calls go out through it, and
 * the facade's events come back to update the state it keeps: a ready flag per format and a list
 * of outstanding requests. Start sets the flags to false and then hooks the events, and OnDestroy
 * unhooks them. A show reaches the facade only if the format's flag is true and the facade exists;
 * otherwise the callbacks are answered with false at once. Event handlers that change state do so
 * before they send analytics.
 */
using Bramblewick;
using Deadstack.Engine;
using ProjectConstants;

namespace Deadstack.Game.Ads;

/// <summary>
/// The game's ad API: checks the connection, the remote switches and the remove-ads states, keeps
/// which formats are loaded and which loads are outstanding, sends the ad analytics, and answers the
/// caller itself when no advert can be shown.
/// </summary>
public sealed partial class AdManager : MonoSingleton<AdManager>
{
    public enum AdType { Banner = 0, Rewarded = 1, Interstitial = 2 }

    /// <summary>
    /// Set in Awake and cleared in OnDestroy, so callers must expect null outside that span.
    /// </summary>
    public static AdManager? Instantiate { get => instance.Value; private set => instance.Value = value; }

    static readonly PerRuntime<AdManager?> instance = new();

    /// <summary>
    /// A list, not a set: Remove takes out one entry at a time, so two interstitial loads need two
    /// removals before the count is back to 0.
    /// </summary>
    readonly List<AdType> adRequests = new();
    readonly Dictionary<AdType, bool> adStatus = new();
    /// <summary>
    /// The facade whose events are hooked, kept so that Unsubscribe detaches from that same object
    /// even if Marquee.Instance has changed since. Null means nothing is hooked.
    /// </summary>
    Marquee? subscribed;

    /// <summary>Outstanding load requests, oldest first (the same format may appear more than once).</summary>
    public IReadOnlyList<AdType> AdRequests => adRequests;

    /// <summary>Whether an advert of each format is loaded and showable (empty until the manager starts).</summary>
    public IReadOnlyDictionary<AdType, bool> AdStatus => adStatus;

    /// <summary>How many loads of a format are outstanding.</summary>
    public int RequestCount(AdType type)
    {
        int n = 0;
        for (int i = 0; i < adRequests.Count; i++)
            if (adRequests[i] == type) n++;
        return n;
    }

    /// <summary>
    /// A format with no entry yet counts as not ready, so this can be asked before Start.
    /// </summary>
    public bool IsReady(AdType type) => adStatus.TryGetValue(type, out var ready) && ready;

    // There is no development editor here: a show request that cannot be served answers false.
    const bool EditorAnswer = false;

    public override void Awake() => Instantiate = this;

    public override void Start()
    {
        // The flags are filled before the events are hooked, so a ready event can't be overwritten
        // by these initial values.
        adStatus[AdType.Banner] = false;
        adStatus[AdType.Interstitial] = false;
        adStatus[AdType.Rewarded] = false;
        Subscribe(Marquee.Instance);
    }

    public override void OnDestroy()
    {
        Unsubscribe();
        // The check keeps the destruction of an older manager from clearing the reference to a
        // newer one.
        if (Instantiate == this) Instantiate = null;
        base.OnDestroy();
    }

    /// <summary>Start-up reaches the manager through its accessor, which is what creates it.</summary>
    public void Initialize() { }

    /// <summary>
    /// Looked up again on each use and null when the instance does not exist, so callers go through
    /// ?. or test for null first.
    /// </summary>
    static Marquee? Facade => EngineObject.Exists(Marquee.Instance) ? Marquee.Instance : null;

    public void LoadBanner()
    {
        if (AdsRemoved) return;
        if (Online && BannerAdEnabled && !adRequests.Contains(AdType.Banner))
        {
            Facade?.LoadBanner();
            adRequests.Add(AdType.Banner);
        }
    }

    public void HideBanner()
    {
        Facade?.HideBanner();
        // LoadBanner refuses while a banner entry is listed, so taking it out here is what lets
        // the next load through.
        adRequests.Remove(AdType.Banner);
        adStatus[AdType.Banner] = false;
    }

    public void LoadInterstitial()
    {
        if (AdsRemoved) return;
        if (Online && (InterstitialAdEnabled || !adRequests.Contains(AdType.Interstitial)))
        {
            Facade?.LoadInterstitial();
            adRequests.Add(AdType.Interstitial);
        }
    }

    /// <summary>
    /// There is no AdsRemoved test here, unlike in the banner and interstitial loads: rewarded
    /// adverts still load after ads are removed.
    /// </summary>
    public void LoadRewardedVideo()
    {
        if (Online && (RewardedAdEnabled || !adRequests.Contains(AdType.Rewarded)))
        {
            Facade?.LoadRewardedVideo();
            adRequests.Add(AdType.Rewarded);
        }
    }

    public void ShowInterstitial(Action<bool>? callback)
    {
        if (!AdsRemoved)
        {
            var facade = Facade;
            if (IsReady(AdType.Interstitial) && facade is not null)
            {
                facade.ShowInterstitial(callback);
                // The facade now owns the callback; falling through would also answer it with
                // false below. With ads removed, the callback gets false without a ready-fail
                // event.
                return;
            }
            Track(Events.Interstitial_Ready_Fail);
            Utilities.Print(this, "Show Interstitial - Not Ready - Return");
        }
        callback?.Invoke(EditorAnswer);
    }

    public void ShowRewardedVideo(Action<bool>? grant, Action<bool>? dismiss)
    {
        var facade = Facade;
        if (IsReady(AdType.Rewarded) && facade is not null)
        {
            facade.ShowRewardedVideo(grant, dismiss);
            return;
        }
        Track(Events.Rewarded_Ready_Fail);
        Utilities.Print(this, "Show RewardedVideo - Not Ready - Return");
        // Both callbacks are answered, grant before dismiss, so a caller that waits for the
        // dismissal carries on although no advert opened.
        grant?.Invoke(EditorAnswer);
        dismiss?.Invoke(EditorAnswer);
    }

    public void SetAttributionData(string adId)
    {
        // An exception from the facade ends here as a log line, so the caller's own work goes on.
        try { Facade?.SetAttributionData(adId); }
        catch (Exception e) { Log.Info(e.Message); }
    }

    public override void OnApplicationPause(bool paused)
    {
        // Acts on resume only, and not before Start has filled the flags.
        if (paused || adStatus.Count == 0) return;
        // Whatever happened in the background, ask the network again; the banner must be reloaded.
        var facade = Facade;
        adStatus[AdType.Banner] = false;
        // A missing facade counts as not ready. The outstanding requests are left as they were.
        adStatus[AdType.Interstitial] = facade?.IsInterstitialReady() ?? false;
        adStatus[AdType.Rewarded] = facade?.IsRewardedVideoReady() ?? false;
    }

    void Subscribe(Marquee? m)
    {
        if (m is null) return;
        subscribed = m;
        // Each handler added here needs its counterpart in Unsubscribe, or the facade would go on
        // calling a destroyed manager.
        m.MOnBannerReady += OnBannerReady;
        m.MOnBannerFail += OnBannerFail;
        m.MOnBannerClick += OnBannerClick;
        m.MOnInterstitialReady += OnInterstitialReady;
        m.MOnInterstitialFail += OnInterstitialFail;
        m.MOnInterstitialShow += OnInterstitialShow;
        m.MOnInterstitialFailToShow += OnInterstitialFailToShow;
        m.MOnInterstitialClick += OnInterstitialClick;
        m.MOnInterstitialDismiss += OnInterstitialDismiss;
        m.MOnRewardedReady += OnRewardedReady;
        m.MOnRewardedFail += OnRewardedFail;
        m.MOnRewardedShow += OnRewardedShow;
        m.MOnRewardedClick += OnRewardedClick;
        m.MOnRewardedDismiss += OnRewardedDismiss;
        m.MOnRewardedComplete += OnRewardedComplete;
        m.MOnRewardedFailToShow += OnRewardedFailToShow;
    }

    void Unsubscribe()
    {
        var m = subscribed;
        if (m is null) return;
        // Cleared first, so a second call returns at the null test.
        subscribed = null;
        m.MOnBannerReady -= OnBannerReady;
        m.MOnBannerFail -= OnBannerFail;
        m.MOnBannerClick -= OnBannerClick;
        m.MOnInterstitialReady -= OnInterstitialReady;
        m.MOnInterstitialFail -= OnInterstitialFail;
        m.MOnInterstitialShow -= OnInterstitialShow;
        m.MOnInterstitialFailToShow -= OnInterstitialFailToShow;
        m.MOnInterstitialClick -= OnInterstitialClick;
        m.MOnInterstitialDismiss -= OnInterstitialDismiss;
        m.MOnRewardedReady -= OnRewardedReady;
        m.MOnRewardedFail -= OnRewardedFail;
        m.MOnRewardedShow -= OnRewardedShow;
        m.MOnRewardedClick -= OnRewardedClick;
        m.MOnRewardedDismiss -= OnRewardedDismiss;
        m.MOnRewardedComplete -= OnRewardedComplete;
        m.MOnRewardedFailToShow -= OnRewardedFailToShow;
    }

    /// <summary>"Some Error" → "some_error": blanks to underscores, then lower case.</summary>
    public static string ErrorValue(string error) => error.Replace(' ', '_').ToLowerInvariant();

    void TrackError(string name, string error)
    {
        // An empty error sends no detail event; "No Fill" is sent as "no_fill".
        if (!string.IsNullOrEmpty(error)) Track(name, Events.Error, ErrorValue(error));
    }

    void TrackNetwork(string name, string network)
    {
        if (!string.IsNullOrEmpty(network)) Track(name, Events.Network, network.ToLowerInvariant());
    }

    // Only a positive, real ecpm is revenue.
    void TrackRevenue(string token, double ecpm)
    {
        // NaN already fails the first comparison; IsFinite is there to stop positive infinity.
        if (ecpm > 0 && double.IsFinite(ecpm)) Revenue(token, ecpm);
    }

    void OnBannerReady(string network, double ecpm)
    {
        adStatus[AdType.Banner] = true;
        // No separate show event is hooked for banners, so being ready also counts as being shown.
        Track(Events.Banner_Show);
        TrackRevenue(Events.Ads_Revenue_Banner, ecpm);
    }

    void OnBannerFail(string error)
    {
        adStatus[AdType.Banner] = false;
        Track(Events.Banner_Show_Fail);
        TrackError(Events.Banner_Fail, error);
    }

    void OnBannerClick(string network)
    {
        Track(Events.Banner_Click);
        TrackNetwork(Events.Banner_Clicked_Network, network);
    }

    void OnInterstitialReady(string network, double ecpm)
    {
        // The request entry stays: after one load the count is 1, still 1 when ready, and 0 once
        // the advert is dismissed or fails.
        adStatus[AdType.Interstitial] = true;
        TrackRevenue(Events.Ads_Revenue_Inter, ecpm);
    }

    void OnInterstitialFail(string error)
    {
        // Left true on purpose: the next show goes to the network, which answers it with a fail-to-show.
        adStatus[AdType.Interstitial] = true;
        adRequests.Remove(AdType.Interstitial);
        Track(Events.Interstitial_Sdk_Fail);
        TrackError(Events.Interstitial_Fail, error);
    }

    void OnInterstitialShow() => Track(Events.Interstitial_Show);

    void OnInterstitialFailToShow(string error)
    {
        // Asks the facade again, because the flag may be true merely from a failed load.
        adStatus[AdType.Interstitial] = Facade?.IsInterstitialReady() ?? false;
        adRequests.Remove(AdType.Interstitial);
        Track(Events.Interstitial_Show_fail);
        TrackError(Events.Interstitial_Fail, error);
    }

    void OnInterstitialClick(string network)
    {
        Track(Events.Interstitial_Click);
        TrackNetwork(Events.Interstitial_Click_Network, network);
    }

    void OnInterstitialDismiss()
    {
        adStatus[AdType.Interstitial] = false;
        adRequests.Remove(AdType.Interstitial);
    }

    void OnRewardedReady(string network, double ecpm)
    {
        adStatus[AdType.Rewarded] = true;
        TrackRevenue(Events.Ads_Revenue_Rewarded, ecpm);
    }

    void OnRewardedFail(string error)
    {
        // Unlike a failed interstitial load, this clears the flag, so the next show is answered
        // here with false.
        adStatus[AdType.Rewarded] = false;
        adRequests.Remove(AdType.Rewarded);
        Track(Events.Rewarded_Sdk_Fail);
        TrackError(Events.Rewarded_Fail, error);
    }

    void OnRewardedShow() => Track(Events.Rewarded_Show);

    void OnRewardedFailToShow(string error)
    {
        adStatus[AdType.Rewarded] = false;
        adRequests.Remove(AdType.Rewarded);
        Track(Events.Rewarded_Show_Fail);
        TrackError(Events.Rewarded_Fail, error);
    }

    void OnRewardedClick(string network)
    {
        Track(Events.Rewarded_Click);
        TrackNetwork(Events.Rewarded_Click_Network, network);
    }

    /// <summary>
    /// The dismissal handler removes an entry too; if none is left, Remove just returns false.
    /// </summary>
    void OnRewardedComplete() => adRequests.Remove(AdType.Rewarded);

    void OnRewardedDismiss()
    {
        adStatus[AdType.Rewarded] = false;
        adRequests.Remove(AdType.Rewarded);
        // Reloads last: a leftover entry could make the load refuse, and clearing the flag
        // afterwards could wipe out a new ready event.
        LoadRewardedVideo();
    }
}
