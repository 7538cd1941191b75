using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadstack.Engine.Physics;

/// <summary>
/// Exact overlap tests for the trigger pass. Spheres, capsules and boxes against spheres and capsules have
/// closed forms (distance between a point or segment and a point, segment or box); box against box and
/// offset shapes go to Jitter's general test.
/// </summary>
internal static class ShapeOverlap
{
    enum Kind : byte { Other, Box, Sphere, Capsule }

    /// <summary>A shape in world space: centre, rotation and its sizes (box half extents; radius and half length).</summary>
    readonly struct Primitive
    {
        public readonly Kind kind;
        public readonly Vector3 center;
        public readonly Quaternion rotation;
        public readonly Vector3 half;
        public readonly float radius, halfLength;

        public Primitive(RigidBodyShape shape, PhysicsBody body)
        {
            center = body.jitter.Position;
            rotation = body.jitter.Orientation;
            half = default;
            radius = halfLength = 0f;
            switch (shape)
            {
                case ColliderBoxShape b: kind = Kind.Box; half = (Vector3)b.Size * 0.5f; break;
                case ColliderSphereShape s: kind = Kind.Sphere; radius = s.Radius; break;
                case ColliderCapsuleShape c: kind = Kind.Capsule; radius = c.Radius; halfLength = c.Length * 0.5f; break;
                default: kind = Kind.Other; break;
            }
        }

        public Vector3 axis => Vector3.Transform(Vector3.UnitY, rotation);
    }

    public static bool Test(RigidBodyShape a, PhysicsBody ab, RigidBodyShape b, PhysicsBody bb)
    {
        var pa = new Primitive(a, ab);
        var pb = new Primitive(b, bb);
        if (pa.kind == Kind.Other || pb.kind == Kind.Other || (pa.kind == Kind.Box && pb.kind == Kind.Box))
            return General(a, ab, b, bb);
        if (pb.kind == Kind.Box) (pa, pb) = (pb, pa);
        if (pa.kind == Kind.Box) return BoxAgainstRound(pa, pb);

        // Two round shapes: the distance between their core points or segments.
        SegmentOf(pa, out var a0, out var a1);
        SegmentOf(pb, out var b0, out var b1);
        float r = pa.radius + pb.radius;
        return SegmentSegmentDistanceSq(a0, a1, b0, b1) <= r * r;
    }

    static void SegmentOf(in Primitive p, out Vector3 p0, out Vector3 p1)
    {
        if (p.kind == Kind.Sphere) { p0 = p1 = p.center; return; }
        var h = p.axis * p.halfLength;
        p0 = p.center - h;
        p1 = p.center + h;
    }

    static bool BoxAgainstRound(in Primitive box, in Primitive round)
    {
        var inv = Quaternion.Conjugate(box.rotation);
        SegmentOf(round, out var s0, out var s1);
        s0 = Vector3.Transform(s0 - box.center, inv);
        s1 = Vector3.Transform(s1 - box.center, inv);
        float d2 = round.kind == Kind.Sphere ? PointBoxDistanceSq(s0, box.half) : SegmentBoxDistanceSq(s0, s1, box.half);
        return d2 <= round.radius * round.radius;
    }

    static bool General(RigidBodyShape a, PhysicsBody ab, RigidBodyShape b, PhysicsBody bb)
    {
        JQuaternion oa = ab.jitter.Orientation, ob = bb.jitter.Orientation;
        JVector pa = ab.jitter.Position, pb = bb.jitter.Position;
        return NarrowPhase.Overlap(a, b, in oa, in ob, in pa, in pb);
    }

    internal static float PointBoxDistanceSq(Vector3 p, Vector3 half)
    {
        var d = Vector3.Max(Vector3.Abs(p) - half, Vector3.Zero);
        return d.LengthSquared();
    }

    /// <summary>
    /// Squared distance from the segment p0–p1 to the box of half extents <paramref name="half"/> about the origin.
    /// Along the segment each axis's excess outside the box is piecewise linear, so the squared distance is a
    /// convex piecewise quadratic: minimise it exactly on each piece between the points where the segment
    /// crosses a face plane.
    /// </summary>
    internal static float SegmentBoxDistanceSq(Vector3 p0, Vector3 p1, Vector3 half)
    {
        var d = p1 - p0;
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float a = p0[axis], da = d[axis], h = half[axis];
            if (MathF.Abs(da) < 1e-12f) continue;
            float t1 = (h - a) / da, t2 = (-h - a) / da;
            if (t1 > 0f && t1 < 1f) cuts[n++] = t1;
            if (t2 > 0f && t2 < 1f) cuts[n++] = t2;
        }
        cuts[n++] = 1f;
        cuts[..n].Sort();

        float best = float.MaxValue;
        for (int i = 0; i + 1 < n; i++)
        {
            float lo = cuts[i], hi = cuts[i + 1];
            float mid = 0.5f * (lo + hi);
            // On this piece each axis is below, inside or above the box: excess = α + β t.
            float qa = 0f, qb = 0f;
            for (int axis = 0; axis < 3; axis++)
            {
                float a = p0[axis], da = d[axis], h = half[axis];
                float x = a + da * mid;
                float alpha, beta;
                if (x > h) { alpha = a - h; beta = da; }
                else if (x < -h) { alpha = -a - h; beta = -da; }
                else continue;
                qa += beta * beta;
                qb += 2f * alpha * beta;
            }
            float t = qa > 1e-12f ? Math.Clamp(-qb / (2f * qa), lo, hi) : lo;
            best = MathF.Min(best, PointBoxDistanceSq(p0 + d * t, half));
            if (best == 0f) return 0f;
        }
        return best;
    }

    /// <summary>Squared distance between segments p1–q1 and p2–q2 (points allowed).</summary>
    internal static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) return r.LengthSquared();
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return (p1 + d1 * s - (p2 + d2 * t)).LengthSquared();
    }
}
