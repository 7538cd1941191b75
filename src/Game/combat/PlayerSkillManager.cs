using System.Globalization;
using Deadstack.Engine;
using Deadstack.Game.Ads;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Combat;

/// <summary>
/// The magic shop behind the skills panel: buying a skill, improving it step by step (five steps make a
/// level), equipping owned skills into the player's three slots and emptying them again. The panel's
/// buttons call these operations with the skill's or the slot's number.
/// </summary>
public sealed class PlayerSkillManager : Behaviour
{
    /// <summary>One magic skill's progress; its index in <see cref="skills"/> is its number everywhere.</summary>
    [Serializable]
    public sealed class Skill
    {
        public string name = "";
        /// <summary>Icon shown in an equipped slot.</summary>
        public Sprite? image;
        /// <summary>0 = not owned; owned skills start at 1.</summary>
        public int level;
        /// <summary>Steps bought within the level, 0 to 4; the fifth raises the level.</summary>
        public int process;
        /// <summary>Damage of one cast.</summary>
        public float damage;
        /// <summary>Price of the next step; shown and charged as a whole number.</summary>
        public float cost;
        public bool open;
        public bool selected;
    }

    public static PlayerSkillManager? Instance { get => instance.Value; set => instance.Value = value; }

    static readonly PerRuntime<PlayerSkillManager?> instance = new();

    public List<Skill> skills = new();
    /// <summary>One panel row per skill, in the same order.</summary>
    public List<GameObject> skillsUI = new();
    /// <summary>The three slots; a slot is empty exactly when the image on its child 0 has no picture.</summary>
    public List<GameObject> mySkills = new();
    public List<GameObject> mySkillsCancelButtons = new();
    /// <summary>Tabs of the panel, each with an image.</summary>
    public List<GameObject> panels = new();
    public Player? player;
    /// <summary>Template of the warning pop-up; its child 0 holds the text.</summary>
    public GameObject? warn;

    /// <summary>Skills cast this run (for the state snapshot).</summary>
    [NonSerialized] public int casts;
    /// <summary>Game time of the last cast, or -1.</summary>
    [NonSerialized] public float lastCastAt = -1f;

    public const string FullSlotsText = "ALREADY HAVE 3 SKILLS";
    public const int StepsPerLevel = 5;

    static readonly Color TabChosen = new(0.454902f, 0.4941176f, 0.8666667f, 1f);
    static readonly Color TabOther = new(0.5758633f, 0.6072725f, 0.9056604f, 1f);

    // Children of a skill row.
    const int DamageText = 2, Progress = 3, BuyButton = 4, LevelText = 5, Cover = 6, EquipButton = 7, VideoButton = 8;
    // Children of the buy button.
    const int OwnedCaption = 0, PriceText = 2, BuyCaption = 3;

    public override void Awake() => Instance = this;

    Player? ThePlayer => player = LiveOrFind(player, includeInactive: true);

    /// <summary>Refreshes every row of the panel and the slots' cancel buttons.</summary>
    public void Control()
    {
        float money = ThePlayer?.myItems.money ?? 0f;
        for (int i = 0; i < skills.Count; i++)
        {
            var s = skills[i];
            if (s.process >= StepsPerLevel)
            {
                s.process = 0;
                s.level += 1;
            }
            var row = i < skillsUI.Count ? skillsUI[i]?.transform : null;
            if (row is null) continue;

            var buy = Child(row, BuyButton);
            Child(row, EquipButton)?.gameObject.SetActive(s.open);
            Child(buy, OwnedCaption)?.gameObject.SetActive(s.open);
            Child(buy, BuyCaption)?.gameObject.SetActive(!s.open);
            // A step needs strictly more money than its price.
            bool short_ = money <= s.cost;
            Child(row, Cover)?.gameObject.SetActive(short_);
            Child(row, VideoButton)?.gameObject.SetActive(short_);
            if (!s.selected) SetClickable(i, true);

            SetText(Child(row, DamageText), string.Format(CultureInfo.InvariantCulture, "DAMAGE: +{0}", s.damage));
            SetText(Child(buy, PriceText), ((int)s.cost).ToString(CultureInfo.InvariantCulture));
            SetText(Child(row, LevelText), string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", s.level));
            var fill = Child(Child(row, Progress), 0)?.gameObject.GetComponent<Image>();
            if (fill is not null) fill.fillAmount = s.process / (float)StepsPerLevel;
        }
        for (int j = 0; j < mySkillsCancelButtons.Count; j++)
            mySkillsCancelButtons[j]?.transform?.gameObject.SetActive(j < mySkills.Count && SlotImage(j)?.sprite is not null);
    }

    /// <summary>Buys the skill or its next step with money, and equips a newly improved skill when a slot is free.</summary>
    public void Upgrade(int skill)
    {
        if (!Valid(skill)) return;
        var s = skills[skill];
        var p = ThePlayer;
        // The cover keeps the button out of reach while the purse does not exceed the price.
        if (p is null || p.myItems.money <= s.cost) return;
        p.myItems.money -= (int)s.cost;
        Step(s);
        Control();
        if (!s.selected && FirstEmptySlot() >= 0) Select(skill);
    }

    /// <summary>The same step, paid by a rewarded video; nothing is taken and nothing is equipped.</summary>
    public void UpgradeWithRW(int skill)
    {
        if (!Valid(skill)) return;
        ReklamManager.Ask(() => { if (Exists(this)) GrantStep(skill); });
    }

    /// <summary>What a paid-out video grants: one step without payment, then a refresh.</summary>
    public void GrantStep(int skill)
    {
        if (!Valid(skill)) return;
        Step(skills[skill]);
        Control();
    }

    static void Step(Skill s)
    {
        if (s.level == 0)
        {
            s.level = 1;
            s.cost += s.level * 10;
            s.open = true;
            s.damage += 20f;
        }
        else
        {
            s.process += 1;
            s.cost += s.level * 10;
            s.damage += 5f;
        }
    }

    /// <summary>Equips a skill in the first empty slot, or shows the warning when all three are taken.</summary>
    public void Select(int skill)
    {
        player = FindObjectOfType<Player>(true) ?? player;
        if (!Valid(skill)) return;
        int slot = FirstEmptySlot();
        if (slot < 0)
        {
            Warn(FullSlotsText);
            return;
        }
        Equip(skill, slot);
    }

    /// <summary>
    /// Puts saved slots back as they were: each skill into the slot it was saved in, so a gap between
    /// equipped slots stays a gap. A slot naming no skill of the list, or one already equipped, is emptied.
    /// </summary>
    public void RestoreSlots(Player owner)
    {
        player = owner;
        var slots = owner.skills;
        for (int n = 0; n < slots.Length; n++)
        {
            int k = slots[n];
            if (k == Player.EmptySkill) continue;
            if (!Valid(k) || skills[k].selected || n >= mySkills.Count || SlotImage(n)?.sprite is not null)
            {
                slots[n] = Player.EmptySkill;
                continue;
            }
            Equip(k, n);
        }
        Control();
    }

    void Equip(int skill, int slot)
    {
        var s = skills[skill];
        var image = SlotImage(slot);
        if (image is not null)
        {
            image.sprite = s.image;
            image.enabled = true;
        }
        if (player is not null && slot < player.skills.Length) player.skills[slot] = skill;
        SetClickable(skill, false);
        s.selected = true;
        if (slot < mySkillsCancelButtons.Count) mySkillsCancelButtons[slot]?.transform?.gameObject.SetActive(true);
    }

    /// <summary>Empties a slot and makes every unequipped skill equippable again.</summary>
    public void Close(int slot)
    {
        if (slot < 0 || slot >= mySkills.Count) return;
        var image = SlotImage(slot);
        if (image is not null)
        {
            image.sprite = null;
            image.enabled = false;
        }
        var p = ThePlayer;
        if (p is not null && slot < p.skills.Length)
        {
            int k = p.skills[slot];
            if (Valid(k)) skills[k].selected = false;
            p.skills[slot] = Player.EmptySkill;
        }
        for (int i = 0; i < skills.Count; i++)
            if (!skills[i].selected) SetClickable(i, true);
        Control();
    }

    /// <summary>Highlights one tab of the panel.</summary>
    public void SelectPanel(int tab)
    {
        for (int i = 0; i < panels.Count; i++)
        {
            var image = panels[i]?.GetComponent<Image>();
            if (image is not null) image.color = i == tab ? TabChosen : TabOther;
        }
    }

    /// <summary>Closes the panel: the player's camera and joystick come back; the pad opens again once walked off.</summary>
    public void MagicCloseButton()
    {
        var ui = UIActor.Instance;
        UpgradeManager.ClosePanel(ui?.skillsPanel, ui?.magicCam);
    }

    // ---- helpers ----

    bool Valid(int skill) => skill >= 0 && skill < skills.Count;

    /// <summary>The first slot without a picture, or -1.</summary>
    int FirstEmptySlot()
    {
        for (int j = 0; j < mySkills.Count; j++)
            if (SlotImage(j) is { sprite: null }) return j;
        return -1;
    }

    Image? SlotImage(int slot)
    {
        var t = mySkills[slot]?.transform;
        return t is not null && t.childCount > 0 ? t.GetChild(0).gameObject.GetComponent<Image>() : null;
    }

    void SetClickable(int skill, bool clickable)
    {
        if (skill >= skillsUI.Count) return;
        var button = Child(skillsUI[skill]?.transform, EquipButton)?.gameObject.GetComponent<Button>();
        if (button is not null) button.interactable = clickable;
    }

    void Warn(string text)
    {
        var holder = UIActor.Instance?.skillsPanel;
        if (warn is null || holder is null) return;
        var popup = Instantiate(warn, holder.transform);
        if (popup.transform.childCount > 0 && popup.transform.GetChild(0).gameObject.GetComponent<Text>() is { } label) label.text = text;
        popup.SetActive(true);
    }

    static Transform? Child(Transform? t, int index) => t is not null && index < t.childCount ? t.GetChild(index) : null;

    static void SetText(Transform? t, string text)
    {
        var label = t?.gameObject.GetComponent<Text>();
        if (label is not null && label.text != text) label.text = text;
    }
}
