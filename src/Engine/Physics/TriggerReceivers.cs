using System.Collections.Concurrent;
using System.Reflection;

namespace Deadstack.Engine.Physics;

/// <summary>
/// The behaviours of one object that handle trigger messages, with which messages each handles: the trigger
/// pass sends a message only to these, and gathers none that nobody on either side would hear.
/// </summary>
internal sealed class TriggerReceivers
{
    public const int Enter = 1, Stay = 2, Exit = 4;

    static readonly ConcurrentDictionary<Type, int> byType = new();
    static readonly TriggerReceivers none = new([], [], 0);

    public readonly Behaviour[] behaviours;
    public readonly int[] handles;
    /// <summary>Every message some behaviour of the object handles.</summary>
    public readonly int any;

    TriggerReceivers(Behaviour[] behaviours, int[] handles, int any)
    {
        this.behaviours = behaviours;
        this.handles = handles;
        this.any = any;
    }

    public static TriggerReceivers Of(GameObject go)
    {
        var r = go.triggerReceivers;
        if (r is not null) return r;
        var comps = go.components;
        int count = 0, any = 0;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && Handled(b.GetType()) != 0) count++;
        if (count == 0) return go.triggerReceivers = none;
        var list = new Behaviour[count];
        var handles = new int[count];
        int n = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            int h = Handled(b.GetType());
            if (h == 0) continue;
            list[n] = b;
            handles[n++] = h;
            any |= h;
        }
        return go.triggerReceivers = new TriggerReceivers(list, handles, any);
    }

    /// <summary>The messages a behaviour type overrides.</summary>
    static int Handled(Type t) => byType.GetOrAdd(t, static t =>
        (Overrides(t, nameof(Behaviour.OnTriggerEnter)) ? Enter : 0)
        | (Overrides(t, nameof(Behaviour.OnTriggerStay)) ? Stay : 0)
        | (Overrides(t, nameof(Behaviour.OnTriggerExit)) ? Exit : 0));

    static bool Overrides(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, [typeof(Collider)])!.DeclaringType != typeof(Behaviour);
}
