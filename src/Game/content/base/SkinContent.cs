/*
 * Builds the wardrobe: the pad, the camera rig that frames it, the skin manager and the hidden
 * panel that drives it. Build registers the skin pictures, fills the manager's prices and names,
 * and then hands manager, rig and panel to the pad's SkinStation. Panel works in both directions:
 * it writes its pictures, label and buttons into the manager and takes the manager's methods as
 * the buttons' actions. It is therefore called once both the manager and the station exist.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Content.Art;
using Deadstack.Game.Content.Hud;
using Deadstack.Game.Progression;
using static Deadstack.Game.Content.Hud.UiFactory;

namespace Deadstack.Game.Content.Base;

/// <summary>
/// The wardrobe: a pad in the base's south-east corner, its camera rig, and the skin panel (the previous,
/// shown and next skin's pictures, arrows, and the select / buy / video buttons) with its skin manager.
/// </summary>
public static class SkinContent
{
    /// <summary>
    /// Comes to (15, 0, -28), clear of the pet pad at (12, 0, -24).
    /// </summary>
    public static readonly Vector3 Pad = BaseLayout.Centre + new Vector3(15f, 0f, -8f);

    static readonly Color Pink = new(0.9f, 0.45f, 0.7f);
    static readonly Color Gold = new(1f, 0.78f, 0.2f);

    public static SkinManager Build(UIActor ui)
    {
        Skins.RegisterPictures();

        var zone = BaseLayout.StationPad(new GameObject("Wardrobe").transform, "WARDROBE", ProjectConstants.Tags.Untagged, Pad, Pink);

        // No parent, so the rig stands at the scene's root. The negative lookAbove aims it 0.3
        // below the pad's position instead of the usual 1 above.
        var rig = HudBuilder.Rig(null, "Wardrobe Cam", Pad, new Vector3(0f, 5.5f, -9f), lookAbove: -0.3f);

        var skins = new GameObject("Skin Manager").AddComponent<SkinManager>();
        // Skins count from 1 and the manager's arrays from 0, so skin 1 fills index 0. Both arrays
        // need room for Skins.Count entries.
        for (int n = 1; n <= Skins.Count; n++)
        {
            skins.prices[n - 1] = Skins.Price(n);
            skins.names[n - 1] = Skins.All[n - 1].name;
        }
        var station = zone.AddComponent<SkinStation>();
        station.skins = skins;
        station.rig = rig;
        station.panel = Panel(ui, skins, station);
        return skins;
    }

    static GameObject Panel(UIActor ui, SkinManager skins, SkinStation station)
    {
        // Under the death and full-screen screens, like the other station panels.
        var panel = Node(ui.transform, "Skin Panel", Bottom, new Vector2(0, -20), new Vector2(820, 330));
        // Taking the dead panel's own index pushes that panel up by one, so it still draws over
        // the wardrobe.
        if (ui.deadPanel is not null) panel.transform.SetSiblingIndex(ui.deadPanel.transform.GetSiblingIndex());
        Image(panel, HudBuilder.PanelColor, cornerRadius: 20f);
        var t = panel.transform;
        Label(t, "Title", Top, new Vector2(0, 10), new Vector2(600, 48), "WARDROBE", 32, Color.white, bold: true);
        Button(t, "Close", TopRight, new Vector2(-12, 12), new Vector2(48, 48), "X", new Color(0.8f, 0.25f, 0.25f), 26f, station.Close);

        skins.back = Image(t, "Back", Centre, new Vector2(-230, -20), new Vector2(120, 120), new Color(1f, 1f, 1f, 0.55f));
        skins.current = Image(t, "Current", Centre, new Vector2(0, -30), new Vector2(180, 180), Color.white);
        skins.next = Image(t, "Next", Centre, new Vector2(230, -20), new Vector2(120, 120), new Color(1f, 1f, 1f, 0.55f));
        Button(t, "Left", Left, new Vector2(20, -20), new Vector2(60, 90), "<", new Color(0.3f, 0.35f, 0.45f), 40f, () => skins.Change(-1));
        Button(t, "Right", Right, new Vector2(-20, -20), new Vector2(60, 90), ">", new Color(0.3f, 0.35f, 0.45f), 40f, () => skins.Change(1));
        skins.info = Label(t, "Name", Bottom, new Vector2(0, -74), new Vector2(400, 30), "", 22, new Color(0.85f, 0.9f, 1f));

        // Select, buy and video share one place and size, so where more than one is active the
        // later one covers the others; the manager holds all three to switch between them.
        skins.select = Button(t, "Select", Bottom, new Vector2(0, -14), new Vector2(240, 56), "Select", new Color(0.25f, 0.65f, 0.35f), 26f, skins.Select);
        skins.buy = Button(t, "Buy", Bottom, new Vector2(0, -14), new Vector2(240, 56), "BUY", Gold, 26f, skins.BuyShown);
        skins.rewarded = Button(t, "Video", Bottom, new Vector2(0, -14), new Vector2(240, 56), "WATCH AD", new Color(0.55f, 0.35f, 0.9f), 26f, skins.BuyWithRewarded);
        panel.SetActive(false);
        return panel;
    }
}
