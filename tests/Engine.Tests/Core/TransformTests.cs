/*
 * Checks how a Transform turns Euler angles into directions, how parent and child poses combine,
 * and how LookAt and Rotate aim an object. The conventions pinned here are left-handed: an
 * unturned object faces +Z, and a positive turn about y swings it towards +X. xUnit builds a new
 * instance of the class for each test, so each one runs in its own simulation, which is disposed
 * afterwards. Positions and directions are compared through a distance tolerance, because turning
 * them leaves small float errors.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Testing;

namespace Deadstack.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    readonly Simulation sim = new();
    public void Dispose() => sim.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    public void EulerAnglesTurnForwardTheLeftHandedWay(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    /// <summary>
    /// Compares rotations instead of angles, because different triples can name the same rotation:
    /// 350 and -10 about x are one turn.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 135, 0)]
    [InlineData(350, 5, 180)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = VectorMath.Euler(x, y, z);
        var back = VectorMath.Euler(VectorMath.ToEuler(q));
        Assert.True(VectorMath.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void ChildFollowsParentAndKeepsWorldPoseWhenReparented()
    {
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent);
        child.localPosition = new Vector3(0, 0, 2);
        parent.position = new Vector3(5, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        // The parent's quarter turn about y sends the local offset (0, 0, 2) to (2, 0, 0), and
        // adding the parent's (5, 0, 0) gives 7.
        Near(new Vector3(7, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);

        // Without a parent the local pose equals the world pose, so the local position is now (7,
        // 0, 0), which the next reparenting relies on.
        child.SetParent(null);
        Near(new Vector3(7, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);

        child.SetParent(parent, worldPositionStays: false);
        // Local pose kept: (7, 0, 0) turned 90° about y lands at -z of the parent.
        Near(new Vector3(5, 0, -7), child.position);
        Assert.Same(child, parent.GetChild(0));
        Assert.Equal(1, parent.childCount);
        // The child already hangs below the parent, so this would close a loop in the hierarchy
        // and must throw.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, t.forward);
        t.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, t.forward);
        // With y up and forward along -X, the left-handed right is up × forward, which is +Z.
        Near(Vector3.UnitZ, t.right);
        Near(Vector3.UnitY, t.up);
    }

    [Fact]
    public void RotateTurnsAboutLocalAxes()
    {
        var t = new GameObject("t").transform;
        t.Rotate(0, 90, 0);
        t.Rotate(0, 90, 0);
        // Two quarter turns add up: forward goes from +Z through +X to -Z.
        Near(-Vector3.UnitZ, t.forward);
        Assert.Equal(180f, t.localEulerAngles.Y, 2);
    }
}
