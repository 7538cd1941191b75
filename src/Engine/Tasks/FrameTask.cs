/*
 * Runs iterators as tasks on the game loop. Start steps a routine to its first wait at once; later
 * RunFrame and RunFixed test the wait recorded on the task and call Step again when it is over.
 * Step keeps moving the innermost iterator until it meets a wait that still holds, with a stack
 * for iterators yielded by other iterators. Stopping only clears isRunning, and the entry leaves
 * the list at the end of a pass, so routines may start or stop tasks while the list is being
 * walked.
 */
using System.Collections;

namespace Deadstack.Engine.Tasks;

/// <summary>
/// A task that spans frames on the main thread: an iterator that yields waits. Yield null for one frame,
/// a wait object, another <see cref="FrameTask"/> or a nested iterator to wait until it finishes.
/// </summary>
public sealed class FrameTask
{
    internal enum WaitKind { Frame, Scaled, Realtime, Fixed, Task, Until, While }

    internal IEnumerator? routine;
    internal readonly Stack<IEnumerator> nested = new();
    internal Behaviour? owner;
    internal GameObject? ownerObject;
    /// <summary>
    /// Tells which field holds the current wait: resumeAt for Scaled and Realtime, waitingFor for
    /// Task, condition for Until and While, readyFrame for Frame. The other fields keep values from
    /// earlier waits, so read them only under their own kind.
    /// </summary>
    internal WaitKind kind;
    internal float resumeAt;
    internal FrameTask? waitingFor;
    internal Func<bool>? condition;
    internal int readyFrame;

    /// <summary>
    /// Turns false on normal completion, Stop and an exception alike, so a task waiting for this
    /// one resumes in all three cases.
    /// </summary>
    public bool isRunning { get; internal set; } = true;

    public void Stop() => isRunning = false;
}

/// <summary>Runs frame tasks: owned by a behaviour (they end with it) or global.</summary>
internal sealed class FrameTaskScheduler
{
    readonly Runtime runtime;
    readonly List<FrameTask> tasks = new();
    bool anyStopped;

    public FrameTaskScheduler(Runtime runtime) => this.runtime = runtime;

    public int count => tasks.Count;

    public FrameTask Start(IEnumerator routine, Behaviour? owner)
    {
        var task = new FrameTask { routine = routine, owner = owner, ownerObject = owner?.gameObject };
        // Tested before the task joins the list, so a refused start leaves nothing behind. A null
        // owner skips the test and gives a global task.
        if (owner is not null && (!owner.gameObject.activeInHierarchy || owner.destroyed))
            throw new InvalidOperationException($"cannot start a task on {owner}: its object is inactive");
        tasks.Add(task);
        // Runs to its first yield at once.
        Step(task);
        return task;
    }

    /// <summary>
    /// Run does not look at the owner, so it is these flags that tie a task's life to its behaviour
    /// or object.
    /// </summary>
    public void StopOwnedBy(Behaviour b)
    {
        foreach (var t in tasks)
            if (t.owner == b) { t.isRunning = false; anyStopped = true; }
    }

    public void StopOwnedBy(GameObject go)
    {
        foreach (var t in tasks)
            if (t.ownerObject == go) { t.isRunning = false; anyStopped = true; }
    }

    public void StopAll()
    {
        foreach (var t in tasks) t.isRunning = false;
        anyStopped = true;
    }

    /// <summary>Resumes tasks waiting on frames, times, conditions and other tasks.</summary>
    public void RunFrame() => Run(fixedStep: false);

    /// <summary>Resumes tasks waiting for a physics step.</summary>
    public void RunFixed() => Run(fixedStep: true);

    void Run(bool fixedStep)
    {
        var clock = runtime.clock;
        // Tasks started during the pass are appended past n. They have already run to their first
        // yield, so they are first tested in the next pass.
        int n = tasks.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tasks[i];
            // Stop on the task cannot reach anyStopped, so a task ended that way is noticed here.
            if (!t.isRunning) { anyStopped = true; continue; }
            bool ready;
            if (fixedStep) ready = t.kind == FrameTask.WaitKind.Fixed;
            else
            {
                switch (t.kind)
                {
                    // A null yielded in frame 10 sets readyFrame to 11, so a pass later in frame
                    // 10 does not resume the task a second time.
                    case FrameTask.WaitKind.Frame: ready = clock.frameCount >= t.readyFrame; break;
                    // The small tolerance keeps float rounding from costing a short wait one more
                    // frame.
                    case FrameTask.WaitKind.Scaled: ready = clock.time + 1e-6f >= t.resumeAt; break;
                    case FrameTask.WaitKind.Realtime: ready = clock.unscaledTime + 1e-6f >= t.resumeAt; break;
                    // If the awaited task sits earlier in the list and ends in this pass, the
                    // waiter resumes in the same pass; if it sits later, in the next one.
                    case FrameTask.WaitKind.Task: ready = !t.waitingFor!.isRunning; break;
                    case FrameTask.WaitKind.Until: ready = Check(t, true); break;
                    case FrameTask.WaitKind.While: ready = !Check(t, true); break;
                    default: ready = false; break;
                }
            }
            if (ready) Step(t);
        }
        if (anyStopped)
        {
            anyStopped = false;
            tasks.RemoveAll(static t => !t.isRunning);
        }
    }

    bool Check(FrameTask t, bool fallback)
    {
        try { return t.condition!(); }
        catch (Exception e) { runtime.ReportException(t.owner, e); t.isRunning = false; return fallback; }
    }

    void Step(FrameTask t)
    {
        var clock = runtime.clock;
        while (true)
        {
            var routine = t.nested.Count > 0 ? t.nested.Peek() : t.routine!;
            bool moved;
            try { moved = routine.MoveNext(); }
            catch (Exception e)
            {
                runtime.ReportException(t.owner, e);
                t.isRunning = false;
                anyStopped = true;
                return;
            }
            // The routine may have stopped its own task or owner while it ran; what it yielded is
            // then ignored.
            if (!t.isRunning) { anyStopped = true; return; }
            if (!moved)
            {
                // A finished inner iterator hands control back to the one that yielded it within
                // the same call, so nesting costs no extra frame.
                if (t.nested.Count > 0) { t.nested.Pop(); continue; }
                t.isRunning = false;
                anyStopped = true;
                return;
            }
            switch (routine.Current)
            {
                case null:
                    t.kind = FrameTask.WaitKind.Frame;
                    t.readyFrame = clock.frameCount + 1;
                    return;
                case WaitForSeconds w:
                    t.kind = FrameTask.WaitKind.Scaled;
                    t.resumeAt = clock.time + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    t.kind = FrameTask.WaitKind.Realtime;
                    t.resumeAt = clock.unscaledTime + w.seconds;
                    return;
                case WaitForFixedUpdate:
                    t.kind = FrameTask.WaitKind.Fixed;
                    return;
                case FrameTask other:
                    // A task that has already ended is no wait at all, so the routine goes on at
                    // once.
                    if (!other.isRunning) continue;
                    t.kind = FrameTask.WaitKind.Task;
                    t.waitingFor = other;
                    return;
                case IEnumerator inner:
                    t.nested.Push(inner);
                    continue;
                case WaitUntil u:
                    t.kind = FrameTask.WaitKind.Until;
                    t.condition = u.condition;
                    // The condition is tried at once, and if it holds no frame is lost. The
                    // fallback is the value that means "keep waiting", so a condition that throws
                    // leaves the loop without moving the routine again.
                    if (Check(t, false)) continue;
                    return;
                case WaitWhile w:
                    t.kind = FrameTask.WaitKind.While;
                    t.condition = w.condition;
                    if (!Check(t, true)) continue;
                    return;
                default:
                    // Any other value waits one frame.
                    t.kind = FrameTask.WaitKind.Frame;
                    t.readyFrame = clock.frameCount + 1;
                    return;
            }
        }
    }
}
