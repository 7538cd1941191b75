using Deadstack.Engine;

namespace Bramblewick;

/// <summary>The service layer's log line and two small reflection helpers.</summary>
public static class Utilities
{
    /// <summary>Writes "&lt;app&gt;source: message" to the engine log, app being the last segment of the application identifier.</summary>
    public static void Print(object? source, string message) => Log.Info(Format(source, message));

    public static string Format(object? source, string message)
    {
        var id = Runtime.HasCurrent ? Application.identifier : "deadstack";
        int dot = id.LastIndexOf('.');
        var app = dot < 0 ? id : id[(dot + 1)..];
        return $"<{app}>{source}: {message}";
    }

    /// <summary>The text with everything outside [A-Za-z0-9_] replaced by "_", and "_" in front of a leading digit.</summary>
    public static string MakeSafeForCode(string text)
    {
        if (string.IsNullOrEmpty(text)) throw new ArgumentException("the text must not be empty", nameof(text));
        var chars = new char[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            chars[i] = c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' ? c : '_';
        }
        var safe = new string(chars);
        return char.IsAsciiDigit(safe[0]) ? "_" + safe : safe;
    }

    /// <summary>True when the value's run-time type is a constructed generic list.</summary>
    public static bool IsGenericList(object? value) =>
        value is not null && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>);
}
