using Deadstack.Engine.Rendering;

namespace Deadstack.Engine;

/// <summary>An asynchronous scene load: done once the new scene's objects exist.</summary>
public sealed class SceneLoad
{
    public string sceneName { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>
    /// Counts ProcessPending passes to wait: the first pass finds 1 and only reports progress 0.9,
    /// the second finds 0 and loads.
    /// </summary>
    internal int framesLeft = 1;
    public event Action<SceneLoad>? completed;
    internal SceneLoad(string name) => sceneName = name;
    /// <summary>
    /// State is set before the event is raised, so handlers see a finished load. A handler added
    /// after this point is not called.
    /// </summary>
    internal void Complete() { progress = 1f; isDone = true; completed?.Invoke(this); }
}

/// <summary>Scenes are built by code, registered by name, and loaded in single mode.</summary>
public static class SceneManager
{
    /// <summary>Registers the code that builds a scene's objects.</summary>
    public static void Register(string name, Action build) => Runtime.Current.scenes.builders[name] = build;

    /// <summary>Replaces the loaded scenes (except objects kept across loads) with the named one, at the end of the next frame.</summary>
    public static SceneLoad LoadSceneAsync(string name) => Runtime.Current.scenes.RequestLoad(name);

    /// <summary>Loads the named scene now (between frames: tests and the host's start-up).</summary>
    public static void LoadScene(string name) => Runtime.Current.scenes.LoadNow(name);

    /// <summary>
    /// Builds the named scene now, ahead of its load, and keeps it aside: nothing in it wakes, moves or is found
    /// until the next load of that name switches to it (which then only wakes it). For a scene whose building
    /// takes a while, to build while the player waits anyway.
    /// </summary>
    public static void Prepare(string name) => Runtime.Current.scenes.Prepare(name);

    /// <summary>The scene built ahead of its load, while it waits (null when none does): a host may ready what
    /// drawing it will need (its meshes on the GPU) meanwhile.</summary>
    public static Scene? prepared => Runtime.Current.scenes.prepared;

    public static Scene GetActiveScene() => Runtime.Current.scenes.activeScene;

    /// <summary>
    /// Handlers attach to the SceneSet of the runtime that is current at that moment, so
    /// unsubscribe while the same runtime is current.
    /// </summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => Runtime.Current.scenes.sceneLoaded += value;
        remove => Runtime.Current.scenes.sceneLoaded -= value;
    }
}

/// <summary>The runtime's scene bookkeeping: loaded scenes, persistent objects, lookups, pending loads.</summary>
internal sealed class SceneSet
{
    readonly Runtime runtime;
    /// <summary>
    /// Written through the indexer, so registering a name again replaces its builder.
    /// </summary>
    internal readonly Dictionary<string, Action> builders = new();
    internal readonly Scene persistent = new("DontDestroyOnLoad");
    /// <summary>
    /// The active scene sits before the persistent one, which makes the Find methods search it
    /// first.
    /// </summary>
    internal readonly List<Scene> loaded = new();
    internal Scene activeScene;
    readonly List<SceneLoad> pending = new();
    internal event Action<Scene>? sceneLoaded;

    public SceneSet(Runtime runtime)
    {
        this.runtime = runtime;
        activeScene = new Scene("Untitled");
        loaded.Add(activeScene);
        loaded.Add(persistent);
    }

    /// <summary>
    /// Expects an object without a parent, since it goes straight into the scene's root list.
    /// </summary>
    internal void AddRoot(GameObject go, Scene scene)
    {
        go.owner = scene;
        scene.roots.Add(go);
        scene.RegisterObject(go);
    }

    internal void MakePersistent(GameObject root)
    {
        // Does nothing for a child, an object without a scene, or one that is already persistent.
        if (root.owner is null || root.owner == persistent || root.transform.parent is not null) return;
        MoveTree(root, persistent);
        root.owner!.roots.Remove(root);
        // MoveTree takes the root out of its old root list but adds it to none, so it has to be
        // listed here.
        persistent.roots.Add(root);
    }

    void MoveTree(GameObject go, Scene? to)
    {
        var from = go.owner;
        if (from == to) return;
        if (go.transform.parent is null) from?.roots.Remove(go);
        from?.UnregisterObject(go);
        // Component entries of the old scene may linger until it compacts its lists; changing the
        // owner is what makes Holds reject them.
        go.owner = to;
        to?.RegisterObject(go);
        foreach (var child in go.transform.children) MoveTree(child.gameObject, to);
    }

    /// <summary>
    /// Runs after the transform links have changed, which is why the old parent is passed in. For
    /// example, a root of the active scene put under a persistent object leaves the active root
    /// list, and its whole tree moves to the persistent scene.
    /// </summary>
    internal void OnReparented(GameObject go, Transform? oldParent, Transform? newParent)
    {
        var scene = go.owner;
        if (oldParent is null) scene?.roots.Remove(go);
        // Without a new parent the object stays in its scene and becomes one of its roots.
        var target = newParent is not null ? newParent.gameObject.owner : scene;
        if (target != scene) MoveTreeKeepRoots(go, target);
        if (newParent is null) go.owner?.roots.Add(go);
    }

    /// <summary>
    /// Changes owner and registration for the whole tree but leaves root lists to the caller. A
    /// fresh clone with no owner is accepted.
    /// </summary>
    void MoveTreeKeepRoots(GameObject go, Scene? to)
    {
        go.owner?.UnregisterObject(go);
        go.owner = to;
        to?.RegisterObject(go);
        foreach (var child in go.transform.children) MoveTreeKeepRoots(child.gameObject, to);
    }

    /// <summary>Puts a freshly cloned tree (built as a template) into a scene.</summary>
    internal void AdoptClone(GameObject root, Transform? parent)
    {
        if (parent is not null)
        {
            parent.AdoptClonedChild(root.transform);
            // Under a parent that belongs to no scene, the clone is linked but stays unregistered.
            if (parent.gameObject.owner is { } s) MoveTreeKeepRoots(root, s);
        }
        else
        {
            // A clone without a parent joins the active scene, whatever scene its source belongs
            // to.
            MoveTreeKeepRoots(root, activeScene);
            activeScene.roots.Add(root);
        }
    }

    internal SceneLoad RequestLoad(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"no scene named \"{name}\" is registered");
        var op = new SceneLoad(name);
        pending.Add(op);
        return op;
    }

    /// <summary>Called once per frame after LateUpdate: advances pending loads.</summary>
    internal void ProcessPending()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            // A load requested during a frame gets 0.9 at the end of that frame and runs at the
            // end of the next.
            if (op.framesLeft-- > 0) { op.progress = 0.9f; continue; }
            // Removed before loading, so a load that throws is not retried. Stepping i back keeps
            // the next entry from being skipped.
            pending.RemoveAt(i--);
            LoadNow(op.sceneName);
            op.Complete();
        }
    }

    internal void LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"no scene named \"{name}\" is registered");
        var ready = prepared?.name == name ? prepared : null;
        if (prepared is not null && ready is null)
            foreach (var root in prepared.roots.ToArray()) runtime.objects.DestroyNow(root);
        prepared = null;
        foreach (var s in loaded.ToArray())
        {
            if (s == persistent) continue;
            foreach (var root in s.roots.ToArray()) runtime.objects.DestroyNow(root);
            s.isLoaded = false;
            loaded.Remove(s);
        }
        runtime.pool.DropDestroyed();
        using (runtime.DeferActivation())
        {
            if (ready is null)
            {
                activeScene = new Scene(name);
                loaded.Insert(0, activeScene);
                build();
            }
            else
            {
                ready.aside = false;
                ready.isLoaded = true;
                activeScene = ready;
                loaded.Insert(0, ready);
                runtime.renderSettings.CopyFrom(preparedLook!);
            }
        }
        sceneLoaded?.Invoke(activeScene);
    }

    /// <summary>A scene built ahead of its load, and the look (render settings) its building set.</summary>
    internal Scene? prepared;
    RenderSettings? preparedLook;

    internal void Prepare(string name)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"no scene named \"{name}\" is registered");
        if (prepared?.name == name) return;
        var scene = new Scene(name) { aside = true, isLoaded = false };
        // The builder sees what it would see at the load: the new scene and the objects kept across loads.
        var keep = activeScene;
        var keepLoaded = loaded.ToArray();
        var look = runtime.renderSettings.Copy();
        activeScene = scene;
        loaded.Clear();
        loaded.Add(scene);
        loaded.Add(persistent);
        try
        {
            using (runtime.DeferActivation()) build();
        }
        finally
        {
            activeScene = keep;
            loaded.Clear();
            loaded.AddRange(keepLoaded);
        }
        preparedLook = runtime.renderSettings.Copy();
        runtime.renderSettings.CopyFrom(look);
        prepared = scene;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var s in loaded)
        {
            // The registry is keyed by concrete type, base types and interfaces, so T may be any
            // of these.
            var list = s.ComponentsOf(typeof(T));
            if (list is null) continue;
            foreach (var c in list)
                if (s.Holds(c) && (includeInactive || IsActive(c))) return c as T;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        // The caller's list is emptied first, so it can be reused between calls.
        results.Clear();
        foreach (var s in loaded)
        {
            var list = s.ComponentsOf(typeof(T));
            if (list is null) continue;
            foreach (var c in list)
                if (s.Holds(c) && (includeInactive || IsActive(c)) && c is T t) results.Add(t);
        }
    }

    /// <summary>
    /// Components that are not Behaviours have no enabled flag and count as active whenever their
    /// object is.
    /// </summary>
    static bool IsActive(Component c) =>
        c.gameObject.activeInHierarchy && (c is not Behaviour b || b.enabled);

    public GameObject? FindWithTag(string tag)
    {
        foreach (var s in loaded)
        {
            var list = s.ObjectsTagged(tag);
            if (list is null) continue;
            foreach (var e in list)
                if (e.live && e.go.activeInHierarchy) return e.go;
        }
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var result = new List<GameObject>();
        foreach (var s in loaded)
        {
            var list = s.ObjectsTagged(tag);
            if (list is null) continue;
            foreach (var e in list)
                if (e.live && e.go.activeInHierarchy) result.Add(e.go);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Walks the object trees depth first, parents before children, as there is no index by name.
    /// </summary>
    public GameObject? FindByName(string name)
    {
        foreach (var s in loaded)
            foreach (var root in s.roots)
            {
                var found = FindIn(root, name);
                if (found is not null) return found;
            }
        return null;
    }

    static GameObject? FindIn(GameObject go, string name)
    {
        // An inactive object ends the search of its whole subtree.
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindIn(c.gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }
}
