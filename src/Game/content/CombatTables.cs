/*
 * Reads the weapon list and the enemy templates from JSON, checks the values and turns them into
 * immutable records. The shipped tables load on first access and are then kept, while LoadWeapons
 * and LoadEnemies read the given path again on each call. Both start with TableReader.Read, which
 * hands back the parsed file and a TableSpot; the spot fetches fields and builds the exception
 * that names the place of an error. The first bad value throws, so a caller gets a complete table
 * or none.
 */
using System.Numerics;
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
    /// A row's kind must match one of these strings. "Shotgun" is compared as a literal in
    /// LoadWeapons, and "Melee" in GameScene.Build, so a renamed kind has to change there too.
    /// </summary>
    public static readonly string[] Kinds = ["Pistol", "Shotgun", "Crossbow", "Minigun", "Rocket", "Melee"];
    public static readonly string[] Builds = ["lean", "stocky", "hat", "helmet", "hood"];

    /// <summary>
    /// A Lazy built from a factory also keeps an exception: after a bad load, later reads rethrow
    /// it without opening the file again. The two tables are held apart, so a bad enemy file does
    /// not stop Weapons from loading.
    /// </summary>
    static readonly Lazy<IReadOnlyList<WeaponRow>> weapons = new(() => LoadWeapons(TableReader.ShippedPath(WeaponFile)));
    static readonly Lazy<EnemyTable> enemies = new(() => LoadEnemies(TableReader.ShippedPath(EnemyFile)));

    /// <summary>The shipped weapon list; throws <see cref="InvalidDataException"/> naming the file and entry when it is bad.</summary>
    public static IReadOnlyList<WeaponRow> Weapons => weapons.Value;
    public static EnemyTable Enemies => enemies.Value;

    public sealed record EnemyTable(EnemyStats walker, EnemyStats skeleton,
        IReadOnlyList<BodyRow> walkerBodies, IReadOnlyList<BodyRow> skeletonBodies);

    // ---- weapons ----

    public static IReadOnlyList<WeaponRow> LoadWeapons(string path)
    {
        var (file, table) = TableReader.Read(path, "Weapon table", TableSchemas.Default.WeaponFile, rows: "weapons");
        var list = table.List(file.weapons, "weapons");
        var rows = new List<WeaponRow>();
        foreach (var (e, name, at) in table.Rows(list, "name", e => e.name))
        {
            string kind = at.OneOf(e.kind, "kind", Kinds);
            float range = at.Number(e.range, "range");
            float coolDown = at.Number(e.coolDown, "coolDown");
            if (range <= 0f) throw at.Fail("range must be above 0");
            if (coolDown <= 0f) throw at.Fail("coolDown must be above 0");
            var damage = Pair(e.damage, "damage", at);
            int pellets = 0;
            // Pellets are required for a Shotgun and refused for other kinds, which keep 0. The
            // Floor comparison makes the cast exact: 8 becomes 8, 2.5 fails because its floor is
            // 2, and NaN, which passes both range tests, fails here as it equals nothing.
            if (e.pellets is { } p)
            {
                if (kind != "Shotgun") throw at.Fail("only a Shotgun has pellets");
                if (p < 1f || p > 12f || p != MathF.Floor(p)) throw at.Fail("pellets must be a whole number from 1 to 12");
                pellets = (int)p;
            }
            else if (kind == "Shotgun") throw at.Fail("a Shotgun needs pellets");
            rows.Add(new WeaponRow(name, kind, range, coolDown, damage, pellets));
        }
        if (rows.Count == 0) throw table.Fail("the list is empty");
        return rows;
    }

    // ---- enemies ----

    public static EnemyTable LoadEnemies(string path)
    {
        var (file, table) = TableReader.Read(path, "Enemy table", TableSchemas.Default.EnemyFile);
        var walker = Stats(file.walker, "walker", table);
        var skeleton = Stats(file.skeleton, "skeleton", table);
        // Both body lists share this one set, so a skeleton body cannot reuse a walker body's
        // name. Ordinal comparison treats names that differ only in case as different.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var walkers = Bodies(file.walkerBodies, "walkerBodies", table, names);
        var skeletons = Bodies(file.skeletonBodies, "skeletonBodies", table, names);
        return new EnemyTable(walker, skeleton, walkers, skeletons);
    }

    static EnemyStats Stats(EnemyStatsEntry? e, string key, TableSpot table)
    {
        // The entry may be null when the key is absent, so it goes through Part before a field is
        // read.
        e = table.Part(e, key);
        var at = table.In($"\"{key}\"");
        var s = new EnemyStats(at.Number(e.maxHealth, "maxHealth"), at.Number(e.damage, "damage"), at.Number(e.healthBuff, "healthBuff"),
            at.Number(e.damageBuff, "damageBuff"), at.Number(e.speed, "speed"), at.Number(e.range, "range"));
        if (s.maxHealth <= 0f) throw at.Fail("maxHealth must be above 0");
        // Zero is allowed here, unlike for health, speed and range: a buff of 0 gives an enemy
        // that does not grow with level.
        if (s.damage < 0f || s.healthBuff < 0f || s.damageBuff < 0f) throw at.Fail("damage and buffs must not be negative");
        if (s.speed <= 0f || s.range <= 0f) throw at.Fail("speed and range must be above 0");
        return s;
    }

    static List<BodyRow> Bodies(BodyEntry[]? list, string key, TableSpot table, HashSet<string> names)
    {
        list = table.Part(list, key, "an array");
        var rows = new List<BodyRow>();
        foreach (var (e, name, at) in table.Rows(list, "name", e => e.name, key))
        {
            if (!names.Add(name)) throw at.Fail("another body already has this name (heads are told apart by it)");
            var build = at.OneOf(e.build, "build", Builds);
            rows.Add(new BodyRow(name, at.Colour(e.skin, "skin"), at.Colour(e.shirt, "shirt"), at.Colour(e.trousers, "trousers"), build));
        }
        if (rows.Count == 0) throw table.Fail($"\"{key}\" is empty");
        return rows;
    }

    static Vector2 Pair(float[]? v, string key, TableSpot at)
    {
        // Null and a wrong length are ruled out before the elements are indexed. NaN has to be
        // caught here, since it would pass both comparisons below. For example [10, 15] gives X 10
        // and Y 15, [5, 5] is a valid fixed damage, and [15, 10] fails.
        if (v is not { Length: 2 } || !float.IsFinite(v[0]) || !float.IsFinite(v[1]))
            throw at.Fail($"\"{key}\" must be two numbers, minimum and maximum");
        if (v[0] < 0f || v[1] < v[0]) throw at.Fail($"\"{key}\" must be 0 or more with the minimum first");
        return new Vector2(v[0], v[1]);
    }
}
