/*
 * Gives physics and navigation tests a runtime of their own, ways to step it, and builders for
 * simple scenes. A test class derives from the fixture, builds colliders, turns some into bodies,
 * steps, and then reads the world or the components. The runtime is created in the constructor and
 * disposed after the test, so scenes do not leak from one test into the next. A separate behaviour
 * records trigger messages so that their order and number can be checked.
 */
using System.Numerics;
using Deadstack.Engine.Physics;

namespace Deadstack.Engine.Tests.PhysicsTests;

/// <summary>A headless runtime stepped one fixed step (0.02 s) per frame, with helpers to build bodies.</summary>
public class PhysicsFixture : IDisposable
{
    public const float Step = 0.02f;
    public readonly Runtime runtime;

    public PhysicsFixture()
    {
        runtime = new Runtime(new RuntimeOptions { logToFile = false }) { rethrowExceptions = true };
    }

    public PhysicsWorld world => runtime.physics;

    /// <summary>Runs <paramref name="frames"/> frames of one fixed step each.</summary>
    public void Steps(int frames = 1)
    {
        for (int i = 0; i < frames; i++) runtime.Tick(Step);
    }

    /// <summary>
    /// Rounds to the nearest whole frame before the cast, since a float quotient such as 0.3 / 0.02
    /// may land just below 15 and a bare cast would then lose a step.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Step));

    /// <summary>A static box 200 × 1 × 200 whose top is at y = <paramref name="top"/>.</summary>
    public GameObject Ground(float top = 0f, float thickness = 1f, float size = 200f)
    {
        var g = new GameObject("Ground");
        // A box is placed by its centre, so it goes half a thickness below the wanted top: a
        // thickness of 0.5 with the top at 0 puts it at y = -0.25.
        g.transform.position = new Vector3(0, top - thickness / 2f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(size, thickness, size);
        return g;
    }

    /// <summary>
    /// Without a Rigidbody the collider is static; pass the result to Body to make it move or push.
    /// </summary>
    public GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return go;
    }

    public GameObject Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Turns an object into a body. The colliders may sit on the object itself or on its children.
    /// A kinematic body moves only when the test moves its transform.
    /// </summary>
    public static Rigidbody Body(GameObject go, bool kinematic = false, float mass = 1f, bool gravity = true)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = gravity;
        rb.isKinematic = kinematic;
        return rb;
    }

    public virtual void Dispose()
    {
        runtime.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes every trigger message it hears as "Enter:Other", "Stay:Other", "Exit:Other".</summary>
public sealed class TriggerLog : Behaviour
{
    public readonly List<string> events = new();
    public Collider? lastOther;

    public override void OnTriggerEnter(Collider other) { events.Add("Enter:" + other.name); lastOther = other; }
    public override void OnTriggerStay(Collider other) { events.Add("Stay:" + other.name); lastOther = other; }
    public override void OnTriggerExit(Collider other) { events.Add("Exit:" + other.name); lastOther = other; }

    /// <summary>
    /// Matches by prefix: "Enter" counts every enter message, and "Enter:A" those from A, but also
    /// those from a name such as "AB".
    /// </summary>
    public int Count(string prefix) => events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The log with runs of equal entries folded: "Enter:A", "Stay:A×3", "Exit:A".</summary>
    public List<string> Folded()
    {
        var result = new List<string>();
        string? last = null;
        int run = 0;
        // The added null closes the last run: it differs from every real entry, so that run is
        // written out too. In an empty log the null equals the starting value and the result stays
        // empty.
        foreach (var e in events.Cast<string?>().Append(null))
        {
            if (e == last) { run++; continue; }
            // Skipped for the first entry, when no run has ended yet. A run of one is written
            // without a count.
            if (last is not null) result.Add(run > 1 ? $"{last}×{run}" : last);
            last = e;
            run = 1;
        }
        return result;
    }
}
