/*
 * Checks two physical effects in a running world: the bus that throws bystanders off the road, and
 * the camera shake after a blast. The bus test shortens the timetable during setup, then waits for
 * one pass at a time and counts contacts by the coins they drop. The shake test fires a rocket at
 * a zombie and watches the camera's local offset, which has to leave zero and come back to it.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Combat;

public class BusAndShakeTests
{
    const float BusRoadZ = Deadstack.Game.Content.Map.BusRoad.RoadZ;

    /// <summary>
    /// A worth of 14 marks the coins dropped by bus contacts, so this count serves as the number of
    /// hits so far.
    /// </summary>
    static int CoinsOf14() => EngineObject.FindObjectsOfType<Money>().Count(m => m.money == 14f);

    [Fact]
    public void TheBusFlingsBothPassersByOnEachPassAndEachContactDropsACoin()
    {
        using var w = new GameWorld(emptyAreas: true, setup: g =>
        {
            var drive = EngineObject.FindObjectOfType<BusDrive>()!;
            drive.firstWait = 0.5f;
            drive.wait = 2f;
        });
        var bus = EngineObject.FindObjectOfType<BusDrive>()!;
        Assert.Equal(ProjectConstants.Tags.Bus, bus.tag);
        var people = EngineObject.FindObjectsOfType<GeriFirlama1>();
        Assert.Equal(2, people.Count);
        Assert.All(people, p => Assert.True(p.GetComponent<Rigidbody>()!.isKinematic));
        Assert.Equal(0, CoinsOf14());

        // One pass end to end: 124 units at 14 a second.
        w.Wait(9.5f);
        Assert.InRange(bus.transform.position.X, -62.01f, -61.99f);
        Assert.All(people, p => Assert.False(p.GetComponent<Rigidbody>()!.isKinematic));
        Assert.Equal(2, CoinsOf14());
        // Thrown off the road, out of its way: the pass back meets nobody.
        Assert.All(people, p => Assert.True(MathF.Abs(p.transform.position.Z - BusRoadZ) > 2.4f, $"lies at {p.transform.position}"));
        w.Wait(12f);
        Assert.InRange(bus.transform.position.X, 61.99f, 62.01f);
        Assert.Equal(2, CoinsOf14());
        // Whoever is back on the road when it comes is hit again.
        var again = people[0];
        // Making the body kinematic again undoes the throw; otherwise physics would go on moving
        // the person after being put back on the road.
        again.GetComponent<Rigidbody>()!.isKinematic = true;
        again.transform.position = new Vector3(0f, 0f, BusRoadZ);
        w.Wait(12f);
        Assert.Equal(3, CoinsOf14());
    }

    [Fact]
    public void ARocketBlastShakesTheViewAndLeavesItAtRestOnTheFollowingCamera()
    {
        using var w = new GameWorld(emptyAreas: true);
        var view = Camera.main!;
        var shake = view.GetComponent<CameraShake>()!;
        Assert.Same(w.ui.mainCam.transform, view.transform.parent);
        // The view hangs under the following camera, so a local position of zero is its rest, and
        // a shake can be measured apart from the following.
        Assert.Equal(Vector3.Zero, view.transform.localPosition);

        var target = w.Spawn<Enemy>("Zombie", new Vector3(0f, 0f, 12f), w.Area("Area 1"));
        w.Step();
        var rocket = Pool.Spawn(w.WeaponOf("Rocket").bullet!, new Vector3(0f, 1.5f, 6f), Quaternion.Identity);
        rocket.transform.LookAt(new Vector3(0f, 1.5f, 30f));
        rocket.GetComponent<Bullet>()!.damage = new Vector2(5f, 5f);
        bool moved = false;
        Assert.True(w.WaitUntil(() => shake.shakeDuration > 0f, 1f), "the blast did not start a shake");
        // One offset away from zero is enough, so ten steps are sampled and not just the first.
        for (int i = 0; i < 10; i++)
        {
            w.Step();
            moved |= view.transform.localPosition != Vector3.Zero;
        }
        Assert.True(moved);
        Assert.True(target.health < target.maxHealth);
        w.Wait(0.5f);
        Assert.Equal(0f, shake.shakeDuration);
        Assert.Equal(Vector3.Zero, view.transform.localPosition);
        Assert.Equal(w.ui.mainCam.transform.position, view.transform.position);
    }
}
