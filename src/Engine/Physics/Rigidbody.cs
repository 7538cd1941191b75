using System.Numerics;

namespace Deadstack.Engine.Physics;

public enum ForceMode
{
    /// <summary>A force applied over one fixed step: Δv = F / m × fixed step.</summary>
    Force,
    /// <summary>Like <see cref="Force"/> but ignoring mass.</summary>
    Acceleration,
    /// <summary>An instant push: Δv = F / m.</summary>
    Impulse,
    /// <summary>An instant velocity change ignoring mass.</summary>
    VelocityChange,
}

/// <summary>
/// Makes an object a simulated body. Dynamic bodies are moved by gravity, forces and contacts and write
/// their pose to the transform after each step; kinematic bodies follow their transform (moving at the
/// speed that gets them there in one step, so they push dynamic bodies) and ignore forces. The switch can
/// be flipped at any time. Colliders on this object and below it (down to the next rigid body) are its shapes.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    bool _useGravity = true;
    bool _isKinematic;
    bool _freezeRotation;
    bool _continuous;
    float _drag;
    float _angularDrag = 0.05f;

    [NonSerialized] internal PhysicsBody? body;
    /// <summary>The body kept while a pooled copy is parked.</summary>
    [NonSerialized] internal PhysicsBody? spare;
    [NonSerialized] internal Vector3 pendingVelocity;
    [NonSerialized] internal Vector3 initialVelocity, initialAngularVelocity;
    /// <summary>Bodies sharing a non-zero group never collide with each other (the limbs of one ragdoll).</summary>
    [NonSerialized] internal int collisionGroup;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive and finite");
            _mass = value;
            if (body is not null) PhysicsWorld.UpdateMass(body);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (body is not null) body.jitter.AffectedByGravity = value;
        }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (body is not null) PhysicsWorld.Of(this).ApplyMotionType(body);
            if (value) pendingVelocity = Vector3.Zero;
        }
    }

    /// <summary>Dynamic bodies keep their rotation (contacts and forces only move them).</summary>
    public bool freezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (body is not null) PhysicsWorld.Of(this).ApplyMotionType(body);
        }
    }

    /// <summary>Sweep the body every step. Without it the body is swept only while it moves more than half its
    /// thinnest side (and more than 0.1) in one step, which keeps it out of scenery 0.1 thick or more at any speed.</summary>
    public bool continuousCollision
    {
        get => _continuous;
        set => _continuous = value;
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); if (body is not null) PhysicsWorld.ApplyDamping(body); }
    }

    /// <summary>Angular damping per second.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); if (body is not null) PhysicsWorld.ApplyDamping(body); }
    }

    public Vector3 velocity
    {
        get => body is null ? initialVelocity : (Vector3)body.jitter.Velocity;
        set
        {
            if (body is null) { initialVelocity = value; return; }
            if (_isKinematic) return; // a kinematic body's speed comes from its transform
            body.jitter.Velocity = value;
            if (value != Vector3.Zero) body.jitter.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body is null ? initialAngularVelocity : (Vector3)body.jitter.AngularVelocity;
        set
        {
            if (body is null) { initialAngularVelocity = value; return; }
            if (_isKinematic) return;
            body.jitter.AngularVelocity = _freezeRotation ? Vector3.Zero : value;
            if (value != Vector3.Zero) body.jitter.SetActivationState(true);
        }
    }

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    /// <summary>Where forces act; shapes are placed about the object's origin, so this is the transform's position.</summary>
    public Vector3 worldCenterOfMass => transform.position;

    /// <summary>True while the body is in the physics world (its object is active).</summary>
    public bool isRegistered => body is not null;

    /// <summary>Pushes the body; the change of velocity is applied at the start of the next physics step. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        float step = Runtime.HasCurrent ? Time.fixedDeltaTime : 0.02f;
        pendingVelocity += mode switch
        {
            ForceMode.Force => force * (step / _mass),
            ForceMode.Acceleration => force * step,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: the push points away from a centre moved
    /// <paramref name="upwardsModifier"/> units down (so bodies are also thrown up) and falls off linearly
    /// with the body's distance from the true centre, to nothing at <paramref name="explosionRadius"/>
    /// (a radius of 0 or less reaches everywhere at full strength).
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var c = worldCenterOfMass;
        float distance = Vector3.Distance(c, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = c - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal override void OnActiveChanged(bool active)
    {
        if (destroyed || !Runtime.HasCurrent) return;
        var world = Runtime.Current.physics;
        if (active && body is null && !gameObject.isTemplate) world.Register(this);
        else if (!active && body is not null) world.Unregister(this);
    }

    internal override void OnRemoved()
    {
        if (body is not null) PhysicsWorld.Of(this).Unregister(this);
        if (spare is not null) PhysicsWorld.Of(this).Forget(this);
    }
}
