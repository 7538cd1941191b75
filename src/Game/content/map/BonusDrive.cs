using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Art;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Content.Map;

/// <summary>
/// The bonus level's drive, built inside its template: the vehicle, the road pieces, the finish with the wheel of
/// fortune, and the camera that follows the vehicle.
/// </summary>
public static class BonusDrive
{
    /// <summary>Where the wheel's camera stands in front of it, in the wheel's frame.</summary>
    public static readonly Vector3 WheelView = new(0f, -1.5f, -21f);
    public const float WheelRadius = 7f;
    /// <summary>The vehicle's start, the road's origin and the finish line, in world units.</summary>
    public static readonly Vector3 CarStart = new(CarControl.StartX, CarControl.RoadOrigin.Y, 560f);
    public const float RoadStartZ = 600f;
    /// <summary>Distance of the finish line and the wheel from the finish segment's centre.</summary>
    public const float FinishLine = -50f, WheelAhead = 35f;

    /// <summary>The wheel's slices in prize order.</summary>
    public static readonly Color[] SliceColours =
    [
        new(1f, 0.8f, 0.2f), new(0.95f, 0.5f, 0.15f), new(0.9f, 0.25f, 0.25f), new(0.6f, 0.3f, 0.85f),
        new(0.2f, 0.7f, 0.65f), new(0.4f, 0.8f, 0.3f), new(0.25f, 0.5f, 0.95f), new(0.95f, 0.45f, 0.7f),
    ];

    static readonly Color Asphalt = new(0.22f, 0.23f, 0.26f), Line = new(0.95f, 0.95f, 0.9f), Grass = new(0.38f, 0.62f, 0.3f),
        KerbRed = new(0.85f, 0.2f, 0.2f), Trunk = new(0.45f, 0.3f, 0.18f), Leaves = new(0.25f, 0.55f, 0.25f);

    /// <summary>Builds the drive under the bonus-level template; positions are given in world units.</summary>
    public static void Build(GameObject bonus, Shapes.Palette paint)
    {
        var t = bonus.transform;
        var origin = t.position;
        Vector3 Local(Vector3 world) => world - origin;

        var road = new Vector3(CarControl.RoadOrigin.X, CarControl.RoadOrigin.Y, RoadStartZ);
        var way = Segment(t, "Way", Local(road), paint, finish: false);
        // The first piece past the origin is part of the level; the vehicle lays the rest as it goes.
        Segment(t, "Way 1", Local(road + new Vector3(0f, 0f, CarControl.SegmentLength)), paint, finish: false);
        var finishWay = Segment(t, "Finish Way", Local(road), paint, finish: true);
        finishWay.SetActive(false);

        var cameraObject = Shapes.Node("Bonus Camera", t, Local(CarStart + new Vector3(0f, 7f, -13f)));
        cameraObject.transform.localRotation = VectorMath.Euler(16f, 0f, 0f);
        var cam = cameraObject.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 600f;

        var car = Vehicle(t, Local(CarStart), paint);
        var control = car.GetComponent<CarControl>()!;
        control.way = way;
        control.finishWay = finishWay;
        control.mainCam = cameraObject;
        var follow = cameraObject.AddComponent<Cam>();
        follow.bus = car;
        follow.camPos = new Vector3(0f, 7f, -13f);
    }

    /// <summary>A stretch of road 149.5 long centred on its origin, the asphalt right of it; the finish piece carries the line and the wheel.</summary>
    static GameObject Segment(Transform parent, string name, Vector3 at, Shapes.Palette paint, bool finish)
    {
        var seg = Shapes.Node(name, parent, at);
        var s = seg.transform;
        const float half = CarControl.SegmentLength / 2f;
        float mid = CarControl.StartX - CarControl.RoadOrigin.X - 0.22f;
        Shapes.Part(s, "Asphalt", PrimitiveType.Cube, new Vector3(mid, -0.2f, 0f), new Vector3(16f, 0.4f, CarControl.SegmentLength), paint[Asphalt]);
        Shapes.Part(s, "Grass", PrimitiveType.Cube, new Vector3(mid, -0.45f, 0f), new Vector3(90f, 0.4f, CarControl.SegmentLength), paint[Grass]);
        for (float z = -half + 5f; z < half; z += 12f)
            Shapes.Part(s, "Stripe", PrimitiveType.Cube, new Vector3(mid, 0.01f, z), new Vector3(0.35f, 0.02f, 5f), paint[Line]);
        for (float z = -half + 2f; z < half; z += 8f)
            foreach (float side in new[] { -8.3f, 8.3f })
                Shapes.Part(s, "Kerb", PrimitiveType.Cube, new Vector3(mid + side, 0.1f, z), new Vector3(0.6f, 0.3f, 4f),
                    paint[(int)((z + half) / 8f) % 2 == 0 ? KerbRed : Line]);
        for (float z = -half + 10f; z < half; z += 25f)
            foreach (float side in new[] { -14f, 15f })
            {
                Shapes.Part(s, "Trunk", PrimitiveType.Cylinder, new Vector3(mid + side, 1.2f, z), new Vector3(0.6f, 1.2f, 0.6f), paint[Trunk]);
                Shapes.Part(s, "Crown", PrimitiveType.Sphere, new Vector3(mid + side, 3.4f, z), new Vector3(3.2f), paint[Leaves]);
            }
        if (finish) FinishPieces(s, mid, paint);
        return seg;
    }

    static void FinishPieces(Transform s, float mid, Shapes.Palette paint)
    {
        // A chequered line under an arch; the zone that ends the drive stands on it.
        for (int i = 0; i < 16; i++)
            for (int j = 0; j < 2; j++)
                Shapes.Part(s, "Check", PrimitiveType.Cube, new Vector3(mid - 7.5f + i, 0.02f, FinishLine + j), new Vector3(1f, 0.02f, 1f),
                    paint[(i + j) % 2 == 0 ? Color.white : new Color(0.08f, 0.08f, 0.1f)]);
        foreach (float side in new[] { -9f, 9f })
            Shapes.Part(s, "Post", PrimitiveType.Cube, new Vector3(mid + side, 3f, FinishLine), new Vector3(0.6f, 6f, 0.6f), paint[KerbRed]);
        Shapes.Part(s, "Banner", PrimitiveType.Cube, new Vector3(mid, 6.2f, FinishLine), new Vector3(18.6f, 1.2f, 0.3f), paint[KerbRed]);
        var sign = Shapes.Node("Sign", s, new Vector3(mid, 6.2f, FinishLine - 0.3f));
        var text = sign.AddComponent<TextMesh>();
        text.text = "FINISH";
        text.characterSize = 1f;
        text.color = Color.white;
        var zone = Shapes.Node("Finish", s, new Vector3(mid, 2f, FinishLine));
        zone.tag = ProjectConstants.Tags.Finish;
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(18f, 6f, 2f);

        Wheel(s, new Vector3(mid, 0f, WheelAhead), paint);
    }

    /// <summary>
    /// The wheel: child 0 the disc, child 1 the camera's spot, then the stand and the pointer at the top. Slice k
    /// of the disc is laid where the pointer is while the disc's angle is between 45k and 45(k + 1) degrees.
    /// </summary>
    static void Wheel(Transform parent, Vector3 at, Shapes.Palette paint)
    {
        var wheel = Shapes.Node("Carkifelek", parent, at + new Vector3(0f, 10f, 0f));
        wheel.tag = ProjectConstants.Tags.Carkifelek;
        var w = wheel.transform;
        var disc = Shapes.Node("Disc", w, new Vector3(0f, 0f, -0.6f));
        Shapes.Node("View", w, WheelView);

        Color[] slices = SliceColours;
        string[] captions = ["$500", "$5000", "DAMAGE", "$10000", "CAPACITY", "HEADS", "$2500", "HOME"];
        for (int k = 0; k < 8; k++)
        {
            var slice = Shapes.Node("Slice " + (k + 1), disc.transform);
            var r = slice.AddComponent<MeshRenderer>();
            r.mesh = SliceMesh(k);
            // Unlit: the wheel is a sign and reads in its own colours whatever the light.
            r.sharedMaterial = new Material("Wheel Slice", slices[k]) { unlit = true };
            var label = Shapes.Node("Caption", slice.transform, PointerDirection(45f * k + 22.5f) * (WheelRadius * 0.62f) + new Vector3(0f, 0f, -0.05f));
            var tm = label.AddComponent<TextMesh>();
            tm.text = captions[k];
            tm.characterSize = 0.55f;
            tm.color = Color.white;
        }
        Shapes.Part(disc.transform, "Hub", PrimitiveType.Cylinder, new Vector3(0f, 0f, -0.1f), new Vector3(1.6f, 0.2f, 1.6f), paint[Color.white],
            new Vector3(90f, 0f, 0f));

        Shapes.Part(w, "Rim", PrimitiveType.Cylinder, new Vector3(0f, 0f, 0f), new Vector3(WheelRadius * 2f + 0.8f, 0.5f, WheelRadius * 2f + 0.8f),
            paint[new Color(0.25f, 0.2f, 0.35f)], new Vector3(90f, 0f, 0f));
        Shapes.Part(w, "Stand", PrimitiveType.Cube, new Vector3(0f, -6.5f, 0.6f), new Vector3(1.2f, 7f, 1f), paint[new Color(0.3f, 0.3f, 0.35f)]);
        Shapes.Part(w, "Base", PrimitiveType.Cube, new Vector3(0f, -9.8f, 0.6f), new Vector3(8f, 0.6f, 4f), paint[new Color(0.3f, 0.3f, 0.35f)]);
        Shapes.Part(w, "Pointer", PrimitiveType.Cone, new Vector3(0f, WheelRadius + 0.5f, -1.2f), new Vector3(1.2f, 1.6f, 1.2f),
            paint.Glow(KerbRed, new Color(0.3f, 0.05f, 0.05f)), new Vector3(180f, 0f, 0f));
    }

    /// <summary>The disc's own direction that sits under the pointer (world up) when the disc is turned by <paramref name="angle"/>.</summary>
    static Vector3 PointerDirection(float angle) => Vector3.Transform(VectorMath.Up, Quaternion.Inverse(VectorMath.Euler(0f, 0f, angle)));

    static Mesh SliceMesh(int k)
    {
        const int steps = 8;
        var vertices = new Vector3[steps + 2];
        vertices[0] = Vector3.Zero;
        for (int i = 0; i <= steps; i++) vertices[i + 1] = PointerDirection(45f * k + 45f * i / steps) * WheelRadius;
        // Both windings: the slice reads from either side.
        var triangles = new int[steps * 6];
        for (int i = 0; i < steps; i++)
        {
            triangles[i * 6] = 0; triangles[i * 6 + 1] = i + 1; triangles[i * 6 + 2] = i + 2;
            triangles[i * 6 + 3] = 0; triangles[i * 6 + 4] = i + 2; triangles[i * 6 + 5] = i + 1;
        }
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, -VectorMath.Forward);
        return Mesh.Custom("Wheel Slice " + (k + 1), vertices, triangles, normals);
    }

    /// <summary>The vehicle: four body styles as children 0 to 3 (one is shown), a solid box and a kinematic body.</summary>
    static GameObject Vehicle(Transform parent, Vector3 at, Shapes.Palette paint)
    {
        var car = Shapes.Node("Vehicle", parent, at);
        var c = car.transform;
        (Color body, float length, float cabin, bool open)[] styles =
        [
            (new Color(0.9f, 0.2f, 0.2f), 4f, 0.9f, false),
            (new Color(0.2f, 0.45f, 0.95f), 4.4f, 0.8f, true),
            (new Color(1f, 0.8f, 0.15f), 3.8f, 0.7f, false),
            (new Color(0.3f, 0.8f, 0.45f), 4.6f, 1.1f, false),
        ];
        for (int i = 0; i < styles.Length; i++)
        {
            var (body, length, cabin, open) = styles[i];
            var style = Shapes.Node("Style " + (i + 1), c);
            var st = style.transform;
            Shapes.Part(st, "Body", PrimitiveType.Cube, new Vector3(0f, 0.75f, 0f), new Vector3(2f, 0.7f, length), paint[body]);
            Shapes.Part(st, "Cabin", PrimitiveType.Cube, new Vector3(0f, 1.1f + cabin / 2f, open ? -length * 0.15f : -0.2f),
                new Vector3(1.7f, cabin, open ? length * 0.35f : length * 0.5f), paint[Shapes.Darker(body, 0.7f)]);
            Shapes.Part(st, "Glass", PrimitiveType.Cube, new Vector3(0f, 1.1f + cabin / 2f, (open ? -length * 0.15f : -0.2f) + (open ? length * 0.175f : length * 0.25f)),
                new Vector3(1.6f, cabin * 0.7f, 0.05f), paint[new Color(0.6f, 0.8f, 0.95f)]);
            foreach (float x in new[] { -1f, 1f })
                foreach (float z in new[] { -length * 0.32f, length * 0.32f })
                    Shapes.Part(st, "Tyre", PrimitiveType.Cylinder, new Vector3(x, 0.4f, z), new Vector3(0.8f, 0.25f, 0.8f),
                        paint[new Color(0.1f, 0.1f, 0.12f)], new Vector3(0f, 0f, 90f));
            style.SetActive(false);
        }
        car.AddComponent<BoxCollider>().size = new Vector3(2f, 1.6f, 4f);
        var body2 = car.AddComponent<Rigidbody>();
        body2.isKinematic = true;
        body2.useGravity = false;
        car.AddComponent<CarControl>();
        return car;
    }
}
