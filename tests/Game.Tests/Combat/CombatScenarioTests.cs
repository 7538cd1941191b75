/*
 * Plays short fights in a simulated game world and checks their outcome: shots, kills, wounds,
 * sensed enemies and planned paths. A test builds its own GameWorld, places the player, spawns
 * enemies, moves time on with Step, Wait or WaitUntil, and then reads the public state of the
 * player, the enemies and RunStats.Current. With emptyAreas set, the test supplies its own
 * enemies, so counts can be exact. The seeded test fights a populated area instead and checks
 * lower bounds. Where a fight must last, the player gets a million health first.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Combat;

public class CombatScenarioTests
{
    [Fact]
    public void WalkingIntoAnAreaWithAPistolKillsAWalkerWhoseHeadThenLiesOnTheGround()
    {
        using var w = new GameWorld(emptyAreas: true);
        var area = w.Area("Area 1");
        var walker = w.Spawn<Enemy>("Zombie", new Vector3(0f, 0f, 18f), area);
        // A full back, so the head stays where it fell instead of flying onto it.
        w.player.maxStackCount = 0;
        // The name is read after a first step and kept in a local, because the walker is gone by
        // the time the head is compared with it.
        w.Step();
        string body = walker.name;
        Assert.False(string.IsNullOrEmpty(body));

        // Out of the base's north gate and into the area.
        w.Place(new Vector3(0f, 0f, -8f));
        Assert.Equal("Rusty Pistol", w.player.myWeapon!.name);
        w.Hold(Key.W);
        Assert.True(w.WaitUntil(() => w.player.area == area.gameObject, 3f), "the player never reached the area");
        w.Wait(0.3f);
        w.Release(Key.W);

        Assert.True(w.WaitUntil(() => walker.dead, 15f), "the walker did not die");
        Assert.Equal(1, RunStats.Current!.kills);
        // Three shots at the top damage of 12 make 36, short of 40, so a kill takes at least four.
        Assert.True(RunStats.Current!.shots >= 4, $"{RunStats.Current!.shots} shots for 40 health at 8–12 a shot");
        // Taken while the walker still exists; the distance to the head is measured from here
        // after its removal.
        var fell = walker.transform.position;

        Assert.True(w.WaitUntil(() => !EngineObject.Exists(walker), 2f));
        w.Wait(2f);
        var heads = GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Head);
        var head = Assert.Single(heads);
        Assert.Equal(body, head.name);
        Assert.True(head.transform.position.Y < 1.2f, $"head at {head.transform.position}");
        Assert.True(Vector3.Distance(Flat(head.transform.position), Flat(fell)) < 15f);
        // The head object carries several child shapes. Exactly one may be active, and it must
        // bear the name of the body that fell.
        var shown = Enumerable.Range(0, head.transform.childCount).Select(head.transform.GetChild).Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal(body, Assert.Single(shown).gameObject.name);
        Assert.Empty(area.totalZombie);
        Assert.DoesNotContain(walker.gameObject, w.player.enemies);
    }

    /// <summary>
    /// Drops the height, so that distances are measured along the ground.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void WithTheNearestEnemyInAnotherAreaThePlayerNeitherTurnsNorFires()
    {
        using var w = new GameWorld(emptyAreas: true);
        // The player at the east edge of area 1, a walker 11 away across the fence in area 4: within pistol range.
        w.Spawn<Enemy>("Zombie", new Vector3(25f, 0f, 16f), w.Area("Area 4"));
        w.Place(new Vector3(14f, 0f, 16f));
        w.Wait(2f);
        Assert.Same(w.Area("Area 1").gameObject, w.player.area);
        // The walker must have been sensed, or the absence of shots below would prove nothing
        // about the area rule.
        Assert.NotEmpty(w.player.enemies);
        Assert.Equal(0, RunStats.Current!.shots);
        Assert.Equal(Quaternion.Identity, w.player.transform.localRotation);
        Assert.False(w.anim.GetBool("Shoot_b"));
    }

    [Fact]
    public void ANeighbourAcrossTheFenceDoesNotKeepThePlayerFromShootingItsOwnAreasEnemy()
    {
        using var w = new GameWorld(emptyAreas: true);
        // Nearest: a walker in area 4 across the fence; farther: a walker of area 1, still within pistol range.
        var neighbour = w.Spawn<Enemy>("Zombie", new Vector3(17f, 0f, 16f), w.Area("Area 4"));
        var own = w.Spawn<Enemy>("Zombie", new Vector3(4f, 0f, 24f), w.Area("Area 1"));
        w.Place(new Vector3(14f, 0f, 16f));
        Assert.True(w.WaitUntil(() => w.player.enemies.Count == 2, 2f), "the two walkers were not sensed");
        // The neighbour is 3 away and the other walker about 12.8 (10 across, 8 ahead), so the
        // neighbour heads the list while the shots must go to the second entry.
        Assert.Same(neighbour.gameObject, w.player.enemies[0]);
        Assert.True(w.WaitUntil(() => own.dead, 15f), "the player never shot its own area's walker");
        // Untouched health shows that no shot was spent on the nearer walker.
        Assert.Equal(neighbour.maxHealth, neighbour.health);
    }

    [Fact]
    public void WalkingIntoAFullAreaThePlayerFightsBack()
    {
        // Seed 3 puts an area 7 walker nearest as the player comes in: it used to block every shot.
        using var w = new GameWorld(seed: 3);
        var area = w.Area("Area 1");
        w.Place(new Vector3(0f, 0f, -8f));
        w.Hold(Key.W);
        Assert.True(w.WaitUntil(() => w.player.area == area.gameObject, 3f), "the player never reached the area");
        w.Wait(0.5f);
        w.Release(Key.W);
        w.Wait(5f);
        Assert.True(RunStats.Current!.shots >= 5, $"{RunStats.Current!.shots} shots in five seconds among {area.totalZombie.Count} enemies");
        Assert.True(RunStats.Current!.kills >= 1, "nothing killed in five seconds");
    }

    [Fact]
    public void AMeleeSwingLandsHalfASecondLaterOnEveryEnemyInReach()
    {
        using var w = new GameWorld(emptyAreas: true);
        var area = w.Area("Area 1");
        w.Equip(w.WeaponOf("Melee"));
        w.Place(new Vector3(0f, 0f, 14f));
        var a = w.Spawn<Enemy>("Zombie", new Vector3(1.6f, 0f, 15.5f), area);
        var b = w.Spawn<Enemy>("Zombie", new Vector3(-1.6f, 0f, 15.5f), area);
        // With no buff, maximum health stays at its base value whatever the level.
        foreach (var e in new[] { a, b }) e.healthBuff = 0f;
        // A swing counts as a shot, and the count rises when the swing begins. The waits below run
        // from that moment: nothing has landed after 0.4 seconds, both blows have after 0.6.
        Assert.True(w.WaitUntil(() => RunStats.Current!.shots > 0, 3f), "no swing");
        w.Wait(0.4f);
        Assert.Equal(a.maxHealth + b.maxHealth, a.health + b.health);
        w.Wait(0.2f);
        Assert.Equal(2, w.player.combatEnemies.Count);
        Assert.True(a.health < a.maxHealth && b.health < b.maxHealth, $"{a.health} / {b.health}");
    }

    [Fact]
    public void WalkersStandingAtThePlayerToStrikePlanNoPaths()
    {
        using var w = new GameWorld(emptyAreas: true);
        var area = w.Area("Area 1");
        // A million health keeps the player alive while eight walkers strike.
        w.player.maxHealth = w.player.health = w.player.lastHealth = 1e6f;
        // Without a weapon the player cannot thin out the ring, so all eight keep standing there.
        w.Equip(null!);
        w.Place(new Vector3(0f, 0f, 14f));
        var walkers = new List<Enemy>();
        for (int i = 0; i < 8; i++)
        {
            // Spaces the walkers evenly on a circle of radius 4 around the player. For i = 2 the
            // angle is a quarter turn, which gives the point (4, 0, 14).
            float a = i * MathF.Tau / 8f;
            walkers.Add(w.Spawn<Enemy>("Zombie", new Vector3(MathF.Sin(a) * 4f, 0f, 14f + MathF.Cos(a) * 4f), area));
        }
        Assert.True(w.WaitUntil(() => walkers.All(e => e.start), 3f), "the walkers never started");
        // Zero velocity on all the agents at once is taken as the sign that they have arrived.
        // Counting plans earlier would include the approach.
        Assert.True(w.WaitUntil(() => walkers.All(e => e.agent!.velocity == Vector3.Zero), 3f), "the walkers never reached the player");

        // They chase the player every frame, and stand by him striking: the path they have does.
        int before = w.runtime.navigation.plans;
        w.Wait(4f);
        int plans = w.runtime.navigation.plans - before;
        // Allows one plan per walker over four seconds; planning once a frame would go far beyond
        // that.
        Assert.True(plans <= walkers.Count, $"{plans} paths planned for {walkers.Count} standing walkers");
        // Shows the walkers were really attacking, since idle ones would plan no paths either.
        Assert.True(w.player.health < w.player.maxHealth, "nobody struck");
    }

    /// <summary>Notes the tag of everything that enters its object's trigger.</summary>
    sealed class Witness : Behaviour
    {
        /// <summary>
        /// Repeated tags are kept in order of entry; the checks ask just whether a tag is present.
        /// </summary>
        public readonly List<string> met = new();
        public override void OnTriggerEnter(Engine.Physics.Collider other) => met.Add(other.tag);
    }

    [Fact]
    public void AHuddleOfEnemiesNeverPairsWithItselfYetMeetsItsAreaThePlayerAndShots()
    {
        using var w = new GameWorld(emptyAreas: true);
        var area = w.Area("Area 1");
        w.player.maxHealth = w.player.health = w.player.lastHealth = 1e6f;
        var huddle = new List<Witness>();
        for (int i = 0; i < 10; i++)
        {
            // Ten walkers 0.3 apart stand within 2.7 units, crowded enough that they would meet
            // each other if enemies paired.
            var e = w.Spawn<Enemy>("Zombie", new Vector3(i * 0.3f, 0f, 20f), area);
            // Attached before time moves on, so that the first contacts are noted too.
            huddle.Add(e.gameObject.AddComponent<Witness>());
        }
        w.Wait(1f);
        w.Place(new Vector3(0f, 0f, 10f));
        // Aimed along x = 1.5, where the sixth walker was spawned, at a height of 1.5.
        w.Fire(w.WeaponOf("Pistol"), new Vector3(1.5f, 1.5f, 12f), new Vector3(1.5f, 1.5f, 20f), Vector2.Zero);
        w.Wait(1f);
        foreach (var e in huddle)
        {
            Assert.DoesNotContain(ProjectConstants.Tags.Enemy, e.met);
            Assert.Contains(ProjectConstants.Tags.Ground, e.met);
        }
        Assert.Contains(huddle, e => e.met.Contains(ProjectConstants.Tags.Bullet));
        // The player still senses all ten, so leaving out pairs of enemies has not cost the pairs
        // of enemy and player.
        Assert.Equal(huddle.Count, w.player.enemies.Count);
    }
}
