/*
 * Checks navigation mesh queries, path planning and agent movement on small box scenes, each test
 * building its own. Most tests start from Map, which lays ground and a wall and then adds the
 * surface; Agent puts a walker into that scene. Steps from the fixture advances the simulation,
 * and each agent test runs it before the first SetDestination. Results are judged by geometry: the
 * eroded outlines of walls and crates are worked out by hand, and paths and positions are tested
 * against them. Planning cost is judged by the change in the runtime's running count of searches.
 */
using System.Numerics;
using Deadstack.Engine.Navigation;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Tests.PhysicsTests;

namespace Deadstack.Engine.Tests.NavigationTests;

public sealed class NavigationTests : PhysicsFixture
{
    /// <summary>
    /// Passed wherever a test does not care about areas; the areas test swaps it for single-bit
    /// masks.
    /// </summary>
    const int All = NavMesh.AllAreas;

    /// <summary>A 40 × 40 ground (top at y = 0) with a wall 20 long, 1 thick and 2 high across x at z = 0.</summary>
    NavSurface Map()
    {
        Ground(size: 40f);
        // Centre and size put the wall at x −10 to 10 and z −0.5 to 0.5. With an agent radius of
        // 0.5 its forbidden zone ends at x = ±10.5 and z = ±1, the figures InWall uses less 0.05,
        // so that a path may run right along the edge.
        Box("Wall", new Vector3(0, 1, 0), new Vector3(20, 2, 1));
        // The surface comes last, when the ground and the wall already exist for it to take in.
        var surface = new GameObject("Navigation").AddComponent<NavSurface>();
        return surface;
    }

    /// <summary>Inside the wall grown by the agent's radius: no agent centre may ever be there.</summary>
    static bool InWall(Vector3 p) => MathF.Abs(p.X) < 10.5f - 0.05f && MathF.Abs(p.Z) < 1f - 0.05f;

    /// <summary>
    /// Tests a segment by sampling it, with the caller's predicate saying which points are
    /// forbidden. The path text only serves the failure message.
    /// </summary>
    static void AssertClearOf(Func<Vector3, bool> forbidden, Vector3 a, Vector3 b, string path = "")
    {
        // 201 samples with both ends included: a leg 20 long is looked at every 0.1.
        for (int i = 0; i <= 200; i++)
        {
            var p = Vector3.Lerp(a, b, i / 200f);
            Assert.False(forbidden(p), $"segment {a} → {b} passes through {p} ({path})");
        }
    }

    /// <summary>
    /// Each row gives a point, a search radius, whether a hit is due, and the x and z of that hit.
    /// From (0, 0.5, 0.2) the eroded edge at z = 1 is √(0.8² + 0.5²) ≈ 0.94 away, inside the radius
    /// of 2; from (0, 1, 0) it is √2 ≈ 1.41 away, outside 0.5. The wall's top is 1 thick, so
    /// eroding 0.5 from both sides leaves nothing to stand on, though it lies only 0.1 below the
    /// point.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.2f, -5f, 1f, true, 3f, -5f)]     // just above the ground
    [InlineData(0f, 1f, 0f, 0.5f, false, 0f, 0f)]      // inside the wall, nothing that close
    [InlineData(0f, 0.5f, 0.2f, 2f, true, 0f, 1f)]     // inside the wall: the nearest floor is its eroded edge
    [InlineData(0f, 2.1f, 0f, 0.5f, false, 0f, 0f)]    // on top of the wall: too thin to stand on
    [InlineData(50f, 0f, 0f, 5f, false, 0f, 0f)]       // off the map
    public void SamplePositionFindsTheNearestWalkablePoint(float x, float y, float z, float max, bool found, float ex, float ez)
    {
        Map();
        bool hit = NavMesh.SamplePosition(new Vector3(x, y, z), out var h, max, All);
        Assert.Equal(found, hit);
        // Rows without a hit carry zeros for ex and ez, which are not compared.
        if (!found) return;
        Assert.Equal(0f, h.position.Y, 3);
        Assert.Equal(ex, h.position.X, 1);
        // Signs are dropped, so a point on either long side of the wall is accepted.
        Assert.Equal(MathF.Abs(ez), MathF.Abs(h.position.Z), 1);
        // The distance is the full 3D one, height included: 0.2 for the first row, whose point
        // hangs straight above its hit.
        Assert.Equal(Vector3.Distance(new Vector3(x, y, z), h.position), h.distance, 3);
    }

    [Fact]
    public void PathsGoAroundObstaclesAlongFewCorners()
    {
        Map();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(2, 0, -5), new Vector3(-2, 0, 5), All, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        // Start and goal count as corners, so three means a single bend and five means three.
        Assert.InRange(c.Length, 3, 5);
        Assert.Equal(new Vector3(2, 0, -5), c[0]);
        Assert.Equal(new Vector3(-2, 0, 5), c[^1]);
        for (int i = 1; i < c.Length; i++) AssertClearOf(InWall, c[i - 1], c[i], string.Join(" ", c));
        // Around the nearer end of the wall: not much longer than the tight way round.
        float tight = Vector3.Distance(new Vector3(2, 0, -5), new Vector3(10.5f, 0, -1)) + 2f + Vector3.Distance(new Vector3(10.5f, 0, 1), new Vector3(-2, 0, 5));
        // tight is about 9.39 + 2 + 13.12 = 24.52. Start and goal mirror each other through the
        // origin, so going round the other end is just as long and the bounds hold for either
        // choice.
        Assert.InRange(path.length, tight - 1f, tight * 1.1f);
    }

    [Fact]
    public void AnUnreachableGoalGivesAPartialPathToTheNearestReachablePoint()
    {
        Ground(size: 40f);
        // A closed pen around (10, 0, 10).
        Box("N", new Vector3(10, 1, 13), new Vector3(7, 2, 1));
        // Each wall is 7 long and centred 3 from the pen's middle, so neighbours overlap at the
        // corners and leave no gap. The floor inside stays wide enough to be walkable after
        // erosion, which makes the goal a place on the mesh that is merely cut off.
        Box("S", new Vector3(10, 1, 7), new Vector3(7, 2, 1));
        Box("E", new Vector3(13, 1, 10), new Vector3(1, 2, 7));
        Box("W", new Vector3(7, 1, 10), new Vector3(1, 2, 7));
        new GameObject("Navigation").AddComponent<NavSurface>();
        var path = new NavMeshPath();
        // A partial path still returns true; only the status tells it from a complete one.
        Assert.True(NavMesh.CalculatePath(new Vector3(-10, 0, 10), new Vector3(10, 0, 10), All, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // The walls' outer faces are 3.5 from the centre, eroded by 0.5: the nearest reachable point is 4 away.
        var end = path.corners[^1];
        Assert.InRange(Vector3.Distance(end, new Vector3(10, 0, 10)), 3.9f, 4.3f);
    }

    /// <summary>
    /// Places the object before adding the NavAgent, so the component starts at the wanted spot.
    /// </summary>
    GameObject Agent(Vector3 at, float speed = 5f, float acceleration = 8f)
    {
        var go = new GameObject("Agent");
        go.transform.position = at;
        var a = go.AddComponent<NavAgent>();
        a.speed = speed;
        a.acceleration = acceleration;
        return go;
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0f, false)]
    [InlineData(2f, true)]
    [InlineData(2f, false)]
    public void AgentsArriveStopAndStay(float stoppingDistance, bool autoBraking)
    {
        // The way from z = −15 to z = −5 at x = −15 is straight and clear of the wall, so only
        // speeding up and braking are at work. At 8 per s², speed 6 is reached after 0.75 s and
        // 2.25 units, well within the 10 units of the trip.
        Map();
        var go = Agent(new Vector3(-15, 0, -15), speed: 6f);
        var agent = go.GetComponent<NavAgent>()!;
        agent.stoppingDistance = stoppingDistance;
        agent.autoBraking = autoBraking;
        Steps();
        Assert.True(agent.isOnNavMesh);
        var goal = new Vector3(-15, 0, -5);
        Assert.True(agent.SetDestination(goal));
        float maxSpeed = 0f;
        for (int i = 0; i < 250; i++) { Steps(); maxSpeed = MathF.Max(maxSpeed, agent.velocity.Length()); }
        // The lower bound proves the agent got near full speed, the upper one allows rounding and
        // no more.
        Assert.InRange(maxSpeed, 5.5f, 6.0001f);
        var rest = go.transform.position;
        Assert.Equal(stoppingDistance, Vector3.Distance(rest, goal), 1);
        // The agent walks towards +z, so a larger z than the goal's means it ran past, with or
        // without automatic braking.
        Assert.True(rest.Z <= goal.Z + 1e-3f, $"overshot to {rest}");
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.remainingDistance <= stoppingDistance + 0.05f);
        Steps(50);
        // Compared exactly: a resting agent may not creep or jitter.
        Assert.Equal(rest, go.transform.position);
    }

    [Fact]
    public void AgentsWalkAroundTheWallAndNeverThroughIt()
    {
        Map();
        var go = Agent(new Vector3(3, 0, -6));
        var agent = go.GetComponent<NavAgent>()!;
        Steps();
        agent.SetDestination(new Vector3(-3, 0, 6));
        // Ends early on arrival and gives up after 600 steps; the check after the loop turns
        // running out of steps into a failure.
        for (int i = 0; i < 600 && Vector3.Distance(go.transform.position, new Vector3(-3, 0, 6)) > 0.05f; i++)
        {
            Steps();
            Assert.False(InWall(go.transform.position), $"agent inside the wall at {go.transform.position}");
        }
        Assert.True(Vector3.Distance(go.transform.position, new Vector3(-3, 0, 6)) < 0.05f);
        // Turned to where it walked.
        Assert.True(Vector3.Dot(go.transform.forward, Vector3.UnitZ) > 0.5f || Vector3.Dot(go.transform.forward, -Vector3.UnitX) > 0.5f);
    }

    [Fact]
    public void StoppingAndResumingKeepThePath()
    {
        Map();
        var go = Agent(new Vector3(-15, 0, -15));
        var agent = go.GetComponent<NavAgent>()!;
        Steps();
        // This route along z = −15 is straight and 30 long, so 30 steps leave the agent well short
        // of the goal when it is stopped.
        agent.SetDestination(new Vector3(15, 0, -15));
        Steps(30);
        agent.isStopped = true;
        // Stopping takes time, as the agent brakes; the resting place is read only once it has.
        Steps(60);
        var held = go.transform.position;
        Assert.Equal(Vector3.Zero, agent.velocity);
        Steps(30);
        Assert.Equal(held, go.transform.position);
        // The path outlives the stop, which is why clearing isStopped is enough to walk on without
        // another SetDestination.
        Assert.True(agent.hasPath);
        agent.isStopped = false;
        Steps(400);
        Assert.True(Vector3.Distance(go.transform.position, new Vector3(15, 0, -15)) < 0.05f);
    }

    [Fact]
    public void ARebuildTakesInNewObstaclesWhileAgentsKeepTheirPlaces()
    {
        var surface = Map();
        var from = new Vector3(-15, 0, -10);
        var to = new Vector3(15, 0, -10);
        var path = new NavMeshPath();
        NavMesh.CalculatePath(from, to, All, path);
        // Two corners are just start and goal, a straight line; the crate must later add bends to
        // it.
        Assert.Equal(2, path.cornerCount);

        var go = Agent(new Vector3(-15, 0, -14));
        var agent = go.GetComponent<NavAgent>()!;
        Steps();
        // The straight way from (−15, −14) to (15, −6) runs through (0, −10), the middle of the
        // coming crate, so the agent's old path becomes unusable.
        agent.SetDestination(new Vector3(15, 0, -6));
        Steps(20);
        var before = go.transform.position;

        // A crate dropped in the way: 6 × 6 around (0, 0, -10).
        Box("Crate", new Vector3(0, 1, -10), new Vector3(6, 2, 6));
        NavMesh.Rebuild();
        Assert.True(surface.hasData);
        // The same path object is filled again, so its earlier two corners must be replaced.
        NavMesh.CalculatePath(from, to, All, path);
        // Half the crate plus the agent's radius is 3.5, less 0.05 to allow walking along the
        // edge.
        static bool InCrate(Vector3 p) => MathF.Abs(p.X) < 3.45f && MathF.Abs(p.Z + 10f) < 3.45f;
        Assert.True(path.cornerCount > 2);
        for (int i = 1; i < path.cornerCount; i++) AssertClearOf(InCrate, path.GetCorner(i - 1), path.GetCorner(i));

        Steps();
        Assert.True(agent.isOnNavMesh);
        // One step at speed 5 covers 0.1, so a shift of 0.2 or more could not be walking.
        Assert.True(Vector3.Distance(before, go.transform.position) < 0.2f, "the agent jumped on rebuild");
        // No new destination is given: the agent has to find its way round the crate to the goal
        // it already had.
        for (int i = 0; i < 600 && agent.remainingDistance > 0.05f; i++)
        {
            Steps();
            Assert.False(InCrate(go.transform.position), $"agent walked into the crate at {go.transform.position}");
        }
        Assert.True(Vector3.Distance(go.transform.position, new Vector3(15, 0, -6)) < 0.05f);
    }

    [Fact]
    public void AgentsOffTheMeshSaySoAndWarpAndNextPositionStayOnIt()
    {
        Map();
        var lost = Agent(new Vector3(100, 0, 100));
        var lostAgent = lost.GetComponent<NavAgent>()!;
        Steps();
        Assert.False(lostAgent.isOnNavMesh);
        // Off the mesh a destination is refused through the return value rather than by an
        // exception.
        Assert.False(lostAgent.SetDestination(Vector3.Zero));
        // The target hangs 0.3 above the ground; the agent must land on the mesh at y = 0.
        Assert.True(lostAgent.Warp(new Vector3(5, 0.3f, 5)));
        Assert.True(lostAgent.isOnNavMesh);
        Assert.Equal(new Vector3(5, 0, 5), lost.transform.position);
        // A straight move into the wall stops at its eroded edge.
        lostAgent.nextPosition = new Vector3(5, 0, -5);
        Assert.InRange(lost.transform.position.Z, 0.9f, 1.1f);
        lostAgent.enabled = false;
        Assert.False(lostAgent.isOnNavMesh);
    }

    [Fact]
    public void RandomReachablePointsLieOnTheMeshNearTheCentreAndZeroWhenNone()
    {
        Map();
        runtime.random.Reseed(7);
        for (int i = 0; i < 20; i++)
        {
            var p = NavMesh.RandomPoint(new Vector3(-10, 0, -10), 6f);
            // Zero is the answer for no point found. It cannot be a real draw here, since the
            // origin lies about 14 from the centre.
            Assert.NotEqual(Vector3.Zero, p);
            // Allows 1 beyond the asked radius of 6.
            Assert.True(Vector3.Distance(p, new Vector3(-10, 0, -10)) <= 7f);
            Assert.True(NavMesh.SamplePosition(p, out var h, 0.01f, All));
        }
        Assert.Equal(Vector3.Zero, NavMesh.RandomPoint(new Vector3(500, 0, 500), 5f));
        // The same seed draws the same points.
        runtime.random.Reseed(7);
        var a = NavMesh.RandomPoint(new Vector3(-10, 0, -10), 6f);
        runtime.random.Reseed(7);
        Assert.Equal(a, NavMesh.RandomPoint(new Vector3(-10, 0, -10), 6f));
    }

    [Fact]
    public void AreasLimitWhereSamplesAndPathsMayGo()
    {
        // The strip is as long as the ground is wide, so it cuts the ground in two with no way
        // round its ends.
        Ground(size: 40f);
        // A strip along x at z in (-2, 2) marked for companions only, raised a little above the ground.
        var strip = Box("Strip", new Vector3(0, 0.05f, 0), new Vector3(40, 0.1f, 4));
        var mod = strip.AddComponent<NavModifier>();
        mod.overrideArea = true;
        int ai = NavMesh.GetAreaFromName("AI Walkable");
        Assert.Equal(3, ai);
        mod.area = ai;
        new GameObject("Navigation").AddComponent<NavSurface>();

        // From z = 10 the nearest companion floor starts at z = 2, 8 away and inside the radius of
        // 15. The mask is one bit per area, 1 << 3 = 8, and the hit reports its area in the same
        // form.
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 0, 10), out var h, 15f, 1 << ai));
        Assert.InRange(MathF.Abs(h.position.Z), 0f, 2.01f);
        Assert.Equal(1 << ai, h.mask);
        // The reverse case: standing in the middle of the strip, a search for plain ground has to
        // pass over the floor underfoot and go 2 units out to the strip's edge.
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 0.1f, 0), out h, 3f, 1 << NavMesh.Walkable));
        Assert.True(MathF.Abs(h.position.Z) >= 1.99f);

        // Walkable-only paths cannot cross the strip.
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(0, 0, -10), new Vector3(0, 0, 10), 1 << NavMesh.Walkable, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        NavMesh.CalculatePath(new Vector3(0, 0, -10), new Vector3(0, 0, 10), All, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
    }

    [Fact]
    public void ManyAgentsChasingOneGoalShareTheirPlanning()
    {
        Map();
        var agents = new List<NavAgent>();
        // Eight columns 3 apart and five rows 2 apart, all on the near side of the wall while the
        // goal stays beyond it.
        for (int i = 0; i < 40; i++) agents.Add(Agent(new Vector3(-12 + (i % 8) * 3, 0, -15 + (i / 8) * 2)).GetComponent<NavAgent>()!);
        Steps();
        // The counter runs on, so only the difference from here on is judged.
        int before = runtime.navigation.searches;
        var goal = new Vector3(0, 0, 8);
        for (int frame = 0; frame < 400; frame++)
        {
            // The goal sways between x = −8 and 8, so all 40 agents get a changed destination each
            // frame: 16000 requests, against a limit of 40 searches.
            goal.X = MathF.Sin(frame * 0.05f) * 8f;
            foreach (var a in agents) a.SetDestination(goal);
            Steps();
        }
        int searches = runtime.navigation.searches - before;
        // Every agent needs a way round the wall: fewer full searches than agents, as they join each other's paths and redraw only the last leg.
        Assert.True(searches is >= 1 and <= 40, $"{searches} searches");
        foreach (var a in agents)
        {
            Assert.True(a.hasPath);
            Assert.False(InWall(a.transform.position));
        }
        Assert.True(agents.Count(a => a.transform.position.Z > 1f) > 30, "most agents should be round the wall by now");
    }

    /// <summary>What an enemy does every frame while it stands: writes back where it stands, and turns to look about.</summary>
    sealed class Fidget : Behaviour
    {
        public bool turn;
        /// <summary>
        /// Writes the unchanged position back through the setter on purpose: a write alone, without
        /// movement, must not count as being moved.
        /// </summary>
        public override void Update()
        {
            var t = transform;
            t.position = t.position;
            if (turn) t.rotation = VectorMath.Euler(0f, Time.frameCount % 360, 0f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StandingAgentsWhoseOwnersRewriteTheirPosePlanNothing(bool turn)
    {
        Map();
        var agents = new List<NavAgent>();
        for (int i = 0; i < 20; i++)
        {
            var go = Agent(new Vector3(-12 + (i % 10) * 2.5f, 0, -8 - (i / 10) * 3));
            go.AddComponent<Fidget>().turn = turn;
            var a = go.GetComponent<NavAgent>()!;
            agents.Add(a);
        }
        Steps();
        // Each has a path of its own round the wall, and stops on its way (as an archer stops to shoot).
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(new Vector3(-9.5f + i, 0, 8));
        Seconds(0.5f);
        foreach (var a in agents) a.isStopped = true;
        Seconds(2f);
        // Checks the starting state of the measurement: standing still, path kept, and far enough
        // from the goal that the stop is not an arrival.
        foreach (var a in agents) Assert.True(a.velocity == Vector3.Zero && a.hasPath && a.remainingDistance > 5f, $"{a.transform.position} not standing on its way");

        int before = runtime.navigation.searches;
        Seconds(5f);
        Assert.Equal(0, runtime.navigation.searches - before);

        // Moved by hand to another place, an agent does plan again from there.
        agents[0].transform.position = new Vector3(12, 0, -12);
        Steps();
        // Agent 0's goal is (−9.5, 0, 8), at least 29 from the new place but only about 16 by path
        // from where it first stood. More than 25 left shows the path was planned from the new
        // place.
        Assert.True(agents[0].remainingDistance > 25f, $"{agents[0].remainingDistance} left");
    }
}
