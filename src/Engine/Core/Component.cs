namespace Deadstack.Engine;

/// <summary>A part attached to a game object.</summary>
public abstract class Component : EngineObject
{
    [NonSerialized] GameObject? _gameObject;

    internal void Attach(GameObject go) => _gameObject = go;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;

    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>The log text of a component: its object's name and its type in parentheses.</summary>
    public override string ToString() => $"{(_gameObject is null ? "" : _gameObject.name)} ({GetType().FullName})";

    /// <summary>Called by <see cref="Cloner"/> after fields were copied; engine components rebuild private state here.</summary>
    internal virtual void OnCloned(Component source) { }

    /// <summary>Called when the component is about to be removed for good (after OnDestroy).</summary>
    internal virtual void OnRemoved() { }

    /// <summary>Called when the object's active-in-hierarchy state changes (non-behaviour components such as colliders use it).</summary>
    internal virtual void OnActiveChanged(bool active) { }
}
