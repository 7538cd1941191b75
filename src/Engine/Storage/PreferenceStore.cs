using System.Text.Json;
using static System.FormattableString;

namespace Deadstack.Engine.Storage;

/// <summary>
/// Typed key-value preferences kept in memory and in one JSON file: flushed on Save, on quit and at
/// most every <see cref="autoSaveInterval"/> seconds while something changed.
/// A file that cannot be read at all is kept aside and the store starts empty. A value that cannot
/// serve (out of the range asked for, of a type that does not convert without loss, not a finite
/// number) reads as the caller's default with one warning naming the key, and the file as it was read
/// is kept aside, so nothing is dropped silently.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Progress is a few kilobytes; a file far beyond that is not ours.</summary>
    public const int MaxFileBytes = 8 << 20;

    enum Kind : byte { Int, Float, String, Unusable }

    // For Unusable, s says what is wrong with the stored value.
    readonly record struct Entry(Kind kind, int i, float f, string? s);

    readonly Dictionary<string, Entry> values = new();
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
    readonly string? path;
    // The file as read, until a value in it has been refused and the file kept aside.
    byte[]? asRead;
    bool dirty;
    float lastSave;
    public float autoSaveInterval = 5f;

    /// <summary>How many times the file was written (tests and benchmarks read it).</summary>
    public int writes { get; private set; }

    public PreferenceStore(string? path)
    {
        this.path = path;
        if (path is not null) Load(path);
    }

    void Load(string file)
    {
        AtomicFile.RemoveStaleTemporaries(file);
        byte[] bytes;
        try
        {
            bytes = AtomicFile.ReadAllBytes(file, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Unreadable(file, e.Message);
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var e = p.Value;
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("t", out var t) || !e.TryGetProperty("v", out var v))
                    throw new InvalidDataException($"entry \"{p.Name}\" is not {{\"t\":..,\"v\":..}}");
                var tag = t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                if (tag is not ("i" or "f" or "s")) throw new InvalidDataException($"entry \"{p.Name}\" has an unknown type");
                if (!values.TryAdd(p.Name, Read(tag, v)))
                    values[p.Name] = Unusable("occurs twice in the file");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException)
        {
            // InvalidOperationException: a key that is not valid text (a lone surrogate).
            values.Clear();
            Unreadable(file, e.Message);
            return;
        }
        asRead = bytes;
        foreach (var (key, entry) in values)
        {
            if (entry.kind != Kind.Unusable) continue;
            Report(key, entry.s!, "it reads as its default");
            // The next save leaves it out; the copy aside keeps it.
            dirty = true;
        }
    }

    void Unreadable(string file, string why) =>
        AtomicFile.KeepAside(file, "unreadable", $"preferences could not be read ({why}), starting with empty preferences");

    // The value as what it is; the tag only says which number type it was written as. A mismatch is
    // settled when the value is asked for.
    static Entry Read(string tag, JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                if (tag != "f" && v.TryGetInt32(out int i)) return new Entry(Kind.Int, i, 0f, null);
                if (v.TryGetDouble(out double d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
                    return new Entry(Kind.Float, 0, (float)d, null);
                return Unusable("is not a finite 32-bit number");
            case JsonValueKind.String:
                try { return new Entry(Kind.String, 0, 0f, v.GetString() ?? ""); }
                catch (InvalidOperationException) { return Unusable("is not valid text"); }
            default:
                return Unusable($"holds {v.ValueKind.ToString().ToLowerInvariant()}, not a number or text");
        }
    }

    static Entry Unusable(string why) => new(Kind.Unusable, 0, 0f, why);

    public int GetInt(string key, int defaultValue = 0) => GetInt(key, defaultValue, int.MinValue, int.MaxValue);

    /// <summary>The stored whole number if it lies in <paramref name="min"/>…<paramref name="max"/>, else <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        if (!values.TryGetValue(key, out var e)) return defaultValue;
        if (e.kind == Kind.Int && e.i >= min && e.i <= max) return e.i;
        // Whole numbers convert; compared as doubles, since int.MaxValue rounds up as a float.
        if (e.kind == Kind.Float && e.f == MathF.Truncate(e.f) && e.f >= (double)min && e.f <= (double)max) return (int)e.f;
        string range = Invariant($"{min}…{max}");
        return Refuse(key, e.kind == Kind.Float ? Invariant($"is {e.f}, not a whole number in {range}") : Unfit(e, range), defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f) => GetFloat(key, defaultValue, float.MinValue, float.MaxValue);

    /// <summary>The stored number if it lies in <paramref name="min"/>…<paramref name="max"/>, else <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string key, float defaultValue, float min, float max)
    {
        if (!values.TryGetValue(key, out var e)) return defaultValue;
        if (e.kind == Kind.Float && e.f >= min && e.f <= max) return e.f;
        // Exact as a float up to 2^24.
        if (e.kind == Kind.Int && Math.Abs((long)e.i) <= 1 << 24 && e.i >= min && e.i <= max) return e.i;
        return Refuse(key, Unfit(e, Invariant($"{min}…{max}")), defaultValue);
    }

    /// <summary>Why a stored value is not a number in the range asked for.</summary>
    static string Unfit(Entry e, string range) => e.kind switch
    {
        Kind.Int => Invariant($"is {e.i}, outside {range}"),
        Kind.Float => Invariant($"is {e.f}, outside {range}"),
        Kind.String => "is text, not a number",
        _ => e.s!,
    };

    public string GetString(string key, string defaultValue = "")
    {
        if (!values.TryGetValue(key, out var e)) return defaultValue;
        return e.kind switch
        {
            Kind.String => e.s!,
            Kind.Unusable => Refuse(key, e.s!, defaultValue),
            _ => Refuse(key, "is a number, not text", defaultValue),
        };
    }

    // The default takes the value's place, so the next save writes it and the copy aside keeps the old one.
    T Refuse<T>(string key, string why, T defaultValue)
    {
        if (reported.Contains(key)) return defaultValue;
        Report(key, why, Invariant($"reading {(defaultValue is string text ? $"\"{text}\"" : defaultValue)} instead"));
        values[key] = defaultValue switch
        {
            int i => new Entry(Kind.Int, i, 0f, null),
            float f => new Entry(Kind.Float, 0, f, null),
            _ => new Entry(Kind.String, 0, 0f, defaultValue as string ?? ""),
        };
        dirty = true;
        return defaultValue;
    }

    // Once per key: say which and why, and keep the file as it was read before a save replaces it.
    void Report(string key, string why, string outcome)
    {
        if (!reported.Add(key)) return;
        Log.Warning($"preferences: \"{key}\" {why}; {outcome}");
        if (asRead is not null && path is not null)
        {
            AtomicFile.KeepCopyAside(path, asRead, "refused");
            asRead = null;
        }
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value)
    {
        // JSON has no infinity: one such value would make every later save fail.
        if (!float.IsFinite(value))
        {
            if (reported.Add(key)) Log.Error(Invariant($"preferences: \"{key}\" cannot be set to {value}; it keeps its last value"));
            return;
        }
        Set(key, new Entry(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    /// <summary>
    /// Equality includes the kind, so storing int 1 over float 1 replaces the entry and marks the
    /// store dirty.
    /// </summary>
    void Set(string key, Entry e)
    {
        // Writing the same value again (the base writes its keys every frame) changes nothing.
        if (values.TryGetValue(key, out var old) && old == e) return;
        values[key] = e;
        dirty = true;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    public int count => values.Count;

    /// <summary>Writes the file now if anything changed. A failed write keeps the last good file and is tried again at the next save.</summary>
    public void Save()
    {
        if (!dirty) return;
        dirty = false;
        if (path is null) return;
        try
        {
            AtomicFile.WriteAllBytes(path, Serialize());
            writes++;
            SaveHealth.Saved(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            dirty = true;
            SaveHealth.Failed(path, e);
        }
    }

    internal void AutoSave(float now)
    {
        if (!dirty || now - lastSave < autoSaveInterval) return;
        // Set before Save, so a failed write waits a full interval: with 5 seconds, a failure at
        // 12 is retried from 17 on, not at every call.
        lastSave = now;
        Save();
    }

    // Unusable entries are not written back: the copy kept aside holds them.
    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            var keys = new List<string>(values.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var k in keys)
            {
                var e = values[k];
                if (e.kind == Kind.Unusable) continue;
                w.WriteStartObject(k);
                switch (e.kind)
                {
                    case Kind.Int: w.WriteString("t", "i"); w.WriteNumber("v", e.i); break;
                    case Kind.Float: w.WriteString("t", "f"); w.WriteNumber("v", e.f); break;
                    default: w.WriteString("t", "s"); w.WriteString("v", e.s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
