/*
 * Plays the economy through a GameWorld: the tests place the player, hold keys, tap buttons and
 * let frames run, then read the player, the UI and the upgrade table. Most worlds are built with
 * empty areas so that no crowd interferes; the death and revive tests keep the enemies. Restart
 * tests open two or more worlds one after another on the same scratch folder, and the earlier
 * world has to be disposed before the next one reads what it stored. Waits with a condition end as
 * soon as it holds, while fixed waits give something unwanted the time to happen.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.Rendering;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Base;
using Deadstack.Game.Content.Templates;
using Deadstack.Game.Progression;
using Deadstack.Game.Tests.Support;
using static Deadstack.Game.Tests.Support.GameWorld;

namespace Deadstack.Game.Tests.Economy;

/// <summary>The economy loop played in the real game scene: pick-ups, the stack, exchange, stations, the doctor, plots, death.</summary>
public sealed class EconomyScenarioTests
{
    /// <summary>
    /// Looked up on each use, so after a restart it gives the new world's manager and not the one
    /// of the disposed world.
    /// </summary>
    static UpgradeManager Upgrades => UpgradeManager.Instance!;

    /// <summary>
    /// Carried heads have the same tag but hang below the stack zone, so having no parent is what
    /// marks a head as lying on the ground.
    /// </summary>
    static List<GameObject> LyingHeads() =>
        GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Head).Where(h => h.transform.parent is null).ToList();

    [Fact]
    public void HeadsFlyToThePlayerAndStackInTwoColumns()
    {
        using var w = new GameWorld(emptyAreas: true);
        for (int i = 0; i < 5; i++) DropHead(Player0() + new Vector3(4f + i, 0.5f, 3f));
        Assert.True(w.WaitUntil(() => w.player.CarriedCount == 5, 6f), $"carried {w.player.CarriedCount}");

        var zone = w.player.stackZone!.transform;
        var template = zone.GetChild(0);
        string body = GameWorld.HeadBody;
        // Heads alternate between the two columns, and each pair sits 0.5 higher than the one
        // before: the fifth head, index 4, starts the third row at x 0.2 and y 1.
        float[] xs = [0.2f, -0.2f, 0.2f, -0.2f, 0.2f];
        float[] ys = [0f, 0f, 0.5f, 0.5f, 1f];
        for (int i = 0; i < 5; i++)
        {
            // Child 0 is the template that the heights are measured from, so head i is child i +
            // 1.
            var item = zone.GetChild(i + 1);
            Assert.Equal(xs[i], item.localPosition.X, 4);
            Assert.Equal(template.localPosition.Y + ys[i], item.localPosition.Y, 4);
            Assert.Equal(-0.5f, item.localPosition.Z, 4);
            Assert.True(item.Find(body)!.gameObject.activeSelf);
        }
        Assert.Empty(LyingHeads());

        static Vector3 Player0() => Deadstack.Game.Characters.Player.HomePoint;
    }

    [Fact]
    public void AFullStackLeavesHeadsOnTheGround()
    {
        using var w = new GameWorld(emptyAreas: true, setup: g => g.player.maxStackCount = 2);
        for (int i = 0; i < 4; i++) DropHead(w.root.position + new Vector3(-3f - i, 0.5f, 2f));
        // A fixed wait, since the point is that the other two heads stay down even with time to
        // fly; waiting for a count of 2 could end before a third arrived.
        w.Wait(5f);
        Assert.Equal(2, w.player.CarriedCount);
        Assert.True(w.player.maxStack);
        Assert.Equal(2, LyingHeads().Count);
        Assert.True(w.ui.maxStackText.activeSelf, "the FULL sign shows");
    }

    [Fact]
    public void AnExchangeTurnsEachHeadIntoThreeCoinsScaledByTheMoneyUpgrade()
    {
        using var w = new GameWorld(emptyAreas: true);
        for (int i = 0; i < 5; i++) Upgrades.MoneyUpgradeRW(); // level 2: 11.66 per 10
        Assert.Equal(11.66f, w.player.earnMoneyValue, 3);
        DropHead(w.root.position + new Vector3(3f, 0.5f, 0f));
        DropHead(w.root.position + new Vector3(4f, 0.5f, 0f));
        Assert.True(w.WaitUntil(() => w.player.CarriedCount == 2, 5f));
        float before = w.player.myItems.money;

        // Walk onto the exchange point from beside it.
        w.Place(BaseLayout.ExchangePoint + new Vector3(3f, 0f, 0f), yaw: -90f);
        w.Hold(Key.A);
        Assert.True(w.WaitUntil(() => w.player.exchange, 2f), "the exchange never started");
        w.Release(Key.A);
        Assert.True(w.WaitUntil(() => !w.player.exchange, 4f));
        // The exchange ends before its coins have all been collected, so the purse is read only
        // after they had time to reach the player.
        w.Wait(3f);

        Assert.Equal(0, w.player.CarriedCount);
        // This counter holds heads handed over, not heads on the back, which CarriedCount gives.
        Assert.Equal(2, w.player.myItems.head);
        Assert.Equal(2, RunStats.Current!.headsExchanged);
        // Two heads at three coins each, every coin worth 11.66, add 69.96 to the purse.
        Assert.Equal(before + 2 * 3 * 10 * 1.166f, w.player.myItems.money, 2);
        Assert.Empty(GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Money));
    }

    [Fact]
    public void HeadsThatReachAPlayerStandingOnTheExchangePointAreHandedOverToo()
    {
        using var w = new GameWorld(emptyAreas: true);
        w.Place(BaseLayout.ExchangePoint + new Vector3(3f, 0f, 0f), yaw: -90f);
        w.Hold(Key.A);
        Assert.True(w.WaitUntil(() => w.player.exchange, 2f), "the exchange never started");
        w.Release(Key.A);
        // The first visit is made with an empty stack and must be over before the heads drop, so
        // that they arrive without the player stepping onto the point again.
        Assert.True(w.WaitUntil(() => !w.player.exchange, 4f));

        // Still on the point, two heads fly onto the back.
        DropHead(w.root.position + new Vector3(3f, 0.5f, 0f));
        DropHead(w.root.position + new Vector3(0f, 0.5f, 3f));
        Assert.True(w.WaitUntil(() => w.player.myItems.head == 2, 6f), $"{w.player.CarriedCount} heads still carried on the exchange point");
        Assert.True(w.WaitUntil(() => w.player.CarriedCount == 0, 2f));
    }

    [Fact]
    public void AStationOpensOnlyForAPlayerStandingStillOnItAndThePriceBuysTheStep()
    {
        using var w = new GameWorld(emptyAreas: true);
        var pad = StationAt("Character Upgrade");

        // Walking across the pad does not open it.
        w.Place(pad + new Vector3(0f, 0f, -3f));
        w.Hold(Key.W);
        w.Wait(0.7f);
        w.Release(Key.W);
        Assert.False(w.ui.characterUpgradePanel.activeSelf);
        Assert.False(w.player.panel);

        // Standing on it fills the bar; steering freezes it where it is.
        w.Place(pad);
        w.Wait(0.3f);
        float filled = w.player.timeBar;
        // About 0.3 seconds of standing still fills roughly 0.3 of the bar; the range leaves room
        // for a few frames either way.
        Assert.InRange(filled, 0.2f, 0.45f);
        Assert.True(w.ui.timeBar.gameObject.activeSelf);
        w.Hold(Key.D);
        w.Wait(0.1f);
        w.Release(Key.D);
        // Exact equality on purpose: steering must neither fill the bar nor drain it, and the wait
        // below then completes it from this value.
        Assert.Equal(filled, w.player.timeBar);
        Assert.True(w.WaitUntil(() => w.ui.characterUpgradePanel.activeSelf, 1f));
        Assert.True(w.player.panel && w.player.wpPanel);
        Assert.True(w.ui.charUpgCam.activeSelf);
        Assert.False(w.ui.playerCam.activeSelf || w.ui.joystickPanel.activeSelf);

        var health = Upgrades.Record("Health");
        int price = health.cost;
        // Exactly the price, so the purse must end at 0; one step of the upgrade then raises the
        // next price by 10.
        w.player.myItems.money = price;
        w.Tap(w.ui.healthButton);
        Assert.Equal(1, health.process);
        Assert.Equal(0f, w.player.myItems.money);
        Assert.Equal(price + 10, health.cost);

        w.Tap(w.ui.characterUpgradePanel.transform.Find("Close")!.gameObject);
        Assert.False(w.ui.characterUpgradePanel.activeSelf);
        Assert.True(w.ui.playerCam.activeSelf && w.ui.joystickPanel.activeSelf);
    }

    [Fact]
    public void ARestartRestoresTheTableTheMoneyAndTheSkillSlots()
    {
        using var scratch = new ScratchFolder("restart");
        var folder = scratch.path;
        // The records are copied into tuples, which compare by value, so the table outlives the
        // first world and can be matched against the second one's.
        List<(string, int, int, bool, int)> table;
        using (var w = new GameWorld(emptyAreas: true, dataFolder: folder))
        {
            Upgrades.SpeedUpgradeRW();
            Upgrades.ArmorUpgradeRW();
            Upgrades.Record("Utility").open = true;
            w.player.myItems.money = 321f;
            w.player.skills = [1, 10, 2];
            w.Wait(0.5f); // standing in the base writes the progress
            table = Upgrades.UpgradeLists.ConvertAll(u => (u.name, u.level, u.cost, u.open, u.process));
        }
        using var again = new GameWorld(emptyAreas: true, dataFolder: folder);
        Assert.Equal(table, Upgrades.UpgradeLists.ConvertAll(u => (u.name, u.level, u.cost, u.open, u.process)));
        Assert.Equal(321f, again.player.myItems.money);
        Assert.Equal([1, 10, 2], again.player.skills);
        // Speed and armour are read from the new world's objects, so the restored upgrades must
        // have reached the player as well as the table.
        Assert.Equal(10.12f, again.movement.speed, 3);
        Assert.Equal(11, again.player.armor);
    }

    /// <summary>
    /// Two heads are on the back and a third lies out of reach at the time of death, so the retry
    /// has to clear both kinds.
    /// </summary>
    [Fact]
    public void DeathCountsDownThenARetryGoesHomeAndClearsTheHeads()
    {
        using var w = new GameWorld();
        DropHead(w.root.position + new Vector3(3f, 0.5f, 0f));
        DropHead(w.root.position + new Vector3(3f, 0.5f, 1f));
        Assert.True(w.WaitUntil(() => w.player.CarriedCount == 2, 5f));
        var away = new Vector3(0f, 0f, 10f);
        w.Place(away);
        w.Step(2);
        DropHead(new Vector3(10f, 0.5f, 40f)); // too far to fly
        // Setting the health only prepares the death; the player notices it in the next step, and
        // the panel follows one step later.
        w.player.health = 0f;
        w.Step();
        Assert.True(w.player.dead);
        w.Step(); // the death panel takes over from the next frame
        Assert.True(w.ui.deadPanel.activeSelf);
        Assert.StartsWith("HINT\n", w.ui.hintPanel.text);

        var shown = new List<string>();
        Assert.True(w.WaitUntil(() =>
        {
            var t = w.ui.deadPanelTimerText.text;
            // Each text is noted once when it changes, and only while the player is dead, so
            // nothing written after the retry gets into the list. The limit of 11 seconds leaves
            // one to spare over the countdown from 10.
            if (w.player.dead && (shown.Count == 0 || shown[^1] != t)) shown.Add(t);
            return !w.player.dead;
        }, 11f));
        Assert.Equal(["10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "0"], shown);
        w.Step();

        Assert.Equal(Deadstack.Game.Characters.Player.HomePoint, w.root.position);
        Assert.Equal(w.player.maxHealth, w.player.health);
        Assert.Equal(0, w.player.CarriedCount);
        // The search covers carried and lying heads alike, so this also proves that the distant
        // one is gone.
        Assert.Empty(GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Head));
        Assert.False(w.ui.deadPanel.activeSelf);
        Assert.Equal(1, RunStats.Current!.deaths);
    }

    [Fact]
    public void DyingAgainAndAgainDoesNotPayAClearedAreasRewardsAgain()
    {
        using var w = new GameWorld();
        var area = w.Area("Area 1");
        w.ClearArea(area);
        w.Wait(1f);
        Assert.Single(GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Health));
        // The number of keys is measured, not assumed; any reward paid again after a retry would
        // raise it.
        int keys = GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Key).Length;

        for (int death = 1; death <= 3; death++)
        {
            w.player.health = 0f;
            w.Step();
            Assert.True(w.player.dead);
            Assert.True(w.WaitUntil(() => !w.player.dead, 11f), "no retry");
            // Gives a wrongly repeated reward time to appear before the counts are checked.
            w.Wait(1f);
            Assert.Empty(GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Health));
            Assert.Equal(keys, GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Key).Length);
        }
        Assert.Empty(area.totalZombie);
    }

    /// <summary>
    /// The counterpart to the retry: no trip home and no lost stack, only full health.
    /// </summary>
    [Fact]
    public void ARevivedPlayerStaysWhereItFellWithItsStack()
    {
        using var w = new GameWorld();
        DropHead(w.root.position + new Vector3(3f, 0.5f, 0f));
        Assert.True(w.WaitUntil(() => w.player.CarriedCount == 1, 5f));
        var fell = new Vector3(0f, 0f, 10f);
        w.Place(fell);
        w.Step(2);
        w.player.health = 0f;
        // Well inside the ten-second countdown, so the player is still dead when Revive is called.
        w.Wait(2f);
        Assert.True(w.player.dead);
        Assert.True(w.ui.reviveButton.interactable);

        w.player.Revive(); // what a paid-out revive video does

        w.Step(2);
        Assert.False(w.player.dead);
        Assert.Equal(w.player.maxHealth, w.player.health);
        Assert.Equal(1, w.player.CarriedCount);
        Assert.Equal(fell, w.root.position);
    }

    [Fact]
    public void ARevivedPlayerBlinksUnhurtForTwoSecondsInTheCrowdThatKilledIt()
    {
        // Needs the real crowd, and the fixed seed keeps the fight the same from run to run.
        using var w = new GameWorld(seed: 3);
        var area = w.Area("Area 1");
        w.Place(new Vector3(0f, 0f, 12f));
        w.player.health = 5f; // worn down already: the first blows kill before the area is cleared
        Assert.True(w.WaitUntil(() => w.player.dead, 30f), "the crowd never killed the player");
        w.Wait(2f);
        Assert.NotEmpty(area.totalZombie);

        w.player.Revive(); // what a paid-out revive video does
        // Only parts visible at this moment are watched; a renderer that is switched off anyway
        // would otherwise pass for a blink.
        var body = w.player.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled).ToList();
        float lowest = w.player.health;
        bool blinked = false;
        // Stops 0.1 seconds before the protection ends, so no frame of the loop falls outside it.
        // With a grace of 2 seconds at 60 frames a second that is about 114 frames.
        for (int frame = 0; frame < (Player.ReviveGraceSeconds - 0.1f) * 60f; frame++)
        {
            w.Step();
            // The minimum over all frames shows a blow that a reading at the end could miss.
            lowest = MathF.Min(lowest, w.player.health);
            blinked |= body.Any(r => !r.enabled);
        }
        Assert.Equal(w.player.maxHealth, lowest);
        Assert.True(blinked, "the protected player did not blink");

        // Crosses the end of the protection, after which every part must be visible again.
        w.Wait(0.2f);
        Assert.All(body, r => Assert.True(r.enabled));
        // Shows that the crowd was still able to hurt the player, so the unhurt seconds above were
        // due to the protection.
        Assert.True(w.WaitUntil(() => w.player.health < w.player.maxHealth, 5f), "the crowd never hit the player again");
    }

    /// <summary>
    /// The distance is sideways from the player: up to 1.7 the item is taken, at 3 it stays in the
    /// scene.
    /// </summary>
    [Theory]
    [InlineData("Health", 0f, true)]
    [InlineData("Health", 1.3f, true)]
    [InlineData("Health", 1.7f, true)]
    [InlineData("Key", 1.6f, true)]
    [InlineData("Health", 3f, false)]
    public void AHealthPackOrKeyLandingOnOrBesideThePlayerIsTakenOnce(string kind, float beside, bool taken)
    {
        using var w = new GameWorld(emptyAreas: true);
        var at = new Vector3(0f, 0f, 10f);
        w.Place(at);
        w.Step(2);
        w.player.health = 50f;
        var item = EngineObject.Instantiate(Resources.Load(kind)!, at + new Vector3(beside, 1f, 0f), Quaternion.Identity);
        item.SetActive(true);
        w.Wait(3f);

        Assert.Equal(!taken, EngineObject.Exists(item));
        // One pack gives 25, so 50 becomes 75; a pack counted twice would not leave 75. A key
        // likewise adds exactly 1.
        if (kind == "Health") Assert.Equal(taken ? 75f : 50f, w.player.health);
        else Assert.Equal(taken ? 1f : 0f, w.player.myItems.key);
    }

    [Fact]
    public void TheDoctorHeals40Of150For110()
    {
        using var w = new GameWorld(emptyAreas: true);
        for (int i = 0; i < 5; i++) Upgrades.HealthUpgradeRW(); // level 2: 150
        Assert.Equal(150f, w.player.maxHealth);
        w.player.health = w.player.lastHealth = 40f;
        w.player.myItems.money = 110f;

        w.Place(StationAt("Doctor"));
        Assert.True(w.WaitUntil(() => w.ui.doctorPanel.activeSelf, 1f));
        // 40 of 150 is 26.67 percent, and the panel cuts off the fraction. The price is one coin
        // for each missing point: 150 - 40 = 110.
        Assert.Equal("26%", w.ui.doctorHealthText.text);
        Assert.Equal("110", w.ui.doctorCostText.text);
        Assert.True(w.ui.doctorRestoreMoneyButton.interactable);

        w.Tap(w.ui.doctorRestoreMoneyButton.gameObject);
        Assert.True(w.WaitUntil(() => w.player.health >= 150f, 3f));
        w.Step(2);
        Assert.Equal(150f, w.player.health);
        Assert.Equal(0f, w.player.myItems.money);
        // At full health the price is 0, which the empty purse would cover, yet the button must be
        // off.
        Assert.False(w.ui.doctorRestoreMoneyButton.interactable);
        Assert.Equal("0", w.ui.doctorCostText.text);
    }

    [Fact]
    public void APlotAsking12TakesThreePaymentsOf5AndOpensItsStation()
    {
        using var w = new GameWorld(emptyAreas: true);
        var plot = EngineObject.FindObjectsOfType<Blueprint>().Single(b => b.blueprintType.name == "Utility");
        // Replaces the plot's own price after the world has started, so that the last payment
        // overshoots.
        plot.blueprintType.required[0].count = 12;
        w.player.myItems.money = 100f;

        var counts = new List<int> { 12 };
        w.Place(StationAt("Utility Upgrade"));
        // The condition doubles as a recorder, noting each new count as frames pass. Its result is
        // not checked here because the assertions below cover the opening.
        w.WaitUntil(() =>
        {
            int c = plot.blueprintType.required[0].count;
            if (c != counts[^1]) counts.Add(c);
            return plot.blueprintType.open;
        }, 2f);

        // 12 → 7 → 2 → −3: the third payment completes the plot, which then reads its opened station as paid (0).
        Assert.Equal([12, 7, 2], counts.Take(3));
        // The last value seen may be -3 or already 0, depending on when the plot reads its opened
        // station.
        Assert.True(counts[^1] <= 0);
        Assert.Equal(85f, w.player.myItems.money);
        Assert.True(Upgrades.Record("Utility").open);
        // Still standing there: now the utility station opens.
        Assert.True(w.WaitUntil(() => w.ui.utilityUpgradePanel.activeSelf, 2f));
    }

    [Fact]
    public void WhatWasPaidIntoAPlotIsStillPaidAfterARestart()
    {
        using var scratch = new ScratchFolder("plots");
        var folder = scratch.path;
        int price;
        using (var w = new GameWorld(emptyAreas: true, dataFolder: folder))
        {
            var plot = Plot("Utility");
            // The price is read from the scene, so the test follows a change to it as long as it
            // stays above the 50 that are paid in.
            price = plot.blueprintType.required[0].count;
            w.player.myItems.money = 50f;
            w.Place(StationAt("Utility Upgrade"));
            Assert.True(w.WaitUntil(() => w.player.myItems.money <= 0f, 3f), "the plot took no money");
            w.Wait(0.5f);
            Assert.Equal(price - 50, plot.blueprintType.required[0].count);
        }
        using (var again = new GameWorld(emptyAreas: true, dataFolder: folder))
        {
            var plot = Plot("Utility");
            again.Step();
            Assert.Equal(price - 50, plot.blueprintType.required[0].count);
            Assert.Equal($"UNLOCK\n {price - 50}", PlotLabel(plot));
            Assert.Equal(0f, again.player.myItems.money);
        }
        // A number the plot cannot have been paid reads as nothing paid.
        using var damaged = new GameWorld(emptyAreas: true, dataFolder: folder,
            setup: _ => Preferences.SetInt(Blueprint.PaidKey("Utility"), price + 1));
        // The stored payment was set to one more than the price, so the plot must ask for the full
        // price again.
        Assert.Equal(price, Plot("Utility").blueprintType.required[0].count);
    }

    /// <summary>
    /// Single throws if no plot, or more than one, has this station name, so a changed scene fails
    /// here and not in a later assertion.
    /// </summary>
    static Blueprint Plot(string name) => EngineObject.FindObjectsOfType<Blueprint>().Single(b => b.blueprintType.name == name);

    /// <summary>
    /// The label is the first child of the plot's first child, so the lookup depends on the order
    /// of the children.
    /// </summary>
    static string PlotLabel(Blueprint plot) => plot.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Deadstack.Engine.Rendering.TextMesh>()!.text;

    [Fact]
    public void KeysCollectedTowardsThePortalAreStillThereAfterARestart()
    {
        using var scratch = new ScratchFolder("keys");
        var folder = scratch.path;
        using (var w = new GameWorld(emptyAreas: true, dataFolder: folder))
        {
            var home = Deadstack.Game.Characters.Player.HomePoint;
            w.Place(home);
            // The keys appear right at the player, so picking them up needs no walking.
            for (int i = 0; i < 2; i++)
                EngineObject.Instantiate(Resources.Load(TemplateNames.Key)!, w.player.transform.position, Quaternion.Identity);
            Assert.True(w.WaitUntil(() => w.player.myItems.key >= 2f, 3f), "the keys were not picked up");
            w.Wait(1f);
        }
        using (var again = new GameWorld(emptyAreas: true, dataFolder: folder))
        {
            again.Step();
            Assert.Equal(2f, again.player.myItems.key);
            // Three keys fill the display, so two must show as two thirds.
            Assert.Equal(2f / 3f, again.ui.keys.fillAmount, 3);
        }
    }

    [Fact]
    public void AnOpenedFenceStaysOpenAfterARestartWithItsVillagerHome()
    {
        using var scratch = new ScratchFolder("fences");
        var folder = scratch.path;
        using (var w = new GameWorld(emptyAreas: true, dataFolder: folder))
        {
            var fence = EngineObject.FindObjectsOfType<Fence>().Single(f => f.zombieArea == w.Area("Area 2"));
            w.player.myWeapon = null;
            w.Place(fence.transform.position);
            Assert.True(w.WaitUntil(() => fence.opened, 3f), "the fence did not open");
            // Progress is written while the player stands in the base, so the opened fence is
            // stored only after this trip home.
            w.Place(Deadstack.Game.Characters.Player.HomePoint);
            w.Wait(1f);
        }
        using var again = new GameWorld(emptyAreas: true, dataFolder: folder);
        again.Step();
        var reopened = EngineObject.FindObjectsOfType<Fence>().Single(f => f.zombieArea == again.Area("Area 2"));
        Assert.True(reopened.opened);
        // The gate leaf is the fence's first child and must stand at its open angle soon after
        // loading, with no visit to the fence.
        Assert.Equal(220f, reopened.transform.GetChild(0).localEulerAngles.Y, 1);
        Assert.False(reopened.transform.GetChild(3).gameObject.activeSelf); // the lock
        Assert.False(reopened.transform.GetChild(4).gameObject.activeSelf); // the call for help
        Assert.False(reopened.companion!.activeSelf);
        Assert.True(reopened.openingObject!.activeSelf);
        again.Wait(1f);
        Assert.Empty(GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Money)); // the reward is not paid again
        // A fence that was never opened serves as the comparison: loading must restore the one
        // that was stored and leave this one shut.
        var closed = EngineObject.FindObjectsOfType<Fence>().Single(f => f.zombieArea == again.Area("Area 3"));
        Assert.False(closed.opened);
        Assert.True(closed.companion!.activeSelf);
    }

    [Fact]
    public void AFenceOpensOnlyOnceItsAreaIsClearedAndThenSwingsOpenForGood()
    {
        using var w = new GameWorld(emptyAreas: true);
        var area = w.Area("Area 2");
        var fence = EngineObject.FindObjectsOfType<Fence>().Single(f => f.zombieArea == area);
        var enemy = w.Spawn<Deadstack.Game.Combat.Enemy>("Zombie", area.transform.position + new Vector3(-8f, 0f, -8f), area);
        w.player.myWeapon = null;

        w.Place(fence.transform.position);
        // Time enough for an unguarded fence to open: once the area is clear, the test below
        // allows the same 1.5 seconds in all.
        w.Wait(1.5f);
        Assert.False(fence.opened);
        Assert.False(w.ui.timeBar.gameObject.activeSelf);

        // The area is emptied by hand rather than by a fight, taking the enemy out of the area's
        // list as well as out of the scene.
        area.totalZombie.Clear();
        EngineObject.Destroy(enemy.gameObject);
        w.Wait(0.5f);
        // Half a second in, the bar is on screen and still filling, which is the only time both it
        // and the lock can be checked.
        Assert.True(w.ui.timeBar.gameObject.activeSelf);
        Assert.True(w.ui.lockImage.gameObject.activeSelf);
        Assert.True(w.WaitUntil(() => fence.opened, 1f));
        w.Wait(0.6f);
        Assert.Equal(220f, fence.transform.GetChild(0).localEulerAngles.Y, 1);
        Assert.False(fence.transform.GetChild(3).gameObject.activeSelf);
        // The player has not moved from the fence, so the bar and the lock must go away because it
        // is open, not because the player left.
        w.Wait(1f);
        Assert.False(w.ui.timeBar.gameObject.activeSelf);
        Assert.False(w.ui.lockImage.gameObject.activeSelf);
    }

    [Fact]
    public void TheTraderWalksUpFreezesTheGameWithItsOfferAndIsSentAway()
    {
        using var w = new GameWorld(emptyAreas: true);
        w.Place(new Vector3(6f, 0f, 12f));
        // What a cleared zombie area does when the stack is full.
        w.ui.trader.transform.position = Vector3.Zero;
        w.ui.trader.SetActive(true);
        Assert.True(w.WaitUntil(() => w.ui.traderPanel.activeSelf, 10f), "the trader never came");
        // Scaled time stands still while the offer is shown, so the tap on Close has to work
        // without it.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Vector3.Distance(w.ui.trader.transform.position, w.player.transform.position) <= 5f);

        w.Tap(w.ui.traderPanel.transform.Find("Close")!.gameObject);
        Assert.False(w.ui.traderPanel.activeSelf);
        Assert.False(w.ui.trader.activeSelf);
        // Closing must set time running again, or the game would stay frozen after the trader has
        // left.
        Assert.Equal(1f, Time.timeScale);
    }
}
