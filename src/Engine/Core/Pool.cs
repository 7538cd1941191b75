using System.Numerics;

namespace Deadstack.Engine;

/// <summary>A component that keeps state over one life of a pooled copy puts it back here.</summary>
public interface IReusable
{
    /// <summary>A parked copy is handed out again: placed, its tree matched to the template, not yet active.</summary>
    void OnReuse();
}

/// <summary>
/// Copies of a template that are parked instead of destroyed and handed out again, for things spawned many
/// times a second (shots, flashes, hit effects). A parked copy is inactive, its delayed calls and tweens are
/// dropped and its colliders forget their contacts; when handed out, its objects' active flags and local
/// poses and its components' enabled flags are those of the template again, and every <see cref="IReusable"/>
/// in it resets the rest. A copy whose tree no longer matches the template is destroyed and replaced.
/// </summary>
public static class Pool
{
    /// <summary>Like Instantiate at a position and rotation, reusing a parked copy when there is one.</summary>
    public static GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation) =>
        Runtime.Current.pool.Spawn(template, position, rotation);

    /// <summary>
    /// Ends a life: a pooled copy is parked; an object inside one is switched off (it comes back with the copy);
    /// anything else is destroyed.
    /// </summary>
    public static void Release(GameObject go) => Runtime.Current.pool.Release(go);

    /// <summary>The object is a pooled copy, or part of one.</summary>
    public static bool IsPooled(GameObject go) => go.transform.root.gameObject.poolTemplate is not null;

    /// <summary>Makes copies up front until <paramref name="count"/> are parked, so the first busy moments make none.</summary>
    public static void Prewarm(GameObject template, int count) => Runtime.Current.pool.Prewarm(template, count);

    /// <summary>Parked copies of the template that are ready to be handed out.</summary>
    public static int ParkedCount(GameObject template) => Runtime.Current.pool.ParkedCount(template);
}

internal sealed class ObjectPool
{
    readonly Runtime runtime;
    readonly Dictionary<GameObject, Stack<GameObject>> parked = new(ReferenceEqualityComparer.Instance);
    readonly List<GameObject> gone = new();

    public ObjectPool(Runtime runtime) => this.runtime = runtime;

    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (parked.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                if (go.destroyed || go.destroyQueued) continue;
                go.parked = false;
                if (!Matches(go, template))
                {
                    EngineObject.Destroy(go);
                    continue;
                }
                Reuse(go, template, position, rotation);
                return go;
            }
        }
        var copy = Cloner.Instantiate(template, position, rotation, null);
        copy.poolTemplate = template;
        return copy;
    }

    public void Release(GameObject go)
    {
        if (!EngineObject.Exists(go)) return;
        if (go.poolTemplate is null)
        {
            if (Pool.IsPooled(go)) go.SetActive(false);
            else EngineObject.Destroy(go);
            return;
        }
        if (go.parked || go.destroyQueued) return;
        if (go.transform.parent is not null) go.transform.SetParent(null, true);
        go.SetActive(false);
        Quiet(go);
        go.parked = true;
        if (!parked.TryGetValue(go.poolTemplate, out var stack)) parked[go.poolTemplate] = stack = new Stack<GameObject>();
        stack.Push(go);
    }

    public void Prewarm(GameObject template, int count)
    {
        for (int n = ParkedCount(template); n < count; n++)
        {
            var copy = Cloner.Instantiate(template, template.transform.position, template.transform.rotation, null);
            copy.poolTemplate = template;
            Release(copy);
        }
    }

    public int ParkedCount(GameObject template)
    {
        if (!parked.TryGetValue(template, out var stack)) return 0;
        int n = 0;
        foreach (var go in stack) if (!go.destroyed) n++;
        return n;
    }

    /// <summary>After a scene load: copies that went with the old scene, and pools of templates that went too.</summary>
    public void DropDestroyed()
    {
        foreach (var (template, stack) in parked)
        {
            bool any = false;
            foreach (var go in stack) any |= !go.destroyed;
            if (template.destroyed || !any) gone.Add(template);
        }
        foreach (var t in gone) parked.Remove(t);
        gone.Clear();
    }

    /// <summary>No delayed call, tween or contact of the old life survives the parking.</summary>
    void Quiet(GameObject go)
    {
        runtime.tweens.KillTarget(go);
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            runtime.tweens.KillTarget(c);
            if (c is Behaviour b) runtime.invokes.Cancel(b, null);
            // Off the world now; a new identity makes the next life's contacts fresh enters.
            else if (c is Physics.Collider col && !col.isRegistered) col.id = 0;
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Quiet(children[i].gameObject);
    }

    static bool Matches(GameObject go, GameObject template)
    {
        if (go.components.Count != template.components.Count) return false;
        for (int i = 0; i < go.components.Count; i++)
            if (go.components[i].GetType() != template.components[i].GetType() || go.components[i].destroyed) return false;
        var a = go.transform.children;
        var b = template.transform.children;
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!Matches(a[i].gameObject, b[i].gameObject)) return false;
        return true;
    }

    void Reuse(GameObject go, GameObject template, Vector3 position, Quaternion rotation)
    {
        var t = go.transform;
        t.CopyLocalPose(template.transform);
        t.position = position;
        t.rotation = rotation;
        Restore(go, template, root: true);
        Reset(go);
        go.SetActive(template.activeSelf);
    }

    /// <summary>Active flags, local poses and enabled flags as the template has them (the root is parked, so nothing runs yet).</summary>
    static void Restore(GameObject go, GameObject template, bool root)
    {
        if (!root)
        {
            go.transform.CopyLocalPose(template.transform);
            go.SetActive(template.activeSelf);
        }
        var mine = go.components;
        var theirs = template.components;
        for (int i = 0; i < mine.Count; i++)
        {
            if (mine[i] is Behaviour b) b.enabled = ((Behaviour)theirs[i]).enabled;
            else if (mine[i] is Physics.Collider c) c.enabled = ((Physics.Collider)theirs[i]).enabled;
        }
        var a = go.transform.children;
        var bs = template.transform.children;
        for (int i = 0; i < a.Count; i++) Restore(a[i].gameObject, bs[i].gameObject, root: false);
    }

    void Reset(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IReusable r)
            {
                try { r.OnReuse(); }
                catch (Exception e) { runtime.ReportException(comps[i], e); }
            }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Reset(children[i].gameObject);
    }
}
