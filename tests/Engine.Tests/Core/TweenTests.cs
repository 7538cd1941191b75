/*
 * Runs tweens on transforms in a simulated clock and checks where the targets end up and which
 * callbacks fire. The usual pattern is to start a tween through the fluent API, advance the
 * simulation past or partway through its duration, and then read the transform. The tests cover
 * completion, tweens sharing a target, killing, time scale, destroyed targets and the end values
 * of easing curves. Each test has its own simulation, so running tweens do not carry over between
 * tests.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Testing;
using Deadstack.Engine.Tweens;

// Outside the Deadstack.Engine namespace, so "Tweens" names the API class rather than its namespace.
namespace Deadstack.EngineTests.Core;

public sealed class TweenTests : IDisposable
{
    readonly Simulation sim = new();
    public void Dispose() => sim.Dispose();

    [Fact]
    public void MoveReachesItsEndAndCompletesOnce()
    {
        var t = new GameObject("t").transform;
        int completes = 0, updates = 0;
        // Linear easing makes the halfway check simple: after 0.5 of 1 second the target should be
        // near x = 5, give or take a frame.
        Tweens.Move(t, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnUpdate(() => updates++);
        sim.Advance(0.5f);
        Assert.InRange(t.position.X, 4.5f, 5.5f);
        sim.Advance(1f);
        Assert.Equal(new Vector3(10, 0, 0), t.position);
        Assert.Equal(1, completes);
        // The clock runs for 1.5 s but the tween lasts 1 s, so about 60 updates show that they
        // stop at the end instead of going on.
        Assert.InRange(updates, 55, 65);
    }

    [Fact]
    public void SeveralTweensOnOneTargetRunTogether()
    {
        var t = new GameObject("t").transform;
        // Each tween drives a different property, so none of them may replace or stop the others.
        Tweens.MoveY(t, 4f, 1f).SetEase(Ease.Linear);
        Tweens.Rotate(t, new Vector3(0, 90, 0), 1f);
        Tweens.Scale(t, 2f, 1f);
        sim.Advance(1.1f);
        Assert.Equal(4f, t.position.Y, 3);
        Assert.Equal(90f, t.eulerAngles.Y, 1);
        Assert.Equal(new Vector3(2), t.localScale);
    }

    [Fact]
    public void KillByTargetStopsWithoutCompletingUnlessAsked()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        bool aDone = false, bDone = false;
        Tweens.MoveX(a, 10f, 1f).OnComplete(() => aDone = true);
        Tweens.MoveX(b, 10f, 1f).OnComplete(() => bDone = true);
        sim.Advance(0.3f);
        // Kill returns how many tweens it ended. A plain kill leaves the target where it is, while
        // complete: true sends it to the end value and runs OnComplete.
        Assert.Equal(1, Tweens.Kill(a));
        Assert.Equal(1, Tweens.Kill(b, complete: true));
        float ax = a.position.X;
        sim.Advance(1f);
        // Exact equality is meant here: a killed tween must not write to its target again, even by
        // a rounding error.
        Assert.Equal(ax, a.position.X);
        Assert.False(aDone);
        Assert.True(bDone);
        Assert.Equal(10f, b.position.X);
    }

    [Fact]
    public void TweensFreezeAtTimeScaleZeroUnlessUnscaled()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        Tweens.MoveX(a, 10f, 1f);
        Tweens.MoveX(b, 10f, 1f).SetUnscaled();
        // Set before the first advance, so the scaled tween gets no time at all and stays at 0.
        Time.timeScale = 0f;
        sim.Advance(1.2f);
        Assert.Equal(0f, a.position.X, 3);
        Assert.Equal(10f, b.position.X, 3);
    }

    [Fact]
    public void TweenOnDestroyedTargetEndsQuietly()
    {
        var a = new GameObject("a");
        bool done = false;
        Tweens.MoveX(a.transform, 10f, 1f).OnComplete(() => done = true);
        EngineObject.Destroy(a);
        // The wait is longer than the tween, so it would have completed by now had its target
        // lived. It must also have left the running count.
        sim.Advance(1.5f);
        Assert.False(done);
        Assert.Equal(0, sim.runtime.runningTweens);
    }

    [Fact]
    public void LookAtAboutVerticalAxisOnlyKeepsTheObjectUpright()
    {
        var t = new GameObject("t").transform;
        // The target is 5 along x and 10 up. A full look would pitch up by about 63 degrees, but
        // about the vertical axis alone only the 90 degree yaw remains.
        Tweens.LookAt(t, new Vector3(5, 10, 0), 0.5f, verticalOnly: true);
        sim.Advance(0.6f);
        Assert.Equal(90f, t.eulerAngles.Y, 1);
        Assert.Equal(0f, t.eulerAngles.X, 1);
    }

    /// <summary>
    /// Curves such as OutBack go past 1 on the way, so only the two ends are fixed for all of them.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutExpo)]
    public void EasesRunFromZeroToOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }
}
