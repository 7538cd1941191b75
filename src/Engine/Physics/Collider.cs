using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Deadstack.Engine.Physics;

/// <summary>
/// A shape on an object: solid, or a trigger volume that reports enter / stay / exit and never pushes
/// anything. Tag and layer are its object's. A collider belongs to the nearest rigid body on its object or
/// above it; without one it is static scenery that follows its transform.
/// <para>Trigger pairs end when either side is disabled, deactivated or destroyed: at the next physics step
/// the pair leaves like any other (OnTriggerExit to the behaviours that are still running), unless the
/// collider is back before that step, in which case the pair simply goes on.</para>
/// <para>A collider on a child of its rigid body's object moves with the body; when the child itself is moved
/// or re-parented, its shape is rebuilt at the next step. A static collider that is re-parented under a rigid
/// body joins that body at the next step.</para>
/// </summary>
public abstract class Collider : Component
{
    bool _enabled = true;
    bool _isTrigger;
    Vector3 _center;

    [NonSerialized] internal int id;
    [NonSerialized] internal PhysicsBody? body;
    [NonSerialized] internal RigidBodyShape? shape;
    [NonSerialized] internal int triggerIndex = -1;
    /// <summary>Colliders below their rigid body's object: index in the world's list, and the placement the shape was built with.</summary>
    [NonSerialized] internal int compoundIndex = -1;
    [NonSerialized] internal Vector3 bodyOffset;
    [NonSerialized] internal Quaternion bodyRotation;
    /// <summary>The primitive shape in use, and the one kept after it left a body (reused while the size is the same).</summary>
    [NonSerialized] internal RigidBodyShape? builtInner, spareInner;
    [NonSerialized] internal Vector3 spareScale;
    [NonSerialized] internal Quaternion spareAxis;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Refresh();
        }
    }

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            Rebuild();
        }
    }

    /// <summary>The rigid body this collider moves with; null for static scenery (or while it is off).</summary>
    public Rigidbody? attachedRigidbody => body?.owner;

    /// <summary>Whether the collider is part of the physics world now (enabled, on an active object).</summary>
    public bool isRegistered => body is not null;

    public int layer => gameObject.layer;

    /// <summary>World-space bounds of the shape (empty when the collider is not in the world).</summary>
    public Bounds bounds
    {
        get
        {
            if (shape is null) return default;
            var b = shape.WorldBoundingBox;
            return Bounds.FromMinMax(b.Min, b.Max);
        }
    }

    /// <summary>The primitive shape with its dimensions scaled by the object's scale; null when degenerate.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, Collider owner, out Quaternion axisRotation);

    internal override void OnActiveChanged(bool active) => Refresh();

    internal override void OnRemoved()
    {
        if (body is not null) PhysicsWorld.Of(this).Unregister(this);
    }

    /// <summary>Joins or leaves the world to match enabled / active.</summary>
    void Refresh()
    {
        if (destroyed || !Runtime.HasCurrent) return;
        bool want = _enabled && gameObject.activeInHierarchy && !gameObject.isTemplate;
        var world = Runtime.Current.physics;
        if (want && body is null) world.Register(this);
        else if (!want && body is not null) world.Unregister(this);
    }

    /// <summary>Builds the shape again after a shape value changed.</summary>
    protected void Rebuild()
    {
        spareInner = null;
        if (body is null) return;
        var world = PhysicsWorld.Of(this);
        world.Unregister(this);
        spareInner = null;
        world.Register(this);
    }

    internal static float Abs(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}

/// <summary>An axis-aligned box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, Collider owner, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var s = new Vector3(Abs(_size.X * scale.X), Abs(_size.Y * scale.Y), Abs(_size.Z * scale.Z));
        return new ColliderBoxShape(s, owner);
    }
}

public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, Collider owner, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new ColliderSphereShape(Abs(_radius * s), owner);
    }
}

/// <summary>A capsule: <see cref="height"/> is the full length including both caps, along <see cref="direction"/> (0 = x, 1 = y, 2 = z).</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    public float radius { get => _radius; set { if (_radius == value) return; _radius = value; Rebuild(); } }
    public float height { get => _height; set { if (_height == value) return; _height = value; Rebuild(); } }

    public int direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "capsule direction is 0 (x), 1 (y) or 2 (z)");
            if (_direction == value) return;
            _direction = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, Collider owner, out Quaternion axisRotation)
    {
        float along, across;
        switch (_direction)
        {
            case 0:
                along = MathF.Abs(scale.X); across = MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z));
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            case 2:
                along = MathF.Abs(scale.Z); across = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                along = MathF.Abs(scale.Y); across = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                axisRotation = Quaternion.Identity;
                break;
        }
        float r = Abs(_radius * across);
        float length = MathF.Max(0f, _height * along - 2f * r);
        return new ColliderCapsuleShape(r, length, owner);
    }
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 extents => size * 0.5f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    public bool Intersects(Bounds other) =>
        min.X <= other.max.X && max.X >= other.min.X && min.Y <= other.max.Y && max.Y >= other.min.Y &&
        min.Z <= other.max.Z && max.Z >= other.min.Z;
}
