using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Deadstack.Engine;

namespace Deadstack.Game.Content;

/// <summary>
/// Reads a data table of content/data into its schema (see <see cref="TableSchemas"/>): a file that cannot be read,
/// is not JSON, has a field the schema does not know or a value of the wrong kind is refused naming the file, the
/// entry and the field. The table's own rules then check the values through a <see cref="TableSpot"/>.
/// </summary>
public static class TableReader
{
    /// <summary>The folder the shipped tables lie in, beside the game.</summary>
    public static string ShippedFolder { get; } = Path.Combine(AppContext.BaseDirectory, "content", "data");

    public static string ShippedPath(string file) => Path.Combine(ShippedFolder, file);

    /// <param name="table">What the errors call the table ("Weapon table").</param>
    /// <param name="rows">The list whose items the errors call plain entries ("entry 3"); others say their list's name.</param>
    /// <returns>The file as its schema, and the table's place for its own rules' errors.</returns>
    public static (T file, TableSpot table) Read<T>(string path, string table, JsonTypeInfo<T> schema, string? rows = null) where T : class
    {
        var where = $"{table} \"{path}\"";
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InvalidDataException($"{where} cannot be read: {e.Message}", e);
        }
        return Parse(text, where, schema, rows);
    }

    /// <summary>Reads a table's text; <paramref name="where"/> begins every error (the table and its file).</summary>
    public static (T file, TableSpot table) Parse<T>(string text, string where, JsonTypeInfo<T> schema, string? rows = null) where T : class
    {
        try
        {
            return (JsonSerializer.Deserialize(text, schema) ?? throw new InvalidDataException($"{where}: expected an object"), new TableSpot(where));
        }
        catch (JsonException e) when (e.Path is { Length: > 1 } at && (Unknown(e) || WrongKind(e) || Repeated(e)))
        {
            var (place, field) = Place(at, rows);
            string what = Unknown(e) ? $"\"{field}\" is not a field of this table"
                : Repeated(e) ? $"\"{field}\" appears more than once"
                : field.Length > 0 ? $"\"{field}\" holds the wrong kind of value"
                : "this entry holds the wrong kind of value";
            throw new InvalidDataException($"{where}: {(place.Length > 0 ? place + ": " : "")}{what}", e);
        }
        catch (JsonException e) when (e.Path == "$" && WrongKind(e))
        {
            throw new InvalidDataException($"{where}: expected {(typeof(T).IsArray ? "a list" : "an object")}", e);
        }
        catch (JsonException e) { throw new InvalidDataException($"{where} is not valid JSON: {e.Message}", e); }
    }

    // "$.walkerBodies[2].skin" reads "walkerBodies entry 2" and "skin"; the rows of the main list are plain "entry n".
    static bool Unknown(JsonException e) => e.Message.Contains("could not be mapped", StringComparison.Ordinal);
    static bool Repeated(JsonException e) => e.Message.StartsWith("Duplicate", StringComparison.Ordinal);
    static bool WrongKind(JsonException e) => e.Message.Contains("could not be converted", StringComparison.Ordinal);

    static (string place, string field) Place(string jsonPath, string? rows)
    {
        var parts = new List<string>();
        string field = "";
        foreach (var segment in jsonPath.TrimStart('$').Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            if (field.Length > 0) parts.Add($"\"{field}\"");
            int open = segment.IndexOf('[');
            if (open < 0) { field = segment; continue; }
            var name = segment[..open];
            var index = segment[(open + 1)..segment.IndexOf(']')];
            parts.Add(parts.Count == 0 && name == rows ? $"entry {index}" : $"{name} entry {index}");
            field = "";
        }
        return (string.Join(": ", parts), field);
    }
}

/// <summary>A place in a table (the file, then an entry or a part of it): its rules' errors name it.</summary>
public readonly struct TableSpot(string at)
{
    public readonly string at = at;

    public override string ToString() => at;

    public TableSpot In(string part) => new($"{at}: {part}");

    public InvalidDataException Fail(string message) => new($"{at}: {message}");

    /// <summary>
    /// The rows of a list in order, each with its place named by its key ("entry 2 (\"Revolver\")"), so a rule's
    /// error says which row; <paramref name="list"/> names rows of a list other than the table's main one.
    /// </summary>
    public IEnumerable<(T row, string key, TableSpot at)> Rows<T>(T?[] rows, string keyField, Func<T, string?> key, string? list = null)
        where T : class
    {
        var prefix = list is null ? "entry" : $"{list} entry";
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i] ?? throw Fail($"{prefix} {i} is not an object");
            var name = In($"{prefix} {i}").Text(key(row), keyField);
            yield return (row, name, In($"{prefix} {i} (\"{name}\")"));
        }
    }

    public string Text(string? value, string field) =>
        string.IsNullOrWhiteSpace(value) ? throw Fail($"\"{field}\" must be a non-empty text") : value;

    public float Number(float? value, string field) =>
        value is { } f && float.IsFinite(f) ? f : throw Fail($"\"{field}\" must be a number");

    /// <summary>The table's main list, which it cannot do without.</summary>
    public T[] List<T>(T[]? value, string field) => value ?? throw Fail($"expected an object with a \"{field}\" array");

    public int Whole(double? value, string field, int min, int max) =>
        value is { } d && d == Math.Floor(d) && d >= min && d <= max ? (int)d
            : throw Fail($"\"{field}\" must be a whole number {(max == int.MaxValue ? $"of {min} or more" : $"from {min} to {max}")}");

    public float Number(float? value, string field, float min, float max) =>
        value is { } f && f >= min && f <= max ? f : throw Fail($"\"{field}\" must be a number from {min} to {max}");

    public T Part<T>(T? value, string field, string kind = "an object") where T : class =>
        value ?? throw Fail($"\"{field}\" is missing or not {kind}");

    public Color Colour(string? value, string field)
    {
        var s = Text(value, field);
        try { return Color.Hex(s); }
        catch (FormatException) { throw Fail($"\"{field}\" \"{s}\" is not a #rrggbb colour"); }
    }

    /// <summary>A text that must be one of a few; the error lists them.</summary>
    public string OneOf(string? value, string field, string[] allowed, string? rule = null)
    {
        var s = Text(value, field);
        return Array.IndexOf(allowed, s) >= 0 ? s : throw Fail(rule ?? $"{field} \"{s}\" is not one of {string.Join(", ", allowed)}");
    }
}
