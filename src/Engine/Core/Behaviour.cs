using System.Collections;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Tasks;

namespace Deadstack.Engine;

/// <summary>
/// A component with a life: Awake once when its object first becomes active, OnEnable / OnDisable
/// when it starts / stops running, Start once before its first update, then FixedUpdate, Update and
/// LateUpdate, OnDestroy at the end. Override only the steps you need; empty steps cost nothing.
/// </summary>
public abstract class Behaviour : Component
{
    [NonSerialized] internal bool awoken, started, running, startQueued;
    [NonSerialized] internal bool inUpdate, inFixed, inLate;
    [NonSerialized] internal BehaviourTypeInfo? typeInfo;
    bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => running;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    // Frame tasks owned by this behaviour: they stop when its object is deactivated or destroyed.
    public FrameTask StartCoroutine(IEnumerator routine) => Runtime.Current.tasks.Start(routine, this);

    // Delayed calls by name, in scaled game time.
    public void Invoke(string methodName, float delay) => Runtime.Current.invokes.Schedule(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Runtime.Current.invokes.Schedule(this, methodName, delay, repeatRate);
    public void CancelInvoke() => Runtime.Current.invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Runtime.Current.invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Runtime.Current.invokes.IsPending(this, methodName);
    public bool IsInvoking() => Runtime.Current.invokes.IsPending(this, null);
}

/// <summary>Which steps a behaviour type overrides; only those put it into the per-frame lists.</summary>
internal sealed class BehaviourTypeInfo
{
    public readonly bool update, fixedUpdate, lateUpdate;
    static readonly Dictionary<Type, BehaviourTypeInfo> cache = new();

    BehaviourTypeInfo(Type t)
    {
        update = Overrides(t, nameof(Behaviour.Update));
        fixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate));
        lateUpdate = Overrides(t, nameof(Behaviour.LateUpdate));
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    public static BehaviourTypeInfo For(Type t)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(t, out var info)) cache[t] = info = new BehaviourTypeInfo(t);
            return info;
        }
    }
}
