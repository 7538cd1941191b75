using Deadstack.Engine;

namespace Deadstack.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"deadstack: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.version)
        {
            Console.WriteLine(CommandLine.VersionLine);
            return 0;
        }
        if (options.dataDir is null && ApplicationInfo.DefaultDataFolder() is null)
        {
            Console.Error.WriteLine($"deadstack: {ApplicationInfo.NoDataFolder}");
            return 2;
        }
        try
        {
            return options.headless ? HeadlessRun.Run(options) : Window.WindowHost.Run(options);
        }
        catch (Exception e) when (e is Replay.ReplayRefused or Game.Services.ServiceSettingsException)
        {
            // Like a bad command line, say what to fix: a recording of another build (or not one at all),
            // or the player's own services.json.
            Console.Error.WriteLine($"deadstack: {e.Message}");
            return 2;
        }
        catch (InvalidDataException e)
        {
            // A bad data table or settings file: say which and stop.
            Console.Error.WriteLine($"deadstack: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"deadstack: {e.Message}");
            Log.Exception(e, "deadstack stopped");
            return 1;
        }
    }
}
