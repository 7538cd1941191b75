namespace Deadstack.Engine;

/// <summary>A loaded scene: its root objects and a registry of its components by type and objects by tag.</summary>
public sealed class Scene
{
    public string name { get; }
    public bool isLoaded { get; internal set; } = true;
    /// <summary>Built ahead of its load and kept aside: its objects stay asleep until it is switched to.</summary>
    internal bool aside;
    internal readonly List<GameObject> roots = new();
    readonly Dictionary<Type, List<Component>> byType = new();
    readonly Dictionary<string, TagList> byTag = new();

    internal Scene(string name) => this.name = name;

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(roots);
    }

    internal void Register(Component c)
    {
        foreach (var key in KeyTypes.Of(c.GetType()))
        {
            if (!byType.TryGetValue(key, out var list)) byType[key] = list = new List<Component>();
            list.Add(c);
            registered++;
        }
    }

    // Removal is lazy: a list scan per key type made destroying big objects cost milliseconds.
    // Lookups skip entries that were destroyed or left this scene; lists are compacted when half stale.
    // Both counts are of entries, one per key type: counting a component once against its several entries
    // never reached half, and a long game kept every component it had ever made.
    int stale;

    internal void Unregister(Component c)
    {
        stale += KeyTypes.Of(c.GetType()).Length;
        if (stale < 256 || stale < registered / 2) return;
        stale = 0;
        registered = 0;
        // In place, without a delegate: pooled objects come and go here every frame and must allocate nothing
        // (the dictionary keeps its one value view, and walking it takes a struct enumerator).
        foreach (var list in byType.Values)
        {
            int kept = 0;
            for (int i = 0; i < list.Count; i++)
                if (Holds(list[i])) list[kept++] = list[i];
            list.RemoveRange(kept, list.Count - kept);
            registered += kept;
        }
    }

    int registered;

    /// <summary>True when the entry is live and still belongs to this scene.</summary>
    internal bool Holds(Component c) => !c.destroyed && c.gameObject.owner == this && !c.gameObject.destroyed;

    internal void RegisterObject(GameObject go)
    {
        AddTagged(go, go.tag);
        foreach (var c in go.components) Register(c);
    }

    internal void UnregisterObject(GameObject go)
    {
        DropTagged(go);
        foreach (var c in go.components) Unregister(c);
    }

    internal void RetagObject(GameObject go, string oldTag, string newTag)
    {
        DropTagged(go);
        AddTagged(go, newTag);
    }

    /// <summary>The objects of one tag in the order they came. Leaving is lazy, as for components: removing from a
    /// list of every untagged object made each destroyed object cost a scan of the whole scene.</summary>
    internal sealed class TagList
    {
        public readonly List<TagEntry> items = new();
        public int stale;
    }

    /// <summary>An object in a tag list; it is still there while the object names this list and this entry.</summary>
    internal readonly record struct TagEntry(GameObject go, int stamp)
    {
        public bool live => go.tagStamp == stamp && go.tagList is not null;
    }

    static int nextTagStamp;

    void AddTagged(GameObject go, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new TagList();
        int stamp = Interlocked.Increment(ref nextTagStamp);
        go.tagList = list;
        go.tagStamp = stamp;
        list.items.Add(new TagEntry(go, stamp));
    }

    static void DropTagged(GameObject go)
    {
        var list = go.tagList;
        if (list is null) return;
        go.tagList = null;
        if (++list.stale < 8 || list.stale < list.items.Count / 2) return;
        list.stale = 0;
        list.items.RemoveAll(e => !e.live);
    }

    /// <summary>This scene's components of a type, awake or not.</summary>
    public void GetComponentsOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        if (ComponentsOf(typeof(T)) is not { } list) return;
        foreach (var c in list)
            if (Holds(c) && c is T t) results.Add(t);
    }

    internal List<Component>? ComponentsOf(Type t) => byType.TryGetValue(t, out var l) ? l : null;
    internal List<TagEntry>? ObjectsTagged(string tag) => byTag.TryGetValue(tag, out var l) ? l.items : null;

    public override string ToString() => name;

    /// <summary>The registry keys of a component type: the type itself, its bases up to Component, and its interfaces.</summary>
    static class KeyTypes
    {
        static readonly Dictionary<Type, Type[]> cache = new();

        public static Type[] Of(Type t)
        {
            lock (cache)
            {
                if (cache.TryGetValue(t, out var keys)) return keys;
                var list = new List<Type>();
                for (var b = t; b is not null && b != typeof(EngineObject); b = b.BaseType) list.Add(b);
                list.AddRange(t.GetInterfaces());
                return cache[t] = list.ToArray();
            }
        }
    }
}
