using Deadstack.Engine.Physics;
using L = ProjectConstants.Layers;

namespace Deadstack.Game.Content;

/// <summary>
/// Which layers meet. The layers below hold only trigger volumes, and each meets only the layers whose objects
/// some handler on either side reads; every other pair is never formed. Scenery, the ground, pick-ups and
/// ragdoll limbs (the solid layers) still meet one another and everything not listed.
/// </summary>
public static class LayerMatrix
{
    static readonly (int layer, int meets)[] Triggers =
    [
        // Shots, arrows and magic strikes: enemies take shots and strikes, the player arrows.
        (L.TransparentFX, L.PlayerMask | L.EnemyMask),
        // Zones, areas, stations and hazards: the player's zones, the enemies' areas.
        (L.Ignore_Raycast, L.PlayerMask | L.EnemyMask),
        // The player and its sensing volumes: zones, pick-ups, arrows, enemies and the bosses' weapons.
        (L.Player, L.TransparentFXMask | L.Ignore_RaycastMask | L.HeadMask | L.EnemyMask),
        // Enemies and the bosses' weapons: shots, their areas, the player. Never another enemy.
        (L.Enemy, L.TransparentFXMask | L.Ignore_RaycastMask | L.PlayerMask),
        // The hired soldier and the pet: heads to pick up.
        (L.Character, L.HeadMask),
    ];

    public static void Apply()
    {
        for (int b = 0; b < 32; b++)
            for (int a = 0; a < 32; a++)
                Physics.IgnoreLayerCollision(a, b, false);
        foreach (var (layer, meets) in Triggers)
            for (int b = 0; b < 32; b++)
                if ((meets & (1 << b)) == 0) Physics.IgnoreLayerCollision(layer, b);
    }
}
