using System.Collections;
using Deadstack.Engine;
using Deadstack.Engine.Tasks;
using Deadstack.Engine.Testing;

namespace Deadstack.Engine.Tests.Core;

public sealed class TimeAndTaskTests : IDisposable
{
    readonly Simulation sim = new();
    public void Dispose() => sim.Dispose();

    sealed class Host : Behaviour
    {
        public readonly List<string> log = new();
        public int fixedSteps;
        public override void FixedUpdate() => fixedSteps++;
        public void Hit() => log.Add("Hit@" + Time.time.ToString("0.00"));
        public void Tick() => log.Add("Tick");
    }

    Host NewHost() => new GameObject("host").AddComponent<Host>();

    [Fact]
    public void FixedStepsFollowScaledTimeAndStopAtTimeScaleZero()
    {
        var h = NewHost();
        sim.Advance(1f);
        Assert.InRange(h.fixedSteps, 49, 51);
        Time.timeScale = 0f;
        int before = h.fixedSteps;
        float t = Time.time;
        sim.Advance(1f);
        Assert.Equal(before, h.fixedSteps);
        Assert.Equal(t, Time.time);
        Assert.True(Time.unscaledTime > 1.9f);
        Time.timeScale = 2f;
        sim.Advance(1f);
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
        Assert.Equal(new[] { "outer start" }, order);
        sim.Step();
        Assert.Equal("after frame " + (startFrame + 1), order[1]);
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
        Assert.StartsWith("Hit@1.0", h.log[0]);
        Assert.False(h.IsInvoking());

        h.InvokeRepeating(nameof(Host.Tick), 0f, 0.5f);
        sim.Advance(1.05f);
        Assert.Equal(3, h.log.Count(l => l == "Tick"));
        Assert.Throws<ArgumentException>(() => h.Invoke("NoSuchMethod", 1f));
    }

    [Fact]
    public void DelayedCallsFreezeWithGameTime()
    {
        var h = NewHost();
        h.Invoke(nameof(Host.Tick), 0.5f);
        Time.timeScale = 0f;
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
        t.Join();
        Assert.Equal(-1, frame);
        sim.Step();
        Assert.Equal(1, frame);
    }
}
