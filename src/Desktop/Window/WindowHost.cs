namespace Deadstack.Desktop.Window;

/// <summary>The window host (the desktop issue replaces this file).</summary>
public static class WindowHost
{
    public static int Run(CommandLine options)
    {
        Console.Error.WriteLine("deadstack: the window is not available in this build; run with --headless");
        return 2;
    }
}
