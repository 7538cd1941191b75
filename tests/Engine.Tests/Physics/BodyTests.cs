/*
 * Checks how rigid bodies fall, take forces and blasts, push, teleport, follow their colliders and
 * step without allocating. Make builds a falling body in one of three shapes, Floating one that
 * nothing but the test's own forces moves; ground, boxes and stepping come from the fixture.
 * Forces are handed to a body first and show in its velocity after the next step, so a step stands
 * between each push and its check. Expected figures follow from the 0.02 s step.
 */
using System.Numerics;
using Deadstack.Engine.Physics;

namespace Deadstack.Engine.Tests.PhysicsTests;

using Physics = Deadstack.Engine.Physics.Physics;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps them from disturbing
/// each other where SteppingAllocatesNothingOnceWarm counts allocations.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class BodyTests : PhysicsFixture
{
    public enum Shape { Coin, Head, Capsule }

    /// <summary>
    /// The collider is put on before the body. The sizes fix the rest heights used below: half of
    /// 0.1 for the coin, the radius of 0.3 for the head.
    /// </summary>
    static GameObject Make(Shape shape, Vector3 at)
    {
        var go = new GameObject(shape.ToString());
        go.transform.position = at;
        switch (shape)
        {
            case Shape.Coin: go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.1f, 0.5f); break;
            case Shape.Head: go.AddComponent<SphereCollider>().radius = 0.3f; break;
            default: go.AddComponent<CapsuleCollider>(); break;
        }
        Body(go);
        return go;
    }

    [Theory]
    [InlineData(Shape.Coin, 2f, 0.05f)]
    [InlineData(Shape.Coin, 30f, 0.05f)]
    [InlineData(Shape.Head, 5f, 0.3f)]
    [InlineData(Shape.Capsule, 3f, 0.5f)]
    public void BodiesFallOntoTheGroundAndComeToRest(Shape shape, float height, float restHeight)
    {
        Ground(thickness: 0.5f);
        var go = Make(shape, new Vector3(1, height, 2));
        if (shape == Shape.Capsule) go.transform.rotation = VectorMath.Euler(0, 0, 90); // lying down: centre at its radius
        var rb = go.GetComponent<Rigidbody>()!;
        Seconds(6f);
        // The rest height is that of the centre above a ground whose top is at 0, give or take
        // 0.03 for contact softness.
        Assert.InRange(go.transform.position.Y, restHeight - 0.03f, restHeight + 0.03f);
        Assert.True(rb.velocity.Length() < 0.05f, $"still moving at {rb.velocity}");
        // Rolling or tumbling is allowed, up to 6 either way from the start at x = 1.
        Assert.InRange(go.transform.position.X, -5f, 7f);
    }

    [Fact]
    public void AKinematicBodyIgnoresGravityAndForcesUntilSwitchedToDynamicAndBack()
    {
        Ground();
        var go = Make(Shape.Head, new Vector3(0, 3, 0));
        var rb = go.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        // Given while kinematic, the impulse must have no effect, so the position is compared
        // exactly after a second.
        rb.AddForce(new Vector3(0, 0, 500), ForceMode.Impulse);
        Seconds(1f);
        Assert.Equal(new Vector3(0, 3, 0), go.transform.position);

        rb.isKinematic = false;
        Seconds(0.3f);
        float fell = 3f - go.transform.position.Y;
        Assert.InRange(fell, 0.3f, 0.6f); // ½ g t² = 0.44 after 0.3 s

        // Switched back in mid-fall, about 2.5 above the ground: the body must stop dead there and
        // lose its falling speed.
        rb.isKinematic = true;
        var held = go.transform.position;
        Seconds(1f);
        Assert.Equal(held, go.transform.position);
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    /// <summary>
    /// With a mass of 2, Force gives 100 × 0.02 / 2 = 1 and Impulse 10 / 2 = 5. The other two modes
    /// ignore mass: Acceleration gives 100 × 0.02 = 2, and VelocityChange 3 as it stands.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 100f, 1f)]          // 100 / 2 kg over one 0.02 s step
    [InlineData(ForceMode.Impulse, 10f, 5f)]
    [InlineData(ForceMode.Acceleration, 100f, 2f)]
    [InlineData(ForceMode.VelocityChange, 3f, 3f)]
    public void ForcesChangeVelocityByMode(ForceMode mode, float amount, float expected)
    {
        var go = Make(Shape.Head, new Vector3(0, 10, 0));
        var rb = go.GetComponent<Rigidbody>()!;
        rb.mass = 2f;
        rb.useGravity = false;
        // Without gravity and drag the velocity after the push stays put, so it can be compared to
        // three decimals.
        rb.drag = rb.angularDrag = 0f;
        Steps();
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        Steps();
        Assert.Equal(expected, rb.velocity.X, 3);
        Steps(); // applied once, not every step
        Assert.Equal(expected, rb.velocity.X, 3);
    }

    /// <summary>
    /// Free of gravity and drag, and small enough that the bodies of a test do not touch, so a
    /// velocity can only come from the blast.
    /// </summary>
    static Rigidbody Floating(Vector3 at)
    {
        var go = new GameObject("Body");
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.1f;
        var rb = Body(go, gravity: false);
        rb.drag = rb.angularDrag = 0f;
        return rb;
    }

    [Fact]
    public void ExplosionsPushAwayFromTheCentreFadingToNothingAtTheRadius()
    {
        // At distances 10, 5 and 1 of a radius of 20 the strength is 0.5, 0.75 and 0.95 of the
        // full 10, hence 5, 7.5 and 9.5. The body at 25 is out of reach and must not move at all.
        var east = Floating(new Vector3(10, 0, 0));
        var westNear = Floating(new Vector3(-5, 0, 0));
        var farAway = Floating(new Vector3(0, 0, 25));
        var centreish = Floating(new Vector3(0, 0, 1));
        Steps();
        foreach (var rb in new[] { east, westNear, farAway, centreish })
            rb.AddExplosionForce(500f, Vector3.Zero, 20f, 0f);
        Steps();
        // Δv = 500 × (1 − d / 20) × 0.02 s / 1 kg, straight away from the centre.
        Assert.Equal(5f, east.velocity.X, 3);
        Assert.Equal(-7.5f, westNear.velocity.X, 3);
        Assert.Equal(9.5f, centreish.velocity.Z, 3);
        Assert.Equal(0f, east.velocity.Y, 4);
        Assert.Equal(Vector3.Zero, farAway.velocity);
    }

    [Fact]
    public void TheUpwardModifierLiftsBodiesLevelWithTheBlastWithoutChangingItsReach()
    {
        var level = Floating(new Vector3(4, 0, 0));
        // At 9.9 of 10 the push is 500 × 0.01 × 0.02 = 0.1. Measured from the lowered centre the
        // distance would be about 10.3, outside the radius, so any push at all shows that reach
        // goes by the true centre.
        var edge = Floating(new Vector3(0, 0, 9.9f));
        Steps();
        level.AddExplosionForce(500f, Vector3.Zero, 10f, 3f);
        edge.AddExplosionForce(500f, Vector3.Zero, 10f, 3f);
        Steps();
        // Pushed from (0, −3, 0): direction (4, 3, 0) / 5; strength from the true distance 4.
        var v = level.velocity;
        Assert.Equal(500f * 0.6f * 0.02f, v.Length(), 3);
        Assert.Equal(0.8f, v.X / v.Length(), 3);
        Assert.Equal(0.6f, v.Y / v.Length(), 3);
        Assert.True(edge.velocity.Length() is > 0f and < 0.2f);
        Assert.True(edge.velocity.Y > 0f);
    }

    [Fact]
    public void AMovingKinematicBodyPushesDynamicOnesAside()
    {
        Ground();
        var crate = Box("Crate", new Vector3(3, 0.5f, 0), Vector3.One);
        Body(crate);
        // Its underside is at y = 0.1, clear of the ground, and it is wider than the crate, so the
        // push is square on.
        var pusher = Box("Pusher", new Vector3(0, 0.6f, 0), new Vector3(1, 1, 2));
        Body(pusher, kinematic: true);
        Seconds(0.5f);
        // Moved 0.05 a step, 2.5 units a second. The faces start 2 apart, so contact comes after
        // about 40 steps and the rest of the way is pushing.
        for (int i = 0; i < 100; i++) { pusher.transform.position += new Vector3(0.05f, 0, 0); Steps(); }
        // The pusher's front face ends at x = 5.5; the crate is carried along just ahead of it.
        Assert.Equal(5f, pusher.transform.position.X, 3);
        Assert.InRange(crate.transform.position.X, 5.95f, 6.3f);
        Assert.InRange(crate.transform.position.Z, -0.2f, 0.2f);
    }

    [Fact]
    public void ChildCollidersMoveWithTheirBodyAndTurnStaticWhenTheBodyIsRemoved()
    {
        Ground();
        // The body sits on the root, which has no collider of its own; only the child sphere can
        // carry it.
        var root = new GameObject("Cart");
        root.transform.position = new Vector3(0, 3, 0);
        var wheel = Sphere("Wheel", new Vector3(1, 3, 0), 0.5f);
        wheel.transform.SetParent(root.transform);
        var rb = Body(root);
        Seconds(2f);
        // Resting on the child sphere, offset one unit to the side.
        Assert.InRange(wheel.transform.position.Y, 0.45f, 0.55f);
        Assert.True(Physics.Raycast(new Vector3(wheel.transform.position.X, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(wheel, hit.gameObject);
        // A hit names the child that owns the collider, but the body of the parent that moves it.
        Assert.Same(rb, hit.rigidbody);

        EngineObject.Destroy(rb);
        // The step lets the removal take effect; the child's collider then stays in the world as a
        // static one.
        Steps();
        var c = wheel.GetComponent<Collider>()!;
        Assert.True(c.isRegistered);
        Assert.Null(c.attachedRigidbody);
        Assert.Equal(1, world.staticColliderCount - 1); // ground + wheel
        root.AddComponent<Rigidbody>();
        // A new body on the root takes the child's collider over again without the child being
        // touched.
        Steps();
        Assert.Same(root.GetComponent<Rigidbody>(), c.attachedRigidbody);
    }

    [Fact]
    public void InstantiatedTemplatesGetBodiesOfTheirOwn()
    {
        Ground();
        var template = GameObject.CreateTemplate("Money");
        template.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.1f, 0.5f);
        template.AddComponent<Rigidbody>().mass = 0.5f;
        // A template's Rigidbody is not in the world; only its instances add bodies.
        Assert.Equal(0, world.rigidBodyCount);
        var a = EngineObject.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        var b = EngineObject.Instantiate(template, new Vector3(5, 4, 0), Quaternion.Identity);
        // Pushed before its first step, so the force has to be kept until the body is stepped. The
        // blast is 1 below it: 500 × 0.98 × 0.02 / 0.5 = 19.6 straight up.
        b.GetComponent<Rigidbody>()!.AddExplosionForce(500f, new Vector3(5, 3, 0), 50f, 7.5f);
        Steps(10);
        Assert.Equal(2, world.rigidBodyCount);
        // The two start 2 apart in height and fall alike, so a larger gap can only come from the
        // blast on b.
        Assert.True(b.transform.position.Y > a.transform.position.Y + 2f);
        Assert.Equal(0.5f, a.GetComponent<Rigidbody>()!.mass);
    }

    [Fact]
    public void MovingADynamicBodyByHandTeleportsIt()
    {
        Ground();
        var head = Make(Shape.Head, new Vector3(0, 0.3f, 0));
        Seconds(1f);
        // The body was resting, so after one step it must be at the new place, not pulled back to
        // the old one.
        head.transform.position = new Vector3(10, 0.3f, 10);
        Steps();
        Assert.True(Vector3.Distance(new Vector3(10, 0.3f, 10), head.transform.position) < 0.05f);
    }

    [Fact]
    public void SteppingAllocatesNothingOnceWarm()
    {
        Ground();
        // The zone covers x −2 to 2. The walker, 1 wide, goes from −3 to 2.94, so each walk
        // enters, stays in and leaves it, and the allocation count covers those messages too.
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var counter = zone.AddComponent<TriggerCounter>();
        for (int i = 0; i < 20; i++) Make(Shape.Coin, new Vector3(i % 5, 1 + i * 0.3f, i / 5));
        var walker = Box("Walker", new Vector3(-3, 1, 0), Vector3.One);
        Body(walker, kinematic: true);
        Steps(50);
        void Walk()
        {
            for (int i = 0; i < 100; i++)
            {
                walker.transform.position = new Vector3(-3 + i * 0.06f, 1, 0);
                // Steps the world directly, so the count covers physics and message delivery.
                world.Step(Step);
            }
        }
        // The first walk grows the pools (contacts, pairs); the later ones must reuse them.
        Walk();
        Assert.Equal(0, Allocations.LeastOf(3, Walk));
        Assert.True(counter.enters > 0 && counter.stays > 0 && counter.exits > 0);
    }

    /// <summary>
    /// Handlers only raise a number, so they add no allocations of their own to the measurement.
    /// </summary>
    sealed class TriggerCounter : Behaviour
    {
        public int enters, stays, exits;
        public override void OnTriggerEnter(Collider other) => enters++;
        public override void OnTriggerStay(Collider other) => stays++;
        public override void OnTriggerExit(Collider other) => exits++;
    }
}
