/*
 * Tests small components on their own: carrying a crate with the pointer, world health bars,
 * trees, and money that flies to the wheel. Most need no game scene, so they share a bare
 * Simulation field and build their few objects by hand. The test class is created anew for each
 * test, which gives each a fresh simulation that Dispose ends. The money test replaces it with a
 * whole GameWorld.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.Testing;
using Deadstack.Game.Characters;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Players;

public sealed class SmallPiecesTests : IDisposable
{
    readonly Simulation sim = new();
    public void Dispose() => sim.Dispose();

    Camera TopDownCamera()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 30f, 0f);
        // The camera looks straight down, so up is given as +Z; the usual +Y would lie along the
        // line of sight and leave the roll undefined.
        cam.transform.LookAt(Vector3.Zero, new Vector3(0f, 0f, 1f));
        return cam.AddComponent<Camera>();
    }

    /// <summary>
    /// Turns a world point into the pixel the pointer must be at, dropping the depth.
    /// </summary>
    static Vector2 Screen(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void ThePointerPicksACrateUpDragsItOverTheGroundAndDropsItWithItsBodyBack()
    {
        var cam = TopDownCamera();
        var ground = new GameObject("Ground") { layer = ProjectConstants.Layers.Ground };
        ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        // The box is 1 thick, so its centre at −0.5 puts the surface at y = 0.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0f, 3f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>().isKinematic = true;
        var carry = new GameObject("Carrier").AddComponent<ObjeTasima>();
        sim.Step();

        sim.input.PointerDown(Screen(cam, crate.transform.position));
        sim.Step();
        Assert.Same(crate, carry.myobj);
        // The body is removed while the crate is carried and added again on release.
        Assert.Null(crate.GetComponent<Rigidbody>());

        var to = new Vector3(8f, 0f, 5f);
        sim.input.PointerMove(Screen(cam, to));
        sim.Step(2);
        Assert.Equal(8f, crate.transform.position.X, 1);
        // The pointer aims at the ground point (8, 0, 5); the crate takes its x and z but is held
        // at height 1.
        Assert.Equal(1f, crate.transform.position.Y, 3);
        Assert.Equal(5f, crate.transform.position.Z, 1);

        sim.input.PointerUp(sim.input.pointerPosition);
        sim.Step();
        Assert.Null(carry.myobj);
        Assert.NotNull(crate.GetComponent<Rigidbody>());
    }

    /// <summary>
    /// The fill is scaled to health over total, 25 of 100 giving 0.25. A total of 0 must give an
    /// empty bar, not the result of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 1f)]
    [InlineData(25f, 100f, 0.25f)]
    [InlineData(0f, 100f, 0f)]
    [InlineData(10f, 0f, 0f)]
    public void AWorldHealthBarShowsTheShareLeft(float health, float total, float shown)
    {
        var go = new GameObject("Bar");
        var bar = new GameObject("Health");
        bar.transform.SetParent(go.transform, false);
        var fill = new GameObject("Fill");
        // Health finds the fill through this nesting, bar under root and fill under bar, so the
        // order of parents matters.
        fill.transform.SetParent(bar.transform, false);
        var h = go.AddComponent<Health>();
        h.health = health;
        h.totalHealth = total;
        sim.Step();
        Assert.Equal(new Vector3(shown, 1f, 1f), fill.transform.localScale);
    }

    [Fact]
    public void ATreeIsGoneOnceItsHealthRunsOut()
    {
        var tree = new GameObject("Pine").AddComponent<Tree>();
        sim.Step();
        Assert.True(EngineObject.Exists(tree.gameObject));
        tree.health = 0f;
        sim.Step(2);
        Assert.False(EngineObject.Exists(tree.gameObject));
    }
    [Fact]
    public void WheelMoneyWaitsASecondThenFliesToTheWheelAndIsCreditedWithoutTheMoneyFactor()
    {
        // GameWorld brings its own simulation, so this one must end first. Dispose runs again
        // after the test, so Simulation has to accept a second call.
        sim.Dispose(); // this one needs the whole game scene
        using var w = new GameWorld(emptyAreas: true);
        // With a factor of 2 the usual earnings would be 1000 for this coin; the final check
        // expects 500.
        w.player.earnMoneyValue = 2f;
        float before = w.player.myItems.money;
        var wheel = new GameObject("Wheel") { tag = ProjectConstants.Tags.Carkifelek };
        wheel.transform.position = w.root.position + new Vector3(0f, 0f, 60f);
        var coin = new GameObject("Money 1");
        coin.transform.position = w.root.position + new Vector3(0f, 0f, 20f);
        coin.AddComponent<Money>().money = 500f;
        coin.AddComponent<DroppedObj1>();

        // Just short of the one-second wait, so the coin must still lie 20 units from the player.
        w.Wait(0.9f);
        Assert.Equal(20f, Vector3.Distance(coin.transform.position, w.root.position), 0.01f);
        Assert.True(w.WaitUntil(() => !EngineObject.Exists(coin), 3f), "the coin never reached the wheel");
        Assert.Equal(before + 500f, w.player.myItems.money);
    }
}
