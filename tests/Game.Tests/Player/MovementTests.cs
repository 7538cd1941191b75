using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.Physics;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Players;

public class MovementTests
{
    [Fact]
    public void WalkingIntoAWallStopsThePlayerButItStillTurns()
    {
        using var w = new GameWorld(emptyAreas: true);
        // South of the base's north wall (its south face at z = −6.4), facing away from it.
        w.Place(new Vector3(-10f, 0f, -9f), yaw: 180f);
        w.Hold(Key.W);
        w.Wait(1.5f);
        var stopped = w.root.position;
        Assert.True(w.root.forward.Z > 0.99f, $"facing {w.root.forward}");
        Assert.InRange(stopped.Z, -7.6f, -7.2f);
        Assert.Equal(1f, w.anim.GetFloat("Speed_f"));
        w.Wait(1f);
        Assert.Equal(stopped, w.root.position);

        // Steering along the wall turns and walks again.
        w.Release(Key.W);
        w.Hold(Key.D);
        w.Wait(0.5f);
        Assert.True(w.root.forward.X > 0.99f);
        Assert.True(w.root.position.X > stopped.X + 3f);
    }

    [Theory]
    [InlineData(true, 0, true)]     // a trigger volume on the default layer never blocks
    [InlineData(false, 0, false)]   // the same box solid stops the player
    [InlineData(false, 4, true)]    // solid, but on a layer the front check does not look at
    public void OnlySolidDefaultLayerObstaclesStopThePlayer(bool trigger, int layer, bool passes)
    {
        using var w = new GameWorld(emptyAreas: true);
        var box = new GameObject("Obstacle") { layer = layer };
        box.transform.position = new Vector3(0f, 1f, -14f);
        var c = box.AddComponent<BoxCollider>();
        c.size = new Vector3(4f, 2f, 0.5f);
        c.isTrigger = trigger;
        w.Step();
        w.Place(new Vector3(0f, 0f, -18f));
        w.Hold(Key.W);
        w.Wait(1.5f);
        Assert.Equal(passes, w.root.position.Z > -13f);
    }

    public enum Still { CentredTouch, Dead, BonusLevel }

    [Theory]
    [InlineData(Still.CentredTouch)]
    [InlineData(Still.Dead)]
    [InlineData(Still.BonusLevel)]
    public void CasesWhereTheStickDoesNotMoveThePlayer(Still why)
    {
        using var w = new GameWorld(emptyAreas: true);
        w.Place(new Vector3(0f, 0f, -20f));
        w.anim.SetFloat("Speed_f", 0.5f);
        switch (why)
        {
            case Still.CentredTouch:
                // A finger down in the open: the stick appears there, centred.
                w.sim.input.PointerDown(new Vector2(640f, 500f));
                break;
            case Still.Dead:
                w.player.dead = true;
                w.player.deadTimer = 10f;
                w.Hold(Key.D);
                break;
            case Still.BonusLevel:
                w.levels.bonusLevel = new GameObject("Bonus");
                w.Hold(Key.D);
                break;
        }
        w.Wait(1f);
        Assert.Equal(new Vector3(0f, 0f, -20f), w.root.position);
        Assert.True(w.root.forward.Z > 0.999f, "the player did not turn");
        // Dead: the step ends before touching the animator; otherwise standing reads 0 (the bonus level leaves it).
        float expected = why switch { Still.CentredTouch => 0f, _ => 0.5f };
        Assert.Equal(expected, w.anim.GetFloat("Speed_f"));
    }

    [Fact]
    public void ATouchMakesTheRootBodyKinematicUnlessThePlayerIsDead()
    {
        using var w = new GameWorld(emptyAreas: true);
        w.sim.frameSeconds = 0.02f; // one physics step per frame, so the press lands in a step
        var body = w.root.gameObject.GetComponent<Rigidbody>()!;
        body.isKinematic = false;
        w.player.dead = true;
        w.sim.Tap(new Vector2(640f, 500f));
        Assert.False(body.isKinematic);
        w.player.dead = false;
        w.sim.Tap(new Vector2(640f, 500f));
        Assert.True(body.isKinematic);
    }
}
