using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Navigation;
using Deadstack.Game.App;
using Deadstack.Game.Content.Art;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Combat;

/// <summary>
/// A villager. Penned behind a fence it waits; once the fence is opened it scatters the fence's money,
/// walks to the fence's area and is switched off there, switching the fence's opening object on. Sent to a
/// place at a new level it switches that level's objects on and off when it arrives. Without either it
/// strolls about the base.
/// </summary>
public sealed class Companion : Behaviour
{
    public NavAgent? agent;
    /// <summary>Released: walking (or strolling).</summary>
    public bool go;
    public Fence? fence;
    public Animator? anim;
    public GameObject? target;
    public Companions comps = new();
    public float time;
    public Vector3 AITargetPos;
    public bool completed;

    /// <summary>Within this of a goal the villager has arrived.</summary>
    public const float Arrive = 1f;
    /// <summary>How far from the base centre a strolling villager wanders, and how often it picks a new spot.</summary>
    public const float StrollRadius = 10f;
    public const float StrollSeconds = 10f;

    public override void Start()
    {
        agent = GetComponent<NavAgent>();
        anim = GetComponent<Animator>();
        var pen = transform.parent?.parent;
        if (pen is not null && pen.gameObject.GetComponent<Fence>() is { } f)
        {
            fence = f;
            f.companion = gameObject;
        }
    }

    public override void Update()
    {
        if (fence is not null)
        {
            if (!go)
            {
                if (fence.opened) Release(fence);
                return;
            }
            var place = fence.area;
            if (place is not null && Vector3.Distance(transform.position, place.transform.position) <= Arrive) Arrived(fence);
            return;
        }
        if (!go) return;

        if (target is not null)
        {
            anim?.SetFloat(AnimParams.Speed_f, 0.51f);
            if (Exists(target) && Vector3.Distance(transform.position, target.transform.position) <= Arrive) ArrivedAt();
            return;
        }

        time -= Time.deltaTime;
        if (time <= 0f)
        {
            var centre = UIActor.Instance?.center;
            strolls ??= SceneryRandom(transform.position);
            if (centre is not null && StrollPoint(strolls, centre.transform.position, out var spot)) AITargetPos = spot;
            if (agent is not null)
            {
                agent.speed = 3f;
                agent.isStopped = false;
                agent.SetDestination(AITargetPos);
            }
            time = StrollSeconds;
        }
        anim?.SetFloat(AnimParams.Speed_f, Vector3.Distance(transform.position, AITargetPos) <= Arrive ? 0f : 0.26f);
    }

    // Where villagers stroll is scenery: each draws from a sequence of its own, so that villagers coming and
    // going leave the fights' random numbers as they were.
    [NonSerialized] RandomSource? strolls;

    /// <summary>A sequence for scenery, seeded from where it starts so that runs repeat.</summary>
    public static RandomSource SceneryRandom(Vector3 at) =>
        new((int)MathF.Round(at.X * 100f) * 73856093 ^ (int)MathF.Round(at.Y * 100f) * 19349663 ^ (int)MathF.Round(at.Z * 100f) * 83492791);

    /// <summary>A reachable point within <see cref="StrollRadius"/> of the centre, up to 30 tries.</summary>
    public static bool StrollPoint(RandomSource strolls, Vector3 centre, out Vector3 point)
    {
        for (int i = 0; i < 30; i++)
        {
            var candidate = centre + strolls.InsideUnitSphere() * StrollRadius;
            if (!NavMesh.SamplePosition(candidate, out var hit, 1f, NavMesh.AllAreas)) continue;
            point = hit.position;
            return true;
        }
        point = Vector3.Zero;
        return false;
    }

    /// <summary>The fence has opened: off to the place behind it, leaving the fence's reward behind.</summary>
    void Release(Fence f)
    {
        if (agent is not null && f.area is not null)
        {
            agent.isStopped = false;
            agent.SetDestination(f.area.transform.position);
        }
        anim?.SetFloat(AnimParams.Speed_f, 0.51f);
        var spot = transform.parent;
        if (spot is not null && spot.childCount > 1) spot.GetChild(1).gameObject.SetActive(false);
        if (f.transform.childCount > 4) f.transform.GetChild(4).gameObject.SetActive(false);

        Drops.Coins(f.money / 10, 10f, transform.position, transform.rotation, transform.position);
        go = true;
    }

    void Arrived(Fence f)
    {
        anim?.SetFloat(AnimParams.Speed_f, 0f);
        var levels = LevelManager.Instance;
        if (f.area is not null && (levels is null || levels.levelCount <= 1)) TutorialManager.Instance?.Add(f.area);
        gameObject.SetActive(false);
        if (f.openingObject is not null) f.openingObject.SetActive(true);
    }

    void ArrivedAt()
    {
        foreach (var o in comps.openingObjects) if (o is not null) o.SetActive(true);
        foreach (var o in comps.closingObjects) if (o is not null) o.SetActive(false);
        Destroy(gameObject);
    }
}

/// <summary>A villager entry: who joins at which level, where it goes and what it switches there.</summary>
[Serializable]
public sealed class Companions
{
    /// <summary>The villager's template.</summary>
    public GameObject? companion;
    /// <summary>Where it goes; none for one that strolls about the base.</summary>
    public GameObject? area;
    /// <summary>The level number at which it joins.</summary>
    public int level;
    public List<GameObject> openingObjects = new();
    public List<GameObject> closingObjects = new();
}

/// <summary>The villager entries; puts the ones that stroll about the base there at start.</summary>
public sealed class CompanionManager : Behaviour
{
    public static CompanionManager? Instance { get => instance.Value; set => instance.Value = value; }

    static readonly PerRuntime<CompanionManager?> instance = new();

    public List<Companions> companions = new();

    public override void Awake() => Instance = this;

    public override void Start()
    {
        var levels = LevelManager.Instance;
        int level = levels is not null ? levels.levelCount : 1;
        var centre = UIActor.Instance?.center;
        if (centre is null) return;
        var places = Companion.SceneryRandom(centre.transform.position);
        foreach (var entry in companions)
        {
            if (entry.companion is null || entry.area is not null || entry.level > level) continue;
            if (!Companion.StrollPoint(places, centre.transform.position, out var at)) continue;
            var v = Instantiate(entry.companion, at, entry.companion.transform.rotation);
            v.SetActive(true);
            if (v.GetComponent<Companion>() is { } c) c.go = true;
        }
    }
}
