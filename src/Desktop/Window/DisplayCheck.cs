using System.Runtime.InteropServices;

namespace Deadstack.Desktop.Window;

/// <summary>
/// Whether the window can be opened: raylib crashes instead of failing when the X server is missing or
/// refuses the connection (no authorization), so a client connection is made and closed first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>A server that takes the connection but never answers counts as none after this long.</summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>True when DISPLAY names an X server that accepts a client; otherwise <paramref name="why"/> says what is wrong.</summary>
    public static bool Accepts(out string why)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = "DISPLAY is not set";
            return false;
        }
        var probe = Task.Run(() => TryOpen(display));
        if (!probe.Wait(Patience))
        {
            why = $"the X server at DISPLAY={display} does not answer";
            return false;
        }
        why = probe.Result ?? "";
        return probe.Result is null;
    }

    // Null when a client could connect; else the reason.
    static string? TryOpen(string display)
    {
        IntPtr connection;
        try
        {
            connection = XOpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X client library (libX11) is not installed";
        }
        if (connection == IntPtr.Zero)
            return $"no X server at DISPLAY={display} accepts the connection: none runs, or it needs an authorization this user lacks";
        XCloseDisplay(connection);
        return null;
    }

    // The name is passed, not left to the library: it would read the process's native environment,
    // which a changed DISPLAY does not reach.
    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);
}
