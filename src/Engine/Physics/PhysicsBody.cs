using System.Numerics;
using Jitter2.Dynamics;

namespace Deadstack.Engine.Physics;

/// <summary>
/// One Jitter body and the colliders that are its shapes. A rigid body owns one; each static collider
/// gets its own (posed at the collider, so its shape needs no offset).
/// </summary>
internal sealed class PhysicsBody
{
    public readonly RigidBody jitter;
    public readonly Rigidbody? owner;
    /// <summary>The transform whose pose the body carries: the rigid body's, or the static collider's.</summary>
    public readonly Transform transform;
    public readonly List<Collider> colliders = new(1);
    /// <summary>Transform version last copied to or from the body.</summary>
    public int syncedVersion;
    /// <summary>Static bodies: the object scale the shape was built with.</summary>
    public Vector3 builtScale;
    /// <summary>Static bodies: the shape's turn inside the collider (a sideways capsule).</summary>
    public Quaternion axisRotation = Quaternion.Identity;
    /// <summary>Kinematic bodies: the pose the transform asks for.</summary>
    public Vector3 targetPosition;
    public Quaternion targetRotation = Quaternion.Identity;
    /// <summary>Kinematic bodies: a velocity was set for the last step.</summary>
    public bool moving;
    /// <summary>Depth in the hierarchy; rigid bodies write back parents first.</summary>
    public int depth;
    /// <summary>Index in the static list (static bodies only).</summary>
    public int staticIndex = -1;

    public PhysicsBody(RigidBody jitter, Rigidbody? owner, Transform transform)
    {
        this.jitter = jitter;
        this.owner = owner;
        this.transform = transform;
        jitter.Tag = this;
    }

    public bool isStatic => owner is null;
    public bool isDynamic => owner is not null && !owner.isKinematic;
}
