/*
 * Leaves the player one coin short of the hire price and checks that the paid press is refused,
 * that the video button takes the buy button's place, and that a watched video hires the soldier
 * without taking money.
 */
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.Progression;
using Deadstack.Game.Services;
using Deadstack.Game.Tests.Offers;

namespace Deadstack.Game.Tests.Allies;

public sealed class AllyVideoTests
{
    [Fact]
    public void ShortOfTheHirePriceTheVideoButtonHiresTheSoldierForFree()
    {
        using var o = new OfferWorld(ads: true, setup: g => UpgradeManager.Instance!.Record("Companion").open = true);
        var w = o.w;
        var upgrades = UpgradeManager.Instance!;
        var companion = upgrades.Record("Companion");
        int price = companion.cost;
        w.player.myItems.money = price - 1;

        // The paid press is refused, but still counted.
        upgrades.CompanionUpgrade();
        Assert.Equal(0, companion.level);
        Assert.Contains(AnalyticsLog.Records, r => r.service == "firebase" && r.name == "Upgrade"
            && Equals(r.Parameter("companion_level"), "0"));

        // The buttons are switched as frames run, so they are read only after two steps.
        w.Step(2);
        Assert.True(w.ui.companionButtonRW.activeSelf);
        Assert.False(w.ui.companionBuyButton.activeSelf);
        w.ui.companionButtonRW.GetComponent<Button>()!.onClick.Invoke();
        o.WatchVideo();

        // The free hire still raises the next price by 50.
        Assert.Equal((1, price + 50, price - 1f), (companion.level, companion.cost, w.player.myItems.money));
        Assert.True(w.ui.ai.activeSelf);
    }
}
