/*
 * Pins down the upgrade table: the order and starting values of the shipped entries, the
 * independence of the lists it hands out, and the errors for bad input. The shipped data is read
 * through CreateList, while Parse and Load are given bad text or a bad path and must throw
 * InvalidDataException with a message that leads to the cause.
 */
using Deadstack.Game.Progression;

namespace Deadstack.Game.Tests.Economy;

public sealed class UpgradeTableTests
{
    [Fact]
    public void ShippedTableHoldsEveryKeyOnceInItsStoredOrder()
    {
        var list = UpgradeTable.Shipped.CreateList();
        var names = list.ConvertAll(u => u.name);
        // The stored format: saved progress is keyed by these positions.
        Assert.Equal(["Base", "Weapon", "Companion", "Health", "Speed", "Capacity", "Money", "Armor", "Pet", "Doctor", "Utility", "Character", "Magic"], names);
        // Starting values agree with the upgrade formulas at level 1, step 0.
        Assert.All(list.FindAll(u => u.name is "Health" or "Speed" or "Capacity" or "Money" or "Armor"), u =>
        {
            // The formulas build on this start; health, for example, is 50 × 1 + 0 + 50 = 100 at
            // level 1, step 0.
            Assert.Equal(1, u.level);
            Assert.Equal(0, u.process);
            Assert.True(u.open);
        });
        Assert.Equal(1, list[1].level); // the first weapon
    }

    [Fact]
    public void EachCopyIsIndependent()
    {
        var a = UpgradeTable.Shipped.CreateList();
        // Position 3 is "Health". If the lists shared their entries, the 7 written here would show
        // up in the next copy.
        a[3].level = 7;
        Assert.Equal(1, UpgradeTable.Shipped.CreateList()[3].level);
    }

    /// <summary>
    /// Each row gives the text and a part of the expected message. The rows also fix the order of
    /// the checks: a lone "Base" with process 5 is refused for its process, not for the missing
    /// "Weapon", and a bad "priceRise" is reported before the empty upgrades list. Errors of range
    /// or absence name the entry, as in entry 0 ("Base"), while a wrong kind of value or an unknown
    /// field gives only its position.
    /// </summary>
    [Theory]
    [InlineData("[]", "expected an object")]
    [InlineData("""{"priceRise":{"step":10,"weapon":3,"weaponVideo":3}}""", "expected an object with a \"upgrades\" array")]
    [InlineData("""{"upgrades":[{"name":"Base","level":1,"cost":0,"open":true,"process":0}]}""", "entry \"Weapon\" is missing")]
    [InlineData("""{"upgrades":[{"name":"Base","level":1,"cost":0,"open":true,"process":5}]}""", "entry 0 (\"Base\"): \"process\" must be a whole number from 0 to 4")]
    [InlineData("""{"upgrades":[{"name":"Base","level":-1,"cost":0,"open":true,"process":0}]}""", "entry 0 (\"Base\"): \"level\" must be a whole number of 0 or more")]
    [InlineData("""{"upgrades":[{"name":"Base","level":1,"cost":2.5,"open":true,"process":0}]}""", "entry 0 (\"Base\"): \"cost\" must be a whole number")]
    [InlineData("""{"upgrades":[{"name":"Base","level":1,"cost":0,"open":"yes","process":0}]}""", "entry 0: \"open\" holds the wrong kind of value")]
    [InlineData("""{"upgrades":[{"name":"Base","level":1,"cost":0,"process":0}]}""", "entry 0 (\"Base\"): \"open\" must be true or false")]
    [InlineData("""{"upgrades":[{"name":"","level":1,"cost":0,"open":true,"process":0}]}""", "entry 0: \"name\" must be a non-empty text")]
    [InlineData("""{"upgrades":[{"name":"Base","level":1,"cost":0,"open":true,"process":0,"prize":3}]}""", "entry 0: \"prize\" is not a field of this table")]
    [InlineData("""{"upgrades":[{"name":"Base","level":1,"cost":0,"open":true,"process":0},{"name":"Base","level":1,"cost":0,"open":true,"process":0}]}""", "entry 1 (\"Base\"): repeats a key")]
    [InlineData("""{"priceRise":{"step":10,"weapon":-3,"weaponVideo":3},"upgrades":[]}""", "\"priceRise\": \"weapon\" must be a whole number from 0 to 10000")]
    [InlineData("""{"priceRise":{"step":10,"weapon":3},"upgrades":[]}""", "\"priceRise\": \"weaponVideo\" must be a whole number from 0 to 10000")]
    [InlineData("""{"priceRise":12,"upgrades":[]}""", "\"priceRise\" holds the wrong kind of value")]
    [InlineData("{", "not valid JSON")]
    public void BadTablesAreRefusedNamingTheEntry(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => UpgradeTable.Parse(json));
        // Only a part is matched, so the wording around it may change freely.
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void UnreadableFileNamesThePath()
    {
        // The folder name is a fresh GUID and is never created, so the read must fail, and the
        // failure has to arrive as InvalidDataException, not as a bare file error.
        var path = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N"), UpgradeTable.FileName);
        var e = Assert.Throws<InvalidDataException>(() => UpgradeTable.Load(path));
        Assert.Contains(path, e.Message);
    }
}
