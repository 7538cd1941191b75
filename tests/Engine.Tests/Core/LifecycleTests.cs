/*
 * Pins down the order and timing of the engine's object lifecycle: callbacks, activation,
 * destruction, scene changes and the registry behind the find methods. Each test gets its own
 * Simulation, builds objects, advances frames with Step, Advance or Tick, and then looks at what
 * small nested behaviours recorded. Some effects are checked before any frame runs, as they must
 * happen inside the call itself, and others only after a step. Since the order of these calls is
 * what is being tested, moving a Step changes a test's meaning.
 */
using Deadstack.Engine;
using Deadstack.Engine.Testing;

namespace Deadstack.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    readonly Simulation sim = new();
    public void Dispose() => sim.Dispose();

    /// <summary>
    /// Appends each callback's name to one list, so a test can compare order and repetition as well
    /// as whether a callback ran.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public readonly List<string> calls = new();
        void Note(string s) => calls.Add(s);
        public override void Awake() => Note("Awake");
        public override void OnEnable() => Note("OnEnable");
        public override void Start() => Note("Start");
        public override void FixedUpdate() => Note("FixedUpdate");
        public override void Update() => Note("Update");
        public override void LateUpdate() => Note("LateUpdate");
        public override void OnDisable() => Note("OnDisable");
        public override void OnDestroy() => Note("OnDestroy");
    }

    sealed class UpdateCounter : Behaviour
    {
        public int updates;
        public override void Update() => updates++;
    }

    [Fact]
    public void StepsRunInOrderAndStartOnlyOnce()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        // No frame has run yet: Awake and OnEnable happen within AddComponent, while Start waits
        // for the first tick.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.calls);
        sim.runtime.Tick(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.calls);

        r.calls.Clear();
        // Toggling the component and then its object each gives one OnDisable and OnEnable pair at
        // once. Start is missing from the second list because it has already run.
        r.enabled = false;
        r.enabled = true;
        r.gameObject.SetActive(false);
        r.gameObject.SetActive(true);
        sim.runtime.Tick(0.02f);
        Assert.Equal(new[] { "OnDisable", "OnEnable", "OnDisable", "OnEnable", "FixedUpdate", "Update", "LateUpdate" }, r.calls);
    }

    [Fact]
    public void InactiveObjectsRunNothingUntilActivated()
    {
        var parent = new GameObject("parent");
        // The parent is switched off before the child gets its component, so even Awake is held
        // back. SetActive(true) then runs Awake and OnEnable at once, ahead of the next step.
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();
        sim.Step(3);
        Assert.Empty(r.calls);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.calls);
        sim.Step();
        Assert.Contains("Start", r.calls);
        Assert.Contains("Update", r.calls);
    }

    [Fact]
    public void DisabledBehaviourAwakesButStartsOnlyWhenEnabled()
    {
        var go = new GameObject("g");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // Activating the object wakes a disabled component but does not enable it, so two frames
        // leave only Awake in the list.
        r.enabled = false;
        go.SetActive(true);
        sim.Step(2);
        Assert.Equal(new[] { "Awake" }, r.calls);
        r.enabled = true;
        sim.Step();
        // FixedUpdate is filtered out so the check holds however many fixed steps the frames
        // contain.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.calls.Where(c => c != "FixedUpdate"));
    }

    [Fact]
    public void DestroyedObjectStopsAtEndOfFrameAndNeverUpdatesAgain()
    {
        var counter = new GameObject("c").AddComponent<UpdateCounter>();
        var child = new GameObject("child");
        child.transform.SetParent(counter.transform);
        var childCounter = child.AddComponent<UpdateCounter>();
        sim.Step();
        // Destroy only marks the object; it and its child go when the next frame ends. The C#
        // references remain readable afterwards, which is how the counts can still be compared.
        EngineObject.Destroy(counter.gameObject);
        Assert.True(EngineObject.Exists(counter), "gone only at the end of the frame");
        sim.Step();
        Assert.False(EngineObject.Exists(counter));
        Assert.False(EngineObject.Exists(childCounter));
        // The count is taken after removal, so the test does not settle whether the object still
        // updates in its last frame. Parent and child must agree and then stay still for five
        // frames.
        int seen = counter.updates;
        sim.Step(5);
        Assert.Equal(seen, counter.updates);
        Assert.Equal(seen, childCounter.updates);
        Assert.Null(EngineObject.FindObjectOfType<UpdateCounter>());
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        var go = new GameObject("later");
        EngineObject.Destroy(go, 1f);
        // 0.9 seconds is short of the 1 second delay, and the further 0.2 brings the total to 1.1,
        // past it.
        sim.Advance(0.9f);
        Assert.True(EngineObject.Exists(go));
        sim.Advance(0.2f);
        Assert.False(EngineObject.Exists(go));
    }

    [Fact]
    public void BehaviourAddedDuringUpdateStartsNextFrame()
    {
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        sim.Step();
        Assert.NotNull(spawner.spawned);
        // The new counter exists within the frame that made it but has not been updated; the
        // second step gives it its first update.
        Assert.Equal(0, spawner.spawned!.updates);
        sim.Step();
        Assert.Equal(1, spawner.spawned.updates);
    }

    sealed class Spawner : Behaviour
    {
        public UpdateCounter? spawned;
        /// <summary>
        /// The ??= makes one object only, however many frames run, so the counts above refer to the
        /// same counter.
        /// </summary>
        public override void Update() => spawned ??= new GameObject("new").AddComponent<UpdateCounter>();
    }

    [Fact]
    public void DeferredActivationLetsBuildersSetFieldsBeforeAwake()
    {
        AwakeReader reader;
        // Awake is held until the using block ends, which gives the builder time to set value.
        // Checking inside the block would find seenInAwake still -1.
        using (sim.runtime.DeferActivation())
        {
            reader = new GameObject("r").AddComponent<AwakeReader>();
            reader.value = 42;
        }
        Assert.Equal(42, reader.seenInAwake);
    }

    sealed class AwakeReader : Behaviour
    {
        /// <summary>
        /// The -1 tells the failures apart: it stays if Awake never ran, while 0 would mean Awake
        /// ran before value was set.
        /// </summary>
        public int value, seenInAwake = -1;
        public override void Awake() => seenInAwake = value;
    }

    [Fact]
    public void SceneLoadKeepsPersistentObjectsAndDropsTheRest()
    {
        SceneManager.Register("One", () => new GameObject("in one"));
        SceneManager.Register("Two", () => new GameObject("in two"));
        SceneManager.LoadScene("One");
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var dropped = GameObject.Find("in one")!;

        // The asynchronous load is not finished when the call returns; it completes within the two
        // steps. LoadScene above takes effect at once, so its object can be found straight away.
        var op = SceneManager.LoadSceneAsync("Two");
        Assert.False(op.isDone);
        sim.Step(2);
        Assert.True(op.isDone);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.True(EngineObject.Exists(kept));
        Assert.False(EngineObject.Exists(dropped));
        Assert.NotNull(GameObject.Find("in two"));
    }

    [Fact]
    public void AScenePreparedAheadSleepsUnseenUntilItsLoadWakesIt()
    {
        Recorder? built = null;
        int builds = 0;
        SceneManager.Register("One", () => new GameObject("in one").AddComponent<UpdateCounter>());
        SceneManager.Register("Two", () =>
        {
            // Counting builds shows that the later load reuses the prepared scene, as the count
            // must still be 1 after it.
            builds++;
            Engine.Rendering.RenderSettings.current.fog = true;
            var go = new GameObject("in two") { tag = "Enemy" };
            built = go.AddComponent<Recorder>();
            // What the builder finds is its own scene's, as at a load.
            Assert.Null(EngineObject.FindObjectOfType<UpdateCounter>(includeInactive: true));
        });
        SceneManager.LoadScene("One");
        var counter = EngineObject.FindObjectOfType<UpdateCounter>()!;

        SceneManager.Prepare("Two");
        // During these frames the prepared scene is built but stays asleep: no callbacks, not
        // found by name or tag, and its fog setting does not reach the current scene. The three
        // updates show that the active scene keeps running.
        sim.Step(3);
        Assert.Equal(1, builds);
        Assert.Empty(built!.calls);
        Assert.False(built.gameObject.activeInHierarchy);
        Assert.Null(GameObject.Find("in two"));
        Assert.Null(GameObject.FindWithTag("Enemy"));
        Assert.False(Engine.Rendering.RenderSettings.current.fog);
        Assert.Equal(3, counter.updates);
        Assert.Equal("Two", SceneManager.prepared!.name);

        SceneManager.LoadSceneAsync("Two");
        sim.Step(3);
        Assert.Equal(1, builds);
        Assert.Null(SceneManager.prepared);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.Same(built.gameObject, GameObject.FindWithTag("Enemy"));
        // Waking gives the normal start order, although the object was built frames earlier.
        Assert.Equal(["Awake", "OnEnable", "Start"], built.calls.Take(3));
        Assert.True(Engine.Rendering.RenderSettings.current.fog);
        Assert.False(EngineObject.Exists(counter));
    }

    [Fact]
    public void RegistryFindsByTypeBaseTypeAndTag()
    {
        var go = new GameObject("tagged") { tag = "Enemy" };
        var c = go.AddComponent<UpdateCounter>();
        Assert.Same(c, EngineObject.FindObjectOfType<UpdateCounter>());
        Assert.Same(c, EngineObject.FindObjectOfType<Behaviour>());
        Assert.Same(go, GameObject.FindWithTag("Enemy"));
        // Changing the tag must take the object out of the lookup for its old one.
        go.tag = "Other";
        Assert.Null(GameObject.FindWithTag("Enemy"));
        go.SetActive(false);
        Assert.Null(EngineObject.FindObjectOfType<UpdateCounter>());
        Assert.Same(c, EngineObject.FindObjectOfType<UpdateCounter>(includeInactive: true));
    }

    [Fact]
    public void ErrorInOneBehaviourDoesNotStopTheFrame()
    {
        // With rethrowing off, errors go to the exceptionThrown event. Three errors in three
        // frames show that the failing behaviour is still called each frame, and the good one
        // never misses its update.
        sim.runtime.rethrowExceptions = false;
        new GameObject("bad").AddComponent<Thrower>();
        var good = new GameObject("good").AddComponent<UpdateCounter>();
        int errors = 0;
        sim.runtime.exceptionThrown += _ => errors++;
        sim.Step(3);
        Assert.Equal(3, good.updates);
        Assert.Equal(3, errors);
    }

    [Fact]
    public void RegistryForgetsDestroyedAndMovedObjectsAcrossCompactions()
    {
        var all = new List<UpdateCounter>();
        // 599 of the 600 are destroyed in one frame, leaving the first as the only survivor the
        // registry may return.
        for (int i = 0; i < 600; i++) all.Add(new GameObject("n" + i).AddComponent<UpdateCounter>());
        for (int i = 1; i < 600; i++) EngineObject.Destroy(all[i].gameObject);
        sim.Step();
        Assert.Same(all[0], Assert.Single(EngineObject.FindObjectsOfType<UpdateCounter>()));

        // Making the object persistent must neither lose it nor list it twice, and objects added
        // later must still be found.
        EngineObject.DontDestroyOnLoad(all[0].gameObject);
        Assert.Single(EngineObject.FindObjectsOfType<UpdateCounter>());
        var again = new GameObject("again").AddComponent<UpdateCounter>();
        Assert.Equal(2, EngineObject.FindObjectsOfType<UpdateCounter>().Count);
        Assert.Contains(again, EngineObject.FindObjectsOfType<UpdateCounter>());
    }

    [Fact]
    public void RegistryStaysSmallWhileObjectsComeAndGoForLong()
    {
        // As a long game spawns and kills enemies: a few alive at any time, thousands made over the run.
        var live = new List<UpdateCounter>();
        // The run makes 200 × 50 = 10,000 counters. Each cycle creates its 50 before the old ones
        // are gone, so about 100 may exist at once.
        for (int cycle = 0; cycle < 200; cycle++)
        {
            foreach (var c in live) EngineObject.Destroy(c.gameObject);
            live.Clear();
            for (int i = 0; i < 50; i++) live.Add(new GameObject("n" + i).AddComponent<UpdateCounter>());
            sim.Step();
        }
        var scene = live[0].gameObject.owner!;
        // The lists may hold some dead entries for a while, but 1000 is far below the 10,000 made,
        // so a list that never shrank would fail. The base types are checked too, as each has its
        // own list.
        foreach (var key in new[] { typeof(UpdateCounter), typeof(Behaviour), typeof(Component) })
            Assert.InRange(scene.ComponentsOf(key)!.Count, 50, 1000);
        Assert.Equal(50, EngineObject.FindObjectsOfType<UpdateCounter>().Count);
    }

    sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}
