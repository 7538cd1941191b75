using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Combat;
using Deadstack.Game.Content.Allies;
using Deadstack.Game.Content.Art;
using Deadstack.Game.Content.Map;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Content.Base;

/// <summary>
/// A villager is penned in a corner of every zombie area but the first. Once the area is cleared, standing a
/// second at the pen's gate swings it open and takes the padlock off. The fence object's children are the
/// gate (0), its two posts (1, 2), the lock (3), the "HELP!" sign (4) and the villager's spot (5).
/// </summary>
public static class FencePens
{
    const float PenHalf = 2f;
    /// <summary>What a freed villager scatters, in coins of 10.</summary>
    public const int Reward = 40;

    static readonly Color Wood = new(0.55f, 0.38f, 0.22f);
    static readonly Color Iron = new(0.25f, 0.25f, 0.28f);

    /// <param name="zombieAreas">The map's zombie areas, in the order of <see cref="MapBuilder.Areas"/>.</param>
    public static void Build(IReadOnlyList<ZombieManager> zombieAreas)
    {
        var root = new GameObject("Fence Pens").transform;
        var homes = new GameObject("Villager Homes").transform;
        for (int i = 1; i < MapBuilder.Areas.Length; i++)
        {
            var zone = MapBuilder.Areas[i];
            var area = zombieAreas[i];
            // The corner farthest from the base, so the pen is the last thing reached.
            float sx = zone.centre.X >= 0f ? 1f : -1f;
            var corner = zone.centre + new Vector3(sx * (zone.half - PenHalf - 1.5f), 0f, zone.half - PenHalf - 1.5f);
            var pen = Pen(root, zone.name, corner, -sx, area, i - 1);
            // Once out, the villager walks home to the base and lives there.
            var (home, stroller) = AlliesContent.Home(homes, i - 1);
            pen.area = home;
            pen.openingObject = stroller;
        }
    }

    /// <summary>A pen at <paramref name="at"/> whose gate faces along x towards <paramref name="facing"/> (±1).</summary>
    static Fence Pen(Transform root, string areaName, Vector3 at, float facing, ZombieManager area, int index)
    {
        var pen = new GameObject(areaName + " Pen").transform;
        pen.SetParent(root, false);
        pen.position = at;
        // Three closed sides.
        Rail(pen, new Vector3(-facing * PenHalf, 0f, 0f), new Vector3(0.25f, 1.6f, PenHalf * 2f));
        Rail(pen, new Vector3(0f, 0f, PenHalf), new Vector3(PenHalf * 2f, 1.6f, 0.25f));
        Rail(pen, new Vector3(0f, 0f, -PenHalf), new Vector3(PenHalf * 2f, 1.6f, 0.25f));

        // The fence zone in front of the gate, inside the area.
        var gateAt = at + new Vector3(facing * PenHalf, 0f, 0f);
        var fenceGo = BaseLayout.Zone(root, areaName + " Fence", ProjectConstants.Tags.Fence, gateAt + new Vector3(facing * 1.5f, 0f, 0f), new Vector3(3f, 3f, 4.5f));
        var ft = fenceGo.transform;

        // 0: the gate, hinged at its near end; the plank is a solid part that swings with it.
        var hinge = new GameObject("Gate");
        hinge.transform.SetParent(ft, false);
        hinge.transform.position = gateAt + new Vector3(0f, 0f, -PenHalf);
        var plank = new GameObject("Plank");
        plank.transform.SetParent(hinge.transform, false);
        plank.transform.localPosition = new Vector3(0f, 0.8f, PenHalf);
        plank.transform.localScale = new Vector3(0.2f, 1.4f, PenHalf * 2f);
        MeshRenderer.Add(plank, PrimitiveType.Cube, Wood);
        plank.AddComponent<BoxCollider>();

        // 1, 2: the gate posts.
        Post(ft, "Post A", gateAt + new Vector3(0f, 0f, -PenHalf));
        Post(ft, "Post B", gateAt + new Vector3(0f, 0f, PenHalf));

        // 3: the padlock on the gate.
        var lockGo = new GameObject("Lock");
        lockGo.transform.SetParent(ft, false);
        lockGo.transform.position = gateAt + new Vector3(facing * 0.2f, 1f, 0f);
        lockGo.transform.localScale = new Vector3(0.25f, 0.35f, 0.35f);
        MeshRenderer.Add(lockGo, PrimitiveType.Cube, Iron);

        // 4: the villager's call for help, taken down when the gate opens.
        var help = new GameObject("Help Sign");
        help.transform.SetParent(ft, false);
        help.transform.position = at + new Vector3(0f, 3.2f, 0f);
        var text = help.AddComponent<TextMesh>();
        text.text = "HELP!";
        text.characterSize = 0.7f;
        text.color = new Color(1f, 0.9f, 0.3f);

        // 5: the villager's spot, with the villager standing on it (0) and the ring under it (1).
        var spot = new GameObject("Villager Spot");
        spot.transform.SetParent(ft, false);
        spot.transform.position = at;
        var villager = AlliesContent.PennedVillager(spot.transform, index);

        var fence = fenceGo.AddComponent<Fence>();
        fence.zombieArea = area;
        fence.area = area.gameObject;
        fence.money = Reward;
        fence.companion = villager;
        return fence;
    }

    static void Rail(Transform pen, Vector3 at, Vector3 size)
    {
        var go = new GameObject("Rail");
        go.transform.SetParent(pen, false);
        go.transform.localPosition = at + new Vector3(0f, size.Y / 2f, 0f);
        go.transform.localScale = size;
        MeshRenderer.Add(go, PrimitiveType.Cube, Wood);
        go.AddComponent<BoxCollider>();
    }

    static void Post(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = at + new Vector3(0f, 1f, 0f);
        go.transform.localScale = new Vector3(0.35f, 2f, 0.35f);
        MeshRenderer.Add(go, PrimitiveType.Cube, Iron);
        go.AddComponent<BoxCollider>();
    }
}
