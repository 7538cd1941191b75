/*
 * Loads the weapon and enemy tuning files into records and supplies the JSON readers that the boss
 * and boost tables share. Weapons and Enemies each load their file once, on first use; LoadWeapons
 * and LoadEnemies do the same work for a given path. A load opens the document with Open, pulls
 * values through Text, Number, Pair or Colour, then applies the range rules that belong to them. A
 * failed check throws InvalidDataException, and the entry string passed down to the readers tells
 * whoever edits the data where to look.
 */
using System.Numerics;
using System.Text.Json;
using Deadstack.Engine;

namespace Deadstack.Game.Content;

/// <summary>One row of the weapon table.</summary>
public sealed record WeaponRow(string name, string kind, float range, float coolDown, Vector2 damage, int pellets);

/// <summary>Health and damage of one enemy kind at level 1, their growth per level, and its walking speed.</summary>
public sealed record EnemyStats(float maxHealth, float damage, float healthBuff, float damageBuff, float speed, float range);

/// <summary>A body variant: its name (the head carries it), colours and build.</summary>
public sealed record BodyRow(string name, Color skin, Color shirt, Color trousers, string build);

/// <summary>The combat tuning tables of content/data: the weapon list and the enemy templates, read once and checked (the bosses have their own table).</summary>
public static class CombatTables
{
    public const string WeaponFile = "weapons.json";
    public const string EnemyFile = "enemies.json";

    /// <summary>
    /// Spelling matters: kind is matched exactly against this list, LoadWeapons tests for "Shotgun"
    /// and GameScene for "Melee", so renaming a kind means changing those places and the data.
    /// </summary>
    public static readonly string[] Kinds = ["Pistol", "Shotgun", "Crossbow", "Minigun", "Rocket", "Melee"];
    public static readonly string[] Builds = ["lean", "stocky", "hat", "helmet", "hood"];

    /// <summary>
    /// Files are looked up from the program's own directory, not the current one, so it does not
    /// matter where the process is started from.
    /// </summary>
    internal static string DataPath(string file) => Path.Combine(AppContext.BaseDirectory, "content", "data", file);

    /// <summary>
    /// Separate Lazy values let the two tables fail independently, and only when first read. A
    /// failure is cached: later reads throw the same exception without opening the file again.
    /// </summary>
    static readonly Lazy<IReadOnlyList<WeaponRow>> weapons = new(() => LoadWeapons(DataPath(WeaponFile)));
    static readonly Lazy<EnemyTable> enemies = new(() => LoadEnemies(DataPath(EnemyFile)));

    /// <summary>The shipped weapon list; throws <see cref="InvalidDataException"/> naming the file and entry when it is bad.</summary>
    public static IReadOnlyList<WeaponRow> Weapons => weapons.Value;
    public static EnemyTable Enemies => enemies.Value;

    /// <summary>
    /// A table made by LoadEnemies has at least one body in each list, and no name occurs twice
    /// across the two.
    /// </summary>
    public sealed record EnemyTable(EnemyStats walker, EnemyStats skeleton,
        IReadOnlyList<BodyRow> walkerBodies, IReadOnlyList<BodyRow> skeletonBodies);

    // ---- weapons ----

    public static IReadOnlyList<WeaponRow> LoadWeapons(string path)
    {
        // The document is disposed on return, which is possible because the rows keep values read
        // out of it and no JsonElement.
        using var doc = Open(path, "Weapon table");
        var where = $"Weapon table \"{path}\"";
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("weapons", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{where}: expected an object with a \"weapons\" array");
        var rows = new List<WeaponRow>();
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            var entry = $"{where}: entry {i}";
            if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{entry} is not an object");
            string name = Text(e, "name", entry);
            entry = $"{where}: entry {i} (\"{name}\")";
            string kind = Text(e, "kind", entry);
            if (Array.IndexOf(Kinds, kind) < 0) throw new InvalidDataException($"{entry}: kind \"{kind}\" is not one of {string.Join(", ", Kinds)}");
            float range = Number(e, "range", entry);
            float coolDown = Number(e, "coolDown", entry);
            if (range <= 0f) throw new InvalidDataException($"{entry}: range must be above 0");
            if (coolDown <= 0f) throw new InvalidDataException($"{entry}: coolDown must be above 0");
            var damage = Pair(e, "damage", entry);
            // Stays 0 for kinds without pellets. The branches below make the key required for a
            // Shotgun and forbidden for the rest, so a row has pellets above 0 exactly when its
            // kind is Shotgun.
            int pellets = 0;
            if (e.TryGetProperty("pellets", out var p))
            {
                if (kind != "Shotgun") throw new InvalidDataException($"{entry}: only a Shotgun has pellets");
                if (p.ValueKind != JsonValueKind.Number || !p.TryGetInt32(out pellets) || pellets < 1 || pellets > 12)
                    throw new InvalidDataException($"{entry}: pellets must be a whole number from 1 to 12");
            }
            else if (kind == "Shotgun") throw new InvalidDataException($"{entry}: a Shotgun needs pellets");
            rows.Add(new WeaponRow(name, kind, range, coolDown, damage, pellets));
            i++;
        }
        // With no entries the loop does nothing, so emptiness has to be refused separately.
        if (rows.Count == 0) throw new InvalidDataException($"{where}: the list is empty");
        return rows;
    }

    // ---- enemies ----

    public static EnemyTable LoadEnemies(string path)
    {
        using var doc = Open(path, "Enemy table");
        var where = $"Enemy table \"{path}\"";
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where}: expected an object");
        var walker = Stats(root, "walker", where);
        var skeleton = Stats(root, "skeleton", where);
        // One set serves both calls: a skeleton body named like a walker body is refused, although
        // they stand in different arrays. Comparison is ordinal, so names differing only in case
        // count as different.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var walkers = Bodies(root, "walkerBodies", where, names);
        var skeletons = Bodies(root, "skeletonBodies", where, names);
        return new EnemyTable(walker, skeleton, walkers, skeletons);
    }

    static EnemyStats Stats(JsonElement root, string key, string where)
    {
        if (!root.TryGetProperty(key, out var e) || e.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{where}: \"{key}\" is missing or not an object");
        var entry = $"{where}: \"{key}\"";
        var s = new EnemyStats(Number(e, "maxHealth", entry), Number(e, "damage", entry), Number(e, "healthBuff", entry),
            Number(e, "damageBuff", entry), Number(e, "speed", entry), Number(e, "range", entry));
        if (s.maxHealth <= 0f) throw new InvalidDataException($"{entry}: maxHealth must be above 0");
        // Zero passes for damage and both buffs, but not for health, speed or range.
        if (s.damage < 0f || s.healthBuff < 0f || s.damageBuff < 0f) throw new InvalidDataException($"{entry}: damage and buffs must not be negative");
        if (s.speed <= 0f || s.range <= 0f) throw new InvalidDataException($"{entry}: speed and range must be above 0");
        return s;
    }

    static List<BodyRow> Bodies(JsonElement root, string key, string where, HashSet<string> names)
    {
        if (!root.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{where}: \"{key}\" is missing or not an array");
        var rows = new List<BodyRow>();
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            var entry = $"{where}: {key} entry {i}";
            if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{entry} is not an object");
            var name = Text(e, "name", entry);
            entry = $"{where}: {key} entry {i} (\"{name}\")";
            if (!names.Add(name)) throw new InvalidDataException($"{entry}: another body already has this name (heads are told apart by it)");
            var build = Text(e, "build", entry);
            if (Array.IndexOf(Builds, build) < 0) throw new InvalidDataException($"{entry}: build \"{build}\" is not one of {string.Join(", ", Builds)}");
            rows.Add(new BodyRow(name, Colour(e, "skin", entry), Colour(e, "shirt", entry), Colour(e, "trousers", entry), build));
            i++;
        }
        if (rows.Count == 0) throw new InvalidDataException($"{where}: \"{key}\" is empty");
        return rows;
    }

    // ---- readers ----

    internal static JsonDocument Open(string path, string what)
    {
        string text;
        // Only failures of the path or the file are translated, with the caught exception kept as
        // the inner one. Other exceptions pass through unchanged.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InvalidDataException($"{what} \"{path}\" cannot be read: {e.Message}", e);
        }
        // Comments in the data are skipped, while trailing commas stay an error, which is the
        // JsonDocument default. The caller owns the returned document and must dispose it.
        try { return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new InvalidDataException($"{what} \"{path}\" is not valid JSON: {e.Message}", e); }
    }

    /// <summary>
    /// A missing key, a value of another type and a blank text such as "  " end in the same
    /// message. Text that passes is returned untrimmed.
    /// </summary>
    internal static string Text(JsonElement e, string key, string entry)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw new InvalidDataException($"{entry}: \"{key}\" must be a non-empty text");
        return v.GetString()!;
    }

    /// <summary>
    /// TryGetSingle can yield infinity for a number too large for float, such as 1e50, hence the
    /// IsFinite test. Sign and range are left to the caller.
    /// </summary>
    internal static float Number(JsonElement e, string key, string entry)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
            throw new InvalidDataException($"{entry}: \"{key}\" must be a number");
        return f;
    }

    static Vector2 Pair(JsonElement e, string key, string entry)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
            throw new InvalidDataException($"{entry}: \"{key}\" must be two numbers, minimum and maximum");
        // Both items are read before the range rule applies: [8, 12] gives X = 8 and Y = 12, [5,
        // 5] passes, [12, 8] and [-1, 4] throw.
        float lo = Item(v[0]), hi = Item(v[1]);
        if (lo < 0f || hi < lo) throw new InvalidDataException($"{entry}: \"{key}\" must be 0 or more with the minimum first");
        return new Vector2(lo, hi);

        float Item(JsonElement x) => x.ValueKind == JsonValueKind.Number && x.TryGetSingle(out var f) && float.IsFinite(f)
            ? f
            : throw new InvalidDataException($"{entry}: \"{key}\" must be two numbers, minimum and maximum");
    }

    internal static Color Colour(JsonElement e, string key, string entry)
    {
        var s = Text(e, key, entry);
        // Color.Hex reports bad text with a FormatException, which is turned into the
        // InvalidDataException used for other bad data, with the key and text added.
        try { return Color.Hex(s); }
        catch (FormatException) { throw new InvalidDataException($"{entry}: \"{key}\" \"{s}\" is not a #rrggbb colour"); }
    }
}
