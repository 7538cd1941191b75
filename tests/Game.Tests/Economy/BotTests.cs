using Deadstack.Engine;
using Deadstack.Game.App;
using Deadstack.Game.Autoplay;
using Deadstack.Game.Combat;
using Deadstack.Game.Progression;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Economy;

public sealed class BotTests
{
    /// <summary>
    /// Truncates seconds / frameSeconds to whole frames, so a remainder shorter than one frame is
    /// not played.
    /// </summary>
    static void Play(GameWorld w, float seconds)
    {
        int frames = (int)(seconds / w.sim.frameSeconds);
        for (int i = 0; i < frames; i++)
        {
            Bot.BeforeFrame();
            w.Step();
        }
    }

    [Fact]
    public void TheBotFightsTradesAndBuysThroughTheControls()
    {
        using var w = new GameWorld();
        Bot.Attach(w.runtime, active: true);
        Play(w, 240f);

        var stats = RunStats.Current!;
        Assert.True(RunStats.Current!.kills >= 5, $"{RunStats.Current!.kills} kills");
        Assert.True(stats.headsExchanged >= 3, $"{stats.headsExchanged} heads exchanged");
        Assert.True(stats.moneyEarned >= 90f, $"{stats.moneyEarned} money earned");
        Assert.True(stats.upgradesBought >= 1, $"{stats.upgradesBought} upgrades bought");
    }

    [Fact]
    public void SwitchedOffTheBotLetsGoOfTheControls()
    {
        using var w = new GameWorld();
        Bot.Attach(w.runtime, active: true);
        Play(w, 3f);
        Assert.True(Bot.Active);
        Assert.NotEqual("", Bot.Doing);

        Bot.Toggle();
        // Half a second passes before the position is sampled, because the comparison after the
        // next second is exact and any leftover motion would fail it.
        Play(w, 0.5f);
        Assert.False(Bot.Active);
        Assert.False(w.sim.input.pointerHeld);
        var at = w.root.position;
        Play(w, 1f);
        Assert.Equal(at, w.root.position);

        Bot.Toggle();
        Assert.True(Bot.Active);
    }
}

/// <summary>The bot against a level boss that something carried off its arena.</summary>
public sealed class BotBossTests
{
    static void Play(GameWorld w, float seconds, Func<bool>? until = null)
    {
        int frames = (int)(seconds / w.sim.frameSeconds);
        for (int i = 0; i < frames && until?.Invoke() != true; i++)
        {
            Bot.BeforeFrame();
            w.Step();
        }
    }

    /// <summary>
    /// A first level with its real areas, the character armed for the boss and nothing to buy or trade, so the bot
    /// goes for the boss at once; the boss is put somewhere else first.
    /// </summary>
    static (GameWorld w, BossEnemy boss) Carried(System.Numerics.Vector3 to, bool emptyAreas = false)
    {
        var w = new GameWorld(emptyAreas: emptyAreas, setup: w =>
        {
            UpgradeManager.Instance!.Record("Weapon").level = 3;
            w.Area("Boss Area").needZombie = 1;
        });
        var arena = w.Area("Boss Area");
        w.Wait(2.5f);
        var boss = arena.totalZombie[0].GetComponent<BossEnemy>()!;
        Assert.True(boss.agent!.Warp(to));
        w.Wait(0.2f);
        Bot.Attach(w.runtime, active: true);
        return (w, boss);
    }

    [Fact]
    public void ABossStandingOffEveryAreaIsLeftForLaterAndTheBotEarnsMeanwhile()
    {
        // Beside the fourth area's far corner, where a leap once carried it, and stuck there (it walks back to its
        // arena when it can): no ground the player can fight it from.
        var (w, boss) = Carried(new(52.9f, 0f, 68.5f));
        using var _ = w;
        boss.CancelInvoke();
        boss.enabled = false;
        Play(w, 10f, () => Bot.Current!.Brain.InBossFight);
        Assert.True(Bot.Current!.Brain.InBossFight, "the bot never went for the boss");

        Play(w, BotBoss.BossPatience + 15f, () => !Bot.Current!.Brain.InBossFight);
        Assert.False(Bot.Current!.Brain.InBossFight, $"still '{Bot.Doing}' with the boss at {boss.health:F0}/{boss.maxHealth:F0}");
        int kills = RunStats.Current!.kills;
        Play(w, 40f);
        Assert.True(RunStats.Current!.kills > kills, $"no kills after giving the boss up ({Bot.Doing})");
    }

    [Fact]
    public void AfterABossFightWasGivenUpTheNextTryGetsItsOwnTime()
    {
        // Stuck off every area, as in the test above: each try ends by the bot's patience.
        var (w, boss) = Carried(new(52.9f, 0f, 68.5f), emptyAreas: true);
        using var _ = w;
        boss.CancelInvoke();
        boss.enabled = false;
        var brain = Bot.Current!.Brain;
        Play(w, 10f, () => brain.InBossFight);
        Play(w, BotBoss.BossPatience + 15f, () => !brain.InBossFight);
        Assert.False(brain.InBossFight);
        Play(w, 90f, () => brain.InBossFight);
        Assert.True(brain.InBossFight, $"never went back to the boss ({Bot.Doing})");
        Play(w, 20f);
        Assert.True(brain.InBossFight, $"gave the second try up at once ({Bot.Doing})");
    }

    [Fact]
    public void ABossThatHealedIsStillAFightThatGetsSomewhere()
    {
        // In its arena this time; the fight goes on as long as the health bar keeps falling from wherever it stands.
        var (w, boss) = Carried(new(0f, 0f, 100f), emptyAreas: true);
        using var _ = w;
        Play(w, 10f, () => Bot.Current!.Brain.InBossFight);
        // The mark is the point here, not whether a first-level character lives through a long fight.
        w.player.maxHealth = w.player.health = w.player.lastHealth = 100000f;
        // Healed back whenever it falls below 70 %, as it heals while the player is far off: the bar never gets
        // lower than that, yet every fall is the fight getting somewhere.
        int heals = 0;
        int frames = (int)((2f * BotBoss.BossPatience + 10f) / w.sim.frameSeconds);
        for (int i = 0; i < frames && Bot.Current!.Brain.InBossFight; i++)
        {
            Bot.BeforeFrame();
            w.Step();
            if (boss.health < 0.7f * boss.maxHealth)
            {
                boss.health = boss.maxHealth;
                heals++;
            }
        }
        Assert.True(heals >= 3, $"{heals} heals, bot '{Bot.Doing}'");
        Assert.True(Bot.Current!.Brain.InBossFight, $"gave the boss up ({Bot.Doing})");
    }

    /// <summary>The bot goes into the arena, dies there and comes back to life; its brain.</summary>
    static BotBrain KilledInTheArena(GameWorld w)
    {
        var brain = Bot.Current!.Brain;
        Play(w, 60f, () => brain.InBossFight && w.player.area == w.Area("Boss Area").gameObject);
        Assert.True(brain.InBossFight, $"never went for the boss ({Bot.Doing})");
        w.player.health = 0f;
        Play(w, 30f, () => w.player.dead);
        Play(w, 30f, () => !w.player.dead);
        Assert.False(w.player.dead);
        return brain;
    }

    [Fact]
    public void WithEveryStepBoughtTheBotTriesTheBossAgainOnceItHasRested()
    {
        // Seen in a long run: everything bought, beaten once, the bot waited for a purchase that could never come
        // and fought the refilling areas for seven hours with a million in its pocket.
        var (w, _) = Carried(new(0f, 0f, 95f));
        using var __ = w;
        var m = UpgradeManager.Instance!;
        foreach (var u in m.UpgradeLists) if (u.name is not ("Weapon" or "Pet" or "Base")) u.level = 10;
        m.Record("Pet").level = 1;
        var brain = KilledInTheArena(w);

        Play(w, BotBoss.LostToBossRest + 60f, () => brain.InBossFight);
        Assert.True(brain.InBossFight, $"never went back to the boss ({Bot.Doing})");
    }

    [Fact]
    public void KilledByTheBossTheBotEarnsElsewhereBeforeItTriesAgain()
    {
        // Seen in a long run: armed for the level, nothing to buy, it went straight back after every death, died
        // again and again (1,600 times), and its money stood still for 19 hours.
        var (w, boss) = Carried(new(0f, 0f, 100f));
        using var _ = w;
        var brain = KilledInTheArena(w);

        int kills = RunStats.Current!.kills;
        for (int i = 0; i < (int)(60f / w.sim.frameSeconds); i++)
        {
            Bot.BeforeFrame();
            w.Step();
            Assert.False(brain.InBossFight, $"back at the boss {i * w.sim.frameSeconds:F1} s after coming back to life");
        }
        Assert.True(RunStats.Current!.kills > kills, $"earned nothing meanwhile ({Bot.Doing})");
    }

    [Fact]
    public void ABossCarriedOntoAnotherAreasGroundIsFoughtInItsArena()
    {
        // Where the fight happens is the point here, not whether a first-level character survives that area's zombies too.
        var (w, boss) = Carried(new(0f, 0f, 52f), emptyAreas: true);
        using var _ = w;
        var arena = w.Area("Boss Area");
        Assert.Same(arena.gameObject, boss.myArea);
        Play(w, 90f, () => !EngineObject.Exists(boss) || boss.health < 0.5f * boss.maxHealth);
        Assert.Same(arena.gameObject, w.player.area);
        Assert.True(!EngineObject.Exists(boss) || boss.health < 0.5f * boss.maxHealth, $"boss at {boss.health:F0}/{boss.maxHealth:F0}, bot '{Bot.Doing}'");
    }
}

public sealed class BotStuckTests
{
    [Fact]
    public void AnEnemyInTwoAreasListsIsFoughtFromTheGroundItStandsBy()
    {
        // A roaming boss that crossed the first area on its way stands in the third area's gate to the fifth, just
        // outside the third's ground, and is in both areas' lists. Seen in a long run: torn between the two, the bot
        // walked out of the third area past it, pressed against it in the gate, bounced back, and stood there for
        // the rest of the run without noticing.
        using var w = new GameWorld(level: 2, emptyAreas: true);
        var area = w.Area("Area 3");
        var boss = w.SpawnBoss(1, new System.Numerics.Vector3(-38.7f, 0f, -4.4f), area);
        w.Area("Area 1").totalZombie.Add(boss.gameObject);
        w.Step();
        // It stands and waits, as it does while the player is not in its area.
        boss.CancelInvoke();
        boss.agent!.isStopped = true;
        w.Place(new System.Numerics.Vector3(-34.7f, 0f, -13.5f));
        Bot.Attach(w.runtime, active: true);

        float before = boss.health;
        int frames = (int)(20f / w.sim.frameSeconds);
        for (int i = 0; i < frames && boss.health > 0.5f * before; i++)
        {
            Bot.BeforeFrame();
            w.Step();
        }
        Assert.True(boss.health <= 0.5f * before, $"boss at {boss.health:F0}/{before:F0}; player at {w.root.position} in {w.player.area?.name ?? "no area"}, '{Bot.Doing}'");
    }
}

public sealed class BotHandsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATouchRightAfterALiftStillSteers(bool liftEverySecond)
    {
        using var w = new GameWorld(emptyAreas: true);
        w.Step();
        var hands = new BotHands(w.sim.input);
        var start = w.root.position;
        var south = new System.Numerics.Vector3(0f, 0f, -1f);
        int frames = (int)(2f / w.sim.frameSeconds);
        for (int i = 0; i < frames; i++)
        {
            hands.Continue();
            // The bot lets go and steers again in one go when it regrips a stick that got it nowhere.
            if (liftEverySecond && i % (int)(1f / w.sim.frameSeconds) == 10) hands.Release();
            hands.Steer(south);
            w.Step();
        }
        // South is negative Z, so start minus end is positive; two seconds of steering must cover
        // more than 8 units.
        Assert.True(start.Z - w.root.position.Z > 8f, $"moved from {start} to {w.root.position}");
    }
}

public sealed class PlayerAreaTests
{
    [Fact]
    public void LeavingTheLastGroundAfterSteppingOntoTheNextKeepsTheNext()
    {
        using var w = new GameWorld(emptyAreas: true);
        w.Step();
        var from = w.areas[0].gameObject.GetComponent<Deadstack.Engine.Physics.Collider>()!;
        var to = w.areas[^1].gameObject.GetComponent<Deadstack.Engine.Physics.Collider>()!;
        w.player.OnTriggerEnter(from);
        w.player.OnTriggerEnter(to);
        // The old ground's exit arrives after the new one's entry, so clearing the area on any
        // exit would lose the new ground.
        w.player.OnTriggerExit(from);
        Assert.Same(to.gameObject, w.player.area);
        w.player.OnTriggerExit(to);
        Assert.Null(w.player.area);
    }
}
