/*
 * Checks the boss table that ships with the game and the way BossTable.Load refuses a damaged one.
 * The first two tests read the loaded rows and the rise per level, and confirm the difficulty
 * curve and the order of bosses. The last one edits a parsed copy of the shipped JSON, writes it
 * to a temporary file and expects a message naming the file and the entry. Fault names in
 * BadTables must match the cases of its switch.
 */
using System.Text.Json.Nodes;
using Deadstack.Game.Combat;
using Deadstack.Game.Content;

namespace Deadstack.Game.Tests.Combat;

public class BossTableTests
{
    /// <summary>
    /// A fresh parse on each call, so a case can damage its copy freely.
    /// </summary>
    static JsonObject Shipped() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "data", BossTable.File)))!.AsObject();

    /// <summary>
    /// The random name keeps cases and parallel runs of the test program from writing to the same
    /// path.
    /// </summary>
    static string Write(JsonNode json)
    {
        var path = Path.Combine(Path.GetTempPath(), "deadstack-bosses-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json.ToJsonString());
        return path;
    }

    static JsonObject Boss(JsonObject table, int i) => table["bosses"]![i]!.AsObject();

    [Fact]
    public void LevelBossesNeverGetWeakerAndPastTheTenthRiseNoSteeperThanInsideTheTable()
    {
        // From level 11 the bosses come round again with the per-level rise: too little and level 11 is easier than
        // level 10, too much and a long game meets a wall it never gets past.
        var rows = BossTable.Bosses;
        var rise = BossTable.Rise;
        (float health, float damage, float bounty) At(int level)
        {
            // Level 13 gives (13 - 1) % 10 = 2, the third row. If that row belongs to level 3, d
            // is 10 and ten rises are added to its figures.
            var row = rows[(level - 1) % 10];
            int d = level - row.level;
            return (row.maxHealth + d * rise.health, row.skills[0].damage + d * rise.damage, row.bounty + d * rise.bounty);
        }
        // The largest gain among the nine steps between neighbouring rows, used as the limit for
        // every later step.
        float Steepest(Func<BossRow, float> of) => Enumerable.Range(0, 9).Max(i => of(rows[i + 1]) - of(rows[i]));
        var most = (health: Steepest(r => r.maxHealth), damage: Steepest(r => r.skills[0].damage), bounty: Steepest(r => r.bounty));
        // Compares levels 1 to 40 pairwise, which includes the wraps from 10 to 11, 20 to 21 and
        // 30 to 31, where the table starts over. The lower limit of 0 forbids any drop.
        for (int level = 1; level < 40; level++)
        {
            var (a, b) = (At(level), At(level + 1));
            Assert.InRange(b.health - a.health, 0f, most.health);
            Assert.InRange(b.damage - a.damage, 0f, most.damage);
            Assert.InRange(b.bounty - a.bounty, 0f, most.bounty);
        }
    }

    [Fact]
    public void TheShippedTableReadsWithTenBossesInOrder()
    {
        var rows = BossTable.Bosses;
        Assert.Equal(Enumerable.Range(1, 10).Select(ZombieManager.BossName), rows.Select(r => r.resource));
        Assert.All(rows, r => Assert.True(r.skills.Count >= 2 && r.skills[0].coolDown > 0f));
    }

    /// <summary>
    /// Entry numbers count from 0 and boss names from 1, so entry 3 is Boss 4.
    /// </summary>
    public static TheoryData<string, string> BadTables => new()
    {
        { "unknown attack", "entry 0 (\"Boss 1\"): skill 0: \"Rock\" is not an attack" },
        { "one attack", "entry 0 (\"Boss 1\"): a boss needs at least two attacks" },
        { "no charge time", "entry 0 (\"Boss 1\"): skill 0: the first attack's coolDown" },
        { "two weapons", "entry 3 (\"Boss 4\"): skill 1: FlameThower and Arrow both need the boss's own weapon" },
        { "out of order", "entry 1 (\"Boss 3\"): expected \"Boss 2\" here" },
        { "same name", "entry 1 (\"Boss 2\"): another boss is already called \"Butcher\"" },
        { "unknown gear", "entry 0 (\"Boss 1\"): gear \"wings\"" },
        { "nine bosses", "expected 10 bosses, found 9" },
        { "negative rise", "perLevel: damage and health must not be negative" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void ABadBossIsRefusedNamingTheFileAndTheEntry(string fault, string message)
    {
        var t = Shipped();
        var bosses = t["bosses"]!.AsArray();
        switch (fault)
        {
            case "unknown attack": Boss(t, 0)["skills"]![0]!["skill"] = "Rock"; break;
            // The attack already has a parent in the table, and a node cannot have two, so a clone
            // goes into the new array.
            case "one attack": Boss(t, 0)["skills"] = new JsonArray(Boss(t, 0)["skills"]![0]!.DeepClone()); break;
            case "no charge time": Boss(t, 0)["skills"]![0]!["coolDown"] = 0; break;
            // Arrow stays in this row, so the two attacks now compete for the one weapon a boss
            // carries.
            case "two weapons": Boss(t, 3)["skills"]![1]!["skill"] = "FlameThower"; break;
            // Renaming the second entry breaks the sequence at index 1, where Boss 2 is expected.
            case "out of order": Boss(t, 1)["resource"] = "Boss 3"; break;
            case "same name": Boss(t, 1)["name"] = "Butcher"; break;
            case "unknown gear": Boss(t, 0)["gear"] = "wings"; break;
            case "nine bosses": bosses.RemoveAt(9); break;
            case "negative rise": t["perLevel"]!["health"] = -600; break;
        }
        // A fault name without a case would leave the table intact; Load would then not throw and
        // the test would fail.
        var path = Write(t);
        var e = Assert.Throws<InvalidDataException>(() => BossTable.Load(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(message, e.Message);
    }
}
