using Deadstack.Game.Content.Templates;

namespace Deadstack.Game.Content;

/// <summary>One authored boost: the button it unlocks, the level and the zombie area it is meant for.</summary>
public sealed record BoostRow(string boostName, int level, string area);

/// <summary>The boost list of content/data, in drop order, read once and checked.</summary>
public static class BoostTable
{
    public const string FileName = "boosts.json";

    static readonly Lazy<IReadOnlyList<BoostRow>> rows = new(() => Load(TableReader.ShippedPath(FileName)));

    /// <summary>The shipped list; throws <see cref="InvalidDataException"/> naming the file and entry when it is bad.</summary>
    public static IReadOnlyList<BoostRow> Rows => rows.Value;

    public static IReadOnlyList<BoostRow> Load(string path)
    {
        var (file, table) = TableReader.Read(path, "Boost table", TableSchemas.Default.BoostFile, rows: "boosts");
        var list = table.List(file.boosts, "boosts");
        var result = new List<BoostRow>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (e, name, at) in table.Rows(list, "boostName", e => e.boostName))
        {
            at.OneOf(name, "boostName", CombatTemplates.BoostNames, $"boostName must be one of {string.Join(", ", CombatTemplates.BoostNames)}");
            if (!seen.Add(name)) throw at.Fail("this boost is listed twice");
            result.Add(new BoostRow(name, at.Whole(e.level, "level", 1, int.MaxValue), at.Text(e.area, "area")));
        }
        return result;
    }
}
