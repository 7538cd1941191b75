using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Art;
using Deadstack.Game.Content.Map;
using Deadstack.Game.Content.Templates;
using static Deadstack.Game.Content.Hud.UiFactory;

namespace Deadstack.Game.Content;

/// <summary>
/// What combat adds to the HUD's registry and its world objects: the player's camera rig following the player, the
/// base map, the weapon card's parts and the weapon pictures drawn from the weapon models.
/// </summary>
public static class HudContent
{
    public static void Dress(UIActor ui, Player player, MapBuilder map, Shapes.Palette paint)
    {
        FollowPlayer(ui, player);
        ui.baseMap = map.baseMap;
        GunPictures(player);
        if (ui.gunPanel is not null) WeaponCard(ui, ui.gunPanel);
    }

    /// <summary>The player's rig trails the player.</summary>
    static void FollowPlayer(UIActor ui, Player player)
    {
        var rig = ui.playerCam;
        var my = rig?.GetComponent<MyCamera>();
        if (rig is null || my is null) return;
        my.player = player.Root.gameObject;
        my.distance = GameScene.FollowOffset;
        my.lookingDistance = GameScene.FollowLook;
        var p = player.Root.position;
        rig.transform.position = new Vector3(p.X, p.Y + my.distance.Y, p.Z + my.distance.Z);
        rig.transform.LookAt(p + my.lookingDistance);
    }

    /// <summary>The weapon pictures "Gun 1" … "Gun 10", each drawn from the model of the first weapon that shows it.</summary>
    static void GunPictures(Player player)
    {
        var holder = player.weapons?.transform;
        for (int n = 1; n <= 10; n++)
        {
            var name = "Gun " + n;
            if (Runtime.Current.resources.Contains(name)) continue;
            var icon = holder is not null && n - 1 < holder.childCount ? WeaponPicture.KeyOf(holder.GetChild(n - 1).gameObject) : "gun";
            Resources.Add(name, new Sprite(name, icon));
        }
    }

    /// <summary>The card template of the weapon list gets its level caption, tier band, progress bar and select button.</summary>
    static void WeaponCard(UIActor ui, GameObject card)
    {
        var t = card.transform;
        var panel = card.AddComponent<GunPanel>();
        panel.gunImage = t.Find("Picture")?.gameObject.GetComponent<Image>();
        panel.nameText = t.Find("Name")?.gameObject.GetComponent<Text>();
        panel.damageText = t.Find("Damage")?.gameObject.GetComponent<Text>();
        panel.tier = Image(t, "Tier", Left, Vector2.Zero, new Vector2(6, 80), WeaponManager.TierColours[0]);
        panel.levelText = Label(t, "Level", TopRight, new Vector2(-8, 4), new Vector2(90, 18), "Level 1", 13, new Color(0.8f, 0.85f, 0.9f),
            TextAnchor.MiddleRight);
        var track = Image(t, "Progress Track", Bottom, new Vector2(0, -4), new Vector2(250, 6), new Color(1, 1, 1, 0.12f), cornerRadius: 3f);
        _ = track;
        panel.progressBar = Bar(t, "Progress", Bottom, new Vector2(0, -4), new Vector2(250, 6), new Color(0.45f, 0.85f, 0.35f), fill: 0f, cornerRadius: 3f);
        panel.selectButton = Button(t, "Select", Right, new Vector2(-8, 6), new Vector2(80, 32), "Select", new Color(0.27f, 0.68f, 0.32f), 15f);
        panel.tiers = ui.tiers;
        panel.tier2 = new Material("Tier 1", WeaponManager.TierColours[1]);
        panel.tier3 = new Material("Tier 2", WeaponManager.TierColours[2]);
        panel.tier4 = new Material("Tier 3", WeaponManager.TierColours[3]);
    }
}
