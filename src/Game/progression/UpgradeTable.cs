using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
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

    static readonly Lazy<UpgradeTable> shipped = new(() => Load(ShippedPath));

    /// <summary>The table beside the game; throws <see cref="InvalidDataException"/> naming the file and entry when it is bad.</summary>
    public static UpgradeTable Shipped => shipped.Value;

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
        foreach (var e in entries)
            list.Add(new UpgradeManager.UpgradeInfo { name = e.name, level = e.level, cost = e.cost, open = e.open, process = e.process });
        return list;
    }

    public static UpgradeTable Load(string path) =>
        TryLoad(path, out var table, out var error) ? table : throw new InvalidDataException(error);

    public static bool TryLoad(string path, [NotNullWhen(true)] out UpgradeTable? table, [NotNullWhen(false)] out string? error)
    {
        table = null;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"upgrade table \"{path}\" cannot be read: {e.Message}";
            return false;
        }
        if (!TryParse(text, out table, out error))
        {
            error = $"upgrade table \"{path}\": {error}";
            return false;
        }
        return true;
    }

    public static bool TryParse(string json, [NotNullWhen(true)] out UpgradeTable? table, [NotNullWhen(false)] out string? error)
    {
        table = null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e)
        {
            error = $"not valid JSON: {e.Message}";
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("upgrades", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                error = "the top level must be an object with an \"upgrades\" list";
                return false;
            }
            var rise = PriceRise.Default;
            if (root.TryGetProperty("priceRise", out var r))
            {
                if (r.ValueKind != JsonValueKind.Object || !ReadInt(r, "step", 0, 10000, out int step) || !ReadInt(r, "weapon", 0, 10000, out int weapon)
                    || !ReadInt(r, "weaponVideo", 0, 10000, out int video))
                {
                    error = "\"priceRise\" must be an object with \"step\", \"weapon\" and \"weaponVideo\", whole numbers from 0 to 10000";
                    return false;
                }
                rise = new PriceRise(step, weapon, video);
            }
            var entries = new List<UpgradeManager.UpgradeInfo>();
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                error = ReadEntry(item, index, out var info);
                if (error is not null) return false;
                foreach (var other in entries)
                {
                    if (other.name == info!.name)
                    {
                        error = $"entry {index} (\"{info.name}\") repeats a key; every key appears once";
                        return false;
                    }
                }
                entries.Add(info!);
                index++;
            }
            foreach (var key in RequiredKeys)
            {
                bool found = false;
                foreach (var e in entries) found |= e.name == key;
                if (!found)
                {
                    error = $"entry \"{key}\" is missing";
                    return false;
                }
            }
            table = new UpgradeTable(entries.ToArray(), rise);
            error = null;
            return true;
        }
    }

    static string? ReadEntry(JsonElement item, int index, out UpgradeManager.UpgradeInfo? info)
    {
        info = null;
        if (item.ValueKind != JsonValueKind.Object) return $"entry {index} must be an object";
        string label = $"entry {index}";
        if (!item.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameEl.GetString()))
            return $"{label} needs a non-empty \"name\"";
        var name = nameEl.GetString()!;
        label = $"entry {index} (\"{name}\")";
        foreach (var p in item.EnumerateObject())
            if (p.Name is not ("name" or "level" or "cost" or "open" or "process"))
                return $"{label} has an unknown field \"{p.Name}\"";
        if (!ReadInt(item, "level", 0, int.MaxValue, out int level)) return $"{label}: \"level\" must be a whole number of 0 or more";
        if (!ReadInt(item, "cost", 0, int.MaxValue, out int cost)) return $"{label}: \"cost\" must be a whole number of 0 or more";
        if (!ReadInt(item, "process", 0, 4, out int process)) return $"{label}: \"process\" must be a whole number from 0 to 4";
        if (!item.TryGetProperty("open", out var openEl) || openEl.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            return $"{label}: \"open\" must be true or false";
        info = new UpgradeManager.UpgradeInfo { name = name, level = level, cost = cost, open = openEl.GetBoolean(), process = process };
        return null;
    }

    static bool ReadInt(JsonElement item, string field, int min, int max, out int value)
    {
        value = 0;
        return item.TryGetProperty(field, out var el) && el.ValueKind == JsonValueKind.Number
               && el.TryGetInt32(out value) && value >= min && value <= max;
    }
}
