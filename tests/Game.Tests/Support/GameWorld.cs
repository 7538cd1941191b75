using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Input;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Testing;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Content;
using Deadstack.Game.Content.Base;
using Deadstack.Game.Content.Templates;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Tests.Support;

/// <summary>
/// The real game scene, headless, with a fixed seed and fixed 60 Hz frames: put the player somewhere, hold a
/// key on the joystick, wait, tap. The areas hold the populations the game ships with; with <c>emptyAreas</c>
/// they never spawn (a needed count of 0 reads as full, so they never drop rewards or refill either), so a
/// test places exactly the enemies it needs. <c>setup</c> runs after the scene is built and before its first frame.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public readonly Simulation sim;
    public readonly Player player;
    public readonly JoystickPlayerExample movement;
    public readonly UIActor ui;
    public readonly LevelManager levels;
    public readonly WeaponManager weapons;
    public readonly List<ZombieManager> areas = new();

    /// <param name="dataFolder">Where progress is kept; a throw-away folder when none (a second world on the same folder is a restart).</param>
    /// <param name="level">The level number to play; none keeps the one the data folder holds.</param>
    public GameWorld(int seed = 7, int? level = null, bool emptyAreas = false, Action<GameWorld>? setup = null, string? dataFolder = null)
    {
        sim = new Simulation(seed, dataFolder);
        Scenes.RegisterAll();
        SceneManager.LoadScene(Scenes.Game);
        player = EngineObject.FindObjectOfType<Player>()!;
        movement = EngineObject.FindObjectOfType<JoystickPlayerExample>()!;
        ui = UIActor.Instance!;
        levels = LevelManager.Instance!;
        weapons = WeaponManager.Instance!;
        EngineObject.FindObjectsOfType(areas);
        // Without a level asked for, the level is what the data folder holds (1 when fresh).
        if (level is { } n) levels.levelCount = n;
        if (emptyAreas)
            foreach (var a in areas) a.needZombie = 0;
        setup?.Invoke(this);
        // Past the weapon panel's set-up (half a second in), which selects the current weapon again.
        Wait(0.6f);
    }

    public Runtime runtime => sim.runtime;
    public Transform root => player.Root;
    public Animator anim => player.GetComponent<Animator>()!;

    public void Step(int frames = 1) => sim.Step(frames);

    /// <summary>Taps a button as a player does: the panel's logic shows it, the next frame lays it out, then the tap.</summary>
    public void Tap(GameObject button)
    {
        sim.Step(2);
        sim.TapCentre(button);
    }
    public void Wait(float seconds) => sim.Advance(seconds);
    public bool WaitUntil(Func<bool> condition, float maxSeconds) => sim.RunUntil(condition, maxSeconds);

    public void Hold(Key key) => sim.Hold(key);
    public void Release(Key key) => sim.Release(key);

    /// <summary>Puts the player's root at a point, facing along the yaw (degrees from +z).</summary>
    public void Place(Vector3 at, float yaw = 0f)
    {
        root.position = at;
        root.rotation = VectorMath.Euler(0f, yaw, 0f);
        Physics.SyncTransforms();
    }

    public ZombieManager Area(string name) => areas.First(a => a.gameObject.name == name);

    /// <summary>Where a station's pad stands in the base.</summary>
    public static Vector3 StationAt(string tag) => Array.Find(BaseLayout.Stations, s => s.tag == tag)!.position;

    /// <summary>A body the heads' template shows, so the stack can show it too.</summary>
    public static string HeadBody => Resources.Load(TemplateNames.Heads)!.transform.GetChild(0).name;

    /// <summary>A head as an enemy drops it, laid down rather than thrown: named after a body the stack can show.</summary>
    public static GameObject DropHead(Vector3 at)
    {
        var head = EngineObject.Instantiate(Resources.Load(TemplateNames.Heads)!, at, Quaternion.Identity);
        Drops.ShowBody(head, HeadBody);
        return head;
    }

    /// <summary>An enemy from its resource template, standing at a point and belonging to an area, as the areas spawn them.</summary>
    public T Spawn<T>(string template, Vector3 at, ZombieManager area, int level = 1, float yaw = 0f) where T : EnemyBase
    {
        var go = EngineObject.Instantiate(Resources.Load(template)!, at, VectorMath.Euler(0f, yaw, 0f));
        go.transform.SetParent(levels.lastLevel!.transform, true);
        var enemy = go.GetComponent<T>()!;
        enemy.myArea = area.gameObject;
        enemy.level = level;
        area.totalZombie.Add(go);
        return enemy;
    }

    /// <summary>Boss <paramref name="n"/> from its template, standing at a point in the level and belonging to an area, as the areas spawn it.</summary>
    public BossEnemy SpawnBoss(int n, Vector3 at, ZombieManager area)
    {
        var go = EngineObject.Instantiate(Resources.Load(ZombieManager.BossName(n))!, at, Quaternion.Identity);
        go.transform.SetParent(levels.lastLevel!.transform, true);
        go.SetActive(true);
        var boss = go.GetComponent<BossEnemy>()!;
        boss.myArea = area.gameObject;
        area.totalZombie.Add(go);
        return boss;
    }

    /// <summary>Kills every enemy of an area as shots would, and waits until the area has found itself empty.</summary>
    public void ClearArea(ZombieManager area)
    {
        foreach (var go in area.totalZombie)
            if (go.GetComponent<EnemyCore>() is { } enemy) enemy.health = 0f;
        Assert.True(WaitUntil(() => area.totalZombie.Count == 0, 5f), $"{area.gameObject.name} was not cleared");
        Step();
    }

    /// <summary>A shot of a weapon's projectile from a point towards another, with a damage range.</summary>
    public GameObject Fire(Weapon weapon, Vector3 from, Vector3 towards, Vector2 damage)
    {
        var shot = EngineObject.Instantiate(weapon.bullet!, from, Quaternion.Identity);
        shot.transform.LookAt(towards);
        foreach (var b in shot.GetComponentsInChildren<Bullet>()) b.damage = damage;
        return shot;
    }

    /// <summary>The first weapon of the list whose projectile is of a kind ("Melee" for none).</summary>
    public Weapon WeaponOf(string kind) => weapons.weapons.First(w =>
        kind == "Melee" ? w.bullet is null : w.bullet is not null && w.bullet.GetComponentInChildren<Bullet>(true)!.name == kind);

    /// <summary>Equips a weapon the way the weapon panel does (model and record).</summary>
    public void Equip(Weapon weapon) => player.myWeapon = weapon;

    public void Dispose() => sim.Dispose();
}
