/*
 * Builds the templates for the player's skill effects out of primitive shapes. BuildSkillEffect
 * makes the root with its trigger sphere and PlayerSkill, then fills in the fields of a
 * SkillEffectLook: marker, charge, strike, flash and burst. One builder per look adds the parts,
 * and SkillEffectLook later shows, scales and moves them once PlayerSkill reports closed. The two
 * sides must agree on the look names, on which node goes in which field and on the order of the
 * strike's children.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Content.Art;
using static Deadstack.Game.Content.Art.Shapes;

namespace Deadstack.Game.Combat;

// The player's magic-skill effects: one template per skill of the skill list, in its order. Each is a
// trigger sphere of the skill's reach with the cast logic, a ground marker that pulses while armed, and
// the strike itself (flames, a bolt, ice spikes, a falling rock) shown when it goes off.
public sealed partial class SkillManager
{
    /// <summary>The player's magic-skill effect templates, indexed like the skill list.</summary>
    public List<GameObject> skills = new();

    /// <summary>The kinds of strike an effect can show.</summary>
    public static readonly string[] Looks = ["fire", "lightning", "ice", "meteor"];

    /// <summary>Makes the effect template of one skill: <paramref name="look"/> is one of <see cref="Looks"/>.</summary>
    public static GameObject BuildSkillEffect(string name, string look, Color color, float radius)
    {
        // Refused before anything is created; otherwise the switch below would match nothing and
        // leave an effect with an empty strike.
        if (Array.IndexOf(Looks, look) < 0) throw new ArgumentException($"no skill look \"{look}\"", nameof(look));
        var go = GameObject.CreateTemplate(name + " Effect");
        go.tag = ProjectConstants.Tags.Untagged;
        go.layer = ProjectConstants.Layers.TransparentFX;
        var body = go.AddComponent<Rigidbody>();
        // Kinematic and free of gravity, so the effect stays where it is placed.
        body.isKinematic = true;
        body.useGravity = false;
        var reach = go.AddComponent<SphereCollider>();
        reach.isTrigger = true;
        reach.radius = radius;
        // The sphere sits 1 above the ground, so its full radius is reached at that height; on the
        // ground itself a radius of 3 covers about 2.83.
        reach.center = new Vector3(0f, 1f, 0f);
        // Must sit on the same object as the SkillEffectLook, which finds it with GetComponent in
        // Awake.
        go.AddComponent<PlayerSkill>();

        var paint = new Palette();
        var t = go.transform;
        var view = go.AddComponent<SkillEffectLook>();
        view.look = look;
        view.marker = Marker(t, color, radius, paint);
        var strike = Node("Strike", t);
        // Hidden until SkillEffectLook strikes. The field has to be set before the switch, because
        // the builders hang their parts on view.strike.
        strike.SetActive(false);
        view.strike = strike.transform;
        // Needs a case for each entry of Looks, as does the switch in SkillEffectLook.Striking.
        switch (look)
        {
            case "fire": Fire(view, color, radius, paint); break;
            case "lightning": Lightning(view, color, radius, paint); break;
            case "ice": Ice(view, color, radius, paint); break;
            case "meteor": Meteor(view, color, radius, paint); break;
        }

        // Hung on the root and not on the strike, whose height is squeezed to 0.01 at the moment
        // the burst plays.
        var burstAt = Node("Burst", t, new Vector3(0f, 0.6f, 0f));
        var burst = burstAt.AddComponent<ParticleSystem>();
        burst.burstCount = 36;
        burst.speed = 7f;
        burst.size = 0.3f;
        burst.lifetime = 0.8f;
        burst.gravity = -9f;
        burst.color = Color.Lerp(color, Color.white, 0.35f);
        view.burst = burst;
        return go;
    }

    static Material Glow(Palette paint, Color c, float alpha = 1f)
    {
        var m = paint.Glow(c.WithAlpha(alpha), Shapes.Darker(c, 0.8f));
        // Unlit, so the colour looks the same whatever light falls on it.
        m.unlit = true;
        return m;
    }

    /// <summary>The telegraph: a see-through disc of the reach with a dashed rim.</summary>
    static Transform Marker(Transform root, Color color, float radius, Palette paint)
    {
        var marker = Node("Marker", root).transform;
        Part(marker, "Disc", PrimitiveType.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(2f * radius, 0.01f, 2f * radius), Glow(paint, color, 0.3f));
        var dash = Glow(paint, color);
        const int Dashes = 16;
        for (int i = 0; i < Dashes; i++)
        {
            float a = i * 360f / Dashes;
            var at = Around(a, radius, 0.07f);
            // A dash is 55% of its sixteenth of the rim: at radius 3 that share is about 1.18 and
            // the dash 0.65. The dashes lie at height 0.07, just above the disc.
            Part(marker, $"Dash {i}", PrimitiveType.Cube, at, new Vector3(0.12f, 0.06f, 2f * MathF.PI * radius / Dashes * 0.55f), dash, new Vector3(0f, a, 0f));
        }
        return marker;
    }

    /// <summary>
    /// Angles start at +Z and turn towards +X: at distance 2, 0 degrees gives (0, y, 2) and 90
    /// degrees gives (2, y, 0).
    /// </summary>
    static Vector3 Around(float degrees, float distance, float y)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r) * distance, y, MathF.Cos(r) * distance);
    }

    /// <summary>A ring of flames with a hot core; an ember hovers over the spot while it arms.</summary>
    static void Fire(SkillEffectLook view, Color color, float radius, Palette paint)
    {
        var strike = view.strike!;
        var outer = Glow(paint, color);
        var hot = Glow(paint, new Color(1f, 0.85f, 0.25f));
        var core = Glow(paint, new Color(1f, 0.3f, 0.08f));
        Part(strike, "Scorch", PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(1.7f * radius, 0.01f, 1.7f * radius),
            paint[new Color(0.18f, 0.1f, 0.06f)]);
        for (int i = 0; i < 10; i++)
        {
            float h = i % 2 == 0 ? 1.8f : 1.3f;
            // Placed at half its height so its foot is on the ground; SkillEffectLook stretches
            // the strike upwards from there, and the flames seem to grow out of the floor.
            Part(strike, $"Flame {i}", PrimitiveType.Cone, Around(i * 36f, 0.6f * radius, h / 2f), new Vector3(0.7f, h, 0.7f), i % 2 == 0 ? outer : hot);
        }
        // Starts at 18 degrees, so each core stands at an angle between two of the flames, which
        // are 36 degrees apart.
        for (int i = 0; i < 5; i++)
            Part(strike, $"Core {i}", PrimitiveType.Cone, Around(18f + i * 72f, 0.25f * radius, 0.6f), new Vector3(0.6f, 1.2f, 0.6f), core);
        // A child of the root, because the strike is hidden during the time the charge is shown.
        // While armed, SkillEffectLook sets its scale and height anew at each update.
        var ember = Node("Charge", view.transform, new Vector3(0f, 1.2f, 0f));
        Part(ember.transform, "Ember", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.7f), hot);
        Part(ember.transform, "Glow", PrimitiveType.Sphere, Vector3.Zero, new Vector3(1.1f), Glow(paint, color, 0.35f));
        view.charge = ember.transform;
    }

    /// <summary>A storm cloud gathers overhead, then a jagged bolt hits the spot with a flash.</summary>
    static void Lightning(SkillEffectLook view, Color color, float radius, Palette paint)
    {
        var cloud = Node("Charge", view.transform, new Vector3(0f, 7.5f, 0f));
        var grey = paint[new Color(0.3f, 0.32f, 0.38f)];
        var dark = paint[new Color(0.22f, 0.23f, 0.28f)];
        Part(cloud.transform, "Puff 0", PrimitiveType.Sphere, Vector3.Zero, new Vector3(3.2f, 1.3f, 2.6f), grey);
        Part(cloud.transform, "Puff 1", PrimitiveType.Sphere, new Vector3(1.5f, -0.2f, 0.4f), new Vector3(2.4f, 1.1f, 2f), dark);
        Part(cloud.transform, "Puff 2", PrimitiveType.Sphere, new Vector3(-1.4f, -0.1f, -0.3f), new Vector3(2.2f, 1f, 2f), dark);
        view.charge = cloud.transform;

        var strike = view.strike!;
        // Must be the strike's first child: SkillEffectLook flickers the bolt through GetChild(0).
        var bolt = Node("Bolt", strike).transform;
        var glow = Glow(paint, Color.Lerp(color, Color.white, 0.5f));
        Vector3[] points =
        [
            new(0f, 7.2f, 0f), new(0.8f, 5.9f, 0.3f), new(-0.5f, 4.6f, -0.2f), new(0.6f, 3.2f, 0.4f),
            new(-0.4f, 1.9f, -0.1f), new(0.3f, 0.9f, 0.2f), new(0f, 0f, 0f),
        ];
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            // Centred between two points and 0.15 longer than their distance, so neighbouring
            // segments overlap at the bends. The first runs about 1.56 and is made 1.71 long.
            var seg = Part(bolt, $"Segment {i}", PrimitiveType.Cube, (a + b) / 2f, new Vector3(0.28f, 0.28f, Vector3.Distance(a, b) + 0.15f), glow);
            // The segments run mostly downwards, so the X axis serves as the up direction; a
            // vertical one would be close to parallel with them.
            seg.transform.localRotation = VectorMath.LookRotation(b - a, Vector3.UnitX);
        }
        // A node of its own at the spot, so the disc and sparks shrink towards the centre without
        // changing the bolt.
        view.flash = Node("Flash", strike).transform;
        Part(view.flash, "Disc", PrimitiveType.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(2f * radius, 0.01f, 2f * radius), Glow(paint, color, 0.6f));
        for (int i = 0; i < 6; i++)
            Part(view.flash, $"Spark {i}", PrimitiveType.Cube, Around(i * 60f + 15f, 0.55f * radius, 0.35f), new Vector3(0.15f, 0.7f, 0.15f), glow,
                new Vector3(25f, i * 60f + 15f, 0f));
    }

    /// <summary>Ice spikes burst out of a frozen patch.</summary>
    static void Ice(SkillEffectLook view, Color color, float radius, Palette paint)
    {
        var strike = view.strike!;
        // Lit, not glowing: the shading keeps the spikes' facets readable against the frost.
        Part(strike, "Frost", PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(1.9f * radius, 0.01f, 1.9f * radius),
            paint[Color.Lerp(color, Color.white, 0.35f).WithAlpha(0.55f)]);
        // Kept apart from the frost, because SkillEffectLook lifts only this node out of the
        // ground and sinks it again. Ice sets no charge, so nothing but the marker shows while it
        // is armed.
        var spikes = Node("Spikes", strike).transform;
        var ice = paint[Shapes.Darker(color, 0.85f)];
        var pale = paint[Color.Lerp(color, Color.white, 0.45f)];
        const int Count = 11;
        for (int i = 0; i < Count; i++)
        {
            // A sunflower spread keeps the spikes apart without a random source.
            float d = 0.85f * radius * MathF.Sqrt((i + 0.5f) / Count);
            float a = i * 137.5f;
            // Spikes get lower and lean more towards the rim: the first is about 2.38 high, the
            // last about 1.60. Their centres at 0.45 of the height leave the feet slightly sunk in
            // the ground.
            float h = 2.6f - 1.2f * d / radius;
            var at = Around(a, d, h * 0.45f);
            Part(spikes, $"Spike {i}", PrimitiveType.Cone, at, new Vector3(0.55f, h, 0.55f), i % 3 == 0 ? pale : ice,
                new Vector3(12f + 10f * d / radius, a, 0f));
        }
        view.flash = spikes;
    }

    /// <summary>A burning rock falls onto the spot and bursts into a shock ring and chunks.</summary>
    static void Meteor(SkillEffectLook view, Color color, float radius, Palette paint)
    {
        // SkillEffectLook moves this node from high up to the same height of 1.2, where the rock
        // hovers until the strike hides it.
        var rock = Node("Charge", view.transform, new Vector3(0f, 1.2f, 0f));
        // Shared by the rock and the chunks, so the pieces match what fell.
        var stone = new Material("Meteor", new Color(0.4f, 0.22f, 0.14f)) { emission = new Color(0.45f, 0.15f, 0.02f) };
        Part(rock.transform, "Rock", PrimitiveType.Sphere, Vector3.Zero, new Vector3(1.5f, 1.3f, 1.4f), stone, new Vector3(20f, 30f, 0f));
        var flame = Glow(paint, color, 0.75f);
        var hot = Glow(paint, new Color(1f, 0.85f, 0.3f), 0.6f);
        Part(rock.transform, "Trail 0", PrimitiveType.Sphere, new Vector3(0.5f, 0.9f, 0.5f), new Vector3(1.1f), flame);
        Part(rock.transform, "Trail 1", PrimitiveType.Sphere, new Vector3(1f, 1.7f, 1f), new Vector3(0.8f), hot);
        Part(rock.transform, "Trail 2", PrimitiveType.Sphere, new Vector3(1.4f, 2.4f, 1.4f), new Vector3(0.5f), hot);
        view.charge = rock.transform;

        var strike = view.strike!;
        Part(strike, "Crater", PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(1.2f * radius, 0.01f, 1.2f * radius),
            paint[new Color(0.16f, 0.1f, 0.08f)]);
        // SkillEffectLook widens this node from a quarter to full size, which carries the wave and
        // chunks outwards; the crater hangs on the strike and keeps its size.
        var ring = Node("Shock", strike).transform;
        Part(ring, "Wave", PrimitiveType.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(2f * radius, 0.15f, 2f * radius), Glow(paint, color, 0.45f));
        for (int i = 0; i < 8; i++)
            Part(ring, $"Chunk {i}", PrimitiveType.Cube, Around(i * 45f + 10f, 0.7f * radius, 0.4f), new Vector3(0.5f, 0.45f, 0.55f), stone,
                new Vector3(15f * (i % 3), i * 45f, 20f));
        view.flash = ring;
    }
}
