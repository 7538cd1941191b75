/*
 * Builds the magic station's panel and stores it in the registry as skillsPanel. BuildSkillsPanel
 * lays out three empty slots, then calls SkillCard for each row of the skill list, and adds the
 * warning last so that it draws over the cards. The buttons are made here without actions. The
 * parts are meant to be found again by the name constants and, inside a card, by child index, so
 * renaming a node or inserting a child changes what other code reaches.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Content.Skills;
using static Deadstack.Game.Content.Hud.UiFactory;

namespace Deadstack.Game.Content.Hud;

// The magic station's panel: three equipped slots (each with its cancel button) and one card per skill of the
// skill list, and the warning shown when the slots are full. The skill content wires its buttons to the shop.
public static partial class HudBuilder
{
    /// <summary>
    /// These names are given to the nodes below. Code that looks a part up should use the same
    /// constants, so that a rename stays in one place.
    /// </summary>
    public const string SkillCardsName = "Skills";
    public const string SkillSlotsName = "Slots";
    public const string SkillWarnName = "Warn";
    public const string SkillCancelName = "Cancel";

    static readonly Color CardText = Color.white;
    static readonly Color TextOutline = new(0.08f, 0.08f, 0.2f, 0.9f);
    static readonly Color EquipBlue = new(0.25f, 0.45f, 0.9f);

    /// <summary>
    /// Panel returns the window already hidden, with its title and close button as the first
    /// children. The order of rows decides the order of the cards.
    /// </summary>
    static void BuildSkillsPanel(UIActor ui, Transform root, IReadOnlyList<SkillRow> rows)
    {
        var panel = Panel(root, "Skills Panel", "MAGIC", new Vector2(820, 440));
        ui.skillsPanel = panel;
        var pt = panel.transform;
        var slots = Node(pt, SkillSlotsName, Top, new Vector2(0, 80), new Vector2(360, 100));
        for (int i = 0; i < 3; i++)
        {
            // Slots start at x 0, 124 and 248; at 100 wide the last ends at 348, inside the 360
            // wide holder.
            var slot = Node(slots.transform, $"Slot {i + 1}", Left, new Vector2(i * 124, 0), new Vector2(100, 100));
            Image(slot, new Color(1, 1, 1, 0.1f), cornerRadius: 16f, blocksPointer: false);
            var picture = Image(slot.transform, "Skill", Centre, Vector2.Zero, new Vector2(76, 76), Color.white);
            // The picture has no sprite until a skill is equipped, so it is switched off to keep a
            // plain white square from showing in an empty slot.
            picture.enabled = false;
            var cancel = UiFactory.Button(slot.transform, SkillCancelName, TopRight, new Vector2(8, -8), new Vector2(30, 30), "", new Color(0.8f, 0.25f, 0.25f));
            Image(cancel.transform, "X", Centre, Vector2.Zero, new Vector2(18, 18), Color.white, new Sprite("Close", "close"));
            // Hidden along with the picture, as an empty slot has nothing to cancel.
            cancel.gameObject.SetActive(false);
        }
        var cards = Node(pt, SkillCardsName, Top, new Vector2(0, 200), new Vector2(780, 220));
        // Cards are 186 wide and start 198 apart, so four rows take 3 * 198 + 186 = 780, the full
        // width of the holder. A fifth would run past it.
        for (int i = 0; i < rows.Count; i++) SkillCard(cards.transform, i, rows[i]);
        Label(pt, "Slots Caption", Top, new Vector2(-260, 112), new Vector2(150, 36), "EQUIPPED", 20, new Color(0.8f, 0.85f, 0.95f), bold: true);

        var warn = Hidden(Node(pt, SkillWarnName, Centre, new Vector2(0, 20), new Vector2(520, 90)));
        Text(Fill(warn.transform, "Text"), "", 30, Color.white, TextAnchor.MiddleCenter, bold: true);
        Image(warn, new Color(0.85f, 0.2f, 0.25f, 0.95f), cornerRadius: 18f, blocksPointer: false);
        warn.AddComponent<DestroyForWaiting>().maxTime = 1.5f;
    }

    /// <summary>
    /// One skill's card; the children are in the order the shop reads them: icon, name, damage, progress
    /// (its child 0 the fill), the buy button (owned caption, coin, price, buy caption), level, the cover
    /// shown while the step cannot be paid, the equip button and the free variant.
    /// </summary>
    static void SkillCard(Transform cards, int i, SkillRow row)
    {
        const float W = 186, H = 214;
        var card = Node(cards, row.name, TopLeft, new Vector2(i * (W + 12), 0), new Vector2(W, H));
        Image(card, new Color(0.5758633f, 0.6072725f, 0.9056604f), cornerRadius: 16f);
        // The card is a button itself, apart from the buy, equip and free buttons lying on it.
        card.AddComponent<Button>();
        var t = card.transform;

        var icon = Image(t, "Icon", TopLeft, new Vector2(10, 10), new Vector2(54, 54), Color.white, new Sprite(row.name, row.icon, row.color));
        icon.cornerRadius = 10f;
        Label(t, "Name", TopLeft, new Vector2(70, 10), new Vector2(110, 28), row.name.ToUpperInvariant(), 17, CardText, TextAnchor.MiddleLeft, bold: true, outline: TextOutline);
        Label(t, "Damage", Top, new Vector2(0, 70), new Vector2(170, 24), "", 17, Gold, bold: true, outline: TextOutline);

        var progress = Node(t, "Progress", TopLeft, new Vector2(10, 100), new Vector2(W - 20, 12));
        Image(progress, new Color(0, 0, 0, 0.3f), cornerRadius: 6f, blocksPointer: false);
        Bar(progress.transform, "Fill", Left, Vector2.Zero, new Vector2(W - 20, 12), StackGreen, fill: 0f, cornerRadius: 6f);
        // Starts at 1 and stops before the last step, so the bar's two ends get no mark. The -1
        // centres a mark 2 wide on its boundary: with 5 steps the first would sit at 166 / 5 - 1 =
        // 32.2.
        for (int s = 1; s < PlayerSkillManager.StepsPerLevel; s++)
            Image(progress.transform, $"Step {s}", Left, new Vector2((W - 20) * s / PlayerSkillManager.StepsPerLevel - 1, 0), new Vector2(2, 12), new Color(0, 0, 0, 0.5f));

        // Shared by the buy button and the cover, so the cover lies exactly over the button;
        // change the place or size here for both.
        var buyAt = new Vector2(10, 120);
        var buySize = new Vector2(112, 54);
        var buy = Node(t, "Buy Button", TopLeft, buyAt, buySize);
        Image(buy, BuyGreen, cornerRadius: 12f);
        buy.AddComponent<Button>();
        Label(buy.transform, "Upgrade", Top, new Vector2(0, 3), new Vector2(buySize.X, 22), "UPGRADE", 15, Color.white, bold: true);
        Image(buy.transform, "Coin", BottomLeft, new Vector2(14, -6), new Vector2(22, 22), Color.white, new Sprite("Coin", "coin"));
        Label(buy.transform, "Cost", BottomLeft, new Vector2(40, -4), new Vector2(68, 26), "0", 19, Color.white, TextAnchor.MiddleLeft, bold: true);
        // Lies in the same place as the "UPGRADE" caption, and both start visible, so the code
        // that fills the card has to switch one of them off.
        Label(buy.transform, "Buy", Top, new Vector2(0, 3), new Vector2(buySize.X, 22), "BUY", 15, Color.white, bold: true);

        // Drawn up beside the icon but created here, because its place among the children (index
        // 5) is what the shop goes by.
        Label(t, "Level", TopLeft, new Vector2(70, 38), new Vector2(110, 22), "LEVEL 0", 15, new Color(0.95f, 0.96f, 1f), TextAnchor.MiddleLeft, outline: TextOutline);

        // Created after the buy button so that it draws on top of it. Its image is not made with
        // blocksPointer: false, unlike the decorations, so it also keeps presses from the button
        // beneath.
        var cover = Node(t, "Cover", TopLeft, buyAt, buySize);
        Image(cover, new Color(0.1f, 0.1f, 0.16f, 0.6f), cornerRadius: 12f);
        Image(cover.transform, "Lock", Centre, new Vector2(-30, 0), new Vector2(24, 24), Color.white, new Sprite("Lock", "lock"));

        UiFactory.Button(t, "Equip", TopLeft, new Vector2(10, 180), new Vector2(W - 20, 28), "EQUIP", EquipBlue, 16f);

        // Starts 6 to the right of the buy button (10 + 112 + 6 = 128) and ends at 176, which
        // leaves the same margin of 10 as on the left.
        var video = Node(t, "Free", TopLeft, new Vector2(128, 120), new Vector2(48, 54));
        Image(video, VideoOrange, cornerRadius: 12f);
        video.AddComponent<Button>();
        Image(video.transform, "Video", Centre, Vector2.Zero, new Vector2(30, 30), Color.white, new Sprite("Video", "video"));
    }
}
