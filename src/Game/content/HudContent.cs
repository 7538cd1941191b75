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

namespace Deadstack.Game.Content;

/// <summary>
/// What combat adds to the HUD's registry and its world objects: the player's camera rig following the player, the
/// base map and the weapon pictures drawn from the weapon models.
/// </summary>
public static class HudContent
{
    public static void Dress(UIActor ui, Player player, MapBuilder map, Shapes.Palette paint)
    {
        FollowPlayer(ui, player);
        ui.baseMap = map.baseMap;
        GunPictures(player);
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
}
