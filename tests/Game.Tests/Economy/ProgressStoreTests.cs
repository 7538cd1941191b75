/*
 * Checks that progress written by player.Save comes back through player.Load. A restart is played
 * by disposing one EconomyBench and starting another on the same scratch folder, with Preferences
 * carrying the values across. Station values sit under keys ending in a station index, skill slots
 * under keys ending in a slot index. Two of the tests delete such keys after saving to pin down
 * what Load leaves untouched.
 */
using Deadstack.Engine;
using Deadstack.Engine.Testing;
using Deadstack.Game.Progression;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Economy;

public sealed class ProgressStoreTests : IDisposable
{
    readonly ScratchFolder folder = new("progress");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Benches started in one test share the folder, which lets the second find what the first
    /// saved.
    /// </summary>
    EconomyBench Start() => new(new Simulation(dataFolder: folder.path));

    [Fact]
    public void ARestartRestoresTheTableTheMoneyAndTheSkillSlots()
    {
        using (var first = Start())
        {
            first["Health"].level = 3;
            first["Health"].process = 2;
            first["Health"].cost = 140;
            first["Utility"].open = true;
            first.player.myItems.money = 123.5f;
            first.player.myItems.head = 17;
            first.player.maxHealth = 170f;
            first.player.maxStackCount = 14;
            first.player.armor = 22;
            first.player.earnMoneyValue = 11.99f;
            first.movement.speed = 10.72f;
            first.player.skills = [2, 10, 0];
            first.player.Save();
        }

        using var second = Start();
        // Asked before Load, so a failure here points at the save not surviving the restart rather
        // than at Load misreading it.
        Assert.True(Preferences.HasKey("UpgradeLevel 0"));
        second.player.Load();
        Assert.Equal((3, 2, 140), (second["Health"].level, second["Health"].process, second["Health"].cost));
        Assert.True(second["Utility"].open);
        Assert.False(second["Magic"].open);
        Assert.Equal(123.5f, second.player.myItems.money);
        Assert.Equal(17, second.player.myItems.head);
        Assert.Equal([2, 10, 0], second.player.skills);
        Assert.Equal((170f, 14, 22), (second.player.maxHealth, second.player.maxStackCount, second.player.armor));
        Assert.Equal(11.99f, second.player.earnMoneyValue);
        Assert.Equal(10.72f, second.movement.speed);
    }

    [Fact]
    public void TheKeysAreWrittenByIndexWithTheirStoredTypes()
    {
        using var bench = Start();
        bench["Pet"].open = true;
        bench.player.Save();
        // Control turns a tag into the index its keys end with; Weapon's is pinned to 1 below.
        int pet = bench.upgrades.Control("Pet");
        Assert.Equal("True", Preferences.GetString($"UpgradeOpen {pet}"));
        Assert.Equal("False", Preferences.GetString($"UpgradeOpen {bench.upgrades.Control("Magic")}"));
        Assert.Equal(bench["Weapon"].cost, Preferences.GetInt("UpgradeCost 1"));
        Assert.Equal(10, Preferences.GetInt("MySkillValue 1"));
        Assert.Equal(100f, Preferences.GetFloat("PlayerHealth"));
        foreach (var key in new[] { "Money", "Head", "Level", "PlayerStack", "PlayerArmor", "PlayerMoney", "PlayerSpeed", "MySkillValue 0", "MySkillValue 2" })
            Assert.True(Preferences.HasKey(key), key);
    }

    [Fact]
    public void AStationAddedAfterTheSaveKeepsItsAuthoredValues()
    {
        using (var first = Start())
        {
            first.player.Save();
            Preferences.DeleteKey("UpgradeLevel 12");
            Preferences.DeleteKey("UpgradeCost 12");
            Preferences.DeleteKey("UpgradeProcess 12");
            Preferences.DeleteKey("UpgradeOpen 12");
        }
        using var second = Start();
        var magic = second["Magic"];
        // Set before Load and unlike the defaults: if missing keys were read as zero and false, 77
        // and true would be lost.
        magic.cost = 77;
        magic.open = true;
        second.player.Load();
        Assert.Equal((77, true), (magic.cost, magic.open));
    }

    [Fact]
    public void SlotsAreLeftAloneWhenNoSlotWasEverSaved()
    {
        using var bench = Start();
        bench.player.Save();
        // Only slot 0's key goes; those of slots 1 and 2 remain from the Save. All three slots
        // must still keep 4, 5, 6, so slot 0's key decides for the whole set.
        Preferences.DeleteKey("MySkillValue 0");
        bench.player.skills = [4, 5, 6];
        bench.player.Load();
        Assert.Equal([4, 5, 6], bench.player.skills);
    }
}
