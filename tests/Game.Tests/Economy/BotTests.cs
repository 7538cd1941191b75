/*
 * Runs the autoplay bot, its steering hands and the player's area tracking against a whole
 * GameWorld, then reads counters, input state and positions. The first class calls Bot.BeforeFrame
 * ahead of each world step, so the bot has acted before that frame runs. The second drives
 * BotHands directly on the simulation's input, and the third hands trigger callbacks to the player
 * without moving it.
 */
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

        var stats = EconomyStats.Instance!;
        Assert.True(CombatStats.kills >= 5, $"{CombatStats.kills} kills");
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
