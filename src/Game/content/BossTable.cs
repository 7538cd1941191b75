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
        // Walks the attacks in table order and returns the enum name of the first one found in
        // BossTable.WeaponSkills, for example "Arrow". Stopping at the first match is enough
        // because Skills refuses a boss with two different weapon attacks; rows built by other
        // code would have to keep that rule.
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
    /// <summary>
    /// Load demands this exact number of entries, so adding a boss means changing the file and this
    /// constant together.
    /// </summary>
    public const int Count = 10;

    public static readonly string[] Gear = ["horns", "bloated", "helmet", "hood", "spikes", "mask", "tank", "crown"];

    /// <summary>Attacks that use the boss's one own weapon object in their own way; a boss has at most one of them.</summary>
    public static readonly skillName[] WeaponSkills = [skillName.Arrow, skillName.GurbuzDonme, skillName.FlameThower, skillName.ElektrikAlan];

    static readonly Lazy<(IReadOnlyList<BossRow> rows, BossRise rise)> shipped = new(() => Read(TableReader.ShippedPath(File)));

    /// <summary>The shipped bosses, "Boss 1" first; throws <see cref="InvalidDataException"/> naming the file and entry when bad.</summary>
    public static IReadOnlyList<BossRow> Bosses => shipped.Value.rows;

    /// <summary>The shipped rise per level past a boss's own.</summary>
    public static BossRise Rise => shipped.Value.rise;

    public static IReadOnlyList<BossRow> Load(string path) => Read(path).rows;

    public static (IReadOnlyList<BossRow> rows, BossRise rise) Read(string path)
    {
        var (file, table) = TableReader.Read(path, "Boss table", TableSchemas.Default.BossFile, rows: "bosses");
        var list = table.List(file.bosses, "bosses");
        var rows = new List<BossRow>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (e, resource, at) in table.Rows(list, "resource", e => e.resource))
        {
            var expected = ZombieManager.BossName(rows.Count + 1);
            if (resource != expected) throw at.Fail($"expected \"{expected}\" here (the bosses go in order)");
            var name = at.Text(e.name, "name");
            if (!names.Add(name)) throw at.Fail($"another boss is already called \"{name}\" (heads are told apart by it)");
            float level = at.Number(e.level, "level");
            if (level < 1f || level != MathF.Floor(level)) throw at.Fail("level must be a whole number from 1");
            float health = at.Number(e.maxHealth, "maxHealth");
            if (health <= 0f) throw at.Fail("maxHealth must be above 0");
            float bounty = at.Number(e.bounty, "bounty");
            if (bounty < 0f || bounty != MathF.Floor(bounty)) throw at.Fail("bounty must be a whole number, 0 or more");
            float strikePause = at.Number(e.maxCoolDown, "maxCoolDown");
            if (strikePause <= 0f) throw at.Fail("maxCoolDown must be above 0");
            float speed = at.Number(e.speed, "speed");
            float scale = at.Number(e.scale, "scale");
            if (speed <= 0f || scale <= 0f) throw at.Fail("speed and scale must be above 0");
            var gear = at.OneOf(e.gear, "gear", Gear);
            var skills = Skills(e.skills, at);
            rows.Add(new BossRow(resource, name, (int)level, health, (int)bounty, strikePause, speed, scale,
                at.Colour(e.skin, "skin"), at.Colour(e.shirt, "shirt"), at.Colour(e.trousers, "trousers"), gear, skills));
        }
        if (rows.Count != Count) throw table.Fail($"expected {Count} bosses, found {rows.Count}");
        return (rows, ReadRise(file.perLevel, table));
    }

    static BossRise ReadRise(BossRiseEntry? r, TableSpot table)
    {
        if (r is null) return BossRise.Default;
        var at = table.In("perLevel");
        float damage = at.Number(r.damage, "damage");
        float health = at.Number(r.health, "health");
        float bounty = at.Number(r.bounty, "bounty");
        if (damage < 0f || health < 0f || bounty < 0f || bounty != MathF.Floor(bounty))
            throw at.Fail("damage and health must not be negative, bounty a whole number, 0 or more");
        return new BossRise(damage, health, (int)bounty);
    }

    static List<BossSkillRow> Skills(BossSkillEntry[]? list, TableSpot entry)
    {
        list = entry.Part(list, "skills", "an array");
        var rows = new List<BossSkillRow>();
        skillName? weapon = null;
        for (int i = 0; i < list.Length; i++)
        {
            var at = entry.In($"skill {i}");
            var s = list[i] ?? throw entry.Fail($"skill {i} is not an object");
            var text = at.Text(s.skill, "skill");
            if (!Enum.TryParse<skillName>(text, ignoreCase: false, out var kind) || !Enum.IsDefined(kind) || char.IsDigit(text[0]))
                throw at.Fail($"\"{text}\" is not an attack ({string.Join(", ", Enum.GetNames<skillName>())})");
            float damage = at.Number(s.damage, "damage");
            float coolDown = at.Number(s.coolDown, "coolDown");
            if (damage < 0f) throw at.Fail("damage must not be negative");
            if (i == 0 && coolDown <= 0f) throw at.Fail("the first attack's coolDown (the charge time) must be above 0");
            if (Array.IndexOf(WeaponSkills, kind) >= 0)
            {
                if (weapon is { } other && other != kind)
                    throw at.Fail($"{kind} and {other} both need the boss's own weapon; a boss has one");
                weapon = kind;
            }
            rows.Add(new BossSkillRow(kind, damage, coolDown));
        }
        if (rows.Count < 2) throw entry.Fail("a boss needs at least two attacks (the marked ones read the second)");
        return rows;
    }
}
