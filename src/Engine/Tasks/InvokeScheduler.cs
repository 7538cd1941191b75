using System.Reflection;

namespace Deadstack.Engine.Tasks;

/// <summary>Delayed calls of a behaviour's parameterless method by name, in scaled game time.</summary>
internal sealed class InvokeScheduler
{
    sealed class Entry
    {
        public Behaviour target = null!;
        public string method = "";
        public Action call = null!;
        public float at, repeat;
        public bool cancelled;
    }

    readonly Runtime runtime;
    readonly List<Entry> entries = new();
    static readonly Dictionary<(Type, string), MethodInfo> methods = new();

    public InvokeScheduler(Runtime runtime) => this.runtime = runtime;

    public void Schedule(Behaviour target, string methodName, float delay, float repeat)
    {
        var m = Resolve(target.GetType(), methodName);
        entries.Add(new Entry
        {
            target = target,
            method = methodName,
            call = m.CreateDelegate<Action>(target),
            at = runtime.clock.time + MathF.Max(0f, delay),
            repeat = repeat,
        });
    }

    static MethodInfo Resolve(Type type, string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue((type, name), out var m)) return m;
            for (var t = type; t is not null && m is null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is null || m.ReturnType != typeof(void))
                throw new ArgumentException($"{type.Name} has no parameterless method \"{name}\" to invoke");
            return methods[(type, name)] = m;
        }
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
            try { e.call(); }
            catch (Exception ex) { runtime.ReportException(e.target, ex); }
        }
        if (removed) entries.RemoveAll(static e => e.cancelled);
    }
}
