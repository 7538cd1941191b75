using Deadstack.Engine;
using Deadstack.Game.Content;
using Deadstack.Game.Services;

namespace Deadstack.Game;

/// <summary>Brings a runtime up as the game: settings, content, scenes; then loads the first scene.</summary>
public static class GameSetup
{
    public static GameOptions Options { get => runOptions.Value; private set => runOptions.Value = value; }

    static readonly PerRuntime<GameOptions> runOptions = new(() => new GameOptions());

    /// <summary>Creates the runtime for a run of the game.</summary>
    public static Runtime CreateRuntime(GameOptions options)
    {
        // Tables first: a bad one stops start-up here with a message naming the file and entry.
        _ = ProjectConstants.AdjustTokenTable.Shipped;
        _ = Analytics.LanternEvents.Shipped;
        _ = Purchases.BazaarSettings.ShippedCatalogue;
        _ = Progression.UpgradeTable.Shipped;
        var rt = new Runtime(new RuntimeOptions { dataFolder = options.dataFolder, seed = options.seed, frameSynchronizationContext = true });
        Options = options;
        ServiceSettings.Load(options.dataFolder);
        Save.CofferServiceSettings.Apply(ServiceSettings.Current);
        FirebaseRemoteConfig.valuesFile = options.remoteConfigFile;
        var network = DeviceNetwork.Current;
        if (options.offline) network.Set(false, "--offline");
        foreach (var s in options.networkSwitches) network.Plan(s);
        Scenes.RegisterAll();
        Autoplay.Bot.Attach(rt, options.autoplay);
        return rt;
    }

    /// <summary>Loads the scene a run starts in.</summary>
    public static void Start() => SceneManager.LoadScene(Options.baseEditor ? Content.Base.BaseEditorScene.Name : Scenes.StartScene);
}
