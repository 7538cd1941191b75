/*
 * Checks what rounds, pellets and arrows do in flight and on impact when they are made without
 * being parked for reuse. Shots come from GameWorld.Fire or EngineObject.Instantiate, and a
 * finished one is destroyed, so the tests ask EngineObject.Exists where pooled shots would be
 * asked for activeSelf. Each test builds its own world, lets simulated time run, then compares
 * health, positions or the objects left in the scene. Crowd supplies the row of enemies for the
 * tests about who gets hit.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Combat;

public class ProjectileTests
{
    /// <summary>Three walkers in a line along the shot, each standing clear of the next.</summary>
    static List<Enemy> Crowd(GameWorld w)
    {
        var area = w.Area("Area 1");
        var crowd = new List<Enemy>();
        // The enemies stand at z = 12, 13.7 and 15.4, nearest first. Callers rely on that order
        // when they take crowd[0] as the first one in the path of a shot from z = 6.
        for (int i = 0; i < 3; i++) crowd.Add(w.Spawn<Enemy>("Zombie", new Vector3(0f, 0f, 12f + 1.7f * i), area));
        w.Step();
        return crowd;
    }

    /// <summary>
    /// The second value is the number of enemies that lose health. The rocket counts one as well,
    /// so its explosion must not harm the neighbours standing 1.7 units behind.
    /// </summary>
    [Theory]
    [InlineData("Pistol", 1)]
    [InlineData("Crossbow", 1)]
    [InlineData("Rocket", 1)]
    [InlineData("Minigun", 3)]
    public void AShotStopsAtTheFirstEnemyUnlessItIsAMinigunRound(string kind, int hit)
    {
        using var w = new GameWorld(emptyAreas: true);
        var crowd = Crowd(w);
        var shot = w.Fire(w.WeaponOf(kind), new Vector3(0f, 1.5f, 6f), new Vector3(0f, 1.5f, 30f), new Vector2(5f, 5f));
        w.Wait(0.6f);
        Assert.Equal(hit, crowd.Count(e => e.health < e.maxHealth));
        // The count alone would also pass if a later enemy were hit, so the nearest one is checked
        // by itself for exactly 5 points.
        Assert.True(crowd[0].health == crowd[0].maxHealth - 5f, $"first enemy at {crowd[0].health}");
        // A minigun round goes through all three enemies and is still flying after 0.6 seconds,
        // while the other kinds are destroyed by their first hit.
        Assert.Equal(kind == "Minigun", EngineObject.Exists(shot));
        if (kind == "Rocket") Assert.NotNull(GameObject.Find(w.ui.rocketExplosion.name));
    }

    [Fact]
    public void AProjectileWithAnUnknownNameOnlyShowsTheHitEffect()
    {
        using var w = new GameWorld(emptyAreas: true);
        var crowd = Crowd(w);
        var shot = w.Fire(w.WeaponOf("Pistol"), new Vector3(0f, 1.5f, 6f), new Vector3(0f, 1.5f, 30f), new Vector2(5f, 5f));
        // Damage is chosen by the bullet's name, so renaming the round before time runs on is
        // enough to take its damage away without touching its flight or its damage value.
        shot.GetComponent<Bullet>()!.name = "Laser";
        w.Wait(0.3f);
        Assert.All(crowd, e => Assert.Equal(e.maxHealth, e.health));
        Assert.NotNull(GameObject.Find("Hit"));
        // Only 0.3 seconds have passed of a flight that may last three, so this shows that the hit
        // itself did not remove the round.
        Assert.True(EngineObject.Exists(shot));
    }

    [Fact]
    public void EveryPelletOfAShotgunBlastCarriesTheDamage()
    {
        using var w = new GameWorld(emptyAreas: true);
        var target = w.Spawn<Enemy>("Zombie", new Vector3(0f, 0f, 10f), w.Area("Area 1"));
        w.Step();
        var shotgun = w.WeaponOf("Shotgun");
        // The blast's root carries no Bullet, so Fire has to hand the damage to the children for
        // the sum below to come out.
        Assert.Null(shotgun.bullet!.GetComponent<Bullet>());
        // At point-blank range the whole fan lands.
        w.Fire(shotgun, new Vector3(0f, 1.5f, 8.6f), new Vector3(0f, 1.5f, 30f), new Vector2(2f, 2f));
        w.Wait(0.3f);
        int pellets = shotgun.bullet.transform.childCount;
        // Guards the check that follows: with a single pellet, 2 times the count would not show
        // that the damage reached more than one.
        Assert.True(pellets > 1);
        Assert.Equal(target.maxHealth - 2f * pellets, target.health, 3);
    }

    [Fact]
    public void AProjectileThatHitsNothingIsGoneAfterThreeSeconds()
    {
        using var w = new GameWorld(emptyAreas: true);
        // Fired straight up from 30 units above the ground, so nothing is in the way and only the
        // time limit can end it. The checks at 2.9 and 3.1 seconds bracket that limit.
        var shot = w.Fire(w.WeaponOf("Pistol"), new Vector3(0f, 30f, -20f), new Vector3(0f, 60f, -20f), new Vector2(1f, 1f));
        w.Wait(2.9f);
        Assert.True(EngineObject.Exists(shot));
        w.Wait(0.2f);
        Assert.False(EngineObject.Exists(shot));
    }

    [Fact]
    public void AnArrowSticksInAWallAndStaysThere()
    {
        using var w = new GameWorld(emptyAreas: true);
        // Flying north at the base's north wall (south face at z = −6.4).
        var arrow = EngineObject.Instantiate(Resources.Load("Arrow")!, new Vector3(-10f, 1f, -12f), Quaternion.Identity);
        w.Wait(1f);
        var stuck = arrow.transform.position;
        Assert.InRange(stuck.Z, -7.95f, -6.4f);
        // Two more seconds without any change in position show that the arrow has really stopped
        // and is not creeping through the wall.
        w.Wait(2f);
        Assert.True(EngineObject.Exists(arrow));
        Assert.Equal(stuck, arrow.transform.position);
    }

    [Fact]
    public void AnArrowThatReachesThePlayerCostsOneHealthAndIsGone()
    {
        using var w = new GameWorld(emptyAreas: true);
        w.Place(new Vector3(0f, 0f, -20f));
        var arrow = EngineObject.Instantiate(Resources.Load("Arrow")!, new Vector3(0f, 2f, -28f), Quaternion.Identity);
        // The arrow has 8 units to go, which takes under 0.3 seconds at 30 units a second, so 0.6
        // leaves room for the hit and the removal.
        w.Wait(0.6f);
        Assert.False(EngineObject.Exists(arrow));
        Assert.Equal(99f, w.player.health);
    }

    [Fact]
    public void ASkeletonInThePlayersAreaStopsAndShootsArrows()
    {
        using var w = new GameWorld(emptyAreas: true);
        var archer = w.Spawn<Skeleton>("Skeleton", new Vector3(0f, 0f, 20f), w.Area("Area 1"));
        w.Place(new Vector3(0f, 0f, 10f));
        w.player.myWeapon = null; // unarmed, so the archer lives
        Assert.True(w.WaitUntil(() => w.player.health < 100f, 8f), "no arrow arrived");
        // WaitUntil returns as soon as health drops, so exactly one arrow's worth is missing, 100
        // down to 99.
        Assert.Equal(99f, w.player.health);
        Assert.True(archer.agent!.isStopped);
        // Less than half a unit from its spawn point: the archer shoots from where it stands, 10
        // units off, and does not walk up to the player.
        Assert.True(Vector3.Distance(archer.transform.position, new Vector3(0f, 0f, 20f)) < 0.5f);
    }
}
