/*
 * Lets a full game with a fixed seed run for forty seconds, then checks the JSON snapshot that
 * StateReport builds from it.
 */
using System.Text.Json.Nodes;
using Deadstack.Engine;
using Deadstack.Game.App;
using Deadstack.Game.Combat;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Combat;

public class GameRunTests
{
    [Fact]
    public void FortySecondsIntoTheGameTheAreasHoldEnemiesAndTheSnapshotShowsThem()
    {
        using var w = new GameWorld(seed: 3);
        w.Wait(40f);
        var state = StateReport.Build();

        var areas = state["areas"]!.AsArray();
        Assert.Equal(8, areas.Count);
        // At least three of the eight areas must hold enemies; without this the check below could
        // pass with every count at zero.
        int holding = areas.Count(a => a!["enemies"]!.GetValue<int>() > 0);
        Assert.True(holding >= 3, $"{holding} areas hold enemies");
        foreach (var a in areas)
            Assert.Equal(a!["needZombie"]!.GetValue<int>(), a["enemies"]!.GetValue<int>());

        var player = state["player"]!.AsObject();
        // The keys are checked by name, so renaming one in the report fails here.
        foreach (var key in new[] { "health", "maxHealth", "money", "heads", "stack", "position", "dead", "weapon" })
            Assert.True(player.ContainsKey(key), key);
        Assert.Equal(100.0, player["health"]!.GetValue<double>());
        Assert.Equal("Rusty Pistol", player["weapon"]!.GetValue<string>());
        Assert.Equal(3, player["position"]!.AsArray().Count);

        var stats = state["stats"]!.AsObject();
        Assert.Equal(0, stats["kills"]!.GetValue<int>());
        Assert.True(stats.ContainsKey("shots") && stats.ContainsKey("damageTaken"));
    }
}
