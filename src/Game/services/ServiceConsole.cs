/*
 * Shows an overlay with recent analytics events and the state of ads, network, switches and remote
 * values, plus buttons that act on them. Ensure makes the object and has Build lay out the panel
 * hidden; after that Update watches the toggle key and, while the panel shows, calls Refresh at a
 * fixed interval. Toggle pairs a hold on game time with its release, and OnDestroy releases it as
 * well. Refresh writes both texts through one shared StringBuilder, and button clicks call it
 * directly so their effect shows at once.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;
using Deadstack.Game.Ads;
using Deadstack.Game.Analytics;
using Deadstack.Game.App;
using Deadstack.Game.Content.Hud;

namespace Deadstack.Game.Services;

/// <summary>
/// The service console (F3): the latest analytics events, each ad format's status and outstanding
/// requests, the four switches and the remote values, and buttons that run the ad demonstration.
/// The game stands still while it shows. Kept across scene loads; while hidden it costs one key check a frame.
/// </summary>
public sealed class ServiceConsole : Behaviour
{
    public const Key ToggleKey = Key.F3;
    public const int EventLines = 14;
    const float RefreshSeconds = 0.25f;

    static ServiceConsole? instance { get => consoles.Value; set => consoles.Value = value; }

    static readonly PerRuntime<ServiceConsole?> consoles = new();

    public GameObject? panel;
    public Text? eventsText;
    public Text? statusText;
    public readonly List<Button> buttons = new();
    /// <summary>Drops the device's network or brings it back.</summary>
    public Button? networkButton;
    Text? networkCaption;
    AdControls? demo;
    /// <summary>
    /// Earliest moment of the next periodic refresh, on the real-time clock, because game time is
    /// held while the panel is open.
    /// </summary>
    float nextRefresh;
    readonly StringBuilder sb = new();
    readonly List<AnalyticsRecord> latest = new();

    public bool visible => panel is not null && panel.activeSelf;

    /// <summary>The console of this runtime, made on first use.</summary>
    public static ServiceConsole Ensure()
    {
        // A console that no longer exists is replaced by a new one. The instance is set before
        // Build runs; until Build has made the panel and texts, Toggle and Refresh return early.
        if (Exists(instance)) return instance!;
        var go = new GameObject("[ServiceConsole]");
        DontDestroyOnLoad(go);
        instance = go.AddComponent<ServiceConsole>();
        instance.Build();
        return instance;
    }

    public override void OnDestroy()
    {
        // If the console is destroyed while open, its hold must go with it, or nothing would be
        // left to lift it. The check below keeps an older console from clearing the reference to a
        // newer one.
        Time.Release(this);
        if (instance == this) instance = null;
    }

    public override void Update()
    {
        // The key is read before the visibility test, since it must also work while the panel is
        // hidden.
        if (GameInput.GetKeyDown(ToggleKey)) Toggle();
        if (!visible || Time.realtimeSinceStartup < nextRefresh) return;
        nextRefresh = Time.realtimeSinceStartup + RefreshSeconds;
        Refresh();
    }

    public void Toggle()
    {
        if (panel is null) return;
        // The state is flipped first, so the test below sees the new one: active means just
        // opened. Hold and Release both take this console as the holder.
        panel.SetActive(!panel.activeSelf);
        if (panel.activeSelf)
        {
            Time.Hold(this);
            Refresh();
        }
        else Time.Release(this);
    }

    /// <summary>The ad demonstration; made when first used, which requests one advert of each format.</summary>
    AdControls Demo()
    {
        // Reached only from button clicks, so opening the console requests no adverts by itself.
        // The component sits on the console's own object and shares its lifetime.
        if (!Exists(demo)) demo = gameObject.AddComponent<AdControls>();
        return demo!;
    }

    public void Refresh()
    {
        if (eventsText is null || statusText is null) return;
        sb.Clear();
        sb.Append("Analytics (").Append(AnalyticsLog.total).Append(" recorded, newest last)\n");
        AnalyticsLog.Latest(EventLines, latest);
        foreach (var r in latest)
        {
            sb.Append(r.time.ToString("0.00", CultureInfo.InvariantCulture)).Append("  ");
            // Records of the "adjust" service carry a token as their name, so the readable name is
            // looked up for them; other records pass null.
            r.AppendTo(sb, r.service == "adjust" ? EventName(r.name) : null).Append('\n');
        }
        Set(eventsText, sb);

        sb.Clear();
        sb.Append("Ads\n");
        if (AdManager.IsCreated)
        {
            var m = AdManager.Instance;
            foreach (var type in AdTypes)
            {
                // Counts how often the type occurs in the outstanding requests: banner, rewarded,
                // banner gives 2 for banner. A type without a status entry leaves ready false and
                // reads "not ready".
                int requests = 0;
                foreach (var r in m.AdRequests)
                    if (r == type) requests++;
                m.AdStatus.TryGetValue(type, out bool ready);
                sb.Append("  ").Append(type).Append(": ").Append(ready ? "ready" : "not ready").Append(", requests ").Append(requests).Append('\n');
            }
        }
        else sb.Append("  (ad manager not started)\n");
        sb.Append("  network: ").Append(AdNetwork.Describe()).Append('\n');
        bool online = Application.internetReachability != NetworkReachability.NotReachable;
        sb.Append("  device: ").Append(online ? "online" : "offline").Append('\n');
        if (networkCaption is not null)
        {
            // The caption names what a click will do, the opposite of the current state. Working
            // it out at each refresh also follows switches that did not come from this button.
            var caption = online ? "Drop network" : "Restore network";
            if (networkCaption.text != caption) networkCaption.text = caption;
        }
        sb.Append("Switches\n");
        sb.Append("  BannerAdEnabled ").Append(AppSettings.BannerAdEnabled).Append('\n');
        sb.Append("  RewardedAdEnabled ").Append(AppSettings.RewardedAdEnabled).Append('\n');
        sb.Append("  InterstitialAdEnabled ").Append(AppSettings.InterstitialAdEnabled).Append('\n');
        sb.Append("  PurchaseEnabled ").Append(AppSettings.PurchaseEnabled).Append('\n');
        if (AppManager.IsCreated)
        {
            var app = AppManager.Instance;
            sb.Append("App: ").Append(app.State).Append(", ").Append(app.SubsState).Append(", ").Append(app.ConsumableState).Append('\n');
        }
        sb.Append("Remote values\n");
        var remote = FirebaseRemoteConfig.DefaultInstance;
        // Keys joins defaults and activated values in ordinal order, so each key has a value here
        // and its source reads DefaultValue or RemoteValue.
        foreach (var key in remote.Keys)
        {
            var v = remote.GetValue(key);
            sb.Append("  ").Append(key).Append(" = ").Append(v.StringValue).Append(" (").Append(v.Source).Append(")\n");
        }
        Set(statusText, sb);
    }

    /// <summary>
    /// Token to name, built at the first lookup and then kept, so settings changed later do not
    /// alter the names shown.
    /// </summary>
    Dictionary<string, string>? eventNames;

    /// <summary>The readable name of an attribution token (names that share one are joined by "/"); null for an unknown token.</summary>
    internal string? EventName(string token)
    {
        if (eventNames is null)
        {
            eventNames = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (name, t) in ProjectConstants.AdjustTokenTable.Shipped.Entries) AddName(t, name);
            // Falls back to the shipped events when the instance, its settings or its custom
            // events are null.
            var custom = Lantern.Instance?.settings?.customEvents ?? LanternEvents.Shipped;
            foreach (var e in custom.AdjustEvents) AddName(e.eventCodeAndroid, e.Name);
        }
        return eventNames.GetValueOrDefault(token);
    }

    void AddName(string token, string name)
    {
        // Entries without a token are left out. If token "abc" comes first with "Start" and then
        // with "Open", it maps to "Start/Open". EventName must have created the dictionary before
        // this is called.
        if (string.IsNullOrEmpty(token)) return;
        eventNames![token] = eventNames.TryGetValue(token, out var known) ? known + "/" + name : name;
    }

    /// <summary>
    /// Also the order in which the formats are listed in the status text.
    /// </summary>
    static readonly AdManager.AdType[] AdTypes = [AdManager.AdType.Banner, AdManager.AdType.Interstitial, AdManager.AdType.Rewarded];

    /// <summary>
    /// Assigns only a text that differs, so a refresh with nothing new leaves the label untouched.
    /// </summary>
    static void Set(Text t, StringBuilder sb)
    {
        var s = sb.ToString();
        if (t.text != s) t.text = s;
    }

    void Build()
    {
        var canvas = UiFactory.Canvas("Service Console", sortingOrder: 900);
        // Parenting the canvas to this object makes it survive scene loads and be destroyed
        // together with the console.
        canvas.transform.SetParent(transform, false);
        panel = canvas.gameObject;
        var root = canvas.transform;

        UiFactory.Image(UiFactory.Fill(root, "Backdrop", 16), new Color(0.03f, 0.04f, 0.06f, 0.88f), cornerRadius: 10);
        UiFactory.Label(root, "Title", UiFactory.TopLeft, new Vector2(36, 26), new Vector2(800, 34), "Service console  (F3 to close)", 24,
            Color.white, TextAnchor.UpperLeft, bold: true);
        var text = new Color(0.85f, 0.88f, 0.92f);
        eventsText = UiFactory.Label(root, "Events", UiFactory.TopLeft, new Vector2(36, 70), new Vector2(700, 520), "", 15, text, TextAnchor.UpperLeft);
        statusText = UiFactory.Label(root, "Status", UiFactory.TopRight, new Vector2(-36, 70), new Vector2(480, 520), "", 15, text, TextAnchor.UpperLeft);

        networkButton = UiFactory.Button(root, "Network", UiFactory.TopRight, new Vector2(-36, 22), new Vector2(220, 40), "Drop network",
            new Color(0.6f, 0.3f, 0.2f), 17, () =>
            {
                DeviceNetwork.Current.Toggle();
                Refresh();
            });
        networkCaption = networkButton.GetComponentInChildren<Text>(includeInactive: true);

        (string label, Action click)[] actions =
        [
            ("Request banner", () => AdManager.Instance.LoadBanner()),
            ("Toggle banner", () => Demo().ToggleBannerAd()),
            ("Request interstitial", () => AdManager.Instance.LoadInterstitial()),
            ("Show interstitial", () => Demo().ShowInterstitial()),
            ("Request rewarded", () => AdManager.Instance.LoadRewardedVideo()),
            ("Show rewarded", () => Demo().ShowRewardedVideo()),
        ];
        const float width = 190, gap = 10;
        // Centre of the first button, so that the row is centred on the anchor. Six buttons take 6
        // * 190 + 5 * 10 = 1190, so x0 is -595 + 95 = -500; steps of 200 put the last one at 500.
        float x0 = -(actions.Length * width + (actions.Length - 1) * gap) / 2 + width / 2;
        for (int i = 0; i < actions.Length; i++)
        {
            // Declared inside the loop so that each button's handler captures its own action.
            var (label, click) = actions[i];
            var position = new Vector2(x0 + i * (width + gap), -40);
            buttons.Add(UiFactory.Button(root, label, UiFactory.Bottom, position, new Vector2(width, 44), label, new Color(0.2f, 0.36f, 0.6f), 17, () =>
            {
                click();
                Refresh();
            }));
        }
        // Starts hidden without taking a hold on time, so the first Toggle opens the panel and
        // takes it.
        panel.SetActive(false);
    }
}
