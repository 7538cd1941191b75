using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Navigation;

namespace Deadstack.Game.Autoplay;

/// <summary>
/// Walking through the stick: along the paths the walkable surface allows, round what blocks the way, and back
/// to a fresh touch when a knock-back left the thumb holding nothing.
/// </summary>
internal sealed class BotLegs
{
    readonly BotHands hands;

    /// <summary>Called when a walk makes no progress and a detour starts.</summary>
    public Action? wayBlocked;

    public BotLegs(BotHands hands) => this.hands = hands;

    public const float ArriveRadius = 0.9f;

    static float Now => Time.unscaledTime;

    // Stuck handling: no progress towards a goal for a while means a detour.
    Vector3 lastPos;
    float lastProgressAt;
    float detourUntil;
    static readonly float[] DetourAngles = [115f, -115f, 160f, -160f, 70f, -70f];
    int detourTurn;
    Vector3 walkGoal = new(float.MaxValue);
    float nearest, approachAt;
    float lastMovedAt, regripAt;
    Vector3 movedFrom;

    // The way there, along the walkable surface: planned again now and then or when the goal moves.
    readonly NavMeshPath path = new();
    Vector3 pathGoal = new(float.MaxValue);
    float pathAt = -1f;
    int pathNext;
    bool pathOk;

    /// <summary>Notes how the body moved since the last frame; call once a frame before walking.</summary>
    public void Track(Vector3 pos)
    {
        if (Vector3.DistanceSquared(pos, movedFrom) > 0.05f * 0.05f || hands.idle)
        {
            movedFrom = pos;
            lastMovedAt = Now;
        }
        // A unit at least: pressed against an enemy or a post the body bounces back and forth a few tenths, which
        // is no way forward.
        if (Vector3.DistanceSquared(pos, lastPos) > 1f)
        {
            lastPos = pos;
            lastProgressAt = Now;
        }
        // A knock-back leaves the body loose until the next touch: a thumb held down since then gets nowhere,
        // so lift it and touch again.
        if (Now - lastMovedAt > 1f && Now - regripAt > 1f)
        {
            regripAt = Now;
            hands.Release();
        }
    }

    /// <summary>Walks to the point and stands still on it (stations open for a player standing still).</summary>
    public void GoAndStand(Vector3 pos, Vector3 goal)
    {
        if (Vector3.Distance(VectorMath.Flat(pos), VectorMath.Flat(goal)) <= ArriveRadius)
        {
            hands.Release();
            lastProgressAt = Now;
            return;
        }
        Walk(pos, goal, ArriveRadius * 0.5f);
    }

    public void Walk(Vector3 pos, Vector3 goal, float stopAt)
    {
        var d = VectorMath.Flat(goal - pos);
        if (d.Length() <= stopAt)
        {
            hands.Release();
            lastProgressAt = Now;
            return;
        }
        // Progress is getting nearer the goal: sliding along a fence moves the player but brings it no closer.
        float left = VectorMath.Flat(goal - pos).Length();
        if (Vector3.DistanceSquared(goal, walkGoal) > 2f * 2f)
        {
            walkGoal = goal;
            nearest = left;
            approachAt = Now;
        }
        else if (left < nearest - 0.3f)
        {
            nearest = left;
            approachAt = Now;
        }
        var toCorner = VectorMath.Flat(NextWaypoint(pos, goal) - pos);
        // Standing on the next corner already: head for the goal itself.
        if (toCorner.LengthSquared() > 0.01f) d = toCorner;
        if (Now < detourUntil)
        {
            // Sideways and a little back first (a corner blocks both sideways-and-forward ways out), then
            // further round each time the way stays shut.
            hands.Steer(Turn(Vector3.Normalize(d), DetourAngles[detourTurn % DetourAngles.Length]));
            return;
        }
        if (Now - lastProgressAt > 1.5f || Now - approachAt > 3f)
        {
            detourUntil = Now + 1f;
            detourTurn++;
            lastProgressAt = Now;
            approachAt = Now;
            wayBlocked?.Invoke();
        }
        hands.Steer(d);
    }

    /// <summary>Steers straight; when that has moved nothing for a moment, round the obstacle by the detour turns.</summary>
    public void Move(Vector3 dir)
    {
        if (Now < detourUntil)
        {
            hands.Steer(Turn(Vector3.Normalize(dir), DetourAngles[detourTurn % DetourAngles.Length]));
            return;
        }
        if (Now - lastMovedAt > 0.6f && !hands.idle)
        {
            detourUntil = Now + 0.8f;
            detourTurn++;
            lastMovedAt = Now;
        }
        hands.Steer(dir);
    }

    static Vector3 Turn(Vector3 d, float degrees)
    {
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), sn = MathF.Sin(r);
        return new Vector3(d.X * c - d.Z * sn, 0f, d.X * sn + d.Z * c);
    }

    Vector3 NextWaypoint(Vector3 pos, Vector3 goal)
    {
        if (Now - pathAt > 0.5f || Vector3.DistanceSquared(goal, pathGoal) > 1.5f * 1.5f)
        {
            pathAt = Now;
            pathGoal = goal;
            pathNext = 1;
            pathOk = NavMesh.CalculatePath(pos, goal, NavMesh.AllAreas, path);
            // Pressed against a fence the player may stand just off the walkable surface: plan from the nearest point on it.
            if (!pathOk && NavMesh.SamplePosition(pos, out var near, 2f, NavMesh.AllAreas))
                pathOk = NavMesh.CalculatePath(near.position, goal, NavMesh.AllAreas, path);
        }
        int n = path.cornerCount;
        if (!pathOk || n < 2) return goal;
        while (pathNext < n - 1 && Vector3.DistanceSquared(VectorMath.Flat(path.GetCorner(pathNext)), VectorMath.Flat(pos)) < 0.7f * 0.7f)
            pathNext++;
        return pathNext < n ? path.GetCorner(pathNext) : goal;
    }
}
