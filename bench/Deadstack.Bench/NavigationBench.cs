using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadstack.Engine;
using Deadstack.Engine.Navigation;
using Deadstack.Engine.Physics;

namespace Deadstack.Bench;

/// <summary>
/// One frame of 200 agents chasing one moving goal (a player running circles) on a 200 × 200 map with 80
/// buildings: every agent is sent to the goal every frame, as the enemies' frame loops do, then the frame
/// runs (the agents plan, steer and move).
/// </summary>
[MemoryDiagnoser]
public class NavigationBench
{
    const int Agents = 200;
    Runtime runtime = null!;
    readonly NavAgent[] agents = new NavAgent[Agents];
    int frame;

    static Vector3 Goal(int frame)
    {
        float a = frame / 60f * 0.12f; // 40-unit circle at about 5 units a second
        return new Vector3(MathF.Cos(a) * 40f, 0f, MathF.Sin(a) * 40f);
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.toConsole = false;
        runtime = new Runtime(new RuntimeOptions { dataFolder = null, seed = 5 });
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        var rng = new RandomSource(11);
        for (int i = 0; i < 80; i++)
        {
            var b = new GameObject("Building");
            // A loose grid of houses and walls, none on the goal's circle.
            var at = new Vector3((i % 10) * 18f - 81f + rng.Range(-3f, 3f), 1.5f, (i / 10) * 22f - 77f + rng.Range(-3f, 3f));
            float r = new Vector2(at.X, at.Z).Length();
            if (MathF.Abs(r - 40f) < 6f) at.X += 12f;
            b.transform.position = at;
            b.transform.rotation = VectorMath.Euler(0, rng.Range(0f, 90f), 0);
            b.AddComponent<BoxCollider>().size = new Vector3(rng.Range(3f, 10f), 3, rng.Range(2f, 8f));
        }
        new GameObject("Navigation").AddComponent<NavSurface>();
        for (int i = 0; i < Agents; i++)
        {
            var go = new GameObject("Zombie");
            go.transform.position = NavMesh.RandomPoint(Vector3.Zero, 95f, 100);
            var agent = go.AddComponent<NavAgent>();
            agent.speed = 4f;
            agent.acceleration = 12f;
            agent.stoppingDistance = 1f;
            agents[i] = agent;
        }
        for (int i = 0; i < 600; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        frame++;
        var goal = Goal(frame);
        for (int i = 0; i < Agents; i++) agents[i].SetDestination(goal);
        runtime.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
