using Deadstack.Game.Autoplay;

namespace Deadstack.Game.Tests.Economy;

public sealed class BotBossRuleTests
{
    [Theory]
    // ordinary fight, armed, step affordable, carried, health, max, can pay healing → goes for the boss
    [InlineData(false, false, false, 0, 100f, 100f, true, true)]    // areas cleared: in, whatever the weapon
    [InlineData(true, true, false, 0, 85f, 100f, true, true)]       // armed for the level: the refills can wait
    [InlineData(true, false, false, 0, 100f, 100f, true, false)]    // not armed and areas to earn in: earn first
    [InlineData(false, true, true, 0, 100f, 100f, true, false)]     // a step is affordable: buy it first
    [InlineData(false, true, false, 3, 100f, 100f, true, false)]    // heads on the back: trade them first
    [InlineData(false, true, false, 0, 70f, 100f, true, false)]     // hurt and healing can be paid: heal first
    [InlineData(false, true, false, 0, 80f, 100f, true, true)]      // 80 % is enough
    [InlineData(false, true, false, 0, 30f, 100f, false, true)]     // hurt, healing cannot be paid, nothing else to do: waiting gains nothing
    [InlineData(true, true, false, 0, 30f, 100f, false, false)]     // hurt and unpaid, but areas to earn in: earn first
    public void TheBossIsTakenOnOnlyWhenNothingBetterIsLeft(bool ordinaryFight, bool armed, bool stepAffordable, int carried,
        float health, float maxHealth, bool canPayHealing, bool expected)
    {
        Assert.Equal(expected, BotBoss.ReadyForBoss(ordinaryFight, armed, stepAffordable, carried, health, maxHealth, canPayHealing));
    }

    [Theory]
    // ordinary fight, stronger since the boss won → goes for the boss (armed, nothing affordable or carried, full health)
    [InlineData(true, false, false)]   // beaten and nothing bought since: earn and buy first
    [InlineData(true, true, true)]     // something bought since: try again
    [InlineData(false, false, true)]   // nowhere left to earn in: waiting gains nothing
    public void AfterLosingToTheBossTheBotGetsStrongerFirst(bool ordinaryFight, bool stronger, bool expected)
    {
        Assert.Equal(expected, BotBoss.ReadyForBoss(ordinaryFight, true, false, 0, 100f, 100f, true, stronger));
    }

    [Theory]
    [InlineData(0.39f, 0.8f, true)]   // low against a healthy boss: back off
    [InlineData(0.39f, 0.5f, false)]  // the boss is at half: push on, backing off would heal it
    [InlineData(0.4f, 1f, false)]     // not low yet
    [InlineData(0.1f, 0.2f, false)]   // nearly there: finish it
    public void TheBotBacksOffTheBossOnlyWhenLosing(float healthShare, float bossShare, bool expected)
    {
        Assert.Equal(expected, BotBoss.BackOffBoss(healthShare, bossShare));
    }

    [Theory]
    [InlineData(2, 1, false)]  // the first level's bat is no boss weapon
    [InlineData(3, 1, true)]
    [InlineData(3, 2, false)]
    [InlineData(4, 2, true)]   // the first weapon level 2 unlocks
    [InlineData(6, 3, false)]
    [InlineData(7, 3, true)]
    public void TheWeaponIsArmedForALevelFromTheFirstWeaponItUnlocks(int weaponLevel, int levelCount, bool expected)
    {
        Assert.Equal(expected, BotShop.WeaponForLevel(weaponLevel, levelCount));
    }
}
