using Deadstack.Engine;
using Deadstack.Game.Combat;

namespace Deadstack.Game.Content.Skills;

/// <summary>One authored magic skill: its name and icon, the look and reach of its effect, and its values before buying.</summary>
public sealed record SkillRow(string name, string icon, Color color, string look, float damage, float cost, float radius);

/// <summary>
/// The authored skill list, in its stored order (saved progress is keyed by position). Read once and
/// refused as a whole, naming the file and the entry, when an entry is wrong.
/// </summary>
public static class SkillTable
{
    public const string FileName = "skills.json";

    /// <summary>Slot value 10 marks an empty slot, so skill numbers stop below it.</summary>
    public const int MaxSkills = 10;
    /// <summary>
    /// Upper limit for a row's \"radius\", itself allowed.
    /// </summary>
    public const float MaxRadius = 12f;

    static readonly Lazy<IReadOnlyList<SkillRow>> shipped = new(() => Load(TableReader.ShippedPath(FileName)));

    /// <summary>The list beside the game; throws <see cref="InvalidDataException"/> when it is bad.</summary>
    public static IReadOnlyList<SkillRow> Shipped => shipped.Value;

    public static IReadOnlyList<SkillRow> Load(string path) =>
        Check(TableReader.Read(path, "skill list", TableSchemas.Default.SkillFile, rows: "skills"));

    public static IReadOnlyList<SkillRow> Parse(string json) =>
        Check(TableReader.Parse(json, "skill list", TableSchemas.Default.SkillFile, rows: "skills"));

    static IReadOnlyList<SkillRow> Check((SkillFile file, TableSpot table) read)
    {
        var (file, table) = read;
        var rows = new List<SkillRow>();
        foreach (var (e, name, at) in table.Rows(table.List(file.skills, "skills"), "name", e => e.name))
        {
            if (rows.Exists(other => other.name == name)) throw at.Fail("repeats a name");
            string icon = at.Text(e.icon, "icon");
            string look = at.OneOf(e.look, "look", SkillManager.Looks, $"\"look\" must be one of {string.Join(", ", SkillManager.Looks)}");
            var color = at.Colour(e.color, "color");
            float damage = at.Number(e.damage, "damage", 0f, 100000f);
            float cost = at.Number(e.cost, "cost", 1f, 1e7f);
            float radius = at.Number(e.radius, "radius", 0.5f, MaxRadius);
            rows.Add(new SkillRow(name, icon, color, look, damage, cost, radius));
        }
        if (rows.Count == 0) throw table.Fail("the list is empty");
        if (rows.Count > MaxSkills) throw table.Fail($"{rows.Count} skills; at most {MaxSkills} fit the slots' numbering");
        return rows;
    }
}
