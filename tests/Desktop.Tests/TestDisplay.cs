using System.Diagnostics;
using System.Runtime.InteropServices;


namespace Deadstack.Desktop.Tests;

/// <summary>
/// The window tests need an X display. With none set, a private Xvfb is started for the test run;
/// without Xvfb either, the window tests are skipped with this reason.
/// </summary>
public static class TestDisplay
{
    static readonly object gate = new();
    // Kept so the watcher's process object lives as long as the tests.
    static Process? xvfb;

    public static string? SkipReason
    {
        get
        {
            if (HasDisplay()) return null;
            if (FindOnPath("Xvfb") is not null) return null;
            return "no display and no Xvfb: install xvfb (apt-get install xvfb xauth libgl1 libgl1-mesa-dri) to run the window tests";
        }
    }

    static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    /// <summary>Makes sure DISPLAY names a running X server, starting Xvfb when needed.</summary>
    public static void Ensure()
    {
        lock (gate)
        {
            if (HasDisplay() || xvfb is not null) return;
            var exe = FindOnPath("Xvfb") ?? throw new InvalidOperationException(SkipReason);
            // Xvfb picks a free display and writes its number once it accepts clients. A small shell
            // watches this process and takes the server down with it, even after a crash.
            var script = $"\"{exe}\" -displayfd 1 -screen 0 1920x1080x24 -nolisten tcp -maxclients 1024 & x=$!; trap 'kill $x 2>/dev/null; wait $x' EXIT; " +
                         $"while kill -0 {Environment.ProcessId} 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 1; done";
            var psi = new ProcessStartInfo("/bin/sh", ["-c", script])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out int n))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                throw new InvalidOperationException("Xvfb did not start");
            }
            xvfb = p;
            var display = $":{n}";
            // GLFW reads the native environment, which Environment.SetEnvironmentVariable does not change.
            setenv("DISPLAY", display, 1);
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }
}

/// <summary>A test that opens the real window; skipped only when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (TestDisplay.SkipReason is { } reason) Skip = reason;
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (TestDisplay.SkipReason is { } reason) Skip = reason;
    }
}
