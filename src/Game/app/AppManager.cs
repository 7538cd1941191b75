using System.Collections;
using System.Globalization;
using Bramblewick;
using Deadstack.Engine;
using Deadstack.Engine.Tasks;
using Deadstack.Game.Save;
using Deadstack.Game.Services;
using ProjectConstants;

namespace Deadstack.Game.App;

/// <summary>
/// The service layer's application manager: keeps the four switches in the "AppSettings" store,
/// brings up remote configuration at start-up and overwrites the switches with its values, watches
/// the network every second, and holds the subscription and remove-ads states.
/// </summary>
public sealed class AppManager : MonoSingleton<AppManager>
{
    public enum AppState { OFFLINE = 0, ONLINE = 1 }
    public enum AppSubsState { EXPIRED = 0, SUBSCRIBED = 1 }
    public enum AppConsumableState { NONE = 0, REMOVEADS = 1 }

    public const string ConfigName = "AppSettings";
    /// <summary>Start-up gives up on remote configuration after this many polls of at least 0.01 s and one frame.</summary>
    public const int PollLimit = 700;
    const float PollWait = 0.01f;

    public AppState State = AppState.ONLINE;
    /// <summary>The first remote fetch has completed, whatever its outcome.</summary>
    public bool firebaseInitialized;

    AppSubsState m_state = AppSubsState.EXPIRED;
    AppConsumableState m_consState = AppConsumableState.NONE;

    public event Action? SubsStateChanged;
    public event Action? ConsumableStateChanged;

    public static Coffer? Config { get => config.Value; private set => config.Value = value; }

    static readonly PerRuntime<Coffer?> config = new();

    public AppSubsState SubsState
    {
        get => m_state;
        set
        {
            if (m_state == value) return;
            m_state = value;
            SubsStateChanged?.Invoke();
        }
    }

    public AppConsumableState ConsumableState
    {
        get => m_consState;
        set
        {
            if (m_consState == value) return;
            m_consState = value;
            ConsumableStateChanged?.Invoke();
        }
    }

    void Print(string message) => Utilities.Print(this, message);

    public void Initialize()
    {
        Print("Application manager initialized");
        Config = Coffer.PersistentPath(ConfigName, OnCofferError);
        AppSettings.BannerAdEnabled = ReadSwitch(Config, AppConstants.Banner_Ads_Enabled);
        AppSettings.RewardedAdEnabled = ReadSwitch(Config, AppConstants.Rewarded_Ads_Enabled);
        AppSettings.InterstitialAdEnabled = ReadSwitch(Config, AppConstants.Interstitial_Ads_Enabled);
        AppSettings.PurchaseEnabled = ReadSwitch(Config, AppConstants.Purchase_Enabled);
    }

    // A switch stored as something else than true or false (a damaged or hand-made store) reads as on,
    // like a missing one: start-up must not end at a cast.
    static bool ReadSwitch(Coffer store, string key)
    {
        try
        {
            return store.Get(key, true);
        }
        catch (InvalidCastException)
        {
            Log.Warning($"settings store: \"{key}\" is not true or false; reading it as true");
            return true;
        }
    }

    void OnCofferError(CofferError error) => Log.Error(error.ToString());

    public static bool IsHaveInternetConnection() => Application.internetReachability != NetworkReachability.NotReachable;

    // Start-up reads the state before the watch's first check (which waits for the first frame), so
    // the state is taken from the device when the manager is created rather than assumed online.
    public override void Awake() => State = IsHaveInternetConnection() ? AppState.ONLINE : AppState.OFFLINE;

    public override void Start() => StartCoroutine(CheckNetworkState());

    static readonly WaitForSecondsRealtime NetworkPoll = new(1f);

    // Real time, so the watch goes on while an advert has the game paused. One task looping on one shared wait:
    // a new task and wait every second were the only allocation left in a fight's frames.
    IEnumerator CheckNetworkState()
    {
        while (true)
        {
            State = IsHaveInternetConnection() ? AppState.ONLINE : AppState.OFFLINE;
            yield return NetworkPoll;
        }
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) Config?.Save();
    }

    public override void OnApplicationQuit() => Config?.Save();

    // ---- remote configuration ----

    /// <summary>The start-up task: ends once the first fetch has completed, or after <see cref="PollLimit"/> polls.</summary>
    public IEnumerator C_InitializeFirebaseWithRemoteConfig()
    {
        if (State != AppState.ONLINE)
        {
            yield return new WaitForSeconds(PollWait);
            yield break;
        }
        try
        {
            FirebaseApp.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(OnDependencies);
        }
        catch (Exception e)
        {
            State = AppState.OFFLINE;
            Print(e.Message);
        }
        int polls = 0;
        while (true)
        {
            if (firebaseInitialized)
            {
                try
                {
                    FirebaseRemoteConfig.DefaultInstance.FetchAndActivateAsync();
                    FirebaseApp.Create();
                    SetRemoteConfigValues();
                }
                catch (Exception e)
                {
                    State = AppState.OFFLINE;
                    Print(e.Message);
                }
                yield return new WaitForSeconds(PollWait);
                yield break;
            }
            if (polls < PollLimit)
            {
                polls++;
                yield return new WaitForSeconds(PollWait);
                continue;
            }
            State = AppState.OFFLINE;
            yield return new WaitForSeconds(PollWait);
            yield break;
        }
    }

    void OnDependencies(ServiceTask<DependencyStatus> task)
    {
        var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
        if (status == DependencyStatus.Available) InitializeFirebaseComponents();
        else Print("Could not resolve all Firebase dependencies: " + status);
    }

    void InitializeFirebaseComponents()
    {
        Print("Setting default values for remote config..");
        FirebaseRemoteConfig.DefaultInstance.SetDefaultsAsync(PrepareRemoteConfigDefaults())
            .ContinueWithOnMainThread(_ => FetchDataAsync());
    }

    /// <summary>The remote defaults: the switches as the settings store gave them.</summary>
    public Dictionary<string, object> PrepareRemoteConfigDefaults() => new()
    {
        [AppConstants.Rewarded_Ads_Enabled] = AppSettings.RewardedAdEnabled,
        [AppConstants.Banner_Ads_Enabled] = AppSettings.BannerAdEnabled,
        [AppConstants.Interstitial_Ads_Enabled] = AppSettings.InterstitialAdEnabled,
        [AppConstants.Purchase_Enabled] = AppSettings.PurchaseEnabled,
    };

    void FetchDataAsync()
    {
        Print("Fetching remote config...");
        FirebaseRemoteConfig.DefaultInstance.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(FetchComplete);
    }

    void FetchComplete(ServiceTask fetchTask)
    {
        firebaseInitialized = true;
        if (fetchTask.IsCanceled) Print("Fetch remote config canceled.");
        else if (fetchTask.IsFaulted) Print("Fetch remote config encountered an error.");
        else if (fetchTask.IsCompleted) Print("Fetch remote config completed successfully!");

        var remote = FirebaseRemoteConfig.DefaultInstance;
        var info = remote.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                remote.ActivateAsync().ContinueWithOnMainThread(_ =>
                    Print(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime)));
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Print("Fetch remote config throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                        break;
                    case FetchFailureReason.Error:
                        Print("Fetch remote config failed for unknown reason");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                Print("Latest Fetch remote config call still pending.");
                break;
        }
    }

    /// <summary>Takes the switches from remote configuration and stores them for the next start.</summary>
    public void SetRemoteConfigValues()
    {
        Print("sa");
        if (State != AppState.ONLINE) return;
        try
        {
            AppSettings.InterstitialAdEnabled = GetRemoteConfigBoolValue(AppConstants.Interstitial_Ads_Enabled);
            AppSettings.BannerAdEnabled = GetRemoteConfigBoolValue(AppConstants.Banner_Ads_Enabled);
            AppSettings.RewardedAdEnabled = GetRemoteConfigBoolValue(AppConstants.Rewarded_Ads_Enabled);
            AppSettings.PurchaseEnabled = GetRemoteConfigBoolValue(AppConstants.Purchase_Enabled);
            var config = Config ?? throw new InvalidOperationException("the settings store is not open (Initialize was not called)");
            config.Set(AppConstants.Interstitial_Ads_Enabled, AppSettings.InterstitialAdEnabled);
            config.Set(AppConstants.Rewarded_Ads_Enabled, AppSettings.RewardedAdEnabled);
            config.Set(AppConstants.Banner_Ads_Enabled, AppSettings.BannerAdEnabled);
            config.Set(AppConstants.Purchase_Enabled, AppSettings.PurchaseEnabled);
        }
        catch (Exception e)
        {
            Print(e.Message);
            Crashlytics.LogException(e);
        }
    }

    public bool GetRemoteConfigBoolValue(string key) => FirebaseRemoteConfig.DefaultInstance.GetValue(key).BooleanValue;
    public string GetRemoteConfigStringValue(string key) => FirebaseRemoteConfig.DefaultInstance.GetValue(key).StringValue;
    public long GetRemoteConfigLongValue(string key) => FirebaseRemoteConfig.DefaultInstance.GetValue(key).LongValue;
}
