using System.Collections;
using Bramblewick;
using Deadstack.Engine;
using Deadstack.Engine.Tasks;
using Deadstack.Game.Ads;
using Deadstack.Game.Services;
using ProjectConstants;

namespace Deadstack.Game.App;

/// <summary>
/// The start-up driver: brings the service layer up in three steps (game configuration, user data,
/// store data), then loads the game scene two seconds after the last step is done.
/// </summary>
public sealed class AppInitializer : Behaviour
{
    public enum InitializeState { GameConfigs = 0, UserData = 1, GameStoreData = 2 }

    public const int NUM_INITIALIZE_STEP = 3;
    const float PollWait = 0.01f;
    const float EnterGameDelay = 2f;

    /// <summary>The service layer's objects (ad facade, analytics, purchases), instantiated once in step 0.</summary>
    public GameObject? bramblewickSDKTemplate;

    public bool[] gamestepInitialized = new bool[NUM_INITIALIZE_STEP];

    /// <summary>The service-layer object made from the template, once step 0 has made it.</summary>
    public GameObject? sdkObject { get; private set; }

    /// <summary>The scene load requested at the end of start-up, once requested.</summary>
    public SceneLoad? gameLoad { get; private set; }

    /// <summary>Steps done, 0 to 1, for the loading screen.</summary>
    public float progress
    {
        get
        {
            int n = 0;
            foreach (bool done in gamestepInitialized)
                if (done) n++;
            return n / (float)NUM_INITIALIZE_STEP;
        }
    }

    void Print(string message) => Utilities.Print(this, message);

    public override void Start()
    {
        Print("Initializing game...");
        InitializeGame();
    }

    public void InitializeGame()
    {
        gamestepInitialized = new bool[NUM_INITIALIZE_STEP];
        // Start-up goes on to the game whatever the settings store holds; the switches keep their defaults.
        try { AppManager.Instance.Initialize(); }
        catch (Exception e) { Log.Exception(e, "AppInitializer: the application manager could not read its settings"); }
        FrameScheduler.RunCoroutine(C_InitializeGameSteps());
        FrameScheduler.RunCoroutine(C_EnterGameWhenReady());
    }

    bool Done(InitializeState step) => gamestepInitialized[(int)step];

    IEnumerator C_InitializeGameSteps()
    {
        if (!Done(InitializeState.GameConfigs)) FrameScheduler.RunCoroutine(C_InitializeGameConfig());
        while (!Done(InitializeState.GameConfigs)) yield return new WaitForSeconds(PollWait);
        if (!Done(InitializeState.UserData)) FrameScheduler.RunCoroutine(C_InitializeUserData());
        while (!Done(InitializeState.UserData)) yield return new WaitForSeconds(PollWait);
        if (!Done(InitializeState.GameStoreData)) FrameScheduler.RunCoroutine(C_InitializeStoreData());
        yield return null;
    }

    IEnumerator C_InitializeGameConfig()
    {
        Print("Initializing game config...");
        yield return FrameScheduler.RunCoroutine(AppManager.Instance.C_InitializeFirebaseWithRemoteConfig());

        Print("Initializing Bramblewick SDK...");
        if (bramblewickSDKTemplate is not null)
        {
            sdkObject = Instantiate(bramblewickSDKTemplate);
            DontDestroyOnLoad(sdkObject);
        }
        else Log.Warning("AppInitializer: no service-layer template is set; ads, analytics and purchases are off");

        Print("Initializing ads...");
        AdManager.Instance.Initialize();

        GameAnalytics.Initialize();

        gamestepInitialized[(int)InitializeState.GameConfigs] = true;
        Print("1. Game configs initialized!");
        yield return null;
    }

    // No user data is loaded here: the game reads its progress when its scene starts.
    IEnumerator C_InitializeUserData()
    {
        OnUserDataInitialized(true);
        yield return null;
    }

    IEnumerator C_InitializeStoreData()
    {
        gamestepInitialized[(int)InitializeState.GameStoreData] = true;
        Print("2. Store Data initialized!");
        yield return null;
    }

    public void OnUserDataInitialized(bool success)
    {
        if (success)
        {
            gamestepInitialized[(int)InitializeState.UserData] = true;
            Print("3. User Data initialized!");
        }
        else Print("Error loading user data");
    }

    IEnumerator C_EnterGameWhenReady()
    {
        bool shouldWait = true;
        while (shouldWait)
        {
            int done = 0;
            foreach (bool flag in gamestepInitialized)
                if (flag) done++;
            if (done == NUM_INITIALIZE_STEP)
            {
                // The game scene is built now, while the hold runs, so that entering it only wakes it.
                SceneManager.Prepare(ProjectConstants.Scenes.Game.GetName());
                yield return new WaitForSeconds(EnterGameDelay);
                shouldWait = false;
                Print("Entering Game...");
                gameLoad = SceneManager.LoadSceneAsync(ProjectConstants.Scenes.Game.GetName());
            }
            yield return new WaitForSeconds(PollWait);
        }
    }
}
