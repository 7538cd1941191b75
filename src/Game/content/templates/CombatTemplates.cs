/*
 * Builds the object templates that fights copy: shots, muzzle flashes, the skeleton's arrow, the
 * hit burst, walkers, skeletons and bosses. BuildAll makes them in dependency order, because enemy
 * templates store references to the hit effect and the arrow. Enemies and bosses start from
 * EnemyRoot and then gain their own bodies and behaviour, while shots share ShotParts and bursts
 * share Effect. Named templates go into the resources, whereas weapon shots and flashes stay in
 * two dictionaries read through ProjectileFor and MuzzleFor. Both lookups need BuildAll to have
 * run first.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Navigation;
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
/// The object templates of combat, registered as resources by their <see cref="TemplateNames"/>: the enemies, the
/// bosses, their drops (<see cref="DropTemplates"/>), the projectiles and muzzle flashes of every weapon kind, the
/// skeleton's arrow and the hit effect.
/// </summary>
public sealed class CombatTemplates
{
    /// <summary>The boost names a "Rewardeds" pick-up can show: one per boost button.</summary>
    public static readonly string[] BoostNames = Array.ConvertAll(Hud.HudBuilder.Boosts, b => b.name);

    readonly Palette paint;
    readonly CombatTables.EnemyTable enemies;
    /// <summary>
    /// Keyed by weapon kind, and also by "Shotgun x" plus a pellet count for the fans that
    /// ProjectileFor adds on demand.
    /// </summary>
    readonly Dictionary<string, GameObject> projectiles = new();
    readonly Dictionary<string, GameObject> muzzles = new();

    /// <summary>
    /// Null until BuildAll assigns them, despite the non-nullable types.
    /// </summary>
    public GameObject hit = null!, arrow = null!, zombie = null!, skeleton = null!;

    public CombatTemplates(Palette paint, CombatTables.EnemyTable enemies)
    {
        this.paint = paint;
        this.enemies = enemies;
    }

    /// <summary>
    /// The first template under a name wins: a later call with the same name leaves the resources
    /// as they were.
    /// </summary>
    internal static void Register(string name, GameObject template)
    {
        if (!Runtime.Current.resources.Contains(name)) Resources.Add(name, template);
    }

    /// <summary>
    /// The order matters: hit and arrow come first because the enemy builders copy those fields
    /// into their components, and would store null if they ran earlier.
    /// </summary>
    public void BuildAll()
    {
        hit = Effect(TemplateNames.Hit, new Color(0.45f, 0.75f, 0.2f), 14, 0.5f, 1f);
        Register(TemplateNames.Hit, hit);
        arrow = BuildArrow();
        Register(TemplateNames.Arrow, arrow);
        foreach (var kind in CombatTables.Kinds)
        {
            // Melee has no row in the kinds table, so building a shot or flash for it would throw.
            // Any other kind listed in CombatTables.Kinds needs a row there.
            if (kind == "Melee") continue;
            projectiles[kind] = Projectile(kind);
            muzzles[kind] = Muzzle(kind);
            Pool.Prewarm(projectiles[kind], RoundsPrewarmed);
            Pool.Prewarm(muzzles[kind], FlashesPrewarmed);
        }
        new DropTemplates(paint, enemies).BuildAll();
        zombie = BuildWalker();
        Register(TemplateNames.Zombie, zombie);
        skeleton = BuildSkeleton();
        Register(TemplateNames.Skeleton, skeleton);
        // Boss numbers start at 1 while the table is indexed from 0, so BossTable.Bosses must hold
        // at least ten rows or this loop throws.
        for (int n = 1; n <= 10; n++) Register(ZombieManager.BossName(n), BuildBoss(n));
        // Archers all over the map keep a score of arrows in the air, and every hit flashes: made before the fight.
        Pool.Prewarm(arrow, ArrowsPrewarmed);
        Pool.Prewarm(hit, HitsPrewarmed);
    }

    /// <summary>
    /// Counts are per template: RoundsPrewarmed applies to each weapon kind and again to each
    /// shotgun pellet count.
    /// </summary>
    const int ArrowsPrewarmed = 32;
    // A shooting weapon keeps a few rounds in the air and a flash or two at the muzzle.
    const int RoundsPrewarmed = 8;
    const int FlashesPrewarmed = 4;
    const int HitsPrewarmed = 12;

    /// <summary>The projectile of a kind (a shotgun's carries its pellets as children), or null for melee.</summary>
    public GameObject? ProjectileFor(WeaponRow row)
    {
        if (row.kind == "Melee") return null;
        // Throws for a kind that BuildAll did not build; only shotgun templates are made on
        // request.
        if (row.kind != "Shotgun") return projectiles[row.kind];
        // The pellet count is the whole key, so two shotguns with 5 pellets share "Shotgun x5",
        // and a third with 8 gets its own template on first request.
        string name = "Shotgun x" + row.pellets;
        if (!projectiles.TryGetValue(name, out var shot))
        {
            projectiles[name] = shot = Shotgun(row.pellets);
            // Prewarmed here because BuildAll knows nothing of pellet counts; this happens once
            // per count, as later calls find the entry.
            Pool.Prewarm(shot, RoundsPrewarmed);
        }
        return shot;
    }

    /// <summary>
    /// Shotguns share one flash whatever their pellet count, unlike their projectiles.
    /// </summary>
    public GameObject? MuzzleFor(WeaponRow row) => row.kind == "Melee" ? null : muzzles[row.kind];

    // ---- projectiles and effects ----

    static readonly Dictionary<string, (Color colour, float speed, Vector3 size)> kinds = new()
    {
        ["Pistol"] = (new Color(1f, 0.85f, 0.3f), 60f, new Vector3(0.16f, 0.16f, 0.7f)),
        ["Shotgun"] = (new Color(1f, 0.6f, 0.2f), 55f, new Vector3(0.14f, 0.14f, 0.45f)),
        ["Crossbow"] = (new Color(0.75f, 0.6f, 0.4f), 45f, new Vector3(0.08f, 0.08f, 1.1f)),
        ["Minigun"] = (new Color(1f, 0.95f, 0.55f), 70f, new Vector3(0.12f, 0.12f, 0.6f)),
        ["Rocket"] = (new Color(0.85f, 0.25f, 0.2f), 32f, new Vector3(0.3f, 0.3f, 0.9f)),
    };

    /// <summary>A flying shot: a glowing slug with a trigger and a kinematic body, tagged "Bullet".</summary>
    GameObject Projectile(string kind)
    {
        var go = GameObject.CreateTemplate("Bullet " + kind);
        ShotParts(go, kind);
        return go;
    }

    /// <summary>What makes an object a shot of a kind: its tag, body, trigger, the bullet logic and the glowing slug.</summary>
    void ShotParts(GameObject go, string kind)
    {
        // Works on any object, so a lone projectile and a shotgun pellet get the same parts. A
        // kind without a row in the table throws here.
        var (colour, speed, size) = kinds[kind];
        go.tag = Tags.Bullet;
        go.layer = L.TransparentFX;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var c = go.AddComponent<SphereCollider>();
        // The trigger is at least 0.3 in radius, so thin slugs are not held to their drawn width.
        // With the present table each kind ends at 0.3: the crossbow's 0.08 is raised, and the
        // rocket's 0.3 just meets the floor.
        c.radius = MathF.Max(0.3f, size.X);
        c.isTrigger = true;
        var b = go.AddComponent<Bullet>();
        b.name = kind;
        b.speed = speed;
        var glow = paint.Glow(colour, colour);
        glow.unlit = true;
        Part(go.transform, "Slug", PrimitiveType.Capsule, Vector3.Zero, size, glow, new Vector3(90, 0, 0));
        if (kind == "Rocket")
            Part(go.transform, "Flame", PrimitiveType.Sphere, new Vector3(0, 0, -0.55f), new Vector3(0.3f), paint.Glow(new Color(1f, 0.7f, 0.2f), new Color(1f, 0.5f, 0.1f)));
    }

    /// <summary>Pellets fanned out around the aim; the holder itself carries no projectile and goes once they are gone.</summary>
    GameObject Shotgun(int pellets)
    {
        var root = GameObject.CreateTemplate("Bullet Shotgun");
        // The holder has no Bullet of its own, so it gets a time limit instead; nothing here
        // counts its pellets.
        root.AddComponent<DestroyForWaiting>().maxTime = 3.1f;
        for (int i = 0; i < pellets; i++)
        {
            // Spreads the pellets evenly over 28 degrees: five give -14, -7, 0, 7 and 14. An even
            // count leaves no pellet dead ahead, as two give -14 and 14. A single pellet is
            // handled apart because 0 / 0 would make its yaw NaN.
            float yaw = pellets == 1 ? 0f : -14f + 28f * i / (pellets - 1);
            var pellet = Node("Pellet", root.transform);
            pellet.transform.localRotation = VectorMath.Euler(0f, yaw, 0f);
            // Each pellet is a complete shot with its own body, trigger and Bullet, independent of
            // its siblings.
            ShotParts(pellet, "Shotgun");
        }
        return root;
    }

    GameObject Muzzle(string kind)
    {
        var (colour, _, _) = kinds[kind];
        var go = Effect("Muzzle " + kind, colour, 10, 0.12f, 0.15f);
        var flash = paint.Glow(new Color(1f, 0.95f, 0.7f), colour);
        flash.unlit = true;
        Part(go.transform, "Flash", PrimitiveType.Sphere, new Vector3(0, 0, 0.2f), kind == "Rocket" ? new Vector3(0.8f) : new Vector3(0.45f), flash);
        // Effect has already set up the burst; only the cone and speed are changed, so the sparks
        // leave forwards in a narrow spray.
        var ps = go.GetComponent<ParticleSystem>()!;
        ps.spreadAngle = 25f;
        ps.speed = 9f;
        return go;
    }

    /// <summary>A burst of particles that cleans itself up.</summary>
    static GameObject Effect(string name, Color colour, int count, float size, float life)
    {
        var go = GameObject.CreateTemplate(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = true;
        ps.burstCount = count;
        ps.color = colour;
        ps.size = size;
        // Particles last at most 0.6 even when the object stays longer: the hit effect lives 1
        // with particles of 0.6, while a muzzle flash uses 0.15 for both.
        ps.lifetime = MathF.Min(0.6f, life);
        go.AddComponent<DestroyForWaiting>().maxTime = life;
        return go;
    }

    GameObject BuildArrow()
    {
        var go = GameObject.CreateTemplate(TemplateNames.Arrow);
        go.tag = Tags.Arrow;
        go.layer = L.TransparentFX;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var c = go.AddComponent<BoxCollider>();
        c.size = new Vector3(0.2f, 0.2f, 1f);
        c.isTrigger = true;
        go.AddComponent<Arrow>();
        // A stuck or lost arrow goes after a while rather than piling up.
        go.AddComponent<DestroyForWaiting>().maxTime = 8f;
        Part(go.transform, "Shaft", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.06f, 0.06f, 1.1f), paint[new Color(0.5f, 0.35f, 0.2f)]);
        // Overlaps the shaft so no gap shows: the shaft ends at 0.55 and the tip runs from 0.51 to
        // 0.65. The 45 degree turn makes it a diamond seen head-on.
        Part(go.transform, "Tip", PrimitiveType.Cube, new Vector3(0, 0, 0.58f), new Vector3(0.12f, 0.12f, 0.14f), paint[new Color(0.7f, 0.72f, 0.75f)], new Vector3(0, 0, 45));
        Part(go.transform, "Fletching", PrimitiveType.Cube, new Vector3(0, 0, -0.5f), new Vector3(0.2f, 0.02f, 0.2f), paint[new Color(0.9f, 0.2f, 0.2f)]);
        return go;
    }

    // ---- enemies ----

    /// <summary>Root of an enemy: kinematic body, trigger capsule tagged "Enemy", agent, animator, puppet; child 0 the ragdoll.</summary>
    GameObject EnemyRoot(string name, EnemyStats stats, float scale, out Transform root)
    {
        var go = GameObject.CreateTemplate(name);
        go.tag = Tags.Enemy;
        go.layer = L.Enemy;
        root = go.transform;
        root.localScale = new Vector3(scale);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = 0.75f;
        capsule.height = Figures.Height + 0.4f;
        // Raised by half its height so the capsule stands on the root's origin, at the feet.
        capsule.center = new Vector3(0f, capsule.height / 2f, 0f);
        var agent = go.AddComponent<NavAgent>();
        // For a boss this is only a starting value: BossFigures.Build replaces it with the speed
        // of the boss's row.
        agent.speed = stats.speed;
        go.AddComponent<Animator>();
        go.AddComponent<Puppet>();

        // Must be the first node added under the root, since child 0 is taken to be the ragdoll;
        // bodies, bar and bow follow it.
        var ragdoll = Node("Ragdoll", root);
        var limb = Node("Torso Limb", ragdoll.transform, new Vector3(0f, 2f, 0f));
        var lb = limb.AddComponent<Rigidbody>();
        lb.isKinematic = true;
        lb.mass = 4f;
        var lc = limb.AddComponent<BoxCollider>();
        lc.size = new Vector3(0.9f, 1.4f, 0.6f);
        // The limb starts inert, with a kinematic body and its collider off, leaving the root's
        // capsule as the enemy's only active collider.
        lc.enabled = false;
        limb.layer = L.Degilmez;
        return go;
    }

    /// <summary>
    /// Copies a table row into the component and starts it at full health. Bosses do not pass
    /// through here; BossFigures.Build fills theirs from the boss row.
    /// </summary>
    static void Stats(EnemyBase e, EnemyStats s)
    {
        e.maxHealth = s.maxHealth;
        e.health = s.maxHealth;
        e.damage = s.damage;
        e.healthBuff = s.healthBuff;
        e.damageBuff = s.damageBuff;
        e.Range = s.range;
    }

    /// <summary>The floating bar: holder (faces the camera) → bar → fill (child 0) and level badge (child 1, its child 1 the label).</summary>
    GameObject HealthBar(Transform root, float height)
    {
        var holder = Node("Bar Holder", root, new Vector3(0f, height, 0f));
        var bar = Node("Health Bar", holder.transform);
        // The fill's pivot sits on the bar's edge at x 0.6, and the red part is shifted back by
        // 0.6 to centre it. Scaling the fill in X therefore shrinks it towards that edge: at 0.5
        // the red spans 0 to 0.6.
        var fill = Node("Fill", bar.transform, new Vector3(0.6f, 0f, 0f));
        var red = paint.Glow(new Color(0.9f, 0.15f, 0.15f), new Color(0.3f, 0f, 0f));
        red.unlit = true;
        Part(fill.transform, "Red", PrimitiveType.Cube, new Vector3(-0.6f, 0f, 0f), new Vector3(1.2f, 0.16f, 0.04f), red);
        var level = Node("Level", bar.transform, new Vector3(0.85f, 0f, 0f));
        Part(level.transform, "Badge", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.34f, 0.34f, 0.05f), paint[new Color(0.15f, 0.15f, 0.18f)]);
        var text = Node("Text", level.transform, new Vector3(0f, 0f, 0.05f));
        var tm = text.AddComponent<TextMesh>();
        tm.text = "1";
        tm.characterSize = 0.28f;
        tm.color = Color.white;
        var back = paint[new Color(0.08f, 0.08f, 0.08f)];
        // Added after the fill and the level badge so that those keep child indexes 0 and 1.
        Part(bar.transform, "Back", PrimitiveType.Cube, new Vector3(0f, 0f, -0.03f), new Vector3(1.28f, 0.24f, 0.03f), back);
        // Hidden as built. The bar is returned rather than its holder, so showing or hiding it
        // leaves the holder active.
        bar.SetActive(false);
        return bar;
    }

    GameObject BuildWalker()
    {
        var stats = enemies.walker;
        var go = EnemyRoot(TemplateNames.Zombie, stats, 1f, out var root);
        // One body per table row, following the ragdoll as children 1 onwards, so the bar must be
        // added after this loop.
        foreach (var row in enemies.walkerBodies) Figures.Body(root, row, paint, bones: false);
        var enemy = go.AddComponent<Enemy>();
        Stats(enemy, stats);
        enemy.healthBar = HealthBar(root, Figures.Height + 0.6f);
        enemy.particle = hit;
        return go;
    }

    GameObject BuildSkeleton()
    {
        var stats = enemies.skeleton;
        var go = EnemyRoot(TemplateNames.Skeleton, stats, 1f, out var root);
        foreach (var row in enemies.skeletonBodies) Figures.Body(root, row, paint, bones: true);
        var archer = go.AddComponent<Skeleton>();
        Stats(archer, stats);
        archer.healthBar = HealthBar(root, Figures.Height + 0.6f);
        archer.particle = hit;

        // Last child: the bow held in front, the arrow drawn on it and the point the arrow leaves from.
        var bow = Node("Bow", root, new Vector3(-0.35f, 1.9f, 0.75f));
        var wood = paint[new Color(0.45f, 0.28f, 0.15f)];
        Part(bow.transform, "Stave", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.08f, 1.5f, 0.1f), wood);
        Part(bow.transform, "String", PrimitiveType.Cube, new Vector3(0f, 0f, -0.2f), new Vector3(0.02f, 1.4f, 0.02f), paint[new Color(0.9f, 0.9f, 0.85f)]);
        var drawn = Part(bow.transform, "Drawn Arrow", PrimitiveType.Cube, new Vector3(0.05f, 0f, 0.1f), new Vector3(0.05f, 0.05f, 1f), wood);
        drawn.SetActive(false);
        // A child of the bow, so it moves with it. The drawn arrow reaches z 0.6, which puts the
        // launch point 0.2 beyond its point.
        var from = Node("Arrow Area", bow.transform, new Vector3(0.05f, 0f, 0.8f));
        archer.arrow = drawn;
        archer.arrowArea = from;
        // The flying arrow's template, distinct from the drawn one, which is only a prop on the
        // bow.
        archer.bullet = arrow;
        return go;
    }

    GameObject BuildBoss(int n)
    {
        var row = BossTable.Bosses[n - 1];
        // The walker's stats serve only to give the root an agent speed; health, bounty and skills
        // come from the boss row.
        var go = EnemyRoot(ZombieManager.BossName(n), enemies.walker, row.scale, out _);
        // Build returns the BossEnemy it added, and the per-level rise, shared by all bosses, is
        // set on it here.
        BossFigures.Build(go, row, paint, hit).perLevel = BossTable.Rise;
        return go;
    }
}
