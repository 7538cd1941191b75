using System.Numerics;

namespace Deadstack.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with ordered children.
/// Left-handed, y up, +z forward; Euler angles in degrees.
/// A change stamps only the transform changed, from one clock that never runs back; a world pose is cached
/// with the newest stamp along its chain of parents and worked out again only when a read finds a newer one.
/// So moving an object costs the same however many children it has, and only what is read is brought up to date.
/// </summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    [NonSerialized] Transform? _parent;
    [NonSerialized] internal readonly List<Transform> children = new();
    static long clock;
    // Stamp of this transform's last own change (its local pose or its parent), 0 when never changed.
    [NonSerialized] long changedAt;
    // The chain's newest stamp when the world pose, and its inverse, were last worked out; -1 before the first time.
    [NonSerialized] long worldAt = -1, inverseAt = -1;
    [NonSerialized] Matrix4x4 world;
    [NonSerialized] Quaternion worldRotation;
    [NonSerialized] Matrix4x4 inverseWorld;

    /// <summary>How often the world pose was worked out (tests read it).</summary>
    [NonSerialized] internal int worldUpdates;

    /// <summary>Changes whenever this transform's world pose may have changed (physics sync and agents read it).</summary>
    internal long version
    {
        get
        {
            long v = changedAt;
            for (var p = _parent; p is not null; p = p._parent) if (p.changedAt > v) v = p.changedAt;
            return v;
        }
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// Roots report 0, whatever their place in the scene's root list.
    /// </summary>
    public int GetSiblingIndex() => _parent is null ? 0 : _parent.children.IndexOf(this);

    /// <summary>
    /// The index counts the siblings left after removal: moving A to 1 in A, B, C gives B, A, C.
    /// Out-of-range values are clamped, and roots are ignored.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent.children.Remove(this);
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Direct child with the name, or a path "a/b/c" of names; null when absent.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child with the name wins and there is no backtracking: "a/b" fails if the
            // first "a" has no "b", even when a later "a" does.
            foreach (var c in t.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// A transform counts as a child of itself, which lets SetParent refuse self-parenting with the
    /// same check.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent {name} under its own descendant {newParent.name}");
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (worldPositionStays) { pos = position; rot = rotation; scale = lossyScale; }
        var oldParent = _parent;
        oldParent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        Runtime.Current.scenes.OnReparented(gameObject, oldParent, newParent);
        Touch();
        if (worldPositionStays)
        {
            position = pos;
            rotation = rot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Lifecycle.RefreshActive(gameObject);
    }

    /// <summary>
    /// A divisor close to zero returns the value undivided instead of an infinite or huge scale.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    // Writing the value a transform already has changes nothing: nothing is marked, the version stays (an agent
    // or a body reading the version would otherwise take a standing object for one moved by hand).
    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (value == _localPosition) return;
            _localPosition = value;
            Touch();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (q == _localRotation) return;
            _localRotation = q;
            Touch();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale) return;
            _localScale = value;
            Touch();
        }
    }

    /// <summary>
    /// Angles are recomputed from the quaternion in the range 0 to 360, so -30 reads back as 330.
    /// </summary>
    public Vector3 localEulerAngles
    {
        get => VectorMath.ToEuler(_localRotation);
        set => localRotation = VectorMath.Euler(value);
    }

    public Vector3 position
    {
        get { UpdateWorld(); return world.Translation; }
        set
        {
            // Compared in world space: under a parent, the round trip through local space may not give the same bits.
            if (value == position) return;
            localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            if (value == rotation) return;
            localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => VectorMath.ToEuler(rotation);
        set => rotation = VectorMath.Euler(value);
    }

    /// <summary>
    /// Multiplies local scales axis by axis up to the root, ignoring rotations between levels. It
    /// is walked on each read, not cached.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix { get { UpdateWorld(); return world; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            UpdateWorld();
            if (inverseAt != worldAt)
            {
                Matrix4x4.Invert(world, out inverseWorld);
                inverseAt = worldAt;
            }
            return inverseWorld;
        }
    }

    public Vector3 forward { get => Vector3.Transform(VectorMath.Forward, rotation); set => rotation = VectorMath.LookRotation(value); }
    public Vector3 right => Vector3.Transform(VectorMath.Right, rotation);
    public Vector3 up => Vector3.Transform(VectorMath.Up, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Applies rotation only, so the length is kept and scale has no effect.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulers, bool worldSpace = false)
    {
        // The right-hand quaternion acts first, so multiplying on the left turns about world axes
        // and on the right about local ones.
        var q = VectorMath.Euler(eulers);
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void Rotate(float x, float y, float z, bool worldSpace = false) => Rotate(new Vector3(x, y, z), worldSpace);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = VectorMath.AngleAxis(degrees, axis);
        // Swings the offset from the pivot: (0, 0, 1) turned 90 degrees about up around the origin
        // lands on (1, 0, 0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    /// <summary>Turns the forward axis towards a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, VectorMath.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        // A target at almost the same point gives no direction, so the rotation is kept.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = VectorMath.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    // Atomic, so the clock runs forward even for objects of runtimes on other threads.
    void Touch() => changedAt = Interlocked.Increment(ref clock);

    void UpdateWorld()
    {
        long stamp = changedAt;
        if (_parent is not null)
        {
            _parent.UpdateWorld();
            if (_parent.worldAt > stamp) stamp = _parent.worldAt;
        }
        if (stamp == worldAt) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            world = local;
            worldRotation = _localRotation;
        }
        else
        {
            world = local * _parent.world;
            worldRotation = Quaternion.Normalize(_parent.worldRotation * _localRotation);
        }
        worldAt = stamp;
        worldUpdates++;
    }

    internal void CopyLocalPose(Transform from)
    {
        _localPosition = from._localPosition;
        _localRotation = from._localRotation;
        _localScale = from._localScale;
        Touch();
    }

    /// <summary>Attaches a fresh child without scene bookkeeping (used while cloning, before the copy is registered).</summary>
    internal void AdoptClonedChild(Transform child)
    {
        child._parent = this;
        children.Add(child);
        child.Touch();
    }
}
