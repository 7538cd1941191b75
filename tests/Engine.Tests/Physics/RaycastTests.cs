/*
 * Checks which collider a ray reports and at what point, for layer masks, lengths, trigger
 * settings, moved bodies and camera rays. Walls lays out a row of boxes with known faces, so that
 * the expected distances can be worked out by hand. The other tests place their own objects and,
 * where a body falls or is moved, run steps or a sync before casting, because rays see the physics
 * world and not the latest transforms.
 */
using System.Numerics;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;

namespace Deadstack.Engine.Tests.PhysicsTests;

using Physics = Deadstack.Engine.Physics.Physics;

public sealed class RaycastTests : PhysicsFixture
{
    /// <summary>Three walls across the +x axis at x = 3, 6 and 9, on layers 0, 8 and 9; a trigger wall at x = 1.</summary>
    void Walls()
    {
        // The wall is 1 thick, so its near face is at 3 - 0.5 = 2.5. In the same way the others
        // are met at 5.5 and 8.5, and the zone, 0.5 thick, at 0.75.
        Box("Near", new Vector3(3, 0, 0), new Vector3(1, 4, 4)).layer = 0;
        Box("Middle", new Vector3(6, 0, 0), new Vector3(1, 4, 4)).layer = 8;
        Box("Far", new Vector3(9, 0, 0), new Vector3(1, 4, 4)).layer = 9;
        Box("Zone", new Vector3(1, 0, 0), new Vector3(0.5f, 4, 4), trigger: true).layer = 0;
    }

    /// <summary>
    /// Bit n of the mask selects layer n. With bits 8 and 9 both set the nearer wall wins, a length
    /// of 8 ends short of the far face at 8.5, and layer 5 holds nothing.
    /// </summary>
    [Theory]
    [InlineData(Physics.AllLayers, 100f, QueryTriggerInteraction.Ignore, "Near", 2.5f)]
    [InlineData(Physics.AllLayers, 100f, QueryTriggerInteraction.Collide, "Zone", 0.75f)]
    [InlineData(1 << 8, 100f, QueryTriggerInteraction.UseGlobal, "Middle", 5.5f)]
    [InlineData((1 << 9) | (1 << 8), 100f, QueryTriggerInteraction.UseGlobal, "Middle", 5.5f)]
    [InlineData(1 << 9, 100f, QueryTriggerInteraction.UseGlobal, "Far", 8.5f)]
    [InlineData(1 << 9, 8f, QueryTriggerInteraction.UseGlobal, null, 0f)]
    [InlineData(1 << 5, 100f, QueryTriggerInteraction.Collide, null, 0f)]
    public void RaysHitTheNearestColliderOnTheMaskedLayers(int mask, float length, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        Walls();
        // The direction has length 2, yet distances are expected in world units: 2.5 for the near
        // wall, not 1.25.
        bool hit = Physics.Raycast(Vector3.Zero, new Vector3(2, 0, 0), out var h, length, mask, triggers);
        Assert.Equal(expected is not null, hit);
        if (!hit) return;
        Assert.Equal(expected, h.collider.name);
        Assert.Equal(distance, h.distance, 3);
        Assert.Equal(new Vector3(distance, 0, 0).X, h.point.X, 3);
        Assert.Equal(-1f, h.normal.X, 3);
    }

    [Fact]
    public void TheGlobalSettingDecidesWhetherTriggersAreHitAndRaysIgnoreWhatTheyStartIn()
    {
        Walls();
        Physics.queriesHitTriggers = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h));
        Assert.Equal("Zone", h.collider.name);
        Physics.queriesHitTriggers = false;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out h));
        Assert.Equal("Near", h.collider.name);
        // Starting inside the near wall: the ray goes on to the next one.
        Assert.True(Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitX, out h));
        Assert.Equal("Middle", h.collider.name);
        // Layer 2 is skipped unless asked for.
        var ignored = Box("Ignored", new Vector3(0, 0, 5), Vector3.One);
        ignored.layer = 2;
        // The walls and the zone begin at x = 0.75 or beyond, so the ignored box is the only thing
        // on this ray. The default mask leaves out layer 2, while AllLayers includes it.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, Physics.AllLayers));
    }

    [Fact]
    public void RaysSeeMovingBodiesWhereTheLastStepLeftThemAndSpheresExactly()
    {
        Ground();
        var ball = Sphere("Ball", new Vector3(0, 5, 0), 0.5f);
        Body(ball);
        Seconds(2f);
        Assert.True(Physics.Raycast(new Vector3(0.3f, 10, 0), -Vector3.UnitY, out var h));
        Assert.Same(ball, h.gameObject);
        // The ray passes 0.3 beside the centre of a sphere of radius 0.5, so it meets the surface
        // sqrt(0.25 - 0.09) = 0.4 above the centre. A test against a bounding box would give 0.5.
        float surface = ball.transform.position.Y + MathF.Sqrt(0.25f - 0.09f);
        Assert.Equal(10f - surface, h.distance, 3);
        // Moved in this frame: ray casts see it after a sync.
        ball.transform.position = new Vector3(20, 0.5f, 0);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(new Vector3(20, 10, 0), -Vector3.UnitY, out h));
        Assert.Same(ball, h.gameObject);
    }

    [Fact]
    public void ACameraRayThroughAScreenPointHitsWhatIsDrawnThere()
    {
        runtime.input.screenSize = new Vector2(800, 600);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 10, -10);
        cam.transform.LookAt(Vector3.Zero);
        Ground();
        Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One).layer = 3;
        // The point is the middle of the 800 by 600 screen and the camera looks at the origin, so
        // the ray comes down at 45 degrees and meets the crate's front face at y = 0.5.
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(400, 300)), out var h));
        Assert.Equal("Crate", h.collider.name);
        // The mask holds all layers but the crate's, so the same ray passes through it to the
        // ground.
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(400, 300)), out h, float.PositiveInfinity, ~(1 << 3)));
        Assert.Equal("Ground", h.collider.name);
        Assert.Equal(0f, h.point.Y, 3);
        // The camera is 10 up, so a ray of length 5 stays at y = 5 or higher and reaches neither
        // crate nor ground.
        Assert.False(Physics.Raycast(cam.ScreenPointToRay(new Vector2(400, 0)), out _, 5f));
    }
}
