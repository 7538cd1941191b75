/*
 * Builds the magic shop and everything it shows from one list of skill rows. Build creates the
 * shop object, fills its skills, refills the skill manager's effects, then has BuildPanel make
 * slots, cards and warning, and finally places the altar. A row's position in the list is the
 * skill number throughout: the shop's skills, effect templates, cards and panels are filled in
 * that order and the card handlers pass that index. The shop's lists must be filled before
 * SelectPanel and Control are called on it.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Content.Art;
using Deadstack.Game.Content.Base;
using Deadstack.Game.Content.Hud;
using static Deadstack.Game.Content.Hud.UiFactory;

namespace Deadstack.Game.Content.Skills;

/// <summary>
/// Puts the magic skills into the game scene: the shop with the authored skill list, one effect template
/// per skill on the skill manager, the skills panel's cards, slots and warning, and an altar at the magic
/// station. Handlers look the shop up when pressed, so they survive a scene rebuild.
/// </summary>
public static class MagicContent
{
    public const string CardsName = "Skills";
    public const string SlotsName = "Slots";
    public const string WarnName = "Warn";
    public const string CancelName = "Cancel";

    static readonly Color CardText = Color.white;
    static readonly Color TextOutline = new(0.08f, 0.08f, 0.2f, 0.9f);
    static readonly Color EquipBlue = new(0.25f, 0.45f, 0.9f);

    /// <summary>
    /// Prefers the live instance and falls back to a scene search. Handlers go through this rather
    /// than capturing the shop built here, and do nothing when neither lookup finds one.
    /// </summary>
    static PlayerSkillManager? Shop => EngineObject.Exists(PlayerSkillManager.Instance) ? PlayerSkillManager.Instance
        : EngineObject.FindObjectOfType<PlayerSkillManager>(true);

    /// <summary>
    /// Reading Shipped can throw InvalidDataException for a bad skill file; that happens before any
    /// object is created, so no half-built shop is left behind.
    /// </summary>
    public static PlayerSkillManager Build(UIActor ui, Player? player = null) => Build(ui, SkillTable.Shipped, player);

    /// <summary>
    /// Takes the rows as a parameter so a caller can supply a list other than the shipped one. The
    /// returned shop is complete even without a skills panel, only then it has no cards, slots or
    /// warning.
    /// </summary>
    public static PlayerSkillManager Build(UIActor ui, IReadOnlyList<SkillRow> rows, Player? player = null)
    {
        var go = new GameObject("Player Skill Manager");
        var shop = go.AddComponent<PlayerSkillManager>();
        shop.player = player;
        foreach (var row in rows)
            shop.skills.Add(new PlayerSkillManager.Skill
            {
                name = row.name,
                image = new Sprite(row.name, row.icon, row.color),
                damage = row.damage,
                cost = row.cost,
            });

        var effects = EngineObject.FindObjectOfType<SkillManager>(true);
        if (effects is not null)
        {
            // Cleared first so that effect number i belongs to row i; entries left in front would
            // shift the numbering against the shop's skills. Without a skill manager in the scene
            // the templates are skipped.
            effects.skills.Clear();
            foreach (var row in rows) effects.skills.Add(SkillManager.BuildSkillEffect(row.name, row.look, row.color, row.radius));
        }

        if (ui.skillsPanel is not null) BuildPanel(ui.skillsPanel.transform, shop, rows);
        BuildAltar();
        return shop;
    }

    // ---- the panel ----

    static void BuildPanel(Transform panel, PlayerSkillManager shop, IReadOnlyList<SkillRow> rows)
    {
        OnClick(panel.Find("Close"), () => Shop?.MagicCloseButton());

        var slots = panel.Find(SlotsName);
        if (slots is not null)
        {
            Label(panel, "Slots Caption", Top, new Vector2(-260, 112), new Vector2(150, 36), "EQUIPPED", 20, new Color(0.8f, 0.85f, 0.95f), bold: true);
            // The number of slots comes from the panel's children, not from a constant here.
            // mySkills and mySkillsCancelButtons grow together, so index j means the same slot in
            // both.
            for (int j = 0; j < slots.childCount; j++)
            {
                var slot = slots.GetChild(j);
                shop.mySkills.Add(slot.gameObject);
                var cancel = UiFactory.Button(slot, CancelName, TopRight, new Vector2(8, -8), new Vector2(30, 30), "", new Color(0.8f, 0.25f, 0.25f));
                Image(cancel.transform, "X", Centre, Vector2.Zero, new Vector2(18, 18), Color.white, new Sprite("Close", "close"));
                // Starts hidden, as no skill has been put in the slot at this point.
                cancel.gameObject.SetActive(false);
                // A for loop has one shared variable, so a handler capturing j would see its final
                // value: with three slots, every cancel button would pass 3. The copy keeps each
                // slot's own number.
                int n = j;
                cancel.onClick.AddListener(() => Shop?.Close(n));
                shop.mySkillsCancelButtons.Add(cancel.gameObject);
            }
        }

        // Without a cards node, the slots and the warning are still built and only the cards are
        // left out.
        var cards = panel.Find(CardsName);
        if (cards is not null)
            for (int i = 0; i < rows.Count; i++) shop.skillsUI.Add(Card(cards, i, rows[i], shop));
        // Comes after the loop because Card is what fills shop.panels; the first card is the one
        // selected at the start.
        shop.SelectPanel(0);

        // Built after the cards and slots and kept inactive with an empty text, so nothing shows
        // until the shop gives it a message.
        var warn = Node(panel, WarnName, Centre, new Vector2(0, 20), new Vector2(520, 90));
        Text(Fill(warn.transform, "Text"), "", 30, Color.white, TextAnchor.MiddleCenter, bold: true);
        Image(warn, new Color(0.85f, 0.2f, 0.25f, 0.95f), cornerRadius: 18f, blocksPointer: false);
        warn.AddComponent<DestroyForWaiting>().maxTime = 1.5f;
        warn.SetActive(false);
        shop.warn = warn;

        // Called last, when the skills, slots, cards and warning have all been handed to the shop.
        shop.Control();
    }

    /// <summary>
    /// One skill's card; the children are in the order the shop reads them: icon, name, damage, progress
    /// (its child 0 the fill), the buy button (owned caption, coin, price, buy caption), level, the cover
    /// shown while the step cannot be paid, the equip button and the free variant.
    /// </summary>
    static GameObject Card(Transform cards, int i, SkillRow row, PlayerSkillManager shop)
    {
        // Cards stand in one row, 186 wide with a gap of 12, so card i starts at x = 198 * i; the
        // third card (i = 2) starts at 396.
        const float W = 186, H = 214;
        var card = Node(cards, row.name, TopLeft, new Vector2(i * (W + 12), 0), new Vector2(W, H));
        Image(card, new Color(0.5758633f, 0.6072725f, 0.9056604f), cornerRadius: 16f);
        // Here i is a method parameter, so each card's handlers capture their own value and no
        // copy is needed as in the slot loop.
        card.AddComponent<Button>().onClick.AddListener(() => Shop?.SelectPanel(i));
        // The same object also goes into skillsUI through the return value, so both lists hold
        // card i at index i.
        shop.panels.Add(card);
        var t = card.transform;

        // From here on, the order in which nodes are added to t is a contract with the shop, not a
        // layout choice. New decoration belongs inside an existing child; a node put between these
        // would shift the later ones.
        var icon = Image(t, "Icon", TopLeft, new Vector2(10, 10), new Vector2(54, 54), Color.white, new Sprite(row.name, row.icon, row.color));
        icon.cornerRadius = 10f;
        Label(t, "Name", TopLeft, new Vector2(70, 10), new Vector2(110, 28), row.name.ToUpperInvariant(), 17, CardText, TextAnchor.MiddleLeft, bold: true, outline: TextOutline);
        Label(t, "Damage", Top, new Vector2(0, 70), new Vector2(170, 24), "", 17, HudBuilder.Gold, bold: true, outline: TextOutline);

        var progress = Node(t, "Progress", TopLeft, new Vector2(10, 100), new Vector2(W - 20, 12));
        Image(progress, new Color(0, 0, 0, 0.3f), cornerRadius: 6f, blocksPointer: false);
        // Must be added before the step dividers, or the fill would no longer be child 0 of the
        // progress node.
        Bar(progress.transform, "Fill", Left, Vector2.Zero, new Vector2(W - 20, 12), HudBuilder.StackGreen, fill: 0f, cornerRadius: 6f);
        // Dividers mark the inner boundaries only, so the loop starts at 1 and stops before
        // StepsPerLevel. The bar is 166 wide, and the - 1 centres the 2 wide divider on its
        // boundary.
        for (int s = 1; s < PlayerSkillManager.StepsPerLevel; s++)
            Image(progress.transform, $"Step {s}", Left, new Vector2((W - 20) * s / PlayerSkillManager.StepsPerLevel - 1, 0), new Vector2(2, 12), new Color(0, 0, 0, 0.5f));

        // Shared by the buy button and the cover, so the two keep covering the same area when
        // either value changes.
        var buyAt = new Vector2(10, 120);
        var buySize = new Vector2(112, 54);
        var buy = Node(t, "Buy Button", TopLeft, buyAt, buySize);
        Image(buy, HudBuilder.BuyGreen, cornerRadius: 12f);
        buy.AddComponent<Button>().onClick.AddListener(() => Shop?.Upgrade(i));
        Label(buy.transform, "Upgrade", Top, new Vector2(0, 3), new Vector2(buySize.X, 22), "UPGRADE", 15, Color.white, bold: true);
        Image(buy.transform, "Coin", BottomLeft, new Vector2(14, -6), new Vector2(22, 22), Color.white, new Sprite("Coin", "coin"));
        Label(buy.transform, "Cost", BottomLeft, new Vector2(40, -4), new Vector2(68, 26), "0", 19, Color.white, TextAnchor.MiddleLeft, bold: true);
        // Occupies the same rectangle as the \"UPGRADE\" caption above, so the two are only
        // readable when one of them is hidden.
        Label(buy.transform, "Buy", Top, new Vector2(0, 3), new Vector2(buySize.X, 22), "BUY", 15, Color.white, bold: true);

        // Sits near the top of the card but is added after the buy button, because its place among
        // the children matters and its position is set separately.
        Label(t, "Level", TopLeft, new Vector2(70, 38), new Vector2(110, 22), "LEVEL 0", 15, new Color(0.95f, 0.96f, 1f), TextAnchor.MiddleLeft, outline: TextOutline);

        // Added after the buy button with the same position and size, so it overlays that button
        // exactly and leaves the free variant beside it uncovered.
        var cover = Node(t, "Cover", TopLeft, buyAt, buySize);
        Image(cover, new Color(0.1f, 0.1f, 0.16f, 0.6f), cornerRadius: 12f);
        Image(cover.transform, "Lock", Centre, new Vector2(-30, 0), new Vector2(24, 24), Color.white, new Sprite("Lock", "lock"));

        var equip = UiFactory.Button(t, "Equip", TopLeft, new Vector2(10, 180), new Vector2(W - 20, 28), "EQUIP", EquipBlue, 16f);
        equip.onClick.AddListener(() => Shop?.Select(i));

        // The buy button ends at x = 122; this one runs from 128 to 176, which leaves the same
        // margin of 10 at the card's right edge as on the left.
        var video = Node(t, "Free", TopLeft, new Vector2(128, 120), new Vector2(48, 54));
        Image(video, HudBuilder.VideoOrange, cornerRadius: 12f);
        video.AddComponent<Button>().onClick.AddListener(() => Shop?.UpgradeWithRW(i));
        Image(video.transform, "Video", Centre, Vector2.Zero, new Vector2(30, 30), Color.white, new Sprite("Video", "video"));
        return card;
    }

    static void OnClick(Transform? t, Action handler) => t?.gameObject.GetComponent<Button>()?.onClick.AddListener(handler);

    // ---- the station ----

    /// <summary>A stone plinth with a floating crystal behind the magic station's pad.</summary>
    static void BuildAltar()
    {
        // The station is matched by tag. When the layout has none with this tag, no altar is built
        // and the rest of the shop is unaffected.
        var station = Array.Find(BaseLayout.Stations, s => s.tag == "Magic Shop");
        if (station is null) return;
        var altar = new GameObject("Magic Altar");
        // Offset 2.4 along z from the station's position, so the plinth does not stand on the pad
        // itself.
        altar.transform.position = station.position + new Vector3(0f, 0f, 2.4f);
        var t = altar.transform;
        var stone = new Material("Altar Stone", new Color(0.45f, 0.43f, 0.52f));
        var trim = new Material("Altar Trim", new Color(0.32f, 0.3f, 0.4f));
        var crystal = new Material("Crystal", station.color) { emission = Shapes.Darker(station.color, 0.6f) };
        // Heights are chosen so the pieces stack: with unit primitives the base spans 0 to 0.4,
        // the column 0.4 to 1.2 and the top 1.2 to 1.35. Changing one height means moving those
        // above it.
        Shapes.Part(t, "Base", PrimitiveType.Cube, new Vector3(0f, 0.2f, 0f), new Vector3(1.6f, 0.4f, 1.6f), trim);
        Shapes.Part(t, "Column", PrimitiveType.Cube, new Vector3(0f, 0.8f, 0f), new Vector3(1f, 0.8f, 1f), stone);
        Shapes.Part(t, "Top", PrimitiveType.Cube, new Vector3(0f, 1.275f, 0f), new Vector3(1.3f, 0.15f, 1.3f), trim);
        // The two cones share a width and meet base to base at 1.9, the lower one flipped by 180
        // degrees about x. Its tip at 1.6 leaves a gap of 0.25 above the plinth, which makes the
        // crystal float.
        Shapes.Part(t, "Crystal Up", PrimitiveType.Cone, new Vector3(0f, 2.35f, 0f), new Vector3(0.7f, 0.9f, 0.7f), crystal, new Vector3(0f, 45f, 0f));
        Shapes.Part(t, "Crystal Down", PrimitiveType.Cone, new Vector3(0f, 1.75f, 0f), new Vector3(0.7f, 0.3f, 0.7f), crystal, new Vector3(180f, 45f, 0f));
    }
}
