/*
 * Start launches the program with its output redirected, Finish drains that output and waits for
 * the exit, and Run does both and disposes the process. A caller that uses Start directly, for
 * instance to have two programs running at once, must pass the process to Finish and dispose it.
 */
using System.Diagnostics;

namespace Deadstack.Desktop.Tests;

/// <summary>Runs the built program in a process of its own, as a person or a script would.</summary>
internal static class ProgramRun
{
    public static Process Start(string folder, params string[] args) => Start(folder, new Dictionary<string, string?>(), args);

    /// <summary>Starts the program with some environment variables changed (null removes one).</summary>
    public static Process Start(string folder, IDictionary<string, string?> environment, params string[] args)
    {
        // The relative dll name is found through the working directory, so the folder decides
        // which copy of the program runs.
        var psi = new ProcessStartInfo("dotnet", ["deadstack.dll", .. args])
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var (name, value) in environment)
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return Process.Start(psi)!;
    }

    public static async Task<(int code, string stderr)> Finish(Process p)
    {
        // Both streams are read at once: a child blocks when a pipe nobody reads fills up, and
        // would then never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        await p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await p.WaitForExitAsync(timeout.Token);
        return (p.ExitCode, await stderr);
    }

    public static Task<(int code, string stderr)> Run(string folder, params string[] args) => Run(folder, new Dictionary<string, string?>(), args);

    public static async Task<(int code, string stderr)> Run(string folder, IDictionary<string, string?> environment, params string[] args)
    {
        using var p = Start(folder, environment, args);
        return await Finish(p);
    }
}
