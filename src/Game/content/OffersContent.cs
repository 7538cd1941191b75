/*
 * Creates the "Offers" object with its ReklamManager and BoostManager, then connects the boost,
 * spin and win-panel buttons to the methods that answer them. Build needs the HUD and the map to
 * exist already, because it finds the boost buttons by name under ui.mainPanel and matches boost
 * rows against map.zombieAreas. The buttons' parts are stored in the ReklamManager's fields, while
 * a press looks up the manager's Instance only at the moment it happens.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.Ads;
using Deadstack.Game.App;
using Deadstack.Game.Combat;
using Deadstack.Game.Content.Map;
using Deadstack.Game.Progression;
using static Deadstack.Game.Content.Hud.UiFactory;

namespace Deadstack.Game.Content;

/// <summary>
/// The rewarded offers: the offers component and the boost list, the four boost buttons' faces and presses, the
/// no-connection panel, and the spin and win-panel buttons.
/// </summary>
public static class OffersContent
{
    public static void Build(UIActor ui, MapBuilder map)
    {
        var rows = BoostTable.Rows;
        var go = new GameObject("Offers");
        var offers = go.AddComponent<ReklamManager>();
        var boosts = go.AddComponent<BoostManager>();
        foreach (var row in rows)
        {
            // The name match is exact and case-sensitive. The loop does not stop at a match, so if
            // two areas share a name the last one is taken.
            ZombieManager? area = null;
            foreach (var z in map.zombieAreas)
                if (z.gameObject.name == row.area) area = z;
            // A misspelt area stops the build here with the table and entry named, so no Boost is
            // ever added without an area.
            if (area is null)
                throw new InvalidDataException($"Boost table \"{BoostTable.FileName}\": entry \"{row.boostName}\": no zombie area is named \"{row.area}\"");
            boosts.boost.Add(new Boost { boostName = row.boostName, level = row.level, area = area.gameObject });
        }
        BoostButtons(ui, offers);
        offers.netReqPanel = NetPanel(ui.transform);
        SpinButtons(ui);
    }

    // ---------------------------------------------------------------- screen

    static void BoostButtons(UIActor ui, ReklamManager offers)
    {
        var panel = ui.mainPanel.transform;
        // The name links each entry to its button object under the main panel and to a case of the
        // switch below. A new entry needs both: without the child the lookup fails, and without a
        // case the button gets no press.
        foreach (var (name, icon, _, colour) in Hud.HudBuilder.Boosts)
        {
            var button = panel.Find(name)!.gameObject;
            var use = new Sprite(name + " Use", icon, colour);
            // The picture the button was built with becomes the video face, so it must be read
            // before anything swaps the sprite.
            var video = button.GetComponent<Image>()!.sprite;
            var count = button.transform.Find("Count")!.gameObject.GetComponent<Text>();
            // Unlike "Count", the "Time" child may be absent, which leaves null here; the "Base"
            // case does not store it.
            var time = button.transform.Find("Time")?.gameObject.GetComponent<Text>();
            var click = button.GetComponent<Button>()!.onClick;
            switch (name)
            {
                case "Base":
                    offers.homeButton = button; offers.homeUse = use; offers.homeVideo = video; offers.homeCountText = count;
                    // Instance is read on each press, not captured now, so a press does nothing
                    // while there is no manager.
                    click.AddListener(() => ReklamManager.Instance?.GoingHome());
                    break;
                case "Damage":
                    offers.damageButton = button; offers.damageUse = use; offers.damageVideo = video; offers.damageCountText = count;
                    offers.damageTimeText = time;
                    click.AddListener(() => ReklamManager.Instance?.DamageX2());
                    break;
                // The "Head" button fills the speed fields and starts SpeedX2.
                case "Head":
                    offers.speedButton = button; offers.speedUse = use; offers.speedVideo = video; offers.speedCountText = count;
                    offers.speedTimeText = time;
                    click.AddListener(() => ReklamManager.Instance?.SpeedX2());
                    break;
                case "Storage":
                    offers.storageButton = button; offers.storageUse = use; offers.storageVideo = video; offers.storageCountText = count;
                    offers.storageTimeText = time;
                    click.AddListener(() => ReklamManager.Instance?.UnlimitedStorage());
                    break;
            }
        }
    }

    /// <summary>Covers everything, the fade included, while the game waits for a connection.</summary>
    static GameObject NetPanel(Transform canvas)
    {
        var panel = Fill(canvas, "Net Request Panel");
        Image(panel, new Color(0.03f, 0.04f, 0.07f, 0.9f));
        var box = Node(panel.transform, "Box", Centre, Vector2.Zero, new Vector2(620, 300));
        Image(box, Hud.HudBuilder.PanelColor, cornerRadius: 20f);
        Label(box.transform, "Title", Top, new Vector2(0, 30), new Vector2(560, 60), "NO CONNECTION", 44, Hud.HudBuilder.Gold, bold: true);
        Label(box.transform, "Text", Centre, new Vector2(0, 30), new Vector2(560, 90),
            "Connect to the internet to keep playing.\nThe game goes on as soon as you are back online.", 24, Color.white);
        // Hidden until needed; the manager holds the panel through netReqPanel, so it can be
        // switched on without a search.
        panel.SetActive(false);
        return panel;
    }

    static void SpinButtons(UIActor ui)
    {
        OnClick(ui.spinButton, () => LevelManager.Instance?.Spin());
        // Both claim buttons sit in the same panel and are told apart by object name only.
        OnClick(ui.spinWinPanel, "Claim", () => LevelManager.Instance?.SpinNext());
        OnClick(ui.spinWinPanel, "Claim RW", () => LevelManager.Instance?.SpinRW());
    }
}
