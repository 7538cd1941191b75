/*
 * Checks how a plot takes payment in money or heads, opens its station, and stays paid after a
 * restart. Plot builds the object tree a Blueprint works on and steps the simulation once, so each
 * test starts with a plot that has set itself up. Money tests call the player's trigger methods
 * directly, while the head cases change the stack with Carry and step the simulation. The tests
 * then compare the plot's remaining count, the purse, the station's record, the label and the
 * stored preferences.
 */
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.Testing;
using Deadstack.Game.Progression;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Economy;

public sealed class BlueprintPaymentTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the restart test disposes it and puts a new bench in its place;
    /// Dispose then releases whichever bench is current.
    /// </summary>
    EconomyBench bench = new();
    public void Dispose() => bench.Dispose();

    (Blueprint plot, Collider zone, TextMesh label) Plot(string station, int money, int requiredLevel = 1, string pay = "Money")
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
        // Assigned after AddComponent but before the first Step, so the setup done in that step
        // already sees the station, level and price.
        bp.blueprintType = new Blueprint.BlueprintType
        {
            name = station,
            requiredBaseLevel = requiredLevel,
            required = [new Blueprint.BlueprintType.Required { name = pay, count = money }],
        };
        // Without this step the label would still read UTILITY; the step turns it into the price
        // text or completes the plot.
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

        // Starts with the unpaid count, so counts[^1] is valid on the first pass; later entries
        // are added only when the count changes.
        var counts = new List<int> { plot.blueprintType.required[0].count };
        for (int i = 0; i < 20; i++)
        {
            bench.player.OnTriggerStay(zone);
            int c = plot.blueprintType.required[0].count;
            if (c != counts[^1]) counts.Add(c);
        }

        // The last payment is a full 5 even though only 2 are missing, so a price of 12 costs 15
        // and leaves 85 of 100.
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
        bench.player.myItems.money = 13f;
        bench.player.OnTriggerEnter(zone);
        for (int i = 0; i < 10; i++) bench.player.OnTriggerStay(zone);
        // Two payments of 5; the 3 left cannot make a third, and the purse never goes below zero.
        Assert.Equal(3f, bench.player.myItems.money);
        Assert.Equal(10, plot.blueprintType.required[0].count);
        Assert.False(bench["Utility"].open);
    }

    [Fact]
    public void APlotLockedByLevelTakesNoMoneyAndSaysWhichBossToBeat()
    {
        // The boss named on the label is one level below the required one: level 3 asks for the
        // level 2 boss.
        var (plot, zone, label) = Plot("Magic", 50, requiredLevel: 3);
        bench.player.myItems.money = 100f;
        bench.player.OnTriggerEnter(zone);
        for (int i = 0; i < 6; i++) bench.player.OnTriggerStay(zone);
        Assert.Equal(100f, bench.player.myItems.money);
        Assert.Equal("DEFEAT LEVEL 2 BOSS\nTO UNLOCK", label.text);
        Assert.False(plot.blueprintType.canUnlock);
    }

    [Fact]
    public void APlotWhoseStationIsAlreadyOpenCompletesAtOnce()
    {
        // The station must be open before Plot runs, because the step inside Plot is where the
        // plot finds it open and drops its count from 600 to 0.
        bench["Pet"].open = true;
        var (plot, _, _) = Plot("Pet", 600);
        Assert.True(plot.completed);
        Assert.Equal(0, plot.blueprintType.required[0].count);
    }

    /// <summary>Heads on the player's back: the stack's template child plus one child per head.</summary>
    void Carry(int heads)
    {
        // The template counts as a child too, so carrying 3 heads means 4 children.
        var stack = bench.player.stackZone ??= new GameObject("Stack Zone");
        while (stack.transform.childCount < heads + 1) new GameObject("Head").transform.SetParent(stack.transform, false);
        while (stack.transform.childCount > heads + 1)
        {
            var last = stack.transform.GetChild(stack.transform.childCount - 1);
            // Detaching lowers childCount at once, which the loop condition relies on to end.
            last.SetParent(null, false);
            EngineObject.Destroy(last.gameObject);
        }
    }

    [Theory]
    [InlineData("Money", 12)]
    [InlineData("Head", 4)]
    public void APaidPlotOpensItsStationJoinsTheGuideOnceAndStaysPaidAfterARestart(string pay, int count)
    {
        using var scratch = new ScratchFolder("plot");
        var folder = scratch.path;
        // The bench from the field initializer has no folder of its own to come back to, so it is
        // replaced by one whose simulation stores its data in the scratch folder.
        bench.Dispose();
        bench = new EconomyBench(new Simulation(1, folder));
        var tutorial = new GameObject("Tutorial").AddComponent<TutorialManager>();
        var (plot, zone, label) = Plot("Utility", count, pay: pay);
        Assert.Equal($"UNLOCK\n {count}", label.text);

        if (pay == "Money")
        {
            bench.player.myItems.money = 100f;
            bench.player.OnTriggerEnter(zone);
            for (int i = 0; i < 20; i++) bench.player.OnTriggerStay(zone);
        }
        else
        {
            plot.player = bench.player; // the bench's player stays switched off, out of the scene's search
            // Heads are counted on the back rather than paid in: 3 carried of 4 leave 1 on the
            // label and the plot closed.
            Carry(count - 1);
            bench.sim.Step();
            Assert.Equal("UNLOCK\n 1", label.text);
            Assert.False(plot.blueprintType.open);
            Carry(count);
            bench.sim.Step();
            // Handing the heads over later does not lock the station again.
            Carry(0);
            bench.sim.Step();
        }

        Assert.True(plot.blueprintType.open);
        Assert.True(bench["Utility"].open);
        Assert.Equal("UTILITY", label.text);
        Assert.Equal("True", Preferences.GetString("UtilityComplete"));
        Assert.Equal([plot.gameObject], tutorial.queue);
        // Further steps with the plot already open must not queue it a second time.
        bench.sim.Step(3);
        Assert.Single(tutorial.queue);

        // A restart before the station's own flag reached the store: the plot's key alone keeps it paid,
        // and the guide is not sent there again.
        Preferences.Save();
        bench.Dispose();
        bench = new EconomyBench(new Simulation(1, folder));
        // Confirms the starting point: the station's record came back closed, so its opening below
        // can only come from the plot.
        Assert.False(bench["Utility"].open);
        var again = new GameObject("Tutorial").AddComponent<TutorialManager>();
        var (plot2, _, label2) = Plot("Utility", count, pay: pay);
        Assert.True(plot2.completed);
        Assert.True(plot2.blueprintType.open);
        Assert.True(bench["Utility"].open);
        Assert.Equal("UTILITY", label2.text);
        Assert.Empty(again.queue);
    }
}
