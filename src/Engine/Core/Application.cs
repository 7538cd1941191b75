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

    public string persistentDataPath => dataFolder ?? DefaultDataFolder();

    /// <summary>False for a runtime that keeps everything in memory (tests): nothing may be written for it.</summary>
    public bool hasDataFolder => dataFolder is not null;

    /// <summary>$XDG_DATA_HOME/deadstack, else ~/.local/share/deadstack.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "deadstack");
    }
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
    public static bool isEditor => false;
    public static bool isPlaying => Runtime.HasCurrent;
    public static void Quit() => Runtime.Current.RequestQuit();
}
