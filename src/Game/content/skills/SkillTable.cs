using System.Text.Json;
using Deadstack.Engine;
using Deadstack.Game.Combat;
using Deadstack.Game.Content;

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
    public const float MaxRadius = 12f;

    static readonly Lazy<IReadOnlyList<SkillRow>> shipped =
        new(() => Load(TableReader.ShippedPath(FileName)));

    /// <summary>The list beside the game; throws <see cref="InvalidDataException"/> when it is bad.</summary>
    public static IReadOnlyList<SkillRow> Shipped => shipped.Value;

    public static IReadOnlyList<SkillRow> Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InvalidDataException($"skill list \"{path}\" cannot be read: {e.Message}", e);
        }
        try { return Parse(text); }
        catch (InvalidDataException e) { throw new InvalidDataException($"skill list \"{path}\": {e.Message}", e); }
    }

    public static IReadOnlyList<SkillRow> Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new InvalidDataException($"not valid JSON: {e.Message}", e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("skills", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("the top level must be an object with a \"skills\" list");
            var rows = new List<SkillRow>();
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var row = Row(item, index);
                foreach (var other in rows)
                    if (other.name == row.name) throw new InvalidDataException($"entry {index} (\"{row.name}\") repeats a name");
                rows.Add(row);
                index++;
            }
            if (rows.Count == 0) throw new InvalidDataException("the list is empty");
            if (rows.Count > MaxSkills) throw new InvalidDataException($"{rows.Count} skills; at most {MaxSkills} fit the slots' numbering");
            return rows;
        }
    }

    static SkillRow Row(JsonElement item, int index)
    {
        string label = $"entry {index}";
        if (item.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{label} must be an object");
        string name = Word(item, "name", label);
        label = $"entry {index} (\"{name}\")";
        foreach (var p in item.EnumerateObject())
            if (p.Name is not ("name" or "icon" or "color" or "look" or "damage" or "cost" or "radius"))
                throw new InvalidDataException($"{label} has an unknown field \"{p.Name}\"");
        string icon = Word(item, "icon", label);
        string look = Word(item, "look", label);
        if (Array.IndexOf(SkillManager.Looks, look) < 0)
            throw new InvalidDataException($"{label}: \"look\" must be one of {string.Join(", ", SkillManager.Looks)}");
        Color color;
        try { color = Color.Hex(Word(item, "color", label)); }
        catch (FormatException) { throw new InvalidDataException($"{label}: \"color\" must be #rrggbb"); }
        float damage = Number(item, "damage", label, 0f, 100000f);
        float cost = Number(item, "cost", label, 1f, 1e7f);
        float radius = Number(item, "radius", label, 0.5f, MaxRadius);
        return new SkillRow(name, icon, color, look, damage, cost, radius);
    }

    static string Word(JsonElement item, string field, string label) =>
        item.TryGetProperty(field, out var el) && el.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(el.GetString())
            ? el.GetString()!
            : throw new InvalidDataException($"{label} needs a non-empty \"{field}\"");

    static float Number(JsonElement item, string field, string label, float min, float max) =>
        item.TryGetProperty(field, out var el) && el.ValueKind == JsonValueKind.Number && el.TryGetSingle(out var v)
        && float.IsFinite(v) && v >= min && v <= max
            ? v
            : throw new InvalidDataException($"{label}: \"{field}\" must be a number from {min} to {max}");
}
