using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Tests.Economy;

public sealed class BlueprintPaymentTests : IDisposable
{
    readonly EconomyBench bench = new();
    public void Dispose() => bench.Dispose();

    (Blueprint plot, Collider zone, TextMesh label) Plot(string station, int money, int requiredLevel = 1)
    {
        var go = new GameObject("Plot") { tag = "Blueprint" };
        var zone = go.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        var holder = new GameObject("Holder");
        holder.transform.SetParent(go.transform, false);
        var label = new GameObject("Label");
        label.transform.SetParent(holder.transform, false);
        var text = label.AddComponent<TextMesh>();
        text.text = "UTILITY";
        new GameObject("Money Icon").transform.SetParent(holder.transform, false);
        new GameObject("Head Icon").transform.SetParent(holder.transform, false);
        var bp = go.AddComponent<Blueprint>();
        bp.blueprintType = new Blueprint.BlueprintType
        {
            name = station,
            requiredBaseLevel = requiredLevel,
            required = [new Blueprint.BlueprintType.Required { name = "Money", count = money }],
        };
        bench.sim.Step();
        return (bp, zone, text);
    }

    [Fact]
    public void TwelveMoneyTakesThreePaymentsOfFiveThenTheStationOpens()
    {
        var (plot, zone, label) = Plot("Utility", 12);
        Assert.Equal("UNLOCK\n 12", label.text);
        bench.player.myItems.money = 100f;
        bench.player.OnTriggerEnter(zone);

        var counts = new List<int> { plot.blueprintType.required[0].count };
        for (int i = 0; i < 20; i++)
        {
            bench.player.OnTriggerStay(zone);
            int c = plot.blueprintType.required[0].count;
            if (c != counts[^1]) counts.Add(c);
        }

        Assert.Equal([12, 7, 2, -3], counts);
        Assert.Equal(85f, bench.player.myItems.money);
        Assert.True(plot.blueprintType.open);
        Assert.True(bench["Utility"].open);
        Assert.Equal("UTILITY", label.text);
        Assert.Equal("True", Preferences.GetString("UtilityComplete"));
    }

    [Fact]
    public void AnEmptyPurseStopsThePayments()
    {
        var (plot, zone, _) = Plot("Utility", 20);
        bench.player.myItems.money = 3f;
        bench.player.OnTriggerEnter(zone);
        for (int i = 0; i < 10; i++) bench.player.OnTriggerStay(zone);
        // One payment of 5 takes the purse below zero by less than 5; then nothing more is taken.
        Assert.Equal(-2f, bench.player.myItems.money);
        Assert.Equal(15, plot.blueprintType.required[0].count);
        Assert.False(bench["Utility"].open);
    }

    [Fact]
    public void APlotLockedByLevelTakesNoMoneyAndSaysWhichBossToBeat()
    {
        var (plot, zone, label) = Plot("Magic", 50, requiredLevel: 3);
        bench.player.myItems.money = 100f;
        bench.player.OnTriggerEnter(zone);
        for (int i = 0; i < 6; i++) bench.player.OnTriggerStay(zone);
        Assert.Equal(100f, bench.player.myItems.money);
        Assert.Equal("DEFEAT LEVEL 2 BOSS TO UNLOCK", label.text);
        Assert.False(plot.blueprintType.canUnlock);
    }

    [Fact]
    public void APlotWhoseStationIsAlreadyOpenCompletesAtOnce()
    {
        bench["Pet"].open = true;
        var (plot, _, _) = Plot("Pet", 600);
        Assert.True(plot.completed);
        Assert.Equal(0, plot.blueprintType.required[0].count);
    }
}
