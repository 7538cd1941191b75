namespace Deadstack.Engine;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
public abstract class EngineObject
{
    [NonSerialized] internal bool destroyed;
    [NonSerialized] internal bool destroyQueued;

    public abstract string name { get; set; }

    /// <summary>False for null and for destroyed objects; one destroyed this frame still exists until the frame ends.</summary>
    public static bool Exists(EngineObject? o) => o is not null && !o.destroyed;

    /// <summary>Destroys the object at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? o, float delay = 0f)
    {
        if (!Exists(o)) return;
        Runtime.Current.objects.QueueDestroy(o!, delay);
    }

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null);
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => Cloner.Instantiate(original, null, null, parent);
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : EngineObject =>
        Cloner.Instantiate(original, position, rotation, null);
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent) where T : EngineObject =>
        Cloner.Instantiate(original, position, rotation, parent);

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject o)
    {
        var go = o as GameObject ?? (o as Component)?.gameObject;
        if (go is null) return;
        Runtime.Current.scenes.MakePersistent(go.transform.root.gameObject);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.scenes.FindObjectOfType<T>(includeInactive);

    /// <summary>The object kept, while it exists; else the scene's first of its type (a singleton not yet awake, a player met again).</summary>
    public static T? LiveOrFind<T>(T? kept, bool includeInactive = false) where T : EngineObject =>
        Exists(kept) ? kept : FindObjectOfType<T>(includeInactive);

    /// <summary>All loaded components of the type, into <paramref name="results"/> (cleared first).</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class =>
        Runtime.Current.scenes.FindObjectsOfType(results, includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Runtime.Current.scenes.FindObjectsOfType(list, includeInactive);
        return list;
    }

    public override string ToString() => name;
}
