namespace Deadstack.Game;

/// <summary>What a run of the game was asked for on the command line.</summary>
public sealed class GameOptions
{
    /// <summary>Where saves, logs and settings go; the command line resolves it.</summary>
    public string dataFolder = "";
    public int seed = 1;
    public bool headless;
    public bool offline;
    /// <summary>Network drops and returns planned at moments of the run (--offline-at, --online-at).</summary>
    public List<Services.NetworkSwitch> networkSwitches = new();
    public bool autoplay;
    public string? remoteConfigFile;
    /// <summary>Open the base editor instead of the game.</summary>
    public bool baseEditor;
}
