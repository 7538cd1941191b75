/*
 * Checks how a ZombieManager keeps its area populated: the countdown and refill after a clearing,
 * the drops, the level's boss, and which area an enemy belongs to. The tests set up needZombie and
 * totalZombie or move enemies, let the world run, then read the timer, the tint and the lists.
 * Membership has two sides that must agree, the enemy's myArea and the area's totalZombie.
 * ClearedArea brings an area to the moment its countdown starts, and the refill and drop tests
 * build on it.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Game.App;
using Deadstack.Game.Combat;
using Deadstack.Game.Content;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Combat;

public class ZombieAreaTests
{
    static string Timer(ZombieManager a) => a.spawnerTimeText!.text;
    /// <summary>
    /// Relies on the timer being the second child of the area object; reordering the children would
    /// break it.
    /// </summary>
    static bool TimerShown(ZombieManager a) => a.transform.GetChild(1).gameObject.activeSelf;
    static Color Tint(ZombieManager a) => a.GetComponent<MeshRenderer>()!.material.color;

    /// <summary>Area 1 holding two walkers, then both killed; returns once the area is found empty.</summary>
    static ZombieManager ClearedArea(GameWorld w)
    {
        var area = w.Area("Area 1");
        // Two wanted and two placed makes the area full, which is why no timer may run until both
        // are dead.
        area.needZombie = 2;
        var a = w.Spawn<Enemy>("Zombie", new Vector3(-3f, 0f, 16f), area);
        var b = w.Spawn<Enemy>("Zombie", new Vector3(3f, 0f, 16f), area);
        // Both must have started before they are killed.
        Assert.True(w.WaitUntil(() => a.start && b.start, 3f));
        Assert.False(TimerShown(area));
        Assert.Equal(0f, area.spawnTime);
        a.health = 0f;
        b.health = 0f;
        Assert.True(w.WaitUntil(() => area.totalZombie.Count == 0, 3f));
        // The list is empty now; one more step lets the area react to that, so callers see the
        // countdown at its start.
        w.Step();
        return area;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AClearedAreaCountsDownTheRefillTimeAndFillsAgainOnEveryLevel(int level)
    {
        // The first level too: an area that never came back left a player who had cleared the map nothing to earn from.
        int refill = (int)AreaTable.Shipped.refillSeconds;
        using var w = new GameWorld(level: level, emptyAreas: true);
        var area = ClearedArea(w);
        Assert.True(TimerShown(area));
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 0.5f), Tint(area));
        Assert.Equal(ZombieManager.TimerText(refill), Timer(area));
        // The text shows whole seconds rounded down, so half a second is enough to lose one.
        w.Wait(0.5f);
        Assert.Equal(ZombieManager.TimerText(refill - 1), Timer(area));
        // In total refill − 29.5 s have passed, which leaves 29.5 s and shows as 29.
        w.Wait(refill - 30f);
        Assert.Equal(ZombieManager.TimerText(29), Timer(area));
        Assert.True(w.WaitUntil(() => area.totalZombie.Count == 2, 30f), "no refill");
        w.Step();
        Assert.False(TimerShown(area));
        Assert.Equal(new Color(1f, 1f, 1f, 0f), Tint(area));
        // Only these two kinds are held to the level; anything else the refill draws is passed
        // over.
        foreach (var z in area.totalZombie)
            if (z.GetComponent<EnemyBase>() is Enemy or Skeleton) Assert.Equal(level, z.GetComponent<EnemyBase>()!.level);
    }

    [Fact]
    public void AnAreaLeftHoldingOnlyARoamingBossIsToppedUpAroundIt()
    {
        using var w = new GameWorld(level: 3, emptyAreas: true);
        var area = w.Area("Area 1");
        var boss = EngineObject.Instantiate(Resources.Load(ZombieManager.BossName(1))!, new Vector3(0f, 0f, 20f), Quaternion.Identity);
        // The boss is made outside the area's own spawning, so both sides of its membership are
        // set by hand.
        boss.GetComponent<BossEnemy>()!.myArea = area.gameObject;
        area.totalZombie.Add(boss);
        // Room for many, so the draw offers a second roaming boss more than once.
        area.needZombie = 40;
        w.Step();
        Assert.True(TimerShown(area));
        Assert.Equal(ZombieManager.TimerText((int)AreaTable.Shipped.refillSeconds), Timer(area));

        Assert.True(w.WaitUntil(() => area.totalZombie.Count == 40, AreaTable.Shipped.refillSeconds + 2f), "never topped up");
        Assert.Contains(boss, area.totalZombie);
        // The refill must leave out further roaming bosses while one is already there.
        Assert.Single(area.totalZombie, z => z.GetComponent<BossEnemy>() is not null);
        Assert.All(area.totalZombie, z => Assert.True(z.GetComponent<BossEnemy>() is not null || z.GetComponent<EnemyBase>()!.level == 3));
        w.Step();
        Assert.False(TimerShown(area));
    }

    [Fact]
    public void ClearingAnAreaDropsOneHealthPickUpAtMostOneKeyAndCallsTheTraderOnlyForAFullStack()
    {
        int keys = 0;
        for (int seed = 1; seed <= 6; seed++)
        {
            using var w = new GameWorld(seed: seed, emptyAreas: true);
            // Even seeds test a full stack, odd seeds one kept from being full.
            bool full = seed % 2 == 0;
            w.player.maxStackCount = 0; // any count fills a stack of 0
            if (!full) Deadstack.Game.Ads.ReklamManager.Instance!.storageTime = 1000f; // the unlimited-storage offer runs
            w.Step();
            Assert.Equal(full, w.player.maxStack);
            ClearedArea(w);
            w.Wait(0.5f);
            Assert.Single(GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Health));
            int k = GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Key).Length;
            Assert.InRange(k, 0, 1);
            keys += k;
            Assert.Equal(full, w.ui.trader.activeSelf);
        }
        // Over six clearings at least one key and at most five: the key is left to chance, unlike
        // the health pick-up, which drops each time.
        Assert.InRange(keys, 1, 5);
    }

    [Fact]
    public void AnAreaThatHoldsNoEnemiesCountsAsFull()
    {
        using var w = new GameWorld(emptyAreas: true);
        var area = w.Area("Area 2");
        w.Wait(2f);
        Assert.Empty(area.totalZombie);
        Assert.False(TimerShown(area));
        // The same grey as a cleared area, so the colour alone does not tell the two apart; the
        // hidden timer and a spawnTime of 0 do.
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 0.5f), Tint(area));
        Assert.Equal(0f, area.spawnTime);
        Assert.Empty(GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Health));
    }

    /// <summary>
    /// Bosses repeat every ten levels, and multiples of ten give boss 10, not 0: level 13 gives 3,
    /// level 20 gives 10.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(20, 10)]
    [InlineData(13, 3)]
    [InlineData(1, 1)]
    public void TheBossAreaKeepsTheBossOfTheLevel(int level, int boss)
    {
        using var w = new GameWorld(level: level);
        w.Step();
        var bossArea = w.Area("Boss Area");
        Assert.Same(Resources.Load(ZombieManager.BossName(boss)), bossArea.zombie);
        var occupant = Assert.Single(bossArea.totalZombie);
        var b = occupant.GetComponent<BossEnemy>()!;
        Assert.True(b.boss);
        Assert.Same(bossArea.gameObject, b.myArea);
    }

    [Theory]
    [InlineData(0f, 52f)]      // onto the sixth area's ground, next door
    [InlineData(52.9f, 68.5f)] // beside the fourth area's far corner, on no area's ground (where a leap once left it)
    public void ALevelBossCarriedOffItsArenaWalksBackAndStaysItsArenasOnlyEnemy(float x, float z)
    {
        // Seen in long runs: the boss stood where it could not be fought, from no area or as another area's
        // enemy, and the level could never be won.
        using var w = new GameWorld(level: 2);
        w.Wait(2.5f);
        var arena = w.Area("Boss Area");
        var boss = Assert.Single(arena.totalZombie).GetComponent<BossEnemy>()!;
        Assert.True(boss.agent!.Warp(new Vector3(x, 0f, z)));
        w.Wait(0.5f);
        // Proves the boss really is outside, so the wait below cannot succeed at once.
        Assert.False(arena.Covers(boss.transform.position));

        Assert.True(w.WaitUntil(() => arena.Covers(boss.transform.position), 40f), $"still at {boss.transform.position}");
        Assert.Same(arena.gameObject, boss.myArea);
        Assert.Same(boss.gameObject, Assert.Single(arena.totalZombie));
        Assert.All(w.areas.Where(a => a != arena), a => Assert.DoesNotContain(boss.gameObject, a.totalZombie));
        // No replacement may be made while the boss is merely away.
        Assert.Single(EngineObject.FindObjectsOfType<BossEnemy>(), b => b.boss);
    }

    [Fact]
    public void ALevelBossThatIsGoneWithoutFallingComesBackButABeatenOneDoesNot()
    {
        using var w = new GameWorld(level: 2);
        w.Wait(2.5f);
        var arena = w.Area("Boss Area");
        var first = Assert.Single(arena.totalZombie);
        // Off the walkable ground it removes itself, with no death and no reward.
        EngineObject.Destroy(first);
        // Far shorter than an area's refill time: a missing boss is replaced almost at once.
        w.Wait(0.5f);
        var second = Assert.Single(arena.totalZombie);
        Assert.NotSame(first, second);
        Assert.True(second.GetComponent<BossEnemy>()!.boss);

        second.GetComponent<BossEnemy>()!.health = 0f;
        Assert.True(w.WaitUntil(() => !EngineObject.Exists(second), 3f));
        // Ten times the wait that brought the replacement above, so an empty arena here means none
        // is coming.
        w.Wait(5f);
        Assert.Empty(arena.totalZombie);
    }

    [Fact]
    public void AtLevelSevenTheRoamingBossesAreTheFirstFiveInTurn()
    {
        using var w = new GameWorld(level: 7);
        var area = w.Area("Area 3");
        var names = area.bossList.Select(b => b.name).ToList();
        // Six entries from five bosses: after the fifth the list starts again at the first.
        Assert.Equal(["Boss 1", "Boss 2", "Boss 3", "Boss 4", "Boss 5", "Boss 1"], names);
        Assert.Equal(area.needZombie, area.totalZombie.Count);
        Assert.All(area.totalZombie, z => Assert.Same(area.gameObject, Deadstack.Game.Characters.Player.AreaOf(z)));
    }

    [Fact]
    public void ThePopulationIsRebuiltWhenTheLevelNumberChanges()
    {
        using var w = new GameWorld(level: 1);
        var area = w.Area("Area 2");
        // A copy, because the area's own list changes when it is rebuilt and the old enemies are
        // checked afterwards.
        var before = area.totalZombie.ToList();
        Assert.Equal(area.needZombie, before.Count);
        w.levels.levelCount = 2;
        w.Step(2);
        Assert.Equal(area.needZombie, area.totalZombie.Count);
        Assert.All(before, z => Assert.False(EngineObject.Exists(z)));
        Assert.Equal("2", area.cube!.GetComponentInChildren<TextMesh>(true)!.text);
    }

    [Fact]
    public void AnEnemyThatStraysIntoAnotherAreaAndDiesThereLeavesBothLists()
    {
        using var w = new GameWorld(emptyAreas: true);
        var home = w.Area("Area 1");
        var next = w.Area("Area 4");
        home.needZombie = 2;
        var e = w.Spawn<Enemy>("Zombie", new Vector3(0f, 0f, 16f), home);
        Assert.True(w.WaitUntil(() => e.start, 3f));
        // Walked over (here: carried) into the area next door, which it joins.
        e.agent!.Warp(new Vector3(38f, 0f, 16f));
        // Moved along with the body, so that the enemy's stored position also lies in the new
        // area.
        e.firstPos = new Vector3(38f, 0f, 16f);
        w.Wait(0.3f);
        Assert.Same(next.gameObject, e.myArea);
        Assert.Contains(e.gameObject, next.totalZombie);
        Assert.DoesNotContain(e.gameObject, home.totalZombie);
        e.health = 0f;
        w.Wait(1.6f);
        Assert.False(EngineObject.Exists(e));
        Assert.Empty(next.totalZombie);
        Assert.Empty(home.totalZombie);
        w.Step();
        // Home wants two and now holds none, so its countdown shows although the death happened
        // next door.
        Assert.True(TimerShown(home));
    }
}
