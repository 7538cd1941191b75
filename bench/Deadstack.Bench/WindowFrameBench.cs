/*
 * Measures the game's full frame, and its drawing alone, against the least raylib work that puts a
 * similar picture on screen. Setup plays the real scene for 900 frames, then Capture walks the
 * meshes, labels and canvases once and stores them as flat lists of solids, words and panels. Bare
 * replays those lists unchanged on every call, while Game keeps advancing the simulation, so the
 * two pictures drift apart as the run goes on. The capture needs frames already drawn, because it
 * asks the window's renderer what it drew and where.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadstack.Desktop.Rendering;
using Deadstack.Desktop.Window;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;
using Deadstack.Game.Content;
using Raylib_cs;
using ECamera = Deadstack.Engine.Rendering.Camera;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Deadstack.Bench;

/// <summary>
/// The shipped window frame in the real game scene at 1280 × 720 (the level in view, world labels, the HUD),
/// beside a bare raylib loop that draws what that frame drew: the same meshes one call each with the same lit
/// shader, every world label and HUD text once at the same size, every HUD panel as a rectangle. "draw only"
/// is the game's picture without its simulation step. Needs a display (run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class WindowFrameBench
{
    const float Dt = 1f / 60f;
    GameWindow window = null!;
    Runtime runtime = null!;

    /// <summary>
    /// The model matrix is stored already transposed into raylib's column layout, so Bare can pass
    /// it straight on.
    /// </summary>
    readonly record struct Solid(RlMesh mesh, Matrix4x4 model, RlColor colour);
    readonly record struct Words(string text, Vector2 at, float pixels, RlColor colour);
    readonly record struct Panel(Rectangle rect, float roundness, RlColor colour);

    readonly List<Solid> solids = new();
    readonly List<Words> words = new();
    readonly List<Panel> panels = new();
    readonly GpuMeshes meshes = new();
    LitProgram lit = null!;
    RlMaterial material;
    Font font;
    Matrix4x4 projection, view;
    RlColor background;

    /// <summary>What the game's frame drew (meshes), for the report.</summary>
    public int gameMeshes;

    [GlobalSetup]
    public void Setup()
    {
        Log.toConsole = false;
        window = BareWindow.Open();
        runtime = new Runtime(new RuntimeOptions { dataFolder = null, seed = 11, logToFile = false });
        Scenes.RegisterAll();
        SceneManager.LoadScene(Scenes.Game);
        // Past the first spawns and the first time each kind of thing happens, as a player fifteen seconds in.
        for (int i = 0; i < 900; i++) window.Frame(runtime, Dt);
        Capture();

        lit = new LitProgram(Shaders.LitVertex);
        material = BareWindow.LitMaterial(lit);
        var sun = EngineObject.FindObjectOfType<Light>();
        var rs = runtime.renderSettings;
        // Takes light, fog and camera position from the scene as it stands now, with a fixed
        // direction if there is no light. The fog vector's fourth number is a switch: 1 with fog
        // on, 0 with it off.
        lit.SetScene(Vector3.Normalize(sun?.transform.forward ?? new Vector3(0.3f, -1f, 0.4f)), new Vector3(0.9f, 0.9f, 0.85f),
            new Vector3(rs.ambientSkyColor.r, rs.ambientSkyColor.g, rs.ambientSkyColor.b), ECamera.main!.transform.position,
            new Vector4(rs.fogColor.r, rs.fogColor.g, rs.fogColor.b, rs.fog ? 1f : 0f), new Vector2(rs.fogStartDistance, rs.fogEndDistance), 0f);
        // Uses the first of the two paths that exists, loaded at 56 pixels and scaled for each
        // text; with neither present, raylib's built-in font stands in.
        var ttf = new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf" }.FirstOrDefault(File.Exists);
        font = ttf is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(ttf, 56, null, 0);
        for (int i = 0; i < 30; i++) { Game(); Bare(); }
        Console.WriteLine($"// game frame: {gameMeshes} meshes in {window.sceneRenderer.meshDrawCalls} calls; bare loop: {solids.Count} meshes, {words.Count} texts, {panels.Count} panels");
    }

    /// <summary>Takes down what the game's last frame drew, where and how big.</summary>
    void Capture()
    {
        var renderer = window.sceneRenderer;
        gameMeshes = renderer.drawnMeshes;
        var cam = ECamera.main ?? throw new InvalidOperationException("the game scene has no camera");
        var t = cam.transform;
        // Half the height of the view at distance 1: a field of view of 60 degrees gives about
        // 0.577. The projection and the label sizes below both use it.
        float tanHalf = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        // Vectors multiply from the left here, so the world is first moved to put the camera at
        // the origin and then turned by the inverse of its rotation.
        view = Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation));
        projection = SceneRenderer.Perspective(tanHalf, 1280f / 720f, MathF.Max(0.01f, cam.nearClipPlane), cam.farClipPlane);
        background = runtime.renderSettings.backgroundColor.ToRl();

        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
            if (renderer.WouldDraw(r))
                solids.Add(new Solid(meshes.Get(r.mesh!).mesh, Matrix4x4.Transpose(r.transform.localToWorldMatrix), (r.sharedMaterial?.color ?? Engine.Color.white).ToRl()));

        foreach (var label in EngineObject.FindObjectsOfType<TextMesh>())
        {
            if (!label.enabled || string.IsNullOrEmpty(label.text)) continue;
            var p = renderer.Project(label.transform.position);
            if (p.Z <= 0.01f || p.X < 0 || p.X > 1280 || p.Y < 0 || p.Y > 720) continue;
            // Pixel height shrinks with depth. With size and scale 1, a 60 degree view and depth
            // 10, it is 360 / (10 × 0.577), about 62 pixels, before the world text scale. The
            // result is capped at a share of the window's height, and labels under 3 pixels are
            // left out.
            float pixels = MathF.Min(720f * SceneRenderer.MaxWorldTextShare,
                label.characterSize * label.transform.lossyScale.Y * 720f * 0.5f / (p.Z * tanHalf) * SceneRenderer.WorldTextScale(1280, 720));
            if (pixels >= 3f) words.Add(new Words(label.text, new Vector2(p.X, p.Y), pixels, label.color.ToRl()));
        }

        foreach (var canvas in runtime.ui.orderedCanvases)
            if (canvas.enabled && canvas.gameObject.activeInHierarchy) CaptureUi(canvas.transform, canvas.scaleFactor);
    }

    /// <summary>
    /// Walks the tree depth first, parents before children, so panels are stored in back-to-front
    /// order. An inactive object hides its whole subtree, while one without a RectTransform adds
    /// nothing itself but its children are still visited. The canvas's own object is not looked at,
    /// only what lies beneath it.
    /// </summary>
    void CaptureUi(Engine.Transform parent, float scale)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var obj = parent.GetChild(i).gameObject;
            if (!obj.activeSelf) continue;
            if (obj.GetComponent<RectTransform>() is { } rt)
            {
                var rect = new Rectangle(rt.rect.x * scale, rt.rect.y * scale, rt.rect.width * scale, rt.rect.height * scale);
                // Raylib takes roundness as a share of half the shorter side, not as a radius:
                // radius 8 at scale 1 on a 100 × 40 panel gives 16 / 40 = 0.4. The inner Max
                // avoids dividing by zero on an empty rectangle, and nearly transparent images are
                // skipped.
                if (obj.GetComponent<Engine.UI.Image>() is { enabled: true } image && image.color.a > 0.002f)
                    panels.Add(new Panel(rect, image.cornerRadius > 0 ? MathF.Min(1f, 2f * image.cornerRadius * scale / MathF.Max(1f, MathF.Min(rect.Width, rect.Height))) : 0f, image.color.ToRl()));
                if (obj.GetComponent<Text>() is { enabled: true } text && text.text.Length > 0)
                    words.Add(new Words(text.text, new Vector2(rect.X, rect.Y), text.fontSize * scale, text.color.ToRl()));
            }
            CaptureUi(obj.transform, scale);
        }
    }

    [Benchmark(Baseline = true, Description = "bare raylib, same meshes, texts and panels")]
    public void Bare()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        // This camera only gets raylib into 3D mode; its matrices are replaced at once by the
        // captured ones, which must therefore be set after BeginMode3D.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableBackfaceCulling();
        for (int i = 0; i < solids.Count; i++)
        {
            var s = solids[i];
            unsafe { material.Maps[0].Color = s.colour; }
            Raylib.DrawMesh(s.mesh, material, s.model);
        }
        Raylib.EndMode3D();
        Rlgl.DisableBackfaceCulling();
        // Panels go before words because there is no depth test in 2D: whatever is drawn later
        // covers what came before.
        for (int i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            if (p.roundness > 0) Raylib.DrawRectangleRounded(p.rect, p.roundness, 8, p.colour);
            else Raylib.DrawRectangleRec(p.rect, p.colour);
        }
        for (int i = 0; i < words.Count; i++)
        {
            var w = words[i];
            Raylib.DrawTextEx(font, w.text, w.at, w.pixels, 0f, w.colour);
        }
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "game frame (step and draw)")]
    public void Game() => window.Frame(runtime, Dt);

    [Benchmark(Description = "game frame, draw only")]
    public void GameDraw() => window.Render(runtime);

    [GlobalCleanup]
    public void Cleanup()
    {
        BareWindow.Unload(material, lit);
        // The built-in font belongs to raylib, so only a font loaded from a file is unloaded, told
        // apart by its texture id.
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
        meshes.Dispose();
        runtime.Dispose();
        window.Dispose();
    }
}
