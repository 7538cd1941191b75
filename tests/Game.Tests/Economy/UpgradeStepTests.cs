/*
 * Checks the arithmetic of single upgrade steps by calling the bench's upgrade methods directly,
 * without tapping any panel. Tests put an entry into a chosen state, call a paid method or its RW
 * twin, which takes no money, and compare the player's values, the price and the counters. Five
 * steps make a level: process runs from 0 to 4, and the fifth step sets it back to 0 and raises
 * level.
 */
using Deadstack.Game.App;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Tests.Economy;

public sealed class UpgradeStepTests : IDisposable
{
    readonly EconomyBench bench = new();
    public void Dispose() => bench.Dispose();

    [Fact]
    public void MoneyEqualToThePriceBuysTheStepAndLeavesNothing()
    {
        var armor = bench["Armor"];
        bench.player.myItems.money = armor.cost;
        // Kept before the purchase, because the purchase itself raises armor.cost.
        int price = armor.cost;
        bench.upgrades.ArmorUpgrade();
        Assert.Equal(1, armor.process);
        Assert.Equal(0f, bench.player.myItems.money);
        Assert.Equal(price + armor.level * UpgradeTable.Shipped.priceRise.step, armor.cost);
        // Armor is 5 × level + process + 5, here 11 after the first step of level 1.
        Assert.Equal(5 * 1 + 1 + 5, bench.player.armor);
    }

    [Fact]
    public void MoneyBelowThePriceChangesNothing()
    {
        var speed = bench["Speed"];
        // One unit short, the closest refused case; process, level, money and speed must all stay
        // as they were.
        bench.player.myItems.money = speed.cost - 1;
        bench.upgrades.SpeedUpgrade();
        Assert.Equal((0, 1, speed.cost - 1f), (speed.process, speed.level, bench.player.myItems.money));
        Assert.Equal(10f, bench.movement.speed);
    }

    [Fact]
    public void TheFifthHealthStepRaisesTheLevelAndHealsFully()
    {
        var health = bench["Health"];
        health.level = 1;
        // Four steps are done, so the next is the fifth and completes level 1.
        health.process = 4;
        health.cost = 200;
        bench.player.health = 30f;
        bench.player.myItems.money = 250f;

        bench.upgrades.HealthUpgrade();

        Assert.Equal((2, 0), (health.level, health.process));
        // Health is 50 × level + 10 × process + 50, so level 2 at step 0 gives 150. The current
        // health of 30 is filled up to it, and lastHealth moves along.
        Assert.Equal(150f, bench.player.maxHealth);
        Assert.Equal(150f, bench.player.health);
        Assert.Equal(150f, bench.player.lastHealth);
        Assert.Equal(50f, bench.player.myItems.money);
        // The rise uses the level just reached, so it is 2 × step and not 1 × step.
        Assert.Equal(200 + 2 * UpgradeTable.Shipped.priceRise.step, health.cost);
    }

    [Fact]
    public void CapacityGrowsByTheLevelReachedWithEachStep()
    {
        var capacity = bench["Capacity"];
        capacity.level = 3;
        capacity.process = 2;
        // Capacity is added to whatever the player has, not worked out afresh from the level: 20 +
        // 3 + 3 + 4 = 30.
        bench.player.maxStackCount = 20;
        bench.upgrades.CapacityUpgradeRW(); // process 3, +3
        bench.upgrades.CapacityUpgradeRW(); // process 4, +3
        Assert.Equal(26, bench.player.maxStackCount);
        bench.upgrades.CapacityUpgradeRW(); // level 4, +4
        Assert.Equal((4, 0, 30), (capacity.level, capacity.process, bench.player.maxStackCount));
    }

    [Fact]
    public void AFreeStepTakesNoMoneyButStillRaisesThePrice()
    {
        var money = bench["Money"];
        int price = money.cost;
        // A sum unlikely to cover anything; it must still be 5 afterwards, while the price rises
        // as for a paid step.
        bench.player.myItems.money = 5f;
        bench.upgrades.MoneyUpgradeRW();
        Assert.Equal(5f, bench.player.myItems.money);
        Assert.Equal(price + UpgradeTable.Shipped.priceRise.step, money.cost);
        Assert.Equal(1, money.process);
    }

    [Theory]
    // key, level, process before the step → value after it
    [InlineData("Speed", 1, 0, 10.12f)]
    [InlineData("Speed", 3, 4, 11.8f)]      // level 4: 10 + 0.6 × 3
    [InlineData("Money", 1, 0, 10.33f)]
    [InlineData("Money", 2, 4, 13.32f)]     // level 3: 10 + 1.66 × 2
    [InlineData("Armor", 2, 1, 17f)]        // 5 × 2 + 2 + 5
    [InlineData("Health", 1, 1, 120f)]      // 50 + 20 + 50
    public void EachStepAppliesItsFormula(string key, int level, int process, float expected)
    {
        var info = bench[key];
        info.level = level;
        info.process = process;
        // Health is the default in this switch and in the one below, so a new key in the data
        // needs its own arm in both or it would be tested as Health.
        switch (key)
        {
            case "Speed": bench.upgrades.SpeedUpgradeRW(); break;
            case "Money": bench.upgrades.MoneyUpgradeRW(); break;
            case "Armor": bench.upgrades.ArmorUpgradeRW(); break;
            default: bench.upgrades.HealthUpgradeRW(); break;
        }
        float actual = key switch
        {
            "Speed" => bench.movement.speed,
            "Money" => bench.player.earnMoneyValue,
            "Armor" => bench.player.armor,
            _ => bench.player.maxHealth,
        };
        Assert.Equal(expected, actual, 3);
    }

    [Fact]
    public void AMissingKeyAddressesTheFirstEntry()
    {
        // No entry has this name, and the answer is 0, which is also the position of "Base".
        Assert.Equal(0, bench.upgrades.Control("Watch Tower"));
        Assert.Equal(3, bench.upgrades.Control("Health"));
    }

    [Fact]
    public void StepsBoughtAreCounted()
    {
        bench.player.myItems.money = 10_000f;
        bench.upgrades.HealthUpgrade();
        bench.upgrades.SpeedUpgradeRW();
        // Priced above the money left, so this purchase is refused. The count of 2 is the paid
        // health step and the free speed step.
        bench["Armor"].cost = 20_000;
        bench.upgrades.ArmorUpgrade();
        Assert.Equal(2, RunStats.Current!.upgradesBought);
    }
}
