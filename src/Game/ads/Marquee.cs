/*
 * Connects the game to one advert adapter at a time, held in adMediation. Start adds the pause
 * helper, has Configure create the Admost adapter, then has Subscribe attach the handlers;
 * UseMediation can swap the adapter. A show call parks its callbacks in fields and returns; the
 * matching adapter event later takes them out, calls them and raises the facade's own event. The
 * pause begins at the show event and ends at dismissal or a failure to show. With no adapter,
 * requests go nowhere and readiness queries answer false.
 */
using Bramblewick;
using Deadstack.Game.Services;

namespace Deadstack.Game.Ads;

/// <summary>
/// The one entry point of the ad library: forwards requests to its adapter, hands the outcome of a
/// shown advert to the caller's callbacks, re-raises the adapter's callbacks as its own events and
/// freezes the game while a full-screen advert is up.
/// </summary>
public sealed class Marquee : ServiceFacade<Marquee>
{
    /// <summary>
    /// A value assigned before Start is kept: Configure builds settings from the services only when
    /// this is null.
    /// </summary>
    public MarqueeSettings? marqueeSettings;
    public IAdMediation? adMediation;
    /// <summary>
    /// One slot, not a queue: a second ShowInterstitial replaces the callback of a request still
    /// waiting, and that earlier callback is then not called.
    /// </summary>
    public Action<bool>? interCallback;
    /// <summary>
    /// Called only with true, from OnVideoComplete. A video that fails or is closed early clears it
    /// uncalled, so callers must not wait here for a false.
    /// </summary>
    public Action<bool>? rewardGrantedCallback;
    /// <summary>
    /// Receives true when the video closes and false when it fails to load or to show. True does
    /// not mean a reward was earned; rewardGrantedCallback tells that.
    /// </summary>
    public Action<bool>? rewardDismissCallback;
    public GameStateWhileAd? gameState;

    public event Action<string, double>? MOnBannerReady;
    public event Action<string>? MOnBannerFail;
    public event Action<string>? MOnBannerClick;
    public event Action<string, double>? MOnInterstitialReady;
    public event Action<string>? MOnInterstitialFail;
    public event Action? MOnInterstitialShow;
    public event Action<string>? MOnInterstitialFailToShow;
    public event Action<string>? MOnInterstitialClick;
    public event Action? MOnInterstitialDismiss;
#pragma warning disable CS0067 // the network's status changes are received but not passed on
    public event Action<int>? MOnInterstitialStatusChange;
#pragma warning restore CS0067
    public event Action<string, double>? MOnRewardedReady;
    public event Action<string>? MOnRewardedFail;
    public event Action? MOnRewardedShow;
    public event Action<string>? MOnRewardedFailToShow;
    public event Action<string>? MOnRewardedClick;
    public event Action? MOnRewardedComplete;
    public event Action? MOnRewardedDismiss;

    public override void Start()
    {
        if (!isLive) return;
        gameState = gameObject.AddComponent<GameStateWhileAd>();
        Configure();
        Subscribe();
    }

    void Configure()
    {
        marqueeSettings ??= AdNetworkSettingsSection.MarqueeSettingsFromServices();
        var admost = gameObject.AddComponent<AdmostMediation>();
        adMediation = admost;
        admost.SetConfig(marqueeSettings.admostSettings);
    }

    /// <summary>
    /// Must run once per adapter: C# events accept the same handler twice, and each outcome would
    /// then be raised twice. A handler added here needs its counterpart in Unsubscribe, or a
    /// replaced adapter keeps calling this facade.
    /// </summary>
    void Subscribe()
    {
        var m = adMediation!;
        m.IOnBannerReady += OnBannerReady;
        m.IOnBannerFail += OnBannerFail;
        m.IOnBannerClick += OnBannerClick;
        m.IOnInterstitialReady += OnInterstitialReady;
        m.IOnInterstitialFail += OnInterstitialFail;
        m.IOnInterstitialShow += OnInterstitialShow;
        m.IOnInterstitialFailToShow += OnInterstitialFailToShow;
        m.IOnInterstitialClick += OnInterstitialClick;
        m.IOnInterstitialDismiss += OnInterstitialDismiss;
        m.IOnInterstitialStatusChange += OnInterstitialStatusChange;
        m.IOnRewardedReady += OnVideoReady;
        m.IOnRewardedFail += OnVideoFail;
        m.IOnRewardedShow += OnVideoShow;
        m.IOnRewardedClick += OnVideoClick;
        m.IOnRewardedDismiss += OnVideoDismiss;
        m.IOnRewardedComplete += OnVideoComplete;
        m.IOnRewardedFailToShow += OnVideoFailToShow;
    }

    /// <summary>Puts another adapter behind the facade (an ads-off build, or tests).</summary>
    public void UseMediation(IAdMediation mediation)
    {
        // Detaches first because Unsubscribe reads adMediation, which the next line overwrites.
        // Callbacks of a request still waiting stay in their fields, so the new adapter's next
        // outcome answers them.
        if (adMediation is not null) Unsubscribe();
        adMediation = mediation;
        Subscribe();
    }

    /// <summary>
    /// No delegates need storing: two delegates made from the same method on the same object
    /// compare equal, so -= finds what += added.
    /// </summary>
    void Unsubscribe()
    {
        var m = adMediation!;
        m.IOnBannerReady -= OnBannerReady;
        m.IOnBannerFail -= OnBannerFail;
        m.IOnBannerClick -= OnBannerClick;
        m.IOnInterstitialReady -= OnInterstitialReady;
        m.IOnInterstitialFail -= OnInterstitialFail;
        m.IOnInterstitialShow -= OnInterstitialShow;
        m.IOnInterstitialFailToShow -= OnInterstitialFailToShow;
        m.IOnInterstitialClick -= OnInterstitialClick;
        m.IOnInterstitialDismiss -= OnInterstitialDismiss;
        m.IOnInterstitialStatusChange -= OnInterstitialStatusChange;
        m.IOnRewardedReady -= OnVideoReady;
        m.IOnRewardedFail -= OnVideoFail;
        m.IOnRewardedShow -= OnVideoShow;
        m.IOnRewardedClick -= OnVideoClick;
        m.IOnRewardedDismiss -= OnVideoDismiss;
        m.IOnRewardedComplete -= OnVideoComplete;
        m.IOnRewardedFailToShow -= OnVideoFailToShow;
    }

    public void LoadBanner() => adMediation?.LoadBanner();
    public void HideBanner() => adMediation?.HideBanner();
    public void LoadInterstitial() => adMediation?.LoadInterstitial();

    public void ShowInterstitial(Action<bool>? callback)
    {
        // Stored before the call, since an adapter may report the outcome from inside
        // ShowInterstitial; stored afterwards, the callback would miss it.
        interCallback = callback;
        adMediation?.ShowInterstitial();
    }

    public bool IsInterstitialReady() => adMediation?.IsInterstitialReady() ?? false;
    public void LoadRewardedVideo() => adMediation?.LoadRewarded();

    public void ShowRewardedVideo(Action<bool>? grantCallback, Action<bool>? dismissCallback)
    {
        rewardGrantedCallback = grantCallback;
        rewardDismissCallback = dismissCallback;
        adMediation?.ShowRewarded();
    }

    public bool IsRewardedVideoReady() => adMediation?.IsRewardedReady() ?? false;

    public void TrackIAPData(string transaction, decimal localizedPrice, string isoCurrencyCode, List<string> tags)
    {
        // The tags must not be null: string.Join runs here, outside the try. Failures of the
        // adapter itself are only logged, so they do not stop the purchase code that called.
        Utilities.Print(this, $"Transaction: {transaction} Price: {localizedPrice} Iso: {isoCurrencyCode} Tags: {string.Join(",", tags)}");
        try { adMediation?.TrackIAPData(transaction, localizedPrice, isoCurrencyCode, tags); }
        catch (Exception e) { Utilities.Print(this, e.Message); }
    }

    public void SetAttributionData(string adId)
    {
        try { adMediation?.SetAttributionData(adId); }
        catch (Exception e) { Utilities.Print(this, e.Message); }
    }

    // A show request is answered once: its callbacks are dropped when its outcome is known, so a
    // later load failure cannot reach a request that already finished. Taken before the call, so a
    // callback that asks for the next advert keeps that request's callbacks.
    Action<bool>? TakeInterCallback()
    {
        var callback = interCallback;
        interCallback = null;
        return callback;
    }

    /// <summary>
    /// Returns only the dismiss callback and drops the grant callback uncalled. A completion must
    /// therefore arrive before the dismissal to pay out.
    /// </summary>
    Action<bool>? TakeRewardCallbacks()
    {
        var dismiss = rewardDismissCallback;
        rewardGrantedCallback = null;
        rewardDismissCallback = null;
        return dismiss;
    }

    // The caller's callback runs before the facade's own event, so callers see the outcome first.
    void OnBannerReady(string network, double ecpm) => MOnBannerReady?.Invoke(network, ecpm);
    void OnBannerFail(string error) => MOnBannerFail?.Invoke(error);
    void OnBannerClick(string network) => MOnBannerClick?.Invoke(network);
    void OnInterstitialReady(string network, double ecpm) => MOnInterstitialReady?.Invoke(network, ecpm);

    void OnInterstitialFail(string error)
    {
        // A load failure also answers a show request still waiting; with none waiting, the take
        // gives null and only the event is raised.
        TakeInterCallback()?.Invoke(false);
        MOnInterstitialFail?.Invoke(error);
    }

    void OnInterstitialShow()
    {
        gameState?.PauseGame();
        MOnInterstitialShow?.Invoke();
    }

    void OnInterstitialFailToShow(string error)
    {
        // Resuming comes before the callback, so an exception thrown there cannot leave the game
        // paused.
        gameState?.ResumeGame();
        TakeInterCallback()?.Invoke(false);
        MOnInterstitialFailToShow?.Invoke(error);
    }

    void OnInterstitialClick(string network) => MOnInterstitialClick?.Invoke(network);

    void OnInterstitialDismiss()
    {
        gameState?.ResumeGame();
        TakeInterCallback()?.Invoke(true);
        MOnInterstitialDismiss?.Invoke();
    }

    void OnInterstitialStatusChange(int status) { }

    void OnVideoReady(string network, double ecpm) => MOnRewardedReady?.Invoke(network, ecpm);

    void OnVideoFail(string error)
    {
        TakeRewardCallbacks()?.Invoke(false);
        MOnRewardedFail?.Invoke(error);
    }

    void OnVideoShow()
    {
        gameState?.PauseGame();
        MOnRewardedShow?.Invoke();
    }

    void OnVideoFailToShow(string error)
    {
        gameState?.ResumeGame();
        TakeRewardCallbacks()?.Invoke(false);
        MOnRewardedFailToShow?.Invoke(error);
    }

    void OnVideoClick(string network) => MOnRewardedClick?.Invoke(network);

    /// <summary>
    /// Takes the grant alone and leaves rewardDismissCallback for the closing event. A video
    /// watched to its end gives grant(true), then dismiss(true); one closed early gives
    /// dismiss(true) alone. The game is not resumed here, that waits for OnVideoDismiss.
    /// </summary>
    void OnVideoComplete()
    {
        var grant = rewardGrantedCallback;
        rewardGrantedCallback = null;
        grant?.Invoke(true);
        MOnRewardedComplete?.Invoke();
    }

    void OnVideoDismiss()
    {
        gameState?.ResumeGame();
        TakeRewardCallbacks()?.Invoke(true);
        MOnRewardedDismiss?.Invoke();
    }
}
