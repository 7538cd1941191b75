namespace Deadstack.Engine;

/// <summary>A loaded scene: its root objects and a registry of its components by type and objects by tag.</summary>
public sealed class Scene
{
    public string name { get; }
    public bool isLoaded { get; internal set; } = true;
    internal readonly List<GameObject> roots = new();
    readonly Dictionary<Type, List<Component>> byType = new();
    readonly Dictionary<string, List<GameObject>> byTag = new();

    internal Scene(string name) => this.name = name;

    public int rootCount => roots.Count;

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
    int stale;

    internal void Unregister(Component c)
    {
        if (++stale < 256 || stale < registered / 2) return;
        stale = 0;
        registered = 0;
        foreach (var list in byType.Values)
        {
            list.RemoveAll(x => !Holds(x));
            registered += list.Count;
        }
    }

    int registered;

    /// <summary>True when the entry is live and still belongs to this scene.</summary>
    internal bool Holds(Component c) => !c.destroyed && c.gameObject.owner == this && !c.gameObject.destroyed;

    internal void RegisterObject(GameObject go)
    {
        if (!byTag.TryGetValue(go.tag, out var list)) byTag[go.tag] = list = new List<GameObject>();
        list.Add(go);
        foreach (var c in go.components) Register(c);
    }

    internal void UnregisterObject(GameObject go)
    {
        if (byTag.TryGetValue(go.tag, out var list)) list.Remove(go);
        foreach (var c in go.components) Unregister(c);
    }

    internal void RetagObject(GameObject go, string oldTag, string newTag)
    {
        if (byTag.TryGetValue(oldTag, out var list)) list.Remove(go);
        if (!byTag.TryGetValue(newTag, out var nl)) byTag[newTag] = nl = new List<GameObject>();
        nl.Add(go);
    }

    internal List<Component>? ComponentsOf(Type t) => byType.TryGetValue(t, out var l) ? l : null;
    internal List<GameObject>? ObjectsTagged(string tag) => byTag.TryGetValue(tag, out var l) ? l : null;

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
