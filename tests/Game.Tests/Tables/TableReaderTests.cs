/*
 * Feeds damaged JSON to the data table loaders and checks that each refuses it with an
 * InvalidDataException naming the file and the place. One theory damages a single spot in a copy
 * of a shipped table, driven by the rows of Faults and the loaders dictionary; the others write
 * literal text or point at a path that does not exist. Damaged text goes through Write, which puts
 * it in the scratch folder that Dispose removes.
 */
using System.Text.Json.Nodes;
using Deadstack.Game.Content;
using Deadstack.Game.Content.Skills;
using Deadstack.Game.Progression;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Tables;

/// <summary>What every data table refuses before its own rules: a stray field, a value of the wrong kind, a file that is no JSON.</summary>
public sealed class TableReaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no two cases share this folder.
    /// Nothing is on disk until Write creates it.
    /// </summary>
    readonly ScratchFolder scratch = new("table");

    public void Dispose() => scratch.Dispose();

    /// <summary>
    /// Keyed by the same constants the Faults rows use as their first value. A row for a table with
    /// no entry here fails on the lookup, so a new table needs both.
    /// </summary>
    static readonly Dictionary<string, Action<string>> loaders = new()
    {
        [CombatTables.WeaponFile] = p => CombatTables.LoadWeapons(p),
        [CombatTables.EnemyFile] = p => CombatTables.LoadEnemies(p),
        [BossTable.File] = p => BossTable.Load(p),
        [AreaTable.FileName] = p => AreaTable.Load(p),
        [BoostTable.FileName] = p => BoostTable.Load(p),
        [SkillTable.FileName] = p => SkillTable.Load(p),
        [UpgradeTable.FileName] = p => UpgradeTable.Load(p),
    };

    string Write(string text)
    {
        Directory.CreateDirectory(scratch.path);
        var path = Path.Combine(scratch.path, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The second value is a slash-separated path: a number indexes an array, anything else names a
    /// property, and an empty path is the root object. For "stray" it leads to the object that
    /// gains a field; for "text" its last step is the field to overwrite. The rows depend on the
    /// shipped content: "bosses/4" needs at least five bosses.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // table, where in the shipped file, what is done there, what the error must say
        { CombatTables.WeaponFile, "weapons/2", "stray", "entry 2: \"colour\" is not a field of this table" },
        { CombatTables.WeaponFile, "weapons/2/range", "text", "entry 2: \"range\" holds the wrong kind of value" },
        { CombatTables.EnemyFile, "walkerBodies/1", "stray", "walkerBodies entry 1: \"colour\" is not a field" },
        { CombatTables.EnemyFile, "skeleton/speed", "text", "\"skeleton\": \"speed\" holds the wrong kind of value" },
        { BossTable.File, "bosses/4/skills/0", "stray", "entry 4: skills entry 0: \"colour\" is not a field" },
        { BossTable.File, "perLevel", "stray", "\"perLevel\": \"colour\" is not a field" },
        { AreaTable.FileName, "", "stray", "\"colour\" is not a field of this table" },
        { AreaTable.FileName, "refillSeconds", "text", "\"refillSeconds\" holds the wrong kind of value" },
        { BoostTable.FileName, "boosts/0/level", "text", "entry 0: \"level\" holds the wrong kind of value" },
        { SkillTable.FileName, "skills/3", "stray", "entry 3: \"colour\" is not a field of this table" },
        { SkillTable.FileName, "skills/1/radius", "text", "entry 1: \"radius\" holds the wrong kind of value" },
        { UpgradeTable.FileName, "upgrades/5", "stray", "entry 5: \"colour\" is not a field of this table" },
        { UpgradeTable.FileName, "priceRise/weapon", "text", "\"priceRise\": \"weapon\" holds the wrong kind of value" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AShippedTableWithAStrayFieldOrAWrongKindOfValueIsRefusedNamingTheFileEntryAndField(string table, string where, string fault, string message)
    {
        var root = JsonNode.Parse(File.ReadAllText(TableReader.ShippedPath(table)))!;
        // The untouched table has to load first, otherwise the refusal below could come from the
        // shipped data and not from the damage done here.
        loaders[table](TableReader.ShippedPath(table));
        JsonNode node = root;
        var steps = where.Length == 0 ? [] : where.Split('/');
        // "text" stops one step short, because a value is replaced through its parent.
        // "weapons/2/range" walks to weapons and then entry 2, leaving "range" for the assignment
        // below; the "stray" path "bosses/4/skills/0" is walked to its end.
        foreach (var step in steps[..^(fault == "text" ? 1 : 0)])
            node = int.TryParse(step, out int i) ? node[i]! : node[step]!;
        if (fault == "stray") node.AsObject()["colour"] = "#ff0000";
        else node.AsObject()[steps[^1]] = "twelve";
        var path = Write(root.ToJsonString());
        var e = Assert.Throws<InvalidDataException>(() => loaders[table](path));
        // The path is that of the damaged copy, so the message must name the file given to the
        // loader, not the shipped one.
        Assert.Contains(path, e.Message);
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("{ \"weapons\": [ ")]
    [InlineData("weapons")]
    [InlineData("")]
    public void AFileThatIsNoJsonIsRefusedAsSuch(string text)
    {
        var path = Write(text);
        var e = Assert.Throws<InvalidDataException>(() => CombatTables.LoadWeapons(path));
        Assert.Contains($"Weapon table \"{path}\" is not valid JSON", e.Message);
    }

    [Theory]
    [InlineData("""{ "weapons": [ { "name": "Revolver", "name": "Shotgun" } ] }""", "entry 0: \"name\" appears more than once")]
    [InlineData("""{ "comment": "a", "weapons": [], "weapons": [] }""", "\"weapons\" appears more than once")]
    public void AFieldGivenTwiceIsRefusedRatherThanTheLastOneWinning(string text, string message)
    {
        // The texts are written out by hand because a JsonObject cannot hold one name twice. The
        // first repeats a field inside an entry, the second at the root, where the message has no
        // entry prefix.
        var path = Write(text);
        var e = Assert.Throws<InvalidDataException>(() => CombatTables.LoadWeapons(path));
        Assert.Contains($"Weapon table \"{path}\": {message}", e.Message);
    }

    [Fact]
    public void AMissingFileIsRefusedNamingIt()
    {
        // The parent folder is missing too. Assert.Throws accepts only the exact type, so a
        // DirectoryNotFoundException let through by the loader would fail the test.
        var path = Path.Combine(Path.GetTempPath(), "deadstack-no-such-" + Guid.NewGuid().ToString("N"), BossTable.File);
        var e = Assert.Throws<InvalidDataException>(() => BossTable.Load(path));
        Assert.Contains($"Boss table \"{path}\" cannot be read", e.Message);
    }
}
