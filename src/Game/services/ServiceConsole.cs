using System.Globalization;
using System.Numerics;
using System.Text;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;
using Deadstack.Game.Ads;
using Deadstack.Game.App;

namespace Deadstack.Game.Services;

/// <summary>
/// The service console (F3): the latest analytics events, each ad format's status and outstanding
/// requests, the four switches and the remote values, and buttons that run the ad demonstration.
/// Kept across scene loads; while hidden it costs one key check a frame.
/// </summary>
public sealed class ServiceConsole : Behaviour
{
    public const Key ToggleKey = Key.F3;
    public const int EventLines = 14;
    const float RefreshSeconds = 0.25f;

    static ServiceConsole? instance;

    public GameObject? panel;
    public Text? eventsText;
    public Text? statusText;
    public readonly List<Button> buttons = new();
    AdControls? demo;
    float nextRefresh;
    readonly StringBuilder sb = new();
    readonly List<AnalyticsRecord> latest = new();

    public bool visible => panel is not null && panel.activeSelf;

    /// <summary>The console of this runtime, made on first use.</summary>
    public static ServiceConsole Ensure()
    {
        if (Exists(instance)) return instance!;
        var go = new GameObject("[ServiceConsole]");
        DontDestroyOnLoad(go);
        instance = go.AddComponent<ServiceConsole>();
        instance.Build();
        return instance;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Update()
    {
        if (GameInput.GetKeyDown(ToggleKey)) Toggle();
        if (!visible || Time.realtimeSinceStartup < nextRefresh) return;
        nextRefresh = Time.realtimeSinceStartup + RefreshSeconds;
        Refresh();
    }

    public void Toggle()
    {
        if (panel is null) return;
        panel.SetActive(!panel.activeSelf);
        if (panel.activeSelf) Refresh();
    }

    /// <summary>The ad demonstration; made when first used, which requests one advert of each format.</summary>
    AdControls Demo()
    {
        if (!Exists(demo)) demo = gameObject.AddComponent<AdControls>();
        return demo!;
    }

    public void Refresh()
    {
        if (eventsText is null || statusText is null) return;
        sb.Clear();
        sb.Append("Analytics (").Append(AnalyticsLog.total).Append(" recorded, newest last)\n");
        AnalyticsLog.Latest(EventLines, latest);
        foreach (var r in latest) sb.Append(r.time.ToString("0.00", CultureInfo.InvariantCulture)).Append("  ").Append(r).Append('\n');
        Set(eventsText, sb);

        sb.Clear();
        sb.Append("Ads\n");
        if (AdManager.IsCreated)
        {
            var m = AdManager.Instance;
            foreach (var type in AdTypes)
            {
                int requests = 0;
                foreach (var r in m.AdRequests)
                    if (r == type) requests++;
                m.AdStatus.TryGetValue(type, out bool ready);
                sb.Append("  ").Append(type).Append(": ").Append(ready ? "ready" : "not ready").Append(", requests ").Append(requests).Append('\n');
            }
        }
        else sb.Append("  (ad manager not started)\n");
        sb.Append("  network: ").Append(AdNetwork.Describe()).Append('\n');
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
        foreach (var key in remote.Keys)
        {
            var v = remote.GetValue(key);
            sb.Append("  ").Append(key).Append(" = ").Append(v.StringValue).Append(" (").Append(v.Source).Append(")\n");
        }
        Set(statusText, sb);
    }

    static readonly AdManager.AdType[] AdTypes = [AdManager.AdType.Banner, AdManager.AdType.Interstitial, AdManager.AdType.Rewarded];

    static void Set(Text t, StringBuilder sb)
    {
        var s = sb.ToString();
        if (t.text != s) t.text = s;
    }

    void Build()
    {
        var canvasObject = new GameObject("Service Console");
        canvasObject.transform.SetParent(transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 900;
        panel = canvasObject;

        var back = Element<Image>(canvasObject.transform, "Backdrop", r => r.Stretch(16));
        back.color = new Color(0.03f, 0.04f, 0.06f, 0.88f);
        back.cornerRadius = 10;
        var title = Element<Text>(canvasObject.transform, "Title", r => r.Place(new Vector2(0, 0), new Vector2(36, 26), new Vector2(800, 34)));
        title.text = "Service console  (F3 to close)";
        title.fontSize = 24;
        title.fontStyle = FontStyle.Bold;
        title.alignment = TextAnchor.UpperLeft;

        eventsText = Element<Text>(canvasObject.transform, "Events", r => r.Place(new Vector2(0, 0), new Vector2(36, 70), new Vector2(700, 520)));
        statusText = Element<Text>(canvasObject.transform, "Status", r => r.Place(new Vector2(1, 0), new Vector2(-36, 70), new Vector2(480, 520), new Vector2(1, 0)));
        foreach (var t in new[] { eventsText, statusText })
        {
            t.fontSize = 15;
            t.alignment = TextAnchor.UpperLeft;
            t.color = new Color(0.85f, 0.88f, 0.92f);
        }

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
        float x0 = -(actions.Length * width + (actions.Length - 1) * gap) / 2 + width / 2;
        for (int i = 0; i < actions.Length; i++)
        {
            var (label, click) = actions[i];
            float x = x0 + i * (width + gap);
            var img = Element<Image>(canvasObject.transform, label, r => r.Place(new Vector2(0.5f, 1), new Vector2(x, -40), new Vector2(width, 44), new Vector2(0.5f, 1)));
            img.color = new Color(0.2f, 0.36f, 0.6f);
            img.cornerRadius = 8;
            var button = img.gameObject.AddComponent<Button>();
            button.onClick.AddListener(() =>
            {
                click();
                Refresh();
            });
            buttons.Add(button);
            var text = Element<Text>(img.transform, "Label", r => r.Stretch());
            text.text = label;
            text.fontSize = 17;
        }
        panel.SetActive(false);
    }

    static T Element<T>(Transform parent, string name, Action<RectTransform> place) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        place(go.AddComponent<RectTransform>());
        return go.AddComponent<T>();
    }
}
