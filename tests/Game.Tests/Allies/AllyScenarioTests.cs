/*
 * Plays the soldier, the pet and the freed villagers through whole scenes: following, fighting,
 * carrying heads, trading, buying and coming back after a restart. Each test builds its own
 * GameWorld, puts the allies in place through upgrade records or purchases, moves the player with
 * Place or keys, and lets frames run until a condition holds or time is up. Records reached
 * through Upgrades belong to the running scene, so a world must exist before they are touched.
 * State that has to be there from the start goes through the setup callback.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Game.App;
using Deadstack.Game.Combat;
using Deadstack.Game.Content.Base;
using Deadstack.Game.Progression;
using Deadstack.Game.Tests.Support;
using static Deadstack.Game.Tests.Support.GameWorld;

namespace Deadstack.Game.Tests.Allies;

/// <summary>The soldier, the pet and the villagers played in the real game scene.</summary>
public sealed class AllyScenarioTests
{
    /// <summary>
    /// Looked up at each use, so after a restart within one test it gives the manager of the new
    /// scene.
    /// </summary>
    static UpgradeManager Upgrades => UpgradeManager.Instance!;

    /// <summary>Hires the soldier for free and lets him walk off the display spot again.</summary>
    static AI Hire(GameWorld w)
    {
        // The shop is opened on the record directly, and the RW step needs no money, so the
        // player's purse stays as it was.
        Upgrades.Record("Companion").open = true;
        Upgrades.CompanionUpgradeRW();
        Upgrades.CompanionUpgradeCloseButton();
        // His navigation comes back only about a second after the panel closes; a test that moved
        // the player sooner would find him still on display.
        w.Wait(1.2f);
        return UpgradeManager.Soldier(w.ui)!;
    }

    [Fact]
    public void TheSoldierFollowsThePlayerAndShootsTheEnemyInItsArea()
    {
        using var w = new GameWorld(emptyAreas: true);
        var soldier = Hire(w);
        var area = w.Area("Area 1");
        w.Place(area.transform.position + new Vector3(0f, 0f, -8f));
        Assert.True(w.WaitUntil(() => Vector3.Distance(soldier.transform.position, w.player.transform.position) <= 6f, 8f),
            $"soldier at {soldier.transform.position}, player at {w.player.transform.position}");

        // Left more than 30 behind, he is put next to the player at once.
        w.Place(area.transform.position + new Vector3(0f, 0f, 12f));
        w.Step(3);
        w.Place(BaseLayout.Centre + new Vector3(0f, 0f, -8f));
        w.Step(3);
        // Three frames are far too short to walk this distance, so being within 3.5 shows that he
        // was moved and did not run.
        Assert.True(Vector3.Distance(soldier.transform.position, w.player.transform.position) <= 3.5f, $"soldier at {soldier.transform.position}");
        w.Place(area.transform.position + new Vector3(0f, 0f, -8f));
        w.Step(3);

        w.player.myWeapon = null; // only the soldier fights
        var enemy = w.Spawn<Enemy>("Zombie", w.player.transform.position + new Vector3(0f, 0f, 9f), area);
        enemy.maxHealth = enemy.health = 40f;
        // A killed enemy may already have been removed from the scene, so a vanished object counts
        // as a kill too.
        Assert.True(w.WaitUntil(() => enemy.dead || !EngineObject.Exists(enemy), 10f), $"enemy health {enemy.health}");
        }

    /// <summary>A scene whose soldier stands at a level from the start, as a saved game would have him.</summary>
    static GameWorld WithSoldier(int level) => new(emptyAreas: true, setup: g =>
    {
        // Level and open flag are set together before the first frame, so the scene brings the
        // soldier up from his record without a purchase or a display at the station.
        var c = UpgradeManager.Instance!.Record("Companion");
        (c.level, c.open) = (level, true);
    });

    [Theory]
    // With the bat (weapon 2) he strikes walkers and archers of the player's area, never one of another area.
    [InlineData("Zombie", "Area 1", true)]
    [InlineData("Skeleton", "Area 1", true)]
    [InlineData("Zombie", "Area 4", false)]
    public void ACloseCombatSoldierStrikesOnlyTheEnemyOfThePlayersArea(string kind, string enemyArea, bool struck)
    {
        using var w = WithSoldier(2);
        var soldier = UpgradeManager.Soldier(w.ui)!;
        // Weapon numbers start at 1 and the list at 0, so weapon 2 is index 1. Having no bullet is
        // what makes it a close combat weapon; the test would prove nothing with a gun here.
        Assert.Null(w.weapons.weapons[1].bullet);
        // The player stands at the east edge of area 1, the enemy across the path in area 4 or beside the player.
        w.Place(new Vector3(13f, 0f, 16f));
        w.Wait(2f);
        w.player.myWeapon = null;
        // From the player at (13, 16) the first spot is about 4.2 away and the second 12, on the
        // far side of the path.
        var at = enemyArea == "Area 1" ? new Vector3(10f, 0f, 19f) : new Vector3(25f, 0f, 16f);
        EnemyBase enemy = kind == "Zombie" ? w.Spawn<Enemy>(kind, at, w.Area(enemyArea)) : w.Spawn<Skeleton>(kind, at, w.Area(enemyArea));
        // Health is set so high that neither side dies within the 4 s: a strike shows as any loss
        // below 5000, and the player lives on for the soldier to follow.
        enemy.maxHealth = enemy.health = 5000f;
        w.player.health = w.player.maxHealth = 100000f;
        w.Wait(4f);
        Assert.Equal(struck, enemy.health < 5000f);
        Assert.Same(w.weapons.weapons[1], soldier.myWeapon);
    }

    [Fact]
    public void HeadsThePlayerHasNoRoomForGoToTheSoldierUntilHisStackIsFullToo()
    {
        using var w = WithSoldier(1);
        var soldier = UpgradeManager.Soldier(w.ui)!;
        // The limits are 1 for the soldier and 0 for the player, who therefore counts as full
        // without carrying anything. The first head must go to the soldier, and the second finds
        // no taker.
        soldier.maxStackCount = 1;
        w.player.maxStackCount = 0;
        w.Wait(1f);
        Assert.True(w.player.maxStack);
        var near = soldier.transform.position;
        DropHead(near + new Vector3(2f, 0.5f, 0f));
        Assert.True(w.WaitUntil(() => soldier.CarriedCount == 1, 5f), "the soldier never got the head");
        Assert.True(soldier.maxStack);
        // This head lies almost at his feet, so distance cannot be the reason he leaves it.
        var left = DropHead(soldier.transform.position + new Vector3(0.3f, 0.5f, 0f));
        w.Wait(4f);
        Assert.True(EngineObject.Exists(left), "a full soldier walks over heads");
        Assert.Equal((0, 1), (w.player.CarriedCount, soldier.CarriedCount));
    }

    [Fact]
    public void TheExchangeHandsTheSoldiersHeadsOverEvenWithAnEmptyStack()
    {
        using var w = new GameWorld(emptyAreas: true);
        // Hired at his station, through the panel.
        var companion = Upgrades.Record("Companion");
        companion.open = true;
        // He gets exactly the price, so the hire must leave 0 and the money counted at the end
        // comes from the exchange alone.
        w.player.myItems.money = companion.cost;
        w.Place(StationAt("Companion Upgrade"));
        Assert.True(w.WaitUntil(() => w.ui.companionUpgradePanel.activeSelf, 1.5f));
        w.Tap(w.ui.companionBuyButton);
        Assert.Equal((1, 0f), (companion.level, w.player.myItems.money));
        w.Tap(w.ui.companionUpgradePanel.transform.Find("Close")!.gameObject);
        w.Place(BaseLayout.Centre);
        // Gives the soldier time to leave the display spot and join the player before heads are
        // put on his back.
        w.Wait(2.5f);

        var soldier = UpgradeManager.Soldier(w.ui)!;
        string body = GameWorld.HeadBody;
        for (int i = 0; i < 4; i++) soldier.Collecting(body);
        var zone = soldier.stackZone!.transform;
        // Child 0 of the stack zone is the mark the pile is measured from, so heads start at child
        // 1 and child 4 is the fourth head. It sits 0.5 above the mark.
        var fourth = zone.GetChild(4);
        Assert.Equal(-0.2f, fourth.localPosition.X, 4);
        Assert.Equal(zone.GetChild(0).localPosition.Y + 0.5f, fourth.localPosition.Y, 4);
        Assert.True(fourth.Find(body)!.gameObject.activeSelf);

        // The player starts 3 units to the side and walks in with the key held, so the exchange is
        // entered by moving and not by being placed on it.
        w.Place(BaseLayout.ExchangePoint + new Vector3(3f, 0f, 0f), yaw: -90f);
        w.Hold(Key.A);
        Assert.True(w.WaitUntil(() => w.player.exchange, 2f), "the exchange never started");
        w.Release(Key.A);
        Assert.True(w.WaitUntil(() => !w.player.exchange, 4f));
        // The exchange flag drops before everything is settled, so the totals are read only after
        // a further wait.
        w.Wait(3f);

        Assert.Equal(0, soldier.CarriedCount);
        Assert.Equal(0, w.player.myItems.head); // only the player's own heads count as his
        Assert.Equal(4, RunStats.Current!.headsExchanged);
        // Four heads at 3 × 10 each pay 120, all to the player, although his own head count stays
        // 0.
        Assert.Equal(4 * 3 * 10f, w.player.myItems.money, 2);
    }

    /// <summary>
    /// The enlarged stack is rounded down: 10 × 1.15 = 11.5 gives 11, 3 × 1.15 = 3.45 stays at 3,
    /// and 20 × 1.15 must come out as the full 23.
    /// </summary>
    [Theory]
    [InlineData(10, 11)]
    [InlineData(20, 23)]
    [InlineData(3, 3)]
    public void ThePetMakesTheStack15PercentLarger(int baseCapacity, int capacity)
    {
        using var w = new GameWorld(emptyAreas: true);
        Upgrades.Record("Pet").open = true;
        w.player.myItems.money = Upgrades.Record("Pet").cost;
        Upgrades.PetUpgrade();
        Upgrades.PetUpgradeCloseButton();
        w.player.maxStackCount = baseCapacity;
        w.Step(2);
        Assert.Equal(15f, w.player.stackBoost);

        string body = GameWorld.HeadBody;
        // One head short of the capacity must not count as full and the next one must, which pins
        // the limit from both sides. A frame runs before each reading of the flag.
        for (int i = 0; i < capacity - 1; i++) w.player.Collecting(body);
        w.Step();
        Assert.False(w.player.maxStack);
        w.player.Collecting(body);
        w.Step();
        Assert.True(w.player.maxStack);
    }

    [Fact]
    public void ThePetCatchesUpAndStandsOnceWithin5()
    {
        using var w = new GameWorld(emptyAreas: true, setup: g =>
        {
            var pet = UpgradeManager.Instance!.Record("Pet");
            (pet.level, pet.open) = (1, true);
        });
        var pet = UpgradeManager.Pet(w.ui)!;
        Assert.True(w.ui.dog.activeSelf);
        w.Place(BaseLayout.Centre + new Vector3(0f, 0f, 12f));
        Assert.True(w.WaitUntil(() => Vector3.Distance(pet.transform.position, w.player.transform.position) <= 5f, 6f),
            $"pet at {pet.transform.position}");
        // The pet may still be moving when it first comes within 5, so it gets half a second to
        // stop and turn.
        w.Wait(0.5f);
        Assert.False(pet.walking);
        Assert.True(pet.navAgent!.isStopped);
        var toPlayer = Vector3.Normalize(VectorMath.Flat(w.player.transform.position - pet.transform.position));
        // Height is left out of the direction, and a dot product above 0.9 means facing the player
        // to within about 26 degrees.
        Assert.True(Vector3.Dot(toPlayer, pet.transform.forward) > 0.9f, "the pet faces the player");
    }

    /// <summary>
    /// Each full 10 of the reward makes one coin: 40 gives 4, while 35 gives 3 and the remaining 5
    /// adds none.
    /// </summary>
    [Theory]
    [InlineData(40, 4)]
    [InlineData(35, 3)]
    public void AFreedVillagerScattersTheRewardAndWalksHome(int reward, int coins)
    {
        using var w = new GameWorld(emptyAreas: true);
        // Single makes the test fail at once if area 2 has no fence or more than one.
        var fence = EngineObject.FindObjectsOfType<Fence>().Single(f => f.zombieArea == w.Area("Area 2"));
        fence.money = reward;
        var villager = fence.companion!.GetComponent<Companion>()!;
        var home = fence.area!;
        Assert.True(villager.gameObject.activeInHierarchy);
        // This object stays hidden until the villager has reached home; the same object is checked
        // again after his walk.
        Assert.False(fence.openingObject!.activeSelf);

        w.player.myWeapon = null;
        w.Place(fence.transform.position);
        Assert.True(w.WaitUntil(() => villager.go, 2f), "never released");
        w.Step();
        // Counts the money objects of the whole scene, so it relies on no other coins lying about.
        Assert.Equal(coins, GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Money).Length);
        Assert.False(fence.transform.GetChild(4).gameObject.activeSelf);
        w.Place(BaseLayout.Centre);

        // Reaching home switches the villager off, which is the sign of arrival; his last position
        // is still readable and must be within 1 of the home.
        Assert.True(w.WaitUntil(() => !villager.gameObject.activeSelf, 60f), $"villager at {villager.transform.position}, home {home.transform.position}");
        Assert.True(fence.openingObject.activeSelf);
        Assert.True(Vector3.Distance(villager.transform.position, home.transform.position) <= 1f);
        Assert.True(BaseLayout.Centre.Z - 14f < home.transform.position.Z, "the home is in the base");
    }

    [Fact]
    public void ARestartBringsTheSoldierWithHisHeadsAndThePetBack()
    {
        using var scratch = new ScratchFolder("allies");
        var folder = scratch.path;
        string[] carried = ["Rotter", "Nurse", "Rotter"];
        // The first world must be disposed before the second opens, as both use the same data
        // folder and only what was written there may carry over.
        using (var w = new GameWorld(emptyAreas: true, dataFolder: folder))
        {
            Upgrades.Record("Companion").open = true;
            Upgrades.Record("Pet").open = true;
            // The first press hires at level 1, five more reach level 2 with process 0, and the
            // seventh makes process 1.
            for (int i = 0; i < 7; i++) Upgrades.CompanionUpgradeRW(); // hired, then level 2 and one step
            Upgrades.CompanionUpgradeCloseButton();
            w.player.myItems.money = Upgrades.Record("Pet").cost;
            Upgrades.PetUpgrade();
            Upgrades.PetUpgradeCloseButton();
            var soldierBefore = UpgradeManager.Soldier(w.ui)!;
            foreach (var kind in carried) soldierBefore.Collecting(kind); // heads he picked up out there
            w.Wait(1.5f); // standing in the base writes the progress
        }
        using var again = new GameWorld(emptyAreas: true, dataFolder: folder);
        Assert.Equal((2, 1), (Upgrades.Record("Companion").level, Upgrades.Record("Companion").process));
        var soldier = UpgradeManager.Soldier(again.ui)!;
        Assert.True(soldier.gameObject.activeInHierarchy);
        // The stack limit follows from the seven steps: 5 on hiring, then 1 more for each of the
        // six steps after it, giving 11.
        Assert.Equal((2, 11), (soldier.weaponCount, soldier.maxStackCount));
        Assert.Same(again.weapons.weapons[1], soldier.myWeapon);
        var holder = soldier.weapons!.transform;
        // Only the model of weapon 2, at index 1, may be visible; the others must be switched off
        // after loading too.
        for (int i = 0; i < holder.childCount; i++) Assert.Equal(i == 1, holder.GetChild(i).gameObject.activeSelf);
        Assert.False(again.ui.companionBuyButton.activeSelf);
        Assert.False(soldier.compPanel);

        var back = soldier.stackZone!.transform;
        // Child 0 is the mark and no head, so it is skipped. The mixed kinds show that order is
        // kept as well as number, and a spare item would make the sequences differ.
        Assert.Equal(carried, Enumerable.Range(1, back.childCount - 1).Select(i => ShownKind(back.GetChild(i))));

        Assert.True(again.ui.dog.activeSelf);
        Assert.Equal(15f, again.player.stackBoost);
        var buy = again.ui.petBuyButton;
        Assert.False(buy.interactable);
        // Sold out, as right after the purchase: the price and caption give way to the sold-out mark.
        Assert.Equal([false, false, false, true], Enumerable.Range(0, 4).Select(i => buy.transform.GetChild(i).gameObject.activeSelf));
    }

    /// <summary>
    /// An item holds one child per kind and shows the carried one. Single throws when none or
    /// several are active, so reading the name also checks the item.
    /// </summary>
    static string ShownKind(Transform item) =>
        Enumerable.Range(0, item.childCount).Select(item.GetChild).Single(c => c.gameObject.activeSelf).gameObject.name;

    [Fact]
    public void InAShowroomTheSoldierAndThePetStepOutOfTheCamerasView()
    {
        using var w = new GameWorld(emptyAreas: true, setup: g =>
        {
            var m = UpgradeManager.Instance!;
            (m.Record("Companion").level, m.Record("Companion").open) = (1, true);
            (m.Record("Pet").level, m.Record("Pet").open) = (1, true);
        });
        var soldier = UpgradeManager.Soldier(w.ui)!;
        var pet = UpgradeManager.Pet(w.ui)!;
        // Come at the character station from the camera's side, so both friends trail behind, in its way.
        var pad = StationAt("Character Upgrade");
        w.Place(pad + new Vector3(0f, 0f, -8f));
        w.Wait(2f);
        w.Place(pad);
        Assert.True(w.WaitUntil(() => w.ui.characterUpgradePanel.activeSelf, 2f));
        // Leaves both friends time to walk aside once the panel, and with it the station's view,
        // is open.
        w.Wait(3f);
        var view = Vector3.Normalize(VectorMath.Flat(w.ui.mainCam.transform.forward));
        // The sign stands for the side seen from the camera: the soldier must end up on its right
        // (1), the pet on its left (-1).
        foreach (var (friend, side) in new[] { (soldier.transform.position, 1f), (pet.transform.position, -1f) })
        {
            var off = VectorMath.Flat(friend - w.player.transform.position);
            Assert.True(off.Length() > 2.5f, $"a friend stands at {off} from the player");
            // A value under 0.5 puts the friend at least 60 degrees off the camera's line.
            // Standing straight behind the player gives -1 and fails, hence the absolute value.
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(off), view)) < 0.5f, $"a friend stands at {off}, in the camera's view {view}");
            Assert.True(side * Vector3.Dot(off, w.ui.mainCam.transform.right) > 0f);
        }
    }

    [Fact]
    public void TheBotHiresTheSoldierAndBuysThePetOnceTheirShopsAreOpenAndItCanPay()
    {
        using var w = new GameWorld(emptyAreas: true, setup: g =>
        {
            UpgradeManager.Instance!.Record("Companion").open = true;
            UpgradeManager.Instance.Record("Pet").open = true;
        });
        // The pet costs 900, which leaves 700 for the hire and for any further soldier steps the
        // bot may take; that is why the soldier's level is only checked to be at least 1.
        w.player.myItems.money = 1600f;
        Autoplay.Bot.Attach(w.runtime, active: true);
        int frames = (int)(40f / w.sim.frameSeconds);
        // The loop ends with the pet's purchase or after 40 s of game time, so the soldier has to
        // be hired by the moment the pet is bought.
        for (int i = 0; i < frames && Upgrades.Record("Pet").level == 0; i++)
        {
            Autoplay.Bot.BeforeFrame();
            w.Step();
        }
        Assert.True(Upgrades.Record("Companion").level >= 1, "no soldier hired");
        Assert.Equal(1, Upgrades.Record("Pet").level);
        Assert.True(w.player.myItems.money >= 0f);
    }
}
