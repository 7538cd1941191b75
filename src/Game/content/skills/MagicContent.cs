/*
 * Fills a new PlayerSkillManager from the skill rows, connects it to an existing skills panel and
 * stands a decorative altar in the scene. Build runs the steps in order: the skills go in first,
 * then WirePanel hands over the slots, cards and warning and lets the shop refresh, and BuildAltar
 * comes last. Button handlers carry only an index and go through Shop, so the order of the panel's
 * children decides which number a button sends.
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
/// Puts the magic skills into the game scene: the shop with the authored skill list, wired to the skills panel the
/// HUD builder made, and an altar at the magic station. Handlers look the shop up when pressed, so they survive a
/// scene rebuild.
/// </summary>
public static class MagicContent
{
    /// <summary>
    /// Searched again on each read, inactive objects included; when it yields null, the ?. in the
    /// handlers turns the press into nothing.
    /// </summary>
    static PlayerSkillManager? Shop => EngineObject.LiveOrFind(PlayerSkillManager.Instance, includeInactive: true);

    public static PlayerSkillManager Build(UIActor ui, IReadOnlyList<SkillRow> rows, Player? player = null)
    {
        var go = new GameObject("Player Skill Manager");
        var shop = go.AddComponent<PlayerSkillManager>();
        shop.player = player;
        // Rows keep their order because saved progress is keyed by position; sorting or filtering
        // here would shift it.
        foreach (var row in rows)
            shop.skills.Add(new PlayerSkillManager.Skill
            {
                name = row.name,
                image = new Sprite(row.name, row.icon, row.color),
                damage = row.damage,
                cost = row.cost,
            });

        WirePanel(ui.skillsPanel.transform, shop);
        BuildAltar();
        return shop;
    }

    // ---- the panel ----

    /// <summary>Points the shop at the panel's slots, cards and warning and wires their buttons.</summary>
    static void WirePanel(Transform panel, PlayerSkillManager shop)
    {
        OnClick(panel.gameObject, "Close", () => Shop?.MagicCloseButton());

        var slots = panel.Find(HudBuilder.SkillSlotsName)!;
        for (int j = 0; j < slots.childCount; j++)
        {
            var slot = slots.GetChild(j);
            shop.mySkills.Add(slot.gameObject);
            var cancel = slot.Find(HudBuilder.SkillCancelName)!;
            // A for loop shares one j among its closures, so without this copy every cancel button
            // would send slots.childCount, the value j ends on.
            int n = j;
            OnClick(cancel.gameObject, () => Shop?.Close(n));
            shop.mySkillsCancelButtons.Add(cancel.gameObject);
        }

        var cards = panel.Find(HudBuilder.SkillCardsName)!;
        for (int i = 0; i < cards.childCount; i++)
        {
            var card = cards.GetChild(i).gameObject;
            int k = i;
            OnClick(card, () => Shop?.SelectPanel(k));
            OnClick(card, "Buy Button", () => Shop?.Upgrade(k));
            OnClick(card, "Equip", () => Shop?.Select(k));
            OnClick(card, "Free", () => Shop?.UpgradeWithRW(k));
            // The same card object goes into both lists, so index k means the same card in each.
            shop.panels.Add(card);
            shop.skillsUI.Add(card);
        }
        // Needs the cards added above. Control comes after warn is set, so the shop's refresh
        // finds all its panel references filled.
        shop.SelectPanel(0);
        shop.warn = panel.Find(HudBuilder.SkillWarnName)!.gameObject;
        shop.Control();
    }

    // ---- the station ----

    /// <summary>A stone plinth with a floating crystal behind the magic station's pad.</summary>
    static void BuildAltar()
    {
        var station = Array.Find(BaseLayout.Stations, s => s.tag == "Magic Shop");
        // A layout without that station gets no altar, and Build still returns the shop.
        if (station is null) return;
        var altar = new GameObject("Magic Altar");
        altar.transform.position = station.position + new Vector3(0f, 0f, 2.4f);
        var t = altar.transform;
        var stone = new Material("Altar Stone", new Color(0.45f, 0.43f, 0.52f));
        var trim = new Material("Altar Trim", new Color(0.32f, 0.3f, 0.4f));
        var crystal = new Material("Crystal", station.color) { emission = Shapes.Darker(station.color, 0.6f) };
        // The cubes stack without gaps: base 0 to 0.4, column 0.4 to 1.2, top 1.2 to 1.35.
        // Changing one height means moving the parts above it.
        Shapes.Part(t, "Base", PrimitiveType.Cube, new Vector3(0f, 0.2f, 0f), new Vector3(1.6f, 0.4f, 1.6f), trim);
        Shapes.Part(t, "Column", PrimitiveType.Cube, new Vector3(0f, 0.8f, 0f), new Vector3(1f, 0.8f, 1f), stone);
        Shapes.Part(t, "Top", PrimitiveType.Cube, new Vector3(0f, 1.275f, 0f), new Vector3(1.3f, 0.15f, 1.3f), trim);
        Shapes.Part(t, "Crystal Up", PrimitiveType.Cone, new Vector3(0f, 2.35f, 0f), new Vector3(0.7f, 0.9f, 0.7f), crystal, new Vector3(0f, 45f, 0f));
        Shapes.Part(t, "Crystal Down", PrimitiveType.Cone, new Vector3(0f, 1.75f, 0f), new Vector3(0.7f, 0.3f, 0.7f), crystal, new Vector3(180f, 45f, 0f));
    }
}
