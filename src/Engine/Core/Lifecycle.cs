/*
 * Turns changes of active state, enabled state and component lists into behaviour callbacks.
 * RefreshActive works out an object's state from its own flag, scene and parent, and Apply carries
 * it down the tree; Run then moves each behaviour to the matching state. Run also serves added
 * components and enabled switches, and hands running behaviours to the frame lists, which call
 * Start later. Callbacks can re-enter this code, so flags are set before the callback they
 * describe.
 */
namespace Deadstack.Engine;

/// <summary>Moves behaviours through Awake / OnEnable / Start / OnDisable as objects and behaviours switch on and off.</summary>
internal static class Lifecycle
{
    internal static void OnComponentAdded(Component c)
    {
        var go = c.gameObject;
        if (Runtime.Current.activationDeferred || !go.activeInHierarchyFlag) return;
        if (c is Behaviour b) Run(b, true);
        else c.OnActiveChanged(true);
    }

    /// <summary>Recomputes active-in-hierarchy for an object and its descendants and runs the transitions.</summary>
    internal static void RefreshActive(GameObject go)
    {
        if (Runtime.Current.activationDeferred) return;
        var parent = go.transform.parent;
        bool active = go.activeSelfFlag && go.owner is { aside: false } && !go.destroyed
                      && (parent is null || parent.gameObject.activeInHierarchyFlag);
        Apply(go, active);
    }

    static void Apply(GameObject go, bool active)
    {
        bool changed = go.activeInHierarchyFlag != active;
        go.activeInHierarchyFlag = active;
        if (changed)
        {
            if (!active) Runtime.Current.tasks.StopOwnedBy(go);
            var comps = go.components;
            // Indexed, with the count read each pass, because a callback may add components and a
            // foreach would then throw.
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed) continue;
                if (c is Behaviour b) Run(b, active);
                else c.OnActiveChanged(active);
            }
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            bool childActive = active && child.activeSelfFlag && !child.destroyed;
            // An unchanged object still checks its children, but a subtree whose top already
            // matches is skipped.
            if (changed || child.activeInHierarchyFlag != childActive) Apply(child, childActive);
        }
    }

    internal static void RefreshBehaviour(Behaviour b)
    {
        if (Runtime.Current.activationDeferred || b.destroyed) return;
        if (!b.gameObject.activeInHierarchyFlag) return;
        // Passes true for switching off as well: Run reads enabled itself and picks OnEnable or
        // OnDisable.
        Run(b, true);
    }

    /// <summary>Brings a behaviour whose object is (or is not) active to the matching running state.</summary>
    static void Run(Behaviour b, bool objectActive)
    {
        var rt = Runtime.Current;
        // Awake depends only on the object being active, so a disabled behaviour gets it too.
        if (objectActive && !b.awoken)
        {
            b.awoken = true;
            b.typeInfo ??= BehaviourTypeInfo.For(b.GetType());
            rt.Guard(b, static x => x.Awake());
            // Awake may have deactivated the object, which leaves objectActive stale; going on
            // would enable a behaviour on an inactive object.
            if (b.destroyed || !b.gameObject.activeInHierarchyFlag) return;
        }
        bool shouldRun = objectActive && b.enabled && !b.destroyed;
        if (shouldRun == b.running) return;
        b.running = shouldRun;
        if (shouldRun)
        {
            rt.Guard(b, static x => x.OnEnable());
            if (!b.running) return;
            // Start runs once, so a behaviour enabled again goes straight back to the update
            // lists.
            if (!b.started) rt.frame.QueueStart(b);
            else rt.frame.Enlist(b);
        }
        else
        {
            rt.Guard(b, static x => x.OnDisable());
        }
    }

    /// <summary>Runs OnDisable / OnDestroy and detaches one component for good.</summary>
    internal static void Remove(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (b.running) { b.running = false; Runtime.Current.Guard(b, static x => x.OnDisable()); }
            Runtime.Current.tasks.StopOwnedBy(b);
            Runtime.Current.invokes.Cancel(b, null);
            Runtime.Current.tweens.KillTarget(b);
            if (b.awoken) Runtime.Current.Guard(b, static x => x.OnDestroy());
        }
        else if (c.gameObject.activeInHierarchyFlag) c.OnActiveChanged(false);
        c.OnRemoved();
        Runtime.Current.tweens.KillTarget(c);
        // Set last, so GetComponent still finds the component during OnDisable and OnDestroy.
        c.destroyed = true;
    }
}
