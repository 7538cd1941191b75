using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Deadstack.Engine.Physics;

/// <summary>
/// The runtime's physics over one Jitter world. Each fixed step: static and kinematic bodies take their
/// transforms' poses, pending forces are applied, the world steps, dynamic bodies write their poses back
/// (parents before children), then the trigger pass reports enter / stay / exit. Nothing here allocates
/// per step once the lists have grown.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>A kinematic body asked to move further than this in one step jumps instead of sweeping everything aside.</summary>
    const float TeleportDistance = 2f;

    readonly Runtime runtime;
    internal readonly World world;
    internal readonly List<PhysicsBody> rigid = new();
    internal readonly List<PhysicsBody> statics = new();
    internal readonly List<Collider> triggers = new();
    readonly List<Collider> compound = new();
    internal readonly TriggerTracker tracker;
    readonly List<Collider> scratch = new();
    readonly List<Collider> rebuild = new();
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    int rayMask;
    bool rayTriggers;
    int nextColliderId = 1;
    int nextGroup = 1;
    bool disposed;

    /// <summary>Whether ray casts hit trigger volumes when the caller does not say.</summary>
    public bool queriesHitTriggers = true;

    /// <summary>The layer matrix: bit b of entry a is set when colliders on layers a and b meet (contacts and
    /// triggers alike). Every pair meets until the game says otherwise.</summary>
    internal readonly int[] layerMeets = new int[32];

    internal bool Meet(int a, int b) => (layerMeets[a & 31] & (1 << (b & 31))) != 0;

    /// <summary>Whether colliders on two layers ever pair. Set up before the objects are made: pairs already
    /// formed go on until they part.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (ignore)
        {
            layerMeets[a & 31] &= ~(1 << (b & 31));
            layerMeets[b & 31] &= ~(1 << (a & 31));
        }
        else
        {
            layerMeets[a & 31] |= 1 << (b & 31);
            layerMeets[b & 31] |= 1 << (a & 31);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => !Meet(a, b);

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        // Contacts and constraints in a stable order, on this thread: Jitter's pair set is hashed with a
        // per-process seed, so the regular order differs between two processes of the same seed.
        world = new World { SolveMode = SolveMode.Deterministic };
        world.DynamicTree.Filter = TreeFilter;
        Array.Fill(layerMeets, -1);
        ReserveTree(ReservedProxies);
        tracker = new TriggerTracker(this, runtime);
        rayPre = RayPre;
        rayPost = RayPost;
    }

    /// <summary>Shapes the tree holds without growing: a crowd, its zones and a fight's projectiles.</summary>
    const int ReservedProxies = 2048;

    /// <summary>Grows the tree's node storage once, up front, so a new peak of shapes mid-fight does not regrow it.</summary>
    void ReserveTree(int count)
    {
        var tree = world.DynamicTree;
        var placeholders = new Placeholder[count];
        for (int i = 0; i < count; i++)
        {
            placeholders[i] = new Placeholder(new JVector(i * 4f, -10000f, 0f));
            tree.AddProxy(placeholders[i], false);
        }
        for (int i = count - 1; i >= 0; i--) tree.RemoveProxy(placeholders[i]);
    }

    sealed class Placeholder(JVector at) : IDynamicTreeProxy
    {
        public int NodePtr { get; set; }
        public int SetIndex { get; set; } = -1;
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox { get; } = new(at, at + JVector.One);
    }

    internal static PhysicsWorld Of(Component c) => Runtime.Current.physics;

    public Vector3 gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Sub-steps per fixed step (1 by default); more is steadier for tall stacks, and slower.</summary>
    public int substeps
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    public int rigidBodyCount => rigid.Count;
    public int staticColliderCount => statics.Count;
    /// <summary>Trigger pairs overlapping after the last step.</summary>
    public int triggerPairCount => tracker.pairCount;

    // ---------------------------------------------------------------- stepping

    internal void Step(float dt)
    {
        if (disposed || dt <= 0f) return;
        SyncBefore(dt);
        world.Step(dt, multiThread: false);
        WriteBack();
        tracker.Run();
    }

    /// <summary>Copies transforms to bodies now (between steps: so ray casts see objects moved this frame).</summary>
    public void SyncTransforms()
    {
        SyncStatics();
        for (int i = 0; i < rigid.Count; i++)
        {
            var pb = rigid[i];
            var t = pb.transform;
            if (t.version == pb.syncedVersion) continue;
            pb.syncedVersion = t.version;
            pb.jitter.Position = t.position;
            pb.jitter.Orientation = t.rotation;
            pb.targetPosition = t.position;
            pb.targetRotation = t.rotation;
            MarkMoved(pb);
        }
    }

    void SyncBefore(float dt)
    {
        SyncStatics();
        SyncCompound();
        float inv = 1f / dt;
        for (int i = 0; i < rigid.Count; i++)
        {
            var pb = rigid[i];
            var rb = pb.owner!;
            var j = pb.jitter;
            var t = pb.transform;
            if (!rb.isKinematic)
            {
                if (t.version != pb.syncedVersion)
                {
                    // Moved by game code: the body jumps there.
                    pb.syncedVersion = t.version;
                    j.Position = t.position;
                    j.Orientation = t.rotation;
                    j.SetActivationState(true);
                    MarkMoved(pb);
                }
                else if (rb.pendingVelocity == Vector3.Zero && !pb.sweeping && !j.IsActive) continue; // asleep and left alone
                Vector3 v = j.Velocity;
                if (rb.pendingVelocity != Vector3.Zero)
                {
                    v += rb.pendingVelocity;
                    j.Velocity = v;
                    j.SetActivationState(true);
                    rb.pendingVelocity = Vector3.Zero;
                }
                // Sweep only while the body moves fast for its size: a coin dropped from high up does not
                // pass through the ground, and bodies at rest or at walking pace cost nothing.
                bool sweep = rb.continuousCollision || v.LengthSquared() * (dt * dt) > pb.sweepBelow * pb.sweepBelow;
                if (sweep != pb.sweeping) { j.EnableCcd = sweep; pb.sweeping = sweep; }
                continue;
            }

            rb.pendingVelocity = Vector3.Zero;
            if (t.version != pb.syncedVersion)
            {
                pb.syncedVersion = t.version;
                bool root = t.parent is null;
                pb.targetPosition = root ? t.localPosition : t.position;
                var r = root ? t.localRotation : t.rotation;
                if (r != pb.targetRotation) { pb.targetRotation = r; pb.turning = true; }
            }
            Vector3 delta = pb.targetPosition - (Vector3)j.Position;
            float dist2 = delta.LengthSquared();
            if (dist2 > TeleportDistance * TeleportDistance)
            {
                j.Position = pb.targetPosition;
                j.Orientation = pb.targetRotation;
                if (pb.moving) { j.Velocity = JVector.Zero; pb.moving = false; }
                if (pb.spinning) { j.AngularVelocity = JVector.Zero; pb.spinning = false; }
                pb.turning = false;
                MarkMoved(pb);
                continue;
            }
            if (dist2 > 1e-10f) { j.Velocity = delta * inv; pb.moving = true; }
            else if (pb.moving) { j.Velocity = JVector.Zero; pb.moving = false; }
            if (!pb.turning) continue;
            Quaternion turn = pb.targetRotation * Quaternion.Conjugate(j.Orientation);
            if (turn.W < 0f) turn = -turn;
            float sinHalf = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
            if (sinHalf > 1e-6f)
            {
                float angle = 2f * MathF.Atan2(sinHalf, turn.W);
                j.AngularVelocity = new Vector3(turn.X, turn.Y, turn.Z) * (angle / sinHalf * inv);
                pb.spinning = true;
            }
            else
            {
                if (pb.spinning) { j.AngularVelocity = JVector.Zero; pb.spinning = false; }
                pb.turning = false;
            }
        }
    }

    /// <summary>Tells the trigger pass that the body's pose or shapes changed before its next run.</summary>
    void MarkMoved(PhysicsBody pb) => pb.movedAt = tracker.pass + 1;

    void SyncStatics()
    {
        for (int i = 0; i < statics.Count; i++)
        {
            var pb = statics[i];
            var t = pb.transform;
            if (t.version == pb.syncedVersion) continue;
            pb.syncedVersion = t.version;
            var c = pb.colliders[0];
            if (t.lossyScale != pb.builtScale || FindOwner(t) is not null) { rebuild.Add(c); continue; }
            StaticPose(c, out var p, out var r);
            pb.jitter.Position = p;
            pb.jitter.Orientation = r;
            MarkMoved(pb);
            if (c.isTrigger) tracker.TriggersChanged();
        }
        Reattach(rebuild);
    }

    /// <summary>Child colliders of rigid bodies: rebuilt when moved inside the body or moved out from under it.</summary>
    void SyncCompound()
    {
        for (int i = 0; i < compound.Count; i++)
        {
            var c = compound[i];
            var owner = FindOwner(c.transform);
            if (owner?.body != c.body) { rebuild.Add(c); continue; }
            Placement(c, c.body!, out var offset, out var rel);
            if ((offset - c.bodyOffset).LengthSquared() > 1e-8f || MathF.Abs(Quaternion.Dot(rel, c.bodyRotation)) < 1f - 1e-6f)
                rebuild.Add(c);
        }
        Reattach(rebuild);
    }

    /// <summary>Builds the colliders' shapes again where they now belong, and empties the list.</summary>
    void Reattach(List<Collider> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Detach(list[i]);
            Attach(list[i]);
        }
        list.Clear();
    }

    void WriteBack()
    {
        for (int i = 0; i < rigid.Count; i++)
        {
            var pb = rigid[i];
            if (pb.owner!.isKinematic) continue;
            var j = pb.jitter;
            if (!j.IsActive) continue;
            var t = pb.transform;
            t.position = j.Position;
            t.rotation = j.Orientation;
            pb.syncedVersion = t.version;
        }
    }

    // ---------------------------------------------------------------- colliders

    internal void Register(Collider c)
    {
        if (c.body is not null) return;
        if (c.id == 0) c.id = nextColliderId++;
        Attach(c);
        if (c.isTrigger)
        {
            c.triggerIndex = triggers.Count;
            triggers.Add(c);
            // Only static triggers are in the pass's grid: shots coming and going leave it alone.
            if (c.body!.isStatic) tracker.TriggersChanged();
        }
    }

    internal void Unregister(Collider c)
    {
        if (c.body is null) return;
        bool wasStatic = c.body.isStatic;
        Detach(c);
        if (c.triggerIndex >= 0)
        {
            SwapRemove(triggers, c.triggerIndex).triggerIndex = c.triggerIndex;
            c.triggerIndex = -1;
            if (wasStatic) tracker.TriggersChanged();
        }
    }

    /// <summary>Puts the collider's shape on the nearest rigid body above it, or on a static body of its own.</summary>
    void Attach(Collider c)
    {
        var t = c.transform;
        var scale = t.lossyScale;
        RigidBodyShape inner;
        Quaternion axis;
        if (c.spareInner is not null && c.spareScale == scale)
        {
            // The shape taken off a body last time, same size: no new shape for a collider switched back on.
            inner = c.spareInner;
            axis = c.spareAxis;
        }
        else
        {
            inner = c.CreateShape(scale, c, out axis);
            c.spareScale = scale;
            c.spareAxis = axis;
        }
        c.spareInner = null;
        c.builtInner = inner;
        var owner = FindOwner(t);
        if (owner is null)
        {
            var j = world.CreateRigidBody();
            j.MotionType = MotionType.Static;
            var pb = new PhysicsBody(j, null, t) { builtScale = scale, axisRotation = axis };
            c.body = pb;
            c.shape = inner;
            pb.colliders.Add(c);
            StaticPose(c, out var p, out var r);
            j.Position = p;
            j.Orientation = r;
            j.AddShape(inner, MassInertiaUpdateMode.Preserve);
            pb.syncedVersion = t.version;
            MarkMoved(pb);
            pb.staticIndex = statics.Count;
            statics.Add(pb);
            if (c.isTrigger) tracker.TriggersChanged();
            return;
        }

        var body = owner.body!;
        Placement(c, body, out var offset, out var rel);
        rel = Quaternion.Normalize(rel * axis);
        bool plain = offset.LengthSquared() < 1e-10f && MathF.Abs(rel.W) > 1f - 1e-7f;
        RigidBodyShape shape = plain ? inner : new ColliderOffsetShape(inner, offset, rel, c);
        c.body = body;
        c.shape = shape;
        body.colliders.Add(c);
        if (t != body.transform)
        {
            Placement(c, body, out c.bodyOffset, out c.bodyRotation);
            c.compoundIndex = compound.Count;
            compound.Add(c);
        }
        body.jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        UpdateMass(body);
        MarkMoved(body);
    }

    void Detach(Collider c)
    {
        var pb = c.body!;
        pb.colliders.Remove(c);
        if (pb.isStatic)
        {
            world.Remove(pb.jitter);
            SwapRemove(statics, pb.staticIndex).staticIndex = pb.staticIndex;
            pb.staticIndex = -1;
        }
        else
        {
            pb.jitter.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
            UpdateMass(pb);
            MarkMoved(pb);
            // Off every body now, so it can be added again as it is.
            c.spareInner = c.builtInner;
        }
        c.builtInner = null;
        if (c.compoundIndex >= 0)
        {
            SwapRemove(compound, c.compoundIndex).compoundIndex = c.compoundIndex;
            c.compoundIndex = -1;
        }
        c.body = null;
        c.shape = null;
    }

    /// <summary>Removes item <paramref name="index"/> by moving the last item into its place; returns the moved item (to take the index).</summary>
    static T SwapRemove<T>(List<T> list, int index)
    {
        int last = list.Count - 1;
        var moved = list[last];
        list[index] = moved;
        list.RemoveAt(last);
        return moved;
    }

    /// <summary>Where the collider's centre and axes sit in its body's (unscaled) frame.</summary>
    static void Placement(Collider c, PhysicsBody body, out Vector3 offset, out Quaternion rotation)
    {
        var t = c.transform;
        var bt = body.transform;
        var inv = Quaternion.Conjugate(bt.rotation);
        offset = Vector3.Transform(t.TransformPoint(c.center) - bt.position, inv);
        rotation = Quaternion.Normalize(inv * t.rotation);
    }

    static void StaticPose(Collider c, out Vector3 position, out Quaternion rotation)
    {
        var t = c.transform;
        position = t.TransformPoint(c.center);
        rotation = Quaternion.Normalize(t.rotation * c.body!.axisRotation);
    }

    /// <summary>The nearest rigid body in the world on the transform's object or above it.</summary>
    static Rigidbody? FindOwner(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            var comps = p.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.body is not null) return rb;
        }
        return null;
    }

    // ---------------------------------------------------------------- rigid bodies

    internal void Register(Rigidbody rb)
    {
        if (rb.body is not null) return;
        var t = rb.transform;
        PhysicsBody pb;
        if (rb.spare is { } kept)
        {
            rb.spare = null;
            pb = kept;
            pb.Revive(rb.collisionGroup);
        }
        else pb = new PhysicsBody(world.CreateRigidBody(), rb, t) { collisionGroup = rb.collisionGroup };
        var j = pb.jitter;
        for (var p = t.parent; p is not null; p = p.parent) pb.depth++;
        j.Position = t.position;
        j.Orientation = t.rotation;
        j.AffectedByGravity = rb.useGravity;
        rb.body = pb;
        ApplyDamping(pb);
        ApplyMotionType(pb);
        if (!rb.isKinematic)
        {
            if (rb.initialVelocity != Vector3.Zero) j.Velocity = rb.initialVelocity;
            if (rb.initialAngularVelocity != Vector3.Zero) j.AngularVelocity = rb.initialAngularVelocity;
        }
        rb.initialVelocity = rb.initialAngularVelocity = Vector3.Zero;

        int at = rigid.Count;
        while (at > 0 && rigid[at - 1].depth > pb.depth) at--;
        rigid.Insert(at, pb);

        // Colliders already in the world below this body move onto it.
        scratch.Clear();
        CollectColliders(rb.gameObject, rb, scratch);
        Reattach(scratch);
        UpdateMass(pb);
    }

    static void CollectColliders(GameObject go, Rigidbody rb, List<Collider> into)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Rigidbody other && other != rb && other.body is not null) return; // its own shapes
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.body is not null && c.body.owner != rb) into.Add(c);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) CollectColliders(children[i].gameObject, rb, into);
    }

    internal void Unregister(Rigidbody rb)
    {
        var pb = rb.body;
        if (pb is null) return;
        scratch.Clear();
        scratch.AddRange(pb.colliders);
        if (rb.gameObject.activeInHierarchy)
        {
            // Only the rigid body goes: its colliders stay, as static scenery or on a body further up.
            for (int i = 0; i < scratch.Count; i++) Detach(scratch[i]);
            rb.body = null;
            for (int i = 0; i < scratch.Count; i++) Attach(scratch[i]);
        }
        else
        {
            // The whole object is going: so are the colliders on and below it.
            for (int i = 0; i < scratch.Count; i++) Unregister(scratch[i]);
            rb.body = null;
        }
        scratch.Clear();
        rigid.Remove(pb);
        if (!rb.gameObject.activeInHierarchy && Pool.IsPooled(rb.gameObject))
        {
            // A parked copy keeps its Jitter body, shapeless and still, for its next life (which starts at rest).
            rb.initialVelocity = rb.initialAngularVelocity = Vector3.Zero;
            pb.jitter.Velocity = JVector.Zero;
            pb.jitter.AngularVelocity = JVector.Zero;
            pb.jitter.MotionType = MotionType.Static;
            rb.spare = pb;
            return;
        }
        rb.initialVelocity = pb.jitter.Velocity;
        rb.initialAngularVelocity = pb.jitter.AngularVelocity;
        world.Remove(pb.jitter);
    }

    /// <summary>A rigid body removed for good lets go of the Jitter body it kept while parked.</summary>
    internal void Forget(Rigidbody rb)
    {
        if (rb.spare is null || disposed) return;
        world.Remove(rb.spare.jitter);
        rb.spare = null;
    }

    /// <summary>Matches the Jitter body to the kinematic / frozen-rotation switches, starting from the transform's pose.</summary>
    internal void ApplyMotionType(PhysicsBody pb)
    {
        var rb = pb.owner!;
        var j = pb.jitter;
        var t = pb.transform;
        j.Position = t.position;
        j.Orientation = t.rotation;
        pb.syncedVersion = t.version;
        pb.targetPosition = t.position;
        pb.targetRotation = t.rotation;
        pb.moving = pb.turning = pb.spinning = false;
        MarkMoved(pb);
        if (rb.isKinematic)
        {
            j.MotionType = MotionType.Kinematic;
            j.AllowedMotion = MotionAxes.All;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        else
        {
            j.MotionType = MotionType.Dynamic;
            j.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            j.SetActivationState(true);
        }
    }

    internal static void ApplyDamping(PhysicsBody pb)
    {
        var rb = pb.owner!;
        float dt = Runtime.HasCurrent ? Time.fixedDeltaTime : 0.02f;
        static float PerStep(float perSecond, float dt) => Math.Clamp(perSecond * dt / (1f + perSecond * dt), 0f, 1f);
        pb.jitter.Damping = (PerStep(rb.drag, dt), PerStep(rb.angularDrag, dt));
    }

    /// <summary>Mass from the rigid body, spread over its solid shapes as their volumes are.</summary>
    internal static void UpdateMass(PhysicsBody pb)
    {
        var rb = pb.owner;
        if (rb is null) return;
        var sum = JSymmetricMatrix.Zero;
        float volume = 0f;
        var list = pb.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.isTrigger || c.shape is null) continue;
            c.shape.CalculateMassInertia(out var inertia, out _, out float m);
            sum += inertia;
            volume += m;
        }
        pb.sweepBelow = SweepDistance(pb);
        JSymmetricMatrix scaled;
        if (volume > 1e-9f) scaled = sum * (rb.mass / volume);
        else
        {
            float k = 0.1f * rb.mass;
            scaled = new JSymmetricMatrix(k, 0f, 0f, k, 0f, k);
        }
        pb.jitter.SetMassInertia(in scaled, rb.mass, false);
    }

    /// <summary>How far the body may move in one step without a sweep: half the thinnest side of its solid shapes.</summary>
    static float SweepDistance(PhysicsBody pb)
    {
        float thinnest = float.MaxValue;
        var identity = JQuaternion.Identity;
        var origin = JVector.Zero;
        var list = pb.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.isTrigger || c.shape is null) continue;
            c.shape.CalculateBoundingBox(in identity, in origin, out var box);
            var size = box.Max - box.Min;
            thinnest = MathF.Min(thinnest, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        }
        // A floor of 0.1: a body moving less than that per step cannot pass through scenery 0.1 or more thick.
        return thinnest == float.MaxValue ? float.MaxValue : MathF.Max(0.5f * thinnest, 0.1f);
    }

    /// <summary>Gives every rigid body under <paramref name="root"/> one collision group, so they pass through each other.</summary>
    internal int NewCollisionGroup() => nextGroup++;

    internal void SetCollisionGroup(Rigidbody rb, int group)
    {
        if (rb.collisionGroup == group) return;
        rb.collisionGroup = group;
        var pb = rb.body;
        if (pb is null) return;
        pb.collisionGroup = group;
        // The tree filters pairs when they first meet: re-add the shapes so existing pairs are filtered too.
        scratch.Clear();
        scratch.AddRange(pb.colliders);
        Reattach(scratch);
    }

    /// <summary>Pairs the tree hands to the solver: never a trigger (so triggers never push), never two shapes
    /// of one body, never two limbs of one group, never two layers that do not meet. Called for every new pair
    /// of overlapping boxes, so kept lean.</summary>
    bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        var ca = ShapeMap.ColliderOf(a);
        var cb = ShapeMap.ColliderOf(b);
        if (ca is null || cb is null) return World.DefaultDynamicTreeFilter(a, b);
        var ba = ca.body;
        var bb = cb.body;
        if (ba == bb || ca.isTrigger || cb.isTrigger || !Meet(ca.gameObject.layer, cb.gameObject.layer)) return false;
        int group = ba is null ? 0 : ba.collisionGroup;
        return group == 0 || bb is null || group != bb.collisionGroup;
    }

    internal BallSocketLink Link(PhysicsBody a, PhysicsBody b, Vector3 anchor)
    {
        var joint = world.CreateConstraint<Jitter2.Dynamics.Constraints.BallSocket>(a.jitter, b.jitter);
        joint.Initialize(anchor);
        return new BallSocketLink(joint);
    }

    internal void Unlink(BallSocketLink link)
    {
        if (!link.joint.IsValid) return;
        world.Remove(link.joint);
    }

    // ---------------------------------------------------------------- queries

    /// <summary>The nearest collider hit by the ray within <paramref name="maxDistance"/>, on a layer in <paramref name="layerMask"/>.
    /// Colliders the ray starts inside are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction hitTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || float.IsNaN(maxDistance)) return false;
        var dir = direction / len;
        rayMask = layerMask;
        rayTriggers = hitTriggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => queriesHitTriggers,
        };
        if (!world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out var proxy, out var normal, out float lambda))
            return false;
        var c = ShapeMap.ColliderOf(proxy!);
        if (c is null) return false;
        hit = new RaycastHit(c, origin + dir * lambda, normal, lambda);
        return true;
    }

    bool RayPre(IDynamicTreeProxy proxy)
    {
        var c = ShapeMap.ColliderOf(proxy);
        return c is not null && (rayMask & (1 << (c.gameObject.layer & 31))) != 0 && (rayTriggers || !c.isTrigger);
    }

    static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }
}

/// <summary>A ball-and-socket joint between two bodies (ragdoll limbs).</summary>
internal readonly record struct BallSocketLink(Jitter2.Dynamics.Constraints.BallSocket joint);
