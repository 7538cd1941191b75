namespace Deadstack.Engine;

/// <summary>The runtime's clock. Headless runs advance it by a fixed virtual delta, never the wall clock.</summary>
internal sealed class Clock
{
    public float timeScale = 1f;
    public float deltaTime, unscaledDeltaTime;
    public float time, unscaledTime, fixedTime;
    public float fixedDeltaTime = 0.02f;
    public float maximumDeltaTime = 1f / 3f;
    public int frameCount;
    public bool inFixedStep;
    /// <summary>Whatever holds game time still (a console, a menu); scaled time runs only while none does.</summary>
    public readonly List<object> holds = new();
    public float effectiveScale => holds.Count > 0 ? 0f : timeScale;
}

/// <summary>Frame and physics-step times, in seconds of scaled game time unless named unscaled.</summary>
public static class Time
{
    static Clock C => Runtime.Current.clock;

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => C.inFixedStep ? C.fixedDeltaTime * C.timeScale : C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = MathF.Max(0.0001f, value); }
    public static float time => C.inFixedStep ? C.fixedTime : C.time;
    public static float unscaledTime => C.unscaledTime;
    /// <summary>Seconds since start in real time (virtual in headless runs).</summary>
    public static float realtimeSinceStartup => C.unscaledTime;
    public static float fixedTime => C.fixedTime;
    public static int frameCount => C.frameCount;

    /// <summary>
    /// Game time stands still while anything holds it, whatever the time scale says: an overlay that holds
    /// time does not have to remember and restore a scale that game code sets as it likes.
    /// </summary>
    public static bool held => C.holds.Count > 0;

    public static void Hold(object by)
    {
        if (!C.holds.Contains(by)) C.holds.Add(by);
    }

    public static void Release(object by) => C.holds.Remove(by);

    public static float timeScale
    {
        get => C.timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            C.timeScale = value;
        }
    }
}
