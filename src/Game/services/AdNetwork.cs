using Deadstack.Engine;

namespace Deadstack.Game.Services;

/// <summary>The configuration the ad network is started with.</summary>
public sealed class AdNetworkConfig
{
    public string ApplicationIdAndroid = "", ApplicationIdIOS = "";
    public string BannerIdAndroid = "", BannerIdIOS = "";
    public string InterstitialIdAndroid = "", InterstitialIdIOS = "";
    public string RewardedVideoIdAndroid = "", RewardedVideoIdIOS = "";
    /// <summary>"1" when the user is subject to the GDPR, "0" otherwise.</summary>
    public string SubjectToGDPR = "0";
    /// <summary>"1" when the user agreed to personalised adverts, "0" otherwise.</summary>
    public string UserConsent = "0";
}

public enum AdNetworkBannerPosition { Top = 0, Bottom = 1, Center = 2 }

/// <summary>Callback slots for the banner.</summary>
public sealed class AdNetworkBannerView
{
    public Action<string, double>? didReceiveDelegate;
    public Action<string>? didFailToReceiveDelegate;
    public Action<string>? didClickDelegate;
}

/// <summary>Callback slots every full-screen advert has.</summary>
public abstract class AdNetworkFullscreenView
{
    public Action<string, double>? onReadyDelegate;
    public Action<string>? onFailDelegate;
    public Action? onShowDelegate;
    public Action? onFailToShowDelegate;
    public Action<string>? onClickDelegate;
    public Action? onDismissDelegate;
}

/// <summary>Callback slots for interstitials.</summary>
public sealed class AdNetworkInterstitialView : AdNetworkFullscreenView
{
    public Action<int>? onStatusChangeDelegate;
}

/// <summary>Callback slots for rewarded videos.</summary>
public sealed class AdNetworkRewardedView : AdNetworkFullscreenView
{
    public Action? onCompleteDelegate;
}

/// <summary>A purchase reported to the network.</summary>
public readonly record struct AdNetworkPurchase(string receipt, decimal price, string currency, IReadOnlyList<string> tags);

/// <summary>
/// The local ad network: loads answer after a configured delay with a configured fill rate and the
/// ecpm of one of the configured sources; shown adverts are drawn in the window (or end as configured
/// when headless). Every callback reaches the game on its thread at the start of a frame, never
/// from inside the call that caused it.
/// </summary>
public static class AdNetwork
{
    /// <summary>Interstitial status values reported through onStatusChangeDelegate.</summary>
    public const int StatusIdle = 0, StatusLoading = 1, StatusReady = 2, StatusShowing = 3;

    static readonly PerRuntime<AdNetworkState> state = new(() => new AdNetworkState(Runtime.Current));
    internal static AdNetworkState S => state.Value;

    public static AdNetworkBannerView Banner => S.bannerView;
    public static AdNetworkInterstitialView Interstitial => S.interstitialView;
    public static AdNetworkRewardedView RewardedVideo => S.rewardedView;

    /// <summary>True once the network has started (a short while after <see cref="startWithConfig"/>).</summary>
    public static bool initialized => S.initialized;

    public static void startWithConfig(AdNetworkConfig config) => S.Start(config);
    public static void setGDPRIsApplicable(Action<bool> callback) => S.gdprCallback = callback;

    public static void loadBanner(AdNetworkBannerPosition position, bool autoShow) => S.LoadBanner(position, autoShow);
    public static void showBanner() => S.ShowBanner();
    public static void hideBanner() => S.HideBanner();

    public static void loadInterstitial() => S.Load(S.interstitial);
    public static bool isInterstitialReady() => S.interstitial.phase == AdPhase.Ready;
    public static void showInterstitial() => S.Show(S.interstitial);

    public static void loadRewardedVideo() => S.Load(S.rewarded);
    public static bool isRewardedVideoReady() => S.rewarded.phase == AdPhase.Ready;
    public static void showRewardedVideo() => S.Show(S.rewarded);

    public static void trackIAPForAndroid(string receipt, decimal price, string currency, List<string>? tags) => S.TrackPurchase(receipt, price, currency, tags);
    public static void setAdjustUserId(string adId) => S.adjustUserId = adId;

    public static void onPause() => S.SetPaused(true);
    public static void onStop() { }
    public static void onStart() { }
    public static void onResume() => S.SetPaused(false);
    public static void onDestroy() => S.Shutdown();

    // What the network was told, for the service console, the state dump and tests.
    public static AdNetworkConfig? config => S.config;
    public static string? adjustUserId => S.adjustUserId;
    public static IReadOnlyList<AdNetworkPurchase> purchases => S.purchases;
    public static bool bannerVisible => S.bannerVisible;
    public static bool paused => S.paused;
    /// <summary>"banner", "interstitial" or "rewarded" and its phase, for the console.</summary>
    public static string Describe() => S.Describe();
}

internal enum AdPhase { Idle, Loading, Ready, Showing }

/// <summary>Per-format state: one load at a time, one advert kept ready, one on screen.</summary>
internal sealed class AdSlot
{
    public readonly string kind;
    public AdPhase phase;
    public float timer;
    public string network = "";
    public double ecpm;
    public bool loadAfterShow;
    // Showing: seconds on screen, and whether the reward was already paid.
    public float shown;
    public bool paid;

    public AdSlot(string kind) => this.kind = kind;
}

internal sealed class AdNetworkState
{
    public readonly Runtime runtime;
    public readonly AdNetworkBannerView bannerView = new();
    public readonly AdNetworkInterstitialView interstitialView = new();
    public readonly AdNetworkRewardedView rewardedView = new();
    public readonly AdSlot banner = new("banner"), interstitial = new("interstitial"), rewarded = new("rewarded");
    public readonly List<AdNetworkPurchase> purchases = new();
    public AdNetworkConfig? config;
    public Action<bool>? gdprCallback;
    public string? adjustUserId;
    public bool initialized, starting, paused, bannerVisible, bannerAutoShow;
    float startTimer;
    AdNetworkHost? host;
    RandomSource? random;

    public AdNetworkState(Runtime runtime) => this.runtime = runtime;

    static AdNetworkSettingsSection Settings => AdNetworkSettingsSection.Current;

    public bool windowed => Settings.display switch
    {
        "window" => true,
        "scripted" => false,
        _ => !GameSetup.Options.headless,
    };

    AdNetworkHost Host()
    {
        if (!EngineObject.Exists(host))
        {
            var go = new GameObject("AdNetwork");
            EngineObject.DontDestroyOnLoad(go);
            host = go.AddComponent<AdNetworkHost>();
            host.state = this;
        }
        return host!;
    }

    RandomSource Random => random ??= new RandomSource(unchecked(GameSetup.Options.seed * 7919 + 17));

    /// <summary>Callbacks reach the game at the start of the next frame, on its thread, never inside the call that caused them.</summary>
    void Post(Action callback) => runtime.Post(callback);

    public void Start(AdNetworkConfig config)
    {
        if (initialized || starting) return;
        this.config = config;
        starting = true;
        startTimer = MathF.Max(0f, Settings.startSeconds);
        Host();
        Log.Info($"ad network: starting for {config.ApplicationIdAndroid} (GDPR {config.SubjectToGDPR}, consent {config.UserConsent})");
    }

    public void Shutdown()
    {
        initialized = starting = false;
        bannerVisible = false;
        banner.phase = interstitial.phase = rewarded.phase = AdPhase.Idle;
        if (EngineObject.Exists(host)) EngineObject.Destroy(host!.gameObject);
        host = null;
    }

    public void SetPaused(bool value) => paused = value;

    public void LoadBanner(AdNetworkBannerPosition position, bool autoShow)
    {
        bannerAutoShow = autoShow;
        Load(banner);
    }

    public void ShowBanner()
    {
        if (banner.phase == AdPhase.Ready) bannerVisible = true;
    }

    // A hidden banner is gone: the next loadBanner fetches a fresh one.
    public void HideBanner()
    {
        bannerVisible = false;
        bannerAutoShow = false;
        if (banner.phase == AdPhase.Ready) banner.phase = AdPhase.Idle;
    }

    public void Load(AdSlot slot)
    {
        Host();
        if (!initialized && !starting)
        {
            Post(() => Failed(slot, "Network not started"));
            return;
        }
        switch (slot.phase)
        {
            case AdPhase.Loading:
            case AdPhase.Ready:
                return; // the load in flight, or the advert on hand, answers this request too
            case AdPhase.Showing:
                slot.loadAfterShow = true;
                return;
        }
        slot.phase = AdPhase.Loading;
        slot.timer = MathF.Max(0f, Format(slot).loadSeconds);
        if (slot == interstitial) Post(() => interstitialView.onStatusChangeDelegate?.Invoke(AdNetwork.StatusLoading));
    }

    AdFormatSettings Format(AdSlot slot) => slot == banner ? Settings.banner : slot == interstitial ? Settings.interstitial : Settings.rewarded;

    AdNetworkFullscreenView Fullscreen(AdSlot slot) => slot == rewarded ? rewardedView : interstitialView;

    void Failed(AdSlot slot, string error)
    {
        if (slot == banner) bannerView.didFailToReceiveDelegate?.Invoke(error);
        else Fullscreen(slot).onFailDelegate?.Invoke(error);
    }

    void Answer(AdSlot slot)
    {
        var format = Format(slot);
        float fill = float.IsNaN(format.fillRate) ? 0f : Math.Clamp(format.fillRate, 0f, 1f);
        string? error = null;
        if (Application.internetReachability == NetworkReachability.NotReachable) error = Settings.offlineError;
        else if (format.sources.Count == 0 || Random.NextFloat() >= fill) error = Settings.noFillError;
        if (error is not null)
        {
            slot.phase = AdPhase.Idle;
            Post(() => Failed(slot, error));
            return;
        }
        var source = format.sources[Random.Range(0, format.sources.Count)];
        slot.phase = AdPhase.Ready;
        slot.network = source.name;
        slot.ecpm = source.ecpm;
        string name = source.name;
        double ecpm = source.ecpm;
        if (slot == banner)
        {
            if (bannerAutoShow) bannerVisible = true;
            Post(() => bannerView.didReceiveDelegate?.Invoke(name, ecpm));
        }
        else if (slot == interstitial)
        {
            Post(() =>
            {
                interstitialView.onReadyDelegate?.Invoke(name, ecpm);
                interstitialView.onStatusChangeDelegate?.Invoke(AdNetwork.StatusReady);
            });
        }
        else Post(() => rewardedView.onReadyDelegate?.Invoke(name, ecpm));
    }

    public void Show(AdSlot slot)
    {
        bool rewardedSlot = slot == rewarded;
        bool failScripted = !windowed && (rewardedSlot ? Settings.scripted.rewarded : Settings.scripted.interstitial) == AdScript.FailToShow;
        bool screenTaken = interstitial.phase == AdPhase.Showing || rewarded.phase == AdPhase.Showing;
        if (slot.phase != AdPhase.Ready || screenTaken || failScripted)
        {
            // Nothing on hand, or another advert on screen, or told to fail (which spends the advert).
            if (failScripted && slot.phase == AdPhase.Ready) slot.phase = AdPhase.Idle;
            Post(() => Fullscreen(slot).onFailToShowDelegate?.Invoke());
            return;
        }
        slot.phase = AdPhase.Showing;
        slot.shown = 0f;
        slot.paid = false;
        Post(rewardedSlot ? () => rewardedView.onShowDelegate?.Invoke() : () =>
        {
            interstitialView.onShowDelegate?.Invoke();
            interstitialView.onStatusChangeDelegate?.Invoke(AdNetwork.StatusShowing);
        });
        if (windowed) Host().OpenAdvert(slot, rewardedSlot);
    }

    /// <summary>The reward is earned: the video ran long enough.</summary>
    public void Pay(AdSlot slot)
    {
        if (slot.paid || slot.phase != AdPhase.Showing) return;
        slot.paid = true;
        Post(() => rewardedView.onCompleteDelegate?.Invoke());
    }

    /// <summary>The advert on screen was closed.</summary>
    public void Close(AdSlot slot)
    {
        if (slot.phase != AdPhase.Showing) return;
        slot.phase = AdPhase.Idle;
        if (slot == rewarded) Post(() => rewardedView.onDismissDelegate?.Invoke());
        else Post(() =>
        {
            interstitialView.onDismissDelegate?.Invoke();
            interstitialView.onStatusChangeDelegate?.Invoke(AdNetwork.StatusIdle);
        });
        if (EngineObject.Exists(host)) host!.CloseAdvert();
        if (slot.loadAfterShow)
        {
            slot.loadAfterShow = false;
            Load(slot);
        }
    }

    public void Click(AdSlot slot)
    {
        var name = slot.network;
        if (slot == banner) Post(() => bannerView.didClickDelegate?.Invoke(name));
        else Post(() => Fullscreen(slot).onClickDelegate?.Invoke(name));
    }

    /// <summary>One frame of the network: start-up, load answers, scripted adverts; real time, so it runs while the game is frozen.</summary>
    public void Step(float dt)
    {
        if (!paused)
        {
            if (starting)
            {
                startTimer -= dt;
                if (startTimer <= 0f)
                {
                    starting = false;
                    initialized = true;
                    bool gdpr = Settings.gdprApplicable;
                    Post(() => gdprCallback?.Invoke(gdpr));
                }
            }
            StepSlot(banner, dt);
            StepSlot(interstitial, dt);
            StepSlot(rewarded, dt);
        }
    }

    void StepSlot(AdSlot slot, float dt)
    {
        // Requests made while the network starts wait for it.
        if (slot.phase == AdPhase.Loading && initialized)
        {
            slot.timer -= dt;
            if (slot.timer <= 0f) Answer(slot);
        }
        else if (slot.phase == AdPhase.Showing)
        {
            slot.shown += dt;
            if (windowed)
            {
                if (slot == rewarded && slot.shown >= Settings.screen.rewardedSeconds) Pay(slot);
                return;
            }
            if (slot.shown < Settings.scripted.showSeconds) return;
            if (slot == rewarded && Settings.scripted.rewarded != AdScript.CloseEarly) Pay(slot);
            Close(slot);
        }
    }

    public void TrackPurchase(string receipt, decimal price, string currency, List<string>? tags)
    {
        purchases.Add(new AdNetworkPurchase(receipt, price, currency, tags is null ? Array.Empty<string>() : tags.ToArray()));
        // The receipt stays out of the log: it is the buyer's proof of purchase.
        Log.Info($"ad network: purchase reported, {price} {currency}");
    }

    public string Describe() =>
        $"started={initialized} banner={banner.phase}{(bannerVisible ? " (visible)" : "")} interstitial={interstitial.phase} rewarded={rewarded.phase}";
}
