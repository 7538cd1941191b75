/*
 * Drives the engine's clock, coroutines and delayed calls by name through a Simulation, where
 * frames pass only when a test calls Step or Advance. Small Behaviour types count or record what
 * reaches them; a test schedules work on them, moves time and compares the counts. Because nothing
 * runs between those calls, the point at which Time.timeScale is changed or a call is cancelled
 * decides the outcome. The last class posts work from another thread and watches it run in the
 * next frame.
 */
using System.Collections;
using Deadstack.Engine;
using Deadstack.Engine.Tasks;
using Deadstack.Engine.Testing;

namespace Deadstack.Engine.Tests.Core;

/// <summary>
/// Classes in the same xunit collection do not run in parallel with each other, which matters to
/// the allocation count further down.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class TimeAndTaskTests : IDisposable
{
    readonly Simulation sim = new();
    public void Dispose() => sim.Dispose();

    /// <summary>
    /// Invoke finds Hit and Tick by name, so they keep the plain shape it is given here: public,
    /// without parameters or result.
    /// </summary>
    sealed class Host : Behaviour
    {
        public readonly List<string> log = new();
        public int fixedSteps;
        public override void FixedUpdate() => fixedSteps++;
        public void Hit() => log.Add("Hit@" + Time.time.ToString("0.00"));
        public void Tick() => log.Add("Tick");
    }

    Host NewHost() => new GameObject("host").AddComponent<Host>();

    class Striker : Behaviour
    {
        public int hits;
        public virtual void Strike() => hits++;
    }

    /// <summary>
    /// Adding 10 instead of 1 lets the hit count tell which version of Strike ran.
    /// </summary>
    sealed class HeavyStriker : Striker
    {
        public override void Strike() => hits += 10;
    }

    [Fact]
    public void FixedStepsFollowScaledTimeAndStopAtTimeScaleZero()
    {
        var h = NewHost();
        sim.Advance(1f);
        // One second holds about 50 fixed steps of 0.02 s; the range allows one more or less,
        // depending on where the frames fall.
        Assert.InRange(h.fixedSteps, 49, 51);
        Time.timeScale = 0f;
        int before = h.fixedSteps;
        float t = Time.time;
        sim.Advance(1f);
        Assert.Equal(before, h.fixedSteps);
        Assert.Equal(t, Time.time);
        // Two seconds have been advanced in all. Unscaled time counted both, while Time.time stood
        // still for the second.
        Assert.True(Time.unscaledTime > 1.9f);
        Time.timeScale = 2f;
        sim.Advance(1f);
        // At scale 2 one second advanced is two seconds of game time, so about 100 steps.
        Assert.InRange(h.fixedSteps - before, 98, 102);
    }

    [Fact]
    public void ScaledWaitsFreezeAtTimeScaleZeroButRealtimeWaitsDoNot()
    {
        var h = NewHost();
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.5f); scaledDone = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); realDone = true; }
        h.StartCoroutine(Scaled());
        h.StartCoroutine(Real());
        // Set after both coroutines have started, so both waits are already pending when game time
        // stops.
        Time.timeScale = 0f;
        sim.Advance(1f);
        Assert.False(scaledDone);
        Assert.True(realDone);
        Time.timeScale = 1f;
        sim.Advance(0.6f);
        Assert.True(scaledDone);
    }

    [Fact]
    public void TasksWaitForFramesFixedStepsAndOtherTasks()
    {
        var h = NewHost();
        var order = new List<string>();
        IEnumerator Inner() { order.Add("inner start"); yield return new WaitForSeconds(0.25f); order.Add("inner end"); }
        IEnumerator Outer()
        {
            order.Add("outer start");
            yield return null;
            order.Add("after frame " + Time.frameCount);
            yield return WaitForFixedUpdate.Instance;
            order.Add("after fixed");
            yield return h.StartCoroutine(Inner());
            order.Add("outer end");
        }
        int startFrame = Time.frameCount;
        var task = h.StartCoroutine(Outer());
        // StartCoroutine runs the body up to its first yield before it returns.
        Assert.Equal(new[] { "outer start" }, order);
        sim.Step();
        Assert.Equal("after frame " + (startFrame + 1), order[1]);
        // Half a second covers the next fixed step and the 0.25 s wait in Inner. "outer end" comes
        // last because yielding a coroutine resumes the outer one only after the inner has
        // finished.
        sim.Advance(0.5f);
        Assert.Equal(new[] { "outer start", "after frame " + (startFrame + 1), "after fixed", "inner start", "inner end", "outer end" }, order);
        Assert.False(task.isRunning);
    }

    [Fact]
    public void OwnedTasksEndWithTheirObject()
    {
        var h = NewHost();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        h.StartCoroutine(Forever());
        sim.Step(3);
        h.gameObject.SetActive(false);
        // Counted after the object is switched off; a task that survived would add to it in the
        // next three frames.
        int seen = ticks;
        sim.Step(3);
        Assert.Equal(seen, ticks);
    }

    [Fact]
    public void DelayedCallsByNameRunOnceAndCanBeCancelled()
    {
        var h = NewHost();
        h.Invoke(nameof(Host.Hit), 1f);
        h.Invoke(nameof(Host.Tick), 0.5f);
        Assert.True(h.IsInvoking(nameof(Host.Tick)));
        h.CancelInvoke(nameof(Host.Tick));
        sim.Advance(2f);
        Assert.Single(h.log);
        // The call runs in the first frame that reaches 1 s, which may lie slightly past it, so
        // only the start of the time is compared.
        Assert.StartsWith("Hit@1.0", h.log[0]);
        Assert.False(h.IsInvoking());

        h.InvokeRepeating(nameof(Host.Tick), 0f, 0.5f);
        sim.Advance(1.05f);
        // With no initial delay the calls fall at 0, 0.5 and 1.0, so three fit into 1.05 s.
        Assert.Equal(3, h.log.Count(l => l == "Tick"));
        // An unknown name fails at the Invoke call itself, not when the call would fall due.
        Assert.Throws<ArgumentException>(() => h.Invoke("NoSuchMethod", 1f));
    }

    [Theory]
    [InlineData("destroyed before it is due", 0)]
    [InlineData("switched off when it is due", 0)]
    [InlineData("cancelled by name", 0)]
    [InlineData("invoked again after it ran", 2)]
    [InlineData("invoked twice at once", 2)]
    [InlineData("left alone", 1)]
    public void DelayedCallsByNameReachEachTargetOnlyWhileItRuns(string what, int strikes)
    {
        // Several instances share one looked-up method: each call must reach its own target and no other.
        var strikers = Enumerable.Range(0, 3).Select(i => new GameObject("s" + i).AddComponent<Striker>()).ToList();
        // Only the middle one is interfered with; its neighbours must be hit exactly once in every
        // case.
        var s = strikers[1];
        foreach (var x in strikers) x.Invoke(nameof(Striker.Strike), 0.5f);
        switch (what)
        {
            case "destroyed before it is due": EngineObject.Destroy(s.gameObject); break;
            case "switched off when it is due": s.gameObject.SetActive(false); break;
            case "cancelled by name": s.CancelInvoke(nameof(Striker.Strike)); break;
            // A second Invoke adds to the first and does not replace it: the calls fall due at 0.2
            // and 0.5, both within the second advanced below.
            case "invoked twice at once": s.Invoke(nameof(Striker.Strike), 0.2f); break;
        }
        sim.Advance(1f);
        if (what == "invoked again after it ran")
        {
            Assert.False(s.IsInvoking(nameof(Striker.Strike)));
            s.Invoke(nameof(Striker.Strike), 0.5f);
            Assert.True(s.IsInvoking(nameof(Striker.Strike)));
            sim.Advance(1f);
        }
        if (what == "switched off when it is due")
        {
            // A call that fell due while its object was off is dropped, not kept for later.
            s.gameObject.SetActive(true);
            sim.Advance(1f);
        }
        Assert.Equal(strikes, s.hits);
        Assert.Equal(1, strikers[0].hits);
        Assert.Equal(1, strikers[2].hits);
        Assert.False(s.IsInvoking());
    }

    [Fact]
    public void ADelayedCallReachesTheOverrideOfTheTargetsOwnType()
    {
        var plain = new GameObject("plain").AddComponent<Striker>();
        var heavy = new GameObject("heavy").AddComponent<HeavyStriker>();
        plain.Invoke(nameof(Striker.Strike), 0.1f);
        heavy.Invoke(nameof(Striker.Strike), 0.1f);
        sim.Advance(0.5f);
        Assert.Equal((1, 10), (plain.hits, heavy.hits));
    }

    [Fact]
    public void SchedulingAndRunningDelayedCallsAllocatesNothingOnceWarm()
    {
        var strikers = Enumerable.Range(0, 50).Select(i => new GameObject("s" + i).AddComponent<Striker>()).ToList();
        void Round()
        {
            foreach (var x in strikers) x.Invoke(nameof(Striker.Strike), 0.05f);
            // Cancelled in every round before time moves, so this one must end with no hits.
            strikers[0].CancelInvoke(nameof(Striker.Strike));
            sim.Advance(0.1f);
        }
        Round();
        // The round before this one is the warm-up, and its allocations are not counted. Three
        // measured runs of 20 rounds plus that one give the 61 hits checked next.
        Assert.Equal(0, Allocations.LeastOf(3, () => { for (int i = 0; i < 20; i++) Round(); }));
        Assert.Equal(61, strikers[1].hits);
        Assert.Equal(0, strikers[0].hits);
    }

    [Fact]
    public void DelayedCallsFreezeWithGameTime()
    {
        var h = NewHost();
        h.Invoke(nameof(Host.Tick), 0.5f);
        Time.timeScale = 0f;
        // Far longer than the 0.5 s delay, so a call that followed unscaled time would already
        // have run.
        sim.Advance(2f);
        Assert.Empty(h.log);
        Time.timeScale = 1f;
        sim.Advance(0.6f);
        Assert.Single(h.log);
    }
}

public sealed class MainThreadTests : IDisposable
{
    readonly Simulation sim = new();
    public void Dispose() => sim.Dispose();

    [Fact]
    public void PostedWorkRunsAtTheStartOfTheNextFrame()
    {
        int frame = -1;
        var t = new Thread(() => sim.runtime.Post(() => frame = Time.frameCount));
        t.Start();
        // Join makes sure the work has been posted before the check. The -1 then shows that Post
        // neither ran it on the calling thread nor at once.
        t.Join();
        Assert.Equal(-1, frame);
        sim.Step();
        Assert.Equal(1, frame);
    }
}
