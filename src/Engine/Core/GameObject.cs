namespace Deadstack.Engine;

/// <summary>A named node of the scene: a transform, a tag, a layer and components.</summary>
public sealed class GameObject : EngineObject
{
    string _name;
    string _tag = "Untagged";
    int _layer;
    internal readonly List<Component> components = new(4);
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal Scene? owner;
    /// <summary>Pooled copies: the template they were made from, and whether they are parked now.</summary>
    internal GameObject? poolTemplate;
    internal bool parked;
    /// <summary>The scene's tag list this object is in, and its entry there.</summary>
    internal Scene.TagList? tagList;
    internal int tagStamp;
    /// <summary>Its behaviours that handle trigger messages, found when first needed and again after its components change.</summary>
    internal Physics.TriggerReceivers? triggerReceivers;

    public readonly Transform transform;

    /// <summary>Creates an active object in the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, template: false) { }

    GameObject(string name, bool template)
    {
        _name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        // Returns before touching `Runtime.Current`, so making a template needs no running
        // runtime.
        if (template) return;
        Runtime.Current.scenes.AddRoot(this, Runtime.Current.scenes.activeScene);
        Lifecycle.RefreshActive(this);
    }

    /// <summary>Creates an inert object outside every scene: a template for <see cref="EngineObject.Instantiate{T}(T)"/>.</summary>
    public static GameObject CreateTemplate(string name) => new(name, template: true);

    /// <summary>
    /// The object is already in the scene when the first component is added, and each one goes
    /// through `Lifecycle` before the next exists. List a type after those it looks up while being
    /// added.
    /// </summary>
    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    public override string name { get => _name; set => _name = value; }

    public string tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            // Called before the field changes and given both tags, so the scene can move the
            // object from the old tag to the new one.
            owner?.RetagObject(this, _tag, value);
            _tag = value;
        }
    }

    public int layer { get => _layer; set => _layer = value; }

    public bool CompareTag(string t) => _tag == t;

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag;

    /// <summary>True when the object is a template (outside every scene).</summary>
    public bool isTemplate => owner is null;

    public Scene? scene => owner;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        Lifecycle.RefreshActive(this);
    }

    /// <summary>
    /// The constructor of `T` runs before the component is attached, so reading `gameObject` or
    /// `transform` there throws.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // `Transform` is refused because the constructor has already created the object's one
        // transform.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c, bool runLifecycle = true)
    {
        c.Attach(this);
        components.Add(c);
        triggerReceivers = null;
        owner?.Register(c);
        if (runLifecycle) Lifecycle.OnComponentAdded(c);
    }

    /// <summary>
    /// Returns the first match in the order of adding. `T` may be an interface or base class, and a
    /// component queued for destruction is found until it is really destroyed.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    /// <summary>
    /// Clears and refills the caller's list, so one list can be reused without a new allocation on
    /// each call.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l.ToArray();
    }

    /// <summary>First component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree, though its siblings are still searched.
        // Templates are exempt, because they sit outside every scene and would otherwise never
        // yield a result.
        if (!includeInactive && !activeInHierarchyFlag && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        CollectInChildren(l, includeInactive);
        return l.ToArray();
    }

    /// <summary>
    /// Appends without clearing, since the recursion shares one list; the callers supply it empty.
    /// Parents come before children: with B and C under A, and D under B, the order is A, B, D, C.
    /// </summary>
    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchyFlag && !isTemplate) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts with the object itself and climbs to the root. Unlike the child searches, it does not
    /// check whether objects are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The active object with the tag in the loaded scenes, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.Current.scenes.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.scenes.FindAllWithTag(tag);

    /// <summary>The active object with the name in the loaded scenes, or null (a walk: not for every frame).</summary>
    public static GameObject? Find(string name) => Runtime.Current.scenes.FindByName(name);
}
