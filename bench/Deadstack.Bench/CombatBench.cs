using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Content;

namespace Deadstack.Bench;

/// <summary>
/// One frame of the real game scene with <see cref="enemies"/> enemies (three walkers to one archer) spread over
/// the seven zombie areas, 60 rounds flying over them: the curve from 50 to 2,000 shows how the cost grows. <see cref="Scene.Wandering"/>: the player is at home, every enemy
/// wanders. <see cref="Scene.Chasing"/>: the player runs circles inside area 1, faster than its walkers, who
/// chase while everybody else wanders (area 1's archers have traded places with walkers of area 2, so nothing
/// shoots; a walker that catches up winds up a strike). <see cref="Scene.Fighting"/>: the player stands among
/// area 1's walkers and archers, shooting; walkers strike, archers loose arrows, rounds hit (they carry no
/// damage, so the crowd stays the same size and every frame is alike).
/// </summary>
[MemoryDiagnoser]
public class CombatBench
{
    const float Dt = 1f / 60f;

    public enum Scene { Wandering, Chasing, Fighting }

    [ParamsSource(nameof(SceneList))]
    public Scene scene;

    [ParamsSource(nameof(CountList))]
    public int enemies = 200;

    /// <summary>The whole curve unless <c>BENCH_SCENES=Fighting</c> or <c>BENCH_ENEMIES=200,2000</c> picks part of it
    /// (a full run takes a quarter of an hour).</summary>
    public static IEnumerable<Scene> SceneList => Pick("BENCH_SCENES", Enum.GetValues<Scene>(), Enum.Parse<Scene>);

    public static IEnumerable<int> CountList => Pick("BENCH_ENEMIES", [50, 200, 800, 2000], int.Parse);

    static T[] Pick<T>(string variable, T[] all, Func<string, T> parse) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } list ? list.Split(',').Select(v => parse(v.Trim())).ToArray() : all;

    Runtime runtime = null!;
    Player player = null!;
    readonly List<Bullet> rounds = new();
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.toConsole = false;
        runtime = new Runtime(new RuntimeOptions { dataFolder = null, seed = 11, logToFile = false });
        Scenes.RegisterAll();
        SceneManager.LoadScene(Scenes.Game);
        player = EngineObject.FindObjectOfType<Player>()!;
        var areas = EngineObject.FindObjectsOfType<ZombieManager>().Where(a => a.needZombie > 1).ToList();
        // The areas hold the crowd, shared out over seven areas.
        for (int i = 0; i < areas.Count; i++) areas[i].needZombie = enemies / areas.Count + (i < enemies % areas.Count ? 1 : 0);
        // Past the weapon panel's set-up, which equips the current weapon half a second in.
        for (int i = 0; i < 40; i++) runtime.Tick(Dt);
        player.maxHealth = player.health = player.lastHealth = 1e9f;

        if (scene == Scene.Fighting)
        {
            // Rounds that hit without hurting, so the crowd is the same size at every frame.
            foreach (var w in WeaponManager.Instance!.weapons) w.damage = Vector2.Zero;
            Place(new Vector3(0f, 0f, 16f));
        }
        else
        {
            if (scene == Scene.Chasing) SwapArchersOut(areas);
            player.myWeapon = null;
            var template = WeaponManager.Instance!.weapons.First(w => w.bullet?.GetComponent<Bullet>()?.name == "Minigun").bullet!;
            for (int i = 0; i < 60; i++)
            {
                var shot = EngineObject.Instantiate(template, new Vector3(-14f + (i % 15) * 2f, 6f, (i / 15) * 17f), Quaternion.Identity);
                rounds.Add(shot.GetComponent<Bullet>()!);
            }
        }
        for (int i = 0; i < 900; i++) Frame();
    }

    /// <summary>Archers loose arrows (spawned objects) at anyone within 15: area 1's trade places with walkers of area 2.</summary>
    static void SwapArchersOut(List<ZombieManager> areas)
    {
        var first = areas.First(a => a.name == "Area 1");
        var second = areas.First(a => a.name == "Area 2");
        foreach (var go in first.totalZombie.ToList())
        {
            if (go.GetComponent<Skeleton>() is null) continue;
            var walker = second.totalZombie.First(z => z.GetComponent<Enemy>() is not null);
            Swap(go, first, walker, second);
        }
    }

    /// <summary>Two enemies trade places and areas (their agents are sent to where they now stand).</summary>
    static void Swap(GameObject a, ZombieManager areaA, GameObject b, ZombieManager areaB)
    {
        var pa = a.transform.position;
        var pb = b.transform.position;
        areaA.totalZombie.Remove(a);
        areaB.totalZombie.Remove(b);
        areaA.totalZombie.Add(b);
        areaB.totalZombie.Add(a);
        a.GetComponent<EnemyBase>()!.myArea = areaB.gameObject;
        b.GetComponent<EnemyBase>()!.myArea = areaA.gameObject;
        foreach (var (go, to) in new[] { (a, pb), (b, pa) })
        {
            var agent = go.GetComponent<Deadstack.Engine.Navigation.NavAgent>()!;
            agent.Warp(to);
            agent.SetDestination(to);
            go.GetComponent<EnemyBase>()!.firstPos = to;
        }
    }

    void Place(Vector3 at)
    {
        player.Root.position = at;
        Physics.SyncTransforms();
    }

    [Benchmark]
    public void Frame()
    {
        if (scene == Scene.Chasing)
        {
            // Circles of radius 9 round area 1's middle, faster than the enemies walk.
            float a = frame * Dt * 0.8f;
            var at = new Vector3(MathF.Cos(a) * 9f, 0f, 16f + MathF.Sin(a) * 9f);
            var root = player.Root;
            root.LookAt(at);
            root.position = at;
        }
        if (scene != Scene.Fighting)
        {
            // The rounds fly up and down the column of areas 1 and 6, turning at either end (a jump back
            // would sweep the physics across the whole map).
            for (int i = 0; i < rounds.Count; i++)
            {
                var r = rounds[i];
                r.time = 0f;
                var t = r.transform;
                float z = t.position.Z;
                if (z > 70f && t.forward.Z > 0f) t.rotation = VectorMath.Euler(0f, 180f, 0f);
                else if (z < 0f && t.forward.Z < 0f) t.rotation = Quaternion.Identity;
            }
        }
        runtime.Tick(Dt);
        frame++;
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
