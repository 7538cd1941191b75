using Deadstack.Engine.Input;

namespace Deadstack.Desktop.Settings;

/// <summary>What a player can put on a key of their choice.</summary>
public enum KeyAction { MoveUp, MoveDown, MoveLeft, MoveRight, Pause, FullScreen, Screenshot, Console, Bot }

/// <summary>
/// Which key does each action. The game and the host read each action's default key from the input
/// state; the window maps the chosen key onto it, so a recording holds the same keys whatever the bindings.
/// </summary>
public sealed class KeyBindings
{
    public static readonly KeyAction[] Actions = Enum.GetValues<KeyAction>();

    /// <summary>Names in settings.json, in action order.</summary>
    static readonly string[] fieldNames = ["moveUp", "moveDown", "moveLeft", "moveRight", "pause", "fullScreen", "screenshot", "console", "bot"];
    static readonly string[] labels = ["Move up", "Move down", "Move left", "Move right", "Pause", "Full screen", "Screenshot", "Service console", "Bot"];
    static readonly Key[] defaults = [Key.W, Key.S, Key.A, Key.D, Key.Escape, Key.F11, Key.F12, Game.Services.ServiceConsole.ToggleKey, Key.F8];

    /// <summary>Keys kept for the menus and fixed game keys; nothing else may take them.</summary>
    static readonly (Key key, string use)[] reserved =
    [
        (Key.Up, "the menus and walking"), (Key.Down, "the menus and walking"), (Key.Left, "the menus and walking"), (Key.Right, "the menus and walking"),
        (Key.Enter, "the menus"), (Key.Space, "the menus"), (Key.Tab, "the menus"),
        (Key.R, "raising the base's wall ring"), (Key.F9, "saving a replay"), (Key.F10, "the frame display"),
    ];

    readonly Key[] keys = (Key[])defaults.Clone();

    public static string FieldName(KeyAction a) => fieldNames[(int)a];
    public static string Label(KeyAction a) => labels[(int)a];
    /// <summary>The key the game and host read for an action.</summary>
    public static Key DefaultKey(KeyAction a) => defaults[(int)a];

    public Key this[KeyAction a] => keys[(int)a];

    public bool IsDefault
    {
        get
        {
            for (int i = 0; i < keys.Length; i++) if (keys[i] != defaults[i]) return false;
            return true;
        }
    }

    public void ResetToDefaults() => defaults.CopyTo(keys, 0);

    public void CopyFrom(KeyBindings other) => other.keys.CopyTo(keys, 0);

    /// <summary>Why the key cannot do the action, or null when it can (a key already doing it is fine).</summary>
    public string? Conflict(KeyAction action, Key key)
    {
        if (key == Key.None || (int)key >= (int)Key.PadA) return "that key cannot be bound";
        foreach (var (k, use) in reserved)
            if (k == key) return $"{KeyName(key)} is kept for {use}";
        for (int i = 0; i < keys.Length; i++)
            if (i != (int)action && keys[i] == key) return $"{KeyName(key)} is already bound to {labels[i].ToLowerInvariant()}";
        return null;
    }

    /// <summary>Binds the key when nothing conflicts; returns the conflict otherwise.</summary>
    public string? TryBind(KeyAction action, Key key)
    {
        var conflict = Conflict(action, key);
        if (conflict is null) keys[(int)action] = key;
        return conflict;
    }

    /// <summary>
    /// The key a pressed key stands for: a bound key stands for its action's default key, a default key
    /// that now belongs to nothing stands for nothing, every other key for itself.
    /// </summary>
    public Key Logical(Key pressed)
    {
        for (int i = 0; i < keys.Length; i++) if (keys[i] == pressed) return defaults[i];
        for (int i = 0; i < defaults.Length; i++) if (defaults[i] == pressed) return Key.None;
        return pressed;
    }

    public static string KeyName(Key k) => k switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        _ => k.ToString(),
    };

    public static bool TryParseKey(string? name, out Key key)
    {
        key = Key.None;
        // Names only: the enum parser would also take numbers.
        return !string.IsNullOrEmpty(name) && char.IsLetter(name[0]) && Enum.TryParse(name, ignoreCase: false, out key)
               && Enum.IsDefined(key) && key != Key.None && key < Key.PadA;
    }
}
