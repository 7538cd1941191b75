using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Deadstack.Bench;

/// <summary>
/// One fixed step of a busy level: 300 coins on a ground, 200 kinematic enemies walking circles through
/// them, 60 static trigger zones. Our step (transform sync, Jitter step, write-back, trigger pass) beside
/// bare Jitter stepping the same bodies with the same settings, the enemies driven by velocity directly.
/// Both in the game's deterministic solve mode and in Jitter's regular one, to show what repeatability costs.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    const int Coins = 300, Enemies = 200, Zones = 60;
    const float Dt = 0.02f;

    Runtime runtime = null!;
    PhysicsWorld ours = null!;
    readonly Transform[] enemyTransforms = new Transform[Enemies];
    int ourFrame;

    World bare = null!;
    readonly RigidBody[] enemyBodies = new RigidBody[Enemies];
    int bareFrame;

    [Params(SolveMode.Deterministic, SolveMode.Regular)]
    public SolveMode mode;

    /// <summary>The bare world's trigger boxes: the same tree filter keeps them out of contacts.</summary>
    sealed class ZoneShape(JVector size) : BoxShape(size);

    /// <summary>
    /// Gives the zones a receiver, so the trigger pass has callbacks to deliver and its cost
    /// includes them.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int events;
        public override void OnTriggerEnter(Collider other) => events++;
        public override void OnTriggerStay(Collider other) => events++;
        public override void OnTriggerExit(Collider other) => events++;
    }

    /// <summary>What our rigid body's default drag (0) and angular drag (0.05 per second) come to per step.</summary>
    static readonly (float, float) CoinDamping = (0f, 0.05f * Dt / (1f + 0.05f * Dt));

    /// <summary>
    /// Three layers of 100 coins, 20 by 5, each layer 0.25 higher and shifted 1.3 along z. Coin 123
    /// is in layer 1, column 3, row 1, which gives (-28, 0.55, -4.7).
    /// </summary>
    static Vector3 CoinAt(int i) => new((i % 20) * 4f - 40f, 0.3f + (i / 100) * 0.25f, ((i / 20) % 5) * 4f - 10f + (i / 100) * 1.3f);
    static Vector3 ZoneAt(int i) => new((i % 10) * 12f - 54f, 1f, (i / 10) * 12f - 30f);
    /// <summary>
    /// A grid of 20 by 10 centres, 5 apart, with x from -47.5 to 47.5 and z from -22.5 to 22.5.
    /// Circles of radius 3 therefore overlap their neighbours'.
    /// </summary>
    static Vector3 EnemyCentre(int i) => new((i % 20) * 5f - 47.5f, 1f, (i / 20) * 5f - 22.5f);

    /// <summary>Each enemy walks a circle of radius 3 at about 4 units a second.</summary>
    static Vector3 EnemyAt(int i, int frame)
    {
        // 1.3 radians a second at radius 3 is 3.9 units a second; the 0.7 per enemy puts
        // neighbours at different points of their circles. The angle depends only on the index and
        // the frame, so both worlds follow the same path.
        float a = frame * Dt * 1.3f + i * 0.7f;
        return EnemyCentre(i) + new Vector3(MathF.Cos(a) * 3f, 0f, MathF.Sin(a) * 3f);
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.toConsole = false;
        runtime = new Runtime(new RuntimeOptions { dataFolder = null });
        ours = runtime.physics;
        ours.world.SolveMode = mode;
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        for (int i = 0; i < Coins; i++)
        {
            var coin = new GameObject("Money");
            coin.transform.position = CoinAt(i);
            coin.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.1f, 0.5f);
            coin.AddComponent<Rigidbody>();
        }
        for (int i = 0; i < Zones; i++)
        {
            var zone = new GameObject("Zone");
            zone.transform.position = ZoneAt(i);
            var c = zone.AddComponent<BoxCollider>();
            c.size = new Vector3(4, 2, 4);
            c.isTrigger = true;
            zone.AddComponent<Counter>();
        }
        for (int i = 0; i < Enemies; i++)
        {
            var enemy = new GameObject("Enemy");
            enemy.transform.position = EnemyAt(i, 0);
            enemy.AddComponent<CapsuleCollider>();
            enemy.AddComponent<Rigidbody>().isKinematic = true;
            enemyTransforms[i] = enemy.transform;
        }

        bare = new World { SolveMode = mode };
        bare.DynamicTree.Filter = (a, b) => World.DefaultDynamicTreeFilter(a, b) && a is not ZoneShape && b is not ZoneShape;
        var g = bare.CreateRigidBody();
        g.MotionType = MotionType.Static;
        g.AddShape(new BoxShape(200, 1, 200));
        g.Position = new JVector(0, -0.5f, 0);
        for (int i = 0; i < Coins; i++)
        {
            var b = bare.CreateRigidBody();
            b.AddShape(new BoxShape(0.5f, 0.1f, 0.5f));
            b.SetMassInertia(1f);
            b.Position = CoinAt(i);
            b.Damping = CoinDamping;
        }
        for (int i = 0; i < Zones; i++)
        {
            var z = bare.CreateRigidBody();
            z.MotionType = MotionType.Static;
            z.AddShape(new ZoneShape(new JVector(4, 2, 4)));
            z.Position = ZoneAt(i);
        }
        for (int i = 0; i < Enemies; i++)
        {
            var e = bare.CreateRigidBody();
            e.AddShape(new CapsuleShape(0.5f, 1f));
            e.MotionType = MotionType.Kinematic;
            e.Position = EnemyAt(i, 0);
            enemyBodies[i] = e;
        }

        // Settle the coins and grow every pool.
        for (int i = 0; i < 400; i++) { OurStep(); BareStep(); }
    }

    [Benchmark]
    public void OurStep()
    {
        ourFrame++;
        // Only the transform is moved; carrying that over to the body is part of the step being
        // timed.
        for (int i = 0; i < Enemies; i++) enemyTransforms[i].position = EnemyAt(i, ourFrame);
        ours.Step(Dt);
    }

    [Benchmark(Baseline = true)]
    public void BareStep()
    {
        bareFrame++;
        for (int i = 0; i < Enemies; i++)
        {
            var e = enemyBodies[i];
            // Velocity is the gap to the next point divided by the step, so one step lands on it:
            // a gap of 0.078 in 0.02 s gives 3.9 units a second. Measuring from the body's real
            // position keeps small errors from adding up.
            e.Velocity = (EnemyAt(i, bareFrame) - (Vector3)e.Position) * (1f / Dt);
        }
        // The false keeps Jitter's step on the calling thread instead of its worker threads.
        bare.Step(Dt, false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        bare.Dispose();
    }
}
