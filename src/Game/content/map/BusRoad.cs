using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Combat;
using static Deadstack.Game.Content.Art.Shapes;
using L = ProjectConstants.Layers;
using Tags = ProjectConstants.Tags;

namespace Deadstack.Game.Content.Map;

/// <summary>
/// The road between the base's row of areas and the next one, across the path from the base's north gate: a
/// yellow bus drives it end to end every minute or so, and two passers-by stand on it near the crossing,
/// where the base's camera sees them. Each time the bus reaches one it is flung and drops a coin.
/// </summary>
public static class BusRoad
{
    /// <summary>Along z = −2.5, between the base's north wall (z = −6) and the fences of the areas north of it (z = 1).</summary>
    public const float RoadZ = -2.5f;
    public const float RoadEnd = 62f;
    static readonly Vector3[] passersBy = [new(-8f, 0f, RoadZ - 0.6f), new(8f, 0f, RoadZ + 0.6f)];

    static readonly Color Asphalt = new(0.3f, 0.3f, 0.32f);
    static readonly Color Paint = new(0.92f, 0.9f, 0.8f);
    static readonly Color BusYellow = new(0.98f, 0.76f, 0.12f);

    public static void Build(Transform parent, Palette paint)
    {
        var road = Node("Bus Road", parent);
        var r = road.transform;
        Part(r, "Asphalt", PrimitiveType.Cube, new Vector3(0f, 0.012f, RoadZ), new Vector3(RoadEnd * 2f + 6f, 0.02f, 3.6f), paint[Asphalt]);
        for (float x = -RoadEnd; x <= RoadEnd; x += 6f)
            Part(r, "Line", PrimitiveType.Cube, new Vector3(x, 0.026f, RoadZ), new Vector3(2.4f, 0.01f, 0.16f), paint[Paint]);
        // The crossing of the path from the base to the first area.
        for (int i = 0; i < 5; i++)
            Part(r, "Zebra", PrimitiveType.Cube, new Vector3(-2.4f + i * 1.2f, 0.027f, RoadZ), new Vector3(0.6f, 0.01f, 3.2f), paint[Paint]);

        Bus(r, paint);
        for (int i = 0; i < passersBy.Length; i++) PasserBy(r, passersBy[i], i, paint);
    }

    static void Bus(Transform parent, Palette paint)
    {
        var bus = Node("Bus", parent, new Vector3(RoadEnd, 0f, RoadZ));
        bus.tag = Tags.Bus;
        var body = bus.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var box = bus.AddComponent<BoxCollider>();
        box.size = new Vector3(2.4f, 2.6f, 6.8f);
        box.center = new Vector3(0f, 1.5f, 0f);
        // A trigger: it drives through what lies on the road instead of shoving it along to the end.
        box.isTrigger = true;
        var drive = bus.AddComponent<BusDrive>();
        drive.from = new Vector3(RoadEnd, 0f, RoadZ);
        drive.to = new Vector3(-RoadEnd, 0f, RoadZ);

        // Built facing +z (its forward), so the drive only has to turn it.
        var t = bus.transform;
        var glass = paint[new Color(0.25f, 0.4f, 0.55f)];
        var dark = paint[new Color(0.12f, 0.12f, 0.13f)];
        Part(t, "Body", PrimitiveType.Cube, new Vector3(0f, 1.55f, 0f), new Vector3(2.4f, 2.3f, 6.8f), paint[BusYellow]);
        Part(t, "Roof", PrimitiveType.Cube, new Vector3(0f, 2.75f, 0f), new Vector3(2.2f, 0.1f, 6.4f), paint[Paint]);
        Part(t, "Windscreen", PrimitiveType.Cube, new Vector3(0f, 2.0f, 3.41f), new Vector3(2.1f, 1.0f, 0.05f), glass);
        Part(t, "Windows L", PrimitiveType.Cube, new Vector3(-1.21f, 2.05f, -0.3f), new Vector3(0.05f, 0.8f, 5.4f), glass);
        Part(t, "Windows R", PrimitiveType.Cube, new Vector3(1.21f, 2.05f, -0.3f), new Vector3(0.05f, 0.8f, 5.4f), glass);
        Part(t, "Stripe L", PrimitiveType.Cube, new Vector3(-1.21f, 1.2f, 0f), new Vector3(0.05f, 0.16f, 6.8f), dark);
        Part(t, "Stripe R", PrimitiveType.Cube, new Vector3(1.21f, 1.2f, 0f), new Vector3(0.05f, 0.16f, 6.8f), dark);
        var lamp = paint.Glow(new Color(1f, 0.95f, 0.7f), new Color(0.6f, 0.55f, 0.3f));
        Part(t, "Lamp L", PrimitiveType.Cube, new Vector3(-0.8f, 0.85f, 3.42f), new Vector3(0.35f, 0.25f, 0.05f), lamp);
        Part(t, "Lamp R", PrimitiveType.Cube, new Vector3(0.8f, 0.85f, 3.42f), new Vector3(0.35f, 0.25f, 0.05f), lamp);
        foreach (var (x, z) in new[] { (-1.15f, 2.2f), (1.15f, 2.2f), (-1.15f, -2.2f), (1.15f, -2.2f) })
            Part(t, "Wheel", PrimitiveType.Cylinder, new Vector3(x, 0.45f, z), new Vector3(0.9f, 0.3f, 0.9f), dark, new Vector3(0f, 0f, 90f));
    }

    /// <summary>A knock-back body: kinematic with a trigger to meet the bus; child 0 holds the solid box it lands on.</summary>
    static void PasserBy(Transform parent, Vector3 at, int index, Palette paint)
    {
        var go = Node("Passer-by", parent, at);
        // Facing the base: the bus throws them back towards the first area's fence, off the road.
        go.transform.localRotation = VectorMath.Euler(0f, 180f, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.mass = 2f;
        var sense = go.AddComponent<CapsuleCollider>();
        sense.isTrigger = true;
        sense.radius = 0.45f;
        sense.height = 2.2f;
        sense.center = new Vector3(0f, 1.1f, 0f);
        var limbs = Node("Colliders", go.transform);
        limbs.layer = L.Degilmez;
        var solid = limbs.AddComponent<BoxCollider>();
        solid.size = new Vector3(0.7f, 2.1f, 0.45f);
        solid.center = new Vector3(0f, 1.05f, 0f);
        solid.enabled = false;

        var t = go.transform;
        var shirt = index == 0 ? new Color(0.2f, 0.5f, 0.85f) : new Color(0.85f, 0.3f, 0.3f);
        var skin = paint[new Color(0.93f, 0.76f, 0.6f)];
        var legs = paint[new Color(0.25f, 0.25f, 0.35f)];
        Part(t, "Leg L", PrimitiveType.Cube, new Vector3(-0.17f, 0.45f, 0f), new Vector3(0.24f, 0.9f, 0.26f), legs);
        Part(t, "Leg R", PrimitiveType.Cube, new Vector3(0.17f, 0.45f, 0f), new Vector3(0.24f, 0.9f, 0.26f), legs);
        Part(t, "Torso", PrimitiveType.Cube, new Vector3(0f, 1.3f, 0f), new Vector3(0.66f, 0.8f, 0.36f), paint[shirt]);
        Part(t, "Arm L", PrimitiveType.Cube, new Vector3(-0.44f, 1.3f, 0f), new Vector3(0.18f, 0.75f, 0.22f), paint[shirt]);
        Part(t, "Arm R", PrimitiveType.Cube, new Vector3(0.44f, 1.3f, 0f), new Vector3(0.18f, 0.75f, 0.22f), paint[shirt]);
        Part(t, "Head", PrimitiveType.Sphere, new Vector3(0f, 1.95f, 0f), new Vector3(0.5f), skin);

        var k = go.AddComponent<GeriFirlama1>();
        k.backpower = 450f;
        k.upPower = 550f;
    }
}
