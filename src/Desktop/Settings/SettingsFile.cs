/*
 * Loads the player's settings from a JSON document into a DesktopSettings and writes them back.
 * Load is the way in: it parses the document, and Read checks it field by field through Fraction,
 * Whole, Flag and the key bindings, throwing at the first bad value so that Load falls back to
 * defaults. The resulting object holds both the typed settings and the parsed document. Callers
 * change the settings in memory, and Save copies them into that document and writes it out.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Deadstack.Engine;
using Deadstack.Engine.Storage;

namespace Deadstack.Desktop.Settings;

/// <summary>
/// settings.json in the data folder. A file that cannot be read, or holds a value out of its range, is
/// kept aside as settings.json.unreadable-&lt;time&gt; and the game starts with defaults; keys it does not
/// know are written back as they were.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    public readonly string path;
    /// <summary>
    /// The live values, which Save reads when it is called. Save does not check ranges, so a change
    /// must stay within what Read accepts, or the next Load sets the whole file aside.
    /// </summary>
    public readonly DesktopSettings settings;
    /// <summary>Why the file found at start was kept aside, in two lines for the settings screen; or null.</summary>
    public readonly string? problem;
    /// <summary>
    /// The same tree Read took its values from; Save overwrites the known fields in place, which is
    /// how unknown keys survive. It starts empty when there was no file or the file was refused.
    /// </summary>
    readonly JsonObject document;
    // A file that could not be kept aside is not written over either.
    readonly bool writable;

    SettingsFile(string path, DesktopSettings settings, JsonObject document, string? problem, bool writable = true)
    {
        this.path = path;
        this.settings = settings;
        this.document = document;
        this.problem = problem;
        this.writable = writable;
    }

    const int MaxBytes = 1 << 20;

    public static SettingsFile Load(string path)
    {
        AtomicFile.RemoveStaleTemporaries(path);
        if (!Path.Exists(path)) return new SettingsFile(path, new DesktopSettings(), new JsonObject(), null);
        try
        {
            // The document needs only two levels, the root and "keys"; nesting deeper than 16
            // throws a JsonException and takes the path of an unreadable file.
            var node = JsonNode.Parse(AtomicFile.ReadAllBytes(path, MaxBytes), documentOptions: new JsonDocumentOptions { MaxDepth = 16 });
            if (node is not JsonObject doc) throw new InvalidDataException("the top level is not an object");
            return new SettingsFile(path, Read(doc), doc, null);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // One bad field is enough to get here, and whatever Read had filled in by then is
            // dropped.
            var aside = AtomicFile.KeepAside(path, "unreadable", $"it could not be read ({e.Message}), starting with default settings");
            // Two short lines for the settings screen; the log has the whole path.
            var reason = e.Message.Replace(path, FileName).TrimEnd('.');
            var problem = $"{FileName} could not be read: {reason}.\n" + (aside is null
                ? "It could not be kept aside either and stays as it is; the game started with default settings."
                : $"It is kept as {Path.GetFileName(aside)}; the game started with default settings.");
            return new SettingsFile(path, new DesktopSettings(), new JsonObject(), problem, writable: aside is not null);
        }
    }

    static DesktopSettings Read(JsonObject doc)
    {
        var s = new DesktopSettings();
        Fraction(doc, "masterVolume", ref s.masterVolume, 0f, 1f);
        Fraction(doc, "musicVolume", ref s.musicVolume, 0f, 1f);
        Fraction(doc, "effectsVolume", ref s.effectsVolume, 0f, 1f);
        Flag(doc, "muteOnFocusLoss", ref s.muteOnFocusLoss);
        Flag(doc, "fullScreen", ref s.fullScreen);
        Whole(doc, "windowWidth", ref s.windowWidth, DesktopSettings.MinWindowWidth, 16384);
        Whole(doc, "windowHeight", ref s.windowHeight, DesktopSettings.MinWindowHeight, 16384);
        Flag(doc, "vsync", ref s.vsync);
        Whole(doc, "frameCap", ref s.frameCap, 0, 1000);
        // Whole alone would let 45 through; only the caps listed in FrameCaps are accepted.
        if (Array.IndexOf(DesktopSettings.FrameCaps, s.frameCap) < 0) throw Bad("frameCap", "must be 30, 60, 120 or 0 (unlimited)");
        Flag(doc, "showFrameRate", ref s.showFrameRate);
        // Both a missing field and "auto" leave antialias null, the value Save writes back as
        // "auto".
        if (doc["antialias"] is { } aa)
        {
            var kind = aa.GetValueKind();
            if (kind == JsonValueKind.True || kind == JsonValueKind.False) s.antialias = kind == JsonValueKind.True;
            else if (kind != JsonValueKind.String || aa.GetValue<string>() != "auto") throw Bad("antialias", "must be true, false or \"auto\"");
        }
        Fraction(doc, "joystickSensitivity", ref s.joystickSensitivity, DesktopSettings.MinSensitivity, DesktopSettings.MaxSensitivity);
        if (doc["keys"] is { } keysNode)
        {
            if (keysNode is not JsonObject keys) throw Bad("keys", "must be an object of action names and key names");
            foreach (var action in KeyBindings.Actions)
            {
                var field = KeyBindings.FieldName(action);
                if (keys[field] is not { } v) continue;
                // A value that is not a string becomes null, which TryParseKey refuses, so a
                // number here is reported as a bad field.
                string? name = v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
                if (!KeyBindings.TryParseKey(name, out var key)) throw Bad($"keys.{field}", "must name a key such as \"W\" or \"F5\"");
                if (s.keys.TryBind(action, key) is { } conflict) throw Bad($"keys.{field}", conflict);
            }
        }
        return s;
    }

    static InvalidDataException Bad(string field, string why) => new($"field \"{field}\" {why}");

    static void Fraction(JsonObject doc, string field, ref float value, float min, float max)
    {
        // The indexer gives null for a missing field and for a JSON null alike; either way the
        // caller's default stays.
        if (doc[field] is not { } v) return;
        if (v.GetValueKind() != JsonValueKind.Number || !v.AsValue().TryGetValue(out double d) || !(d >= min && d <= max))
            throw Bad(field, $"must be a number from {min} to {max}");
        value = (float)d;
    }

    static void Whole(JsonObject doc, string field, ref int value, int min, int max)
    {
        if (doc[field] is not { } v) return;
        // TryGetValue fails on a fraction such as 60.5 or a number too large for an int, so
        // nothing is rounded or wrapped.
        if (v.GetValueKind() != JsonValueKind.Number || !v.AsValue().TryGetValue(out int n) || n < min || n > max)
            throw Bad(field, $"must be a whole number from {min} to {max}");
        value = n;
    }

    static void Flag(JsonObject doc, string field, ref bool value)
    {
        if (doc[field] is not { } v) return;
        var kind = v.GetValueKind();
        if (kind != JsonValueKind.True && kind != JsonValueKind.False) throw Bad(field, "must be true or false");
        value = kind == JsonValueKind.True;
    }

    /// <summary>Writes the settings over the document as read (atomically), keeping keys this version does not know.</summary>
    public bool Save()
    {
        if (!writable) return false;
        var s = settings;
        // Widening a float to double exposes its error: 0.8f becomes 0.800000011920929, and
        // rounding to three places writes 0.8.
        document["masterVolume"] = Math.Round(s.masterVolume, 3);
        document["musicVolume"] = Math.Round(s.musicVolume, 3);
        document["effectsVolume"] = Math.Round(s.effectsVolume, 3);
        document["muteOnFocusLoss"] = s.muteOnFocusLoss;
        document["fullScreen"] = s.fullScreen;
        document["windowWidth"] = s.windowWidth;
        document["windowHeight"] = s.windowHeight;
        document["vsync"] = s.vsync;
        document["frameCap"] = s.frameCap;
        document["showFrameRate"] = s.showFrameRate;
        document["antialias"] = s.antialias is { } on ? JsonValue.Create(on) : JsonValue.Create("auto");
        document["joystickSensitivity"] = Math.Round(s.joystickSensitivity, 3);
        if (document["keys"] is not JsonObject keys) document["keys"] = keys = new JsonObject();
        // Writes the enum name, not the KeyName shown to players: "Escape" rather than "Esc",
        // because TryParseKey matches enum names.
        foreach (var action in KeyBindings.Actions) keys[KeyBindings.FieldName(action)] = s.keys[action].ToString();
        try
        {
            AtomicFile.WriteAllText(path, document.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The settings and the document keep their new values after a failed write, so a later
            // Save tries all of them again.
            Log.Error($"settings could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
