using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadstack.Engine.Physics;

/// <summary>A Jitter shape that knows the collider it stands for, so tree queries and filters map back without lookups.</summary>
internal interface IColliderShape
{
    Collider collider { get; }
}

internal sealed class ColliderBoxShape(Vector3 size, Collider owner) : BoxShape(size), IColliderShape
{
    public Collider collider { get; } = owner;
}

internal sealed class ColliderSphereShape(float radius, Collider owner) : SphereShape(radius), IColliderShape
{
    public Collider collider { get; } = owner;
}

internal sealed class ColliderCapsuleShape(float radius, float length, Collider owner) : CapsuleShape(radius, length), IColliderShape
{
    public Collider collider { get; } = owner;
}

/// <summary>A collider placed off its body's origin (a child collider, a centre offset, a sideways capsule).</summary>
internal sealed class ColliderOffsetShape(RigidBodyShape inner, Vector3 offset, Quaternion rotation, Collider owner)
    : TransformedShape(inner, offset, JMatrix.CreateFromQuaternion(rotation)), IColliderShape
{
    public Collider collider { get; } = owner;
}

internal static class ShapeMap
{
    /// <summary>The collider behind a tree proxy (sealed type checks: cheaper than an interface cast in hot loops).</summary>
    public static Collider? ColliderOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderBoxShape b => b.collider,
        ColliderSphereShape s => s.collider,
        ColliderCapsuleShape c => c.collider,
        ColliderOffsetShape o => o.collider,
        _ => null,
    };
}
