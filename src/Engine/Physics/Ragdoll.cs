namespace Deadstack.Engine.Physics;

/// <summary>
/// Switches a rig of limb bodies between animated and physical together: as a ragdoll every rigid body on
/// and below this object turns dynamic and every collider below <see cref="collidersRoot"/> (this object
/// by default) is enabled; animated, the bodies are kinematic (they follow the skeleton) and the colliders
/// are off. Limbs of one rig never collide with each other, and while loose each is held to its nearest
/// parent limb by a ball joint at the child limb's origin (<see cref="connectLimbs"/>).
/// </summary>
public sealed class Ragdoll : Component
{
    /// <summary>Where the limb colliders are; null means this object.</summary>
    public Transform? collidersRoot;
    public bool connectLimbs = true;

    [NonSerialized] bool loose;
    [NonSerialized] int group;
    [NonSerialized] readonly List<Rigidbody> bodies = new();
    [NonSerialized] readonly List<Collider> colliders = new();
    [NonSerialized] readonly List<BallSocketLink> links = new();

    public bool isRagdoll => loose;

    /// <summary>Every rigid body of the rig (on and below this object).</summary>
    public IReadOnlyList<Rigidbody> limbs
    {
        get { gameObject.GetComponentsInChildren(bodies, true); return bodies; }
    }

    public void SetRagdoll(bool active)
    {
        var physics = Runtime.Current.physics;
        gameObject.GetComponentsInChildren(bodies, true);
        (collidersRoot ?? transform).gameObject.GetComponentsInChildren(colliders, true);
        if (group == 0) group = physics.NewCollisionGroup();
        for (int i = 0; i < bodies.Count; i++) physics.SetCollisionGroup(bodies[i], group);

        RemoveLinks(physics);
        for (int i = 0; i < bodies.Count; i++) bodies[i].isKinematic = !active;
        for (int i = 0; i < colliders.Count; i++) colliders[i].enabled = active;
        loose = active;
        if (active && connectLimbs) AddLinks(physics);
    }

    void AddLinks(PhysicsWorld physics)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var child = bodies[i];
            if (child.body is null) continue;
            for (var p = child.transform.parent; p is not null; p = p.parent)
            {
                var parent = p.gameObject.GetComponent<Rigidbody>();
                if (parent is null) { if (p == transform) break; continue; }
                if (parent.body is not null && bodies.Contains(parent))
                    links.Add(physics.Link(parent.body, child.body, child.transform.position));
                break;
            }
        }
    }

    void RemoveLinks(PhysicsWorld physics)
    {
        for (int i = 0; i < links.Count; i++) physics.Unlink(links[i]);
        links.Clear();
    }

    internal override void OnRemoved()
    {
        if (Runtime.HasCurrent) RemoveLinks(Runtime.Current.physics);
    }
}
