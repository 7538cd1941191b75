/*
 * Builds small 3D and canvas scenes, renders a frame and compares chosen pixels of the shot with
 * colours worked out by hand. The tests run on the window thread with a WindowScene of their own;
 * Flat fixes the background and fog, AddCamera and Cube fill the scene, and Frame must come before
 * Shot. WorldToScreenPoint turns a world position into the pixel to sample. The crowd test also
 * reads the renderer's counters, to prove that batching saves draw calls without changing the
 * picture.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;
using Deadstack.Game.Content.Hud;
using Camera = Deadstack.Engine.Rendering.Camera;

namespace Deadstack.Desktop.Tests;

[Collection(SharedWindow.Name)]
public class SceneRenderTests
{
    /// <summary>
    /// The colour that Flat clears to, as bytes: 0.2 × 255 = 51. The two must change together.
    /// </summary>
    static readonly Rgba Background = new(51, 51, 51, 255);

    /// <summary>
    /// Without a lookAt point the camera keeps the rotation of a new object and looks along +z,
    /// which is why the scenes put visible things at positive z.
    /// </summary>
    static Camera AddCamera(Vector3 position, Vector3? lookAt = null)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = position;
        if (lookAt is { } p) go.transform.LookAt(p);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Unlit by default, so a pixel of the cube shows the given colour itself and can be compared
    /// with a constant; tests about lighting pass unlit: false.
    /// </summary>
    static MeshRenderer Cube(string name, Vector3 at, Color color, bool unlit = true, float size = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = new Vector3(size);
        var r = MeshRenderer.Add(go, PrimitiveType.Cube, color);
        r.sharedMaterial!.unlit = unlit;
        return r;
    }

    /// <summary>
    /// Gives a plain background and no fog, so that nothing but the scene's own objects tints a
    /// pixel. A test that wants fog has to switch it on after this call.
    /// </summary>
    static void Flat(Runtime rt)
    {
        rt.renderSettings.backgroundColor = new Color(0.2f, 0.2f, 0.2f);
        rt.renderSettings.fog = false;
    }

    [WindowFact]
    public void CubesShowWhereTheyStandWithTheLabelAndTheHalfBar()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            Flat(s.runtime);
            var cam = AddCamera(Vector3.Zero);
            Cube("Right", new Vector3(3, 0, 10), Color.red);
            Cube("Left", new Vector3(-3, 0, 10), Color.blue);
            Cube("Up", new Vector3(0, 2.5f, 10), Color.green);
            Cube("Far", new Vector3(0, -2.5f, 12), new Color(1, 1, 0));
            Cube("Near", new Vector3(0, -2.5f, 8), new Color(1, 0, 1), size: 0.8f);
            // Six units wide at z -10, it spans z -13 to -7 and so lies wholly behind the camera.
            // Cyan is used nowhere else in this scene, so a single cyan pixel would mean that it
            // was drawn.
            Cube("Behind", new Vector3(0, 0, -10), new Color(0, 1, 1), size: 6f);

            var canvas = UiFactory.Canvas("Canvas");
            var panel = UiFactory.Node(canvas.transform, "Panel", UiFactory.TopLeft, new Vector2(20, 20), new Vector2(300, 80));
            UiFactory.Image(panel, Color.black);
            UiFactory.Label(panel.transform, "Label", UiFactory.Centre, Vector2.Zero, new Vector2(300, 80), "SCORE 42", 48, Color.white, bold: true);
            var bar = UiFactory.Bar(canvas.transform, "Bar", UiFactory.TopLeft, new Vector2(400, 600), new Vector2(400, 40), new Color(1, 0.8f, 0));
            // The bar spans x 400 to 800, so half full means filled up to x 600. The samples below
            // sit on both sides of that edge, at 598 and 603, on row 620, halfway down its 40
            // pixels.
            bar.fillAmount = 0.5f;

            s.Frame();
            var shot = s.Shot();

            // +x is to the right, +y up, and +z away from a camera looking along +z.
            var red = shot.Centroid(new Rgba(255, 0, 0, 255))!.Value;
            var blue = shot.Centroid(new Rgba(0, 0, 255, 255))!.Value;
            var green = shot.Centroid(new Rgba(0, 255, 0, 255))!.Value;
            // The middle of the shot is x 640; the 60 pixels of slack on either side make sure the
            // cubes are clearly apart and not merely off centre.
            Assert.True(red.X > 700 && blue.X < 580, $"red at {red}, blue at {blue}");
            Assert.True(green.Y < 300, $"green at {green}");
            foreach (var (name, colour) in new[] { ("Right", new Rgba(255, 0, 0, 255)), ("Left", new Rgba(0, 0, 255, 255)), ("Up", new Rgba(0, 255, 0, 255)) })
            {
                // The point is used directly as an index into the shot, so this also checks that
                // WorldToScreenPoint counts y from the top as the shot does.
                var expected = cam.WorldToScreenPoint(GameObject.Find(name)!.transform.position);
                Assert.True(shot[(int)expected.X, (int)expected.Y].Near(colour), $"{name} expected {colour} at {expected}, saw {shot[(int)expected.X, (int)expected.Y]}");
            }
            // The nearer cube hides the farther one; the one behind the camera is nowhere.
            var nearAt = cam.WorldToScreenPoint(new Vector3(0, -2.5f, 8));
            Assert.True(shot[(int)nearAt.X, (int)nearAt.Y].Near(new Rgba(255, 0, 255, 255)));
            Assert.Equal(0, shot.Count(new Rgba(0, 255, 255, 255), 10));

            // The label is drawn in its panel; the bar fills its left half only.
            int white = 0;
            for (int y = 20; y < 100; y++) for (int x = 20; x < 320; x++) if (shot[x, y].Near(new Rgba(255, 255, 255, 255), 40)) white++;
            // The lower bound proves that letters were drawn; the upper one, half of the panel's
            // 24000 pixels, rules out a white block in place of text.
            Assert.InRange(white, 300, 300 * 80 / 2);
            // The bar's colour (1, 0.8, 0) as bytes: 0.8 × 255 = 204.
            Assert.True(shot[500, 620].Near(new Rgba(255, 204, 0, 255)), $"bar left half {shot[500, 620]}");
            Assert.True(shot[700, 620].Near(Background), $"bar right half {shot[700, 620]}");
            Assert.True(shot[401, 620].Near(new Rgba(255, 204, 0, 255)) && shot[598, 620].Near(new Rgba(255, 204, 0, 255)));
            Assert.True(shot[603, 620].Near(Background));
        });
    }

    /// <summary>
    /// The light shines along its forward vector. With z 1 it travels away from the camera and
    /// strikes the face the camera sees; with z -1 it strikes the far side, leaving the visible
    /// face with ambient light only.
    /// </summary>
    [WindowTheory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void LightComesFromTheDirectionalLight(float lightForwardZ, bool lit)
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene(640, 480);
            Flat(s.runtime);
            s.runtime.renderSettings.ambientSkyColor = new Color(0.2f, 0.2f, 0.2f);
            AddCamera(Vector3.Zero);
            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.transform.forward = new Vector3(0, 0, lightForwardZ);
            // Lit, unlike the helper's default, and white, so the brightness of the pixel is the
            // light itself. Two units wide at z 5, it covers the centre of the screen.
            Cube("Box", new Vector3(0, 0, 5), Color.white, unlit: false, size: 2f);
            s.Frame();
            var centre = s.Shot()[320, 240];
            if (lit) Assert.True(centre.r > 220, $"facing the light: {centre}");
            else Assert.InRange((int)centre.r, 40, 62);
        });
    }

    [WindowFact]
    public void FogHidesFarSurfaces()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene(640, 480);
            var rs = s.runtime.renderSettings;
            Flat(s.runtime);
            // Has to follow Flat, which turns fog off.
            rs.fog = true;
            rs.fogColor = new Color(0.6f, 0.7f, 0.8f);
            rs.fogStartDistance = 5f;
            rs.fogEndDistance = 40f;
            var cam = AddCamera(Vector3.Zero);
            // Its front face is at z 3.5, before the fog starts at 5, so the red must arrive
            // unchanged.
            Cube("Near", new Vector3(-1, 0, 4), Color.red);
            // Eight units deep around z 60, so its front face is at z 56, well past the fog's end
            // at 40, where the fog colour replaces the red completely.
            Cube("Far", new Vector3(10, 0, 60), Color.red, size: 8f);
            s.Frame();
            var shot = s.Shot();
            var near = cam.WorldToScreenPoint(new Vector3(-1, 0, 4));
            // Aims at the front face at z 56, not at the centre of the cube, since that face is
            // what the camera sees.
            var far = cam.WorldToScreenPoint(new Vector3(10, 0, 56));
            Assert.True(shot[(int)near.X, (int)near.Y].Near(new Rgba(255, 0, 0, 255)), $"near {shot[(int)near.X, (int)near.Y]}");
            // The fog colour as bytes: 0.6, 0.7 and 0.8 times 255 are 153, 178.5 and 204, hence
            // the small tolerance.
            Assert.True(shot[(int)far.X, (int)far.Y].Near(new Rgba(153, 178, 204, 255), 6), $"far {shot[(int)far.X, (int)far.Y]}");
        });
    }

    [WindowFact]
    public void TextParticlesLinesAndTransparencyAreDrawn()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            Flat(s.runtime);
            var cam = AddCamera(Vector3.Zero);

            var label = new GameObject("Label").AddComponent<TextMesh>();
            label.transform.position = new Vector3(-4, 2, 10);
            label.text = "HELLO";
            label.characterSize = 1f;
            label.color = Color.white;

            var burst = new GameObject("Burst").AddComponent<ParticleSystem>();
            burst.transform.position = new Vector3(4, 2, 10);
            // Without speed or gravity the particles stay on the emitter, so its projected
            // position is where to look for them; the long lifetime keeps them from running out
            // before the shot.
            burst.speed = 0f;
            burst.gravity = 0f;
            burst.size = 1.2f;
            burst.lifetime = 100f;
            burst.color = new Color(1f, 0.5f, 0f);
            burst.Play();

            var line = new GameObject("Line").AddComponent<LineRenderer>();
            line.positions.AddRange([new Vector3(-3, -2, 10), new Vector3(3, -2, 10)]);
            line.width = 0.4f;
            line.color = new Color(0, 1, 1);

            // Half-transparent white over a blue cube blends to light blue.
            Cube("Back", new Vector3(0, 0, 12), Color.blue, size: 2f);
            // Nearer than the blue cube, at z 9 against 12, and smaller, so that blue lies behind
            // the pixel sampled at the centre.
            var glass = Cube("Glass", new Vector3(0, 0, 9), new Color(1, 1, 1, 0.5f), size: 1f);

            s.Frame();
            var shot = s.Shot();
            var textAt = cam.WorldToScreenPoint(label.transform.position);
            int white = 0;
            // Counts near-white pixels in a box of 240 by 80 around the label's position, as the
            // exact shape of the letters is not under test.
            for (int y = (int)textAt.Y - 40; y < textAt.Y + 40; y++)
                for (int x = (int)textAt.X - 120; x < textAt.X + 120; x++)
                    if (shot[x, y].Near(new Rgba(255, 255, 255, 255), 30)) white++;
            Assert.True(white > 200, $"world text pixels: {white}");
            var burstAt = cam.WorldToScreenPoint(burst.transform.position);
            Assert.True(shot[(int)burstAt.X, (int)burstAt.Y].Near(new Rgba(255, 127, 0, 255), 30), $"particle {shot[(int)burstAt.X, (int)burstAt.Y]}");
            // Samples the line between its middle and its right end, which shows that it is drawn
            // along its length and not just around its points.
            var lineAt = cam.WorldToScreenPoint(new Vector3(1.5f, -2, 10));
            Assert.True(shot[(int)lineAt.X, (int)lineAt.Y].Near(new Rgba(0, 255, 255, 255)), $"line {shot[(int)lineAt.X, (int)lineAt.Y]}");
            // Half of white plus half of blue is (0.5, 0.5, 1), or about (127, 127, 255). Without
            // blending the pixel would be pure white or pure blue.
            Assert.True(shot[640, 360].Near(new Rgba(127, 127, 255, 255), 12), $"glass over blue {shot[640, 360]}");
            // The test never sets this flag; it gave the cube a colour with alpha 0.5 and nothing
            // more.
            Assert.True(glass.sharedMaterial!.transparent);
        });
    }

    [WindowFact]
    public void DiscMarkerFillsAsItsValueRunsDown()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene(640, 480);
            Flat(s.runtime);
            // Looks down at the origin, where the marker lies, so the centre of the shot is the
            // centre of the disc.
            AddCamera(new Vector3(0, 5, -1), Vector3.Zero);
            var disc = new GameObject("Marker");
            disc.transform.localScale = new Vector3(0.5f, 1, 0.5f);
            var r = MeshRenderer.Add(disc, PrimitiveType.Plane, Color.red);
            r.sharedMaterial!.unlit = true;

            // Sets the value on the material, renders a new frame and returns the red at the
            // centre. Both readings come from one scene, so the value is the only thing the test
            // changes between them.
            int CentreRed(float value)
            {
                r.sharedMaterial!.SetFloat("Vector1_429c5e62e86044eb9692e913d65b925d", value);
                s.Frame();
                return s.Shot()[320, 240].r;
            }
            // The larger value leaves the centre empty and zero fills it, so the fill grows as the
            // number falls. The comparison asks for a gap of 60 and not for exact shades.
            int empty = CentreRed(6.5f), full = CentreRed(0f);
            Assert.True(full > empty + 60, $"filled centre {full}, empty centre {empty}");
        });
    }
    [WindowFact]
    public void ACrowdOfOneMeshIsOneDrawAndLooksAsEachDrawnAlone()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene(1280, 720);
            Flat(s.runtime);
            s.runtime.renderSettings.ambientSkyColor = new Color(0.25f, 0.25f, 0.25f);
            var cam = AddCamera(Vector3.Zero);
            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.transform.rotation = VectorMath.Euler(35, -40, 0);
            // Turned and stretched, as arms and legs are: the light on each face must follow.
            (Vector3 euler, Vector3 scale)[] poses =
            [
                (new(0, 0, 0), new(1, 1, 1)),
                (new(0, 30, 0), new(2, 1, 0.5f)),
                (new(20, -25, 0), new(0.6f, 1.4f, 1)),
                (new(-15, 10, 25), new(1, 0.5f, 2)),
                (new(10, 40, -10), new(1.5f, 1.5f, 0.4f)),
            ];
            var crowd = new Vector3[poses.Length];
            var alone = new Vector3[poses.Length];
            for (int i = 0; i < poses.Length; i++)
            {
                // Five places 3.2 apart, from x -6.4 to 6.4. The lower row repeats the upper one
                // at y -1.6, so a pose is seen in both rows at the same x and depth.
                crowd[i] = new Vector3((i - 2) * 3.2f, 1.6f, 14);
                alone[i] = crowd[i] with { Y = -1.6f };
                // The upper row shares a glow of 0 and can be drawn together although colour, turn
                // and scale differ. The lower row gets 0.001 to 0.005, different for each cube;
                // even the largest adds only about 1.3 of 255.
                foreach (var (at, glow) in new[] { (crowd[i], 0f), (alone[i], 0.001f * (i + 1)) })
                {
                    var r = Cube("Cube", at, new Color(0.9f, 0.3f + 0.1f * i, 0.2f), unlit: false);
                    r.transform.rotation = VectorMath.Euler(poses[i].euler.X, poses[i].euler.Y, poses[i].euler.Z);
                    r.transform.localScale = poses[i].scale;
                    // A glow too faint to see makes each of the lower row a group of its own, drawn singly.
                    r.sharedMaterial!.emission = new Color(glow, glow, glow);
                }
            }
            // Three cubes behind the camera, which must show up as culled and not as drawn.
            for (int i = 0; i < 3; i++) Cube("Behind", new Vector3(i * 2, 0, -8), Color.white);

            s.Frame();
            var shot = s.Shot();
            var renderer = s.window.sceneRenderer;
            // Ten cubes in view, three culled, and six draw calls: one for the upper row and five
            // for the cubes with a glow of their own.
            Assert.Equal(2 * poses.Length, renderer.drawnMeshes);
            Assert.Equal(3, renderer.culledMeshes);
            Assert.Equal(1 + poses.Length, renderer.meshDrawCalls);
            for (int i = 0; i < poses.Length; i++)
            {
                var a = cam.WorldToScreenPoint(crowd[i]);
                var b = cam.WorldToScreenPoint(alone[i]);
                Rgba inCrowd = shot[(int)a.X, (int)a.Y], byItself = shot[(int)b.X, (int)b.Y];
                // Needed before the comparison: if neither cube were drawn, both samples would be
                // background and would match.
                Assert.False(inCrowd.Near(Background, 10), $"pose {i}: nothing drawn in the crowd");
                // A tolerance of 4 covers the faint glow, while a face lit with the wrong normal
                // in the batched draw would differ by more than that where the shading depends on
                // it.
                Assert.True(inCrowd.Near(byItself, 4), $"pose {i}: {inCrowd} in the crowd, {byItself} drawn alone");
            }
        });
    }
}
