using Deadstack.Game.Autoplay;
using Deadstack.Game.Combat;
using Deadstack.Game.Progression;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Economy;

public sealed class BotTests
{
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
