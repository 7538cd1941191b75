using System.Text.Json;
using Deadstack.Engine;
using Deadstack.Game.Combat;

namespace Deadstack.Game.Content;

/// <summary>One attack of a boss as the table gives it.</summary>
public sealed record BossSkillRow(skillName skill, float damage, float coolDown);

/// <summary>One level boss: its resource name, the name its head carries, its numbers for its level, its look and attacks.</summary>
public sealed record BossRow(string resource, string name, int level, float maxHealth, int bounty, float maxCoolDown, float speed,
    float scale, Color skin, Color shirt, Color trousers, string gear, IReadOnlyList<BossSkillRow> skills)
{
    /// <summary>The boss's own weapon, chosen by the one attack that uses it ("" when none does).</summary>
    public string Weapon
    {
        get
        {
            foreach (var s in skills)
                if (Array.IndexOf(BossTable.WeaponSkills, s.skill) >= 0) return s.skill.ToString();
            return "";
        }
    }
}

/// <summary>What each level past a boss's own adds to it: to the first attack's damage, to health and to bounty.</summary>
public sealed record BossRise(float damage, float health, int bounty)
{
    /// <summary>For a table that gives none.</summary>
    public static readonly BossRise Default = new(10f, 1500f, 1500);
}

/// <summary>The boss table of content/data, read once and checked like the other tables.</summary>
public static class BossTable
{
    public const string File = "bosses.json";
    public const int Count = 10;

    public static readonly string[] Gear = ["horns", "bloated", "helmet", "hood", "spikes", "mask", "tank", "crown"];

    /// <summary>Attacks that use the boss's one own weapon object in their own way; a boss has at most one of them.</summary>
    public static readonly skillName[] WeaponSkills = [skillName.Arrow, skillName.GurbuzDonme, skillName.FlameThower, skillName.ElektrikAlan];

    static readonly Lazy<(IReadOnlyList<BossRow> rows, BossRise rise)> shipped = new(() => Read(CombatTables.DataPath(File)));

    /// <summary>The shipped bosses, "Boss 1" first; throws <see cref="InvalidDataException"/> naming the file and entry when bad.</summary>
    public static IReadOnlyList<BossRow> Bosses => shipped.Value.rows;

    /// <summary>The shipped rise per level past a boss's own.</summary>
    public static BossRise Rise => shipped.Value.rise;

    public static IReadOnlyList<BossRow> Load(string path) => Read(path).rows;

    public static (IReadOnlyList<BossRow> rows, BossRise rise) Read(string path)
    {
        using var doc = CombatTables.Open(path, "Boss table");
        var where = $"Boss table \"{path}\"";
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("bosses", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{where}: expected an object with a \"bosses\" array");
        var rows = new List<BossRow>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            var entry = $"{where}: entry {i}";
            if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{entry} is not an object");
            var resource = CombatTables.Text(e, "resource", entry);
            entry = $"{where}: entry {i} (\"{resource}\")";
            if (resource != ZombieManager.BossName(i + 1))
                throw new InvalidDataException($"{entry}: expected \"{ZombieManager.BossName(i + 1)}\" here (the bosses go in order)");
            var name = CombatTables.Text(e, "name", entry);
            if (!names.Add(name)) throw new InvalidDataException($"{entry}: another boss is already called \"{name}\" (heads are told apart by it)");
            float level = CombatTables.Number(e, "level", entry);
            if (level < 1f || level != MathF.Floor(level)) throw new InvalidDataException($"{entry}: level must be a whole number from 1");
            float health = CombatTables.Number(e, "maxHealth", entry);
            if (health <= 0f) throw new InvalidDataException($"{entry}: maxHealth must be above 0");
            float bounty = CombatTables.Number(e, "bounty", entry);
            if (bounty < 0f || bounty != MathF.Floor(bounty)) throw new InvalidDataException($"{entry}: bounty must be a whole number, 0 or more");
            float strikePause = CombatTables.Number(e, "maxCoolDown", entry);
            if (strikePause <= 0f) throw new InvalidDataException($"{entry}: maxCoolDown must be above 0");
            float speed = CombatTables.Number(e, "speed", entry);
            float scale = CombatTables.Number(e, "scale", entry);
            if (speed <= 0f || scale <= 0f) throw new InvalidDataException($"{entry}: speed and scale must be above 0");
            var gear = CombatTables.Text(e, "gear", entry);
            if (Array.IndexOf(Gear, gear) < 0) throw new InvalidDataException($"{entry}: gear \"{gear}\" is not one of {string.Join(", ", Gear)}");
            var skills = Skills(e, entry);
            rows.Add(new BossRow(resource, name, (int)level, health, (int)bounty, strikePause, speed, scale,
                CombatTables.Colour(e, "skin", entry), CombatTables.Colour(e, "shirt", entry), CombatTables.Colour(e, "trousers", entry),
                gear, skills));
            i++;
        }
        if (rows.Count != Count) throw new InvalidDataException($"{where}: expected {Count} bosses, found {rows.Count}");
        return (rows, ReadRise(root, where));
    }

    static BossRise ReadRise(JsonElement root, string where)
    {
        if (!root.TryGetProperty("perLevel", out var r)) return BossRise.Default;
        var at = $"{where}: perLevel";
        if (r.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{at} is not an object");
        float damage = CombatTables.Number(r, "damage", at);
        float health = CombatTables.Number(r, "health", at);
        float bounty = CombatTables.Number(r, "bounty", at);
        if (damage < 0f || health < 0f || bounty < 0f || bounty != MathF.Floor(bounty))
            throw new InvalidDataException($"{at}: damage and health must not be negative, bounty a whole number, 0 or more");
        return new BossRise(damage, health, (int)bounty);
    }

    static List<BossSkillRow> Skills(JsonElement e, string entry)
    {
        if (!e.TryGetProperty("skills", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{entry}: \"skills\" is missing or not an array");
        var rows = new List<BossSkillRow>();
        skillName? weapon = null;
        int i = 0;
        foreach (var s in list.EnumerateArray())
        {
            var at = $"{entry}: skill {i}";
            if (s.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{at} is not an object");
            var text = CombatTables.Text(s, "skill", at);
            if (!Enum.TryParse<skillName>(text, ignoreCase: false, out var kind) || !Enum.IsDefined(kind) || char.IsDigit(text[0]))
                throw new InvalidDataException($"{at}: \"{text}\" is not an attack ({string.Join(", ", Enum.GetNames<skillName>())})");
            float damage = CombatTables.Number(s, "damage", at);
            float coolDown = CombatTables.Number(s, "coolDown", at);
            if (damage < 0f) throw new InvalidDataException($"{at}: damage must not be negative");
            if (i == 0 && coolDown <= 0f) throw new InvalidDataException($"{at}: the first attack's coolDown (the charge time) must be above 0");
            if (Array.IndexOf(WeaponSkills, kind) >= 0)
            {
                if (weapon is { } other && other != kind)
                    throw new InvalidDataException($"{at}: {kind} and {other} both need the boss's own weapon; a boss has one");
                weapon = kind;
            }
            rows.Add(new BossSkillRow(kind, damage, coolDown));
            i++;
        }
        if (rows.Count < 2) throw new InvalidDataException($"{entry}: a boss needs at least two attacks (the marked ones read the second)");
        return rows;
    }
}
