using System.Globalization;
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Characters;

/// <summary>
/// The weapon list in upgrade order and its selection panel: one card per weapon, full progress for the
/// weapons below the current one, the current one's step progress, the rest locked.
/// </summary>
public sealed class WeaponManager : Behaviour
{
    public static WeaponManager? Instance { get => instance.Value; set => instance.Value = value; }

    static readonly PerRuntime<WeaponManager?> instance = new();

    public List<Weapon> weapons = new();
    public List<GameObject> weaponPanels = new();

    /// <summary>Level (from 1) and step progress (0–4) of the weapon upgrade: the station table's "Weapon" record.</summary>
    public int upgradeLevel
    {
        get => WeaponRecord?.level ?? ownLevel;
        set { if (WeaponRecord is { } r) r.level = value; else ownLevel = value; }
    }

    public int upgradeProcess
    {
        get => WeaponRecord?.process ?? ownProcess;
        set { if (WeaponRecord is { } r) r.process = value; else ownProcess = value; }
    }

    // Without a station table in the scene (a bare weapon list) the list keeps its own.
    int ownLevel = 1, ownProcess;

    static UpgradeManager.UpgradeInfo? WeaponRecord =>
        Exists(UpgradeManager.Instance) && UpgradeManager.Instance!.UpgradeLists.Count > 0 ? UpgradeManager.Instance.Record("Weapon") : null;

    /// <summary>Distance between two cards of the list, and how many show at once.</summary>
    public const float PanelStep = 88f;
    public const int CardsShown = 4;

    public override void Awake() => Instance = this;

    public override void Start() => Invoke(nameof(Initialize), 0.5f);

    /// <summary>Pictures "Gun 1" … "Gun 10", made once.</summary>
    static readonly string[] gunSpriteNames = MakeNames("Gun {0}", 10);

    static string[] MakeNames(string format, int count)
    {
        var names = new string[count + 1];
        for (int i = 1; i <= count; i++) names[i] = string.Format(CultureInfo.InvariantCulture, format, i);
        return names;
    }

    public static Sprite? GunSprite(int index) => Resources.Load<Sprite>(gunSpriteNames[Weapon.PictureNumber(index)]);

    public static string DamageText(Vector2 damage) =>
        string.Format(CultureInfo.InvariantCulture, "{0} - {1}", (int)damage.X, (int)damage.Y);

    public static readonly Color[] TierColours =
    [
        new(0.75f, 0.75f, 0.75f, 1f), new(0f, 0.75f, 1f, 1f), new(0.5f, 0.15f, 1f, 1f), new(0.96f, 0.75f, 0.1f, 1f),
    ];

    public void Initialize()
    {
        for (int i = 0; i < weapons.Count; i++) weapons[i].level = i / 3 + 1;

        var ui = UIActor.Instance;
        if (ui is null || ui.gunPanel is null || ui.weaponsPanel is null) return;
        int w = upgradeLevel;
        for (int i = 0; i < weapons.Count; i++)
        {
            var weapon = weapons[i];
            var go = Instantiate(ui.gunPanel, ui.weaponsPanel.transform);
            weaponPanels.Add(go);
            go.SetActive(true);
            var card = go.GetComponent<GunPanel>();
            if (card is null) continue;
            if (card.levelText is not null) card.levelText.text = "Level 1";
            if (card.nameText is not null) card.nameText.text = weapon.name;
            if (card.damageText is not null) card.damageText.text = DamageText(weapon.damage);
            if (card.gunImage is not null) card.gunImage.sprite = GunSprite(i);
            card.count = i;
            card.level = weapon.level;
            card.selectButton?.onClick.AddListener(card.Select);
            int t = Weapon.TierGroup(i);
            if (card.tier is not null && t < TierColours.Length) card.tier.color = TierColours[t];
            if (card.progressBar is not null)
                card.progressBar.fillAmount = i + 1 < w ? 1f : i + 1 == w ? upgradeProcess * 0.2f : 0f;
        }
        Control();
    }

    /// <summary>Refreshes progress and locks after a weapon upgrade step, and selects the current weapon.</summary>
    public void Control()
    {
        int w = upgradeLevel;
        for (int i = 0; i < weaponPanels.Count; i++)
        {
            var card = Exists(weaponPanels[i]) ? weaponPanels[i].GetComponent<GunPanel>() : null;
            if (card is null) continue;
            if (card.count + 1 < w)
            {
                if (card.progressBar is not null) card.progressBar.fillAmount = 1f;
            }
            else if (card.count + 1 == w)
            {
                if (card.progressBar is not null) card.progressBar.fillAmount = upgradeProcess * 0.2f;
                card.Select();
            }
            else
            {
                if (card.progressBar is not null) card.progressBar.fillAmount = 0f;
                card.SetButton(false, "Locked");
            }
        }
        Scroll(w);
    }

    /// <summary>
    /// Scrolls the list so the current weapon's card is at the top: cards stand one step apart from there and
    /// only those that fit the list's window show (the UI has no clipping).
    /// </summary>
    void Scroll(int w)
    {
        for (int i = 0; i < weaponPanels.Count; i++)
        {
            var go = weaponPanels[i];
            if (!Exists(go)) continue;
            int row = i - (w - 1);
            var rect = go.GetComponent<RectTransform>();
            if (rect is not null) rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, row * PanelStep);
            bool shown = row >= 0 && row < CardsShown;
            go.SetActive(shown);
        }
    }
}
