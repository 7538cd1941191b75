using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Desktop.Ui;
using Raylib_cs;
using EColor = Deadstack.Engine.Color;
using Camera = Deadstack.Engine.Rendering.Camera;
using ELight = Deadstack.Engine.Rendering.Light;
using EMaterial = Deadstack.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace Deadstack.Desktop.Rendering;

/// <summary>
/// Draws the active scene from its active camera. The engine's world is left-handed (x right, y up,
/// z forward) and so is OpenGL's clip space, so the view is the camera's inverse pose and the
/// projection maps +z depth straight to clip depth: nothing is mirrored.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // The marker properties content writes; the look for each is in the lit shader.
    public const string DiscFill = "Vector1_429c5e62e86044eb9692e913d65b925d";
    public const string LaneSweep = "Vector2_c2e2b980180c44b38fdc06c40e9fb6fb";
    public const string LaneFade = "Vector1_1b13bbc3c23848b88f0edc16171a6303";
    public const string FieldFade = "Vector1_4b2c1a05bee34f9294f0afe1cc304e9b";
    public const string Frac = "_Frac";

    readonly GpuMeshes meshes = new();
    readonly TextureCache textures;
    readonly LitProgram lit = new(Shaders.LitVertex);
    readonly InstancedDraws instanced = new();
    RlMaterial material;

    readonly List<MeshRenderer> renderers = new();
    readonly List<ELight> lights = new();
    readonly List<ParticleSystem> particles = new();
    readonly List<LineRenderer> lines = new();
    readonly List<TextMesh> texts = new();
    readonly List<Transparent> transparent = new();
    // Sorting through an IComparer wraps it in a new delegate each call; a kept Comparison does not.
    readonly Comparison<Transparent> order = TransparentOrder;
    readonly List<ProjectedText> projectedTexts = new();
    /// <summary>The HUD's buttons and the labels already placed this frame, for a label that must move.</summary>
    readonly List<Rectangle> keepClear = new();
    readonly Comparison<ProjectedText> textOrder = FarthestFirst;

    /// <summary>
    /// The view and the combined matrix are for row vectors, while projection is already in
    /// raylib's column-vector form. That is why view is transposed for raylib and projection is
    /// transposed when the two are multiplied.
    /// </summary>
    Matrix4x4 view, projection, viewProjection;
    Vector3 cameraPosition, cameraRight, cameraUp;
    Quaternion cameraRotation;
    float tanHalfFov, aspect, near, far;
    int width, height;

    /// <summary>Meshes drawn and skipped by the last frame, and the draw calls the drawn ones took (tests and the benchmark read them).</summary>
    public int drawnMeshes { get; private set; }
    public int meshDrawCalls { get; private set; }
    /// <summary>
    /// Counts meshes outside the view; disabled renderers and ones without a mesh are in neither
    /// count.
    /// </summary>
    public int culledMeshes { get; private set; }
    public bool hasCamera { get; private set; }

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit.shader;
    }

    public int uploadedMeshes => meshes.count;

    /// <summary>Screen point (pixels, top left) and depth of a world point for the last drawn view; depth ≤ 0 is behind.</summary>
    public Vector3 Project(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        // At or behind the camera the division would blow up or flip the point, so x and y are
        // just placeholders here and callers must check the depth first.
        if (clip.W <= 1e-5f) return new Vector3(-1, -1, clip.W);
        // Clip x and y run from -1 to 1 with y up, pixels from the top left. In an 800 × 600
        // window, (0.5, 0.5) after the division lands at (600, 150).
        return new Vector3((clip.X / clip.W + 1f) * 0.5f * width, (1f - clip.Y / clip.W) * 0.5f * height, clip.W);
    }

    /// <summary>Draws the 3D scene into the current frame; returns false when there is no camera.</summary>
    public bool Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        width = screenWidth;
        height = screenHeight;
        drawnMeshes = culledMeshes = meshDrawCalls = 0;
        var cam = Camera.main;
        hasCamera = cam is not null;
        if (cam is null) return false;
        SetUpView(cam);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.fieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        SetSceneUniforms(runtime);

        EngineObject.FindObjectsOfType(renderers);
        transparent.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.sharedMaterial;
            if (!r.enabled || r.mesh is null) continue;
            if (m is not null && m.color.a <= 0.002f && m.propertyCount == 0) continue;
            var gpu = meshes.Get(r.mesh);
            var model = r.transform.localToWorldMatrix;
            if (!Visible(gpu, model, out float depth)) { culledMeshes++; continue; }
            if (m is not null && (m.transparent || m.propertyCount > 0))
            {
                transparent.Add(new Transparent(r, gpu, depth));
                continue;
            }
            instanced.Add(gpu, m, textures.ForMaterial(m?.texture), model);
        }
        DrawOpaque();

        if (transparent.Count > 0)
        {
            transparent.Sort(order);
            Rlgl.DisableDepthMask();
            bool culling = true;
            for (int i = 0; i < transparent.Count; i++)
            {
                var t = transparent[i];
                // Flat markers show from both sides; closed see-through shapes keep their back faces hidden.
                bool twoSided = TwoSided(t.renderer);
                if (twoSided == culling)
                {
                    culling = !twoSided;
                    if (culling) Rlgl.EnableBackfaceCulling();
                    else Rlgl.DisableBackfaceCulling();
                }
                DrawMesh(t.gpu, t.renderer.sharedMaterial, t.renderer.transform.localToWorldMatrix);
            }
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }

        DrawEffects();
        Raylib.EndMode3D();
        meshes.EndFrame();
        return true;
    }

    /// <summary>A crowd of one mesh goes in one instanced draw; a lone mesh the ordinary way.</summary>
    void DrawOpaque()
    {
        var groups = instanced.groups;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.count == 1) DrawMesh(g.gpu, g.material, Matrix4x4.Transpose(g.transforms[0]));
            else
            {
                instanced.Draw(g);
                drawnMeshes += g.count;
                meshDrawCalls++;
            }
        }
        instanced.Clear();
    }

    /// <summary>Whether the last drawn view would draw this renderer (the window benchmark's bare loop draws the same set).</summary>
    internal bool WouldDraw(MeshRenderer r)
    {
        if (!hasCamera || !r.enabled || r.mesh is null) return false;
        var m = r.sharedMaterial;
        if (m is not null && m.color.a <= 0.002f && m.propertyCount == 0) return false;
        return Visible(meshes.Get(r.mesh), r.transform.localToWorldMatrix, out _);
    }

    /// <summary>
    /// Meant for renderers in the transparent list, which are known to have both a mesh and a
    /// material. Generated meshes, whose primitive is null, count as two-sided.
    /// </summary>
    static bool TwoSided(MeshRenderer r) =>
        r.mesh!.primitive is null or PrimitiveType.Plane or PrimitiveType.Quad || r.sharedMaterial!.propertyCount > 0;

    void SetUpView(Camera cam)
    {
        var t = cam.transform;
        cameraPosition = t.position;
        var rot = t.rotation;
        cameraRotation = rot;
        cameraRight = Vector3.Transform(Vector3.UnitX, rot);
        cameraUp = Vector3.Transform(Vector3.UnitY, rot);
        // Moves the camera to the origin first, then undoes its rotation; with row vectors the
        // left factor applies first.
        view = Matrix4x4.CreateTranslation(-cameraPosition) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        near = MathF.Max(0.01f, cam.nearClipPlane);
        // Keeps the far plane beyond the near one, as the projection divides by their difference.
        far = MathF.Max(near + 0.1f, cam.farClipPlane);
        aspect = width / MathF.Max(1f, height);
        tanHalfFov = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        projection = Perspective(tanHalfFov, aspect, near, far);
        viewProjection = view * Matrix4x4.Transpose(projection);
    }

    /// <summary>Left-handed perspective, as raylib wants it (column vectors): view z in [near, far] to clip depth −1…1.</summary>
    internal static Matrix4x4 Perspective(float tanHalfFov, float aspect, float near, float far)
    {
        // With near 1 and far 3 the depth row is 2z - 3 and w is z: z = 1 gives -1 / 1 = -1, and z
        // = 3 gives 3 / 3 = 1.
        float f = 1f / tanHalfFov;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), -2f * far * near / (far - near),
            0, 0, 1, 0);
    }

    bool Visible(GpuMesh gpu, Matrix4x4 model, out float depth)
    {
        var centre = Vector3.Transform(gpu.boundsCentre, model);
        // The rows of the matrix are the transformed axes, so this is the largest scale of the
        // three. A stretched mesh gets a sphere that is too big rather than too small along its
        // shorter axes.
        float scale = MathF.Sqrt(MathF.Max(model.M11 * model.M11 + model.M12 * model.M12 + model.M13 * model.M13,
            MathF.Max(model.M21 * model.M21 + model.M22 * model.M22 + model.M23 * model.M23,
                      model.M31 * model.M31 + model.M32 * model.M32 + model.M33 * model.M33)));
        float r = gpu.boundsRadius * scale;
        var v = Vector3.Transform(centre, view);
        depth = v.Z;
        if (v.Z + r < near || v.Z - r > far) return false;
        float tx = tanHalfFov * aspect, ty = tanHalfFov;
        // The view's side planes lean outwards, so the radius is lengthened by the slope before
        // comparing. With tx = 1, a radius of 1 and depth 10, the mesh is dropped once |x| exceeds
        // about 11.41. Taking |x| tests left and right together.
        if (MathF.Abs(v.X) - r * MathF.Sqrt(1f + tx * tx) > v.Z * tx) return false;
        if (MathF.Abs(v.Y) - r * MathF.Sqrt(1f + ty * ty) > v.Z * ty) return false;
        return true;
    }

    void SetSceneUniforms(Runtime runtime)
    {
        var rs = runtime.renderSettings;
        var dir = new Vector3(0.3f, -1f, 0.4f);
        var lightColor = new Vector3(0.9f, 0.9f, 0.85f);
        EngineObject.FindObjectsOfType(lights);
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type != LightType.Directional) continue;
            dir = l.transform.forward;
            lightColor = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            break;
        }
        dir = Vector3.Normalize(dir);
        var ambient = new Vector3(rs.ambientSkyColor.r, rs.ambientSkyColor.g, rs.ambientSkyColor.b);
        var fog = new Vector4(rs.fogColor.r, rs.fogColor.g, rs.fogColor.b, rs.fog ? 1f : 0f);
        var fogRange = new Vector2(rs.fogStartDistance, rs.fogEndDistance);
        lit.SetScene(dir, lightColor, ambient, cameraPosition, fog, fogRange, Time.unscaledTime);
        instanced.lit.SetScene(dir, lightColor, ambient, cameraPosition, fog, fogRange, Time.unscaledTime);
    }

    void DrawMesh(GpuMesh gpu, EMaterial? m, Matrix4x4 model)
    {
        var color = m?.color ?? EColor.white;
        var emission = m is null ? Vector3.Zero : new Vector3(m.emission.r, m.emission.g, m.emission.b);
        int mode = 0;
        var value = Vector4.Zero;
        if (m is not null && m.propertyCount > 0) mode = MarkerMode(m, out value);
        lit.SetSurface(emission, m is not null && m.unlit ? 1 : 0, mode, value);

        material.Maps[0].Color = color.ToRl();
        material.Maps[0].Texture = textures.ForMaterial(m?.texture);
        Raylib.DrawMesh(gpu.mesh, material, Matrix4x4.Transpose(model));
        drawnMeshes++;
        meshDrawCalls++;
    }

    /// <summary>
    /// Returns the number for the shader's markerMode and puts its parameters in value. The first
    /// match wins, so a material with both DiscFill and Frac is drawn as mode 1. With none of these
    /// properties the mode is 0, the ordinary look.
    /// </summary>
    static int MarkerMode(EMaterial m, out Vector4 value)
    {
        value = Vector4.Zero;
        if (m.HasProperty(DiscFill)) { value.X = m.GetFloat(DiscFill); return 1; }
        if (m.HasProperty(LaneSweep) || m.HasProperty(LaneFade)) { value.X = m.GetVector(LaneSweep).X; value.Y = m.GetFloat(LaneFade); return 2; }
        if (m.HasProperty(FieldFade)) { value.X = m.GetFloat(FieldFade); return 3; }
        if (m.HasProperty(Frac)) { value.X = m.GetFloat(Frac); return 4; }
        return 0;
    }

    void DrawEffects()
    {
        EngineObject.FindObjectsOfType(particles);
        EngineObject.FindObjectsOfType(lines);
        if (particles.Count == 0 && lines.Count == 0) return;
        // Batched vertices are drawn with the state in force when the batch is flushed. What is
        // pending must go out before the state changes, and the quads below before it is restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // The default texture is plain white, so the quads show their vertex colour unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < lines.Count; i++) if (lines[i].enabled) DrawLine(lines[i]);
        for (int i = 0; i < particles.Count; i++)
        {
            var ps = particles[i];
            var live = ps.liveParticles;
            var c = ps.color;
            for (int k = 0; k < live.Length; k++)
            {
                ref readonly var p = ref live[k];
                // Opacity falls in a straight line with age: 1 second into a lifetime of 4 leaves
                // 0.75. Past the lifetime it turns negative and the colour conversion clamps it to
                // 0.
                float life = p.lifetime > 0f ? 1f - p.age / p.lifetime : 0f;
                var rc = c.ToRl(life);
                float h = p.size * 0.5f;
                // Spanned by the camera's own axes, so the square faces the viewer.
                Quad(p.position, cameraRight * h, cameraUp * h, rc);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawLine(LineRenderer line)
    {
        var pts = line.positions;
        if (pts.Count < 2) return;
        var rc = line.color.ToRl();
        var toWorld = line.useWorldSpace ? Matrix4x4.Identity : line.transform.localToWorldMatrix;
        // The width is in world units and is not scaled by the line's transform.
        float h = line.width * 0.5f;
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = Vector3.Transform(pts[i], toWorld);
            var b = Vector3.Transform(pts[i + 1], toWorld);
            var along = b - a;
            // A segment of almost no length has no direction to build a side from.
            if (along.LengthSquared() < 1e-10f) continue;
            // Perpendicular to both the segment and the sight line, which turns the ribbon's flat
            // side to the camera. For a segment pointing straight at the camera this is near zero
            // and cannot be normalised, so it is skipped.
            var side = Vector3.Cross(along, a - cameraPosition);
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side) * h;
            Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
            Vertex(a - side); Vertex(a + side); Vertex(b + side); Vertex(b - side);
        }
    }

    static void Quad(Vector3 centre, Vector3 right, Vector3 up, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(centre - right - up);
        Vertex(centre + right - up);
        Vertex(centre + right + up);
        Vertex(centre - right + up);
    }

    static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>Tallest a world label's line gets, as a share of the window's height.</summary>
    public const float MaxWorldTextShare = 0.07f;

    /// <summary>
    /// A label wanting more than the first of these times the tallest size fades, and past the second it is gone:
    /// only close-up cameras bring one that near.
    /// </summary>
    public const float WorldTextFadeStart = 1.25f, WorldTextFadeEnd = 1.4f;

    /// <summary>Screen pixels kept free between a world label and the window's side.</summary>
    public const float WorldTextMargin = 6f;

    /// <summary>
    /// World labels shrink with the screen's HUD: the HUD fits 1280 × 720 into the window, so a window
    /// narrower than 16:9 shrinks it by its width while the 3D picture keeps its height.
    /// </summary>
    internal static float WorldTextScale(float width, float height) =>
        MathF.Min(1f, width / 1280f / (MathF.Max(1f, height) / 720f));

    /// <summary>
    /// World-space text, part of the 3D picture: each label is a flat card facing the camera, sized in
    /// screen pixels so it stays crisp, and depth-tested against the scene so nearer geometry hides it.
    /// The card is pulled towards the camera by its own height, so a label resting on a floor or a sign
    /// is not cut by the surface it stands on. Farthest first; the depth buffer is left as the scene wrote it.
    /// </summary>
    Scene? warmed;

    /// <summary>Puts a scene built ahead of its load on the GPU while it waits, so its first frame has nothing to upload.</summary>
    public void Warm(Scene scene)
    {
        if (warmed == scene) return;
        warmed = scene;
        scene.GetComponentsOfType(renderers);
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].mesh is { } mesh) meshes.Get(mesh);
        renderers.Clear();
    }

    public void DrawWorldText(TextRenderer text, HudCover hud)
    {
        if (!hasCamera) return;
        EngineObject.FindObjectsOfType(texts);
        projectedTexts.Clear();
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!t.enabled || string.IsNullOrEmpty(t.text) || t.color.a <= 0.002f) continue;
            var p = Project(t.transform.position);
            if (p.Z <= near) continue;
            float pixels = t.characterSize * t.transform.lossyScale.Y * height * 0.5f / (p.Z * tanHalfFov) * WorldTextScale(width, height);
            if (pixels < 3f || p.X < -width || p.X > 2 * width || p.Y < -height || p.Y > 2 * height) continue;
            // Close-up cameras (stations, showrooms) would blow signs up to half the screen: they stop growing,
            // and fade out as they would grow on, so no giant sign hangs cut-off behind a station's panel.
            float tallest = height * MaxWorldTextShare;
            float fade = Math.Clamp((tallest * WorldTextFadeEnd - pixels) / (tallest * (WorldTextFadeEnd - WorldTextFadeStart)), 0f, 1f);
            if (fade <= 0.02f) continue;
            pixels = MathF.Min(pixels, tallest);
            var screen = new Vector2(p.X, p.Y);
            var size = text.Measure(t.text, pixels, true);
            var box = new Rectangle(screen.X - size.X * ((int)t.anchor % 3) * 0.5f, screen.Y - size.Y * ((int)t.anchor / 3) * 0.5f, size.X, size.Y);
            projectedTexts.Add(new ProjectedText(t, screen, box, pixels, p.Z, fade));
        }
        if (projectedTexts.Count == 0) return;
        projectedTexts.Sort(textOrder);
        Place(hud);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableDepthMask();
        var facing = Matrix4x4.CreateFromQuaternion(cameraRotation);
        var outlined = text.Outlined();
        for (int i = 0; i < projectedTexts.Count; i++)
        {
            var pt = projectedTexts[i];
            if (pt.fade <= 0f) continue;
            var label = pt.text;
            float worldLine = label.characterSize * label.transform.lossyScale.Y;
            float depth = MathF.Max(near * 1.5f, pt.depth - worldLine * TextRenderer.LineStep * Lines(label.text));
            var at = cameraPosition + (label.transform.position - cameraPosition) * (depth / pt.depth);
            // One screen pixel at the card's depth; screen y grows downwards.
            float unit = 2f * depth * tanHalfFov / height;
            var card = Matrix4x4.CreateTranslation(-pt.screen.X, -pt.screen.Y, 0f) * Matrix4x4.CreateScale(unit, -unit, unit)
                * facing * Matrix4x4.CreateTranslation(at);
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(card));
            var colour = label.color with { a = label.color.a * pt.fade };
            text.DrawInBox(label.text, pt.box, pt.pixels, label.anchor, colour.ToRl(), true, default);
            Rlgl.PopMatrix();
        }
        outlined.Dispose();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Where each label is drawn, farthest first. One the window's sides would cut, or that falls under a HUD
    /// button or on a label placed before it, moves: inside the sides, then the shortest way clear of both, so
    /// no sign hides under the HUD and no two read as one (a "5" beside a "20" read "205"). One an open panel
    /// would cut is left out: a station's close-up showed "CHARACT" beside its panel.
    /// </summary>
    void Place(HudCover hud)
    {
        keepClear.Clear();
        keepClear.AddRange(hud.buttons);
        for (int i = 0; i < projectedTexts.Count; i++)
        {
            var pt = projectedTexts[i];
            var move = new Vector2(InsideSides(pt.box.X, pt.box.Width, width), 0f);
            if (move.X != 0f || FirstOverlap(pt.box, keepClear, -1) >= 0) move += ClearOf(Shift(pt.box, move), keepClear, width, height);
            var box = Shift(pt.box, move);
            if (FirstOverlap(box, hud.panels, -1) >= 0)
            {
                projectedTexts[i] = pt with { fade = 0f };
                continue;
            }
            projectedTexts[i] = pt with { box = box };
            keepClear.Add(box);
        }
    }

    /// <summary>Where a label was drawn last frame on screen, or null when it was not.</summary>
    internal Rectangle? DrawnBox(TextMesh label)
    {
        for (int i = 0; i < projectedTexts.Count; i++)
            if (projectedTexts[i].text == label && projectedTexts[i].fade > 0f) return projectedTexts[i].box;
        return null;
    }

    /// <summary>How far a label partly on screen must slide sideways so that no side of the window cuts it.</summary>
    internal static float InsideSides(float left, float w, float width)
    {
        // Wholly beside the window: out of sight as it is.
        if (left + w <= 0f || left >= width) return 0f;
        if (w > width - 2 * WorldTextMargin) return (width - w) * 0.5f - left;
        if (left < WorldTextMargin) return WorldTextMargin - left;
        float over = left + w - (width - WorldTextMargin);
        return over > 0f ? -over : 0f;
    }

    /// <summary>
    /// The shortest move (sideways, up or down, inside the window) that takes a label on screen clear of every
    /// rectangle taken (HUD buttons, labels placed before it); one that cannot be cleared gets out of as many as it can.
    /// </summary>
    internal static Vector2 ClearOf(Rectangle label, List<Rectangle> taken, float width, float height)
    {
        var moved = Vector2.Zero;
        // Wholly off screen: nobody reads it anyway.
        if (label.X + label.Width <= 0f || label.X >= width || label.Y + label.Height <= 0f || label.Y >= height) return moved;
        const float Gap = WorldTextMargin;
        for (int pass = 0; pass < 4; pass++)
        {
            var at = Shift(label, moved);
            int hit = FirstOverlap(at, taken, -1);
            if (hit < 0) break;
            var b = taken[hit];
            Span<Vector2> tries =
            [
                new(b.X - Gap - (at.X + at.Width), 0f), new(b.X + b.Width + Gap - at.X, 0f),
                new(0f, b.Y - Gap - (at.Y + at.Height)), new(0f, b.Y + b.Height + Gap - at.Y),
            ];
            Vector2 best = default;
            float bestCost = float.MaxValue;
            for (int i = 0; i < tries.Length; i++)
            {
                var to = Shift(at, tries[i]);
                // Sideways it must stay inside the sides, up or down inside the top and bottom.
                if (i < 2 ? to.X < Gap || to.X + to.Width > width - Gap : to.Y < 0f || to.Y + to.Height > height) continue;
                // A move that lands on another taken place costs more than any clean one.
                float cost = tries[i].Length() + (FirstOverlap(to, taken, hit) >= 0 ? width + height : 0f);
                if (cost < bestCost) (best, bestCost) = (tries[i], cost);
            }
            if (bestCost == float.MaxValue) break;
            moved += best;
        }
        return moved;
    }

    static Rectangle Shift(Rectangle r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);

    /// <summary>The first of <paramref name="rects"/> (but <paramref name="skip"/>) that overlaps <paramref name="r"/>, or -1.</summary>
    static int FirstOverlap(Rectangle r, List<Rectangle> rects, int skip)
    {
        for (int i = 0; i < rects.Count; i++)
        {
            if (i == skip) continue;
            var b = rects[i];
            if (r.X < b.X + b.Width && b.X < r.X + r.Width && r.Y < b.Y + b.Height && b.Y < r.Y + r.Height) return i;
        }
        return -1;
    }

    static int Lines(string s)
    {
        // Starts at 1 because a text without a line break is still one line; "a\nb" gives 2.
        int n = 1;
        for (int i = 0; i < s.Length; i++) if (s[i] == '\n') n++;
        return n;
    }

    readonly record struct Transparent(MeshRenderer renderer, GpuMesh gpu, float depth);

    static int TransparentOrder(Transparent a, Transparent b)
    {
        // A lower sortingOrder is drawn first, so a higher one ends up on top whatever the
        // distance. Equal orders go farthest first: depth 20 before depth 5.
        int c = a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder);
        return c != 0 ? c : b.depth.CompareTo(a.depth);
    }

    /// <summary>A label's anchor on screen, the box it is drawn in (moved, if it had to, from where its anchor puts it), its size and its fade.</summary>
    readonly record struct ProjectedText(TextMesh text, Vector2 screen, Rectangle box, float pixels, float depth, float fade);

    static int FarthestFirst(ProjectedText a, ProjectedText b) => b.depth.CompareTo(a.depth);

    public void Dispose()
    {
        meshes.Dispose();
        instanced.Dispose();
        // The material owns neither the shader nor the pictures it last drew with.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        material.Maps[0].Texture = textures.white;
        lit.Dispose();
        Raylib.UnloadMaterial(material);
    }
}
