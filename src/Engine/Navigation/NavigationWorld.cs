using System.Numerics;
using Deadstack.Engine.Physics;

namespace Deadstack.Engine.Navigation;

/// <summary>
/// The runtime's navigation: its surfaces and their grids, the shared path search, and the work budget
/// agents plan within. Surfaces bake lazily (on first use after they are switched on) or on request.
/// </summary>
public sealed class NavigationWorld
{
    /// <summary>How far <see cref="NavAgent.SetDestination"/> looks for the mesh around a target off it.</summary>
    public const float DestinationSnap = 3f;

    readonly Runtime runtime;
    internal readonly List<NavSurface> surfaces = new();
    readonly List<Collider> colliders = new();
    internal readonly Pathfinder pathfinder = new();
    readonly SharedPath[] shared = new SharedPath[16];
    int sharedNext;
    int budgetFrame = -1;
    int budgetLeft;

    /// <summary>Cells agents may expand in full searches per frame; an agent over budget keeps its old path a frame longer.</summary>
    public int searchBudgetPerFrame = 40_000;

    /// <summary>Bumped by every bake or removal: agents and cached paths compare against it.</summary>
    public int version { get; private set; }

    /// <summary>Full path searches run since start (for tests and measurements).</summary>
    public int searches { get; private set; }

    /// <summary>Paths agents planned since start, of any kind: straight, joined or searched (for tests and measurements).</summary>
    public int plans { get; private set; }

    internal NavigationWorld(Runtime runtime)
    {
        this.runtime = runtime;
        for (int i = 0; i < shared.Length; i++) shared[i] = new SharedPath();
    }

    sealed class SharedPath
    {
        public NavGrid? grid;
        public int version, goalCell, mask, frame;
        public NavMeshPathStatus status;
        public readonly List<Vector3> corners = new(64);
    }

    // ---------------------------------------------------------------- surfaces

    internal void Add(NavSurface s)
    {
        if (!surfaces.Contains(s)) surfaces.Add(s);
        s.dirty = true;
    }

    internal void Remove(NavSurface s)
    {
        if (!surfaces.Remove(s)) return;
        if (s.grid is not null) { s.grid = null; version++; }
    }

    internal void Clear(NavSurface s)
    {
        s.grid = null;
        s.dirty = false;
        version++;
    }

    internal void Build(NavSurface s)
    {
        EngineObject.FindObjectsOfType(colliders);
        s.grid = NavBaker.Bake(s, colliders);
        s.dirty = false;
        colliders.Clear();
        version++;
    }

    internal void RebuildAll()
    {
        for (int i = 0; i < surfaces.Count; i++) Build(surfaces[i]);
    }

    /// <summary>Bakes surfaces switched on since the last query.</summary>
    internal void EnsureBuilt()
    {
        for (int i = 0; i < surfaces.Count; i++)
            if (surfaces[i].dirty) Build(surfaces[i]);
    }

    // ---------------------------------------------------------------- queries

    /// <summary>The grid and cell of the walkable point nearest to <paramref name="p"/>.</summary>
    internal NavGrid? Locate(Vector3 p, float maxDistance, int areaMask, out int cell, out Vector3 point, out float distance)
    {
        EnsureBuilt();
        NavGrid? best = null;
        cell = -1;
        point = default;
        distance = float.MaxValue;
        for (int i = 0; i < surfaces.Count; i++)
        {
            var g = surfaces[i].grid;
            if (g is null) continue;
            if (g.Sample(p, MathF.Min(maxDistance, distance), areaMask, out int c, out var q, out float d) && d < distance)
            {
                best = g;
                cell = c;
                point = q;
                distance = d;
            }
        }
        return best;
    }

    internal bool Sample(Vector3 p, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        hit = default;
        var g = Locate(p, maxDistance, areaMask, out int cell, out var q, out float d);
        if (g is null) { hit.position = new Vector3(float.PositiveInfinity); hit.distance = float.PositiveInfinity; return false; }
        hit = new NavMeshHit { position = q, distance = d, mask = 1 << g.areas[cell], hit = true };
        return true;
    }

    /// <summary>The start must be on the mesh (within one cell); the target is snapped to it if near, else the path is partial.</summary>
    internal bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        var g = Locate(from, StartSnap(), areaMask, out int startCell, out var start, out _);
        if (g is null) return false;
        int goalCell = -1;
        var goal = to;
        if (g.Sample(to, DestinationSnap, areaMask, out int c, out var q, out _)) { goalCell = c; goal = q; }
        path.status = pathfinder.Find(g, start, startCell, goal, goalCell, areaMask, path.points);
        searches++;
        return true;
    }

    float StartSnap()
    {
        float cell = 0.5f;
        for (int i = 0; i < surfaces.Count; i++) if (surfaces[i].grid is { } g) cell = MathF.Max(cell, g.cell);
        return cell * 1.5f;
    }

    internal bool Raycast(Vector3 from, Vector3 to, int areaMask, out NavMeshHit hit)
    {
        hit = default;
        var g = Locate(from, StartSnap(), areaMask, out _, out var start, out _);
        if (g is null) return true;
        float t = g.Trace(start, to, areaMask, out int last);
        var end = Vector3.Lerp(start, to, t);
        end.Y = last >= 0 ? g.heights[last] : end.Y;
        hit = new NavMeshHit { position = end, distance = Vector3.Distance(start, end), mask = last >= 0 ? 1 << g.areas[last] : 0, hit = t < 1f };
        return t < 1f;
    }

    // ---------------------------------------------------------------- agents

    /// <summary>
    /// Corners for an agent from <paramref name="start"/> to <paramref name="goal"/>, cheapest first: a straight
    /// line when in sight; else joining a path another agent found to the same goal cell (many agents chase
    /// one player); else a full search, within the frame's budget. <paramref name="deferred"/> when over budget.
    /// </summary>
    internal NavMeshPathStatus PlanForAgent(NavGrid g, Vector3 start, int startCell, Vector3 goal, int goalCell, int areaMask,
        List<Vector3> corners, out bool deferred)
    {
        deferred = false;
        plans++;
        corners.Clear();
        bool sameRegion = goalCell >= 0 && g.regions[goalCell] == g.regions[startCell];
        if (sameRegion && g.Clear(start, goal, areaMask))
        {
            corners.Add(start);
            corners.Add(goal);
            return NavMeshPathStatus.PathComplete;
        }

        if (goalCell >= 0)
        {
            for (int i = 0; i < shared.Length; i++)
            {
                var e = shared[i];
                if (e.grid != g || e.version != version || e.goalCell != goalCell || e.mask != areaMask) continue;
                var list = e.corners;
                int n = list.Count;
                // The farthest of its first few corners in sight, so the joined path stays short.
                for (int k = Math.Min(4, n - 2); k >= 1; k--)
                {
                    if (!g.Clear(start, list[k], areaMask)) continue;
                    if (!g.Clear(list[n - 2], goal, areaMask)) break;
                    corners.Add(start);
                    for (int j = k; j < n - 1; j++) corners.Add(list[j]);
                    corners.Add(e.status == NavMeshPathStatus.PathComplete ? goal : list[n - 1]);
                    return e.status;
                }
            }
        }

        int frame = runtime.frameCount;
        if (budgetFrame != frame) { budgetFrame = frame; budgetLeft = searchBudgetPerFrame; }
        if (budgetLeft <= 0) { deferred = true; return NavMeshPathStatus.PathInvalid; }
        var status = pathfinder.Find(g, start, startCell, goal, goalCell, areaMask, corners);
        budgetLeft -= Math.Max(1, pathfinder.expanded);
        searches++;
        if (goalCell >= 0 && corners.Count >= 3)
        {
            var e = shared[sharedNext];
            sharedNext = (sharedNext + 1) % shared.Length;
            e.grid = g;
            e.version = version;
            e.goalCell = goalCell;
            e.mask = areaMask;
            e.status = status;
            e.frame = frame;
            e.corners.Clear();
            e.corners.AddRange(corners);
        }
        return status;
    }
}
