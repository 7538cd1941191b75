/*
 * Runs the ad network's clock and puts its adverts on screen. Each frame Update steps the shared
 * state by unscaled time, then refreshes the open advert, if there is one, and the banner from
 * what the state now says. Clicks and close presses go the other way: the buttons only report to
 * the state, and the full-screen advert disappears when CloseAdvert is called. Both canvases are
 * built on first need, then hidden and reused until OnDestroy.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.UI;

namespace Deadstack.Game.Services;

/// <summary>
/// The ad network's presence in the game: runs its clock every frame (real time) and draws its
/// adverts: a full-screen test advert with a countdown and a close button, and a bottom banner.
/// </summary>
public sealed class AdNetworkHost : Behaviour
{
    /// <summary>
    /// The advert's canvas sorts above the banner's, so an open advert covers the banner.
    /// </summary>
    public const int AdvertSortingOrder = 10000, BannerSortingOrder = 9000;
    public const float BannerHeight = 80f;
    /// <summary>The close button's caption once closing loses nothing (a rewarded video reads "Skip (no reward)" before).</summary>
    public const string CloseCaption = "Close";

    /// <summary>
    /// While this is null, Update does nothing and button presses are ignored.
    /// </summary>
    internal AdNetworkState? state;

    GameObject? advert, bannerStrip;
    Text? advertTitle, countdown, closeLabel, bannerLabel;
    Button? closeButton;
    AdSlot? showing;
    bool showingRewarded;
    /// <summary>
    /// Whole seconds last written to the texts; -1 can't equal a real count, so it forces the next
    /// refresh to write.
    /// </summary>
    int shownCountdown = -1;
    string? bannerNetwork;

    /// <summary>The full-screen advert's close button (null when none is up).</summary>
    public Button? CloseButton => advert is not null && advert.activeSelf ? closeButton : null;
    /// <summary>The full-screen advert itself; clicking it reports a click.</summary>
    public GameObject? Advert => advert is not null && advert.activeSelf ? advert : null;
    public GameObject? BannerStrip => bannerStrip is not null && bannerStrip.activeSelf ? bannerStrip : null;
    /// <summary>
    /// Keeps its last text after the advert closes, unlike CloseButton, which turns null then;
    /// empty only until the first advert is built.
    /// </summary>
    public string CountdownText => countdown?.text ?? "";
    public string CloseText => closeLabel?.text ?? "";

    public static AdNetworkHost? Find() => FindObjectOfType<AdNetworkHost>(includeInactive: true);

    public override void Update()
    {
        var s = state;
        // A state that belongs to another runtime is not stepped or drawn.
        if (s is null || s.runtime != Runtime.Current) return;
        s.Step(Time.unscaledDeltaTime);
        // Tested after the step, so an advert closed during it is not refreshed.
        if (showing is not null) RefreshAdvert();
        RefreshBanner(s);
    }

    public override void OnDestroy()
    {
        // Both canvases are separate objects kept across scene loads, not children of this host,
        // so they must be destroyed here or they would outlive it.
        if (advert is not null) Destroy(advert);
        if (bannerStrip is not null) Destroy(bannerStrip);
    }

    internal void OpenAdvert(AdSlot slot, bool rewarded)
    {
        if (advert is null) BuildAdvert();
        showing = slot;
        showingRewarded = rewarded;
        // Without this reset, an advert starting on the number the previous one stopped at, say 3,
        // would keep the old countdown, caption and button state.
        shownCountdown = -1;
        advertTitle!.text = rewarded
            ? $"Test rewarded video\n{slot.network} · ecpm {slot.ecpm}"
            : $"Test advert\n{slot.network} · ecpm {slot.ecpm}";
        advert!.SetActive(true);
        RefreshAdvert();
    }

    internal void CloseAdvert()
    {
        // Clearing this stops the per-frame refresh and turns the advert's click listeners into
        // no-ops; the objects stay for the next OpenAdvert.
        showing = null;
        if (advert is not null) advert.SetActive(false);
    }

    void RefreshAdvert()
    {
        var slot = showing!;
        var screen = AdNetworkSettingsSection.Current.screen;
        float total = showingRewarded ? screen.rewardedSeconds : screen.interstitialCloseSeconds;
        // Rounds up so that 0 appears only once the full time has run: with 3 seconds in total,
        // 2.1 shown gives 1 and 3.0 gives 0. The Max holds it at 0 afterwards.
        int left = (int)MathF.Ceiling(MathF.Max(0f, total - slot.shown));
        // Texts change once a second, not every frame.
        if (left == shownCountdown) return;
        shownCountdown = left;
        if (showingRewarded)
        {
            countdown!.text = slot.paid || left == 0 ? "Reward earned" : $"Reward in {left}";
            closeLabel!.text = slot.paid || left == 0 ? CloseCaption : "Skip (no reward)";
            // A rewarded video can be closed at any moment; only the caption warns that the reward
            // would be lost.
            closeButton!.interactable = true;
        }
        else
        {
            countdown!.text = left == 0 ? "" : $"You can close this advert in {left}";
            closeLabel!.text = CloseCaption;
            // An interstitial's button stays disabled until the count reaches 0.
            closeButton!.interactable = left == 0;
        }
    }

    void RefreshBanner(AdNetworkState s)
    {
        bool want = s.bannerVisible && s.windowed;
        if (!want)
        {
            bannerStrip?.SetActive(false);
            return;
        }
        if (bannerStrip is null) BuildBanner();
        bannerStrip!.SetActive(true);
        // Comparing references is enough to avoid building the label string every frame; an equal
        // but distinct string merely rewrites the same text.
        if (!ReferenceEquals(bannerNetwork, s.banner.network))
        {
            bannerNetwork = s.banner.network;
            bannerLabel!.text = $"Test banner · {bannerNetwork}";
        }
    }

    void BuildAdvert()
    {
        advert = new GameObject("AdNetworkAdvert");
        DontDestroyOnLoad(advert);
        advert.AddComponent<Canvas>().sortingOrder = AdvertSortingOrder;

        var backdrop = Child(advert, "Backdrop");
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent<Image>().color = new Color(0.08f, 0.09f, 0.12f);
        // The listener reads the current slot when clicked, so one registration serves every later
        // advert.
        backdrop.AddComponent<Button>().onClick.AddListener(() => { if (showing is not null) state?.Click(showing); });

        var title = Child(backdrop, "Title");
        title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(900, 200), new Vector2(0.5f, 0.5f));
        advertTitle = title.AddComponent<Text>();
        advertTitle.fontSize = 48;
        advertTitle.color = Color.white;

        var count = Child(backdrop, "Countdown");
        count.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.65f), Vector2.Zero, new Vector2(900, 60), new Vector2(0.5f, 0.5f));
        countdown = count.AddComponent<Text>();
        countdown.fontSize = 32;
        countdown.color = new Color(1f, 0.85f, 0.3f);

        var close = Child(backdrop, "Close");
        close.AddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(-24, 24), new Vector2(240, 64), new Vector2(1f, 0f));
        var closeImage = close.AddComponent<Image>();
        closeImage.color = new Color(0.25f, 0.27f, 0.32f);
        closeImage.cornerRadius = 12;
        closeButton = close.AddComponent<Button>();
        closeButton.onClick.AddListener(() => { if (showing is not null) state?.Close(showing); });
        var label = Child(close, "Label");
        label.AddComponent<RectTransform>().Stretch();
        closeLabel = label.AddComponent<Text>();
        closeLabel.fontSize = 26;
        closeLabel.color = Color.white;
        // Starts hidden; OpenAdvert sets the title before activating it.
        advert.SetActive(false);
    }

    void BuildBanner()
    {
        bannerStrip = new GameObject("AdNetworkBanner");
        DontDestroyOnLoad(bannerStrip);
        bannerStrip.AddComponent<Canvas>().sortingOrder = BannerSortingOrder;
        var strip = Child(bannerStrip, "Strip");
        var rt = strip.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = Vector2.Zero;
        // The anchors already span the full width, so the extra width is 0 and only the height is
        // given.
        rt.sizeDelta = new Vector2(0f, BannerHeight);
        strip.AddComponent<Image>().color = new Color(0.95f, 0.95f, 0.9f);
        strip.AddComponent<Button>().onClick.AddListener(() => state?.Click(state.banner));
        var label = Child(strip, "Label");
        label.AddComponent<RectTransform>().Stretch();
        bannerLabel = label.AddComponent<Text>();
        bannerLabel.fontSize = 28;
        bannerLabel.color = new Color(0.1f, 0.1f, 0.1f);
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
