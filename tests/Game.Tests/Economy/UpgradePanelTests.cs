/*
 * Plays the upgrade and doctor panels through simulated taps and reads back the labels, fills and
 * button states they show. Each test gets its own simulation, a HUD from HudBuilder and an
 * EconomyBench built on that HUD's upgrades. State is changed by a tap, by an RW call or by
 * writing to the bench's entries and player. Labels that depend on such a change are read after
 * the simulation has run on, because the panels follow the state frame by frame.
 */
using Deadstack.Engine;
using Deadstack.Engine.Testing;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Content.Base;
using Deadstack.Game.Content.Hud;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Economy;

/// <summary>The station panels as a player meets them: the HUD's panels with the economy's buttons wired.</summary>
public sealed class UpgradePanelTests : IDisposable
{
    readonly Simulation sim = new();
    readonly EconomyBench bench;
    readonly UIActor ui;

    public UpgradePanelTests()
    {
        ui = HudBuilder.Build();
        // The HUD must exist first, since EconomyContent.Build wires the buttons of the very
        // panels the tests tap.
        bench = new EconomyBench(sim, EconomyContent.Build(ui).upgrades);
        sim.Step(2);
    }

    public void Dispose() => bench.Dispose();

    void Tap(GameObject button)
    {
        sim.Step(); // lay the panel out
        sim.TapCentre(button);
    }

    /// <summary>
    /// Reads the "2/5" style counter by walking from the level label up to its row and down through
    /// "Progress Holder" to "Steps". A renamed node ends in a null reference here, not in a failed
    /// assertion.
    /// </summary>
    static string Steps(Text level) => level.transform.parent!.Find("Progress Holder")!.Find("Steps")!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void EachRowSaysWhatTheNextStepAddsAndHowManyStepsAreBought()
    {
        ui.characterUpgradePanel.SetActive(true);
        ui.utilityUpgradePanel.SetActive(true);
        sim.Step();
        // Compared with the entry's own cost, so a new price in the table does not break this
        // line.
        Assert.Equal(bench["Health"].cost.ToString(), ui.healthUpgradeCostText.text);
        Assert.Equal("LEVEL 1", ui.healthUpgradeLevelText.text);
        Assert.Equal("0/5", Steps(ui.healthUpgradeLevelText));
        Assert.Equal("+ 10 HEALTH", ui.healthUpgradeValueText.text);
        Assert.Equal("+ 0.12 SPEED", ui.speedUpgradeValueText.text);
        Assert.Equal("+ 1 ARMOR", ui.armorUpgradeValueText.text);
        Assert.Equal("+ 0.99 MONEY", ui.moneyUpgradeValueText.text);
        Assert.Equal("+ 1 CAPACITY", ui.capacityUpgradeValueText.text);

        // Two steps later: still level 1, two of five steps bought, and each step still adds the same.
        bench.upgrades.HealthUpgradeRW();
        bench.upgrades.HealthUpgradeRW();
        sim.Step();
        // 100 at level 1 plus two steps of 10.
        Assert.Equal(120f, bench.player.maxHealth);
        Assert.Equal("LEVEL 1", ui.healthUpgradeLevelText.text);
        Assert.Equal("2/5", Steps(ui.healthUpgradeLevelText));
        Assert.Equal("+ 10 HEALTH", ui.healthUpgradeValueText.text);

        // The capacity step that completes a level adds the new level.
        var capacity = bench["Capacity"];
        // With four steps of level 2 bought, the next one is the fifth and reaches level 3, so the
        // row must promise 3 and not 2.
        capacity.level = 2;
        capacity.process = 4;
        sim.Step();
        Assert.Equal("+ 3 CAPACITY", ui.capacityUpgradeValueText.text);
    }

    [Fact]
    public void TappingBuyWithExactlyThePriceBuysOneStep()
    {
        var health = bench["Health"];
        int price = health.cost;
        // Exactly the price is the lowest sum that still buys, so the buy button must show and the
        // video button must not.
        bench.player.myItems.money = price;
        ui.characterUpgradePanel.SetActive(true);
        sim.Step();
        Assert.True(ui.healthButton.activeSelf);
        Assert.False(ui.healthButtonRW.activeSelf);

        Tap(ui.healthButton);

        Assert.Equal(1, health.process);
        Assert.Equal(0f, bench.player.myItems.money);
        Assert.Equal(110f, bench.player.maxHealth);
        sim.Step();
        // One step of five fills 1 / 5 = 0.2 of the bar.
        Assert.Equal(0.2f, ui.healthUpgradeLevelImage.fillAmount, 3);
        Assert.Equal((price + 10).ToString(), ui.healthUpgradeCostText.text);
        // Now short of the price: the video button stands where the buy button was.
        Assert.False(ui.healthButton.activeSelf);
        Assert.True(ui.healthButtonRW.activeSelf);
    }

    [Fact]
    public void TheTenthLevelSaysMaxLevelAndTheLabelsStayPut()
    {
        var speed = bench["Speed"];
        // One step short of level 10, so the single free step below reaches the top.
        speed.level = 9;
        speed.process = 4;
        ui.characterUpgradePanel.SetActive(true);
        sim.Step();
        bench.upgrades.SpeedUpgradeRW();
        sim.Step(3);
        // Level 10 gives 10 + 0.6 × 9 = 15.4, the figure the value row shows below.
        Assert.Equal(10, speed.level);
        Assert.Equal("MAX LEVEL", ui.speedUpgradeLevelText.text);
        // Nothing more to add: the row says what the speed has come to.
        Assert.Equal("15.4 SPEED", ui.speedUpgradeValueText.text);
        Assert.Equal(1f, ui.speedUpgradeLevelImage.fillAmount);
        Assert.False(ui.speedUpgradeCostText.transform.parent!.gameObject.activeSelf);
    }

    [Fact]
    public void ClosingHandsControlBackAtOnceAndShutsThePadUntilLeft()
    {
        // Sets up by hand what an open station looks like, with the panel and its camera on, the
        // player camera and stick off and both flags raised, so that each part can be seen to be
        // undone.
        ui.characterUpgradePanel.SetActive(true);
        ui.charUpgCam.SetActive(true);
        ui.playerCam.SetActive(false);
        ui.joystickPanel.SetActive(false);
        bench.player.panel = true;
        bench.player.wpPanel = true;

        Tap(ui.characterUpgradePanel.transform.Find("Close")!.gameObject);

        Assert.False(ui.characterUpgradePanel.activeSelf);
        Assert.False(ui.charUpgCam.activeSelf);
        Assert.True(ui.playerCam.activeSelf && ui.joystickPanel.activeSelf);
        Assert.False(bench.player.wpPanel);
        Assert.False(bench.player.panel);
        // Only the flag is checked here; the player does not step off the pad in this test.
        Assert.True(bench.player.leavePadFirst);
    }

    [Fact]
    public void TheDoctorPanelHasAFreeHealBesideThePaidOne()
    {
        // The free button is only looked up and checked for a Button component; the heal below
        // goes through the paid one.
        var free = ui.doctorPanel.transform.Find("Free Heal");
        Assert.NotNull(free);
        Assert.NotNull(free!.gameObject.GetComponent<Button>());
        // The player is 30 short of 100 and holds exactly the 30 the heal costs.
        bench["Doctor"].cost = 30;
        bench.player.health = 70f;
        bench.player.myItems.money = 30f;
        ui.doctorPanel.SetActive(true);
        Tap(ui.doctorRestoreMoneyButton.gameObject);
        // A second passes before the result is read, so the heal need not land in the frame of the
        // tap.
        sim.Advance(1f);
        Assert.Equal(100f, bench.player.health);
        Assert.Equal(0f, bench.player.myItems.money);
        // At full health there is nothing left to sell, so the button locks and the price reads 0.
        Assert.False(ui.doctorRestoreMoneyButton.interactable);
        Assert.Equal("100%", ui.doctorHealthText.text);
        Assert.Equal("0", ui.doctorCostText.text);
    }
}
