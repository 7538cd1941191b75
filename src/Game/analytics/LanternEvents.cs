using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using Deadstack.Game.Content;

namespace Deadstack.Game.Analytics;

/// <summary>One readable event name with its attribution tokens.</summary>
public struct CustomEvent
{
    public string Name;
    public string eventCodeIOS;
    public string eventCodeAndroid;

    public CustomEvent(string name, string eventCodeIOS, string eventCodeAndroid)
    {
        Name = name;
        this.eventCodeIOS = eventCodeIOS;
        this.eventCodeAndroid = eventCodeAndroid;
    }
}

/// <summary>
/// The table from readable event names to attribution tokens (lantern-events.json beside the game).
/// Only the Android token is ever looked up; the first entry of a name wins.
/// </summary>
public sealed class LanternEvents
{
    public const string FileName = "lantern-events.json";

    [JsonInclude] internal List<string> firebaseEvents = new();
    [JsonInclude] internal List<CustomEvent> adjustEvents = new();
    [JsonInclude] internal List<CustomEvent> facebookEvents = new();

    public List<string> FirebaseEvents => firebaseEvents;
    public List<CustomEvent> AdjustEvents => adjustEvents;
    public List<CustomEvent> FacebookEvents => facebookEvents;

    /// <summary>The Android token of the first entry named exactly <paramref name="currentEvent"/>; null when none is.</summary>
    public string? GetEventCode(string? currentEvent)
    {
        var list = adjustEvents;
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i].Name, currentEvent, StringComparison.Ordinal)) return list[i].eventCodeAndroid;
        return null;
    }

    public static string ShippedPath { get; } = TableReader.ShippedPath(FileName);

    static readonly Lazy<LanternEvents> shipped = new(() => Load(ShippedPath));

    /// <summary>The shipped table; throws with the loader's message when the file is bad.</summary>
    public static LanternEvents Shipped => shipped.Value;

    public static LanternEvents Load(string path) =>
        TryLoad(path, out var table, out var error) ? table : throw new InvalidDataException(error);

    static readonly JsonSerializerOptions json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static bool TryLoad(string path, [NotNullWhen(true)] out LanternEvents? table, [NotNullWhen(false)] out string? error)
    {
        table = null;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"event table \"{path}\" cannot be read: {e.Message}";
            return false;
        }
        return TryParse(text, path, out table, out error);
    }

    public static bool TryParse(string text, string source, [NotNullWhen(true)] out LanternEvents? table, [NotNullWhen(false)] out string? error)
    {
        table = null;
        LanternEvents? parsed;
        try { parsed = JsonSerializer.Deserialize<LanternEvents>(text, json); }
        catch (JsonException e)
        {
            error = $"event table \"{source}\" is not valid: {e.Message}";
            return false;
        }
        if (parsed is null)
        {
            error = $"event table \"{source}\" is empty";
            return false;
        }
        parsed.firebaseEvents ??= new();
        parsed.adjustEvents ??= new();
        parsed.facebookEvents ??= new();
        error = Check(parsed.adjustEvents, "adjustEvents") ?? Check(parsed.facebookEvents, "facebookEvents");
        if (error is not null)
        {
            error = $"event table \"{source}\": {error}";
            return false;
        }
        table = parsed;
        return true;
    }

    static string? Check(List<CustomEvent> list, string field)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (string.IsNullOrEmpty(e.Name)) return $"{field}[{i}] has no Name";
            if (!IsToken(e.eventCodeAndroid)) return $"{field}[{i}] \"{e.Name}\": eventCodeAndroid must be 6 lowercase letters or digits";
            if (!IsToken(e.eventCodeIOS)) return $"{field}[{i}] \"{e.Name}\": eventCodeIOS must be 6 lowercase letters or digits";
        }
        return null;
    }

    static bool IsToken(string? t)
    {
        if (t is null || t.Length != 6) return false;
        foreach (char c in t)
            if (c is not (>= 'a' and <= 'z' or >= '0' and <= '9')) return false;
        return true;
    }
}
