/*
 * Checks how CombatTables reads the weapon and enemy JSON tables: good data must load in order,
 * and bad data must raise InvalidDataException with a message that points at the entry. The weapon
 * tests build small tables around one valid entry, while the enemy tests spoil a copy of the
 * shipped file. Either way the text goes through Write to a file in the temp folder, whose path is
 * handed to the loader.
 */
using Deadstack.Game.Content;

namespace Deadstack.Game.Tests.Combat;

public class CombatTableTests
{
    /// <summary>
    /// The GUID in the name gives each call its own file, so tests running at the same time cannot
    /// overwrite each other's table.
    /// </summary>
    static string Write(string json)
    {
        var path = Path.Combine(Path.GetTempPath(), "deadstack-table-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// A valid weapon that goes first in the tables, so the entry under test is number 1, counting
    /// from zero.
    /// </summary>
    const string Good = """{"name": "Pea Shooter", "kind": "Pistol", "range": 10, "coolDown": 0.5, "damage": [1, 2]}""";

    [Theory]
    [InlineData("""{"name": "Boomstick", "kind": "Shotgun", "range": 9, "coolDown": 1, "damage": [1, 2]}""", "entry 1 (\"Boomstick\"): a Shotgun needs pellets")]
    [InlineData("""{"name": "Laser", "kind": "Laser", "range": 9, "coolDown": 1, "damage": [1, 2]}""", "entry 1 (\"Laser\"): kind \"Laser\"")]
    [InlineData("""{"name": "Backwards", "kind": "Pistol", "range": 9, "coolDown": 1, "damage": [5, 2]}""", "entry 1 (\"Backwards\"): \"damage\"")]
    [InlineData("""{"name": "Still", "kind": "Pistol", "range": 9, "coolDown": 0, "damage": [1, 2]}""", "entry 1 (\"Still\"): coolDown")]
    [InlineData("""{"kind": "Pistol", "range": 9, "coolDown": 1, "damage": [1, 2]}""", "entry 1: \"name\"")]
    [InlineData("""{"name": "Spray", "kind": "Pistol", "pellets": 3, "range": 9, "coolDown": 1, "damage": [1, 2]}""", "only a Shotgun has pellets")]
    public void ABadWeaponEntryIsRefusedNamingTheFileAndTheEntry(string entry, string message)
    {
        var path = Write("{\"weapons\": [" + Good + ", " + entry + "]}");
        var e = Assert.Throws<InvalidDataException>(() => CombatTables.LoadWeapons(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AGoodWeaponTableReadsInOrder()
    {
        var path = Write("{\"weapons\": [" + Good + ", " + """{"name": "Boom", "kind": "Shotgun", "pellets": 4, "range": 9, "coolDown": 1, "damage": [1, 2]}""" + "]}");
        var rows = CombatTables.LoadWeapons(path);
        Assert.Equal(["Pea Shooter", "Boom"], rows.Select(r => r.name));
        Assert.Equal(4, rows[1].pellets);
    }

    [Fact]
    public void TheShippedTablesRead()
    {
        Assert.True(CombatTables.Weapons.Count >= 40);
        Assert.True(CombatTables.Enemies.walkerBodies.Count >= 10);
    }

    [Theory]
    [InlineData("\"skin\": \"green\"", "\"skin\" \"green\" is not a #rrggbb colour")]
    [InlineData("\"build\": \"tall\"", "build \"tall\"")]
    public void ABadBodyIsRefusedNamingIt(string change, string message)
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "data", CombatTables.EnemyFile));
        // The bad value replaces the text from the first match of the key up to the next comma or
        // closing brace. That first match has to belong to the first body, as the message is
        // expected to name entry 0.
        string key = change[..change.IndexOf(':')];
        int at = shipped.IndexOf(key, StringComparison.Ordinal);
        int end = shipped.IndexOfAny([',', '}'], at);
        var path = Write(shipped[..at] + change + shipped[end..]);
        var e = Assert.Throws<InvalidDataException>(() => CombatTables.LoadEnemies(path));
        Assert.Contains("walkerBodies entry 0 (\"Rotter\")", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void TwoBodiesWithOneNameAreRefused()
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "data", CombatTables.EnemyFile));
        // Gives the second body the first one's name; the message must name entry 1, the later of
        // the two.
        var path = Write(shipped.Replace("\"Farmhand\"", "\"Rotter\""));
        var e = Assert.Throws<InvalidDataException>(() => CombatTables.LoadEnemies(path));
        Assert.Contains("entry 1 (\"Rotter\")", e.Message);
    }
}
