using System.Diagnostics;

namespace Deadstack.Desktop.Tests;

/// <summary>Runs the built program in a process of its own, as a person or a script would.</summary>
internal static class ProgramRun
{
    public static Process Start(string folder, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet", ["deadstack.dll", .. args])
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        return Process.Start(psi)!;
    }

    public static async Task<(int code, string stderr)> Finish(Process p)
    {
        var stderr = p.StandardError.ReadToEndAsync();
        await p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await p.WaitForExitAsync(timeout.Token);
        return (p.ExitCode, await stderr);
    }

    public static async Task<(int code, string stderr)> Run(string folder, params string[] args)
    {
        using var p = Start(folder, args);
        return await Finish(p);
    }
}
