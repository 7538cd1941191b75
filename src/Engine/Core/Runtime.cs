using Deadstack.Engine.Input;
using Deadstack.Engine.Navigation;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.Storage;
using Deadstack.Engine.Tasks;
using Deadstack.Engine.Tweens;
using Deadstack.Engine.UI;

namespace Deadstack.Engine;

public sealed class RuntimeOptions
{
    /// <summary>Folder for preferences, logs and saves; null keeps everything in memory (tests).</summary>
    public string? dataFolder;
    public int seed = 1;
    public string identifier = "com.bramblewick.deadstack";
    public string version = "1.0.0";
    /// <summary>Write the engine log to a file in the data folder.</summary>
    public bool logToFile = true;
    /// <summary>Install <see cref="MainThreadContext"/> on this thread, so awaits resume in a frame (the game does; tests that block on tasks don't).</summary>
    public bool frameSynchronizationContext;
}

/// <summary>
/// One running game: clock, scenes, per-frame lists, tasks, tweens, physics, input and storage.
/// The static facades (Time, Input, Preferences, ...) read the current runtime: the one the calling code
/// made or last ticked, so runtimes on other threads (tests side by side) never see each other.
/// Frame order: input → fixed steps (FixedUpdate, physics, triggers) → Start / Update → tasks →
/// delayed calls → tweens → LateUpdate → scene loads → destruction.
/// </summary>
public sealed class Runtime : IDisposable
{
    // Follows the code that made the runtime through awaits and into the tasks it starts.
    static readonly AsyncLocal<Runtime?> current = new();
    public static Runtime Current => current.Value ?? throw new InvalidOperationException("no game runtime is running");
    public static bool HasCurrent => current.Value is not null;
    internal static Runtime? CurrentOrNull => current.Value;

    internal readonly Clock clock = new();
    internal readonly SceneSet scenes;
    internal readonly ObjectLifetime objects;
    internal readonly FrameLists frame;
    internal readonly FrameTaskScheduler tasks;
    internal readonly InvokeScheduler invokes;
    internal readonly TweenRunner tweens;
    internal readonly ObjectPool pool;
    public readonly InputState input = new();
    public PreferenceStore preferences { get; private set; }
    public readonly ResourceStore resources = new();
    public readonly ApplicationInfo application;
    public readonly RandomSource random;
    /// <summary>Looks only (particles): an emitter added or removed does not shift the game's own draws.</summary>
    public readonly RandomSource effectsRandom;
    public readonly PhysicsWorld physics;
    public readonly NavigationWorld navigation;
    public readonly UiSystem ui;
    public readonly RenderSettings renderSettings = new();
    /// <summary>Posts from other threads run at the start of the next frame.</summary>
    public readonly MainThreadContext mainThread = new();
    readonly SynchronizationContext? previousContext;
    int deferDepth;
    bool disposed;

    /// <summary>Errors thrown by game code are logged and the frame goes on; tests may make them fatal.</summary>
    public bool rethrowExceptions;
    public event Action<Exception>? exceptionThrown;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        current.Value?.Dispose();
        current.Value = this;
        scenes = new SceneSet(this);
        objects = new ObjectLifetime(this);
        frame = new FrameLists(this);
        tasks = new FrameTaskScheduler(this);
        invokes = new InvokeScheduler(this);
        tweens = new TweenRunner(this);
        pool = new ObjectPool(this);
        application = new ApplicationInfo(options.identifier, options.version, options.dataFolder);
        random = new RandomSource(options.seed);
        effectsRandom = new RandomSource(unchecked(options.seed ^ (int)0x5EEDF00D));
        Storage.SaveHealth.Reset();
        if (options.dataFolder is not null)
        {
            // A folder that cannot be made or written still lets the game run: the log goes to the
            // terminal and the first save says progress cannot be kept.
            try { Directory.CreateDirectory(options.dataFolder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"cannot make the data folder {options.dataFolder}: {e.Message}"); }
            if (options.logToFile) logFile = Log.OpenFile(Path.Combine(options.dataFolder, "deadstack.log"));
        }
        preferencesFile = options.dataFolder is null ? null : Path.Combine(options.dataFolder, "prefs.json");
        preferences = new PreferenceStore(preferencesFile);
        physics = new PhysicsWorld(this);
        navigation = new NavigationWorld(this);
        ui = new UiSystem(this);
        if (options.frameSynchronizationContext)
        {
            previousContext = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(mainThread);
        }
    }

    readonly string? preferencesFile;
    readonly IDisposable? logFile;

    // The values of PerRuntime<T> statics, by slot.
    object?[] slots = [];
    readonly object slotGate = new();

    internal PerRuntime<T>.Cell Cell<T>(int slot, Func<T>? create)
    {
        var s = slots;
        if (slot < s.Length && s[slot] is PerRuntime<T>.Cell found) return found;
        lock (slotGate)
        {
            if (slot < slots.Length && slots[slot] is PerRuntime<T>.Cell made) return made;
            // Made outside the array: a factory may ask for other slots meanwhile.
            var cell = new PerRuntime<T>.Cell(create is null ? default! : create());
            if (slot < slots.Length && slots[slot] is PerRuntime<T>.Cell raced) return raced;
            if (slot >= slots.Length)
            {
                var grown = new object?[Math.Max(slot + 1, slots.Length * 2)];
                slots.CopyTo(grown, 0);
                slots = grown;
            }
            slots[slot] = cell;
            return cell;
        }
    }

    /// <summary>Drops the preferences in memory and reads the file again, as a restart would (the file fuzzer).</summary>
    public void ReloadPreferences() => preferences = new PreferenceStore(preferencesFile);

    /// <summary>Runs an action on the game's thread at the start of the next frame (safe from any thread).</summary>
    public void Post(Action action) => mainThread.Post(static a => ((Action)a!)(), action);

    public int frameCount => clock.frameCount;
    public int runningTweens => tweens.count;
    public bool quitRequested { get; internal set; }

    /// <summary>Activation (Awake / OnEnable) of objects created inside the scope waits until it ends, so builders can set fields first.</summary>
    public IDisposable DeferActivation() => new ActivationScope(this);

    internal bool activationDeferred => deferDepth > 0;

    sealed class ActivationScope : IDisposable
    {
        readonly Runtime rt;
        bool done;
        public ActivationScope(Runtime rt) { this.rt = rt; rt.deferDepth++; }
        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--rt.deferDepth > 0) return;
            foreach (var s in rt.scenes.loaded.ToArray())
                foreach (var root in s.roots.ToArray()) Lifecycle.RefreshActive(root);
        }
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Tick(float unscaledDelta)
    {
        if (disposed) throw new ObjectDisposedException(nameof(Runtime));
        current.Value = this;
        var c = clock;
        c.frameCount++;
        c.unscaledDeltaTime = unscaledDelta;
        c.unscaledTime += unscaledDelta;
        float scale = c.effectiveScale;
        c.deltaTime = MathF.Min(unscaledDelta, c.maximumDeltaTime) * scale;

        mainThread.Drain(this);
        ui.ProcessInput();

        // Fixed steps catch scaled time up with the physics clock.
        frame.RunStarts();
        float target = c.time + c.deltaTime;
        while (c.fixedTime + c.fixedDeltaTime <= target + 1e-5f && scale > 0f)
        {
            c.inFixedStep = true;
            c.fixedTime += c.fixedDeltaTime;
            frame.RunFixedUpdate();
            physics.Step(c.fixedDeltaTime);
            tasks.RunFixed();
            c.inFixedStep = false;
        }
        c.time = target;

        frame.RunStarts();
        frame.RunUpdate();
        tasks.RunFrame();
        invokes.Run();
        tweens.Run();
        frame.RunLateUpdate();
        scenes.ProcessPending();
        objects.Process();
        frame.Sweep();
        preferences.AutoSave(c.unscaledTime);
        input.EndFrame();
    }

    /// <summary>Runs frames of <paramref name="delta"/> until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Advance(float seconds, float delta = 1f / 60f)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / delta));
        for (int i = 0; i < frames; i++) Tick(delta);
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>Sends OnApplicationPause to every running behaviour.</summary>
    public void SendPause(bool paused)
    {
        var list = new List<Behaviour>();
        scenes.FindObjectsOfType(list, false);
        foreach (var b in list) Guard(b, () => b.OnApplicationPause(paused));
    }

    internal void Guard(Behaviour b, Action step)
    {
        try { step(); }
        catch (Exception e) { ReportException(b, e); }
    }

    /// <summary>One step of a behaviour through a shared delegate (a bound one would be made at every call).</summary>
    internal void Guard(Behaviour b, Action<Behaviour> step)
    {
        try { step(b); }
        catch (Exception e) { ReportException(b, e); }
    }

    internal void ReportException(Component? source, Exception e)
    {
        Log.Exception(e, source is null ? "unhandled error in a frame task" : $"unhandled error in {source}");
        exceptionThrown?.Invoke(e);
        if (rethrowExceptions) throw new InvalidOperationException($"game code threw: {e.Message}", e);
    }

    /// <summary>Quits: OnApplicationQuit to running behaviours, preferences flushed, everything destroyed.</summary>
    public void Dispose()
    {
        if (disposed) return;
        // Its objects go from its own world, whichever runtime the calling code has current.
        var previous = current.Value;
        current.Value = this;
        var list = new List<Behaviour>();
        scenes.FindObjectsOfType(list, false);
        foreach (var b in list) Guard(b, b.OnApplicationQuit);
        preferences.Save();
        foreach (var s in scenes.loaded.ToArray())
            foreach (var root in s.roots.ToArray()) objects.DestroyNow(root);
        physics.Dispose();
        disposed = true;
        current.Value = previous is { disposed: false } && previous != this ? previous : null;
        if (SynchronizationContext.Current == mainThread) SynchronizationContext.SetSynchronizationContext(previousContext);
        logFile?.Dispose();
    }
}
