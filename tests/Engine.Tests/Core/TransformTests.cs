/*
 * Checks transforms on GameObjects inside a Simulation: which way rotations turn, how children
 * follow, leave and rejoin a parent, and how world poses are cached. The first tests compare poses
 * with vectors worked out by hand. The later ones build a body with two limbs through Figure and
 * use two counters: worldUpdates rises when a world pose is worked out again, and version changes
 * when something at or above a transform has changed.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Testing;

namespace Deadstack.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    readonly Simulation sim = new();
    public void Dispose() => sim.Dispose();

    /// <summary>
    /// Compares by distance, so tol limits the length of the whole error and not each component by
    /// itself.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// An unturned transform faces +Z. A positive turn about y swings it towards +X, and a positive
    /// turn about x tips it down to -Y.
    /// </summary>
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

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 135, 0)]
    [InlineData(350, 5, 180)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = VectorMath.Euler(x, y, z);
        var back = VectorMath.Euler(VectorMath.ToEuler(q));
        // The rotations are compared, not the angles, because different triples can describe the
        // same turn, such as 350 and -10.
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
        // The parent's quarter turn takes the local (0, 0, 2) to (2, 0, 0), and its position adds
        // (5, 0, 0).
        Near(new Vector3(7, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);

        // By default the world pose stays, so the local pose is rewritten to (7, 0, 0) with the
        // quarter turn. The next step relies on those local values.
        child.SetParent(null);
        Near(new Vector3(7, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);

        child.SetParent(parent, worldPositionStays: false);
        // Local pose kept: (7, 0, 0) turned 90° about y lands at -z of the parent.
        Near(new Vector3(5, 0, -7), child.position);
        Assert.Same(child, parent.GetChild(0));
        Assert.Equal(1, parent.childCount);
        // The child is already below the parent, so this would close a loop in the hierarchy.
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
        // Checking right and up as well pins the roll, which forward alone leaves open.
        Near(Vector3.UnitZ, t.right);
        Near(Vector3.UnitY, t.up);
    }

    [Fact]
    public void RotateTurnsAboutLocalAxes()
    {
        var t = new GameObject("t").transform;
        t.Rotate(0, 90, 0);
        t.Rotate(0, 90, 0);
        // The second turn adds to the first instead of replacing it: 90 + 90 faces backwards.
        Near(-Vector3.UnitZ, t.forward);
        Assert.Equal(180f, t.localEulerAngles.Y, 2);
    }
    /// <summary>A body with two limbs of three joints each, the way a character is built.</summary>
    static (Transform body, Transform[] left, Transform[] right) Figure()
    {
        var body = new GameObject("body").transform;
        Transform[] Limb(string side)
        {
            var joints = new Transform[3];
            var parent = body;
            for (int i = 0; i < joints.Length; i++)
            {
                joints[i] = new GameObject($"{side} {i}").transform;
                joints[i].SetParent(parent, worldPositionStays: false);
                // Each joint hangs from the one before it, so the offsets add up: the third left
                // joint lies at (-1.5, -1.2, 0) from the body.
                joints[i].localPosition = new Vector3(side == "left" ? -0.5f : 0.5f, -0.4f, 0);
                parent = joints[i];
            }
            return joints;
        }
        return (body, Limb("left"), Limb("right"));
    }

    [Fact]
    public void MovingAnObjectWorksOutOnlyThePosesThatAreRead()
    {
        var (body, left, right) = Figure();
        // Reading both ends first brings all six joints up to date, so the counts taken next start
        // from a settled state.
        _ = left[2].position;
        _ = right[2].position;
        var before = left.Concat(right).Select(t => t.worldUpdates).ToArray();
        for (int frame = 1; frame <= 100; frame++)
        {
            body.position = new Vector3(frame * 0.1f, 0, 0);
            body.rotation = VectorMath.Euler(0, frame, 0);
            _ = body.position;
        }
        // Nobody read a limb while the body walked: not one joint was worked out again.
        Assert.Equal(before, left.Concat(right).Select(t => t.worldUpdates).ToArray());

        // Reading the left hand brings its arm up to date, once; the right arm stays as it was.
        var hand = left[2].position;
        _ = left[2].position;
        // However many times the body moved, each left joint is worked out once, and the second
        // read of the hand adds nothing. The first three counts belong to the left limb, as it
        // came first in Concat.
        Assert.Equal(before.Take(3).Select(n => n + 1), left.Select(t => t.worldUpdates));
        Assert.Equal(before.Skip(3), right.Select(t => t.worldUpdates));
        var expected = body.TransformPoint(new Vector3(-1.5f, -1.2f, 0));
        Near(expected, hand);
    }

    public enum Change { Move, Turn, Scale, Reparent, SameValues }

    [Theory]
    [InlineData(Change.Move, true)]
    [InlineData(Change.Turn, true)]
    [InlineData(Change.Scale, true)]
    [InlineData(Change.Reparent, true)]
    [InlineData(Change.SameValues, false)]
    public void AChangeAboveShowsInEveryJointBelowAndNowhereElse(Change change, bool moved)
    {
        var (body, left, right) = Figure();
        var elsewhere = new GameObject("elsewhere").transform;
        elsewhere.position = new Vector3(3, 0, 0);
        var arm = left[0];
        var versions = left.Concat(right).Select(t => t.version).ToArray();
        var hands = (left[2].position, right[2].position);
        // Fills the cached inverse before the change, so that the last check would notice if it
        // went stale.
        _ = left[2].worldToLocalMatrix;
        long otherVersion = elsewhere.version;
        switch (change)
        {
            case Change.Move: arm.localPosition += new Vector3(0, 0, 1); break;
            case Change.Turn: arm.localRotation = VectorMath.Euler(0, 0, 40); break;
            case Change.Scale: arm.localScale = new Vector3(2, 2, 2); break;
            case Change.Reparent: arm.SetParent(elsewhere, worldPositionStays: false); break;
            case Change.SameValues:
                // Writing back what is already there must not count as a change, neither through
                // the local setters nor through the world position.
                arm.localPosition = arm.localPosition;
                arm.localRotation = arm.localRotation;
                arm.localScale = arm.localScale;
                arm.position = arm.position;
                break;
        }
        // Only the first joint is touched, yet the versions of all three must differ, and they are
        // compared before any pose below is read again.
        for (int i = 0; i < 3; i++)
            Assert.True((left[i].version != versions[i]) == moved, $"{change}: left joint {i} version {versions[i]} -> {left[i].version}");
        Assert.Equal(versions.Skip(3), right.Select(t => t.version));
        // Gaining a child does not change the new parent's own version.
        Assert.Equal(otherVersion, elsewhere.version);
        // Scaling the arm leaves its own joint in place but doubles the two offsets below it, so
        // the hand goes from (-1.5, -1.2, 0) to (-2.5, -2, 0).
        Assert.Equal(moved, Vector3.Distance(hands.Item1, left[2].position) > 1e-4f);
        Near(hands.Item2, right[2].position);
        // The inverse, cached as well, follows: the hand's own position is its local origin.
        Near(Vector3.Zero, left[2].InverseTransformPoint(left[2].position));
    }
}
