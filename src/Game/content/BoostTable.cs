/*
 * Reads the boost list from a JSON file into BoostRow records and refuses the whole file at the
 * first bad entry. Rows runs Load once, on first use, against the file under the application's
 * base directory; calling Load directly reads the given path again on each call. Opening the file
 * and reading its texts goes through CombatTables, so read and parse failures arrive as
 * InvalidDataException too.
 */
using System.Text.Json;
using Deadstack.Game.Content.Templates;

namespace Deadstack.Game.Content;

/// <summary>One authored boost: the button it unlocks, the level and the zombie area it is meant for.</summary>
public sealed record BoostRow(string boostName, int level, string area);

/// <summary>The boost list of content/data, in drop order, read once and checked.</summary>
public static class BoostTable
{
    public const string FileName = "boosts.json";

    /// <summary>
    /// Lazy keeps an exception thrown by its factory, so after one failed load later reads of Rows
    /// throw the same one, even if the file has been corrected meanwhile.
    /// </summary>
    static readonly Lazy<IReadOnlyList<BoostRow>> rows =
        new(() => Load(Path.Combine(AppContext.BaseDirectory, "content", "data", FileName)));

    /// <summary>The shipped list; throws <see cref="InvalidDataException"/> naming the file and entry when it is bad.</summary>
    public static IReadOnlyList<BoostRow> Rows => rows.Value;

    public static IReadOnlyList<BoostRow> Load(string path)
    {
        var where = $"Boost table \"{path}\"";
        var doc = CombatTables.Open(path, "Boost table");
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("boosts", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{where}: expected an object with a \"boosts\" array");
            var result = new List<BoostRow>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var entry = $"{where}: entry {i}";
                if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{entry} is not an object");
                var name = CombatTables.Text(e, "boostName", entry);
                entry = $"{where}: entry {i} (\"{name}\")";
                if (Array.IndexOf(CombatTemplates.BoostNames, name) < 0)
                    throw new InvalidDataException($"{entry}: boostName must be one of {string.Join(", ", CombatTemplates.BoostNames)}");
                if (!seen.Add(name)) throw new InvalidDataException($"{entry}: this boost is listed twice");
                // TryGetInt32 refuses fractions and numbers beyond int, so 3 passes while 0, 2.5
                // and 3000000000 throw.
                if (!e.TryGetProperty("level", out var lv) || lv.ValueKind != JsonValueKind.Number || !lv.TryGetInt32(out int level) || level < 1)
                    throw new InvalidDataException($"{entry}: \"level\" must be a whole number from 1");
                result.Add(new BoostRow(name, level, CombatTables.Text(e, "area", entry)));
                i++;
            }
            return result;
        }
    }
}
