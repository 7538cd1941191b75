using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Game.App;
using Deadstack.Game.Combat;
using Deadstack.Game.Content;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Combat;

/// <summary>How a fresh game plays with the populations, prices and timers it ships with.</summary>
public class PacingScenarioTests
{
    /// <summary>From home, west along the base to its north gate, then north into area 1, as a newcomer walks it.</summary>
    static void WalkIntoAreaOne(GameWorld w)
    {
        var area = w.Area("Area 1");
        w.Hold(Key.A);
        Assert.True(w.WaitUntil(() => w.root.position.X <= 0.5f, 5f), $"stuck at {w.root.position} on the way to the gate");
        w.Release(Key.A);
        w.Hold(Key.W);
        Assert.True(w.WaitUntil(() => w.player.area == area.gameObject, 6f), $"stuck at {w.root.position} on the way to area 1");
        w.Wait(0.5f);
        w.Release(Key.W);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(11)]
    public void ANewcomerWhoStandsStillInAreaOneSurvivesHalfAMinuteAndKillsThreeWalkers(int seed)
    {
        // Seeds whose area 1 holds at least three walkers (a quarter of the enemies are archers).
        using var w = new GameWorld(seed: seed);
        var area = w.Area("Area 1");
        var walkers = area.totalZombie.Select(z => z.GetComponent<Enemy>()).OfType<Enemy>().ToList();
        Assert.True(walkers.Count >= 3, $"area 1 holds {walkers.Count} walkers: {string.Join(",", area.totalZombie.Select(z => z.name))}");
        WalkIntoAreaOne(w);

        float entered = Time.time, lowest = w.player.health;
        bool died = w.WaitUntil(() =>
        {
            lowest = MathF.Min(lowest, w.player.health);
            return w.player.dead;
        }, 30f);
        int killed = walkers.Count(e => !EngineObject.Exists(e) || e.dead);
        Assert.False(died, $"dead {Time.time - entered:0.0} s after walking in, {killed} of {walkers.Count} walkers killed");
        Assert.True(killed >= 3, $"{killed} of {walkers.Count} walkers killed in 30 s; health fell to {lowest}");
    }

    [Fact]
    public void APlayerWithNoMoneyWhoClearedEveryAreaOfTheFirstLevelFindsThemFilledAgainAndEarns()
    {
        using var w = new GameWorld();
        var ordinary = w.areas.Where(a => a.needZombie != 1).ToList();
        foreach (var a in ordinary) w.ClearArea(a);
        w.player.myItems.money = 0f;
        Assert.Equal(1, w.levels.levelCount);

        w.Wait(AreaTable.Shipped.refillSeconds + 1f);
        foreach (var a in ordinary)
            Assert.True(a.totalZombie.Count == a.needZombie, $"{a.gameObject.name} holds {a.totalZombie.Count} of {a.needZombie}");

        // The heads of the first clearing are gone (traded, say): what is carried now comes from the new enemies.
        foreach (var head in GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Head)) EngineObject.Destroy(head);
        int kills = RunStats.Current!.kills;
        WalkIntoAreaOne(w);
        Assert.True(w.WaitUntil(() => RunStats.Current!.kills > kills && w.player.CarriedCount > 0, 20f),
            $"{RunStats.Current!.kills - kills} kills and {w.player.CarriedCount} heads carried in the refilled area");
    }
}
