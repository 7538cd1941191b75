/*
 * Creates the game's canvas with its HUD, panels and screens, then the camera rigs, markers and
 * templates in the world, and records them in the UIActor that Build returns. Build runs the
 * section builders in a fixed order: it sets what draws over what, and some sections read registry
 * fields filled by earlier ones. The sections share small helpers for windows, buy and video
 * buttons, level bars and stat rows. Texts and fills set here are starting values, and nearly all
 * buttons get their actions elsewhere. Code that finds parts by child index depends on the order
 * in which children are created.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Art;
using Deadstack.Game.Content.Map;
using Deadstack.Game.Content.Skills;
using static Deadstack.Game.Content.Hud.UiFactory;

namespace Deadstack.Game.Content.Hud;

/// <summary>
/// Builds the game scene's canvas: the in-game HUD, the joystick, every panel and screen (hidden until
/// used), the camera rigs, the scene markers and the registry's templates (the floating number, the portal, the
/// bonus level with its drive, the rocket blast), and fills the <see cref="UIActor"/> registry with them.
/// Each is built whole here; the systems that own them only wire their buttons.
/// </summary>
public static partial class HudBuilder
{
    // Opaque: the scene and its signs must not show through a panel.
    public static readonly Color PanelColor = new(0.1f, 0.12f, 0.16f, 1f);
    public static readonly Color Holder = new(0f, 0f, 0f, 0.45f);
    public static readonly Color HealthRed = new(0.92f, 0.22f, 0.27f);
    public static readonly Color CooldownYellow = new(1f, 0.78f, 0.2f);
    public static readonly Color StackGreen = new(0.45f, 0.85f, 0.35f);
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);
    public static readonly Color BuyGreen = new(0.27f, 0.68f, 0.32f);
    public static readonly Color VideoOrange = new(0.95f, 0.5f, 0.15f);
    public static readonly Color Outline = new(0f, 0f, 0f, 0.75f);

    /// <summary>
    /// The free heal button has no field in the registry, unlike the paid one, so this name is the
    /// handle for finding it under the doctor panel.
    /// </summary>
    public const string FreeHealName = "Free Heal";

    /// <summary>The canvas's name in the scene.</summary>
    public const string CanvasName = "Game Canvas";

    /// <summary>
    /// Builds everything into the active scene and returns the registry. <paramref name="mainCamera"/> is the
    /// scene's camera object (registered as <c>mainCam</c>); without one an empty rig stands in. <paramref name="paint"/>
    /// is the scene's palette, which the bonus level's drive shares.
    /// </summary>
    public static UIActor Build(GameObject? mainCamera = null, Shapes.Palette? paint = null)
    {
        var canvas = Canvas(CanvasName);
        var root = canvas.transform;
        // The registry sits on the canvas object and is created before the sections, since they
        // write their parts into it as they go.
        var ui = canvas.gameObject.AddComponent<UIActor>();

        // Order of children is draw order: the joystick under the HUD, full-screen screens on top.
        BuildJoystick(ui, root);
        BuildInGame(ui, root);
        BuildBoosts(ui, root);
        // Must run before the weapon panel, whose card template takes the tier badge that is made
        // here.
        BuildUpgradePanels(ui, root);
        BuildWeaponPanel(ui, root);
        BuildSkillsPanel(ui, root, SkillTable.Shipped);
        BuildPetPanel(ui, root);
        BuildCompanionPanel(ui, root);
        BuildDoctorPanel(ui, root);
        BuildOffers(ui, root);
        BuildSpin(ui, root);
        BuildBossPanel(ui, root);
        // Comes after the station panels so that the death screen covers them. The wardrobe later
        // slots itself in just under it by reading its sibling index.
        BuildDeadPanel(ui, root);
        // The last section to add canvas children, which leaves the level fade above the rest.
        BuildScreens(ui, root);
        BuildPrizes(ui);
        // Without a palette from the caller, the bonus level's drive gets a fresh one of its own.
        BuildWorld(ui, mainCamera, paint ?? new Shapes.Palette());
        return ui;
    }

    /// <summary>
    /// Hands the same object back, so that a part can be created and hidden in one expression.
    /// </summary>
    static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// A square picture; leaving out the colour gives white, which shows the sprite untinted.
    /// </summary>
    static Image Icon(Transform parent, string name, Vector2 anchor, Vector2 position, float size, string icon, Color? color = null) =>
        Image(parent, name, anchor, position, new Vector2(size, size), color ?? Color.white, new Sprite(icon));

    static void BuildJoystick(UIActor ui, Transform root)
    {
        // Both the panel and the stick fill their parent, so the joystick spans the whole canvas.
        // It is the first child, so everything built later lies over it.
        var panel = Fill(root, "Joystick Panel");
        ui.joystickPanel = panel;
        var stick = Fill(panel.transform, "Joystick");
        var j = stick.AddComponent<Joystick>();
        j.handleRange = 70f;
        j.deadZone = 0.1f;
        // The registry keeps the object, not the Joystick component, so users have to fetch the
        // component from it.
        ui.joystick = stick;
    }

    static void BuildInGame(UIActor ui, Transform root)
    {
        var hud = Fill(root, "In Game Panel");
        ui.inGamePanel = hud;
        var t = hud.transform;

        // Health, with the heart over the left end of the bar.
        var health = Node(t, "Health", TopLeft, new Vector2(40, 20), new Vector2(300, 30));
        // The backings of the HUD's counters and bars are made with blocksPointer: false, so they
        // do not take touches meant for what lies beneath them.
        Image(health, Holder, cornerRadius: 10f, blocksPointer: false);
        // Inset by 6 at the sides and 5 above and below within the 300 by 30 backing. No fill is
        // passed here, unlike the stack and key bars, which are explicitly started at zero.
        ui.healthbar = Bar(health.transform, "Health Bar", Left, new Vector2(6, 0), new Vector2(288, 20), HealthRed, cornerRadius: 7f);
        Icon(health.transform, "Heart", Left, new Vector2(-26, 0), 46, "heart");

        var cooldown = Node(t, "Cooldown", TopLeft, new Vector2(56, 58), new Vector2(220, 14));
        Image(cooldown, Holder, cornerRadius: 6f, blocksPointer: false);
        ui.cooldownbar = Bar(cooldown.transform, "Cooldown Bar", Left, new Vector2(3, 0), new Vector2(214, 8), CooldownYellow, cornerRadius: 4f);
        // The weapon's reload between two attacks; the caption says so to a newcomer.
        Label(cooldown.transform, "Caption", Right, new Vector2(74, 0), new Vector2(70, 20), "RELOAD", 13, CooldownYellow,
            TextAnchor.MiddleLeft, bold: true, outline: Outline);

        // Money and heads side by side at the top.
        var money = Node(t, "Money", Top, new Vector2(-130, 16), new Vector2(210, 50));
        Image(money, Holder, cornerRadius: 14f, blocksPointer: false);
        Icon(money.transform, "Coin", Left, new Vector2(4, 0), 42, "coin");
        ui.moneyText = Label(money.transform, "Money Text", Left, new Vector2(54, 0), new Vector2(150, 44), "0", 30, Color.white,
            TextAnchor.MiddleLeft, bold: true, outline: Outline);

        // Mirrors the money counter: centres at -130 and 130 with a width of 210 leave 50 between
        // the two.
        var heads = Node(t, "Heads", Top, new Vector2(130, 16), new Vector2(210, 50));
        Image(heads, Holder, cornerRadius: 14f, blocksPointer: false);
        Icon(heads.transform, "Head", Left, new Vector2(4, 0), 42, "head");
        ui.headsText = Label(heads.transform, "Heads Text", Left, new Vector2(54, 0), new Vector2(150, 44), "0/10", 30, Color.white,
            TextAnchor.MiddleLeft, bold: true, outline: Outline);
        // Lies over the count at the same left offset and is created after it, so when shown it
        // covers the number instead of standing beside it.
        var full = Hidden(Node(heads.transform, "Max Stack", Left, new Vector2(54, 0), new Vector2(140, 38)));
        Image(full, new Color(0.85f, 0.15f, 0.2f), cornerRadius: 12f, blocksPointer: false);
        Text(Fill(full.transform, "Text"), "FULL!", 26, Color.white, TextAnchor.MiddleCenter, bold: true);
        ui.maxStackText = full;
        var stackHolder = Node(t, "Stack", Top, new Vector2(130, 70), new Vector2(190, 10));
        Image(stackHolder, Holder, cornerRadius: 5f, blocksPointer: false);
        ui.maxStackBar = Bar(stackHolder.transform, "Stack Bar", Left, new Vector2(2, 0), new Vector2(186, 6), StackGreen, fill: 0f, cornerRadius: 3f);

        // Keys: three slots on one bar.
        var keyPanel = Node(t, "Key Panel", TopRight, new Vector2(-20, 16), new Vector2(200, 50));
        Image(keyPanel, Holder, cornerRadius: 14f, blocksPointer: false);
        Icon(keyPanel.transform, "Key Icon", Left, new Vector2(4, 0), 42, "key");
        var slots = Node(keyPanel.transform, "Slots", Left, new Vector2(56, 0), new Vector2(130, 20));
        Image(slots, new Color(1f, 1f, 1f, 0.15f), cornerRadius: 6f, blocksPointer: false);
        // One bar stands for all three keys, a third of the fill for each: a fill of 1/3 ends at
        // 43.3, under the middle of the first divider.
        ui.keys = Bar(slots.transform, "Keys", Left, Vector2.Zero, new Vector2(130, 20), Gold, fill: 0f, cornerRadius: 6f);
        for (int i = 1; i < 3; i++)
            Image(slots.transform, $"Divider {i}", Left, new Vector2(130f * i / 3f - 1.5f, 0), new Vector2(3, 20), new Color(0, 0, 0, 0.6f));
        ui.keyPanel = keyPanel;
        keyPanel.AddComponent<Animator>();

        // The station timer rings round the lock, above the player.
        ui.timeBar = Bar(t, "Time Bar", Centre, new Vector2(0, -130), new Vector2(96, 96), new Color(0.35f, 0.95f, 0.45f),
            fill: 0f, method: FillMethod.Radial360, sprite: new Sprite("Ring", "ring"));
        Hidden(ui.timeBar.gameObject);
        // Shares its centre with the timer ring; 56 inside 96 leaves a band of 20 all round. The
        // two are siblings hidden separately, so showing or hiding the pair takes a call on both.
        ui.lockImage = Icon(t, "Lock", Centre, new Vector2(0, -130), 56, "lock");
        Hidden(ui.lockImage.gameObject);
    }

    /// <summary>The boost buttons, top to bottom: name, icon, what it gives, and the tint of its face while a charge is there.</summary>
    public static readonly (string name, string icon, string caption, Color colour)[] Boosts =
    [
        ("Base", "home", "GO HOME", new Color(0.35f, 0.7f, 1f)),
        ("Damage", "bolt", "2X DAMAGE", new Color(1f, 0.4f, 0.25f)),
        ("Head", "headboost", "2X HEADS", new Color(0.5f, 0.9f, 0.4f)),
        ("Storage", "capacity", "NO LIMIT", new Color(1f, 0.8f, 0.25f)),
    ];

    static void BuildBoosts(UIActor ui, Transform root)
    {
        // One button per boost, named as the boost, shown from the start: without a charge it asks for a video
        // (its own picture with a video badge, untinted so the badge stays red). Each says under it what it gives,
        // and shows its charges and, while one runs, the time left.
        const float Step = 104f;
        // The height allows for four buttons of 104 each. The loop follows the table's length, so
        // the 4 has to be raised when a boost is added.
        var panel = Node(root, "Main Panel", Right, new Vector2(-16, 0), new Vector2(96, Step * 4));
        ui.mainPanel = panel;
        for (int i = 0; i < Boosts.Length; i++)
        {
            // The tint is skipped because a button starts in its look without a charge, where the
            // picture stays uncoloured.
            var (name, icon, caption, _) = Boosts[i];
            var b = Node(panel.transform, name, Top, new Vector2(0, i * Step), new Vector2(84, 84));
            // The boost's name and icon give the sprite: "Damage" with "bolt" becomes "Damage
            // Video" drawn from "bolt+video".
            Image(b, new Color(1, 1, 1, 1), new Sprite(name + " Video", icon + "+video"));
            b.AddComponent<Button>();
            var bt = b.transform;
            // Hangs below the button's face. Faces are 84 high and 104 apart, so 20 is free
            // between them, and the 18 high caption fits in it.
            Label(bt, "Caption", Bottom, new Vector2(0, 19), new Vector2(104, 18), caption, 14, Color.white, bold: true, outline: Outline);
            Label(bt, "Count", BottomRight, new Vector2(4, 4), new Vector2(44, 30), "", 24, Color.white, TextAnchor.MiddleRight, bold: true,
                outline: Outline);
            // Going home is not timed.
            if (name != "Base")
                Label(bt, "Time", Centre, Vector2.Zero, new Vector2(84, 34), "", 24, Color.white, bold: true, outline: Outline);
        }
    }

    /// <summary>
    /// The common window of the stations and offers: hidden, opaque, with the title as child 0 and
    /// the close button as child 1; a caller's own parts follow from index 2. The close button gets
    /// no action here, so the system that owns the panel has to wire it.
    /// </summary>
    static GameObject Panel(Transform root, string name, string title, Vector2 size)
    {
        var panel = Hidden(Node(root, name, Centre, new Vector2(0, 20), size));
        Image(panel, PanelColor, cornerRadius: 20f);
        // The title is centred and gives up 140 of the width, 70 on either side, which keeps it
        // clear of the close button's 12 + 52 = 64.
        Label(panel.transform, "Title", Top, new Vector2(0, 12), new Vector2(size.X - 140, 54), title, 34, Color.white, bold: true);
        var close = UiFactory.Button(panel.transform, "Close", TopRight, new Vector2(-12, 12), new Vector2(52, 52), "", new Color(0.8f, 0.25f, 0.25f));
        Icon(close.transform, "X", Centre, Vector2.Zero, 28, "close");
        return panel;
    }

    /// <summary>A buy button: caption, coin and price (children 0, 1, 2), and a lock sign (child 3, hidden).</summary>
    static GameObject BuyButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, out Text cost)
    {
        var go = Node(parent, name, anchor, position, size);
        Image(go, BuyGreen, cornerRadius: 12f);
        go.AddComponent<Button>();
        // Sizes follow the button's own. At 250 by 84 the caption is the upper 35; below it the
        // coin is 35 wide, centred 55 left of the middle, and the price is 150 wide, centred 50 to
        // the right. That leaves about 12 between coin and price.
        Label(go.transform, "Caption", Top, new Vector2(0, 4), new Vector2(size.X, size.Y * 0.42f), caption, 18, Color.white, bold: true);
        Icon(go.transform, "Coin", Bottom, new Vector2(-size.X * 0.22f, -6), size.Y * 0.42f, "coin");
        // Given back through the out parameter, so the caller can store the price text in the
        // registry without searching the children.
        cost = Label(go.transform, "Cost", Bottom, new Vector2(size.X * 0.2f, -4), new Vector2(size.X * 0.6f, size.Y * 0.48f), "0", 22,
            Color.white, TextAnchor.MiddleLeft, bold: true);
        // Created last, which draws it over the caption and price and keeps it at child 3.
        Hidden(Icon(go.transform, "Locked", Centre, Vector2.Zero, size.Y * 0.7f, "lock").gameObject);
        return go;
    }

    /// <summary>The free variant paid with a rewarded video.</summary>
    static GameObject VideoButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption = "FREE")
    {
        var go = Node(parent, name, anchor, position, size);
        Image(go, VideoOrange, cornerRadius: 12f);
        go.AddComponent<Button>();
        Icon(go.transform, "Video", Left, new Vector2(8, 0), size.Y * 0.6f, "video");
        // The caption gets the width left by the icon. At 250 by 84 the icon ends at 8 + 50.4 =
        // 58.4 and the caption, 179.6 wide, starts at 62.4.
        Label(go.transform, "Caption", Right, new Vector2(-8, 0), new Vector2(size.X - size.Y * 0.6f - 20, size.Y), caption, 22,
            Color.white, bold: true);
        return go;
    }

    /// <summary>
    /// Returns the fill and not its holder, so callers can set the progress directly. The holder is
    /// the fill's parent, which is how Stat places its step count.
    /// </summary>
    static Image LevelBar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var holder = Node(parent, name + " Holder", anchor, position, size);
        // A radius of half the height makes the ends fully round.
        Image(holder, new Color(1, 1, 1, 0.12f), cornerRadius: size.Y / 2, blocksPointer: false);
        // Five steps make a level.
        var bar = Bar(holder.transform, name, Left, Vector2.Zero, size, StackGreen, fill: 0f, cornerRadius: size.Y / 2);
        // Four marks for five steps, created after the fill so that they stay visible over it. On
        // a bar 150 wide they start at 29, 59, 89 and 119, one less than the boundary because a
        // mark is 2 wide.
        for (int i = 1; i < 5; i++)
            Image(holder.transform, $"Step {i}", Left, new Vector2(size.X * i / 5f - 1, 0), new Vector2(2, size.Y), new Color(0, 0, 0, 0.5f));
        return bar;
    }

    /// <summary>One stat row: icon, name, level, value, progress, the buy button and its rewarded variant.</summary>
    static void Stat(Transform panel, int row, string title, string icon, out Text cost, out Text level, out Text value,
        out GameObject buttonRW, out GameObject button, out Image levelImage)
    {
        // Offsets grow downwards, so rows start at 84, 176 and 268, and at 82 high they leave gaps
        // of 10. The panel's height has to follow the row count: 104 + 92 per row gives the 380 of
        // the three character stats and the 288 of the two utility stats, with 30 free at the
        // bottom.
        var line = Node(panel, title, Top, new Vector2(0, 84 + row * 92), new Vector2(700, 82));
        Image(line, new Color(1, 1, 1, 0.06f), cornerRadius: 14f, blocksPointer: false);
        var lt = line.transform;
        Icon(lt, "Icon", Left, new Vector2(12, 0), 58, icon);
        Label(lt, "Name", Left, new Vector2(82, -18), new Vector2(200, 32), title.ToUpperInvariant(), 22, Color.white, TextAnchor.MiddleLeft, bold: true);
        level = Label(lt, "Level", Left, new Vector2(82, 16), new Vector2(110, 28), "LV 1", 18, new Color(0.8f, 0.85f, 0.9f), TextAnchor.MiddleLeft);
        value = Label(lt, "Value", Left, new Vector2(196, 16), new Vector2(130, 28), "", 18, Gold, TextAnchor.MiddleLeft);
        levelImage = LevelBar(lt, "Progress", Left, new Vector2(330, 0), new Vector2(150, 14));
        // Steps bought towards the next level, over the bar's right end.
        Label(levelImage.transform.parent!, "Steps", BottomRight, new Vector2(0, -16), new Vector2(80, 22), "0/5", 16,
            new Color(0.8f, 0.85f, 0.9f), TextAnchor.MiddleRight, bold: true);
        // The paid button and its video variant share one place. The paid one is shown at first
        // and the other hidden, so switching means turning one off and the other on.
        button = BuyButton(lt, "Button", Right, new Vector2(-12, 0), new Vector2(180, 64), "UPGRADE", out cost);
        buttonRW = Hidden(VideoButton(lt, "ButtonRW", Right, new Vector2(-12, 0), new Vector2(180, 64)));
    }

    static void BuildUpgradePanels(UIActor ui, Transform root)
    {
        // The registry's members are passed as out arguments, so Stat fills them directly; this
        // works because they are fields, which a property could not stand in for.
        ui.characterUpgradePanel = Panel(root, "Character Upgrade Panel", "CHARACTER", new Vector2(740, 380));
        var cp = ui.characterUpgradePanel.transform;
        Stat(cp, 0, "Health", "heart", out ui.healthUpgradeCostText, out ui.healthUpgradeLevelText, out ui.healthUpgradeValueText,
            out ui.healthButtonRW, out ui.healthButton, out ui.healthUpgradeLevelImage);
        Stat(cp, 1, "Speed", "speed", out ui.speedUpgradeCostText, out ui.speedUpgradeLevelText, out ui.speedUpgradeValueText,
            out ui.speedButtonRW, out ui.speedButton, out ui.speedUpgradeLevelImage);
        Stat(cp, 2, "Armor", "shield", out ui.armorUpgradeCostText, out ui.armorUpgradeLevelText, out ui.armorUpgradeValueText,
            out ui.armorButtonRW, out ui.armorButton, out ui.armorUpgradeLevelImage);

        ui.utilityUpgradePanel = Panel(root, "Utility Upgrade Panel", "UTILITY", new Vector2(740, 288));
        var up = ui.utilityUpgradePanel.transform;
        Stat(up, 0, "Capacity", "capacity", out ui.capacityUpgradeCostText, out ui.capacityUpgradeLevelText, out ui.capacityUpgradeValueText,
            out ui.capacityButtonRW, out ui.capacityButton, out ui.capacityUpgradeLevelImage);
        Stat(up, 1, "Money", "coin", out ui.moneyUpgradeCostText, out ui.moneyUpgradeLevelText, out ui.moneyUpgradeValueText,
            out ui.moneyButtonRW, out ui.moneyButton, out ui.moneyUpgradeLevelImage);
        // The tier board shows beside the weapon panels.
        // A captioned badge: the tier's colour shows as the strip along its bottom.
        var tiers = Hidden(Node(root, "Tiers", TopRight, new Vector2(-20, 90), new Vector2(180, 64)));
        // The raw image is the whole 180 by 64 badge, and its colour is what tells the tier.
        ui.tiers = tiers.AddComponent<RawImage>();
        ui.tiers.raycastTarget = false;
        // Covers the upper 46 of the badge's 64, which leaves a strip of 18 at the bottom where
        // the tier's colour is seen.
        var face = Image(tiers.transform, "Face", Top, Vector2.Zero, new Vector2(180, 46), PanelColor);
        Label(face.transform, "Caption", Centre, Vector2.Zero, new Vector2(170, 40), "WEAPON TIER", 20, Color.white, bold: true);
    }

    static void BuildWeaponPanel(UIActor ui, Transform root)
    {
        var panel = Panel(root, "Weapon Upgrade Panel", "WEAPONS", new Vector2(900, 470));
        ui.wpUpgradePanel = panel;
        var pt = panel.transform;

        // Left: the list of weapons, one card per weapon made from the template below.
        var scroll = Node(pt, "Weapon Scroll View", TopLeft, new Vector2(20, 80), new Vector2(300, 370));
        Image(scroll, new Color(0, 0, 0, 0.25f), cornerRadius: 14f, blocksPointer: false);
        ui.weaponScrollView = scroll;
        // Starts empty; the weapon cards copied from the template go in here.
        ui.weaponsPanel = Node(scroll.transform, "Weapons Panel", Top, new Vector2(0, 10), new Vector2(280, 350));

        // Right: the current gun and its next step.
        var gun = Node(pt, "Gun Upgrade Panel", TopRight, new Vector2(-20, 80), new Vector2(540, 370));
        ui.gunUpgradePanel = gun;
        var gt = gun.transform;
        // Two cards of 250, set 10 in from either side of the 540 wide area, leave 20 between
        // them. The arrow made later is 36 wide, so it overlaps both edges and has to be created
        // after them.
        var gun1Card = Node(gt, "Gun 1", TopLeft, new Vector2(10, 10), new Vector2(250, 170));
        Image(gun1Card, new Color(1, 1, 1, 0.08f), cornerRadius: 14f, blocksPointer: false);
        ui.gun1 = Icon(gun1Card.transform, "Picture", Top, new Vector2(0, 8), 110, "gun");
        ui.gun1DamageText = Label(gun1Card.transform, "Damage", Bottom, new Vector2(0, -8), new Vector2(230, 40), "0 - 0", 24, Color.white, bold: true);
        var gun2Card = Node(gt, "Gun 2", TopRight, new Vector2(-10, 10), new Vector2(250, 170));
        Image(gun2Card, new Color(1, 1, 1, 0.05f), cornerRadius: 14f, blocksPointer: false);
        ui.gun2 = Icon(gun2Card.transform, "Picture", Top, new Vector2(0, 8), 110, "gun", new Color(1, 1, 1, 0.6f));
        ui.gun2DamageText = Label(gun2Card.transform, "Damage", Bottom, new Vector2(0, -8), new Vector2(230, 40), "0 - 0", 24, new Color(1, 1, 1, 0.7f));
        Icon(gt, "Next", Top, new Vector2(0, 70), 36, "speed");

        ui.wpUpgradeLevelText = Label(gt, "Level", TopLeft, new Vector2(10, 196), new Vector2(200, 32), "LV 1", 22, Color.white, TextAnchor.MiddleLeft, bold: true);
        ui.wpUpgradeLevelImage = LevelBar(gt, "Progress", TopLeft, new Vector2(10, 236), new Vector2(520, 16));

        // The normal and the maxed panel occupy the same place, with the maxed one hidden at
        // first; a weapon at its last level needs the two swapped.
        var normal = Node(gt, "Normal Gun Panel", Bottom, new Vector2(0, -10), new Vector2(520, 90));
        ui.normalGunPanel = normal;
        ui.wpButton = BuyButton(normal.transform, "Weapon Button", Left, Vector2.Zero, new Vector2(250, 84), "UPGRADE", out ui.wpUpgradeCostText);
        // Beside the paid button rather than on top of it, unlike in a stat row: 250 + 250 fits in
        // 520, so both are visible from the start.
        ui.wpButtonRW = VideoButton(normal.transform, "Weapon Button RW", Right, Vector2.Zero, new Vector2(250, 84));
        var maxed = Hidden(Node(gt, "Maxed Gun Panel", Bottom, new Vector2(0, -10), new Vector2(520, 90)));
        Image(maxed, new Color(1, 1, 1, 0.08f), cornerRadius: 14f, blocksPointer: false);
        Text(Fill(maxed.transform, "Text"), "MAX LEVEL", 34, Gold, TextAnchor.MiddleCenter, bold: true);
        ui.maxedGunPanel = maxed;

        // The card template for the weapon list: picture, name, damage, tier band, level, progress and a select button.
        var card = Hidden(Node(root, "Gun Panel", Top, Vector2.Zero, new Vector2(270, 80)));
        // The template itself stays hidden under the canvas, so a copy of it has to be switched on
        // before it shows.
        Image(card, new Color(0.2f, 0.23f, 0.3f, 0.95f), cornerRadius: 12f);
        card.AddComponent<Button>();
        var ct = card.transform;
        // The card's parts are stored in this component as they are created, so code that fills a
        // card can go through its fields instead of child indices.
        var gunCard = card.AddComponent<GunPanel>();
        gunCard.gunImage = Icon(ct, "Picture", Left, new Vector2(8, 0), 64, "gun");
        gunCard.nameText = Label(ct, "Name", Left, new Vector2(82, -14), new Vector2(180, 30), "Gun", 20, Color.white, TextAnchor.MiddleLeft, bold: true);
        gunCard.damageText = Label(ct, "Damage", Left, new Vector2(82, 16), new Vector2(180, 26), "0 - 0", 18, Gold, TextAnchor.MiddleLeft);
        // A band 6 wide over the card's full height, starting in the first tier's colour.
        gunCard.tier = Image(ct, "Tier", Left, Vector2.Zero, new Vector2(6, 80), WeaponManager.TierColours[0]);
        gunCard.levelText = Label(ct, "Level", TopRight, new Vector2(-8, 4), new Vector2(90, 18), "Level 1", 13, new Color(0.8f, 0.85f, 0.9f),
            TextAnchor.MiddleRight);
        // The track has the bar's place and size and is created first, so it shows wherever the
        // bar is not yet filled.
        Image(ct, "Progress Track", Bottom, new Vector2(0, -4), new Vector2(250, 6), new Color(1, 1, 1, 0.12f), cornerRadius: 3f);
        gunCard.progressBar = Bar(ct, "Progress", Bottom, new Vector2(0, -4), new Vector2(250, 6), new Color(0.45f, 0.85f, 0.35f), fill: 0f, cornerRadius: 3f);
        gunCard.selectButton = Button(ct, "Select", Right, new Vector2(-8, 6), new Vector2(80, 32), "Select", new Color(0.27f, 0.68f, 0.32f), 15f);
        // Takes the badge made with the upgrade panels; built in the other order, this would copy
        // an empty field.
        gunCard.tiers = ui.tiers;
        // The fields count tiers from 1 and the colour table from 0, so tier2 takes index 1, tier3
        // index 2 and tier4 index 3. The first tier needs no material here because the band
        // already starts in its colour. The table must hold at least four entries.
        gunCard.tier2 = new Material("Tier 1", WeaponManager.TierColours[1]);
        gunCard.tier3 = new Material("Tier 2", WeaponManager.TierColours[2]);
        gunCard.tier4 = new Material("Tier 3", WeaponManager.TierColours[3]);
        ui.gunPanel = card;
    }

    static void BuildPetPanel(UIActor ui, Transform root)
    {
        var panel = Panel(root, "Pet Upgrade Panel", "PET", new Vector2(560, 320));
        ui.petUpgradePanel = panel;
        var pt = panel.transform;
        Icon(pt, "Icon", TopLeft, new Vector2(30, 84), 110, "paw");
        ui.petUpgradeLevelText = Label(pt, "Level", TopLeft, new Vector2(160, 96), new Vector2(360, 40), "LV 0", 26, Color.white, TextAnchor.MiddleLeft, bold: true);
        var buy = BuyButton(pt, "Buy Button", Bottom, new Vector2(0, -24), new Vector2(280, 84), "BUY", out ui.petUpgradeCostText);
        // The registry wants the Button component here, not the object. The lookup cannot come
        // back empty, as BuyButton adds one to what it returns.
        ui.petBuyButton = buy.GetComponent<Button>()!;
    }

    static void BuildCompanionPanel(UIActor ui, Transform root)
    {
        var panel = Panel(root, "Companion Upgrade Panel", "SOLDIER", new Vector2(760, 420));
        ui.companionUpgradePanel = panel;
        var pt = panel.transform;
        Icon(pt, "Icon", TopLeft, new Vector2(30, 84), 120, "soldier");
        ui.companionSoldierNameText = Label(pt, "Name", TopLeft, new Vector2(170, 84), new Vector2(300, 40), "Soldier", 28, Color.white, TextAnchor.MiddleLeft, bold: true);
        ui.companionUpgradeLevelText = Label(pt, "Level", TopRight, new Vector2(-30, 84), new Vector2(200, 40), "LV 0", 24, Color.white, TextAnchor.MiddleRight, bold: true);
        ui.companionSoldierDamageText = Label(pt, "Damage", TopLeft, new Vector2(170, 130), new Vector2(260, 32), "Damage: 0", 20, Gold, TextAnchor.MiddleLeft);
        ui.companionSoldierHealthText = Label(pt, "Health", TopLeft, new Vector2(170, 164), new Vector2(260, 32), "Health: 0", 20, Gold, TextAnchor.MiddleLeft);
        ui.companionSoldierStorageText = Label(pt, "Storage", TopLeft, new Vector2(170, 198), new Vector2(260, 32), "Storage: 0", 20, Gold, TextAnchor.MiddleLeft);
        ui.companionUpgradeLevelImage = LevelBar(pt, "Progress", TopLeft, new Vector2(30, 250), new Vector2(700, 16));
        var open = Node(pt, "Open Image", TopLeft, new Vector2(30, 84), new Vector2(120, 120));
        // Dims the soldier's picture: the node has the icon's place and size and comes later, so
        // it covers the picture with a dark sheet and a lock.
        Image(open, new Color(0, 0, 0, 0.55f), cornerRadius: 14f, blocksPointer: false);
        Icon(open.transform, "Lock", Centre, Vector2.Zero, 64, "lock");
        ui.companionSoldierOpenImage = open;
        ui.companionButton = BuyButton(pt, "Upgrade Button", BottomLeft, new Vector2(30, -24), new Vector2(220, 84), "UPGRADE", out ui.companionUpgradeCostText);
        // Lies exactly on the upgrade button and starts hidden, the same swap as in the stat rows.
        ui.companionButtonRW = Hidden(VideoButton(pt, "Upgrade Button RW", BottomLeft, new Vector2(30, -24), new Vector2(220, 84)));
        // The price text is not kept in the registry, so code that sets the hiring price has to
        // reach it as child 2 of this button.
        ui.companionBuyButton = BuyButton(pt, "Hire Button", BottomRight, new Vector2(-30, -24), new Vector2(220, 84), "HIRE", out _);
    }

    static void BuildDoctorPanel(UIActor ui, Transform root)
    {
        var panel = Panel(root, "Doctor Panel", "DOCTOR", new Vector2(560, 330));
        ui.doctorPanel = panel;
        var pt = panel.transform;
        Icon(pt, "Icon", TopLeft, new Vector2(30, 84), 110, "medkit");
        Label(pt, "Health Caption", TopLeft, new Vector2(160, 90), new Vector2(200, 34), "HEALTH", 22, new Color(0.8f, 0.85f, 0.9f), TextAnchor.MiddleLeft);
        ui.doctorHealthText = Label(pt, "Health", TopLeft, new Vector2(160, 124), new Vector2(200, 54), "%100", 40, Color.white, TextAnchor.MiddleLeft, bold: true);
        // Bottom right: the free heal takes the bottom-left corner.
        var restore = BuyButton(pt, "Restore Button", BottomRight, new Vector2(-24, -24), new Vector2(260, 84), "HEAL", out ui.doctorCostText);
        ui.doctorRestoreMoneyButton = restore.GetComponent<Button>()!;
        // Bottom left: the heal paid with a video.
        var free = Node(pt, FreeHealName, BottomLeft, new Vector2(24, -24), new Vector2(240, 84));
        // Buttons of 260 and 240 with margins of 24 leave 12 between them in the 560 wide panel.
        Image(free, VideoOrange, cornerRadius: 12f);
        free.AddComponent<Button>();
        Text(Fill(free.transform, "Caption"), "FREE HEAL", 22f, Color.white, bold: true);
    }

    /// <summary>
    /// Two offers with the same layout: picture, one line of text and an "Accept" video button. The
    /// registry gets just the panels, so the owner of an offer has to find its button beneath the
    /// panel and give it its action.
    /// </summary>
    static void BuildOffers(UIActor ui, Transform root)
    {
        ui.traderPanel = Panel(root, "Trader Panel", "TRADER", new Vector2(560, 330));
        var tt = ui.traderPanel.transform;
        Icon(tt, "Icon", Top, new Vector2(0, 76), 100, "head");
        Label(tt, "Offer", Top, new Vector2(0, 180), new Vector2(500, 40), "Sell your heads at a better price!", 22, Color.white);
        VideoButton(tt, "Accept", Bottom, new Vector2(0, -24), new Vector2(280, 80), "TRADE");

        ui.exchange3xPanel = Panel(root, "Exchange 3x Panel", "TRIPLE EXCHANGE", new Vector2(560, 330));
        var et = ui.exchange3xPanel.transform;
        Icon(et, "Icon", Top, new Vector2(0, 76), 100, "coin");
        Label(et, "Offer", Top, new Vector2(0, 180), new Vector2(500, 40), "Get 3x money for this exchange!", 22, Color.white);
        VideoButton(et, "Accept", Bottom, new Vector2(0, -24), new Vector2(280, 80), "3X");
    }

    static void BuildSpin(UIActor ui, Transform root)
    {
        // Stands outside the prize panel, as a child of the canvas, so the two can be shown and
        // hidden independently.
        var spinButton = Hidden(Node(root, "Spin Button", Bottom, new Vector2(0, -60), new Vector2(260, 90)));
        Image(spinButton, new Color(0.9f, 0.25f, 0.3f), cornerRadius: 22f);
        spinButton.AddComponent<Button>();
        Text(Fill(spinButton.transform, "Text"), "SPIN!", 40, Color.white, TextAnchor.MiddleCenter, bold: true);
        ui.spinButton = spinButton;

        var panel = Hidden(Node(root, "Spin Win Panel", Centre, Vector2.Zero, new Vector2(520, 380)));
        Image(panel, PanelColor, cornerRadius: 20f);
        Label(panel.transform, "Title", Top, new Vector2(0, 16), new Vector2(480, 56), "YOU WON!", 40, Gold, bold: true);
        var picture = Node(panel.transform, "Spin Image", Centre, new Vector2(0, -20), new Vector2(130, 130));
        Image(picture, Color.white, new Sprite("Money", "coin"), blocksPointer: false);
        // The picture and the prize text are registered as objects, so the code that shows a prize
        // must fetch the image or text component from them.
        ui.spinImage = picture;
        var prize = Node(panel.transform, "Spin Text", Centre, new Vector2(0, 70), new Vector2(400, 50));
        Text(prize, "", 34, Color.white, TextAnchor.MiddleCenter, bold: true);
        ui.spinText = prize;
        UiFactory.Button(panel.transform, "Claim", Bottom, new Vector2(-120, -20), new Vector2(210, 70), "CLAIM", BuyGreen);
        // With centres at -120 and 120 and a width of 210, the two buttons leave 30 between them.
        VideoButton(panel.transform, "Claim RW", Bottom, new Vector2(120, -20), new Vector2(210, 70), "SPIN AGAIN");
        ui.spinWinPanel = panel;
    }

    static void BuildBossPanel(UIActor ui, Transform root)
    {
        var panel = Hidden(Node(root, "Boss Panel", Centre, Vector2.Zero, new Vector2(720, 470)));
        Image(panel, PanelColor, cornerRadius: 20f);
        var pt = panel.transform;
        Label(pt, "Title", Top, new Vector2(0, 14), new Vector2(680, 56), "BOSS DEFEATED!", 40, Gold, bold: true);
        ui.boss1Image = Icon(pt, "Boss 1", Top, new Vector2(-150, 84), 130, "boss");
        // A cross over the beaten boss's picture: 80 high from 110, its middle is at 150, against
        // 149 for the picture of 130 from 84. It comes after the picture so that it draws on top.
        Icon(pt, "Defeated", Top, new Vector2(-150, 110), 80, "close", new Color(1, 1, 1, 0.85f));
        Icon(pt, "Arrow", Top, new Vector2(0, 124), 56, "speed");
        ui.boss2Image = Icon(pt, "Boss 2", Top, new Vector2(150, 84), 130, "boss");
        var strip = Node(pt, "New Weapons", Top, new Vector2(0, 240), new Vector2(560, 110));
        Label(strip.transform, "Caption", Top, new Vector2(0, -30), new Vector2(400, 30), "NEW WEAPONS", 20, Color.white, bold: true);
        // Cards start at 6, 148, 290 and 432, and the last ends at 556 in the 560 wide strip.
        for (int i = 0; i < 4; i++)
        {
            var card = Image(strip.transform, $"Weapon {i + 1}", Left, new Vector2(i * 142 + 6, 0), new Vector2(124, 100),
                new Color(0.75f, 0.75f, 0.75f), cornerRadius: 14f);
            Icon(card.transform, "Gun", Centre, Vector2.Zero, 84, "gun");
            // Keeps the card's background, left to right; the gun's own picture is its child 0.
            ui.gunImages.Add(card);
        }
        // Wired here because continuing needs no other system: it simply hides this panel.
        UiFactory.Button(pt, "Continue", Bottom, new Vector2(0, -20), new Vector2(260, 70), "CONTINUE", BuyGreen,
            onClick: () => panel.SetActive(false));
        ui.bossPanel = panel;
        BossPictures();
    }

    /// <summary>Tints of the ten bosses' pictures, by boss number.</summary>
    public static readonly Color[] BossTints =
    [
        new(0.55f, 0.8f, 0.4f), new(0.9f, 0.55f, 0.3f), new(0.6f, 0.6f, 0.95f), new(0.95f, 0.85f, 0.35f), new(0.8f, 0.4f, 0.85f),
        new(0.4f, 0.85f, 0.85f), new(1f, 0.4f, 0.4f), new(0.7f, 0.7f, 0.7f), new(1f, 0.6f, 0.8f), new(0.95f, 0.3f, 0.15f),
    ];

    /// <summary>The pictures "BossResimleri/Boss1" … "Boss10" the boss panel shows.</summary>
    static void BossPictures()
    {
        // Bosses count from 1 and the tints from 0, so "BossResimleri/Boss1" takes the first tint
        // and "Boss10" the last. The length of the tint table decides how many pictures there are.
        for (int n = 1; n <= BossTints.Length; n++)
        {
            var name = "BossResimleri/Boss" + n;
            // A picture already registered under the name is kept, so building the HUD again does
            // not add it twice. Otherwise the bosses share one drawing and differ by tint.
            if (!Runtime.Current.resources.Contains(name)) Resources.Add(name, new Sprite(name, "boss", BossTints[n - 1]));
        }
    }

    static void BuildDeadPanel(UIActor ui, Transform root)
    {
        // Fills the whole canvas, and the see-through dark red leaves the scene visible behind it.
        var panel = Hidden(Fill(root, "Dead Panel"));
        Image(panel, new Color(0.05f, 0f, 0f, 0.7f));
        var pt = panel.transform;
        Label(pt, "Title", Top, new Vector2(0, 90), new Vector2(800, 80), "YOU DIED", 64, HealthRed, bold: true, outline: Outline);
        var ring = Node(pt, "Timer", Centre, new Vector2(0, -20), new Vector2(170, 170));
        Image(ring, new Color(1, 1, 1, 0.15f), new Sprite("Ring", "ring"), blocksPointer: false);
        // The bar draws the same ring as the faint one under it, so the faint ring shows where
        // time has run out. It starts full, to go with the "5" in the middle.
        ui.deadPanelTimer = Bar(ring.transform, "Timer Bar", Centre, Vector2.Zero, new Vector2(170, 170), Color.white, 1f,
            FillMethod.Radial360, new Sprite("Ring", "ring"));
        ui.deadPanelTimerText = Label(ring.transform, "Timer Text", Centre, Vector2.Zero, new Vector2(140, 100), "5", 64, Color.white, bold: true);
        var revive = VideoButton(pt, "Revive Button", Centre, new Vector2(0, 130), new Vector2(300, 84), "REVIVE");
        ui.reviveButton = revive.GetComponent<Button>()!;
        ui.hintPanel = Label(pt, "Hint", Bottom, new Vector2(0, -50), new Vector2(900, 44), "Upgrade your health in the base to last longer!", 26,
            Color.white, outline: Outline);
        ui.deadPanel = panel;
    }

    static void BuildScreens(UIActor ui, Transform root)
    {
        var swipe = Hidden(Node(root, "Swipe Screen", Bottom, new Vector2(0, -70), new Vector2(600, 120)));
        Icon(swipe.transform, "Hand", Top, Vector2.Zero, 56, "arrow");
        Label(swipe.transform, "Text", Bottom, Vector2.Zero, new Vector2(600, 60), "TAP TO START", 40, Color.white, bold: true, outline: Outline);
        // Its place among the children also matters to the shop panel, which inserts itself
        // directly above it.
        ui.swipeScreen = swipe;

        // The fade between levels covers everything, including the HUD.
        var fade = Hidden(Fill(root, "Level Transition"));
        // The registry keeps the image for fading its colour, but it is the object that is hidden,
        // so a fade has to switch that on first. It does not block the pointer, even while it
        // covers the canvas.
        ui.levelGecis = Image(fade, Color.black, blocksPointer: false);
    }

    /// <summary>
    /// Makes sprites for the prizes and adds nothing to the canvas, which is why it needs no root
    /// and its place in the build order is free.
    /// </summary>
    static void BuildPrizes(UIActor ui)
    {
        ui.money = new Sprite("Money", "coin");
        ui.damageBoost = new Sprite("Damage Boost", "bolt");
        ui.headBoost = new Sprite("Head Boost", "headboost");
        ui.homeBoost = new Sprite("Home Boost", "home");
        ui.capacityBoost = new Sprite("Capacity Boost", "capacity");
    }

    static GameObject Marker(Transform? parent, string name, Vector3 position, bool active = true)
    {
        var go = new GameObject(name);
        // Without a parent the object stays at the scene's root, where the local position set next
        // is also its world position.
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>
    /// A camera rig at <paramref name="offset"/> from its spot, looking <paramref name="lookAbove"/> over it; child 0
    /// ("Spot") is where a character stands while the rig shows it. All but the main camera's carry the rig component.
    /// </summary>
    internal static GameObject Rig(Transform? parent, string name, Vector3 spot, Vector3 offset, bool active = false, bool follows = true,
        float lookAbove = 1f)
    {
        // The marker takes this as a local position, while the stand below is placed in world
        // space. The two agree because the parents used here are left at the origin, unturned and
        // unscaled.
        var rig = Marker(parent, name, spot + offset, active);
        // The rig is turned before it gets its child; turning it afterwards would swing the stand
        // away from the spot.
        rig.transform.LookAt(spot + new Vector3(0, lookAbove, 0));
        var stand = new GameObject("Spot");
        // Must stay the first child, as a display rig fetches it by index 0.
        stand.transform.SetParent(rig.transform, false);
        stand.transform.position = spot;
        if (follows) rig.AddComponent<MyCamera>();
        return rig;
    }

    /// <summary>How far in front of a shop's pad its display spot is (towards the rig's camera).</summary>
    const float DisplayAhead = 2.6f;

    /// <summary>The rig of a station that shows what it sells (the soldier, the pet): its spot stands ahead of the pad.</summary>
    static GameObject DisplayRig(Transform rigs, string name, Vector3 spot, Vector3 offset)
    {
        var rig = Rig(rigs, name, spot, offset);
        var stand = rig.transform.GetChild(0);
        // Flattened so that the step towards the camera stays level and the stand is not lifted
        // off the floor.
        var towards = VectorMath.Flat(rig.transform.position - stand.position);
        // For the pet, the spot (12, 0, -24) and the rig at z -29 give the direction (0, 0, -1),
        // so the stand is moved to z -26.6. The offset needs a horizontal part, because a zero
        // vector cannot be normalised.
        stand.position += Vector3.Normalize(towards) * DisplayAhead;
        rig.transform.LookAt(stand.position + new Vector3(0f, 1f, 0f));
        return rig;
    }

    /// <summary>
    /// The player's rig, trailing the player from the home point where the player starts (the game scene tells it
    /// which object the player is); its spot was laid out from the rig's first pose.
    /// </summary>
    static GameObject PlayerRig(Transform rigs)
    {
        var home = Player.HomePoint;
        var rig = Rig(rigs, "Player Cam", home, new Vector3(0, 14, -12), active: true);
        // Present because the rig was made with follows left at true.
        var my = rig.GetComponent<MyCamera>()!;
        my.distance = GameScene.FollowOffset;
        my.lookingDistance = GameScene.FollowLook;
        // Uses the height and depth of the distance just given to the camera and leaves out its x,
        // so the rig starts straight behind home. This must come before the next line, which aims
        // from the new position.
        rig.transform.position = new Vector3(home.X, home.Y + my.distance.Y, home.Z + my.distance.Z);
        rig.transform.LookAt(home + my.lookingDistance);
        return rig;
    }

    static void BuildWorld(UIActor ui, GameObject? mainCamera, Shapes.Palette paint)
    {
        var rigs = new GameObject("Camera Rigs").transform;
        // The same point as BaseLayout.Centre. The spots below repeat the stations' offsets from
        // it, (8, 0, 6) for the weapons for instance, so moving the base or a station means
        // changing both places.
        var baseCentre = new Vector3(0, 0, -20);
        ui.mainCam = mainCamera ?? Rig(rigs, "Main Cam", baseCentre, new Vector3(0, 14, -12), active: true, follows: false);
        ui.playerCam = PlayerRig(rigs);
        ui.baseCam = Rig(rigs, "Base Cam", baseCentre, new Vector3(0, 26, -22));
        ui.baseUpgCam = Rig(rigs, "Base Upgrade Cam", baseCentre + new Vector3(-8, 0, 8), new Vector3(0, 10, -10));
        // With the centre at z -20 the spot is (8, 0, -14), the weapon pad; the rig stands at (8,
        // 3, -20) and looks at a point 1 above the pad. The rigs other than the main and the
        // player's start inactive.
        ui.wpUpgCam = Rig(rigs, "Weapon Upgrade Cam", baseCentre + new Vector3(8, 0, 6), new Vector3(0, 3, -6));
        ui.utilityUpgCam = Rig(rigs, "Utility Upgrade Cam", baseCentre + new Vector3(-8, 0, 6), new Vector3(0, 3, -6));
        ui.charUpgCam = Rig(rigs, "Character Upgrade Cam", baseCentre + new Vector3(0, 0, 8), new Vector3(0, 3, -6));
        ui.petUpgCam = DisplayRig(rigs, "Pet Upgrade Cam", baseCentre + new Vector3(12, 0, -4), new Vector3(0, 2.5f, -5));
        ui.towerUpgCam = Rig(rigs, "Tower Upgrade Cam", baseCentre + new Vector3(-12, 0, -4), new Vector3(0, 8, -10));
        ui.companionUpgCam = DisplayRig(rigs, "Companion Upgrade Cam", baseCentre + new Vector3(12, 0, 6), new Vector3(0, 3, -6));
        ui.doctorCam = Rig(rigs, "Doctor Cam", baseCentre + new Vector3(-12, 0, 6), new Vector3(0, 3, -6));
        ui.magicCam = Rig(rigs, "Magic Cam", baseCentre + new Vector3(0, 0, -8), new Vector3(0, 3, -6));

        var markers = new GameObject("Scene Markers").transform;
        ui.center = Marker(markers, "Base Center", baseCentre);
        ui.npcArea = Marker(markers, "NPC Area", baseCentre + new Vector3(10, 0, 0));
        ui.enemyArea = Marker(markers, "Enemy Area", new Vector3(0, 0, 40));
        // The same place as BaseLayout.ExchangePoint, (-6, 0, -26); the two have to move together.
        ui.exchange3xArea = Marker(markers, "Exchange 3x Area", baseCentre + new Vector3(-6, 0, -6));
        ui.trader = Base.EconomyContent.BuildTrader(markers);

        var sign = Marker(markers, "Level Sign", baseCentre + new Vector3(0, 4, 10));
        ui.levelPanelText = sign.AddComponent<TextMesh>();
        ui.levelPanelText.text = "LEVEL 1";
        ui.levelPanelText.characterSize = 1.6f;
        ui.levelPanelText.color = Gold;

        // Templates: inactive, copied where they are needed.
        var templates = new GameObject("Templates");
        // The inactive parent is what keeps the templates out of the scene. Their own active flags
        // stay on, so a copy placed elsewhere comes up active without a further call.
        templates.SetActive(false);
        var tt = templates.transform;
        // The floating number: rises, and goes after a second.
        ui.info = Marker(tt, "Info", Vector3.Zero);
        ui.info.AddComponent<DestroyForWaiting>().maxTime = 1f;
        ui.info.AddComponent<RisingNumber>();
        Color[] infoColors = [Color.white, new Color(1f, 0.85f, 0.3f), new Color(1f, 0.45f, 0.35f)];
        // Three variants of the text, all switched off: sizes 0.9, 1.1 and 1.3 at heights 0, 0.3
        // and 0.6. The code that shows a number has to turn on the one it wants.
        for (int i = 0; i < infoColors.Length; i++)
        {
            var child = Marker(ui.info.transform, $"Text {i + 1}", new Vector3(0, i * 0.3f, 0), active: false);
            var tm = child.AddComponent<TextMesh>();
            tm.characterSize = 0.9f + i * 0.2f;
            tm.color = infoColors[i];
        }
        ui.portal = Marker(tt, "Portal", Vector3.Zero);
        var ring = Marker(ui.portal.transform, "Ring", new Vector3(0, 0, 0));
        ring.transform.localScale = new Vector3(3f, 0.05f, 3f);
        MeshRenderer.Add(ring, PrimitiveType.Cylinder, new Color(0.6f, 0.3f, 1f, 0.85f)).sharedMaterial!.emission = new Color(0.25f, 0.1f, 0.4f);
        // Lies at z 600, far beyond the enemy area's marker at z 40.
        ui.bonuslevel = Marker(tt, "Bonus Level", new Vector3(0, 0, 600));
        BonusDrive.Build(ui.bonuslevel, paint);
        ui.rocketExplosion = Marker(tt, "Rocket Explosion", Vector3.Zero);
        var burst = ui.rocketExplosion.AddComponent<ParticleSystem>();
        // Under the inactive parent nothing plays; the burst goes off when a copy becomes active,
        // so no separate start is needed.
        burst.playOnAwake = true;
        burst.burstCount = 40;
        burst.speed = 7f;
        burst.size = 0.35f;
        burst.color = new Color(1f, 0.55f, 0.15f);
        // Shakes the view when it goes off, and goes after a moment.
        ui.rocketExplosion.AddComponent<ShakeCamera>().duration = CameraLens.BlastShake;
        ui.rocketExplosion.AddComponent<DestroyForWaiting>().maxTime = 1.2f;
    }
}
