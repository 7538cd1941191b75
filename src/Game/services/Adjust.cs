using System.Collections;
using System.Globalization;
using Bramblewick;
using Deadstack.Engine;
using Deadstack.Engine.Tasks;

namespace Deadstack.Game.Services;

/// <summary>The attribution stand-in's settings (section "adjust" of services.json).</summary>
[ServiceSection("adjust")]
public sealed class AdjustServiceSettings
{
    /// <summary>The attribution account's app token (account configuration; never logged).</summary>
    public string appToken = "";
    /// <summary>Real seconds until an event's success or failure answer arrives.</summary>
    public float eventAnswerDelaySeconds = 0.2f;
    /// <summary>Real seconds from start until the first attribution arrives.</summary>
    public float attributionDelaySeconds = 1f;
    /// <summary>Network name of the attribution.</summary>
    public string network = "Organic";
    /// <summary>A deferred deep link delivered after the attribution; empty for none.</summary>
    public string deferredDeeplink = "";
    /// <summary>Answer every event with a failure (tests of the failure path).</summary>
    public bool failEvents;
    /// <summary>With <see cref="failEvents"/>: whether the failure says the service will retry.</summary>
    public bool willRetry;

    public static AdjustServiceSettings Current => ServiceSettings.Current.Get<AdjustServiceSettings>();
}

public enum AdjustEnvironment { Sandbox, Production }

public enum AdjustLogLevel { Verbose = 1, Debug, Info, Warn, Error, Assert, Suppress }

/// <summary>How the attribution service is started.</summary>
public sealed class AdjustConfig
{
    internal readonly string appToken;
    internal readonly AdjustEnvironment environment;
    internal readonly bool allowSuppressLogLevel;
    internal AdjustLogLevel logLevel = AdjustLogLevel.Info;
    internal bool sendInBackground;
    internal bool launchDeferredDeeplink = true;
    internal Action<string>? logDelegate;
    internal Action<AdjustEventSuccess>? eventSuccess;
    internal Action<AdjustEventFailure>? eventFailure;
    internal Action<string>? deferredDeeplink;
    internal Action<AdjustAttribution>? attributionChanged;

    public AdjustConfig(string appToken, AdjustEnvironment environment, bool allowSuppressLogLevel)
    {
        this.appToken = appToken;
        this.environment = environment;
        this.allowSuppressLogLevel = allowSuppressLogLevel;
    }

    public void setLogLevel(AdjustLogLevel level) => logLevel = level;
    public void setSendInBackground(bool on) => sendInBackground = on;
    public void setLaunchDeferredDeeplink(bool on) => launchDeferredDeeplink = on;
    public void setLogDelegate(Action<string> d) => logDelegate = d;
    public void setEventSuccessDelegate(Action<AdjustEventSuccess> d, string sceneName = "Adjust") => eventSuccess = d;
    public void setEventFailureDelegate(Action<AdjustEventFailure> d, string sceneName = "Adjust") => eventFailure = d;
    public void setDeferredDeeplinkDelegate(Action<string> d, string sceneName = "Adjust") => deferredDeeplink = d;
    public void setAttributionChangedDelegate(Action<AdjustAttribution> d, string sceneName = "Adjust") => attributionChanged = d;
}

/// <summary>One attribution event: a token, optional callback parameters, revenue and transaction.</summary>
public sealed class AdjustEvent
{
    public readonly string? eventToken;
    internal readonly List<KeyValuePair<string, object>> callbackParameters = new();
    internal double? revenue;
    internal string? currency;
    internal string? transactionId;
    internal string? callbackId;

    public AdjustEvent(string? eventToken) => this.eventToken = eventToken;

    public void addCallbackParameter(string key, string value) => callbackParameters.Add(new(key, value));

    public void setRevenue(double amount, string currency)
    {
        revenue = amount;
        this.currency = currency;
    }

    public void setTransactionId(string id) => transactionId = id;
    public void setCallbackId(string id) => callbackId = id;
}

/// <summary>What the attribution service says about this install.</summary>
public sealed class AdjustAttribution
{
    public string? trackerToken, trackerName, network, campaign, adgroup, creative, clickLabel, adid;
}

/// <summary>A tracked event's acknowledgement.</summary>
public sealed class AdjustEventSuccess
{
    public string? Message, Timestamp, Adid, EventToken, CallbackId;
    public Dictionary<string, object>? JsonResponse;
}

/// <summary>A tracked event's refusal.</summary>
public sealed class AdjustEventFailure
{
    public string? Message, Timestamp, Adid, EventToken, CallbackId;
    public Dictionary<string, object>? JsonResponse;
    public bool WillRetry;
}

/// <summary>
/// The attribution stand-in: records every event, revenue, callback parameter, transaction id and
/// device token to the analytics log, answers events with success (or failure) callbacks after a delay,
/// and reports one attribution with a generated device id after start. Callbacks run on the main thread.
/// </summary>
public static class Adjust
{
    internal sealed class State
    {
        public AdjustConfig? config;
        public string adid = "";
        public string? deviceToken;
        public AdjustAttribution? attribution;
    }

    static readonly PerRuntime<State> state = new(() => new State());
    static State S => state.Value;

    static AdjustServiceSettings Settings => AdjustServiceSettings.Current;

    public static bool isStarted => S.config is not null;
    public static string? deviceToken => S.deviceToken;
    public static AdjustAttribution? attribution => S.attribution;

    /// <summary>The device id, once started; empty before.</summary>
    public static string getAdid() => S.adid;

    public static void start(AdjustConfig config)
    {
        var s = S;
        if (s.config is not null)
        {
            Emit(s, AdjustLogLevel.Warn, "already started");
            return;
        }
        s.config = config;
        s.adid = NewDeviceId();
        AnalyticsLog.Record(new AnalyticsRecord
        {
            service = "adjust", type = "start", value = config.environment.ToString(),
        });
        Emit(s, AdjustLogLevel.Info, $"started in the {config.environment} environment");
        FrameScheduler.RunCoroutine(Attribute(s));
    }

    public static void trackEvent(AdjustEvent e)
    {
        var s = S;
        AnalyticsLog.Record(new AnalyticsRecord
        {
            service = "adjust",
            type = "event",
            name = e.eventToken ?? "",
            parameters = e.callbackParameters.Count > 0 ? new(e.callbackParameters) : null,
            revenue = e.revenue,
            currency = e.currency,
            transactionId = e.transactionId,
        });
        if (s.config is null)
        {
            Emit(s, AdjustLogLevel.Error, "event tracked before start; no answer will come");
            return;
        }
        FrameScheduler.RunCoroutine(Answer(s, e));
    }

    public static void setDeviceToken(string token)
    {
        S.deviceToken = token;
        AnalyticsLog.Record(new AnalyticsRecord { service = "adjust", type = "deviceToken", value = token });
    }

    static IEnumerator Attribute(State s)
    {
        yield return new WaitForSecondsRealtime(Settings.attributionDelaySeconds);
        if (s != S) yield break;
        var a = new AdjustAttribution
        {
            adid = s.adid,
            network = Settings.network,
            trackerName = Settings.network,
            trackerToken = "",
        };
        s.attribution = a;
        s.config!.attributionChanged?.Invoke(a);
        var link = Settings.deferredDeeplink;
        if (!string.IsNullOrEmpty(link)) s.config.deferredDeeplink?.Invoke(link);
    }

    // A token is six letters or digits; anything else is refused, as the service would.
    static bool ValidToken(string? token)
    {
        if (token is null || token.Length != 6) return false;
        foreach (char c in token)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    static IEnumerator Answer(State s, AdjustEvent e)
    {
        yield return new WaitForSecondsRealtime(Settings.eventAnswerDelaySeconds);
        if (s != S) yield break;
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        bool valid = ValidToken(e.eventToken);
        if (valid && !Settings.failEvents)
        {
            s.config!.eventSuccess?.Invoke(new AdjustEventSuccess
            {
                Message = "Event tracked",
                Timestamp = stamp,
                Adid = s.adid,
                EventToken = e.eventToken,
                CallbackId = e.callbackId,
                JsonResponse = new Dictionary<string, object> { ["message"] = "Event tracked", ["adid"] = s.adid },
            });
        }
        else
        {
            var message = valid ? "Event failed" : "Invalid event token";
            s.config!.eventFailure?.Invoke(new AdjustEventFailure
            {
                Message = message,
                Timestamp = stamp,
                Adid = s.adid,
                EventToken = e.eventToken,
                CallbackId = e.callbackId,
                JsonResponse = new Dictionary<string, object> { ["error"] = message },
                WillRetry = valid && Settings.willRetry,
            });
        }
    }

    static void Emit(State s, AdjustLogLevel level, string message)
    {
        var c = s.config;
        if (c is null || c.logDelegate is null) return;
        // Without permission to suppress, the quietest level still lets assertions through.
        var least = c.logLevel == AdjustLogLevel.Suppress && !c.allowSuppressLogLevel ? AdjustLogLevel.Assert : c.logLevel;
        if (level < least) return;
        c.logDelegate("[Adjust]: " + message);
    }

    static string NewDeviceId()
    {
        var r = new RandomSource(unchecked(GameSetup.Options.seed * 31 + 0x5ad1));
        Span<char> id = stackalloc char[32];
        for (int i = 0; i < id.Length; i++) id[i] = "0123456789abcdef"[(int)(r.NextUInt() & 15)];
        return new string(id);
    }
}
