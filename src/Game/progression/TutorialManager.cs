using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Navigation;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Progression;

/// <summary>
/// The guide line on the ground: it runs along the walkable path from the player to the head of
/// <see cref="queue"/>, and the head is dropped once the player is within <see cref="ReachDistance"/> of it.
/// Others append targets as the early game unfolds (fences, a freed villager's area, a finished plot).
/// </summary>
public sealed class TutorialManager : Behaviour
{
    public static TutorialManager? Instance { get => instance.Value; set => instance.Value = value; }

    static readonly PerRuntime<TutorialManager?> instance = new();

    public const float ReachDistance = 5f;
    public const float LineHeight = 0.5f;
    public const float LineWidth = 1.5f;

    /// <summary>Targets in the order the line leads to them.</summary>
    public List<GameObject> queue = new();
    public LineRenderer? lineRenderer;
    public Player? player;
    /// <summary>The base's first fence (the one in front of the doctor); none on a map without it.</summary>
    public Fence? ilkFence;
    /// <summary>Where heads are won: with none on its back the player is led there rather than to the exchange.</summary>
    public GameObject? headsArea;

    /// <summary>Only the plain walkable area: the line keeps to where the player can walk.</summary>
    static readonly int WalkableMask = 1 << NavMesh.Walkable;

    readonly NavMeshPath path = new();
    // The path is searched again only when either end has moved a little (or the head changed).
    GameObject? pathTarget;
    Vector3 pathFrom, pathTo;
    const float Replan = 1f;

    public override void Awake()
    {
        Instance = this;
        player = FindObjectOfType<Player>();
        // A fence woken before the manager could not register itself.
        if (ilkFence is null)
            foreach (var f in FindObjectsOfType<Fence>())
                if (f.openingObject is not null && f.openingObject.name == "Doctor") ilkFence = f;
    }

    /// <summary>Appends a target unless it is already waiting in the queue.</summary>
    public void Add(GameObject? target)
    {
        if (target is null || !Exists(target) || queue.Contains(target)) return;
        queue.Add(target);
    }

    public override void Update()
    {
        if (queue.Count == 0)
        {
            HideLine();
            return;
        }
        var head = queue[0];
        if (!Exists(head))
        {
            queue.RemoveAt(0);
            pathTarget = null;
            if (queue.Count == 0) return;
            head = queue[0];
        }
        player = LiveOrFind(player);
        if (player is null) return;

        var goal = Goal(head, player);
        var from = player.transform.position;
        var to = goal.transform.position;
        float d = Vector3.Distance(from, to);

        if (!ReferenceEquals(goal, pathTarget) || Vector3.DistanceSquared(from, pathFrom) > Replan * Replan
            || Vector3.DistanceSquared(to, pathTo) > Replan * Replan)
        {
            pathTarget = goal;
            pathFrom = from;
            pathTo = to;
            if (!NavMesh.CalculatePath(from, to, WalkableMask, path)) path.ClearCorners();
            DrawPath();
        }

        if (d <= ReachDistance && ReferenceEquals(goal, head))
        {
            queue.RemoveAt(0);
            pathTarget = null;
        }
    }

    /// <summary>The head of the queue, unless it is the exchange and there is nothing to sell: then the heads' area.</summary>
    GameObject Goal(GameObject head, Player p) =>
        head.CompareTag(ProjectConstants.Tags.Exchange) && p.CarriedCount == 0 && headsArea is not null && Exists(headsArea) ? headsArea : head;

    void DrawPath()
    {
        var line = lineRenderer;
        if (line is null) return;
        line.enabled = true;
        line.gameObject.SetActive(true);
        int n = path.cornerCount;
        line.positionCount = n;
        for (int i = 0; i < n; i++)
        {
            var c = path.GetCorner(i);
            line.SetPosition(i, new Vector3(c.X, LineHeight, c.Z));
        }
        line.width = LineWidth;
    }

    void HideLine()
    {
        var line = lineRenderer;
        if (line is null) return;
        line.gameObject.SetActive(false);
        if (line.positionCount > 0) line.positionCount = 0;
        pathTarget = null;
    }

    /// <summary>Opens the base's first fence without the walk-in. Levels that reuse the first layout start with it open.</summary>
    public void FenceKapat()
    {
        var fence = ilkFence;
        if (fence is not null && Exists(fence)) fence.OpenAtOnce();
    }
}
