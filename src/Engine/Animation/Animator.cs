namespace Deadstack.Engine.Animation;

/// <summary>
/// Animation state by parameters and named states. Game code sets parameters; the renderer turns
/// them into motion (walk, attack, shoot, bow, skills, death).
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    readonly HashSet<string> triggers = new(StringComparer.Ordinal);

    /// <summary>The last named state played and when (game time), for the renderer's one-shot motions.</summary>
    public string currentState { get; private set; } = "";
    public float stateStartTime { get; private set; }
    public float speed = 1f;
    public bool enabled = true;

    public void SetFloat(string name, float value) => floats[name] = value;
    public void SetInteger(string name, int value) => ints[name] = value;
    public void SetBool(string name, bool value) => bools[name] = value;
    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public bool GetTrigger(string name) => triggers.Contains(name);

    /// <summary>Consumes a trigger (the renderer calls it when it starts the motion).</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    public void Play(string stateName)
    {
        currentState = stateName;
        stateStartTime = Runtime.HasCurrent ? Time.time : 0f;
    }

    /// <summary>Seconds of game time since the current state was played.</summary>
    public float stateTime => Time.time - stateStartTime;
}
