/*
 * Times the engine's way of drawing a grid of cubes against plain raylib calls in the same window.
 * Setup builds the grid twice from Place and Tint: once as game objects for the runtime, once as
 * ready matrices and colours for the bare loop. Engine and Bare then each draw one whole frame,
 * and neither changes the other's cubes. The window has to be open before any shader or mesh is
 * loaded, and Cleanup closes it last for the same reason.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadstack.Desktop.Rendering;
using Deadstack.Desktop.Window;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Raylib_cs;
using EColor = Deadstack.Engine.Color;
using ECamera = Deadstack.Engine.Rendering.Camera;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Deadstack.Bench;

/// <summary>
/// One window frame with 500 visible lit cubes: the game's frame (runtime tick, scene walk, culling,
/// draw) beside a bare raylib loop that draws the same 500 cubes with the same shader. Needs a display
/// (run under xvfb-run on a headless machine).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class RenderBench
{
    const int Count = 500;
    GameWindow window = null!;
    Runtime runtime = null!;

    // The bare loop's own state.
    LitProgram lit = null!;
    RlMaterial material;
    Raylib_cs.Mesh cube;
    readonly Matrix4x4[] transforms = new Matrix4x4[Count];
    readonly RlColor[] colours = new RlColor[Count];
    Camera3D camera;

    /// <summary>
    /// Rows of 25, centred on x = 0: cube 0 stands at (-19.2, 0.5, 4) and cube 499 at (19.2, 0.5,
    /// 34.4). The 1.6 spacing leaves a gap of 0.6 between unit cubes.
    /// </summary>
    static Vector3 Place(int i) => new((i % 25 - 12) * 1.6f, 0.5f, (i / 25) * 1.6f + 4f);
    static EColor Tint(int i) => new(0.3f + 0.7f * (i % 7) / 6f, 0.3f + 0.7f * (i % 5) / 4f, 0.3f + 0.7f * (i % 3) / 2f);

    [GlobalSetup]
    public void Setup()
    {
        Log.toConsole = false;
        window = BareWindow.Open();

        runtime = new Runtime(new RuntimeOptions { dataFolder = null });
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<ECamera>().farClipPlane = 200f;
        cam.transform.position = new Vector3(0, 22, -12);
        cam.transform.LookAt(new Vector3(0, 0, 18));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = VectorMath.Euler(50, -30, 0);
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("Cube " + i);
            go.transform.position = Place(i);
            MeshRenderer.Add(go, PrimitiveType.Cube, Tint(i));
        }

        lit = new LitProgram(Shaders.LitVertex);
        material = BareWindow.LitMaterial(lit);
        cube = Raylib.GenMeshCube(1, 1, 1);
        lit.SetScene(Vector3.Normalize(sun.transform.forward), Vector3.One, new Vector3(0.45f, 0.47f, 0.52f), Vector3.Zero, Vector4.Zero, Vector2.Zero, 0f);
        // The bare loop looks from the mirrored side of the same grid (raylib's camera is right-handed): the same pixels get covered.
        camera = new Camera3D(new Vector3(0, 22, 12), new Vector3(0, 0, -18), Vector3.UnitY, 60f, CameraProjection.Perspective);
        for (int i = 0; i < Count; i++)
        {
            var p = Place(i);
            // z is negated to match the mirrored camera, so cube 0 lands at z = -4.
            // System.Numerics keeps the translation in the last row and raylib wants it in the
            // last column, hence the transpose.
            transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p.X, p.Y, -p.Z));
            colours[i] = Tint(i).ToRl();
        }

        // Warms up both loops, then checks the game's last frame: if culling had dropped even one
        // cube, the two benchmarks would be timing different amounts of work.
        for (int i = 0; i < 30; i++) { Engine(); Bare(); }
        if (window.sceneRenderer.drawnMeshes != Count)
            throw new InvalidOperationException($"the scene drew {window.sceneRenderer.drawnMeshes} of {Count} cubes");
    }

    [Benchmark(Baseline = true, Description = "bare raylib, 500 cubes")]
    public void Bare()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(107, 153, 199, 255));
        Raylib.BeginMode3D(camera);
        for (int i = 0; i < Count; i++)
        {
            // Maps is a pointer, so this writes into the material's one shared map; it has to
            // happen before each DrawMesh, which reads the colour as it draws.
            unsafe { material.Maps[0].Color = colours[i]; }
            Raylib.DrawMesh(cube, material, transforms[i]);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "game frame, 500 cubes")]
    public void Engine() => window.Frame(runtime, 1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        // GPU resources are released while the window's graphics context still exists, so the
        // window goes last.
        Raylib.UnloadMesh(cube);
        BareWindow.Unload(material, lit);
        runtime.Dispose();
        window.Dispose();
    }
}
