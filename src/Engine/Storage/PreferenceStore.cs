/*
 * Holds typed entries in a dictionary that is loaded once in the constructor and written back as
 * one sorted JSON object. Setters and deletes only change memory and raise the dirty flag; Save
 * and AutoSave turn that flag into a file write. Each entry is stored as an object with a type tag
 * "t" and a value "v", so Load and Serialize must agree on the tags. With a null path the store
 * lives in memory only.
 */
using System.Text.Json;

namespace Deadstack.Engine.Storage;

/// <summary>
/// Typed key-value preferences kept in memory and in one JSON file: flushed on Save, on quit and at
/// most every <see cref="autoSaveInterval"/> seconds while something changed.
/// </summary>
public sealed class PreferenceStore
{
    enum Kind : byte { Int, Float, String }

    /// <summary>
    /// Only the field matching kind carries the value; the others stay at 0 or null, so that record
    /// equality compares just kind and value.
    /// </summary>
    readonly record struct Entry(Kind kind, int i, float f, string? s);

    readonly Dictionary<string, Entry> values = new();
    readonly string? path;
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
        if (!File.Exists(file)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var e = p.Value;
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("t", out var t) || !e.TryGetProperty("v", out var v))
                    throw new InvalidDataException($"entry \"{p.Name}\" is not {{\"t\":..,\"v\":..}}");
                // A value that doesn't fit its tag, such as "i" with 1.5 or with a string, throws
                // here and is handled by the catch below, like an unknown tag.
                values[p.Name] = t.GetString() switch
                {
                    "i" => new Entry(Kind.Int, v.GetInt32(), 0f, null),
                    "f" => new Entry(Kind.Float, 0, v.GetSingle(), null),
                    "s" => new Entry(Kind.String, 0, 0f, v.GetString() ?? ""),
                    _ => throw new InvalidDataException($"entry \"{p.Name}\" has an unknown type"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or InvalidOperationException or IOException)
        {
            // Drops entries read before the failure, so a load is all or nothing.
            values.Clear();
            string aside;
            // Moving the file away keeps the next Save from overwriting it. If the move fails with
            // an IOException, loading still ends normally and the warning carries the reason.
            try { aside = AtomicFile.MoveAside(file, "unreadable"); }
            catch (IOException io) { aside = $"(could not move it: {io.Message})"; }
            Log.Warning($"preferences file {file} could not be read ({e.Message}); kept as {aside}, starting with empty preferences");
        }
    }

    /// <summary>
    /// The stored kind must match: a key set with SetFloat yields the default here, with no
    /// conversion.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.kind == Kind.Int ? e.i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.kind == Kind.Float ? e.f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.kind == Kind.String ? e.s! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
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
    public bool isDirty => dirty;

    /// <summary>Writes the file now if anything changed.</summary>
    public void Save()
    {
        if (!dirty) return;
        // Cleared before the path check, so a memory-only store also stops being dirty; a failed
        // write sets it again below.
        dirty = false;
        if (path is null) return;
        try
        {
            AtomicFile.WriteAllBytes(path, Serialize());
            writes++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            dirty = true;
            Log.Error($"preferences could not be written to {path}: {e.Message}");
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

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so it must be disposed before the stream is read by
        // ToArray.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            var keys = new List<string>(values.Keys);
            // Ordinal order makes the file depend only on its contents, not on the order in which
            // keys were set.
            keys.Sort(StringComparer.Ordinal);
            foreach (var k in keys)
            {
                var e = values[k];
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
