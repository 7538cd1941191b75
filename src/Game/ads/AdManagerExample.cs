/*
 * Provides a switch with change listeners and a test screen that drives Marquee without
 * AdManager's bookkeeping. The screen polls reachability into State, which gates loading and the
 * banner, while the show methods ask the facade whether an advert is ready.
 */
using Deadstack.Engine;

namespace Deadstack.Game.Ads;

/// <summary>An on/off switch: its value change reaches every listener with the switch.</summary>
public sealed class AdToggle : Behaviour
{
    bool _isOn;
    readonly List<Action<bool>> listeners = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            // Setting the same value again calls no listener, so a listener that writes the value
            // back does not loop.
            if (_isOn == value) return;
            // Stored before the listeners run, because the banner listener in AdManagerExample
            // ignores its argument and reads isOn.
            _isOn = value;
            for (int i = 0; i < listeners.Count; i++) listeners[i](value);
        }
    }

    public void AddListener(Action<bool> listener) => listeners.Add(listener);
    public void RemoveListener(Action<bool> listener) => listeners.Remove(listener);
}

/// <summary>A test screen that talks to the ad facade directly, checking the connection itself.</summary>
public sealed class AdManagerExample : Behaviour
{
    public enum AppState { OFFLINE = 0, ONLINE = 1 }

    public AdToggle? bannerToggle;
    public AppState State = AppState.OFFLINE;

    public override void Start()
    {
        InvokeRepeating(nameof(CheckNetworkState), 2f, 2f);
        LoadInterstitial();
        LoadRewardedVideo();
        bannerToggle?.AddListener(_ => ShowBanner(bannerToggle));
    }

    public void CheckNetworkState() =>
        State = Application.internetReachability != NetworkReachability.NotReachable ? AppState.ONLINE : AppState.OFFLINE;

    static Marquee? Facade => EngineObject.Exists(Marquee.Instance) ? Marquee.Instance : null;

    public void LoadInterstitial()
    {
        if (State != AppState.OFFLINE) Facade?.LoadInterstitial();
    }

    public void LoadRewardedVideo()
    {
        if (State != AppState.OFFLINE) Facade?.LoadRewardedVideo();
    }

    /// <summary>
    /// While offline, neither a load nor a hide is passed on.
    /// </summary>
    public void ShowBanner(AdToggle toggle)
    {
        if (State == AppState.OFFLINE) return;
        if (toggle.isOn) Facade?.LoadBanner();
        else Facade?.HideBanner();
    }

    public void ShowInterstitial()
    {
        // Fetched once, so the readiness check and the show use the same object. When the advert
        // is not ready, the tap is only logged.
        var facade = Facade;
        if (facade is null || !facade.IsInterstitialReady())
        {
            Log.Info("Interstitial not ready!");
            return;
        }
        facade.ShowInterstitial(shown =>
        {
            if (shown) Log.Info("Interstitial showed successfully!");
        });
    }

    public void ShowRewardedVideo()
    {
        var facade = Facade;
        if (facade is null || !facade.IsRewardedVideoReady())
        {
            Log.Info("RewardedVideo not ready!");
            return;
        }
        facade.ShowRewardedVideo(_ => Log.Info("RewardedVideo showed successfully!"), _ => { });
    }
}
