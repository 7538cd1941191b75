using System.Globalization;
using Bramblewick;
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Progression;
using Events = ProjectConstants.Events;

namespace Deadstack.Game.Ads;

/// <summary>
/// The rewarded-video offers. Four boosts keep a charge count and sit as buttons on the game screen (return
/// home, double damage, double heads, unlimited storage): a press with charges spends one, a press without asks
/// for a video whose payout adds a charge. The other offers (revive, the doctor's free heal, free upgrade steps)
/// have no charges and grant straight from the video. Also holds the game behind a panel while the remote switch
/// requires a connection and there is none.
/// </summary>
public sealed partial class ReklamManager : Behaviour
{
    public static ReklamManager? Instance { get => instance.Value; set => instance.Value = value; }

    static readonly PerRuntime<ReklamManager?> instance = new();

    public GameObject? homeButton, damageButton, storageButton, speedButton;
    public Sprite? homeVideo, damageVideo, storageVideo, speedVideo;
    public Sprite? homeUse, damageUse, storageUse, speedUse;
    public int home;
    public int damage;
    /// <summary>Double-heads charges (the name is historical).</summary>
    public int speed;
    public int storage;
    public float damageTime, storageTime, speedTime;
    public Text? damageTimeText, storageTimeText, speedTimeText;
    public Text? damageCountText, storageCountText, speedCountText, homeCountText;
    public bool shownDamage, shownHead, shownCapacity, shownHome;
    public Player? player;
    public bool forcedNet = true;
    public GameObject? netReqPanel;

    /// <summary>The remote switch that makes the game require a connection.</summary>
    public const string ForcedNetKey = "ForcedNet";

    /// <summary>Seconds a boost runs once started.</summary>
    public const float BoostSeconds = 30f;

    [NonSerialized] readonly BoostFace damageFace = new(), speedFace = new(), storageFace = new(), homeFace = new();
    // Whether the network gate itself stopped time; only then does it start it again.
    [NonSerialized] bool netFrozen;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        try { forcedNet = AppManager.Instance.GetRemoteConfigBoolValue(ForcedNetKey); }
        catch (FormatException e)
        {
            // A malformed remote value must not lock the player out.
            forcedNet = false;
            Utilities.Print(this, "ForcedNet: " + e.Message);
        }
        AdManager.Instance.LoadRewardedVideo();
        AdManager.Instance.LoadInterstitial();
        player = FindObjectOfType<Player>();
    }

    public override void Update()
    {
        NetworkGate();
        if (player is null || !Exists(player)) return;

        float dt = Time.deltaTime;
        player.x2Damage = RunBoost(ref damageTime, dt, damageTimeText, damageCountText, damageButton, damageFace);
        player.x2Head = RunBoost(ref speedTime, dt, speedTimeText, speedCountText, speedButton, speedFace);
        player.unlimitedStorage = RunBoost(ref storageTime, dt, storageTimeText, storageCountText, storageButton, storageFace);

        Face(damage, damageTime, damageButton, damageUse, damageVideo, damageCountText, damageFace, ref shownDamage, Events.rw_damage_shown);
        Face(speed, speedTime, speedButton, speedUse, speedVideo, speedCountText, speedFace, ref shownHead, Events.rw_doubleheads_shown);
        Face(storage, storageTime, storageButton, storageUse, storageVideo, storageCountText, storageFace, ref shownCapacity, Events.rw_capacity_shown);
        Face(home, 0f, homeButton, homeUse, homeVideo, homeCountText, homeFace, ref shownHome, Events.rw_hometravel_shown);
    }

    /// <summary>Online when the switch does not require it or the application manager says so.</summary>
    public bool Online => !forcedNet || AppManager.Instance.State == AppManager.AppState.ONLINE;

    void NetworkGate()
    {
        if (Online)
        {
            netReqPanel?.SetActive(false);
            if (!netFrozen) return;
            var ui = UIActor.Instance;
            bool offerOpen = ui is not null && (Shown(ui.traderPanel) || Shown(ui.exchange3xPanel));
            if (!offerOpen) Time.timeScale = 1f;
            netFrozen = false;
        }
        else
        {
            netReqPanel?.SetActive(true);
            Time.timeScale = 0f;
            netFrozen = true;
        }
    }

    /// <summary>One frame of a timed boost; true while it runs. A running boost's button waits and hides its count.</summary>
    static bool RunBoost(ref float time, float dt, Text? timeText, Text? countText, GameObject? button, BoostFace face)
    {
        bool running = time > 0f;
        if (running)
        {
            time -= dt;
            face.SetCountdown(timeText, time);
        }
        else face.SetCountdown(timeText, null);
        if (countText is not null) countText.enabled = !running;
        var b = face.ButtonOf(button);
        if (b is not null) b.interactable = !running;
        return running;
    }

    /// <summary>The button's face: the use face while charges or time remain, else the video face and the shown event once.</summary>
    void Face(int charges, float time, GameObject? button, Sprite? use, Sprite? video, Text? countText, BoostFace face,
        ref bool shown, string shownEvent)
    {
        var image = face.ImageOf(button);
        if (charges > 0 || time > 0f)
        {
            if (image is not null)
            {
                image.enabled = true;
                image.sprite = use;
            }
            var b = face.ButtonOf(button);
            if (b is not null) b.enabled = true;
            face.SetCount(countText, charges);
            shown = false;
        }
        else
        {
            if (!shown)
            {
                ServiceCalls.AdjustEvent(shownEvent);
                shown = true;
            }
            if (image is not null) image.sprite = video;
            face.SetCount(countText, null);
        }
    }

    /// <summary>"00:{0}" above ten seconds, "00:0{0}" otherwise, with the whole seconds left.</summary>
    public static string Countdown(float t)
    {
        int n = (int)t;
        return (t > 10f ? "00:" : "00:0") + n.ToString(CultureInfo.InvariantCulture);
    }

    // ---- boosts with charges ----

    public void GoingHome()
    {
        ServiceCalls.AdjustEvent(Events.rw_hometravel_clicked);
        if (home > 0)
        {
            ThePlayer()?.GoHome();
            home--;
        }
        else Ask(() => home++);
    }

    public void DamageX2() => StartBoost(ref damage, ref damageTime, Events.rw_damage_clicked, () => damage++);

    /// <summary>Double heads.</summary>
    public void SpeedX2() => StartBoost(ref speed, ref speedTime, Events.rw_doubleheads_clicked, () => speed++);

    public void UnlimitedStorage() => StartBoost(ref storage, ref storageTime, Events.rw_capacity_clicked, () => storage++);

    /// <summary>A timed boost's press: a charge starts it for <see cref="BoostSeconds"/>; without one a paid-out video adds a charge.</summary>
    void StartBoost(ref int charges, ref float time, string clicked, Action addCharge)
    {
        ServiceCalls.AdjustEvent(clicked);
        if (charges > 0)
        {
            charges--;
            time = BoostSeconds;
        }
        else Ask(addCharge);
    }

    // ---- offers granted straight from the video ----

    public void Revive()
    {
        ServiceCalls.AdjustEvent(Events.rw_revive_clicked);
        var p = FindObjectOfType<Player>();
        Ask(() => { if (Exists(p)) p!.Revive(); });
    }

    /// <summary>The doctor's free heal.</summary>
    public void DenemeReklam()
    {
        ServiceCalls.AdjustEvent(Events.rw_heal_clicked);
        Ask(() =>
        {
            var m = Upgrades;
            if (m is not null && m.gameObject.activeInHierarchy) m.StartCoroutine(m.DoctorRewardedRestore());
        });
    }

    public void ArmorUpgrade() => Upgrade(m => m.ArmorUpgradeRW());
    public void HealthUpgrade() => Upgrade(m => m.HealthUpgradeRW());
    public void SpeedUpgrade() => Upgrade(m => m.SpeedUpgradeRW());
    public void StorageUpgrade() => Upgrade(m => m.CapacityUpgradeRW());
    public void MoneyUpgrade() => Upgrade(m => m.MoneyUpgradeRW());
    public void WpUpgrade() => Upgrade(m => m.WeaponUpgradeRW());
    /// <summary>The soldier's free step.</summary>
    public void CompanionUpgrade() => Upgrade(m => m.CompanionUpgradeRW());

    void Upgrade(Action<UpgradeManager> step)
    {
        ServiceCalls.AdjustEvent(Events.rw_upgrade_clicked);
        Ask(() => { if (Upgrades is { } m) step(m); });
    }

    static UpgradeManager? Upgrades => Exists(UpgradeManager.Instance) ? UpgradeManager.Instance : null;

    Player? ThePlayer() => LiveOrFind(player);

    /// <summary>
    /// Asks for a rewarded video. A payout grants once and restarts the wait before the next interstitial;
    /// the next video is requested whatever the outcome.
    /// </summary>
    public static void Ask(Action reward)
    {
        ServiceCalls.ShowRewardedVideo(paid =>
        {
            if (paid)
            {
                reward();
                var levels = LevelManager.Instance;
                if (Exists(levels)) levels!.intersCap = levels.maxintersCap;
            }
            ServiceCalls.LoadRewardedVideo();
        }, _ => { });
    }

    static bool Shown(GameObject? go) => go is not null && Exists(go) && go.activeInHierarchy;

    /// <summary>A button's parts, looked up once per button, and its two labels, written only when what they show changes.</summary>
    sealed class BoostFace
    {
        GameObject? of;
        Image? image;
        Button? button;

        void Look(GameObject? go)
        {
            if (ReferenceEquals(go, of)) return;
            of = go;
            image = go?.GetComponent<Image>();
            button = go?.GetComponent<Button>();
        }

        public Image? ImageOf(GameObject? go)
        {
            Look(go);
            return image;
        }

        public Button? ButtonOf(GameObject? go)
        {
            Look(go);
            return button;
        }

        int shownSeconds = int.MinValue;
        bool shownLong;
        int shownCount = int.MinValue;

        public void SetCountdown(Text? label, float? t)
        {
            if (label is null) return;
            if (t is not { } left)
            {
                if (shownSeconds == int.MinValue) return;
                shownSeconds = int.MinValue;
                label.text = "";
                return;
            }
            int n = (int)left;
            bool longForm = left > 10f;
            if (n == shownSeconds && longForm == shownLong) return;
            shownSeconds = n;
            shownLong = longForm;
            label.text = Countdown(left);
        }

        public void SetCount(Text? label, int? count)
        {
            if (label is null) return;
            int c = count ?? int.MinValue;
            if (c == shownCount && (count is not null || label.text.Length == 0)) return;
            shownCount = c;
            label.text = count is { } v ? v.ToString(CultureInfo.InvariantCulture) : "";
        }
    }
}
