/*
 * Tests two kinds of knock-back scenery: bystanders flung some time after the truck is called, and
 * bodies that drop coins when the bus touches them. Body builds the object both kinds need, and
 * each test then adds its trigger, moves time on and reads the rigid body, the collider or the
 * coins.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Combat;

public class KnockBackTests
{
    /// <summary>A body with a rigid body and a collider under child 0, as the knock-back scenery is built.</summary>
    static T Body<T>(Vector3 at) where T : KnockBackBody, new()
    {
        var go = new GameObject("Body");
        go.transform.position = at;
        go.AddComponent<Rigidbody>();
        var colliders = new GameObject("Colliders");
        colliders.transform.SetParent(go.transform, false);
        var box = colliders.AddComponent<BoxCollider>();
        box.size = new Vector3(0.8f, 2f, 0.5f);
        box.center = new Vector3(0f, 1f, 0f);
        // The script goes on last, when the rigid body and the child collider it works with are
        // already in place.
        return go.AddComponent<T>();
    }

    [Fact]
    public void ATruckBystanderIsFlungOnceItsDelayAfterTheTruckWasCalled()
    {
        using var w = new GameWorld(emptyAreas: true);
        var k = Body<GeriFirlama>(new Vector3(-8f, 0f, -25f));
        k.time = 1.5f;
        w.Step();
        var rb = k.GetComponent<Rigidbody>()!;
        var box = k.GetComponentInChildren<BoxCollider>(true)!;
        Assert.True(rb.isKinematic);
        Assert.False(box.enabled);
        // Two seconds is longer than the delay of 1.5, so this shows that the delay does not run
        // until the truck is called.
        w.Wait(2f);
        Assert.True(rb.isKinematic);

        w.levels.truckComing = true;
        // 1.4 seconds is just short of the delay, and the 0.2 after it passes 1.5. The body must
        // turn from kinematic to moving, with its collider on, in between.
        w.Wait(1.4f);
        Assert.False(k.okay);
        w.Wait(0.2f);
        Assert.True(k.okay);
        Assert.False(rb.isKinematic);
        Assert.True(box.enabled);
    }

    [Fact]
    public void EveryBusContactDropsAnotherCoinWorthFourteen()
    {
        using var w = new GameWorld(emptyAreas: true);
        var k = Body<GeriFirlama1>(new Vector3(-8f, 0f, -25f));
        // Its own trigger volume, which the bus runs into.
        var reach = k.gameObject.AddComponent<BoxCollider>();
        reach.isTrigger = true;
        reach.size = new Vector3(1f, 2f, 1f);
        var bus = new GameObject("Bus") { tag = ProjectConstants.Tags.Bus };
        bus.transform.position = new Vector3(-8f, 1f, -35f);
        var body = bus.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var box = bus.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 2f);
        w.Step();
        int Coins() => GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Money).Length;
        // (Once flung, the limbs' own collider counts as the body's too, so one run-in may touch twice.)
        int before = 0;
        // The bus is set down on the body and taken 10 units away again, with a wait after each
        // move so the physics sees both the contact and the parting. The second pass shows that a
        // body already hit still pays.
        for (int pass = 1; pass <= 2; pass++)
        {
            bus.transform.position = new Vector3(-8f, 1f, -25f);
            w.Wait(0.1f);
            bus.transform.position = new Vector3(-8f, 1f, -35f);
            w.Wait(0.1f);
            Assert.True(Coins() > before, $"pass {pass}: {Coins()} coins");
            before = Coins();
        }
        Assert.All(GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Money), c => Assert.Equal(14f, c.GetComponent<Money>()!.money));
    }
}
