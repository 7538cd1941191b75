using System.Numerics;

namespace Deadstack.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh to a destination, every frame: along the corners of its path,
/// speeding up and slowing down at <see cref="acceleration"/>, braking to a stop at the end (or
/// <see cref="stoppingDistance"/> short of it) and turning towards where it goes. It never leaves the walkable
/// cells. Paths are planned again only when the destination moves to another cell and the last leg cannot
/// simply be redrawn, when the mesh is rebuilt, or when the agent is moved by hand to another position.
/// </summary>
public sealed class NavAgent : Behaviour
{
    public float speed = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public bool autoBraking = true;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Height of the object's origin above the surface.</summary>
    public float baseOffset;
    public int areaMask = NavMesh.AllAreas;
    public bool updatePosition = true;
    public bool updateRotation = true;

    /// <summary>How far from the mesh an agent may be switched on (or warped, or rebuilt under) and still be placed on it.</summary>
    const float PlaceDistance = 1.5f;
    /// <summary>After redrawing the last leg for this long, plan the whole path afresh.</summary>
    const float RefreshSeconds = 3f;
    /// <summary>Corners a path may grow to by following a moving target before it is planned again.</summary>
    const int MaxCorners = 24;

    [NonSerialized] NavGrid? grid;
    [NonSerialized] bool onMesh;
    [NonSerialized] Vector3 position;
    [NonSerialized] Vector3 _velocity;
    // Room for a winding path from the start: an agent's first plan late in a fight allocates nothing.
    [NonSerialized] readonly List<Vector3> corners = new(32);
    [NonSerialized] int next;
    [NonSerialized] Vector3 target;
    [NonSerialized] int targetCell = -1;
    [NonSerialized] bool hasTarget, needsPlan, stopped;
    [NonSerialized] float plannedAt;
    [NonSerialized] NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;
    [NonSerialized] long writtenVersion = -1;
    [NonSerialized] int placeVersion = -1;

    static NavigationWorld World => Runtime.Current.navigation;

    // ---------------------------------------------------------------- state

    public bool isOnNavMesh => onMesh && isActiveAndEnabled;

    public bool isStopped
    {
        get => stopped;
        set => stopped = value;
    }

    public void Stop() => stopped = true;
    public void Resume() => stopped = false;

    public Vector3 velocity
    {
        get => _velocity;
        set => _velocity = new Vector3(value.X, 0f, value.Z);
    }

    public Vector3 destination
    {
        get => hasTarget ? target : position;
        set => SetDestination(value);
    }

    public bool hasPath => hasTarget && corners.Count >= 2;
    public bool pathPending => hasTarget && needsPlan;

    /// <summary>Distance left along the path; infinite while a path is being planned, 0 without one.</summary>
    public float remainingDistance
    {
        get
        {
            if (pathPending) return float.PositiveInfinity;
            if (!hasPath) return 0f;
            return Remaining();
        }
    }

    /// <summary>The agent's place on the mesh (with the base offset); setting it moves the agent in a straight line over the mesh, stopping where it is blocked.</summary>
    public Vector3 nextPosition
    {
        get => position + new Vector3(0f, baseOffset, 0f);
        set
        {
            if (!onMesh || grid is null) return;
            var to = value - new Vector3(0f, baseOffset, 0f);
            position = Walk(position, to);
            if (hasTarget) needsPlan = true;
            WriteTransform();
        }
    }

    /// <summary>A copy of the current path (allocates; see <see cref="CopyPathTo"/>).</summary>
    public NavMeshPath path
    {
        get
        {
            var p = new NavMeshPath();
            CopyPathTo(p);
            return p;
        }
    }

    public void CopyPathTo(NavMeshPath p)
    {
        p.points.Clear();
        if (!hasPath) { p.status = NavMeshPathStatus.PathInvalid; return; }
        p.points.Add(position);
        for (int i = next; i < corners.Count; i++) p.points.Add(corners[i]);
        p.status = status;
    }

    // ---------------------------------------------------------------- commands

    /// <summary>Sends the agent towards a point (snapped to the mesh within a few units); false when off the mesh or no walkable point is near.</summary>
    public bool SetDestination(Vector3 point)
    {
        if (!EnsurePlaced()) return false;
        var g = grid!;
        if (!g.Sample(point, NavigationWorld.DestinationSnap, areaMask, out int cell, out var snapped, out _)) return false;
        int oldCell = targetCell;
        bool had = hasTarget && corners.Count >= 2 && !needsPlan;
        target = snapped;
        targetCell = cell;
        hasTarget = true;
        if (!had) { needsPlan = true; return true; }

        if (cell == oldCell)
        {
            // Same cell: only the end point moves.
            corners[^1] = target;
            return true;
        }
        int here = g.CellAt(position.X, position.Z);
        if (here >= 0 && g.regions[cell] == g.regions[here] && g.Clear(position, target, areaMask))
        {
            // In plain sight: a straight line is the best path there is.
            corners.Clear();
            corners.Add(position);
            corners.Add(target);
            next = 1;
            status = NavMeshPathStatus.PathComplete;
            plannedAt = Time.time;
            return true;
        }
        bool lastLeg = next >= corners.Count - 1;
        if (g.Clear(lastLeg ? position : corners[^2], target, areaMask))
        {
            // Redraw the last leg from the corner before it.
            if (lastLeg) { corners.Clear(); corners.Add(position); next = 1; }
            else corners.RemoveAt(corners.Count - 1);
            corners.Add(target);
            return Redrawn();
        }
        if (corners.Count < MaxCorners && g.Clear(corners[^1], target, areaMask))
        {
            // Or go on from the old end: the target moved a little, round a corner.
            corners.Add(target);
            return Redrawn();
        }
        needsPlan = true;
        return true;
    }

    /// <summary>A path whose end was redrawn is complete; now and then it is planned afresh, as redrawn paths drift from the best.</summary>
    bool Redrawn()
    {
        status = NavMeshPathStatus.PathComplete;
        if (Time.time - plannedAt > RefreshSeconds) needsPlan = true;
        return true;
    }

    public void ResetPath()
    {
        hasTarget = false;
        needsPlan = false;
        corners.Clear();
        targetCell = -1;
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Puts the agent at a point on the mesh (within a short distance of it); false if none is near.</summary>
    public bool Warp(Vector3 point)
    {
        var g = World.Locate(point - new Vector3(0f, baseOffset, 0f), PlaceDistance, areaMask, out _, out var snapped, out _);
        if (g is null) return false;
        Place(g, snapped);
        _velocity = Vector3.Zero;
        if (hasTarget) needsPlan = true;
        WriteTransform();
        return true;
    }

    /// <summary>Moves the agent by an offset over the mesh, stopping where it is blocked.</summary>
    public void Move(Vector3 offset)
    {
        if (!onMesh || grid is null) return;
        position = Walk(position, position + offset);
        if (hasTarget) needsPlan = true;
        WriteTransform();
    }

    public bool CalculatePath(Vector3 targetPosition, NavMeshPath result) =>
        onMesh && World.CalculatePath(position, targetPosition, areaMask, result);

    // ---------------------------------------------------------------- frame

    public override void OnEnable()
    {
        placeVersion = -1;
        EnsurePlaced();
    }

    public override void OnDisable()
    {
        onMesh = false;
        _velocity = Vector3.Zero;
        ResetPath();
    }

    public override void Update()
    {
        if (!EnsurePlaced()) return;
        if (updatePosition && transform.version != writtenVersion)
        {
            // Touched since the agent wrote it: only a new position counts as moved by hand (a turn, or the same
            // position written again, keeps the path).
            var at = transform.position - new Vector3(0f, baseOffset, 0f);
            writtenVersion = transform.version;
            if (at != position)
            {
                var g = World.Locate(at, PlaceDistance, areaMask, out _, out var p, out _);
                if (g is null) { onMesh = false; ResetPath(); return; }
                Place(g, p);
                if (hasTarget) needsPlan = true;
            }
        }
        if (needsPlan && hasTarget) Plan();
        float dt = Time.deltaTime;
        if (dt > 0f) Step(dt);
        WriteTransform();
    }

    /// <summary>On the mesh of the current bake, placing the agent again after a rebuild (where it stands, or nearby).</summary>
    bool EnsurePlaced()
    {
        if (!isActiveAndEnabled) return false;
        var world = World;
        world.EnsureBuilt();
        if (placeVersion == world.version) return onMesh;
        placeVersion = world.version;
        var from = onMesh ? position : transform.position - new Vector3(0f, baseOffset, 0f);
        var g = world.Locate(from, PlaceDistance, areaMask, out _, out var p, out _);
        if (g is null)
        {
            onMesh = false;
            ResetPath();
            return false;
        }
        Place(g, p);
        if (hasTarget)
        {
            // The old destination's cell may have changed: snap it again.
            if (g.Sample(target, NavigationWorld.DestinationSnap, areaMask, out int cell, out var t, out _)) { target = t; targetCell = cell; needsPlan = true; }
            else ResetPath();
        }
        WriteTransform();
        return true;
    }

    void Place(NavGrid g, Vector3 p)
    {
        grid = g;
        position = p;
        onMesh = true;
    }

    void Plan()
    {
        var g = grid!;
        int startCell = g.CellAt(position.X, position.Z);
        if (startCell < 0 || !g.Walkable(startCell)) return;
        status = World.PlanForAgent(g, position, startCell, target, targetCell, areaMask, corners, out bool deferred);
        if (deferred) return;
        needsPlan = false;
        next = 1;
        plannedAt = Time.time;
    }

    float Remaining()
    {
        int i = Math.Min(next, corners.Count - 1);
        float sum = Flat(corners[i] - position).Length();
        for (int k = i + 1; k < corners.Count; k++) sum += Flat(corners[k] - corners[k - 1]).Length();
        return sum;
    }

    void Step(float dt)
    {
        var g = grid!;
        Vector3 desired = Vector3.Zero;
        bool final = false;
        float toEnd = 0f;
        if (hasPath && !stopped && !needsPlan)
        {
            // Corners reached (or in plain sight of the next one) are passed.
            while (next < corners.Count - 1)
            {
                float d = Flat(corners[next] - position).Length();
                if (d <= 0.05f || (d <= 1f && g.Clear(position, corners[next + 1], areaMask))) next++;
                else break;
            }
            final = next >= corners.Count - 1;
            toEnd = Remaining() - stoppingDistance;
            if (!final || toEnd > 1e-3f)
            {
                var dir = Flat(corners[next] - position);
                float len = dir.Length();
                if (len > 1e-5f)
                {
                    float spd = speed;
                    if (autoBraking && toEnd < float.MaxValue) spd = MathF.Min(spd, MathF.Sqrt(2f * acceleration * MathF.Max(0f, toEnd)));
                    desired = dir / len * spd;
                }
            }
        }
        _velocity = Toward(_velocity, desired, acceleration * dt);
        var step = _velocity * dt;
        if (step.LengthSquared() < 1e-12f) { if (desired == Vector3.Zero) _velocity = Vector3.Zero; return; }

        if (final && hasPath && !stopped)
        {
            // Never past the end: arrive and stand.
            float len = step.Length();
            if (len >= toEnd)
            {
                var end = corners[^1];
                var dir = Flat(end - position);
                float dl = dir.Length();
                var stopAt = dl > 1e-6f ? position + dir / dl * MathF.Max(0f, dl - stoppingDistance) : position;
                position = Walk(position, stopAt);
                _velocity = Vector3.Zero;
                return;
            }
        }

        var before = position;
        position = Walk(position, position + step);
        var moved = position - before;
        if (Flat(moved).LengthSquared() < Flat(step).LengthSquared() * 0.25f)
        {
            // Blocked: keep only the part of the velocity along which it did move.
            _velocity = dt > 0f ? Flat(moved) / dt : Vector3.Zero;
        }

        if (updateRotation && _velocity.LengthSquared() > 1e-4f)
        {
            var look = VectorMath.LookRotation(_velocity);
            transform.rotation = VectorMath.RotateTowards(transform.rotation, look, angularSpeed * dt);
        }
    }

    /// <summary>The straight walk from a to b over the walkable cells, sliding along an edge when blocked; the surface height of the end.</summary>
    Vector3 Walk(Vector3 a, Vector3 b)
    {
        var g = grid!;
        float t = g.Trace(a, b, areaMask, out _);
        var p = t >= 1f ? b : Vector3.Lerp(a, b, t);
        if (t < 1f)
        {
            // Slide: the rest of the move along one axis at a time.
            var rest = b - p;
            var alongX = p + new Vector3(rest.X, 0f, 0f);
            float tx = g.Trace(p, alongX, areaMask, out _);
            p = Vector3.Lerp(p, alongX, tx);
            var alongZ = p + new Vector3(0f, 0f, rest.Z);
            float tz = g.Trace(p, alongZ, areaMask, out _);
            p = Vector3.Lerp(p, alongZ, tz);
        }
        int c = g.CellAt(p.X, p.Z);
        if (c < 0 || !g.InMask(c, areaMask)) return a;
        p.Y = g.heights[c];
        return p;
    }

    void WriteTransform()
    {
        if (!onMesh) return;
        if (updatePosition) transform.position = position + new Vector3(0f, baseOffset, 0f);
        writtenVersion = transform.version;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static Vector3 Toward(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
    }
}
