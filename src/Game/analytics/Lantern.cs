/*
 * Sends the game's measurements to Adjust and Firebase Analytics. Start configures Adjust first,
 * registering this object's callbacks and starting a delayed coroutine, and then switches Firebase
 * collection on. The tracking methods are independent of each other: each sends its event and
 * keeps nothing. Results come back later through the success, failure and deeplink callbacks,
 * which only log, and through SetAdjustIdToAdmost, which passes the device id to the advert
 * network and stores the attribution.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Bramblewick;
using Deadstack.Engine.Tasks;
using Deadstack.Game.Services;

namespace Deadstack.Game.Analytics;

/// <summary>
/// The analytics facade: every measurement of the game goes through it, to the attribution service
/// (tokens, revenue, callback parameters) and to the analytics service (named events with parameters).
/// It also hands the attribution's device id to the ad network, so ad revenue and installs can be joined.
/// </summary>
public sealed class Lantern : ServiceFacade<Lantern>
{
    public LanternSettings? settings;
    /// <summary>The last attribution reported; kept for inspection.</summary>
    public AdjustAttribution? AdjustData;

    const float UninstallTokenDelay = 5f;

    public override void Start()
    {
        if (!isLive) return;
        Adjust_Initialize();
        Firebase_Initialize();
    }

    public void Initialize() { }

    void Print(string message) => Utilities.Print(this, message);

    // ---- attribution ----

    public void Adjust_Initialize()
    {
        // Only null moves on to the next source: the shared instance's settings, this object's
        // own, then an empty string. An empty token in the shared settings is therefore used as it
        // is.
        var token = Instance?.settings?.adjustAndroidAppToken ?? settings?.adjustAndroidAppToken ?? "";
        // The third argument permits the Suppress level set on the next line. The delegates must
        // be on config before Adjust.start receives it.
        var config = new AdjustConfig(token, AdjustEnvironment.Production, true);
        config.setLogLevel(AdjustLogLevel.Suppress);
        config.setSendInBackground(true);
        // Lets the SDK open a deferred deeplink by itself, so DeferredDeeplinkCallback has only to
        // log it.
        config.setLaunchDeferredDeeplink(true);
        config.setLogDelegate(msg => Utilities.Print(this, msg));
        config.setEventSuccessDelegate(EventSuccessCallback, "Adjust");
        config.setEventFailureDelegate(EventFailureCallback, "Adjust");
        config.setDeferredDeeplinkDelegate(DeferredDeeplinkCallback, "Adjust");
        config.setAttributionChangedDelegate(SetAdjustIdToAdmost, "Adjust");
        Adjust.start(config);
        StartCoroutine(SendTokenForUninstallTrack());
    }

    IEnumerator SendTokenForUninstallTrack()
    {
        yield return new WaitForSeconds(UninstallTokenDelay);
        Adjust.setDeviceToken("");
    }

    public void Adjust_TrackEvent(string? token)
    {
        // An event without a token is skipped here, so callers may pass a missing one without
        // checking.
        if (string.IsNullOrEmpty(token)) return;
        Adjust.trackEvent(new AdjustEvent(token));
    }

    public void AdjustTrackEventWithCallback(string? token, string callbackKey, string callbackValue)
    {
        var e = new AdjustEvent(token);
        e.addCallbackParameter(callbackKey, callbackValue);
        Adjust.trackEvent(e);
    }

    /// <summary>Ad revenue: the network's ecpm per 100000 impressions, in dollars.</summary>
    public void AdjustRevenueEvent(string? token, double ecpm)
    {
        var e = new AdjustEvent(token);
        // An ecpm of 1500 is reported as 0.015 USD.
        e.setRevenue(ecpm / 100000.0, "USD");
        Adjust.trackEvent(e);
    }

    /// <summary>Purchase revenue: 70 % of the price (the store keeps the rest), in the purchase's currency.</summary>
    public void AdjustIAPEvents(string? productIdentifierKey, float price, string? transaction, string? isoCurrencyCode)
    {
        Print("Sending total purchase analitycs data to Adjust: " + productIdentifierKey + " " + price.ToString(CultureInfo.InvariantCulture));
        var e = new AdjustEvent(productIdentifierKey);
        // The log above shows the full price while the service gets the reduced one: a price of 10
        // is printed as 10 and sent as 7.
        float revenue = price * 0.7f;
        e.setRevenue(revenue, isoCurrencyCode ?? "");
        // Adjust uses this id to recognise a purchase reported twice, so a repeated report must
        // carry the same id.
        e.setTransactionId(transaction ?? "");
        Adjust.trackEvent(e);
    }

    public void OnDeeplink(string deeplink)
    {
        var e = new AdjustEvent("");
        e.addCallbackParameter("deeplink", deeplink);
        Adjust.trackEvent(e);
    }

    // ---- analytics ----

    public void Firebase_Initialize()
    {
        Print("Enabling data collection.");
        FirebaseAnalytics.SetAnalyticsCollectionEnabled(true);
        Print("Set user properties.");
        FirebaseAnalytics.SetUserProperty(FirebaseAnalytics.UserPropertySignUpMethod, "Google");
    }

    public void Firebase_TrackEvent(string eventName)
    {
        FirebaseAnalytics.LogEvent(eventName);
        Print("fire log event: " + eventName);
    }

    /// <summary>
    /// The value's type picks the overload: an int comes here, and a float goes to the one that
    /// widens it to double.
    /// </summary>
    public void Firebase_TrackEvent(string token, string key, int value)
    {
        FirebaseAnalytics.LogEvent(token, key, value);
        Print("fire log event: " + token + " " + key + " " + value.ToString(CultureInfo.InvariantCulture));
    }

    public void Firebase_TrackEvent(string token, List<Parameter> parameters)
    {
        FirebaseAnalytics.LogEvent(token, parameters.ToArray());
        // Prints the list's type name, not its content, so parameter values cannot be read from
        // this log.
        Print("fire log event: " + token + " " + parameters.GetType());
    }

    public void Firebase_TrackEvent(string token, string key, string value)
    {
        FirebaseAnalytics.LogEvent(token, key, value);
        Print("fire log event: " + token + " " + key + " " + value);
    }

    public void Firebase_TrackEvent(string token, string key, float value)
    {
        // Widening exposes the float's rounding: 0.1f is sent as about 0.100000001, while the log
        // prints 0.1.
        FirebaseAnalytics.LogEvent(token, key, (double)value);
        Print("fire log event: " + token + " " + key + " " + value.ToString(CultureInfo.InvariantCulture));
    }

    // ---- attribution callbacks ----

    public void EventSuccessCallback(AdjustEventSuccess success)
    {
        Print("Event tracked successfully!");
        PrintFields(success.Message, success.Timestamp, success.Adid, success.EventToken, success.CallbackId, success.JsonResponse);
    }

    public void EventFailureCallback(AdjustEventFailure failure)
    {
        Print("Event tracking failed!");
        PrintFields(failure.Message, failure.Timestamp, failure.Adid, failure.EventToken, failure.CallbackId, failure.JsonResponse);
        Print("WillRetry: " + (failure.WillRetry ? "True" : "False"));
    }

    /// <summary>
    /// Shared by both event callbacks; a null field is left out of the log rather than printed
    /// empty.
    /// </summary>
    void PrintFields(string? message, string? timestamp, string? adid, string? eventToken, string? callbackId, Dictionary<string, object>? json)
    {
        if (message is not null) Print("Message: " + message);
        if (timestamp is not null) Print("Timestamp: " + timestamp);
        if (adid is not null) Print("Adid: " + adid);
        if (eventToken is not null) Print("EventToken: " + eventToken);
        if (callbackId is not null) Print("CallbackId: " + callbackId);
        if (json is not null) Print("JsonResponse: " + JsonSerializer.Serialize(json));
    }

    public void SetAdjustIdToAdmost(AdjustAttribution attribution)
    {
        // The id goes out before AdjustData is stored, so AdjustData changes only after the
        // network call has returned. A missing id is sent as an empty string.
        AdNetwork.setAdjustUserId(attribution.adid ?? "");
        AdjustData = attribution;
    }

    public void DeferredDeeplinkCallback(string deeplinkURL) => Print("Deeplink URL: " + deeplinkURL);
}
