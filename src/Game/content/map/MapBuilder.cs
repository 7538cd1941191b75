using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Navigation;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Content.Art;
using static Deadstack.Game.Content.Art.Shapes;
using L = ProjectConstants.Layers;
using Tags = ProjectConstants.Tags;

namespace Deadstack.Game.Content.Map;

/// <summary>
/// The first map: the base around the home point, seven zombie areas behind fences around it, the boss area
/// further north, dirt paths between them, a hedge round the edge, and the navigation surface over it all.
/// The permanent part (ground, base, areas, fences) stays; the level's look (ground cover, area floors, paths
/// and scenery) is one of five layouts under "Environment" whose live copy is the level root, swapped per level.
/// </summary>
public sealed partial class MapBuilder
{
    /// <summary>A zombie area: name, centre, half size, enemies it holds, ground colour.</summary>
    public sealed record AreaSpec(string name, Vector3 centre, float half, int needZombie, Color ground);

    /// <summary>
    /// With the half sizes below, the base covers x −18 to 18 and z −34 to −6; its north edge is
    /// where the first path starts.
    /// </summary>
    public static readonly Vector3 BaseCentre = new(0f, 0f, -20f);
    /// <summary>The base zone's box (matches the stations' layout around the base centre).</summary>
    public static readonly Vector3 BaseZoneSize = new(34f, 4f, 26f);
    /// <summary>
    /// Half extents of the walled floor, 36 by 28. BaseZoneSize is 34 by 26, so the zone stops one
    /// unit short of the wall line on each side.
    /// </summary>
    const float BaseHalfX = 18f, BaseHalfZ = 14f;
    /// <summary>
    /// The z range is lopsided because the boss area reaches z = 115 while the base ends at −34.
    /// Ground and Border both derive from these limits.
    /// </summary>
    const float MinX = -70f, MaxX = 70f, MinZ = -50f, MaxZ = 125f;
    /// <summary>
    /// Half the width of an opening, so gates are 6 wide. The path rectangles are written out at
    /// that same width and do not follow this constant.
    /// </summary>
    const float GateHalf = 3f;

    /// <summary>
    /// Order matters: a position here is the area number used in gates and the index in
    /// zombieAreas. Neighbouring columns are 38 apart with half size 15, which leaves an 8-unit
    /// lane (x 15 to 23) for paths; the rows at z 16 and 52 leave 6 units (z 31 to 37).
    /// </summary>
    public static readonly AreaSpec[] Areas =
    [
        new("Area 1", new Vector3(0f, 0f, 16f), 15f, 5, new Color(0.55f, 0.6f, 0.32f)),
        new("Area 2", new Vector3(38f, 0f, -20f), 15f, 6, new Color(0.62f, 0.5f, 0.34f)),
        new("Area 3", new Vector3(-38f, 0f, -20f), 15f, 6, new Color(0.36f, 0.55f, 0.5f)),
        new("Area 4", new Vector3(38f, 0f, 16f), 15f, 7, new Color(0.42f, 0.52f, 0.28f)),
        new("Area 5", new Vector3(-38f, 0f, 16f), 15f, 7, new Color(0.6f, 0.46f, 0.42f)),
        new("Area 6", new Vector3(0f, 0f, 52f), 15f, 8, new Color(0.52f, 0.52f, 0.44f)),
        new("Area 7", new Vector3(38f, 0f, 52f), 15f, 8, new Color(0.66f, 0.58f, 0.3f)),
    ];

    /// <summary>
    /// Kept out of Areas, so code that loops over Areas has to handle it separately, as Build,
    /// Fences and Open do. It covers x −20 to 20 and z 75 to 115, and its gate index is 7, one past
    /// the last entry of Areas.
    /// </summary>
    public static readonly AreaSpec BossArea = new("Boss Area", new Vector3(0f, 0f, 95f), 20f, 1, new Color(0.45f, 0.26f, 0.22f));

    /// <summary>Gates (wall openings) as (area index or −1 for the base, side, offset along the side): paths join them.</summary>
    static readonly (int area, char side, float along)[] gates =
    [
        (-1, 'N', 0f), (-1, 'E', 0f), (-1, 'W', 0f),
        (0, 'S', 0f), (0, 'E', 0f), (0, 'W', 0f), (0, 'N', 0f),
        (1, 'W', 0f), (1, 'N', 0f),
        (2, 'E', 0f), (2, 'N', 0f),
        (3, 'W', 0f), (3, 'S', 0f),
        (4, 'E', 0f), (4, 'S', 0f),
        (5, 'S', 0f), (5, 'E', 0f), (5, 'N', 0f),
        (6, 'W', 0f),
        (7, 'S', 0f),
    ];

    /// <summary>Dirt paths between gates, as rectangles (min x, min z, max x, max z).</summary>
    static readonly (float x0, float z0, float x1, float z1)[] paths =
    [
        (-3f, -6f, 3f, 1f),        // base north → area 1
        (18f, -23f, 23f, -17f),    // base east → area 2
        (-23f, -23f, -18f, -17f),  // base west → area 3
        (15f, 13f, 23f, 19f),      // area 1 → area 4
        (-23f, 13f, -15f, 19f),    // area 1 → area 5
        (-3f, 31f, 3f, 37f),       // area 1 → area 6
        (35f, -5f, 41f, 1f),       // area 2 → area 4
        (-41f, -5f, -35f, 1f),     // area 3 → area 5
        (15f, 49f, 23f, 55f),      // area 6 → area 7
        (-3f, 67f, 3f, 75f),       // area 6 → boss area
    ];

    static readonly Color Grass = new(0.34f, 0.52f, 0.28f);
    static readonly Color Dirt = new(0.58f, 0.45f, 0.31f);
    static readonly Color BaseFloor = new(0.64f, 0.6f, 0.53f);
    static readonly Color Stone = new(0.55f, 0.55f, 0.58f);
    static readonly Color FenceWood = new(0.5f, 0.34f, 0.2f);
    static readonly Color Hedge = new(0.2f, 0.36f, 0.18f);

    readonly Palette paint;
    // Reseeded per layout, so one layout's scenery does not move when another changes.
    Random rng = new(20240611);

    /// <summary>
    /// These four stay null until Build has run; the null! only quiets the compiler.
    /// </summary>
    public GameObject root = null!;
    public GameObject baseMap = null!;
    public GameObject environment = null!;
    public GameObject layout = null!;
    /// <summary>
    /// Filled by Build in the order of Areas, with the boss area last at index 7.
    /// </summary>
    public readonly List<ZombieManager> zombieAreas = new();

    public MapBuilder(Palette paint) => this.paint = paint;

    /// <summary>
    /// Call once per builder: a second call would replace root and append another eight managers to
    /// zombieAreas. The template goes to the ordinary areas only.
    /// </summary>
    public void Build(GameObject zombieTemplate)
    {
        root = new GameObject("Map");
        var surface = root.AddComponent<NavSurface>();
        // An opening must stay passable after this radius is taken off both sides. A fence gate
        // has 5.4 units clear between its colliders, which leaves about 4.2 for an agent's centre.
        surface.agentRadius = 0.6f;
        surface.cellSize = 0.5f;

        Ground();
        BaseMap();
        foreach (var a in Areas) zombieAreas.Add(ZombieArea(a, zombieTemplate));
        // The boss area's manager gets a null template, so its zombie field stays unset here.
        zombieAreas.Add(ZombieArea(BossArea, null));
        Fences();
        Border();
        BusRoad.Build(root.transform, paint);

        environment = new GameObject("Environment");
        // Switched off before any layout goes in, so the layouts are added under an inactive
        // parent.
        environment.SetActive(false);
        // Every theme gets its own layout up front; the first one becomes the starting value of
        // layout.
        for (int i = 0; i < Themes.Length; i++)
        {
            var level = Layout(environment.transform, i);
            if (i == 0) layout = level;
        }
        Truck();
    }

    // ---- ground, base, areas ----

    void Ground()
    {
        // The slab is 1 thick and centred at y = −0.5, which puts its top exactly at y = 0. With
        // the current limits it is 140 by 175, centred at z = 37.5.
        var ground = Part(root.transform, "Ground", PrimitiveType.Cube, new Vector3((MinX + MaxX) / 2f, -0.5f, (MinZ + MaxZ) / 2f),
            new Vector3(MaxX - MinX, 1f, MaxZ - MinZ), paint[Grass]);
        ground.layer = L.Ground;
        ground.AddComponent<BoxCollider>();
    }

    /// <summary>A flat coloured tile lying on the ground (drawn only; the ground carries the collider).</summary>
    GameObject Tile(Transform parent, string name, Vector3 centre, Vector2 size, Color colour, float lift)
    {
        // The tile is 0.02 thick, so lift is the height of its top face. Overlapping tiles need
        // different lifts or their faces coincide and flicker: the base floor uses 0.02 and the
        // lines on it 0.025.
        var t = Part(parent, name, PrimitiveType.Cube, new Vector3(centre.X, lift - 0.01f, centre.Z), new Vector3(size.X, 0.02f, size.Y), paint[colour]);
        t.layer = L.Ground;
        return t;
    }

    void BaseMap()
    {
        baseMap = Node("Base Map", root.transform);
        var t = baseMap.transform;
        Tile(t, "Base Floor", BaseCentre, new Vector2(BaseHalfX * 2f, BaseHalfZ * 2f), BaseFloor, 0.02f);
        for (int i = -2; i <= 2; i++)
            Tile(t, "Floor Line", BaseCentre + new Vector3(i * 7f, 0f, 0f), new Vector2(0.15f, BaseHalfZ * 2f - 1f), Darker(BaseFloor, 0.9f), 0.025f);

        Base.BaseLayout.Zone(t, "Base Zone", Tags.Base, BaseCentre, BaseZoneSize);

        // Low stone walls with openings to the paths.
        var walls = Node(Progression.BaseUpgrade.RingName(1), t);
        Obstacle(walls);
        float x0 = BaseCentre.X - BaseHalfX, x1 = BaseCentre.X + BaseHalfX, z0 = BaseCentre.Z - BaseHalfZ, z1 = BaseCentre.Z + BaseHalfZ;
        WallLine(walls.transform, new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), BaseCentre.X, 'x', 1.4f, Stone);
        WallLine(walls.transform, new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), float.NaN, 'x', 1.4f, Stone);
        WallLine(walls.transform, new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), BaseCentre.Z, 'z', 1.4f, Stone);
        WallLine(walls.transform, new Vector3(x0, 0, z0), new Vector3(x0, 0, z1), BaseCentre.Z, 'z', 1.4f, Stone);

        // A flag by the home point so the base reads at a glance.
        // Clear of the stations and their signs (beside the soldier's pad its pole cut through his sign).
        var flag = Node("Flag", t, Player.HomePoint + new Vector3(-4f, 0f, -2f));
        Part(flag.transform, "Pole", PrimitiveType.Cylinder, new Vector3(0, 2.5f, 0), new Vector3(0.15f, 5f, 0.15f), paint[new Color(0.85f, 0.85f, 0.85f)]);
        Part(flag.transform, "Cloth", PrimitiveType.Cube, new Vector3(0.8f, 4.4f, 0), new Vector3(1.5f, 0.9f, 0.05f), paint[new Color(0.16f, 0.42f, 0.85f)]);
        WallRings(t, walls);
    }

    /// <summary>How many wall rings the base can grow through.</summary>
    public const int Rings = 3;

    static readonly Color[] RingStone = [new(0.55f, 0.55f, 0.58f), new(0.62f, 0.5f, 0.42f), new(0.42f, 0.44f, 0.52f)];

    /// <summary>
    /// The low stone wall is ring 1; each further ring is the same wall, a metre higher and in its own
    /// stone, waiting hidden (pieces too) until the base grows into it.
    /// </summary>
    static void WallRings(Transform baseMap, GameObject first)
    {
        for (int level = 2; level <= Rings; level++)
        {
            var ring = EngineObject.Instantiate(first, baseMap);
            ring.name = Progression.BaseUpgrade.RingName(level);
            var material = new Material("Wall", RingStone[(level - 1) % RingStone.Length]);
            float extra = level - 1;
            for (int i = 0; i < ring.transform.childCount; i++)
            {
                var piece = ring.transform.GetChild(i);
                var s = piece.localScale;
                var p = piece.localPosition;
                piece.localScale = new Vector3(s.X + 0.2f * extra, s.Y + extra, s.Z);
                piece.localPosition = new Vector3(p.X, p.Y + extra / 2f, p.Z);
                if (piece.gameObject.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = material;
                piece.gameObject.SetActive(false);
            }
            ring.SetActive(false);
        }
    }

    ZombieManager ZombieArea(AreaSpec a, GameObject? zombieTemplate)
    {
        var go = Node(a.name, root.transform, a.centre + new Vector3(0f, 0.04f, 0f));
        go.tag = Tags.Ground;
        go.layer = L.Ignore_Raycast;
        float scale = a.half * 2f / 10f;
        go.transform.localScale = new Vector3(scale, 1f, scale);
        var overlay = go.AddComponent<MeshRenderer>();
        overlay.mesh = Mesh.Primitive(PrimitiveType.Plane);
        overlay.material = new Material("Area Tint", new Color(1f, 1f, 1f, 0f)) { unlit = true };
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(10f, 4f, 10f);
        box.center = new Vector3(0f, 2f, 0f);

        // Child 0: the level marker (hidden), its text three levels down. Child 1: the refill timer.
        var marker = Node("Level Marker", go.transform, new Vector3(0f, 0f, 0f));
        marker.transform.localScale = new Vector3(1f / scale, 1f, 1f / scale);
        var post = Part(marker.transform, "Post", PrimitiveType.Cube, new Vector3(0f, 1.5f, 0f), new Vector3(0.3f, 3f, 0.3f), paint[FenceWood]);
        var board = Part(post.transform, "Board", PrimitiveType.Cube, new Vector3(0f, 0.4f, 0f), new Vector3(6f, 0.3f, 1f), paint[new Color(0.9f, 0.85f, 0.7f)]);
        var label = Node("Text", board.transform, new Vector3(0f, 0f, -0.6f));
        var tm = label.AddComponent<TextMesh>();
        tm.characterSize = 0.6f;
        tm.color = Color.black;

        var holder = Node("Timer", go.transform, new Vector3(0f, 4.5f, 0f));
        holder.transform.localScale = new Vector3(1f / scale, 1f, 1f / scale);
        var text = Node("Text", holder.transform);
        var timer = text.AddComponent<TextMesh>();
        timer.characterSize = 1.4f;
        timer.color = new Color(1f, 0.95f, 0.8f);
        // High enough that the game's downward look, which shortens heights, leaves it clear above the timer.
        var caption = Node("Caption", holder.transform, new Vector3(0f, 2.3f, 0f));
        var cap = caption.AddComponent<TextMesh>();
        cap.text = a.needZombie == 1 ? "BOSS" : a.name.ToUpperInvariant();
        cap.characterSize = 0.8f;
        cap.color = new Color(1f, 0.8f, 0.35f);
        holder.SetActive(false);

        var zm = go.AddComponent<ZombieManager>();
        zm.needZombie = a.needZombie;
        zm.refillSeconds = AreaTable.Shipped.refillSeconds;
        zm.zombie = zombieTemplate;
        zm.cube = marker;
        return zm;
    }

    // ---- fences and walls ----

    /// <summary>Marks scenery as an obstacle for the navigation surface: its tops are no floor.</summary>
    static void Obstacle(GameObject go)
    {
        var m = go.AddComponent<NavModifier>();
        m.overrideArea = true;
        m.area = NavMesh.NotWalkable;
    }

    void Fences()
    {
        var fences = Node("Fences", root.transform);
        Obstacle(fences);
        for (int i = 0; i < Areas.Length; i++) FenceRing(fences.transform, Areas[i], i);
        // The literal 7 must equal Areas.Length and the boss row in gates. If an area is added, it
        // would share this number, and both fences would take the same gates.
        FenceRing(fences.transform, BossArea, 7);
    }

    /// <summary>
    /// North is the high-z side and east the high-x side. Each side runs from its lower to its
    /// higher coordinate, which FenceSide relies on when it splits the side at a gate.
    /// </summary>
    void FenceRing(Transform parent, AreaSpec a, int index)
    {
        var ring = Node(a.name + " Fence", parent).transform;
        float x0 = a.centre.X - a.half, x1 = a.centre.X + a.half, z0 = a.centre.Z - a.half, z1 = a.centre.Z + a.half;
        FenceSide(ring, new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), GateAt(index, 'N', a.centre.X), 'x');
        FenceSide(ring, new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), GateAt(index, 'S', a.centre.X), 'x');
        FenceSide(ring, new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), GateAt(index, 'E', a.centre.Z), 'z');
        FenceSide(ring, new Vector3(x0, 0, z0), new Vector3(x0, 0, z1), GateAt(index, 'W', a.centre.Z), 'z');
    }

    /// <summary>
    /// Gives the gate's world coordinate along the side, or NaN when the table has none. For Area 4
    /// (index 3), side W and middle z 16 give 16, so the opening spans z 13 to 19, just as the path
    /// from Area 1 does. The first match wins, so a side can have one gate at most.
    /// </summary>
    static float GateAt(int area, char side, float middle)
    {
        foreach (var g in gates)
            if (g.area == area && g.side == side) return middle + g.along;
        return float.NaN;
    }

    /// <summary>A side from a to b (along x or z) with a gate opening around <paramref name="gate"/> (NaN: none).</summary>
    void FenceSide(Transform parent, Vector3 a, Vector3 b, float gate, char axis)
    {
        // NaN never equals anything, itself included, so it has to be tested with IsNaN.
        if (float.IsNaN(gate)) { FenceRun(parent, a, b); return; }
        var g0 = axis == 'x' ? new Vector3(gate - GateHalf, 0, a.Z) : new Vector3(a.X, 0, gate - GateHalf);
        var g1 = axis == 'x' ? new Vector3(gate + GateHalf, 0, a.Z) : new Vector3(a.X, 0, gate + GateHalf);
        // For Area 1's north side, the two runs go from x −15 to −3 and from 3 to 15.
        FenceRun(parent, a, g0);
        FenceRun(parent, g1, b);
        // The gate: two stout posts either side of the opening.
        foreach (var p in new[] { g0, g1 })
        {
            var post = Part(parent, "Gate Post", PrimitiveType.Cube, p + new Vector3(0, 1.2f, 0), new Vector3(0.5f, 2.4f, 0.5f), paint[Darker(FenceWood, 0.8f)]);
            post.AddComponent<BoxCollider>();
        }
    }

    /// <summary>Posts and two rails from a to b; one collider over the whole run.</summary>
    void FenceRun(Transform parent, Vector3 a, Vector3 b)
    {
        var d = b - a;
        float length = d.Length();
        // A gate close to a corner can leave almost nothing to fence. Stopping here also keeps a
        // zero-length vector out of Normalize, which would yield NaN.
        if (length < 0.5f) return;
        var run = Node("Fence", parent, (a + b) / 2f);
        // Turns local z along the run, so posts, rails and collider can be laid out on z whichever
        // way the side faces.
        run.transform.rotation = VectorMath.LookRotation(Vector3.Normalize(d));
        var wood = paint[FenceWood];
        // Spacing is at least 2.5 on longer runs, with a post at both ends. A 12-unit run gets 4 +
        // 1 = 5 posts, 3 apart. The minimum of 2 also keeps posts − 1 from being zero in the
        // division below.
        int posts = Math.Max(2, (int)(length / 2.5f) + 1);
        for (int i = 0; i < posts; i++)
        {
            float z = -length / 2f + length * i / (posts - 1);
            Part(run.transform, "Post", PrimitiveType.Cube, new Vector3(0, 0.8f, z), new Vector3(0.25f, 1.6f, 0.25f), wood);
        }
        Part(run.transform, "Rail", PrimitiveType.Cube, new Vector3(0, 1.25f, 0), new Vector3(0.12f, 0.16f, length), wood);
        Part(run.transform, "Rail", PrimitiveType.Cube, new Vector3(0, 0.65f, 0), new Vector3(0.12f, 0.16f, length), wood);
        // Wider than a navigation cell, or the bake can miss it between two cell centres; a little past
        // both ends, so that runs meeting at a corner leave no gap to walk or plan through.
        var box = run.AddComponent<BoxCollider>();
        box.size = new Vector3(0.8f, 1.6f, length + 0.6f);
        box.center = new Vector3(0, 0.8f, 0);
    }

    /// <summary>A wall from a to b along one axis, with an opening around <paramref name="gap"/> (NaN: none).</summary>
    void WallLine(Transform parent, Vector3 a, Vector3 b, float gap, char axis, float height, Color colour)
    {
        // The same split as FenceSide, but with solid walls and no gate posts.
        if (float.IsNaN(gap)) { Wall(parent, a, b, height, colour); return; }
        var g0 = axis == 'x' ? new Vector3(gap - GateHalf, 0, a.Z) : new Vector3(a.X, 0, gap - GateHalf);
        var g1 = axis == 'x' ? new Vector3(gap + GateHalf, 0, a.Z) : new Vector3(a.X, 0, gap + GateHalf);
        Wall(parent, a, g0, height, colour);
        Wall(parent, g1, b, height, colour);
    }

    GameObject? Wall(Transform parent, Vector3 a, Vector3 b, float height, Color colour)
    {
        var d = b - a;
        float length = d.Length();
        if (length < 0.5f) return null;
        // The extra 0.8 carries the wall 0.4 past each end, half its thickness, so two walls
        // meeting at a corner fill it. It also narrows openings: the base's 6-unit gaps are 5.2
        // wide between the wall ends.
        var wall = Part(parent, "Wall", PrimitiveType.Cube, (a + b) / 2f + new Vector3(0, height / 2f, 0), new Vector3(0.8f, height, length + 0.8f), paint[colour]);
        wall.transform.rotation = VectorMath.LookRotation(Vector3.Normalize(d));
        wall.AddComponent<BoxCollider>();
        return wall;
    }

    /// <summary>A hedge round the whole map, so nobody walks off its edge.</summary>
    void Border()
    {
        var border = Node("Border", root.transform);
        Obstacle(border);
        var t = border.transform;
        // The hedge's centre line lies one unit inside the ground's edge, so its 0.8 thickness
        // still stands on ground.
        Wall(t, new Vector3(MinX + 1, 0, MinZ + 1), new Vector3(MaxX - 1, 0, MinZ + 1), 3f, Hedge);
        Wall(t, new Vector3(MinX + 1, 0, MaxZ - 1), new Vector3(MaxX - 1, 0, MaxZ - 1), 3f, Hedge);
        Wall(t, new Vector3(MinX + 1, 0, MinZ + 1), new Vector3(MinX + 1, 0, MaxZ - 1), 3f, Hedge);
        Wall(t, new Vector3(MaxX - 1, 0, MinZ + 1), new Vector3(MaxX - 1, 0, MaxZ - 1), 3f, Hedge);
    }

    // ---- scenery pieces ----

    float Rand(float a, float b) => a + (float)rng.NextDouble() * (b - a);
    /// <summary>
    /// One of four quarter turns: 0, 90, 180 or 270 degrees. Each draw advances rng, so adding or
    /// removing one shifts all later random scenery in the same layout.
    /// </summary>
    Vector3 RandomYaw() => new(0, rng.Next(4) * 90f, 0);
    Color RandomWall() => rng.Next(3) switch { 0 => new Color(0.82f, 0.72f, 0.55f), 1 => new Color(0.7f, 0.55f, 0.45f), _ => new Color(0.75f, 0.75f, 0.7f) };

    /// <summary>True when a point lies outside the base, every area, every path and the boss area, with a margin.</summary>
    static bool Open(Vector3 p, float margin)
    {
        // The margin widens the rectangle on all sides, and a point exactly on the widened edge
        // counts as outside. Height is ignored.
        bool Inside(float x0, float z0, float x1, float z1) => p.X > x0 - margin && p.X < x1 + margin && p.Z > z0 - margin && p.Z < z1 + margin;
        if (Inside(BaseCentre.X - BaseHalfX, BaseCentre.Z - BaseHalfZ, BaseCentre.X + BaseHalfX, BaseCentre.Z + BaseHalfZ)) return false;
        foreach (var a in Areas)
            if (Inside(a.centre.X - a.half, a.centre.Z - a.half, a.centre.X + a.half, a.centre.Z + a.half)) return false;
        if (Inside(BossArea.centre.X - BossArea.half, BossArea.centre.Z - BossArea.half, BossArea.centre.X + BossArea.half, BossArea.centre.Z + BossArea.half)) return false;
        foreach (var r in paths)
            if (Inside(r.x0, r.z0, r.x1, r.z1)) return false;
        // With margin 2, the point (0, 0, −3) clears the base (up to z −4) and Area 1 (from z −1)
        // but is refused by the path between them. The map's limits are not tested, so callers
        // must choose points within them.
        return true;
    }

    /// <summary>
    /// The door and window are on the local +z side, so euler decides which way the house faces.
    /// </summary>
    void House(Transform parent, Vector3 at, Vector3 euler, Color wall, Color? roofColour = null)
    {
        var house = Node("House", parent, at);
        house.tag = Tags.House;
        house.transform.localRotation = VectorMath.Euler(euler);
        var h = house.transform;
        Part(h, "Walls", PrimitiveType.Cube, new Vector3(0, 1.6f, 0), new Vector3(4.5f, 3.2f, 4f), paint[wall]);
        var roof = paint[roofColour ?? new Color(0.62f, 0.24f, 0.2f)];
        Part(h, "Roof L", PrimitiveType.Cube, new Vector3(-1.2f, 3.85f, 0), new Vector3(2.9f, 0.22f, 4.5f), roof, new Vector3(0, 0, 32));
        Part(h, "Roof R", PrimitiveType.Cube, new Vector3(1.2f, 3.85f, 0), new Vector3(2.9f, 0.22f, 4.5f), roof, new Vector3(0, 0, -32));
        Part(h, "Gable", PrimitiveType.Cube, new Vector3(0, 3.5f, 0), new Vector3(3.2f, 1.2f, 3.9f), paint[Darker(wall, 0.9f)]);
        // The door and window are centred just beyond the wall face at z = 2, so they show in
        // front of it.
        Part(h, "Door", PrimitiveType.Cube, new Vector3(0, 0.9f, 2.01f), new Vector3(0.9f, 1.8f, 0.05f), paint[new Color(0.35f, 0.22f, 0.12f)]);
        Part(h, "Window", PrimitiveType.Cube, new Vector3(1.4f, 1.9f, 2.01f), new Vector3(0.8f, 0.7f, 0.05f), paint[new Color(0.55f, 0.75f, 0.9f)]);
        // One box on the house node covers the walls only; the roof rises above it without a
        // collider. Being on the node, it turns with the house.
        var box = house.AddComponent<BoxCollider>();
        box.size = new Vector3(4.5f, 3.2f, 4f);
        box.center = new Vector3(0, 1.6f, 0);
    }

    void Tree(Transform parent, Vector3 at)
    {
        // Every height and size below is multiplied by s, so trunk and crowns stay joined whatever
        // size the tree gets.
        var (t, s) = NewTree(parent, "Tree", at, 0.85f, 1.3f, 0.9f);
        Part(t, "Trunk", PrimitiveType.Cylinder, new Vector3(0, 1.2f * s, 0), new Vector3(0.5f, 2.4f, 0.5f) * s, paint[new Color(0.42f, 0.28f, 0.16f)]);
        var leaf = paint[rng.Next(2) == 0 ? new Color(0.22f, 0.5f, 0.22f) : new Color(0.3f, 0.58f, 0.25f)];
        Part(t, "Crown", PrimitiveType.Cone, new Vector3(0, 3.4f * s, 0), new Vector3(2.6f, 2.6f, 2.6f) * s, leaf);
        Part(t, "Crown Top", PrimitiveType.Cone, new Vector3(0, 4.6f * s, 0), new Vector3(1.8f, 1.9f, 1.8f) * s, leaf);
    }

    void Rock(Transform parent, Vector3 at, float size, Color? colour = null)
    {
        // The centre sits at 0.35 of the size while half the height is 0.5, so the rock is sunk a
        // little into the ground. Half a turn covers every distinct look, because the stretched
        // sphere repeats after 180 degrees.
        var rock = Part(parent, "Rock", PrimitiveType.Sphere, at + new Vector3(0, size * 0.35f, 0), new Vector3(size * 1.6f, size, size * 1.3f),
            paint[colour ?? new Color(0.5f, 0.5f, 0.52f)], new Vector3(0, Rand(0, 180), 0));
        // Slightly smaller than the rock's full extent, as a box around a rounded shape would
        // otherwise stick out at the corners.
        rock.AddComponent<BoxCollider>().size = new Vector3(0.85f, 0.9f, 0.85f);
    }

    void Crates(Transform parent, Vector3 at)
    {
        var crate = Part(parent, "Crate", PrimitiveType.Cube, at + new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), paint[new Color(0.6f, 0.45f, 0.25f)]);
        crate.AddComponent<BoxCollider>();
    }

    void Pillar(Transform parent, Vector3 at, Color? colour = null)
    {
        var p = Part(parent, "Pillar", PrimitiveType.Cube, at + new Vector3(0, 2.5f, 0), new Vector3(1.6f, 5f, 1.6f), paint[colour ?? new Color(0.35f, 0.3f, 0.32f)]);
        p.AddComponent<BoxCollider>();
        // As a child of the pillar, the skull is placed in fractions of the pillar's size: 0.62 of
        // 5 is 3.1 above its middle, where the top is at 2.5.
        Part(p.transform, "Skull", PrimitiveType.Cube, new Vector3(0, 0.62f, 0), new Vector3(0.5f, 0.2f, 0.5f), paint[new Color(0.9f, 0.88f, 0.8f)]);
    }

    /// <summary>A scarecrow-like bystander: kinematic until flung; child 0 holds its collider.</summary>
    GeriFirlama Bystander(Transform parent, Vector3 at, Color colour)
    {
        var go = Node("Bystander", parent, at);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.mass = 2f;
        // Must be created before the visible parts below, so that it stays child 0.
        var colliders = Node("Colliders", go.transform);
        var box = colliders.AddComponent<BoxCollider>();
        box.size = new Vector3(0.8f, 2.4f, 0.5f);
        box.center = new Vector3(0, 1.2f, 0);
        // Off at first, matching the kinematic body: while the figure just stands there, this box
        // blocks nothing.
        box.enabled = false;
        colliders.layer = L.Degilmez;
        var look = go.transform;
        Part(look, "Body", PrimitiveType.Cube, new Vector3(0, 1.3f, 0), new Vector3(0.7f, 1.2f, 0.4f), paint[colour]);
        Part(look, "Head", PrimitiveType.Sphere, new Vector3(0, 2.2f, 0), new Vector3(0.55f), paint[new Color(0.9f, 0.8f, 0.5f)]);
        Part(look, "Pole", PrimitiveType.Cylinder, new Vector3(0, 0.4f, 0), new Vector3(0.12f, 0.8f, 0.12f), paint[FenceWood]);
        var k = go.AddComponent<GeriFirlama>();
        k.backpower = 400f;
        k.upPower = 500f;
        return k;
    }
}
