using Deadstack.Game.Content;

namespace Deadstack.Game.Progression;

/// <summary>
/// The authored station table: one entry per station key with its starting level, price, open flag and
/// step. The order of the entries is part of the saved format (progress is stored by position), so the
/// file is read as an ordered list and refused as a whole when an entry is wrong or a key is missing.
/// </summary>
public sealed class UpgradeTable
{
    public const string FileName = "upgrades.json";

    /// <summary>Every key the game looks up; a table without one of them would address the first entry by mistake.</summary>
    public static readonly string[] RequiredKeys =
        ["Base", "Weapon", "Companion", "Health", "Speed", "Capacity", "Money", "Armor", "Pet", "Doctor", "Utility", "Character", "Magic"];

    public static string ShippedPath { get; } = TableReader.ShippedPath(FileName);

    /// <summary>
    /// Read on first use and then kept. Lazy also keeps an exception thrown by Load, so after a
    /// failure a corrected file is not picked up until the game restarts.
    /// </summary>
    static readonly Lazy<UpgradeTable> shipped = new(() => Load(ShippedPath));

    /// <summary>The table beside the game; throws <see cref="InvalidDataException"/> naming the file and entry when it is bad.</summary>
    public static UpgradeTable Shipped => shipped.Value;

    /// <summary>
    /// Private and given out only as copies, because UpgradeInfo is a mutable class and a running
    /// game raises its level, cost and process.
    /// </summary>
    readonly UpgradeManager.UpgradeInfo[] entries;

    /// <summary>How much a step raises its price, per level of the upgrade after the step.</summary>
    public readonly PriceRise priceRise;

    /// <summary>
    /// Per level after the step: a character step (health, speed, capacity, money, armour), a paid weapon step,
    /// a weapon step granted by a video.
    /// </summary>
    public sealed record PriceRise(int step, int weapon, int weaponVideo)
    {
        public static readonly PriceRise Default = new(10, 12, 10);
    }

    UpgradeTable(UpgradeManager.UpgradeInfo[] entries, PriceRise priceRise)
    {
        this.entries = entries;
        this.priceRise = priceRise;
    }

    public int Count => entries.Length;

    /// <summary>A fresh copy of the entries in stored order, for a scene's manager to own.</summary>
    public List<UpgradeManager.UpgradeInfo> CreateList()
    {
        var list = new List<UpgradeManager.UpgradeInfo>(entries.Length);
        // Copied field by field: a field added to UpgradeInfo must be added here as well as in
        // ReadEntry, or the copies will silently hold its default.
        foreach (var e in entries)
            list.Add(new UpgradeManager.UpgradeInfo { name = e.name, level = e.level, cost = e.cost, open = e.open, process = e.process });
        return list;
    }

    const string Name = "Upgrade table";

    public static UpgradeTable Load(string path) =>
        Check(TableReader.Read(path, Name, TableSchemas.Default.UpgradeFile, rows: "upgrades"));

    public static UpgradeTable Parse(string json) =>
        Check(TableReader.Parse(json, Name, TableSchemas.Default.UpgradeFile, rows: "upgrades"));

    static UpgradeTable Check((UpgradeFile file, TableSpot table) read)
    {
        var (file, table) = read;
        var rise = PriceRise.Default;
        if (file.priceRise is { } r)
        {
            var at = table.In("\"priceRise\"");
            rise = new PriceRise(at.Whole(r.step, "step", 0, 10000), at.Whole(r.weapon, "weapon", 0, 10000),
                at.Whole(r.weaponVideo, "weaponVideo", 0, 10000));
        }
        var entries = new List<UpgradeManager.UpgradeInfo>();
        foreach (var (e, name, at) in table.Rows(table.List(file.upgrades, "upgrades"), "name", e => e.name))
        {
            if (entries.Exists(other => other.name == name)) throw at.Fail("repeats a key; every key appears once");
            entries.Add(new UpgradeManager.UpgradeInfo
            {
                name = name,
                level = at.Whole(e.level, "level", 0, int.MaxValue),
                cost = at.Whole(e.cost, "cost", 0, int.MaxValue),
                open = e.open ?? throw at.Fail("\"open\" must be true or false"),
                process = at.Whole(e.process, "process", 0, 4),
            });
        }
        foreach (var key in RequiredKeys)
            if (!entries.Exists(e => e.name == key)) throw table.Fail($"entry \"{key}\" is missing");
        return new UpgradeTable(entries.ToArray(), rise);
    }
}
