namespace Deadstack.Engine;

/// <summary>The behaviours that run each step, in the order they started. Stopped ones are skipped and swept at frame end.</summary>
internal sealed class FrameLists
{
    readonly Runtime runtime;
    readonly List<Behaviour> pendingStart = new();
    internal readonly List<Behaviour> update = new();
    internal readonly List<Behaviour> fixedUpdate = new();
    internal readonly List<Behaviour> lateUpdate = new();
    bool dirty;

    public FrameLists(Runtime runtime) => this.runtime = runtime;

    public int runningCount => update.Count;

    public void QueueStart(Behaviour b)
    {
        if (b.startQueued) return;
        b.startQueued = true;
        pendingStart.Add(b);
    }

    public void Enlist(Behaviour b)
    {
        var info = b.typeInfo!;
        if (info.update && !b.inUpdate) { b.inUpdate = true; update.Add(b); }
        if (info.fixedUpdate && !b.inFixed) { b.inFixed = true; fixedUpdate.Add(b); }
        if (info.lateUpdate && !b.inLate) { b.inLate = true; lateUpdate.Add(b); }
    }

    /// <summary>Start for every behaviour that became running since the last call, including ones started by those Starts.</summary>
    public void RunStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            b.startQueued = false;
            if (!b.running || b.started || b.destroyed) continue;
            b.started = true;
            runtime.Guard(b, static x => x.Start());
            if (b.running) Enlist(b);
        }
        pendingStart.Clear();
    }

    public void RunFixedUpdate() => Run(fixedUpdate, 1);
    public void RunUpdate() => Run(update, 0);
    public void RunLateUpdate() => Run(lateUpdate, 2);

    void Run(List<Behaviour> list, int step)
    {
        // Only those present when the step began; ones added meanwhile wait for the next frame.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.running) { dirty = true; continue; }
            try
            {
                switch (step)
                {
                    case 0: b.Update(); break;
                    case 1: b.FixedUpdate(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { runtime.ReportException(b, e); }
        }
    }

    static readonly Predicate<Behaviour> notInUpdate = b => { if (b.running) return false; b.inUpdate = false; return true; };
    static readonly Predicate<Behaviour> notInFixed = b => { if (b.running) return false; b.inFixed = false; return true; };
    static readonly Predicate<Behaviour> notInLate = b => { if (b.running) return false; b.inLate = false; return true; };

    /// <summary>Drops stopped behaviours from the lists (end of frame; no allocation).</summary>
    public void Sweep()
    {
        if (!dirty) return;
        dirty = false;
        update.RemoveAll(notInUpdate);
        fixedUpdate.RemoveAll(notInFixed);
        lateUpdate.RemoveAll(notInLate);
    }

    public void MarkDirty() => dirty = true;
}
