using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.Combat;
using Deadstack.Game.Progression;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Allies;

/// <summary>The weapon ladder, the soldier's levels and the pet: prices, steps and what each step switches.</summary>
public sealed class AllyUpgradeTests
{
    static UpgradeManager Upgrades => UpgradeManager.Instance!;

    /// <summary>A scene whose soldier record stands at a level before the first frame, as a saved game would.</summary>
    static GameWorld WithCompanion(int level, int process, int cost) => new(emptyAreas: true, setup: g =>
    {
        var c = UpgradeManager.Instance!.Record("Companion");
        (c.level, c.process, c.cost, c.open) = (level, process, cost, true);
    });

    static int ActiveModel(AI soldier)
    {
        var holder = soldier.weapons!.transform;
        int shown = 0;
        for (int i = 0; i < holder.childCount; i++)
            if (holder.GetChild(i).gameObject.activeSelf) shown = shown == 0 ? i + 1 : -1; // -1: more than one
        return shown;
    }

    [Theory]
    // before (level, process, cost), money, paid → after (level, process, cost, money left), weapon number, stack
    [InlineData(0, 0, 600, 600f, true, 1, 0, 650, 0f, 1, 5)]        // the exact price hires, and only hires
    [InlineData(0, 0, 600, 599f, true, 0, 0, 600, 599f, 0, 0)]      // one short: nothing
    [InlineData(1, 0, 650, 650f, true, 1, 1, 700, 0f, 1, 6)]        // a step within the level grows the stack
    [InlineData(1, 4, 800, 1000f, true, 2, 0, 850, 200f, 2, 10)]    // the fifth step brings the next weapon
    [InlineData(1, 4, 800, 0f, false, 2, 0, 850, 0f, 2, 10)]        // free: no money needed, the price still rises
    [InlineData(9, 4, 2000, 2000f, true, 10, 0, 2050, 0f, 10, 50)]  // the last level
    [InlineData(9, 4, 2000, 0f, false, 10, 0, 2050, 0f, 10, 50)]
    [InlineData(10, 0, 2050, 9999f, true, 10, 0, 2050, 9999f, 10, 50)] // nothing after it
    public void CompanionSteps(int level, int process, int cost, float money, bool paid,
        int levelAfter, int processAfter, int costAfter, float moneyAfter, int weapon, int stack)
    {
        using var w = WithCompanion(level, process, cost);
        w.player.myItems.money = money;
        if (paid) Upgrades.CompanionUpgrade();
        else Upgrades.CompanionUpgradeRW();
        w.Step();

        var c = Upgrades.Record("Companion");
        Assert.Equal((levelAfter, processAfter, costAfter, moneyAfter), (c.level, c.process, c.cost, w.player.myItems.money));
        var soldier = UpgradeManager.Soldier(w.ui)!;
        Assert.Equal(levelAfter > 0, w.ui.ai.activeSelf);
        if (levelAfter == 0) return;
        Assert.Equal(weapon, soldier.weaponCount);
        Assert.Equal(weapon, ActiveModel(soldier));
        Assert.Same(w.weapons.weapons[weapon - 1], soldier.myWeapon);
        Assert.Equal(stack, soldier.maxStackCount);
        Assert.Equal(weapon, soldier.anim!.GetInteger("WeaponType_int"));
        bool maxed = levelAfter >= 10;
        Assert.Equal(maxed, !w.ui.companionButton.activeSelf && !w.ui.companionButtonRW.activeSelf);
        Assert.Equal(maxed, !w.ui.companionUpgradeCostText.gameObject.activeSelf);
        if (maxed) Assert.Equal("MAX LEVEL", w.ui.companionUpgradeLevelText.text);
    }

    [Fact]
    public void HiringShowsTheSoldierAtTheStationUntilThePanelCloses()
    {
        using var w = WithCompanion(0, 0, 600);
        var soldier = UpgradeManager.Soldier(w.ui)!;
        var waiting = soldier.transform.parent!.position;
        w.player.myItems.money = 600f;
        Upgrades.CompanionUpgrade();
        w.Wait(1.2f);
        Assert.True(soldier.compPanel);
        Assert.False(soldier.navAgent!.enabled);
        Assert.Equal(w.ui.companionUpgCam.transform.GetChild(0).position, soldier.transform.parent!.position);
        Assert.False(w.ui.companionSoldierOpenImage.activeSelf);

        Upgrades.CompanionUpgradeCloseButton();
        w.Step();
        Assert.False(soldier.compPanel);
        w.Wait(1.1f);
        Assert.True(soldier.navAgent.enabled);
        Assert.True(System.Numerics.Vector3.Distance(waiting, soldier.transform.parent.position) < 6f);
    }

    [Theory]
    // game level, weapon (level, process, cost), money, paid → after (level, process, money), whether the price rose,
    // picture / animation number; a step raises the price by the table's rise for a paid or a free step, times the level after it
    [InlineData(1, 1, 0, 150, 150f, true, 1, 1, 0f, true, 1)]         // exact money; the same weapon
    [InlineData(1, 1, 0, 150, 149f, true, 1, 0, 149f, false, 1)]      // one short
    [InlineData(1, 1, 3, 150, 0f, false, 1, 4, 0f, true, 1)]          // free
    [InlineData(2, 5, 4, 400, 400f, true, 6, 0, 0f, true, 6)]         // level 2 allows weapon 6 ...
    [InlineData(2, 6, 0, 472, 9999f, true, 6, 0, 9999f, false, 6)]    // ... and refuses the press towards 7
    [InlineData(2, 6, 0, 472, 0f, false, 6, 0, 0f, false, 6)]
    // Weapon 11 starts the next tier; the weapon list's own numbering (1–10, then 3–10) has the last word.
    [InlineData(4, 10, 4, 900, 900f, true, 11, 0, 0f, true, 3)]
    public void WeaponSteps(int game, int level, int process, int cost, float money, bool paid,
        int levelAfter, int processAfter, float moneyAfter, bool rises, int picture)
    {
        var rise = UpgradeTable.Shipped.priceRise;
        int costAfter = rises ? cost + levelAfter * (paid ? rise.weapon : rise.weaponVideo) : cost;
        using var w = new GameWorld(emptyAreas: true, level: game, setup: g =>
        {
            var r = UpgradeManager.Instance!.Record("Weapon");
            (r.level, r.process, r.cost) = (level, process, cost);
        });
        w.player.myItems.money = money;
        if (paid) Upgrades.WeaponUpgrade();
        else Upgrades.WeaponUpgradeRW();
        w.Step();

        var r = Upgrades.Record("Weapon");
        Assert.Equal((levelAfter, processAfter, costAfter, moneyAfter), (r.level, r.process, r.cost, w.player.myItems.money));
        Assert.Same(w.weapons.weapons[levelAfter - 1], w.player.myWeapon);
        var holder = w.player.weapons!.transform;
        for (int i = 0; i < holder.childCount; i++) Assert.Equal(i == levelAfter - 1, holder.GetChild(i).gameObject.activeSelf);
        if (levelAfter != level || processAfter != process) Assert.Equal(picture, w.anim.GetInteger("WeaponType_int"));
        bool gated = game * 3 < levelAfter + 1;
        w.Step(2);
        Assert.Equal(!gated, w.ui.wpButton.GetComponent<Button>()!.interactable);
        Assert.Equal(gated, w.ui.wpButton.transform.GetChild(3).gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, 900f, true)]   // the exact price
    [InlineData(true, 899f, false)]
    [InlineData(false, 5000f, false)] // a closed shop sells nothing
    public void ThePetIsBoughtOnce(bool open, float money, bool bought)
    {
        using var w = new GameWorld(emptyAreas: true, setup: g => UpgradeManager.Instance!.Record("Pet").open = open);
        var pet = Upgrades.Record("Pet");
        int price = pet.cost;
        w.player.myItems.money = money;
        Upgrades.PetUpgrade();
        w.Step();
        Assert.Equal(bought ? (1, price + 50, money - price) : (0, price, money), (pet.level, pet.cost, w.player.myItems.money));
        Assert.Equal(bought, w.ui.dog.activeSelf);
        Assert.Equal(!bought, w.ui.petBuyButton.interactable);
        Assert.Equal(bought, w.ui.petBuyButton.transform.GetChild(3).gameObject.activeSelf);
        if (!bought) return;

        w.player.myItems.money = 5000f;
        Upgrades.PetUpgrade();
        Assert.Equal((1, 5000f), (pet.level, w.player.myItems.money));
    }
}
