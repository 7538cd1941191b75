using System.Collections.Concurrent;

namespace Deadstack.Engine.Animation;

/// <summary>
/// Animation state by parameters and named states. Game code sets parameters; the renderer turns
/// them into motion (walk, attack, shoot, bow, skills, death). Per-frame code names a parameter by the id
/// <see cref="StringToHash"/> gives once; by name it costs a look-up of the name each time.
/// </summary>
public sealed class Animator : Component
{
    static readonly ConcurrentDictionary<string, int> ids = new(StringComparer.Ordinal);
    static int nextId;

    // Values by parameter id; an id past the end has never been set (0, false).
    float[] floats = [];
    int[] ints = [];
    bool[] bools = [];
    bool[] triggers = [];

    /// <summary>The last named state played and when (game time), for the renderer's one-shot motions.</summary>
    public string currentState { get; private set; } = "";
    public float stateStartTime { get; private set; }
    public float speed = 1f;
    public bool enabled = true;

    /// <summary>The id of a parameter name, the same for the whole process.</summary>
    public static int StringToHash(string name) => ids.GetOrAdd(name, static _ => Interlocked.Increment(ref nextId) - 1);

    public void SetFloat(int id, float value) => Slot(ref floats, id) = value;
    public void SetInteger(int id, int value) => Slot(ref ints, id) = value;
    public void SetBool(int id, bool value) => Slot(ref bools, id) = value;
    public void SetTrigger(int id) => Slot(ref triggers, id) = true;
    public void ResetTrigger(int id) { if ((uint)id < (uint)triggers.Length) triggers[id] = false; }

    public float GetFloat(int id) => (uint)id < (uint)floats.Length ? floats[id] : 0f;
    public int GetInteger(int id) => (uint)id < (uint)ints.Length ? ints[id] : 0;
    public bool GetBool(int id) => (uint)id < (uint)bools.Length && bools[id];
    public bool GetTrigger(int id) => (uint)id < (uint)triggers.Length && triggers[id];

    /// <summary>Consumes a trigger (the renderer calls it when it starts the motion).</summary>
    public bool ConsumeTrigger(int id)
    {
        if (!GetTrigger(id)) return false;
        triggers[id] = false;
        return true;
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetTrigger(string name) => GetTrigger(StringToHash(name));
    public bool ConsumeTrigger(string name) => ConsumeTrigger(StringToHash(name));

    /// <summary>The value's place, growing the array to hold every id known so far (so it grows rarely).</summary>
    static ref T Slot<T>(ref T[] values, int id)
    {
        if ((uint)id >= (uint)values.Length) Array.Resize(ref values, Math.Max(id + 1, nextId));
        return ref values[id];
    }

    public void Play(string stateName)
    {
        currentState = stateName;
        stateStartTime = Runtime.HasCurrent ? Time.time : 0f;
    }

}
