namespace Deadstack.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

/// <summary>Identity of the app, its data folder and the device's network state.</summary>
public sealed class ApplicationInfo
{
    public readonly string identifier;
    public readonly string version;
    readonly string? dataFolder;
    /// <summary>Network state; the stand-in services set it (or --offline).</summary>
    public Func<NetworkReachability> reachability = () => NetworkReachability.ReachableViaLocalAreaNetwork;

    public ApplicationInfo(string identifier, string version, string? dataFolder)
    {
        this.identifier = identifier;
        this.version = version;
        this.dataFolder = dataFolder;
    }

    public string persistentDataPath => dataFolder ?? DefaultDataFolder() ?? throw new InvalidOperationException(NoDataFolder);

    /// <summary>False for a runtime that keeps everything in memory (tests): nothing may be written for it.</summary>
    public bool hasDataFolder => dataFolder is not null;

    /// <summary>
    /// $XDG_DATA_HOME/deadstack, else $HOME/.local/share/deadstack; null when neither names an absolute
    /// folder that exists (saves would land somewhere under whatever folder the game was started in).
    /// </summary>
    public static string? DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "deadstack");
        var home = Environment.GetEnvironmentVariable(OperatingSystem.IsWindows() ? "USERPROFILE" : "HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home) || !Directory.Exists(home)) return null;
        return Path.Combine(home, ".local", "share", "deadstack");
    }

    public const string NoDataFolder =
        "no data folder for saves: neither XDG_DATA_HOME nor HOME names a folder; set one, or give the folder with --data-dir DIR";
}

public static class Application
{
    static ApplicationInfo A => Runtime.Current.application;
    public static string identifier => A.identifier;
    public static string version => A.version;
    public static string persistentDataPath => A.persistentDataPath;
    public static NetworkReachability internetReachability => A.reachability();
    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    public static bool isPlaying => Runtime.HasCurrent;
    public static void Quit() => Runtime.Current.RequestQuit();
}
