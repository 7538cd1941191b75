/*
 * Checks when trigger contacts report Enter, Stay and Exit, to whom, and in what order. TriggerLog
 * components record the events as text, and the tests move, switch off or destroy objects between
 * steps and compare the logs. An overlap gives Enter on its first step, Stay on each later step
 * and Exit on the step that finds it gone. Since contacts are judged at steps, the number of steps
 * run between two changes decides the expected log. WalkThroughZone gives several tests the same
 * player and zone.
 */
using System.Numerics;
using Deadstack.Engine.Physics;

namespace Deadstack.Engine.Tests.PhysicsTests;

public sealed class TriggerTests : PhysicsFixture
{
    /// <summary>A kinematic capsule player walking along x through a static trigger zone at x = 5.</summary>
    (GameObject player, TriggerLog playerLog, GameObject zone, TriggerLog zoneLog) WalkThroughZone()
    {
        Ground();
        // The zone covers x from 4 to 6, and the player starts at x = 0, clear of it, so a test
        // chooses when contact begins by moving the player.
        var zone = Box("Zone", new Vector3(5, 1, 0), new Vector3(2, 2, 2), trigger: true);
        zone.tag = "Station";
        var zoneLog = zone.AddComponent<TriggerLog>();
        var player = new GameObject("Player");
        player.transform.position = new Vector3(0, 1, 0);
        player.AddComponent<CapsuleCollider>();
        Body(player, kinematic: true);
        var playerLog = player.AddComponent<TriggerLog>();
        return (player, playerLog, zone, zoneLog);
    }

    [Fact]
    public void KinematicBodyWalkingThroughAStaticTriggerEntersStaysAndLeavesInOrder()
    {
        var (player, playerLog, _, zoneLog) = WalkThroughZone();
        // 0.1 units per step: the capsule (radius 0.5) overlaps the zone for x in (3.5, 6.5).
        for (int i = 0; i < 100; i++)
        {
            // The last position is x = 9.9, well past 6.5, so the Exit falls inside the loop.
            player.transform.position = new Vector3(i * 0.1f, 1, 0);
            Steps();
        }
        // Folded joins a run of equal events into one entry with a count, which leaves three
        // entries here however many steps the stay lasted.
        var folded = zoneLog.Folded();
        Assert.Equal(3, folded.Count);
        Assert.Equal("Enter:Player", folded[0]);
        Assert.StartsWith("Stay:Player×", folded[1]);
        Assert.Equal("Exit:Player", folded[2]);
        // Both sides hear every event, the player about the zone.
        Assert.Equal(zoneLog.events.Select(e => e.Replace("Player", "Zone")), playerLog.events);
        // About 30 steps inside (3 units at 0.1 per step), one of which is the enter.
        Assert.InRange(zoneLog.Count("Stay"), 26, 31);
    }

    [Fact]
    public void APlayerStandingStillInAZoneKeepsStayingEveryStep()
    {
        var (player, playerLog, zone, _) = WalkThroughZone();
        player.transform.position = new Vector3(5, 1, 0);
        Steps(100); // long enough for the kinematic body to fall asleep
        Assert.Equal(1, playerLog.Count("Enter"));
        // 100 steps inside give one Enter and 99 Stays; a body that stopped reporting once asleep
        // would fall short.
        Assert.Equal(99, playerLog.Count("Stay"));
        Assert.Same(zone, playerLog.lastOther!.gameObject);
        Assert.Equal("Station", playerLog.lastOther.tag);
        Assert.NotNull(playerLog.lastOther.GetComponent<TriggerLog>());
    }

    [Fact]
    public void TriggerAgainstTriggerCountsOncePerStep()
    {
        Ground();
        // A covers x from -0.5 to 0.5 and B from 0 to 1, so they overlap from the start. Both are
        // triggers, but the pair must be reported once per step to each side, not once for each
        // trigger in it.
        var a = Box("A", new Vector3(0, 1, 0), Vector3.One, trigger: true);
        Body(a, kinematic: true);
        var b = Box("B", new Vector3(0.5f, 1, 0), Vector3.One, trigger: true);
        var logA = a.AddComponent<TriggerLog>();
        var logB = b.AddComponent<TriggerLog>();
        Steps(3);
        Assert.Equal(new[] { "Enter:B", "Stay:B", "Stay:B" }, logA.events);
        Assert.Equal(new[] { "Enter:A", "Stay:A", "Stay:A" }, logB.events);
    }

    [Fact]
    public void StaticSceneryTouchingAStaticTriggerMakesNoEvents()
    {
        var ground = Ground();
        var log = ground.AddComponent<TriggerLog>();
        // The zone reaches from y = -1 to 1 and so cuts through the ground's surface. Neither
        // object has a body, and such a pair is not reported.
        var zone = Box("Zone", new Vector3(0, 0, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        Steps(5);
        Assert.Empty(log.events);
        Assert.Empty(zoneLog.events);
    }

    [Fact]
    public void TriggerShapesNeverPushAndDynamicBodiesFallThroughThem()
    {
        Ground();
        var shelf = Box("Shelf", new Vector3(0, 2, 0), new Vector3(4, 0.5f, 4), trigger: true);
        var shelfLog = shelf.AddComponent<TriggerLog>();
        var ball = Sphere("Ball", new Vector3(0, 4, 0), 0.25f);
        Body(ball);
        Seconds(2f);
        Assert.InRange(ball.transform.position.Y, 0.2f, 0.3f); // on the ground, below the trigger shelf
        // The count after × depends on how fast the ball falls, so it is cut off and only the kind
        // of event is compared.
        Assert.Equal(new[] { "Enter:Ball", "Stay:Ball", "Exit:Ball" }, shelfLog.Folded().Select(e => e.Split('×')[0]));

        // A trigger on a kinematic body sweeping through a resting dynamic box leaves it where it is.
        var box = Box("Crate", new Vector3(10, 0.5f, 0), Vector3.One);
        Body(box);
        Seconds(1f);
        var rest = box.transform.position;
        var sweeper = Box("Sweeper", new Vector3(7, 0.5f, 0), new Vector3(1, 1, 1), trigger: true);
        Body(sweeper, kinematic: true);
        // 60 moves of 0.1 carry the sweeper from x = 7 to 13, right through the crate at 10 and
        // out on the far side.
        for (int i = 0; i < 60; i++) { sweeper.transform.position += new Vector3(0.1f, 0, 0); Steps(); }
        Assert.True(Vector3.Distance(rest, box.transform.position) < 0.01f, $"crate moved to {box.transform.position}");
    }

    [Fact]
    public void EventsReachTheColliderObjectAndTheObjectCarryingItsRigidBody()
    {
        Ground();
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var root = new GameObject("Root");
        root.transform.position = new Vector3(0, 1, 0);
        Body(root, kinematic: true);
        var rootLog = root.AddComponent<TriggerLog>();
        var hand = Sphere("Hand", new Vector3(0, 1, 0), 0.2f);
        // The hand is parented after its collider was added, so the collider must end up attached
        // to the root's body, as checked below. The hand has no body of its own, and one contact
        // gives one Enter in each log.
        hand.transform.SetParent(root.transform);
        var handLog = hand.AddComponent<TriggerLog>();
        Steps();
        Assert.Equal(new[] { "Enter:Zone" }, rootLog.events);
        Assert.Equal(new[] { "Enter:Zone" }, handLog.events);
        Assert.Same(root.GetComponent<Rigidbody>(), hand.GetComponent<Collider>()!.attachedRigidbody);
        _ = zone;
    }

    public enum Removal { DisableCollider, DeactivateObject, DestroyObject }

    // A destroyed object is gone at the end of the frame, so the step of that frame still sees it.
    [Theory]
    [InlineData(Removal.DisableCollider, "Exit:Player", "Exit:Zone")]
    [InlineData(Removal.DeactivateObject, "Exit:Player", "")]
    [InlineData(Removal.DestroyObject, "Stay:Player Exit:Player", "Stay:Zone")]
    public void APairEndsWithExitAtTheNextStepWhenOneSideGoes(Removal how, string zoneHears, string removedSideHears)
    {
        var (player, playerLog, _, zoneLog) = WalkThroughZone();
        player.transform.position = new Vector3(5, 1, 0);
        Steps(3);
        // Drops the Enter and Stays of the set-up, so the logs hold only what follows the removal.
        playerLog.events.Clear();
        zoneLog.events.Clear();

        // With its collider off, the player's log still runs and hears the Exit. Once deactivated
        // it hears nothing more, and once destroyed it hears just the Stay of its last frame. The
        // zone gets its Exit in each case.
        switch (how)
        {
            case Removal.DisableCollider: player.GetComponent<Collider>()!.enabled = false; break;
            case Removal.DeactivateObject: player.SetActive(false); break;
            case Removal.DestroyObject: EngineObject.Destroy(player); break;
        }
        // One step would do for the first two cases and two for the destroyed object; the rest
        // show that no second Exit follows.
        Steps(4);
        Assert.Equal(zoneHears, string.Join(" ", zoneLog.events));
        Assert.Equal(removedSideHears, string.Join(" ", playerLog.events));
        Assert.Equal(0, world.triggerPairCount);
    }

    [Fact]
    public void AColliderSwitchedOffAndBackOnBetweenStepsKeepsItsPair()
    {
        var (player, playerLog, _, zoneLog) = WalkThroughZone();
        player.transform.position = new Vector3(5, 1, 0);
        Steps(2);
        var c = player.GetComponent<Collider>()!;
        // No step falls between the two switches, so the world never sees the collider missing.
        // Two steps before and two after give one Enter and three Stays, with no Exit.
        c.enabled = false;
        c.enabled = true;
        Steps(2);
        Assert.Equal(new[] { "Enter:Player", "Stay:Player×3" }, zoneLog.Folded());
        Assert.Equal(new[] { "Enter:Zone", "Stay:Zone×3" }, playerLog.Folded());
    }

    [Fact]
    public void AStaticZoneMovedOntoARestingBodyAndAwayAgainReportsBoth()
    {
        Ground();
        var coin = Box("Coin", new Vector3(20, 0.05f, 0), new Vector3(0.4f, 0.1f, 0.4f));
        Body(coin);
        Seconds(2f); // asleep
        var zone = Box("Magnet", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var log = zone.AddComponent<TriggerLog>();
        Steps();
        // The zone now covers x from 19 to 21 and reaches below the ground, so the coin is inside.
        // Only the zone moved, so the sleeping coin must be found without moving itself. One step
        // per position leaves no room for a Stay.
        zone.transform.position = new Vector3(20, 0.5f, 0);
        Steps();
        zone.transform.position = new Vector3(40, 0.5f, 0);
        Steps();
        Assert.Equal(new[] { "Enter:Coin", "Exit:Coin" }, log.events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATriggerThatMeetsManyBodiesAtOnceHearsThemInTheOrderTheyJoinedTheWorld(bool crowdedLayer)
    {
        Ground();
        // Too many on the layer to look through one by one: the world's tree is asked instead.
        if (crowdedLayer)
            for (int i = 0; i < ColliderLayers.Few; i++) Box($"Far {i}", new Vector3(100f + i * 2f, 0.5f, 100f), Vector3.One);
        // Spread so that the tree groups them by place, not by the order they were made in.
        int[] slots = { 7, 2, 11, 0, 5, 9, 3, 10, 1, 6, 8, 4 };
        var names = new List<string>();
        for (int i = 0; i < slots.Length; i++)
        {
            var name = $"E{i:00}";
            // Slots 0 to 11 give x from -8 to 8.5 and z of 0, 1.5 or 3. E00 has slot 7 and stands
            // at x = 2.5, z = 1.5, so the order by place differs from the order by name.
            var e = Box(name, new Vector3(slots[i] * 1.5f - 8f, 0.5f, (slots[i] % 3) * 1.5f), Vector3.One);
            Body(e, kinematic: true);
            names.Add("Enter:" + name);
        }
        // Put up after the bodies: scenery is looked through before bodies, yet it joined last and is heard last.
        Box("Post", new Vector3(0.5f, 0.5f, 4.2f), Vector3.One);
        names.Add("Enter:Post");
        Steps();
        // Covers x from -10 to 10 and z from -1.5 to 4.5, which touches the twelve bodies and the
        // post in a single step. Its underside is at y = 0.5, above the ground, so no Enter for
        // the ground gets into the log.
        var swing = Box("Swing", new Vector3(0, 0.75f, 1.5f), new Vector3(20, 0.5f, 6), trigger: true);
        Body(swing, kinematic: true);
        var log = swing.AddComponent<TriggerLog>();
        Steps();
        Assert.Equal(names, log.events);
    }
}
