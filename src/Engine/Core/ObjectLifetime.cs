namespace Deadstack.Engine;

/// <summary>Queued destruction: objects go at the end of the frame, or when their delay has passed.</summary>
internal sealed class ObjectLifetime
{
    readonly Runtime runtime;
    readonly List<EngineObject> now = new();
    readonly List<(EngineObject obj, float at)> delayed = new();

    public ObjectLifetime(Runtime runtime) => this.runtime = runtime;

    public void QueueDestroy(EngineObject o, float delay)
    {
        if (o is Transform) throw new InvalidOperationException("a transform cannot be destroyed; destroy its object");
        if (delay <= 0f)
        {
            if (o.destroyQueued) return;
            o.destroyQueued = true;
            now.Add(o);
        }
        else delayed.Add((o, runtime.clock.time + delay));
    }

    /// <summary>End of frame: destroys what is due.</summary>
    public void Process()
    {
        for (int i = 0; i < delayed.Count; i++)
        {
            var (o, at) = delayed[i];
            if (runtime.clock.time + 1e-6f < at) continue;
            delayed.RemoveAt(i--);
            if (!o.destroyed && !o.destroyQueued) { o.destroyQueued = true; now.Add(o); }
        }
        // Destroying may run OnDestroy code that destroys more; those go in this same pass.
        for (int i = 0; i < now.Count; i++)
        {
            var o = now[i];
            if (o.destroyed) continue;
            if (o is GameObject go) DestroyNow(go);
            else if (o is Component c) RemoveComponent(c);
        }
        now.Clear();
    }

    void RemoveComponent(Component c)
    {
        var go = c.gameObject;
        Lifecycle.Remove(c);
        go.components.Remove(c);
        go.triggerReceivers = null;
        go.owner?.Unregister(c);
    }

    public void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        // Children first, so a parent's OnDestroy still sees a consistent (if shrinking) tree.
        var children = go.transform.children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].gameObject);
        if (go.activeInHierarchyFlag)
        {
            go.activeInHierarchyFlag = false;
            runtime.tasks.StopOwnedBy(go);
        }
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) Lifecycle.Remove(comps[i]);
        var parent = go.transform.parent;
        if (parent is not null) parent.children.Remove(go.transform);
        else go.owner?.roots.Remove(go);
        go.owner?.UnregisterObject(go);
        go.owner = null;
        go.destroyed = true;
    }
}
