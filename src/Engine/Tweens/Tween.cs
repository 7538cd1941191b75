/*
 * Animates values over time in the frame's tween pass. The Tweens factories build a ValueTween
 * from a getter, a setter and a lerp and add it to the current runtime's TweenRunner, whose Run
 * passes scaled or unscaled time to Advance. Advance uses up the delay, captures the start value
 * through Begin, then writes eased values through Apply and handles loops and callbacks. Adding a
 * tween does not advance it, which leaves room to configure it first. Ended tweens are only
 * flagged and leave the list at the end of a pass.
 */
using System.Numerics;

namespace Deadstack.Engine.Tweens;

/// <summary>
/// Restart plays each loop from start to end; Yoyo plays every second loop backwards.
/// </summary>
public enum LoopType { Restart, Yoyo }

/// <summary>
/// A value animated over a duration. Configure with the fluent setters right after creating it;
/// it starts on the next tween pass. Several tweens may run on one target at once.
/// </summary>
public abstract class Tween
{
    internal object? target;
    /// <summary>
    /// elapsed counts within the current loop only, and delay counts down to 0 before elapsed
    /// begins to grow.
    /// </summary>
    internal float duration, elapsed, delay;
    internal Ease ease = Ease.OutQuad;
    internal int loops = 1, loopsDone;
    internal LoopType loopType;
    internal bool unscaled, killed, completed, started;
    Action? onComplete, onUpdate, onStart;

    /// <summary>
    /// Also true while the tween waits for its first pass or its delay.
    /// </summary>
    public bool isActive => !killed && !completed;
    public float Duration => duration;
    public object? Target => target;

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    /// <summary>Loops; -1 loops forever.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count; loopType = type; return this; }
    /// <summary>Runs in unscaled time (ignores time scale 0).</summary>
    public Tween SetUnscaled(bool value = true) { unscaled = value; return this; }
    /// <summary>
    /// Handlers add up and run in the order they were added; a later call does not replace an
    /// earlier one.
    /// </summary>
    public Tween OnComplete(Action a) { onComplete += a; return this; }
    public Tween OnUpdate(Action a) { onUpdate += a; return this; }
    public Tween OnStart(Action a) { onStart += a; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to the end and fires OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        // A tween that has ended stays as it is, so OnComplete cannot fire a second time from
        // here.
        if (!isActive) return;
        if (complete)
        {
            // A yoyo with an even loop count ends where it began: 2 loops run forward and back and
            // finish at 0, while 3 finish at 1. An endless yoyo has no last loop and takes 1.
            Apply(loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0 ? 0f : 1f);
            // Set before the handlers run, so a Kill called from one of them returns at once.
            completed = true;
            onComplete?.Invoke();
        }
        killed = true;
    }

    /// <summary>Captures start values when the tween starts running (after its delay).</summary>
    protected virtual void Begin() { }

    /// <summary>Writes the value at eased progress p (0..1, may overshoot with back / elastic eases).</summary>
    protected abstract void Apply(float p);

    /// <summary>True when the tween's target is gone; the tween then ends silently.</summary>
    protected virtual bool TargetGone => target is EngineObject eo && !EngineObject.Exists(eo);

    internal void Advance(float dt)
    {
        if (TargetGone) { killed = true; return; }
        if (delay > 0f)
        {
            delay -= dt;
            if (delay > 0f) return;
            // The part of the step left after the delay goes to the animation: a delay of 0.1 with
            // a step of 0.25 gives delay -0.15, so dt becomes 0.15.
            dt = -delay;
            delay = 0f;
        }
        // Waits for the delay to end, so the start value is the one the target has at that moment,
        // not at creation.
        if (!started)
        {
            started = true;
            Begin();
            onStart?.Invoke();
        }
        elapsed += dt;
        while (true)
        {
            // A duration of zero or less counts as finished at once, which also avoids dividing by
            // zero.
            float t = duration <= 0f ? 1f : MathF.Min(1f, elapsed / duration);
            bool backwards = loopType == LoopType.Yoyo && (loopsDone & 1) == 1;
            // Easing the reversed time makes the way back retrace the forward curve in mirror
            // image.
            float p = Easing.Evaluate(ease, backwards ? 1f - t : t);
            Apply(p);
            onUpdate?.Invoke();
            // An update handler may have killed the tween. With complete it has already fired
            // OnComplete, which must not happen again below.
            if (killed) return;
            if (t < 1f) return;
            loopsDone++;
            // A negative count never meets this test and loops on. A count of 0 ends after one
            // loop, just as 1 does.
            if (loops >= 0 && loopsDone >= loops)
            {
                completed = true;
                onComplete?.Invoke();
                return;
            }
            // Overshoot carries into the next loop: with duration 1 and elapsed 2.3, this pass
            // finishes two loops and leaves 0.3 in the third, with an Apply and OnUpdate for each.
            // A zero duration carries nothing, so an endless loop of that kind does one round per
            // pass instead of hanging.
            elapsed = duration <= 0f ? 0f : elapsed - duration;
            if (loopType == LoopType.Restart) Begin();
            // The loop ended exactly on its end, so that value stays for this frame and the next
            // loop begins in the next pass.
            if (elapsed <= 0f) return;
        }
    }
}

/// <summary>Tween over a value with a getter-free setter (float, colour, vector).</summary>
public sealed class ValueTween<T> : Tween
{
    readonly Func<T> getFrom;
    readonly T to;
    readonly Action<T> set;
    readonly Func<T, T, float, T> lerp;
    /// <summary>
    /// Holds no real start value until Begin has run.
    /// </summary>
    T from = default!;

    internal ValueTween(object? target, Func<T> getFrom, T to, Action<T> set, Func<T, T, float, T> lerp, float duration)
    {
        this.target = target;
        this.getFrom = getFrom;
        this.to = to;
        this.set = set;
        this.lerp = lerp;
        this.duration = duration;
    }

    /// <summary>
    /// Restart calls this again for each loop. Reading the getter then would return the end value
    /// and leave nothing to animate, so only the first call captures.
    /// </summary>
    protected override void Begin() { if (loopsDone == 0) from = getFrom(); }
    protected override void Apply(float p) => set(lerp(from, to, p));
}

/// <summary>Runs the active tweens in the frame's tween pass.</summary>
internal sealed class TweenRunner
{
    readonly Runtime runtime;
    readonly List<Tween> active = new();
    bool anyDone;

    public TweenRunner(Runtime runtime) => this.runtime = runtime;

    public int count => active.Count;

    public T Add<T>(T tween) where T : Tween
    {
        active.Add(tween);
        return tween;
    }

    public void Run()
    {
        float scaled = runtime.clock.deltaTime, unscaled = runtime.clock.unscaledDeltaTime;
        // Tweens added by handlers land past n and get their first step in the next pass.
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = active[i];
            // Kill on a tween does not reach the runner, so such tweens are noticed here for
            // removal.
            if (!t.isActive) { anyDone = true; continue; }
            float dt = t.unscaled ? unscaled : scaled;
            // At time scale 0 a started scaled tween is left alone, without OnUpdate calls. One
            // not yet started still goes through, so with no delay it captures its start, and with
            // zero duration it completes even while paused.
            if (dt <= 0f && t.started) continue;
            try { t.Advance(dt); }
            catch (Exception e) { t.killed = true; runtime.ReportException(t.target as Component, e); }
            if (!t.isActive) anyDone = true;
        }
        if (anyDone)
        {
            anyDone = false;
            active.RemoveAll(static t => !t.isActive);
        }
    }

    /// <summary>Kills every tween on the target (without completing it). Returns how many were killed.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        int killed = 0;
        // An index loop, because Kill with complete runs handlers that may add tweens, which would
        // break a foreach. Additions on the same target are reached by this loop too.
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.isActive && ReferenceEquals(t.target, target)) { t.Kill(complete); killed++; anyDone = true; }
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in active)
            if (t.isActive && ReferenceEquals(t.target, target)) return true;
        return false;
    }
}

/// <summary>Ready-made tweens for transforms, values and colours.</summary>
public static class Tweens
{
    /// <summary>
    /// Looked up on each use, so creating, killing and querying act on whichever runtime is current
    /// at that moment.
    /// </summary>
    static TweenRunner R => Runtime.Current.tweens;

    /// <summary>
    /// Vector3.Lerp does not clamp, so eases that overshoot carry the object past the goal and
    /// back.
    /// </summary>
    public static Tween Move(Transform t, Vector3 to, float duration) =>
        R.Add(new ValueTween<Vector3>(t, () => t.position, to, v => t.position = v, Vector3.Lerp, duration));

    public static Tween LocalMove(Transform t, Vector3 to, float duration) =>
        R.Add(new ValueTween<Vector3>(t, () => t.localPosition, to, v => t.localPosition = v, Vector3.Lerp, duration));

    /// <summary>
    /// The setter reads the position afresh and replaces one axis, so MoveX, MoveY and MoveZ can
    /// run together on one transform. Move writes all three axes and would compete with them.
    /// </summary>
    public static Tween MoveX(Transform t, float to, float duration) =>
        R.Add(new ValueTween<float>(t, () => t.position.X, to, v => { var p = t.position; p.X = v; t.position = p; }, Mathf.LerpUnclamped, duration));

    public static Tween MoveY(Transform t, float to, float duration) =>
        R.Add(new ValueTween<float>(t, () => t.position.Y, to, v => { var p = t.position; p.Y = v; t.position = p; }, Mathf.LerpUnclamped, duration));

    public static Tween MoveZ(Transform t, float to, float duration) =>
        R.Add(new ValueTween<float>(t, () => t.position.Z, to, v => { var p = t.position; p.Z = v; t.position = p; }, Mathf.LerpUnclamped, duration));

    public static Tween LocalMoveY(Transform t, float to, float duration) =>
        R.Add(new ValueTween<float>(t, () => t.localPosition.Y, to, v => { var p = t.localPosition; p.Y = v; t.localPosition = p; }, Mathf.LerpUnclamped, duration));

    /// <summary>Rotates to world Euler angles in degrees (along the shortest way).</summary>
    public static Tween Rotate(Transform t, Vector3 eulerTo, float duration) =>
        R.Add(new ValueTween<Quaternion>(t, () => t.rotation, VectorMath.Euler(eulerTo), q => t.rotation = q, Quaternion.Slerp, duration));

    /// <summary>
    /// The goal is a rotation, not an amount of turning: from 0 to 270 degrees about one axis,
    /// Slerp goes 90 degrees the other way.
    /// </summary>
    public static Tween LocalRotate(Transform t, Vector3 eulerTo, float duration) =>
        R.Add(new ValueTween<Quaternion>(t, () => t.localRotation, VectorMath.Euler(eulerTo), q => t.localRotation = q, Quaternion.Slerp, duration));

    /// <summary>Turns the forward axis to face a point; <paramref name="verticalOnly"/> turns about the y axis only.</summary>
    public static Tween LookAt(Transform t, Vector3 point, float duration, bool verticalOnly = false)
    {
        Quaternion Goal()
        {
            var dir = point - t.position;
            if (verticalOnly) dir.Y = 0f;
            // A point practically at the transform's own position gives no direction, so the
            // present rotation is kept.
            return dir.LengthSquared() < 1e-10f ? t.rotation : VectorMath.LookRotation(dir);
        }
        Quaternion goal = Quaternion.Identity;
        // The getter runs when the tween starts, so it also fixes the goal then, from the position
        // after any delay. The lerp reads that captured goal and ignores the default passed as the
        // end value. Movement during the turn does not change the goal.
        var tw = new ValueTween<Quaternion>(t, () => { goal = Goal(); return t.rotation; }, default, q => t.rotation = q,
            (a, _, p) => Quaternion.Slerp(a, goal, p), duration);
        return R.Add(tw);
    }

    public static Tween Scale(Transform t, Vector3 to, float duration) =>
        R.Add(new ValueTween<Vector3>(t, () => t.localScale, to, v => t.localScale = v, Vector3.Lerp, duration));

    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    /// <summary>
    /// The target serves for Kill and IsTweening, and ends the tween when it is an engine object
    /// that is gone. With a null target, keep the returned tween if it may have to be stopped.
    /// </summary>
    public static Tween Float(object? target, Func<float> get, Action<float> set, float to, float duration) =>
        R.Add(new ValueTween<float>(target, get, to, set, Mathf.LerpUnclamped, duration));

    public static Tween Colour(object? target, Func<Color> get, Action<Color> set, Color to, float duration) =>
        R.Add(new ValueTween<Color>(target, get, to, set, (a, b, p) => new Color(
            a.r + (b.r - a.r) * p, a.g + (b.g - a.g) * p, a.b + (b.b - a.b) * p, a.a + (b.a - a.a) * p), duration));

    /// <summary>A tween that only waits, for OnComplete sequencing.</summary>
    public static Tween Delay(object? target, float duration) =>
        R.Add(new ValueTween<float>(target, () => 0f, 1f, _ => { }, Mathf.LerpUnclamped, duration));

    public static int Kill(object target, bool complete = false) => R.KillTarget(target, complete);
    public static bool IsTweening(object target) => R.IsTweening(target);
}
