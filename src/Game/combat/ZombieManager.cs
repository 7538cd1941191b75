using System.Globalization;
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Navigation;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Combat;

/// <summary>
/// A zombie area: keeps its population, refills it <see cref="spawnerTime"/> seconds after it was cleared,
/// tops it up as long after it was left short, rebuilds it when the level number changes, greys its ground
/// while empty and shows the countdown while short, drops health and maybe a key when cleared, and in the
/// boss area (<see cref="needZombie"/> 1) keeps the boss.
/// </summary>
public sealed partial class ZombieManager : Behaviour
{
    public List<GameObject> totalZombie = new();
    public List<GameObject> bossList = new();
    /// <summary>How many enemies the area holds: 1 marks the boss area, 5 an area never hidden by distance.</summary>
    public int needZombie = 5;
    public GameObject? zombie;
    /// <summary>Refill delay: how long the area stays empty once cleared. From 1000 on the timer reads "--:--".</summary>
    public float spawnerTime = 90f;
    /// <summary>The refill delay of the area table, set on every level (the first one too).</summary>
    public float refillSeconds = 90f;
    /// <summary>Time since the area was found empty.</summary>
    public float spawnTime;
    public TextMesh? spawnerTimeText;
    public Player? player;
    /// <summary>The level marker; its text is child 0 of child 0 of child 0.</summary>
    public GameObject? cube;
    public bool boostB;
    public float boostTime;

    const float SpawnRadius = 10f;

    static readonly Color EmptyTint = new(0.3f, 0.3f, 0.3f, 0.5f);
    static readonly Color FullTint = new(1f, 1f, 1f, 0f);
    static readonly string[] bossNames = BossNames();

    [NonSerialized] MeshRenderer? tint;
    [NonSerialized] BoxCollider? ground;
    /// <summary>The area has been full since its last rewards: the next time it is found empty it drops them.</summary>
    [NonSerialized] bool rewardsDue;
    [NonSerialized] GameObject? timerHolder;
    [NonSerialized] int shownSeconds = int.MinValue;
    [NonSerialized] bool shownNever;

    static string[] BossNames()
    {
        var names = new string[11];
        for (int i = 1; i <= 10; i++) names[i] = string.Format(CultureInfo.InvariantCulture, "Boss {0}", i);
        return names;
    }

    /// <summary>The resource name of boss number n (1–10).</summary>
    public static string BossName(int n) => bossNames[n];

    /// <summary>The live zombie areas of the runtime.</summary>
    internal static List<ZombieManager> all => areas.Value;

    static readonly PerRuntime<List<ZombieManager>> areas = new(() => new());

    public override void OnEnable()
    {
        if (!all.Contains(this)) all.Add(this);
    }

    public override void OnDisable() => all.Remove(this);

    public override void Awake()
    {
        player = FindObjectOfType<Player>();
        if (transform.childCount > 1)
        {
            timerHolder = transform.GetChild(1).gameObject;
            spawnerTimeText = timerHolder.transform.childCount > 0 ? timerHolder.transform.GetChild(0).gameObject.GetComponent<TextMesh>() : null;
        }
        tint = GetComponent<MeshRenderer>();
        ground = GetComponent<BoxCollider>();
    }

    public override void Start()
    {
        // Objects made in the same build may wake after this one, so the player is looked up again here.
        player = LiveOrFind(player);
        // Due at once: the first frame fills the area.
        spawnerTime = spawnTime = refillSeconds;
        cube?.SetActive(false);
    }

    static int LevelCount => LevelManager.Instance?.levelCount ?? 1;

    public override void Update()
    {
        int levelCount = LevelCount;
        Prune();
        if (needZombie == 1) KeepBoss(levelCount);
        else RetryZombies(true);

        ShowTimer();

        bool empty = totalZombie.Count == 0;
        // The boss area has no countdown: it holds the level's boss, or nothing once the boss has fallen.
        timerHolder?.SetActive(needZombie != 1 && totalZombie.Count < needZombie);
        if (tint is not null)
        {
            var wanted = empty ? EmptyTint : FullTint;
            if (tint.material.color != wanted) tint.material.color = wanted;
        }

        if (player is not null && player.area == gameObject && !boostB)
        {
            if (boostTime >= 2f && boostTime < 3f) DropBoost(ref boostB);
            else boostTime += Time.deltaTime;
        }

        if (totalZombie.Count >= needZombie)
        {
            spawnTime = 0f;
            rewardsDue = true;
            return;
        }

        if (empty)
        {
            // Not read from the countdown: a retry after death restarts every countdown, and that must not
            // pay a cleared area's rewards again.
            if (rewardsDue) DropRewards();
            rewardsDue = false;
        }
        // A short area counts down too: one left holding only what the player cannot beat yet (a roaming
        // boss) would otherwise never empty, never refill, and leave nothing to earn from.
        spawnTime += Time.deltaTime;

        if (spawnTime >= spawnerTime && needZombie != 1)
        {
            if (empty) RetryZombies(false);
            else Spawn(needZombie - totalZombie.Count, levelCount);
            spawnTime = 0f;
        }
    }

    /// <summary>
    /// The level's boss stands here until it is beaten: a new level brings its own, and one that is gone without
    /// falling (off the walkable ground, say) comes back, or the level could never be won.
    /// </summary>
    void KeepBoss(int levelCount)
    {
        int n = levelCount % 10;
        if (n == 0) n = 10;
        var template = Resources.Load(bossNames[n]);
        if (template is null) return;
        if (zombie != template)
        {
            zombie = template;
            for (int i = 0; i < totalZombie.Count; i++) Destroy(totalZombie[i]);
            totalZombie.Clear();
        }
        else if (totalZombie.Count != 0 || LevelManager.Instance is not { truckComing: false }) return;
        var go = Spawn(template, VectorMath.Euler(0f, 180f, 0f));
        if (go.GetComponent<BossEnemy>() is { } boss)
        {
            boss.myArea = gameObject;
            boss.boss = true;
        }
        totalZombie.Add(go);
    }

    /// <summary>"mm:ss" of the time left, or "--:--" while the refill is off; written only when it changes.</summary>
    void ShowTimer()
    {
        if (spawnerTimeText is null) return;
        if (spawnerTime >= 1000f)
        {
            if (shownNever) return;
            shownNever = true;
            shownSeconds = int.MinValue;
            spawnerTimeText.text = "--:--";
            return;
        }
        int d = (int)(spawnerTime - spawnTime);
        if (!shownNever && d == shownSeconds) return;
        shownNever = false;
        shownSeconds = d;
        spawnerTimeText.text = TimerText(d);
    }

    /// <summary>Minutes and seconds of a whole number of seconds, each with a leading zero when single-digit.</summary>
    public static string TimerText(int seconds) => Pad(seconds / 60) + ":" + Pad(seconds % 60);

    static string Pad(int v)
    {
        var s = v.ToString(CultureInfo.InvariantCulture);
        return s.Length == 1 ? "0" + s : s;
    }

    /// <summary>The first frame the area is found empty after being full: a health pick-up, a key half the time, and the trader when the stack is full.</summary>
    void DropRewards()
    {
        var at = transform.position + new Vector3(0f, 1f, 0f);
        Burst("Health", at, VectorMath.Euler(-90f, 0f, 0f), 100f);
        if (GameRandom.Range(0, 2) == 0 && needZombie != 1) Burst("Key", at, VectorMath.Euler(0f, 0f, -40f), 500f);
        if (player is not null && player.maxStack && needZombie != 1 && needZombie != 5)
        {
            var trader = UIActor.Instance?.trader;
            if (trader is not null)
            {
                trader.transform.position = Vector3.Zero;
                trader.SetActive(true);
            }
        }
    }

    void Burst(string resource, Vector3 at, Quaternion rotation, float force)
    {
        var template = Resources.Load(resource);
        if (template is null) return;
        var go = Instantiate(template, at, rotation);
        Drops.Throw(go, transform.position, force);
    }

    /// <summary>Replaces the population; with <paramref name="active"/> only when the level number changed since the last rebuild.</summary>
    public void RetryZombies(bool active)
    {
        int levelCount = LevelCount;
        if (active && levelCount == bossList.Count + 1) return;

        if (cube is not null && cube.transform.childCount > 0)
        {
            var a = cube.transform.GetChild(0);
            var b = a.childCount > 0 ? a.GetChild(0) : null;
            var c = b is not null && b.childCount > 0 ? b.GetChild(0) : null;
            if (c?.gameObject.GetComponent<TextMesh>() is { } label) label.text = levelCount.ToString(CultureInfo.InvariantCulture);
        }

        bossList.Clear();
        for (int i = 1; i <= levelCount - 1; i++)
        {
            int n = i % 5;
            var boss = Resources.Load(bossNames[n == 0 ? 5 : n]);
            if (boss is not null) bossList.Add(boss);
        }

        for (int i = 0; i < totalZombie.Count; i++) Destroy(totalZombie[i]);
        totalZombie.Clear();

        Spawn(needZombie, levelCount);
    }

    /// <summary>
    /// Adds enemies of the level to the area: common ones, and now and then one of the roaming bosses, never a
    /// second while one is there (they take long to fell, and the area refills only around them).
    /// </summary>
    void Spawn(int count, int levelCount)
    {
        for (int i = 0; i < count; i++)
        {
            GameObject go;
            if (bossList.Count > 0 && GameRandom.Range(0, 10) == 5 && !HoldsRoamingBoss())
            {
                go = Spawn(bossList[GameRandom.Range(0, bossList.Count)], Quaternion.Identity);
            }
            else
            {
                var template = GameRandom.Range(0, 4) == 1 ? Resources.Load("Skeleton") : zombie;
                if (template is null) continue;
                go = Spawn(template, zombie is not null ? zombie.transform.rotation : Quaternion.Identity);
                var common = go.GetComponent<EnemyBase>();
                if (common is Enemy or Skeleton)
                {
                    common.myArea = gameObject;
                    common.level = levelCount;
                }
            }
            if (go.GetComponent<BossEnemy>() is { } roaming) roaming.myArea = gameObject;
            totalZombie.Add(go);
        }
    }

    /// <summary>Drops enemies that are gone (one that joins another area leaves this list as it does).</summary>
    void Prune()
    {
        for (int i = totalZombie.Count - 1; i >= 0; i--)
            if (!Exists(totalZombie[i])) totalZombie.RemoveAt(i);
    }

    bool HoldsRoamingBoss()
    {
        for (int i = 0; i < totalZombie.Count; i++)
            if (Exists(totalZombie[i]) && totalZombie[i].GetComponent<BossEnemy>() is not null) return true;
        return false;
    }

    /// <summary>Whether a point stands over this area's ground: inside its trigger box, seen from above.</summary>
    public bool Covers(Vector3 point)
    {
        if (ground is null) return true;
        var local = transform.InverseTransformPoint(point) - ground.center;
        return MathF.Abs(local.X) <= ground.size.X * 0.5f && MathF.Abs(local.Z) <= ground.size.Z * 0.5f;
    }

    /// <summary>
    /// A random walkable point over this area's ground within <paramref name="radius"/> of <paramref name="around"/>,
    /// up to 30 tries; from outside the area the draw is over the whole area. Enemies spawn and wander only
    /// here: a point merely near them could lie in the base, and a failed draw must not send them to the origin.
    /// </summary>
    public bool RandomPointInside(Vector3 around, float radius, out Vector3 point)
    {
        var centre = transform.position;
        if (!Covers(around))
        {
            around = centre;
            var scale = transform.lossyScale;
            radius = ground is null ? radius : 0.5f * MathF.Max(ground.size.X * MathF.Abs(scale.X), ground.size.Z * MathF.Abs(scale.Z));
        }
        for (int i = 0; i < 30; i++)
        {
            var offset = GameRandom.insideUnitCircle * radius;
            var candidate = new Vector3(around.X + offset.X, centre.Y, around.Z + offset.Y);
            if (!Covers(candidate) || !NavMesh.SamplePosition(candidate, out var hit, 1f, NavMesh.AllAreas) || !Covers(hit.position)) continue;
            point = hit.position;
            return true;
        }
        point = around;
        return false;
    }

    GameObject Spawn(GameObject template, Quaternion rotation)
    {
        var at = RandomPointInside(transform.position, SpawnRadius, out var p) ? p : transform.position;
        var go = Instantiate(template, at, rotation);
        go.SetActive(true);
        var root = LevelManager.Instance?.lastLevel;
        if (root is not null && Exists(root)) go.transform.SetParent(root.transform, true);
        return go;
    }

    /// <summary>The boost pick-up of the area, two seconds into the player's first stay: sets the flag when one was dropped.</summary>
    partial void DropBoost(ref bool dropped);
}
