/*
 * Makes the template objects that a SkillManager spawns for skills and boss attacks, and stores
 * each in its field on that manager. Build is the only way in for the whole set and calls one
 * factory per template; the factories share Zone for the trigger box, MarkerPaint for the animated
 * surface and Emitter for particles. Templates whose root is turned upright at spawn are authored
 * in world directions and converted with FromUpright. Child order is part of the contract, since
 * markers expose their surface, missile, pool or saw by child index. Where a root is scaled to its
 * diameter, children that must keep their real size carry the inverse scale.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Content.Art;
using Deadstack.Game.Content.Skills;
using static Deadstack.Game.Content.Art.Shapes;
using L = ProjectConstants.Layers;
using Tags = ProjectConstants.Tags;

namespace Deadstack.Game.Content.Templates;

/// <summary>
/// Builds the skill manager whole: the player's magic-skill effects, one per row of the skill list, and the boss
/// attacks' templates: ground markers (a trigger tagged "Skill" on the root or on
/// each lane, and a surface whose marker property the attack animates), the homing projectiles, the falling
/// missiles and bombs, the hazards and the impact bursts. Discs fill as their value runs from 6.5 to 0, lanes
/// sweep and brighten, spin and flame markers fill round the clock.
/// </summary>
public static class BossAttackTemplates
{
    /// <summary>
    /// Alpha below 1 suits the markers and particles that share these tints; Ball sets it back to 1
    /// for its solid body.
    /// </summary>
    static readonly Color Danger = new(1f, 0.12f, 0.08f, 0.9f);
    static readonly Color Acid = new(0.55f, 0.9f, 0.15f, 0.8f);
    static readonly Color Spark = new(0.45f, 0.75f, 1f, 0.8f);
    static readonly Color Fire = new(1f, 0.55f, 0.1f, 0.85f);

    /// <summary>How the missiles-from-above and arrow-rain markers and the lightning are turned when spawned.</summary>
    static readonly Quaternion Upright = VectorMath.Euler(-90f, 0f, 0f);
    /// <summary>
    /// Turns a world direction or offset into the local space of a root that will be spawned with
    /// Upright. World up (0, 1, 0) becomes local (0, 0, 1), which the −90° turn about x brings back
    /// to up.
    /// </summary>
    static readonly Quaternion FromUpright = Quaternion.Inverse(Upright);

    /// <summary>
    /// Adds a SkillManager to the host and fills it; each call adds another component and builds a
    /// new set of templates. Effects are added in row order, so an index in m.skills is the row's
    /// position in the skill list.
    /// </summary>
    public static SkillManager Build(GameObject host, Palette paint, IReadOnlyList<SkillRow> skills)
    {
        var m = host.AddComponent<SkillManager>();
        foreach (var row in skills) m.skills.Add(SkillManager.BuildSkillEffect(row.name, row.look, row.color, row.radius));
        m.kaya = Rock(paint);
        m.kayaParcali = RockPieces(paint);
        m.yereVurma = LaneMarker("Yere Vurma", 3.2f, 10f, Danger, SkillManager.LaneSweep);
        m.tukuruk = Ball("Tukuruk", 0.7f, Acid, paint, trail: true);
        m.tukurukBefore = Burst("Tukuruk Before", Acid, 20, 0.25f, 4f, 1f);
        m.tukurukParticle = Burst("Tukuruk Particle", Acid, 30, 0.3f, 6f, 1f);
        m.kusmaParticle = Spew(paint);
        m.kusmaYerParticle = Puddle(paint);
        m.carpmaParticle = Burst("Carpma Particle", new Color(0.55f, 0.45f, 0.32f), 40, 0.5f, 8f, 1.2f);
        m.ziplamaIndicator = Disc("Ziplama Indicator", 7f, Danger);
        m.fuzeIndicator = MissileMarker(paint);
        m.fuzeParticle = Burst("Fuze Particle", Fire, 50, 0.55f, 10f, 1.5f);
        m.fuzeObject = Missile("Fuze Object", paint);
        m.areaArrowIndicator = RainMarker(paint);
        m.arrow = BigArrow("Boss Arrow", paint);
        m.arrowParticle = Burst("Arrow Particle", new Color(0.6f, 0.45f, 0.3f), 20, 0.25f, 5f, 1f);
        m.gurbuz = ThrownMace(paint);
        m.donmeIndicator = RoundMarker("Donme Indicator", 8f, 0.05f, Danger);
        m.testere = Saw(paint);
        m.testereIndicator = SawLanes(paint);
        m.fireBall = Ball("Fire Ball", 1.1f, Fire, paint, trail: true);
        m.flameThowerIndicator = RoundMarker("Flame Thower Indicator", 11f, 1.05f, Fire);
        m.simsek = Lightning(paint);
        m.enerjialan = Field(paint);
        m.gucToplama = Burst("Guc Toplama", Spark, 25, 0.2f, 2f, 1f);
        m.elektrikAlanIndicator = LaneMarker("Elektrik Alan Indicator", 3.6f, 10f, Spark, SkillManager.FieldFade);
        m.bombIndicator = BombArea(paint);
        m.bombParticle = Burst("Bomb Particle", Fire, 60, 0.6f, 11f, 1.5f);
        return m;
    }

    // ---- pieces ----

    static Material MarkerPaint(Color c, string property, float start)
    {
        // A fresh material per call, so one template's marker value is not shared with another's;
        // the six bomb discs also get one each.
        var m = new Material("Marker", c) { unlit = true };
        m.SetFloat(property, start);
        // A lane sweep needs two starting values: the sweep is a vector beginning at x = −1, and
        // its fade begins at 30. Other markers need only the single number set above.
        if (property == SkillManager.LaneSweep)
        {
            m.SetVector(SkillManager.LaneSweep, new Vector4(-1f, 0f, 0f, 0f));
            m.SetFloat(SkillManager.LaneFade, 30f);
        }
        return m;
    }

    /// <summary>Makes an object a "Skill" zone: a trigger box the player's handling recognises.</summary>
    static void Zone(GameObject go, Vector3 size, Vector3 centre)
    {
        // Size and centre are in the object's local units, so a scaled root changes them. Callers
        // put the centre at half the height, which makes the box stand on the marker's plane
        // instead of being sunk halfway into it.
        go.tag = Tags.Skill;
        go.layer = L.Ignore_Raycast;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.center = centre;
        c.isTrigger = true;
    }

    /// <summary>A particle system on an object, with the engine's defaults for what is not given.</summary>
    internal static ParticleSystem Emitter(GameObject go, Color colour, float rate = 0f, int burst = 20, float speed = 4f, float size = 0.15f,
        float lifetime = 0.6f, float gravity = -6f, float spread = 180f, bool playOnAwake = false)
    {
        // With the defaults this gives a single burst of 20 and no stream; a steady stream needs a
        // rate and burst 0. Without playOnAwake the system has to be started by whoever spawns it,
        // as with Spew and the puddle's pool.
        var ps = go.AddComponent<ParticleSystem>();
        ps.color = colour;
        ps.rate = rate;
        ps.burstCount = burst;
        ps.speed = speed;
        ps.size = size;
        ps.lifetime = lifetime;
        ps.gravity = gravity;
        ps.spreadAngle = spread;
        ps.playOnAwake = playOnAwake;
        return ps;
    }

    /// <summary>
    /// A one-shot effect that starts by itself. Particle lifetime is the smaller of 0.8 and life,
    /// so no particle is set to outlast the time given to DestroyForWaiting: life 1.5 gives 0.8,
    /// life 0.5 would give 0.5.
    /// </summary>
    static GameObject Burst(string name, Color colour, int count, float size, float speed, float life)
    {
        var go = GameObject.CreateTemplate(name);
        Emitter(go, colour: colour, burst: count, speed: speed, size: size, lifetime: MathF.Min(0.8f, life), playOnAwake: true);
        go.AddComponent<DestroyForWaiting>().maxTime = life;
        return go;
    }

    /// <summary>
    /// Emission is a darker shade of the same colour, and unlit is set on the material that the
    /// palette hands back.
    /// </summary>
    static Material Glow(Palette paint, Color c)
    {
        var m = paint.Glow(c, Darker(c, 0.6f));
        m.unlit = true;
        return m;
    }

    /// <summary>A disc lying on the ground with the root's surface as the marker (a 10 × 10 plane scaled down).</summary>
    static GameObject Disc(string name, float diameter, Color colour)
    {
        var go = GameObject.CreateTemplate(name);
        // Only x and z are scaled. For diameter 7, s is 0.7, so the 10-wide plane and the 10-wide
        // zone both come out 7 across, while the zone stays 3 high. Children added to this root
        // inherit the flattening scale.
        float s = diameter / 10f;
        go.transform.localScale = new Vector3(s, 1f, s);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(PrimitiveType.Plane);
        r.sharedMaterial = MarkerPaint(colour, SkillManager.DiscFill, 6.5f);
        Zone(go, new Vector3(10f, 3f, 10f), new Vector3(0f, 1.5f, 0f));
        return go;
    }

    /// <summary>A lane ahead of the root (child 0 the surface), its zone on the root.</summary>
    static GameObject LaneMarker(string name, float width, float length, Color colour, string property)
    {
        var go = GameObject.CreateTemplate(name);
        // The box starts at the root and runs forward: for length 10 its centre is at z = 5 and it
        // covers z 0 to 10, the same stretch as the surface.
        Zone(go, new Vector3(width, 3f, length), new Vector3(0f, 1.5f, length / 2f));
        LaneSurface(go.transform, width, length, colour, property);
        return go;
    }

    /// <summary>
    /// The quad lies in its own xy plane, so a 90° turn about x lays it flat and makes its y axis
    /// run along the parent's z; that is why length goes into the y scale. The 0.06 lift keeps it
    /// from flickering against the ground.
    /// </summary>
    static GameObject LaneSurface(Transform parent, float width, float length, Color colour, string property)
    {
        var lane = Node("Lane", parent, new Vector3(0f, 0.06f, length / 2f));
        lane.transform.localRotation = VectorMath.Euler(90f, 0f, 0f);
        lane.transform.localScale = new Vector3(width, length, 1f);
        var r = lane.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(PrimitiveType.Quad);
        // The field fade counts from 60, the lane sweep from 30.
        r.sharedMaterial = MarkerPaint(colour, property, property == SkillManager.FieldFade ? 60f : 30f);
        return lane;
    }

    /// <summary>A disc around the root (child 0 the surface, raised by <paramref name="lift"/>) filling round the clock.</summary>
    static GameObject RoundMarker(string name, float diameter, float lift, Color colour)
    {
        var go = GameObject.CreateTemplate(name);
        // The root stays unscaled here, so the zone takes real units and only the child disc is
        // shrunk. Lift raises both together: at 1.05 the box spans 1.05 to 4.05 above the root.
        Zone(go, new Vector3(diameter, 3f, diameter), new Vector3(0f, lift + 1.5f, 0f));
        var disc = Node("Disc", go.transform, new Vector3(0f, lift, 0f));
        disc.transform.localScale = new Vector3(diameter / 10f, 1f, diameter / 10f);
        var r = disc.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(PrimitiveType.Plane);
        r.sharedMaterial = MarkerPaint(colour, SkillManager.Frac, 0f);
        return go;
    }

    /// <summary>
    /// A disc for a root that is stood upright when spawned (turned −90° about x): a quad in its own xy plane,
    /// uniformly scaled to the diameter; <paramref name="worldUp"/> is the root's local direction that ends up upwards.
    /// </summary>
    static GameObject UprightDisc(string name, float diameter, Color colour, out Vector3 worldUp)
    {
        var go = GameObject.CreateTemplate(name);
        // A quad is 1 unit wide, so the scale is the diameter itself. It is uniform so that
        // children turned inside this root are not skewed.
        go.transform.localScale = new Vector3(diameter);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(PrimitiveType.Quad);
        r.sharedMaterial = MarkerPaint(colour, SkillManager.DiscFill, 6.5f);
        worldUp = Vector3.Transform(Vector3.UnitY, FromUpright);
        // Makes the box 1 local unit wide on the two flat axes and 3 world units high along
        // worldUp. For diameter 4 the size is (1, 1, 0.75), which the root's scale turns into 4 ×
        // 4 × 3, and the centre at 0.375 lands 1.5 up. Abs keeps the size positive whichever way
        // worldUp points.
        var box = Vector3.One + Vector3.Abs(worldUp) * (3f / diameter - 1f);
        Zone(go, box, worldUp * (1.5f / diameter));
        return go;
    }

    // ---- rock ----

    static GameObject Rock(Palette paint)
    {
        var go = GameObject.CreateTemplate("Kaya");
        // Only this child spins, so the root's own heading stays free for moving the rock. The
        // lump hangs on the rock, not on the root, so that it rolls along; it also inherits the
        // rock's uneven scale.
        var rock = Part(go.transform, "Rock", PrimitiveType.Sphere, new Vector3(0f, 0.9f, 0f), new Vector3(1.8f, 1.6f, 1.7f), paint[new Color(0.42f, 0.4f, 0.38f)]);
        rock.AddComponent<Spinner>().degreesPerSecond = new Vector3(400f, 0f, 0f);
        Part(rock.transform, "Lump", PrimitiveType.Cube, new Vector3(0.3f, 0.3f, 0.2f), new Vector3(0.5f), paint[new Color(0.35f, 0.33f, 0.31f)], new Vector3(20, 30, 10));
        return go;
    }

    static GameObject RockPieces(Palette paint)
    {
        var go = GameObject.CreateTemplate("Kaya Parcali");
        go.AddComponent<DestroyForWaiting>().maxTime = 3f;
        var stone = paint[new Color(0.42f, 0.4f, 0.38f)];
        for (int i = 0; i < 6; i++)
        {
            // Six pieces 60° apart on a circle of radius 0.5. Piece 0 sits at +z, and piece 1 at
            // about x 0.43, z 0.25.
            float a = i * MathF.Tau / 6f;
            var piece = Part(go.transform, "Piece " + i, PrimitiveType.Cube, new Vector3(MathF.Sin(a) * 0.5f, 0.9f, MathF.Cos(a) * 0.5f),
                new Vector3(0.55f, 0.45f, 0.5f), stone, new Vector3(i * 25, i * 40, 0));
            piece.layer = L.Degilmez;
            piece.AddComponent<Rigidbody>().mass = 1f;
            // The piece's own scale stretches this unit box, so it matches the visible cube.
            piece.AddComponent<BoxCollider>().size = Vector3.One;
        }
        return go;
    }

    // ---- spit, vomit ----

    static GameObject Ball(string name, float size, Color colour, Palette paint, bool trail)
    {
        var go = GameObject.CreateTemplate(name);
        // The sphere is a child so that the spinner turns it alone, leaving the root's direction
        // and the trail on the root untouched.
        var ball = Part(go.transform, "Ball", PrimitiveType.Sphere, Vector3.Zero, new Vector3(size), Glow(paint, colour.WithAlpha(1f)));
        ball.AddComponent<Spinner>();
        if (trail)
        {
            // Rate with burst 0 gives a steady trail, and zero gravity leaves it hanging along the
            // path. Particles scale with the ball: size 1.1 gives 0.385.
            Emitter(go, colour: colour, rate: 35f, burst: 0, speed: 1f, size: size * 0.35f, lifetime: 0.4f, gravity: 0f, playOnAwake: true);
        }
        return go;
    }

    /// <summary>
    /// A narrow forward stream, 14° of spread, that is not set to play on its own.
    /// </summary>
    static GameObject Spew(Palette paint)
    {
        var go = GameObject.CreateTemplate("Kusma Particle");
        Emitter(go, colour: Acid, rate: 90f, burst: 0, speed: 9f, size: 0.35f, lifetime: 0.8f, gravity: -9f, spread: 14f);
        return go;
    }

    /// <summary>The vomit marker under the player; child 0 (hidden until it lands) is the bubbling pool that stays.</summary>
    static GameObject Puddle(Palette paint)
    {
        var go = Disc("Kusma Yer Particle", 6f, Acid);
        var pool = Node("Pool", go.transform);
        Emitter(pool, colour: Acid, rate: 25f, burst: 10, speed: 2f, size: 0.3f, lifetime: 0.6f, gravity: 0f, spread: 60f);
        // The turn points the pool's z axis up. The goo's own 90° about x cancels it, so the
        // cylinder lies flat, and its width of 9 shrinks with the root's 0.6 scale to 5.4, just
        // inside the 6-wide disc.
        pool.transform.rotation = VectorMath.Euler(-90f, 0f, 0f);
        var goo = new Color(0.4f, 0.7f, 0.1f, 0.75f);
        Part(pool.transform, "Goo", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(9f, 0.02f, 9f), new Material("Goo", goo) { unlit = true }, new Vector3(90, 0, 0));
        pool.SetActive(false);
        return go;
    }

    // ---- missiles ----

    static GameObject Missile(string name, Palette paint)
    {
        var go = GameObject.CreateTemplate(name);
        var hull = paint[new Color(0.55f, 0.57f, 0.6f)];
        // The missile flies along +z: cylinder and cone have their axis along y, so 90° about x
        // tips them forward, with the nose at z 0.85 and the fins behind at −0.6. MissileMarker
        // relies on this direction.
        Part(go.transform, "Body", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.45f, 0.7f, 0.45f), hull, new Vector3(90, 0, 0));
        Part(go.transform, "Nose", PrimitiveType.Cone, new Vector3(0f, 0f, 0.85f), new Vector3(0.45f, 0.4f, 0.45f), paint[new Color(0.85f, 0.2f, 0.15f)], new Vector3(90, 0, 0));
        Part(go.transform, "Fins", PrimitiveType.Cube, new Vector3(0f, 0f, -0.6f), new Vector3(0.9f, 0.06f, 0.3f), hull);
        Emitter(go, colour: Fire, rate: 40f, burst: 0, speed: 1.5f, size: 0.3f, lifetime: 0.35f, gravity: 0f, playOnAwake: true);
        return go;
    }

    /// <summary>A target disc with its missile (child 0) high above, nose down.</summary>
    static GameObject MissileMarker(Palette paint)
    {
        const float diameter = 4f;
        var go = UprightDisc("Fuze Indicator", diameter, Danger, out var up);
        // Offsets here are multiplied by the root's scale of 4, so 75 / 4 = 18.75 local units put
        // the missile 75 above the ground.
        var holder = Node("Falling Missile", go.transform, up * (75f / diameter));
        // The inverse scale gives the missile its real size, and FromUpright lines the holder's
        // axes up with the world once the root is stood upright.
        holder.transform.localScale = new Vector3(1f / diameter);
        holder.transform.localRotation = FromUpright;
        var body = Missile("Falling Missile Model", paint);
        body.transform.SetParent(holder.transform, false);
        // Turns the nose from +z to straight down. The 0.9 lift then brings the nose, 0.85 ahead
        // of the body's centre, almost onto the holder's origin, so moving the holder to the
        // ground lands the tip and not the middle.
        body.transform.localRotation = VectorMath.Euler(90f, 0f, 0f);
        body.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        return go;
    }

    // ---- arrows ----

    static GameObject BigArrow(string name, Palette paint)
    {
        var go = GameObject.CreateTemplate(name);
        var wood = paint[new Color(0.5f, 0.35f, 0.2f)];
        // Built along +z like the missile, with the shaft from z −1 to 1, the tip in front and the
        // fletching behind.
        Part(go.transform, "Shaft", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.1f, 0.1f, 2f), wood);
        Part(go.transform, "Tip", PrimitiveType.Cone, new Vector3(0f, 0f, 1.1f), new Vector3(0.25f, 0.3f, 0.25f), paint[new Color(0.75f, 0.77f, 0.8f)], new Vector3(90, 0, 0));
        Part(go.transform, "Fletching", PrimitiveType.Cube, new Vector3(0f, 0f, -0.9f), new Vector3(0.35f, 0.03f, 0.35f), paint[new Color(0.9f, 0.2f, 0.2f)]);
        return go;
    }

    /// <summary>The arrow-rain area: a disc, and child 0 the arrow copied for every one that falls.</summary>
    static GameObject RainMarker(Palette paint)
    {
        const float diameter = 7f;
        var go = UprightDisc("Area Arrow Indicator", diameter, Danger, out _);
        var drop = BigArrow("Falling Arrow", paint);
        drop.transform.SetParent(go.transform, false);
        // Cancels the root's scale of 7, so the arrow keeps the size BigArrow gave it.
        drop.transform.localScale = new Vector3(1f / diameter);
        var rain = drop.AddComponent<RainArrow>();
        // The radius is 3.5 − 0.5 = 3, half a unit inside the disc's edge. It derives from the
        // diameter, so both change together.
        rain.radius = diameter / 2f - 0.5f;
        // Copies of an inactive object start inactive too, so each falling arrow has to be
        // switched on after it is copied.
        drop.SetActive(false);
        return go;
    }

    // ---- mace, saws ----

    static GameObject ThrownMace(Palette paint)
    {
        var go = GameObject.CreateTemplate("Gurbuz");
        // Handle, ball and spikes hang on this node, so the mace can tumble without turning the
        // root that carries it along.
        var spin = Node("Spin", go.transform);
        var iron = paint[new Color(0.3f, 0.3f, 0.33f)];
        Part(spin.transform, "Handle", PrimitiveType.Cylinder, new Vector3(0.6f, 0f, 0f), new Vector3(0.14f, 0.6f, 0.14f), paint[new Color(0.4f, 0.25f, 0.12f)], new Vector3(0, 0, 90));
        Part(spin.transform, "Ball", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.9f), iron);
        for (int i = 0; i < 4; i++)
            Part(spin.transform, "Spike " + i, PrimitiveType.Cone, new Vector3(0f, 0.48f, 0f), new Vector3(0.18f, 0.35f, 0.18f), iron, new Vector3(90 * i, 0, 45));
        return go;
    }

    /// <summary>
    /// The cylinder's axis is turned from y to x, so the blade stands upright and rolls about x.
    /// Each of the six bars passes through the centre and sticks out at both ends, 30° apart, which
    /// gives twelve teeth; at diameter 1.4 a bar is 1.568 long.
    /// </summary>
    static GameObject SawBlade(Transform parent, Palette paint, float diameter)
    {
        var blade = Node("Blade", parent);
        var steel = paint[new Color(0.78f, 0.8f, 0.84f)];
        Part(blade.transform, "Disc", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(diameter, 0.06f, diameter), steel, new Vector3(0, 0, 90));
        for (int i = 0; i < 6; i++)
            Part(blade.transform, "Tooth " + i, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.08f, diameter * 1.12f, 0.16f), steel, new Vector3(i * 30, 0, 0));
        return blade;
    }

    static GameObject Saw(Palette paint)
    {
        var go = GameObject.CreateTemplate("Testere");
        var blade = SawBlade(go.transform, paint, 1.4f);
        // Half the diameter of 1.4, so the disc's rim touches the root's ground level. The spinner
        // sits on the blade and turns it 2.5 times a second about its axle.
        blade.transform.localPosition = new Vector3(0f, 0.7f, 0f);
        blade.AddComponent<Spinner>().degreesPerSecond = new Vector3(900f, 0f, 0f);
        return go;
    }

    /// <summary>Three lanes fanned out ahead; each lane is a zone with its surface (child 0) and its saw (child 1, out from 2.5 s).</summary>
    static GameObject SawLanes(Palette paint)
    {
        var go = GameObject.CreateTemplate("Testere Indicator");
        float[] yaws = [-24f, 0f, 24f];
        const float width = 2.2f, length = 11f;
        for (int i = 0; i < 3; i++)
        {
            var lane = Node("Lane " + i, go.transform);
            lane.transform.localRotation = VectorMath.Euler(0f, yaws[i], 0f);
            // Each lane has its own zone because the box must turn with the lane's yaw; a single
            // box on the root would also cover the gaps in the fan.
            Zone(lane, new Vector3(width, 3f, length), new Vector3(0f, 1.5f, length / 2f));
            // Must come before the saw node, since the order of creation decides which is child 0
            // and which is child 1.
            LaneSurface(lane.transform, width, length, Danger, SkillManager.LaneSweep);
            var saw = Node("Saw", lane.transform, new Vector3(0f, 0.7f, 0.5f));
            SawBlade(saw.transform, paint, 1.3f);
            // The saw starts at z 0.5 and is given 10 of the lane's 11 units, leaving half a unit
            // free at each end.
            saw.AddComponent<LaneSaw>().length = length - 1f;
            saw.SetActive(false);
        }
        return go;
    }

    // ---- lightning, field ----

    /// <summary>The strike, authored as it stands in the world and turned into the upright root's space.</summary>
    static GameObject Lightning(Palette paint)
    {
        var go = GameObject.CreateTemplate("Simsek");
        go.AddComponent<DestroyForWaiting>().maxTime = 0.8f;
        var bolt = Glow(paint, new Color(0.85f, 0.92f, 1f));
        // World-space corners from 30 up down to the root, where the strike lands. Neighbouring
        // points must differ, because the direction between two equal points cannot be normalised.
        Vector3[] points = [new(0f, 30f, 0f), new(0.8f, 22f, 0.3f), new(-0.6f, 15f, -0.2f), new(0.5f, 8f, 0.4f), new(0f, 0f, 0f)];
        // Stops one short of the end because each step joins a point to the next: five points give
        // four segments.
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var mid = (a + b) / 2f;
            var seg = Node("Bolt " + i, go.transform, Vector3.Transform(mid, FromUpright));
            // Read from right to left: the cube's long y axis is tipped onto z, z is aimed from a
            // to b, and the result is taken into the upright root's space.
            seg.transform.localRotation = FromUpright * VectorMath.LookRotation(Vector3.Normalize(b - a)) * VectorMath.Euler(90f, 0f, 0f);
            var r = seg.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Primitive(PrimitiveType.Cube);
            r.sharedMaterial = bolt;
            // The y scale is the gap between the two points, so the segments meet at the corners;
            // the first is about 8.05 long.
            seg.transform.localScale = new Vector3(0.35f, Vector3.Distance(a, b), 0.35f);
        }
        var flash = Node("Flash", go.transform);
        Emitter(flash, colour: Spark, burst: 40, speed: 8f, size: 0.3f, lifetime: 0.5f, playOnAwake: true);
        return go;
    }

    static GameObject Field(Palette paint)
    {
        var go = GameObject.CreateTemplate("Enerji Alan");
        go.AddComponent<DestroyForWaiting>().maxTime = 0.9f;
        var glow = new Material("Field", new Color(0.5f, 0.8f, 1f, 0.6f)) { unlit = true, emission = new Color(0.2f, 0.4f, 0.8f) };
        // Has the same 3.6 × 10 footprint as the Elektrik Alan Indicator lane made in Build,
        // starting at the root. Keep the two in step, or the visible field will no longer cover
        // the marked ground.
        Part(go.transform, "Sheet", PrimitiveType.Cube, new Vector3(0f, 0.6f, 5f), new Vector3(3.6f, 1.2f, 10f), glow);
        Emitter(go, colour: Spark, burst: 70, speed: 6f, size: 0.25f, lifetime: 0.6f, playOnAwake: true);
        return go;
    }

    // ---- bombs ----

    /// <summary>Six bomb discs in two rows ahead of the root (the zone covers all), each with its bomb (child 0) high above.</summary>
    static GameObject BombArea(Palette paint)
    {
        var go = GameObject.CreateTemplate("Bomb Indicator");
        // Covers x −3.3 to 3.3 and z 0.8 to 10.2. The outermost discs reach 2.9 sideways and z 1.2
        // to 9.8, so a margin of 0.4 remains on each side; moving or resizing discs means resizing
        // this box.
        Zone(go, new Vector3(6.6f, 3f, 9.4f), new Vector3(0f, 1.5f, 5.5f));
        const float disc = 2.6f, drop = 18f;
        float s = disc / 10f;
        for (int i = 0; i < 6; i++)
        {
            // Even numbers go left and odd right, and the integer division i / 2 moves forward
            // after each pair: bombs 0 and 1 at z 2.5, 2 and 3 at 5.5, 4 and 5 at 8.5.
            var slot = Node("Bomb " + i, go.transform, new Vector3(i % 2 == 0 ? -1.6f : 1.6f, 0.02f, 2.5f + 3f * (i / 2)));
            slot.transform.localScale = new Vector3(s, 1f, s);
            var r = slot.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Primitive(PrimitiveType.Plane);
            r.sharedMaterial = MarkerPaint(Danger, SkillManager.DiscFill, 6.5f);
            var bomb = Node("Falling Bomb", slot.transform, new Vector3(0f, drop, 0f));
            // Undoes the slot's 0.26 scale in x and z so that the shell stays round. The slot's y
            // scale is 1, so the drop of 18 is already in real units.
            bomb.transform.localScale = new Vector3(1f / s, 1f, 1f / s);
            Part(bomb.transform, "Shell", PrimitiveType.Sphere, new Vector3(0f, 0.45f, 0f), new Vector3(0.9f), paint[new Color(0.15f, 0.15f, 0.17f)]);
            Part(bomb.transform, "Fuse", PrimitiveType.Sphere, new Vector3(0f, 1f, 0f), new Vector3(0.25f), Glow(paint, new Color(1f, 0.8f, 0.2f)));
        }
        return go;
    }
}
