/*
 * Checks the doctor's paid and free heals on the bench, without any panel. The paid heal goes
 * through DoctorMoneyButton and the free one starts its coroutine directly; both then advance as
 * the simulation steps, which HealSteps drives.
 */
namespace Deadstack.Game.Tests.Economy;

public sealed class DoctorHealTests : IDisposable
{
    readonly EconomyBench bench = new();
    public void Dispose() => bench.Dispose();

    /// <summary>
    /// Steps until the health reaches the given value and returns the steps used; the limit of 1000
    /// ends the loop if the heal stalls.
    /// </summary>
    int HealSteps(float until)
    {
        int frames = 0;
        while (bench.player.health < until && frames < 1000)
        {
            bench.sim.Step();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void PayingTheWholePriceHealsOnePointAStepUpToTheMaximum()
    {
        bench.player.maxHealth = 150f;
        bench.player.health = 40f;
        bench["Doctor"].cost = 110;
        bench.player.myItems.money = 130f;

        bench.upgrades.DoctorMoneyButton();

        Assert.Equal(20f, bench.player.myItems.money);
        Assert.Equal(41f, bench.player.health); // the first step runs at once
        int frames = HealSteps(150f);
        // From 41 to 150 is 109 points, so about 109 steps at one point each.
        Assert.InRange(frames, 100, 120);
        bench.sim.Step(3);
        Assert.Equal(150f, bench.player.health);
        Assert.Equal(150f, bench.player.lastHealth);
    }

    [Fact]
    public void MoneyBelowThePriceDoesNothing()
    {
        bench.player.health = 50f;
        bench["Doctor"].cost = 50;
        bench.player.myItems.money = 49f;
        bench.upgrades.DoctorMoneyButton();
        bench.sim.Step(30);
        Assert.Equal((50f, 49f), (bench.player.health, bench.player.myItems.money));
    }

    /// <summary>
    /// Whole points are added while health is below the maximum: 99.5 is below 100, so one more
    /// point makes 100.5.
    /// </summary>
    [Fact]
    public void AFractionalHealthEndsHalfAPointOverTheMaximum()
    {
        bench.player.health = 99.5f;
        bench["Doctor"].cost = 1;
        bench.player.myItems.money = 1f;
        bench.upgrades.DoctorMoneyButton();
        bench.sim.Step(5);
        Assert.Equal(100.5f, bench.player.health);
        Assert.Equal(0f, bench.player.myItems.money);
    }

    [Fact]
    public void TheFreeHealChargesNothing()
    {
        bench.player.health = 10f;
        bench.player.myItems.money = 5f;
        bench.upgrades.StartCoroutine(bench.upgrades.DoctorRewardedRestore());
        HealSteps(100f);
        Assert.Equal((100f, 5f), (bench.player.health, bench.player.myItems.money));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressWhileAHealRunsChargesNothingMore(bool free)
    {
        bench.player.health = 40f;
        bench["Doctor"].cost = 60;
        bench.player.myItems.money = 200f;
        if (free) bench.upgrades.StartCoroutine(bench.upgrades.DoctorRewardedRestore());
        else bench.upgrades.DoctorMoneyButton();
        // Taken after the first heal began: 140 if it was paid, 200 if it was free. Either still
        // covers the price of 60, so an empty purse cannot be what stops the second charge.
        float paid = bench.player.myItems.money;
        bench.sim.Step(5);

        bench.upgrades.DoctorMoneyButton();
        HealSteps(100f);
        bench.sim.Step(3);
        Assert.Equal(paid, bench.player.myItems.money);
        Assert.Equal(100f, bench.player.health);
    }
}
