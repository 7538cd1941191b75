using System.Reflection;

namespace Deadstack.Engine.Tasks;

/// <summary>
/// Delayed calls of a behaviour's parameterless method by name, in scaled game time. Each (type, name) is
/// looked up once and kept as an open delegate, and finished entries are reused, so scheduling a call
/// allocates nothing once the lists have grown (enemies schedule a strike every second).
/// </summary>
internal sealed class InvokeScheduler
{
    sealed class Entry
    {
        public Behaviour target = null!;
        public string method = "";
        public Action<Behaviour> call = null!;
        public float at, repeat;
        public bool cancelled;
    }

    readonly Runtime runtime;
    readonly List<Entry> entries = new();
    readonly Stack<Entry> spare = new();
    static readonly Dictionary<(Type, string), Action<Behaviour>> methods = new();

    public InvokeScheduler(Runtime runtime) => this.runtime = runtime;

    public void Schedule(Behaviour target, string methodName, float delay, float repeat)
    {
        var call = Resolve(target.GetType(), methodName);
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.target = target;
        e.method = methodName;
        e.call = call;
        e.at = runtime.clock.time + MathF.Max(0f, delay);
        e.repeat = repeat;
        e.cancelled = false;
        entries.Add(e);
    }

    static Action<Behaviour> Resolve(Type type, string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue((type, name), out var call)) return call;
            MethodInfo? m = null;
            for (var t = type; t is not null && m is null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is null || m.ReturnType != typeof(void))
                throw new ArgumentException($"{type.Name} has no parameterless method \"{name}\" to invoke");
            var open = typeof(InvokeScheduler).GetMethod(nameof(Open), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(m.DeclaringType!);
            call = (Action<Behaviour>)open.Invoke(null, [m])!;
            return methods[(type, name)] = call;
        }
    }

    /// <summary>One delegate for every instance: the target is passed at the call.</summary>
    static Action<Behaviour> Open<T>(MethodInfo m) where T : Behaviour
    {
        var d = m.CreateDelegate<Action<T>>();
        return b => d((T)b);
    }

    public void Cancel(Behaviour target, string? methodName)
    {
        foreach (var e in entries)
            if (e.target == target && (methodName is null || e.method == methodName)) e.cancelled = true;
    }

    public bool IsPending(Behaviour target, string? methodName)
    {
        foreach (var e in entries)
            if (!e.cancelled && e.target == target && (methodName is null || e.method == methodName)) return true;
        return false;
    }

    public void Run()
    {
        float now = runtime.clock.time;
        bool removed = false;
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.cancelled || e.target.destroyed) { e.cancelled = true; removed = true; continue; }
            if (now + 1e-6f < e.at) continue;
            // Calls on inactive objects are dropped, as the object is not running.
            if (e.repeat > 0f) e.at += e.repeat;
            else { e.cancelled = true; removed = true; }
            if (!e.target.gameObject.activeInHierarchy) continue;
            try { e.call(e.target); }
            catch (Exception ex) { runtime.ReportException(e.target, ex); }
        }
        if (removed) Compact();
    }

    /// <summary>Drops cancelled and finished entries, keeping the order of the rest, and keeps them for reuse.</summary>
    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.cancelled)
            {
                e.target = null!;
                spare.Push(e);
                continue;
            }
            entries[kept++] = e;
        }
        entries.RemoveRange(kept, entries.Count - kept);
    }
}
