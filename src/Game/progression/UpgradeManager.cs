using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.Tweens;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Progression;

/// <summary>
/// The station table and the five character upgrades (health, capacity, speed, money gain, armour): paid
/// steps, free steps after a rewarded video, the panels' buttons and labels kept current every frame, and
/// the close buttons that hand control back to the player.
/// </summary>
public sealed partial class UpgradeManager : Behaviour
{
    /// <summary>One station of the table. Five steps (<see cref="process"/> 0…4) make a level.</summary>
    [Serializable]
    public sealed class UpgradeInfo
    {
        /// <summary>
        /// Lookup key, matched ordinally by Control, so it must equal the strings used there in
        /// spelling and case.
        /// </summary>
        public string name = "";
        /// <summary>
        /// Completed levels. The character upgrades and the companion count as maxed from 10 on,
        /// while the weapon's buttons are refreshed up to level 39.
        /// </summary>
        public int level;
        /// <summary>
        /// Price of the next step. Buy raises it after paid and free steps alike.
        /// </summary>
        public int cost;
        public bool open;
        public int process;

        /// <summary>One bought step; five make a level. True when this one completed a level.</summary>
        public bool Step()
        {
            if (++process <= 4) return false;
            level++;
            process = 0;
            return true;
        }
    }

    public static UpgradeManager? Instance { get => instance.Value; set => instance.Value = value; }

    static readonly PerRuntime<UpgradeManager?> instance = new();

    /// <summary>The table in its stored order (progress is saved by position).</summary>
    public List<UpgradeInfo> UpgradeLists = new();
    /// <summary>How much each step raises its price, from the upgrade table.</summary>
    public UpgradeTable.PriceRise priceRise = UpgradeTable.PriceRise.Default;

    /// <summary>
    /// Positions in UpgradeLists, found once in Start. Reordering the table or inserting entries
    /// afterwards would make Update read the wrong records.
    /// </summary>
    public int baseCount, weaponCount, companionCount, healthCount, speedCount, capacityCount, moneyCount, armorCount, petCount;
    public Vector3 playerLastPos, aiLastPos;
    public Player? player;

    /// <summary>The player met at start, or the scene's when that one is gone.</summary>
    Player? ThePlayer => player = LiveOrFind(player);

    /// <summary>The five character upgrades by their column in the panels.</summary>
    public enum Stat { Health, Speed, Capacity, Money, Armor }

    /// <summary>
    /// One stat row. Its value label says what the next step adds ("+ 10 HEALTH"), and at the last level what
    /// the stat has come to ("250 HEALTH"); the steps label counts the steps bought towards the next level.
    /// </summary>
    sealed class StatView
    {
        public readonly Stat stat;
        public readonly string key, levelParameter;
        public readonly NumberLabel cost = new("{0}"), level = new("LEVEL {0}"), steps = new("{0}/5"), gain, total;
        public Text? costText, levelText, valueText, stepsText;
        public GameObject? buttonRW, button;
        public Image? levelImage;

        public StatView(Stat stat, string key, string levelParameter, string unit)
        {
            this.stat = stat;
            this.key = key;
            this.levelParameter = levelParameter;
            gain = new NumberLabel("+ {0} " + unit);
            total = new NumberLabel("{0} " + unit);
        }
    }

    readonly StatView[] stats =
    [
        new(Stat.Health, "Health", "health_level", "HEALTH"),
        new(Stat.Speed, "Speed", "speed_level", "SPEED"),
        new(Stat.Capacity, "Capacity", "capacity_level", "CAPACITY"),
        new(Stat.Money, "Money", "money_level", "MONEY"),
        new(Stat.Armor, "Armor", "armor_level", "ARMOR"),
    ];

    // The button pass runs health, speed, armour, capacity, money; the label pass health, speed, capacity, money, armour.
    static readonly Stat[] buttonOrder = [Stat.Health, Stat.Speed, Stat.Armor, Stat.Capacity, Stat.Money];

    readonly NumberLabel petCostLabel = new("{0}"), petLevelLabel = new("LEVEL {0}"), wpCostLabel = new("{0}");
    readonly NumberLabel companionLevelLabel = new("LEVEL {0}"), companionCostLabel = new("{0}"), companionStorageLabel = new("{0}");

    public override void Awake() => Instance = this;

    /// <summary>Index of the first entry with the key (ordinal), or 0 when none has it.</summary>
    public int Control(string key)
    {
        var list = UpgradeLists;
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i].name, key, StringComparison.Ordinal)) return i;
        return 0;
    }

    /// <summary>The entry found by <see cref="Control"/>.</summary>
    public UpgradeInfo Record(string key) => UpgradeLists[Control(key)];

    /// <summary>A paid button's press is reported with the level it starts from, before the price is compared.</summary>
    void ReportPress(string key, string levelParameter) => ServiceCalls.UpgradeEvent(levelParameter, Record(key).level);

    public override void Start()
    {
        baseCount = Control("Base");
        weaponCount = Control("Weapon");
        companionCount = Control("Companion");
        healthCount = Control("Health");
        speedCount = Control("Speed");
        capacityCount = Control("Capacity");
        moneyCount = Control("Money");
        armorCount = Control("Armor");
        petCount = Control("Pet");
        player = FindObjectOfType<Player>();

        var ui = UIActor.Instance;
        if (ui is null) return;
        BindViews(ui);

        var pet = UpgradeLists[petCount];
        if (pet.level > 0)
        {
            ui.dog?.SetActive(true);
            if (ui.petBuyButton is not null) SoldOut(ui.petBuyButton);
        }

        var companion = UpgradeLists[companionCount];
        if (companion.level > 0)
        {
            ui.companionBuyButton?.SetActive(false);
            ui.ai?.SetActive(true);
            RestoreSoldier(ui, companion);
            ui.companionSoldierOpenImage?.SetActive(false);
            if (ui.companionUpgradeLevelImage is not null) ui.companionUpgradeLevelImage.fillAmount = companion.process / 5f;
        }

        foreach (var view in stats)
        {
            if (UpgradeLists[IndexOf(view.stat)].level <= 9) continue;
            ShowMaxLevel(view);
            view.buttonRW?.SetActive(false);
        }

        if (companion.level >= 10)
        {
            ui.companionUpgradeCostText?.gameObject?.SetActive(false);
            ui.companionButtonRW?.SetActive(false);
            ui.companionButton?.SetActive(false);
            companionStorageLabel.Show(ui.companionSoldierStorageText, companion.process + 5 * companion.level);
            if (ui.companionUpgradeLevelText is not null) ui.companionUpgradeLevelText.text = "MAX LEVEL";
            if (ui.companionUpgradeLevelImage is not null) ui.companionUpgradeLevelImage.fillAmount = 1f;
        }
    }

    void BindViews(UIActor ui)
    {
        Bind(stats[(int)Stat.Health], ui.healthUpgradeCostText, ui.healthUpgradeLevelText, ui.healthUpgradeValueText, ui.healthButtonRW, ui.healthButton, ui.healthUpgradeLevelImage);
        Bind(stats[(int)Stat.Speed], ui.speedUpgradeCostText, ui.speedUpgradeLevelText, ui.speedUpgradeValueText, ui.speedButtonRW, ui.speedButton, ui.speedUpgradeLevelImage);
        Bind(stats[(int)Stat.Capacity], ui.capacityUpgradeCostText, ui.capacityUpgradeLevelText, ui.capacityUpgradeValueText, ui.capacityButtonRW, ui.capacityButton, ui.capacityUpgradeLevelImage);
        Bind(stats[(int)Stat.Money], ui.moneyUpgradeCostText, ui.moneyUpgradeLevelText, ui.moneyUpgradeValueText, ui.moneyButtonRW, ui.moneyButton, ui.moneyUpgradeLevelImage);
        Bind(stats[(int)Stat.Armor], ui.armorUpgradeCostText, ui.armorUpgradeLevelText, ui.armorUpgradeValueText, ui.armorButtonRW, ui.armorButton, ui.armorUpgradeLevelImage);
    }

    static void Bind(StatView v, Text? cost, Text? level, Text? value, GameObject? rw, GameObject? button, Image? image)
    {
        v.costText = cost;
        v.levelText = level;
        v.valueText = value;
        v.buttonRW = rw;
        v.button = button;
        v.levelImage = image;
        v.stepsText = image?.transform.parent?.Find("Steps")?.gameObject.GetComponent<Text>();
    }

    /// <summary>
    /// The last arm catches everything not named above it. A new Stat without its own arm would
    /// silently use the armour record; StatValue has the same shape.
    /// </summary>
    int IndexOf(Stat s) => s switch
    {
        Stat.Health => healthCount,
        Stat.Speed => speedCount,
        Stat.Capacity => capacityCount,
        Stat.Money => moneyCount,
        _ => armorCount,
    };

    /// <summary>
    /// Counts as 0 without a player, so prices above zero read as unaffordable.
    /// </summary>
    float Money => player is not null ? player.myItems.money : 0f;

    public override void Update()
    {
        var ui = UIActor.Instance;
        if (ui is null || !Exists(player)) return;
        var list = UpgradeLists;
        float money = Money;

        var pet = list[petCount];
        petCostLabel.Show(ui.petUpgradeCostText, pet.cost);
        petLevelLabel.Show(ui.petUpgradeLevelText, pet.level);

        ui.tiers?.gameObject?.SetActive(IsShown(ui.gunUpgradePanel) && IsShown(ui.wpUpgradePanel));

        foreach (var s in buttonOrder)
        {
            var v = stats[(int)s];
            var info = list[IndexOf(s)];
            if (info.level > 9) continue;
            bool canPay = money >= info.cost;
            v.buttonRW?.SetActive(!canPay);
            v.button?.SetActive(canPay);
        }

        var weapon = list[weaponCount];
        bool gated = WeaponGated(weapon);
        if (weapon.level <= 39)
        {
            bool showPaid = money >= weapon.cost || gated;
            ui.wpButtonRW?.SetActive(!showPaid);
            ui.wpButton?.SetActive(showPaid);
            if (ui.wpButton is not null)
            {
                var b = ui.wpButton.GetComponent<Button>();
                if (b is not null) b.interactable = !gated;
                var t = ui.wpButton.transform;
                for (int i = 0; i < 3 && i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(!gated);
                if (t.childCount > 3) t.GetChild(3).gameObject.SetActive(gated);
            }
        }

        var companion = list[companionCount];
        if (companion.level <= 9)
        {
            if (money < companion.cost)
            {
                ui.companionButtonRW?.SetActive(true);
                ui.companionButton?.SetActive(false);
                ui.companionBuyButton?.SetActive(false);
            }
            else
            {
                ui.companionButtonRW?.SetActive(false);
                if (companion.level < 1) ui.companionBuyButton?.SetActive(true);
                else ui.companionButton?.SetActive(true);
            }
        }

        for (int i = 0; i < stats.Length; i++)
        {
            var v = stats[i];
            var info = list[IndexOf(v.stat)];
            if (info.level > 9) continue;
            v.cost.Show(v.costText, info.cost);
            v.level.Show(v.levelText, info.level);
            if (v.levelImage is not null) v.levelImage.fillAmount = info.process / 5f;
            v.steps.Show(v.stepsText, info.process);
            ShowValue(v, info);
        }

        if (companion.level <= 9)
        {
            companionLevelLabel.Show(ui.companionUpgradeLevelText, companion.level);
            companionCostLabel.Show(ui.companionUpgradeCostText, companion.cost);
            SetText(ui.companionSoldierNameText, "Retired Soldier");
            SetText(ui.companionSoldierDamageText, "35");
            SetText(ui.companionSoldierHealthText, "125");
            companionStorageLabel.Show(ui.companionSoldierStorageText, companion.process + 5 * companion.level);
            HirePriceFrame(ui, companion);
        }

        if (weapon.level < WeaponListCount())
        {
            ui.maxedGunPanel?.SetActive(false);
            ui.normalGunPanel?.SetActive(true);
            wpCostLabel.Show(ui.wpUpgradeCostText, weapon.cost);
        }
        else
        {
            ui.normalGunPanel?.SetActive(false);
            ui.maxedGunPanel?.SetActive(true);
        }
        WeaponStepCard(ui, weapon);
    }

    /// <summary>The next weapon may be at most three times the current level number.</summary>
    static bool WeaponGated(UpgradeInfo weapon)
    {
        var levels = LevelManager.Instance;
        // Without a LevelManager the first level is assumed.
        int levelCount = Exists(levels) ? levels!.levelCount : 1;
        // With levelCount 2 the limit is 6: weapon level 5 passes, since 6 < 6 is false, while
        // level 6 is gated, since 6 < 7.
        return levelCount * 3 < weapon.level + 1;
    }

    static int WeaponListCount()
    {
        var wm = WeaponManager.Instance;
        // Gives 0 without a WeaponManager, and Update then picks the maxed panel.
        return Exists(wm) ? wm!.weapons.Count : 0;
    }

    /// <summary>The value label: the next step's gain, or at the last level the stat itself.</summary>
    void ShowValue(StatView v, UpgradeInfo info)
    {
        if (info.level > 9) v.total.Show(v.valueText, StatValue(v.stat));
        else v.gain.Show(v.valueText, NextStepGain(v.stat, info));
    }

    /// <summary>What one more step adds to a stat, to two decimals (the formulas' float steps are not exact).</summary>
    public float NextStepGain(Stat s, UpgradeInfo info)
    {
        var (level, process) = info.process >= 4 ? (info.level + 1, 0) : (info.level, info.process + 1);
        float gain = s == Stat.Capacity ? level : StatAt(s, level, process) - StatAt(s, info.level, info.process);
        // The money row counts a head's worth: three coins.
        return MathF.Round(s == Stat.Money ? gain * 3f : gain, 2);
    }

    /// <summary>A stat's value at a level and step (capacity grows by steps instead, see <see cref="Buy"/>).</summary>
    static float StatAt(Stat s, int level, int process) => s switch
    {
        Stat.Health => 50 * level + 10 * process + 50,
        Stat.Speed => 10f + 0.6f * (level - 1) + 0.12f * process,
        Stat.Money => 10f + 1.66f * (level - 1) + 0.33f * process,
        Stat.Armor => 5 * level + process + 5,
        _ => 0f,
    };

    /// <summary>Gives the player a stat's value at its record's level and step (capacity grows by steps instead).</summary>
    static void Apply(Stat s, UpgradeInfo info, Player player)
    {
        float value = StatAt(s, info.level, info.process);
        switch (s)
        {
            case Stat.Health: player.maxHealth = player.health = player.lastHealth = value; break;
            case Stat.Speed:
                if (player.Movement is { } move) move.speed = value;
                break;
            case Stat.Money: player.earnMoneyValue = value; break;
            case Stat.Armor: player.armor = (int)value; break;
        }
    }

    /// <summary>
    /// A fresh character has the values its upgrades' levels give (saved progress replaces them when the
    /// player loads), so the first step of each upgrade starts from where the table says it stands.
    /// </summary>
    public void ApplyStartingStats(Player player)
    {
        foreach (var s in (ReadOnlySpan<Stat>)[Stat.Health, Stat.Money, Stat.Armor, Stat.Speed])
            Apply(s, Record(stats[(int)s].key), player);
    }

    /// <summary>What a character upgrade's stat is now.</summary>
    public float StatValue(Stat s)
    {
        if (player is null) return 0f;
        return s switch
        {
            Stat.Health => player.maxHealth,
            Stat.Speed => player.Movement?.speed ?? 0f,
            Stat.Capacity => player.maxStackCount,
            Stat.Money => player.earnMoneyValue * 3f,
            _ => player.armor,
        };
    }

    // ---------------------------------------------------------------- purchases

    public void HealthUpgrade() => Buy(Stat.Health, paid: true);
    public void CapacityUpgrade() => Buy(Stat.Capacity, paid: true);
    public void SpeedUpgrade() => Buy(Stat.Speed, paid: true);
    public void MoneyUpgrade() => Buy(Stat.Money, paid: true);
    public void ArmorUpgrade() => Buy(Stat.Armor, paid: true);

    public void HealthUpgradeRW() => Buy(Stat.Health, paid: false);
    public void CapacityUpgradeRW() => Buy(Stat.Capacity, paid: false);
    public void SpeedUpgradeRW() => Buy(Stat.Speed, paid: false);
    public void MoneyUpgradeRW() => Buy(Stat.Money, paid: false);
    public void ArmorUpgradeRW() => Buy(Stat.Armor, paid: false);

    void Buy(Stat s, bool paid)
    {
        var view = stats[(int)s];
        var player = ThePlayer;
        var info = Record(view.key);
        if (paid)
        {
            ReportPress(view.key, view.levelParameter);
            if (player is null || player.myItems.money < info.cost) return;
        }
        if (player is null) return;

        if (info.Step() && info.level > 9) ShowMaxLevel(view);

        if (s == Stat.Capacity) player.maxStackCount += info.level;
        else Apply(s, info, player);

        if (paid) player.myItems.money -= info.cost;
        info.cost += info.level * priceRise.step;
        RunStats.UpgradeBought();

        PlayUpgradeFlash(player.transform.parent);
        ShowValue(view, info);
    }

    void ShowMaxLevel(StatView view)
    {
        view.costText?.transform.parent?.gameObject?.SetActive(false);
        view.stepsText?.gameObject?.SetActive(false);
        if (view.levelText is not null) view.levelText.text = "MAX LEVEL";
        if (view.levelImage is not null) view.levelImage.fillAmount = 1f;
    }

    /// <summary>The flash on child 1 of a character's root.</summary>
    internal static void PlayUpgradeFlash(Transform? root)
    {
        // GetChild(1) needs at least two children.
        if (root is null || root.childCount < 2) return;
        root.GetChild(1).gameObject.GetComponent<ParticleSystem>()?.Play();
    }

    // ---------------------------------------------------------------- closing panels

    public void CharacterUpgradeCloseButton() => CloseShowroom(UIActor.Instance?.characterUpgradePanel, UIActor.Instance?.charUpgCam);
    public void UtilityUpgradeCloseButton() => CloseShowroom(UIActor.Instance?.utilityUpgradePanel, UIActor.Instance?.utilityUpgCam);
    public void WeaponUpgradeCloseButton() => CloseShowroom(UIActor.Instance?.wpUpgradePanel, UIActor.Instance?.wpUpgCam);

    /// <summary>The showroom stations also put the player back where it stood when the panel opened.</summary>
    void CloseShowroom(GameObject? panel, GameObject? cam)
    {
        ClosePanel(panel, cam);
        var root = ThePlayer?.transform.parent;
        // At once: a glide back would hold the player against the stick for its whole length.
        if (root is not null)
        {
            Tweens.Kill(root);
            root.position = playerLastPos;
            Physics.SyncTransforms();
        }
        UIActor.Instance?.tiers?.gameObject?.SetActive(false);
    }

    /// <summary>
    /// Every station panel's close: hides the panel and its camera, gives the player's camera, joystick and
    /// HUD back at once, and keeps that pad from opening again until the player has walked off it.
    /// </summary>
    internal static void ClosePanel(GameObject? panel, GameObject? cam)
    {
        var ui = UIActor.Instance;
        panel?.SetActive(false);
        cam?.SetActive(false);
        ui?.playerCam?.SetActive(true);
        ui?.joystickPanel?.SetActive(true);
        var known = Instance?.player;
        LiveOrFind(known)?.StationClosed();
        Time.timeScale = 1f;
    }

    /// <summary>Lets the zone code open a panel again.</summary>
    public void PanelFalse()
    {
        if (ThePlayer is { } p) p.panel = false;
    }

    // ---------------------------------------------------------------- helpers

    internal static bool IsShown(GameObject? go) => go is not null && go.activeInHierarchy;

    static void SetText(Text? label, string text)
    {
        // Comparing references is cheap and suits the literals passed here, since equal literals
        // are one interned string. Equal text held in another instance is merely assigned again.
        if (label is not null && !ReferenceEquals(label.text, text)) label.text = text;
    }

    /// <summary>Makes a character's body follow its transform (or be pushed by forces again).</summary>
    internal static void SetKinematic(Transform? t, bool kinematic)
    {
        var rb = t?.gameObject.GetComponent<Rigidbody>();
        if (rb is not null) rb.isKinematic = kinematic;
    }
}
