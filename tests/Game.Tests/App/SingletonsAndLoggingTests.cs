/*
 * Exercises the singleton base class, the text and logging helpers, and the pause applied around
 * an ad, all against a live engine simulation. xUnit builds a new instance of the class for each
 * test, so each one gets its own Simulation, which Dispose ends. Where a test destroys an object
 * it calls sim.Step() before asserting, because destruction is checked only once a step has run.
 */
using Bramblewick;
using Deadstack.Engine;
using Deadstack.Engine.Audio;
using Deadstack.Engine.Testing;

namespace Deadstack.Game.Tests.App;

public sealed class SingletonsAndLoggingTests : IDisposable
{
    readonly Simulation sim = new();
    public void Dispose() => sim.Dispose();

    /// <summary>
    /// Closing the generic base over a type of its own keeps this singleton apart from the game's.
    /// Being nested, its full name holds a plus sign before Probe, which is why the print test
    /// builds its expectation from typeof.
    /// </summary>
    public sealed class Probe : MonoSingleton<Probe> { }

    [Fact]
    public void SingletonIsCreatedOnceNamedAfterItsClassAndRemadeAfterDestroy()
    {
        var a = Probe.Instance;
        var b = Probe.Instance;
        Assert.Same(a, b);
        Assert.True(Probe.IsCreated);
        Assert.Equal(nameof(Probe), a.gameObject.name);
        Assert.Single(EngineObject.FindObjectsOfType<Probe>());

        // The empty scene replaces the current one, so getting the same instance back shows that
        // the singleton outlives a scene change.
        SceneManager.Register("Other", () => { });
        SceneManager.LoadScene("Other");
        Assert.Same(a, Probe.Instance);

        EngineObject.Destroy(a.gameObject);
        sim.Step();
        Assert.False(Probe.IsCreated);
        var c = Probe.Instance;
        Assert.NotSame(a, c);
        Assert.True(EngineObject.Exists(c));
        Assert.Single(EngineObject.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void SingletonFindsOnePlacedInTheScene()
    {
        var placed = new GameObject("placed").AddComponent<Probe>();
        Assert.Same(placed, Probe.Instance);
    }

    /// <summary>
    /// A leading digit gets an underscore in front as well as having its spaces replaced: "3x
    /// Exchange" becomes "_3x_Exchange". Accented letters are replaced too, although C# itself
    /// would accept them in a name.
    /// </summary>
    [Theory]
    [InlineData("Base Upgrade", "Base_Upgrade")]
    [InlineData("3x Exchange", "_3x_Exchange")]
    [InlineData("level1_complete", "level1_complete")]
    [InlineData("a-b.c/d", "a_b_c_d")]
    [InlineData("Ünï", "_n_")]
    public void MakeSafeForCodeReplacesAndPrefixes(string text, string expected) =>
        Assert.Equal(expected, Utilities.MakeSafeForCode(text));

    [Fact]
    public void MakeSafeForCodeRefusesEmptyText() =>
        Assert.Throws<ArgumentException>(() => Utilities.MakeSafeForCode(""));

    [Fact]
    public void PrintLineNamesTheAppTheObjectAndTheComponentType()
    {
        var source = new GameObject("Services").AddComponent<Probe>();
        var lines = new List<string>();
        void OnLine(LogLevel _, string l) => lines.Add(l);
        // The event is reached through the type, so a handler left behind would go on receiving
        // lines from later tests; the finally block removes it even when Print throws.
        Log.lineWritten += OnLine;
        try { Utilities.Print(source, "ready"); }
        finally { Log.lineWritten -= OnLine; }
        Assert.Equal($"<deadstack>Services ({typeof(Probe).FullName}): ready", Assert.Single(lines));
    }

    [Fact]
    public void IsGenericListTellsListsFromOtherCollections()
    {
        Assert.True(Utilities.IsGenericList(new List<int>()));
        // An array also implements IList<int>, so the answer has to rest on the List type and not
        // on that interface.
        Assert.False(Utilities.IsGenericList(new int[0]));
        Assert.False(Utilities.IsGenericList(new Dictionary<int, int>()));
        Assert.False(Utilities.IsGenericList(null));
    }

    [Fact]
    public void AdPauseMutesEverySourceAndRestoresOnlyThoseThatStillExist()
    {
        var state = new GameObject("ads").AddComponent<GameStateWhileAd>();
        var music = new GameObject("music").AddComponent<AudioSource>();
        music.volume = 0.6f;
        var shot = new GameObject("shot").AddComponent<AudioSource>();
        shot.volume = 0.3f;
        // Starting at 0.5 shows that resuming sets the time scale to 1 and does not bring back the
        // earlier value.
        Time.timeScale = 0.5f;

        state.PauseGame();
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, music.volume);
        Assert.Equal(0f, shot.volume);

        // One of the muted sources disappears during the pause, so resuming must pass over it and
        // still give the music back its 0.6.
        EngineObject.Destroy(shot.gameObject);
        sim.Step();
        state.ResumeGame();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.6f, music.volume);
        Assert.Null(state.audioSources);
    }

    [Fact]
    public void AdPauseWithoutSoundOnlyStopsTime()
    {
        var state = new GameObject("ads").AddComponent<GameStateWhileAd>();
        state.PauseGame();
        Assert.Equal(0f, Time.timeScale);
        Assert.Null(state.lastVolumes);
        state.ResumeGame();
        Assert.Equal(1f, Time.timeScale);
    }
}
