using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Content.Art;
using static Deadstack.Game.Content.Art.Shapes;
using L = ProjectConstants.Layers;
using Tags = ProjectConstants.Tags;

namespace Deadstack.Game.Content.Templates;

/// <summary>
/// The level bosses' looks and parts from the boss table: a big body with its own headgear and colours (child 1,
/// the only body, active), the mouth the attacks leave from, the slam's impact, the bars with the reward, and the
/// boss's own weapon when one of its attacks uses it: a bow with a nocked arrow, a mace, a flame gun or a charge.
/// </summary>
public static class BossFigures
{
    const float U = 1.4f;
    static readonly Vector3 Head = new Vector3(0f, 2.2f, 0f) * U;

    /// <summary>Fills an enemy root (child 0 the ragdoll) with the boss of a table row.</summary>
    public static BossEnemy Build(GameObject go, BossRow row, Palette paint, GameObject hit)
    {
        var root = go.transform;
        var body = Figures.Body(root, new BodyRow(row.name, row.skin, row.shirt, row.trousers, "stocky"), paint, bones: false);
        body.SetActive(true);
        Gear(body.transform, row, paint);
        go.GetComponent<Deadstack.Engine.Navigation.NavAgent>()!.speed = row.speed;

        var boss = go.AddComponent<BossEnemy>();
        boss.level = row.level;
        boss.maxHealth = row.maxHealth;
        boss.health = row.maxHealth;
        boss.bounty = row.bounty;
        boss.maxCoolDown = row.maxCoolDown;
        foreach (var s in row.skills) boss.skills.Add(new Skill { skill = s.skill, damage = s.damage, coolDown = s.coolDown });
        boss.particle = hit;
        boss.mouthArea = Node("Mouth Area", root, Head + new Vector3(0f, -0.15f, 0.45f));
        boss.hitParticle = SlamDust(root);
        Bars(root, boss, paint);
        boss.arrow = row.Weapon switch
        {
            nameof(skillName.Arrow) => Bow(root, paint),
            nameof(skillName.GurbuzDonme) => Mace(root, paint),
            nameof(skillName.FlameThower) => FlameGun(root, paint),
            nameof(skillName.ElektrikAlan) => Charge(root, paint),
            _ => null,
        };
        return boss;
    }

    /// <summary>One head per boss, named after it: for the big head a boss drops and for the stack on the player's back.</summary>
    public static void Heads(Transform heads, Palette paint, float scale = 1.3f)
    {
        foreach (var row in BossTable.Bosses)
        {
            var head = Figures.HeadModel(heads, new BodyRow(row.name, row.skin, row.shirt, row.trousers, "stocky"), paint, false, Vector3.Zero, scale);
            head.name = row.name;
        }
    }

    static void Gear(Transform body, BossRow row, Palette paint)
    {
        var bone = paint[new Color(0.92f, 0.88f, 0.76f)];
        var metal = paint[new Color(0.45f, 0.47f, 0.5f)];
        var dark = paint[Darker(row.shirt, 0.6f)];
        var top = Head + new Vector3(0f, 0.4f, 0f) * U;
        switch (row.gear)
        {
            case "horns":
                Part(body, "Horn L", PrimitiveType.Cone, top + new Vector3(-0.3f, 0f, 0f), new Vector3(0.25f, 0.6f, 0.25f), bone, new Vector3(0, 0, 25));
                Part(body, "Horn R", PrimitiveType.Cone, top + new Vector3(0.3f, 0f, 0f), new Vector3(0.25f, 0.6f, 0.25f), bone, new Vector3(0, 0, -25));
                Part(body, "Apron", PrimitiveType.Cube, new Vector3(0f, 1.5f, 0.32f) * U, new Vector3(0.8f, 1.2f, 0.05f), paint[new Color(0.85f, 0.82f, 0.78f)]);
                break;
            case "bloated":
                Part(body, "Belly", PrimitiveType.Sphere, new Vector3(0f, 1.35f, 0.25f) * U, new Vector3(1.5f, 1.3f, 1.1f), paint[row.skin]);
                Part(body, "Boils", PrimitiveType.Sphere, new Vector3(0.35f, 1.7f, 0.55f) * U, new Vector3(0.3f), paint[new Color(0.75f, 0.85f, 0.2f)]);
                break;
            case "helmet":
                Part(body, "Helmet", PrimitiveType.Sphere, Head + new Vector3(0f, 0.18f, 0f) * U, new Vector3(1.0f, 0.6f, 1.0f), metal);
                Part(body, "Pack", PrimitiveType.Cube, new Vector3(0f, 1.5f, -0.4f) * U, new Vector3(0.9f, 1.1f, 0.5f), dark);
                break;
            case "hood":
                Part(body, "Hood", PrimitiveType.Cone, top + new Vector3(0f, -0.15f, -0.05f), new Vector3(0.95f, 0.8f, 0.95f), dark);
                Part(body, "Quiver", PrimitiveType.Cylinder, new Vector3(0.25f, 1.7f, -0.4f) * U, new Vector3(0.3f, 0.5f, 0.3f), paint[new Color(0.45f, 0.28f, 0.15f)], new Vector3(0, 0, 20));
                break;
            case "spikes":
                for (int i = 0; i < 3; i++)
                    Part(body, "Spike " + i, PrimitiveType.Cone, top + new Vector3(-0.3f + 0.3f * i, 0f, 0f), new Vector3(0.18f, 0.55f, 0.18f), metal);
                Part(body, "Pad L", PrimitiveType.Cube, new Vector3(-0.62f, 1.95f, 0f) * U, new Vector3(0.6f, 0.25f, 0.6f), metal);
                Part(body, "Pad R", PrimitiveType.Cube, new Vector3(0.62f, 1.95f, 0f) * U, new Vector3(0.6f, 0.25f, 0.6f), metal);
                break;
            case "mask":
                Part(body, "Mask", PrimitiveType.Cube, Head + new Vector3(0f, 0f, 0.3f) * U, new Vector3(0.7f, 0.6f, 0.08f), paint[new Color(0.9f, 0.9f, 0.85f)]);
                Part(body, "Visor", PrimitiveType.Cube, Head + new Vector3(0f, 0.08f, 0.34f) * U, new Vector3(0.6f, 0.12f, 0.05f), paint[new Color(0.1f, 0.1f, 0.1f)]);
                break;
            case "tank":
                Part(body, "Tank L", PrimitiveType.Cylinder, new Vector3(-0.2f, 1.5f, -0.45f) * U, new Vector3(0.35f, 0.6f, 0.35f), paint[new Color(0.75f, 0.2f, 0.1f)]);
                Part(body, "Tank R", PrimitiveType.Cylinder, new Vector3(0.2f, 1.5f, -0.45f) * U, new Vector3(0.35f, 0.6f, 0.35f), paint[new Color(0.75f, 0.2f, 0.1f)]);
                Part(body, "Goggles", PrimitiveType.Cube, Head + new Vector3(0f, 0.08f, 0.3f) * U, new Vector3(0.7f, 0.16f, 0.06f), paint.Glow(new Color(1f, 0.6f, 0.1f), new Color(0.6f, 0.3f, 0f)));
                break;
            case "crown":
                var gold = paint.Glow(new Color(1f, 0.8f, 0.2f), new Color(0.35f, 0.25f, 0f));
                Part(body, "Crown", PrimitiveType.Cylinder, top + new Vector3(0f, -0.1f, 0f), new Vector3(0.75f, 0.15f, 0.75f), gold);
                for (int i = 0; i < 4; i++)
                {
                    float a = i * MathF.PI / 2f;
                    Part(body, "Point " + i, PrimitiveType.Cone, top + new Vector3(MathF.Sin(a) * 0.3f, 0.15f, MathF.Cos(a) * 0.3f), new Vector3(0.14f, 0.3f, 0.14f), gold);
                }
                Part(body, "Cape", PrimitiveType.Cube, new Vector3(0f, 1.4f, -0.3f) * U, new Vector3(1.1f, 1.6f, 0.05f), dark);
                break;
        }
    }

    /// <summary>The dust ring the slam throws up, in front of the boss where the lane marker lies; copied when the slam lands.</summary>
    static GameObject SlamDust(Transform root)
    {
        var go = Node("Hit Particle", root, new Vector3(0f, 0.2f, 3.2f));
        BossAttackTemplates.Emitter(go, colour: new Color(0.55f, 0.45f, 0.32f), burst: 40, speed: 9f, size: 0.5f, lifetime: 0.8f, gravity: -4f);
        go.AddComponent<DestroyForWaiting>().maxTime = 1.5f;
        go.SetActive(false);
        return go;
    }

    /// <summary>The holder facing the camera: health bar (0), charge bar (1), reward badge whose child 0 is the text (2).</summary>
    static void Bars(Transform root, BossEnemy boss, Palette paint)
    {
        var holder = Node("Bar Holder", root, new Vector3(0f, Figures.Height + 0.5f, 0f));
        holder.transform.localScale = new Vector3(1.1f);
        var back = paint[new Color(0.08f, 0.08f, 0.08f)];
        boss.healthBar = Bar(holder.transform, "Health Bar", new Vector3(0f, 0.2f, 0f), 0.2f, new Color(0.9f, 0.15f, 0.15f), back, paint);
        boss.manaBar = Bar(holder.transform, "Mana Bar", new Vector3(0f, -0.05f, 0f), 0.1f, new Color(0.25f, 0.6f, 1f), back, paint);
        var reward = Node("Reward", holder.transform, new Vector3(0f, 0.5f, 0f));
        var text = Node("Text", reward.transform);
        var tm = text.AddComponent<TextMesh>();
        tm.text = "0";
        tm.characterSize = 0.3f;
        tm.color = new Color(1f, 0.85f, 0.2f);
    }

    static GameObject Bar(Transform holder, string name, Vector3 at, float height, Color colour, Material back, Palette paint)
    {
        var bar = Node(name, holder, at);
        var fill = Node("Fill", bar.transform, new Vector3(-0.8f, 0f, 0f));
        var glow = paint.Glow(colour, Darker(colour, 0.35f));
        glow.unlit = true;
        Part(fill.transform, "Colour", PrimitiveType.Cube, new Vector3(0.8f, 0f, 0f), new Vector3(1.6f, height, 0.04f), glow);
        Part(bar.transform, "Back", PrimitiveType.Cube, new Vector3(0f, 0f, -0.03f), new Vector3(1.68f, height + 0.06f, 0.03f), back);
        return bar;
    }

    static readonly Vector3 HandR = new Vector3(0.62f, 1.2f, 0.35f) * U;

    /// <summary>A bow in the right hand with the arrow drawn on it (the arrow object, hidden until the shot).</summary>
    static GameObject Bow(Transform root, Palette paint)
    {
        var wood = paint[new Color(0.45f, 0.28f, 0.15f)];
        var bow = Node("Bow", root, HandR + new Vector3(0f, 0.4f, 0.3f));
        Part(bow.transform, "Stave", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.12f, 2.2f, 0.14f), wood);
        Part(bow.transform, "String", PrimitiveType.Cube, new Vector3(0f, 0f, -0.3f), new Vector3(0.03f, 2.1f, 0.03f), paint[new Color(0.9f, 0.9f, 0.85f)]);
        var nocked = Part(bow.transform, "Drawn Arrow", PrimitiveType.Cube, new Vector3(0.06f, 0f, 0.2f), new Vector3(0.08f, 0.08f, 1.6f), wood);
        nocked.SetActive(false);
        return nocked;
    }

    /// <summary>
    /// A spiked mace held out to the side, tagged "Gurbuz": it hurts on contact while a spin arms it. Its up axis
    /// points at the boss, so the push away from its up throws the player outwards.
    /// </summary>
    static GameObject Mace(Transform root, Palette paint)
    {
        var mace = Node("Mace", root, new Vector3(1.35f, 1.5f, 0.6f));
        mace.transform.localRotation = VectorMath.Euler(0f, 0f, 90f);
        mace.tag = Tags.Gurbuz;
        mace.layer = L.Enemy;
        var c = mace.AddComponent<BoxCollider>();
        c.size = new Vector3(1.1f, 1.1f, 1.1f);
        c.isTrigger = true;
        mace.AddComponent<SkillArea>();
        var iron = paint[new Color(0.3f, 0.3f, 0.33f)];
        Part(mace.transform, "Handle", PrimitiveType.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.12f, 0.45f, 0.12f), paint[new Color(0.4f, 0.25f, 0.12f)]);
        Part(mace.transform, "Ball", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.7f), iron);
        for (int i = 0; i < 4; i++)
            Part(mace.transform, "Spike " + i, PrimitiveType.Cone, new Vector3(0f, 0.38f, 0f), new Vector3(0.14f, 0.3f, 0.14f), iron, new Vector3(90 * i, 0, 45));
        return mace;
    }

    /// <summary>A flame gun in the hands, tagged "Skill": its flame (child 0) burns whoever stands in it while it is lit.</summary>
    static GameObject FlameGun(Transform root, Palette paint)
    {
        var gun = Node("Flame Gun", root, HandR + new Vector3(-0.35f, 0.2f, 0.35f));
        gun.tag = Tags.Skill;
        gun.layer = L.Enemy;
        var c = gun.AddComponent<BoxCollider>();
        c.size = new Vector3(1.6f, 1.6f, 4.2f);
        c.center = new Vector3(0f, -0.6f, 2.6f);
        c.isTrigger = true;
        // Lit only by the flame attack, so it hides no marker the player stands in meanwhile.
        c.enabled = false;
        var hazard = gun.AddComponent<SkillArea>();
        hazard.hasarCoolDown = 0.25f;
        var flame = Node("Flame", gun.transform, new Vector3(0f, 0f, 0.8f));
        var fire = paint.Glow(new Color(1f, 0.55f, 0.1f, 0.8f), new Color(1f, 0.35f, 0f));
        fire.unlit = true;
        Part(flame.transform, "Cone", PrimitiveType.Cone, new Vector3(0f, 0f, 1.9f), new Vector3(1.1f, 3.8f, 1.1f), fire, new Vector3(-90, 0, 0));
        BossAttackTemplates.Emitter(flame, colour: new Color(1f, 0.5f, 0.1f), rate: 60f, speed: 9f, size: 0.35f, lifetime: 0.5f, gravity: 2f, spread: 18f, playOnAwake: true);
        flame.SetActive(false);
        // After the flame: the routine lights child 0.
        Part(gun.transform, "Barrel", PrimitiveType.Cylinder, new Vector3(0f, 0f, 0.3f), new Vector3(0.22f, 0.45f, 0.22f), paint[new Color(0.25f, 0.25f, 0.28f)], new Vector3(90, 0, 0));
        return gun;
    }

    /// <summary>The crackling charge over the boss's head while an electric field builds.</summary>
    static GameObject Charge(Transform root, Palette paint)
    {
        var orb = Node("Charge", root, Head + new Vector3(0f, 1.1f, 0f));
        var glow = paint.Glow(new Color(0.5f, 0.8f, 1f, 0.85f), new Color(0.3f, 0.6f, 1f));
        glow.unlit = true;
        Part(orb.transform, "Orb", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.8f), glow);
        BossAttackTemplates.Emitter(orb, colour: new Color(0.6f, 0.9f, 1f), rate: 30f, speed: 3f, size: 0.15f, lifetime: 0.4f, gravity: 0f, playOnAwake: true);
        orb.SetActive(false);
        return orb;
    }
}
