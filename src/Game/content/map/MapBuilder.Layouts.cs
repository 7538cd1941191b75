/*
 * Builds the scenery of one level from its index, and the one truck that serves the levels. Layout
 * reseeds the shared random generator, lays the ground tiles, calls the scenery method for that
 * index and then adds the bystanders and the truck's stopping point. The scenery methods put fixed
 * pieces at the two spots AreaSpots gives for each area, pillars in the boss area's corners, and
 * random pieces on whatever OpenGround yields. The piece builders draw sizes, colours and turns
 * from the same generator, so the order of calls shapes the result. WireLevels hands the themes'
 * light and the truck to level progression, and needs Truck to have run first.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.App;
using Deadstack.Game.Progression;
using static Deadstack.Game.Content.Art.Shapes;
using L = ProjectConstants.Layers;
using Tags = ProjectConstants.Tags;

namespace Deadstack.Game.Content.Map;

// The five level layouts and the truck. A layout is the level's look: a ground cover over the whole map,
// the areas' floors, the paths, its scenery (which blocks walking) and the truck's pick-up point; the
// permanent map (ground collider, base, areas, fences, hedge) stays from level to level.
public sealed partial class MapBuilder
{
    /// <summary>One layout's look: name, ground cover, paths, the colour the area floors lean to (and how far), sky and fog.</summary>
    public sealed record Theme(string name, Color cover, Color path, Color floor, float floorMix, Color sky, Color fog);

    /// <summary>
    /// Index is the layout number, shared with TruckPoints, Bystanders and the switch in Layout, so
    /// the four must keep the same order and grow together. The name ends up in the layout's node
    /// name, as in "Layout 2 Dunes".
    /// </summary>
    public static readonly Theme[] Themes =
    [
        new("Farmland", new Color(0.34f, 0.52f, 0.28f), new Color(0.58f, 0.45f, 0.31f), new Color(0.5f, 0.55f, 0.35f), 0f,
            new Color(0.55f, 0.57f, 0.62f), new Color(0.62f, 0.75f, 0.86f)),
        new("Dunes", new Color(0.78f, 0.65f, 0.42f), new Color(0.62f, 0.46f, 0.3f), new Color(0.74f, 0.6f, 0.4f), 0.6f,
            new Color(0.7f, 0.62f, 0.5f), new Color(0.95f, 0.82f, 0.6f)),
        new("Winter", new Color(0.9f, 0.93f, 0.97f), new Color(0.6f, 0.63f, 0.7f), new Color(0.78f, 0.83f, 0.9f), 0.65f,
            new Color(0.68f, 0.74f, 0.86f), new Color(0.82f, 0.88f, 0.96f)),
        new("Autumn", new Color(0.58f, 0.42f, 0.2f), new Color(0.42f, 0.29f, 0.17f), new Color(0.66f, 0.42f, 0.18f), 0.45f,
            new Color(0.68f, 0.55f, 0.45f), new Color(0.9f, 0.62f, 0.38f)),
        new("Ashlands", new Color(0.23f, 0.21f, 0.21f), new Color(0.38f, 0.26f, 0.22f), new Color(0.32f, 0.26f, 0.25f), 0.55f,
            new Color(0.5f, 0.36f, 0.36f), new Color(0.42f, 0.24f, 0.22f)),
    ];

    /// <summary>Where the truck stops in each layout: the north end of the boss area.</summary>
    public static readonly Vector3[] TruckPoints =
    [
        new(0f, 0f, 107f), new(-9f, 0f, 106f), new(9f, 0f, 106f), new(-5f, 0f, 108f), new(6f, 0f, 107f),
    ];

    /// <summary>The finish zone's box, in front of the truck's nose (the truck faces the arena).</summary>
    public static readonly Vector3 FinishOffset = new(0f, 0f, 5.5f), FinishSize = new(6f, 4f, 4f);

    /// <summary>
    /// Null until Truck() assigns it, so WireLevels must come after that call or it passes a null
    /// truck on.
    /// </summary>
    public GameObject truck = null!;

    /// <summary>Gives level progression the layouts, the truck and each layout's light.</summary>
    public void WireLevels(LevelManager levels)
    {
        // The holder and the truck are passed by reference; the light goes as two lists filled in
        // the order of Themes.
        levels.environment = environment;
        levels.truck = truck;
        // Emptied first, so that wiring a second time replaces the entries. Appending would leave
        // ten of each, with the later ones beyond the layout numbers.
        levels.skyboxies.Clear();
        levels.fog.Clear();
        foreach (var t in Themes)
        {
            levels.skyboxies.Add(t.sky);
            levels.fog.Add(t.fog);
        }
        // Only the switch and the distances are set here, and they are common to the layouts. The
        // fog colour differs by layout and travels in the list above.
        var rs = RenderSettings.current;
        rs.fog = true;
        rs.fogStartDistance = 45f;
        rs.fogEndDistance = 150f;
    }

    /// <summary>
    /// Returns the finished root under the holder. The index must be within Themes, TruckPoints and
    /// Bystanders; one outside throws at the Themes lookup, before a node is made.
    /// </summary>
    GameObject Layout(Transform holder, int index)
    {
        var theme = Themes[index];
        // A fresh generator with a seed fixed by the index makes a layout come out the same each
        // time, whatever was built before it. The seeds lie 7919 apart: index 0 adds nothing,
        // index 1 adds 7919, index 2 adds 15838. Adding, removing or reordering a draw anywhere in
        // a scenery moves what is placed after it.
        rng = new Random(20240611 + index * 7919);
        var level = Node($"Layout {index + 1} {theme.name}", holder);
        Obstacle(level);
        var t = level.transform;

        // Drawn only: the ground collider is permanent.
        var floors = Node("Floors", t).transform;
        // Centred on the middle of the map and 2 shorter on each axis, so the cover ends 1 unit
        // inside the map's limits on each side. The last argument grows from 0.005 here to 0.015
        // for paths and 0.02 for area floors, which keeps overlapping tiles from sharing one
        // height.
        Tile(floors, "Ground Cover", new Vector3((MinX + MaxX) / 2f, 0f, (MinZ + MaxZ) / 2f), new Vector2(MaxX - MinX - 2f, MaxZ - MinZ - 2f), theme.cover, 0.005f);
        foreach (var a in Areas) AreaFloor(floors, a, theme);
        AreaFloor(floors, BossArea, theme);
        foreach (var p in paths)
            Tile(floors, "Path", new Vector3((p.x0 + p.x1) / 2f, 0f, (p.z0 + p.z1) / 2f), new Vector2(p.x1 - p.x0, p.z1 - p.z0), theme.path, 0.015f);

        // The default branch is index 4. A sixth theme added without its own case would also get
        // the Ashlands scenery, with no error to show it.
        switch (index)
        {
            case 0: Farmland(t); break;
            case 1: Dunes(t); break;
            case 2: Winter(t); break;
            case 3: Autumn(t); break;
            default: Ashlands(t); break;
        }

        // A few knock-back bystanders beside the road to the boss: they are flung when the truck comes.
        for (int i = 0; i < 3; i++)
        {
            // The three stand at x = -7, 0 and 7 on z = 70, with times of 0.4, 0.9 and 1.4, so
            // they do not share one moment.
            var by = Bystander(t, new Vector3(-7f + i * 7f, 0f, 70f), Bystanders[index]);
            by.time = 0.4f + i * 0.5f;
        }

        // An empty marker, not the vehicle: LevelActor's truck field receives this point, while
        // the vehicle itself is in the builder's own truck field.
        var point = Node("Truck Point", t, TruckPoints[index]);
        level.AddComponent<LevelActor>().truck = point;
        return level;
    }

    /// <summary>
    /// One clothing colour per layout, looked up by the same index as Themes.
    /// </summary>
    static readonly Color[] Bystanders =
    [
        new(0.8f, 0.7f, 0.45f), new(0.75f, 0.45f, 0.3f), new(0.35f, 0.45f, 0.7f), new(0.8f, 0.5f, 0.2f), new(0.55f, 0.5f, 0.5f),
    ];

    /// <summary>
    /// Leans the area's own ground colour towards the theme's. Farmland's mix of 0 leaves the
    /// area's colour as it is, while Winter's 0.65 takes it about two thirds of the way. The spec's
    /// half is half a side, hence the doubling.
    /// </summary>
    void AreaFloor(Transform parent, AreaSpec a, Theme theme)
    {
        var c = Mix(a.ground, theme.floor, theme.floorMix);
        Tile(parent, a.name + " Ground", a.centre, new Vector2(a.half * 2f, a.half * 2f), c, 0.02f);
    }

    /// <summary>
    /// Straight blend per channel: 0 gives a, 1 gives b, and t is not clamped. With t = 0.6, a
    /// channel going from 0.5 to 0.74 becomes 0.5 + 0.24 × 0.6 = 0.644. Alpha is set to 1 whatever
    /// the inputs carry.
    /// </summary>
    static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);

    /// <summary>Spots inside an area clear of its spawn circle, its gates and the pen in its far corner.</summary>
    static IEnumerable<Vector3> AreaSpots(AreaSpec a)
    {
        // Both spots are on the low-z side, 3.5 in from the edges: a half of 10 gives (-6.5, -6.5)
        // and (6.5, -6.5) about the centre. The sceneries index the result as s[0] and s[1], so
        // there must be at least two, in this order. Their offset of (-2.5, 0, 1.5) from s[1]
        // leads inwards, to (4, -5) in the same example.
        float o = a.half - 3.5f;
        yield return a.centre + new Vector3(-o, 0, -o);
        yield return a.centre + new Vector3(o, 0, -o);
    }

    /// <summary>Random open ground between the fences and the hedge.</summary>
    IEnumerable<Vector3> OpenGround(int tries, float margin)
    {
        // The count is of attempts, not of results: a point that fails the Open test is dropped
        // and not drawn again, so fewer pieces may come out.
        for (int i = 0; i < tries; i++)
        {
            // Runs lazily, so each pair of draws falls between the caller's draws for the previous
            // piece and the next. Collecting the points into a list first would change the draw
            // order and with it the layout. Points stay at least 4 inside the map's limits.
            var p = new Vector3(Rand(MinX + 4, MaxX - 4), 0, Rand(MinZ + 4, MaxZ - 4));
            if (Open(p, margin)) yield return p;
        }
    }

    void BossCorners(Transform t, Color colour)
    {
        // Pillars stand 3 in from both edges at each corner; a half of 12 puts them 9 from the
        // centre on x and z.
        float bo = BossArea.half - 3f;
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            Pillar(t, BossArea.centre + new Vector3(sx * bo, 0, sz * bo), colour);
    }

    // ---- the five sceneries ----

    /// <summary>Houses, trees, rocks and crates: the farm country of the first level.</summary>
    void Farmland(Transform t)
    {
        // Areas get a house at the first spot, with a rock and crates at the second. The boss area
        // is handled apart, and gets its corner pillars only.
        foreach (var a in Areas)
        {
            var s = AreaSpots(a).ToArray();
            House(t, s[0], RandomYaw(), RandomWall());
            Rock(t, s[1], 1.6f);
            Crates(t, s[1] + new Vector3(-2.5f, 0, 1.5f));
        }
        BossCorners(t, new Color(0.35f, 0.3f, 0.32f));
        foreach (var p in OpenGround(90, 3.5f))
        {
            // About 70 in 100 of the open points become trees. The rock's size is drawn only when
            // a rock is chosen, so the branch taken also affects the later draws.
            if (rng.NextDouble() < 0.7) Tree(t, p);
            else Rock(t, p, Rand(0.8f, 1.8f));
        }
    }

    /// <summary>Sand, cacti, flat-roofed mud houses and sandstone blocks.</summary>
    void Dunes(Transform t)
    {
        var sandstone = new Color(0.78f, 0.6f, 0.4f);
        foreach (var a in Areas)
        {
            var s = AreaSpots(a).ToArray();
            Adobe(t, s[0]);
            Cactus(t, s[1]);
            Rock(t, s[1] + new Vector3(-2.5f, 0, 1.5f), 1.1f, sandstone);
        }
        BossCorners(t, new Color(0.7f, 0.52f, 0.32f));
        foreach (var p in OpenGround(70, 3.5f))
        {
            // One draw is tested against rising limits, so each share is the gap between two of
            // them: 45% cacti, 35% rocks (0.45 to 0.8) and 20% dunes. A draw of 0.6 gives a rock.
            double r = rng.NextDouble();
            if (r < 0.45) Cactus(t, p);
            else if (r < 0.8) Rock(t, p, Rand(1.2f, 2.4f), sandstone);
            else Dune(t, p);
        }
    }

    /// <summary>Snow, pines with white tops, log cabins, snowmen and ice.</summary>
    void Winter(Transform t)
    {
        var ice = new Color(0.7f, 0.85f, 0.95f);
        foreach (var a in Areas)
        {
            var s = AreaSpots(a).ToArray();
            // The log cabin is the ordinary House with a brown wall and a near-white roof passed
            // in, so no wall colour is drawn here as it is in Farmland.
            House(t, s[0], RandomYaw(), new Color(0.48f, 0.32f, 0.2f), new Color(0.95f, 0.96f, 0.98f));
            Snowman(t, s[1]);
            Pine(t, s[1] + new Vector3(-2.5f, 0, 1.5f));
        }
        BossCorners(t, new Color(0.55f, 0.7f, 0.85f));
        foreach (var p in OpenGround(110, 3f))
        {
            // Four in five open points are pines; the rest are Farmland's rocks, recoloured as
            // ice.
            if (rng.NextDouble() < 0.8) Pine(t, p);
            else Rock(t, p, Rand(0.8f, 1.6f), ice);
        }
    }

    /// <summary>Round trees in red and orange, hay bales and pumpkins.</summary>
    void Autumn(Transform t)
    {
        foreach (var a in Areas)
        {
            var s = AreaSpots(a).ToArray();
            HayBale(t, s[0]);
            // A second bale 2.2 along x from the first makes a pair. Each draws its own turn, so
            // they do not line up.
            HayBale(t, s[0] + new Vector3(2.2f, 0, 0.6f));
            Pumpkin(t, s[1]);
            RoundTree(t, s[1] + new Vector3(-2.5f, 0, 1.5f));
        }
        BossCorners(t, new Color(0.45f, 0.28f, 0.18f));
        foreach (var p in OpenGround(130, 3f))
        {
            // The limits are cumulative: 75% trees, 15% bales and 10% pumpkins.
            double r = rng.NextDouble();
            if (r < 0.75) RoundTree(t, p);
            else if (r < 0.9) HayBale(t, p);
            else Pumpkin(t, p);
        }
    }

    /// <summary>Burnt ground: dead trees, wrecked cars, red barrels and glowing cracks.</summary>
    void Ashlands(Transform t)
    {
        foreach (var a in Areas)
        {
            var s = AreaSpots(a).ToArray();
            Wreck(t, s[0]);
            Barrel(t, s[1]);
            Barrel(t, s[1] + new Vector3(1.2f, 0, 0.4f));
        }
        BossCorners(t, new Color(0.2f, 0.16f, 0.16f));
        foreach (var p in OpenGround(80, 3.5f))
        {
            // Shares are 50% dead trees, 20% wrecks, 15% barrels and 15% cracks. Cracks come last
            // and are the only choice here that does not block walking.
            double r = rng.NextDouble();
            if (r < 0.5) DeadTree(t, p);
            else if (r < 0.7) Wreck(t, p);
            else if (r < 0.85) Barrel(t, p);
            else Crack(t, p);
        }
    }

    // ---- pieces of the sceneries ----

    static void Solid(GameObject go, Vector3 size, Vector3 centre)
    {
        // Size and centre are in the object's own frame, so a turn given to the node turns the box
        // with it. Callers use a centre height of half the box's height to stand it on the ground.
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = centre;
    }

    void Adobe(Transform parent, Vector3 at)
    {
        var house = Node("Adobe", parent, at);
        house.tag = Tags.House;
        // The turn is on the root, so walls, beams, door and collider turn as one.
        house.transform.localRotation = VectorMath.Euler(RandomYaw());
        var h = house.transform;
        var wall = new Color(0.8f, 0.62f, 0.42f);
        Part(h, "Walls", PrimitiveType.Cube, new Vector3(0, 1.4f, 0), new Vector3(4.2f, 2.8f, 3.8f), paint[wall]);
        Part(h, "Roof", PrimitiveType.Cube, new Vector3(0, 2.9f, 0), new Vector3(4.5f, 0.25f, 4.1f), paint[Darker(wall, 0.85f)]);
        for (int i = -1; i <= 1; i++)
            Part(h, "Beam", PrimitiveType.Cylinder, new Vector3(i * 1.3f, 2.5f, 2.1f), new Vector3(0.15f, 0.3f, 0.15f), paint[new Color(0.45f, 0.3f, 0.18f)], new Vector3(90, 0, 0));
        Part(h, "Door", PrimitiveType.Cube, new Vector3(0, 0.9f, 1.91f), new Vector3(0.9f, 1.8f, 0.05f), paint[new Color(0.3f, 0.2f, 0.12f)]);
        // Matches the walls exactly; the roof's overhang and the beam ends are outside it and do
        // not block.
        Solid(house, new Vector3(4.2f, 2.8f, 3.8f), new Vector3(0, 1.4f, 0));
    }

    void Cactus(Transform parent, Vector3 at)
    {
        var cactus = Node("Cactus", parent, at);
        var c = cactus.transform;
        // One factor scales sizes and offsets alike, which keeps the parts joined and the foot at
        // ground level. At 1.3 the box is 3.9 high with its centre at 1.95, so it still starts at
        // 0.
        float s = Rand(0.8f, 1.3f);
        var green = paint[rng.Next(2) == 0 ? new Color(0.3f, 0.55f, 0.3f) : new Color(0.36f, 0.6f, 0.32f)];
        Part(c, "Stem", PrimitiveType.Capsule, new Vector3(0, 1.5f * s, 0), new Vector3(0.6f, 1.5f, 0.6f) * s, green);
        Part(c, "Arm L", PrimitiveType.Capsule, new Vector3(-0.55f * s, 1.7f * s, 0), new Vector3(0.35f, 0.6f, 0.35f) * s, green);
        Part(c, "Arm R", PrimitiveType.Capsule, new Vector3(0.55f * s, 2.1f * s, 0), new Vector3(0.35f, 0.55f, 0.35f) * s, green);
        Solid(cactus, new Vector3(0.8f, 3f, 0.8f) * s, new Vector3(0, 1.5f * s, 0));
    }

    /// <summary>A low sand drift: drawn only, the player walks over it.</summary>
    void Dune(Transform parent, Vector3 at) =>
        Part(parent, "Dune", PrimitiveType.Sphere, at, new Vector3(Rand(3f, 6f), 0.5f, Rand(2f, 4f)), paint[new Color(0.88f, 0.76f, 0.52f)], new Vector3(0, Rand(0, 180), 0));

    /// <summary>A tree's node, tagged, with a size drawn between the bounds and a trunk of the given width that blocks.</summary>
    (Transform t, float s) NewTree(Transform parent, string name, Vector3 at, float min, float max, float trunk)
    {
        var tree = Node(name, parent, at);
        tree.tag = Tags.Tree;
        tree.AddComponent<Characters.Tree>();
        // The factor is returned because the caller must multiply its own parts by it; otherwise
        // the visible tree and its box would differ in size.
        float s = Rand(min, max);
        Solid(tree, new Vector3(trunk, 3f, trunk) * s, new Vector3(0, 1.5f * s, 0));
        return (tree.transform, s);
    }

    void Pine(Transform parent, Vector3 at)
    {
        // The box is 0.9 wide before scaling against 2.6 for the lowest cone, so the player can
        // walk in under the branches.
        var (t, s) = NewTree(parent, "Pine", at, 0.9f, 1.4f, 0.9f);
        Part(t, "Trunk", PrimitiveType.Cylinder, new Vector3(0, 0.8f * s, 0), new Vector3(0.45f, 1.6f, 0.45f) * s, paint[new Color(0.36f, 0.24f, 0.15f)]);
        var needles = paint[new Color(0.14f, 0.34f, 0.26f)];
        Part(t, "Low", PrimitiveType.Cone, new Vector3(0, 2.4f * s, 0), new Vector3(2.6f, 2.2f, 2.6f) * s, needles);
        Part(t, "Mid", PrimitiveType.Cone, new Vector3(0, 3.5f * s, 0), new Vector3(1.9f, 1.9f, 1.9f) * s, needles);
        Part(t, "Snow", PrimitiveType.Cone, new Vector3(0, 4.5f * s, 0), new Vector3(1.1f, 1.2f, 1.1f) * s, paint[new Color(0.95f, 0.97f, 1f)]);
    }

    void Snowman(Transform parent, Vector3 at)
    {
        // Neither size nor turn is drawn, so snowmen are alike and have their noses along the
        // layout's +z.
        var man = Node("Snowman", parent, at);
        var m = man.transform;
        var snow = paint[new Color(0.96f, 0.97f, 1f)];
        Part(m, "Base", PrimitiveType.Sphere, new Vector3(0, 0.7f, 0), new Vector3(1.4f), snow);
        Part(m, "Body", PrimitiveType.Sphere, new Vector3(0, 1.7f, 0), new Vector3(1f), snow);
        Part(m, "Head", PrimitiveType.Sphere, new Vector3(0, 2.45f, 0), new Vector3(0.7f), snow);
        Part(m, "Nose", PrimitiveType.Cone, new Vector3(0, 2.45f, 0.4f), new Vector3(0.12f, 0.35f, 0.12f), paint[new Color(0.95f, 0.5f, 0.15f)], new Vector3(90, 0, 0));
        Part(m, "Hat", PrimitiveType.Cylinder, new Vector3(0, 2.9f, 0), new Vector3(0.5f, 0.45f, 0.5f), paint[new Color(0.12f, 0.12f, 0.14f)]);
        Solid(man, new Vector3(1.2f, 2.8f, 1.2f), new Vector3(0, 1.4f, 0));
    }

    void RoundTree(Transform parent, Vector3 at)
    {
        var (t, s) = NewTree(parent, "Round Tree", at, 0.85f, 1.35f, 0.9f);
        Part(t, "Trunk", PrimitiveType.Cylinder, new Vector3(0, 1.1f * s, 0), new Vector3(0.45f, 2.2f, 0.45f) * s, paint[new Color(0.35f, 0.22f, 0.14f)]);
        // The colour is drawn once, with equal chances for the three, and shared by both spheres
        // so the crown reads as one.
        var leaf = paint[rng.Next(3) switch { 0 => new Color(0.85f, 0.35f, 0.12f), 1 => new Color(0.92f, 0.62f, 0.16f), _ => new Color(0.7f, 0.2f, 0.15f) }];
        Part(t, "Crown", PrimitiveType.Sphere, new Vector3(0, 3.2f * s, 0), new Vector3(2.8f, 2.4f, 2.8f) * s, leaf);
        Part(t, "Crown Top", PrimitiveType.Sphere, new Vector3(0.4f * s, 4.1f * s, 0.2f * s), new Vector3(1.6f) * s, leaf);
    }

    void HayBale(Transform parent, Vector3 at)
    {
        // The quarter turn about x lays the cylinder on its side, and the drawn yaw then points it
        // some way.
        var bale = Part(parent, "Hay Bale", PrimitiveType.Cylinder, at + new Vector3(0, 0.75f, 0), new Vector3(1.5f, 0.9f, 1.5f),
            paint[new Color(0.9f, 0.78f, 0.4f)], new Vector3(90, Rand(0, 180), 0));
        // Added to the drawn part itself rather than to a separate node, so it follows that part's
        // tilt and yaw.
        bale.AddComponent<BoxCollider>();
    }

    void Pumpkin(Transform parent, Vector3 at)
    {
        var p = Node("Pumpkin", parent, at);
        Part(p.transform, "Body", PrimitiveType.Sphere, new Vector3(0, 0.5f, 0), new Vector3(1.3f, 0.95f, 1.3f), paint[new Color(0.95f, 0.5f, 0.1f)]);
        Part(p.transform, "Stalk", PrimitiveType.Cylinder, new Vector3(0, 1.05f, 0), new Vector3(0.12f, 0.2f, 0.12f), paint[new Color(0.3f, 0.4f, 0.15f)]);
        Solid(p, new Vector3(1.2f, 1f, 1.2f), new Vector3(0, 0.5f, 0));
    }

    void DeadTree(Transform parent, Vector3 at)
    {
        var (t, s) = NewTree(parent, "Dead Tree", at, 0.9f, 1.5f, 0.7f);
        var bark = paint[new Color(0.16f, 0.13f, 0.12f)];
        Part(t, "Trunk", PrimitiveType.Cylinder, new Vector3(0, 1.6f * s, 0), new Vector3(0.35f, 3.2f, 0.35f) * s, bark);
        Part(t, "Branch L", PrimitiveType.Cylinder, new Vector3(-0.5f * s, 2.6f * s, 0), new Vector3(0.15f, 1f, 0.15f) * s, bark, new Vector3(0, 0, 45));
        Part(t, "Branch R", PrimitiveType.Cylinder, new Vector3(0.45f * s, 3.1f * s, 0.1f), new Vector3(0.12f, 0.8f, 0.12f) * s, bark, new Vector3(0, 0, -40));
    }

    void Wreck(Transform parent, Vector3 at)
    {
        var car = Node("Wreck", parent, at);
        // Yaw goes on the root, and so moves the collider too. The 6 degree lean below is on the
        // body part alone, which leaves the box upright.
        car.transform.localRotation = VectorMath.Euler(0, Rand(0, 360), 0);
        var c = car.transform;
        var rust = paint[rng.Next(2) == 0 ? new Color(0.42f, 0.22f, 0.15f) : new Color(0.3f, 0.28f, 0.27f)];
        Part(c, "Body", PrimitiveType.Cube, new Vector3(0, 0.7f, 0), new Vector3(1.9f, 0.8f, 3.8f), rust, new Vector3(0, 0, 6));
        Part(c, "Cabin", PrimitiveType.Cube, new Vector3(0, 1.35f, -0.3f), new Vector3(1.6f, 0.6f, 1.8f), paint[new Color(0.12f, 0.11f, 0.11f)]);
        Solid(car, new Vector3(2f, 1.6f, 3.9f), new Vector3(0, 0.8f, 0));
    }

    void Barrel(Transform parent, Vector3 at)
    {
        var b = Part(parent, "Barrel", PrimitiveType.Cylinder, at + new Vector3(0, 0.6f, 0), new Vector3(0.9f, 0.6f, 0.9f), paint[new Color(0.75f, 0.16f, 0.12f)]);
        b.AddComponent<BoxCollider>();
        // A child of the barrel part, so its numbers are in the barrel's scaled frame: 1.04 there
        // is 1.04 × 0.9 = 0.936 across, just proud of the barrel's 0.9.
        Part(b.transform, "Band", PrimitiveType.Cylinder, new Vector3(0, 0.35f, 0), new Vector3(1.04f, 0.08f, 1.04f), paint[new Color(0.2f, 0.2f, 0.22f)]);
    }

    /// <summary>A glowing crack in the ground: drawn only.</summary>
    void Crack(Transform parent, Vector3 at)
    {
        var crack = Part(parent, "Crack", PrimitiveType.Cube, at + new Vector3(0, 0.03f, 0), new Vector3(Rand(0.3f, 0.6f), 0.02f, Rand(2.5f, 5f)),
            paint.Glow(new Color(1f, 0.45f, 0.1f), new Color(0.9f, 0.35f, 0.05f)), new Vector3(0, Rand(0, 180), 0));
        crack.layer = L.Ground;
    }

    // ---- the truck ----

    /// <summary>
    /// The truck that carries the player to the next level: a cab and a covered bed, waiting out of sight.
    /// Child 0 is its finish zone (hidden until it arrives). Its body is solid to walk against; the kinematic
    /// body it rides on keeps it out of the navigation surface, which it drives across.
    /// </summary>
    void Truck()
    {
        // Has no parent, so it belongs to no layout and one truck can serve them in turn.
        truck = Node("Truck", null, LevelManager.TruckParking);
        truck.layer = L.Truck;
        // Nose towards the arena (south).
        truck.transform.rotation = VectorMath.Euler(0f, 180f, 0f);
        var t = truck.transform;
        var ride = truck.AddComponent<Rigidbody>();
        ride.isKinematic = true;
        ride.useGravity = false;

        // Made before the other children, which is what gives it place 0. The position passed is
        // in world space, so the truck must already be parked and turned: with the half turn, an
        // offset of +5.5 along the nose lands 5.5 towards -z.
        var zone = Base.BaseLayout.Zone(t, "Finish", Tags.Finish, t.TransformPoint(FinishOffset), FinishSize);
        var pad = Part(zone.transform, "Pad", PrimitiveType.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(4.5f, 0.03f, 3.5f),
            paint.Glow(new Color(0.3f, 1f, 0.45f, 0.8f), new Color(0.15f, 0.6f, 0.2f)));
        pad.layer = L.Ignore_Raycast;
        var sign = Node("Sign", zone.transform, new Vector3(0f, 3.2f, 0f));
        var label = sign.AddComponent<TextMesh>();
        label.text = "NEXT LEVEL";
        label.characterSize = 0.9f;
        label.color = new Color(0.6f, 1f, 0.6f);
        // Switched off only at the root of the zone, which hides the pad and the sign with it.
        zone.SetActive(false);

        var red = paint[new Color(0.78f, 0.18f, 0.16f)];
        var dark = paint[new Color(0.16f, 0.16f, 0.18f)];
        Part(t, "Cab", PrimitiveType.Cube, new Vector3(0, 1.6f, 2.3f), new Vector3(2.6f, 2.2f, 2f), red);
        Part(t, "Windscreen", PrimitiveType.Cube, new Vector3(0, 2.1f, 3.31f), new Vector3(2.2f, 0.9f, 0.05f), paint[new Color(0.55f, 0.75f, 0.9f)]);
        Part(t, "Bed", PrimitiveType.Cube, new Vector3(0, 1.1f, -1.4f), new Vector3(2.7f, 0.5f, 5f), dark);
        Part(t, "Cover", PrimitiveType.Cube, new Vector3(0, 2.3f, -1.4f), new Vector3(2.6f, 1.9f, 4.8f), paint[new Color(0.38f, 0.45f, 0.3f)]);
        // Three axles, one under the cab and two under the bed. The quarter turn about z lays each
        // cylinder's axis across the truck.
        foreach (var z in new[] { 2.3f, -0.6f, -2.6f })
            foreach (var x in new[] { -1.3f, 1.3f })
                Part(t, "Wheel", PrimitiveType.Cylinder, new Vector3(x, 0.55f, z), new Vector3(1.1f, 0.25f, 1.1f), dark, new Vector3(0, 0, 90));

        // One box from the ground up over cab, bed and wheels, on the layer the player walks against.
        var body = Node("Body", t, BodyCentre);
        body.layer = L.Default;
        // The box spans 0 to 3.3 in height and, with z = -0.28 ± 3.625, runs from -3.905 to 3.345:
        // just past the bed's rear at -3.9 and the windscreen's front at 3.335. The finish zone
        // begins at 5.5 - 2 = 3.5, so the player can reach it without being stopped by the nose.
        // Changing the truck's length means checking both.
        body.AddComponent<BoxCollider>().size = BodySize;
    }

    /// <summary>The truck's solid box, in its own frame (the nose along +z).</summary>
    public static readonly Vector3 BodyCentre = new(0f, 1.65f, -0.28f), BodySize = new(2.7f, 3.3f, 7.25f);
}
