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
    public long syncedVersion;
    /// <summary>Static bodies: the object scale the shape was built with.</summary>
    public Vector3 builtScale;
    /// <summary>Static bodies: the shape's turn inside the collider (a sideways capsule).</summary>
    public Quaternion axisRotation = Quaternion.Identity;
    /// <summary>Kinematic bodies: the pose the transform asks for.</summary>
    public Vector3 targetPosition;
    public Quaternion targetRotation = Quaternion.Identity;
    /// <summary>Kinematic bodies: a velocity / an angular velocity was set for the last step; the target turn is not reached yet.</summary>
    public bool moving, spinning, turning;
    /// <summary>The trigger pass at which the body last jumped or changed shape (it may skip exact tests otherwise).</summary>
    public int movedAt;
    /// <summary>Dynamic bodies: the step length above which the body is swept, and whether it is now.</summary>
    public float sweepBelow = float.MaxValue;
    public bool sweeping;
    /// <summary>The rigid body's collision group (0: none).</summary>
    public int collisionGroup;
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

    /// <summary>A kept body starts a new life: no shapes, no motion flags, as a fresh one would be.</summary>
    public void Revive(int group)
    {
        colliders.Clear();
        syncedVersion = 0;
        targetPosition = default;
        targetRotation = Quaternion.Identity;
        moving = spinning = turning = false;
        movedAt = 0;
        sweepBelow = float.MaxValue;
        if (sweeping) { jitter.EnableCcd = false; sweeping = false; }
        collisionGroup = group;
        depth = 0;
        staticIndex = -1;
    }

    public bool isStatic => owner is null;

    /// <summary>Not moved since the trigger pass before <paramref name="pass"/>: asleep (or static) and not moved by hand.</summary>
    public bool StillAt(int pass) => movedAt != pass && (owner is null || !jitter.IsActive);
}
