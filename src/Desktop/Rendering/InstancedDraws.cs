using System.Numerics;
using Raylib_cs;
using EMaterial = Deadstack.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Deadstack.Desktop.Rendering;

/// <summary>
/// Opaque meshes gathered in a frame by what they share (mesh, picture, glow, lighting), each copy with
/// its own model matrix and colour, so a crowd of one mesh goes to the GPU in one draw.
/// </summary>
internal sealed class InstanceGroup
{
    public readonly GpuMesh gpu;
    public readonly Texture2D texture;
    public readonly Vector3 emission;
    public readonly bool unlit;
    /// <summary>Any one material of the group, for drawing a lone copy the ordinary way.</summary>
    public EMaterial? material;
    /// <summary>Model matrices as raylib takes them (transposed).</summary>
    public Matrix4x4[] transforms = new Matrix4x4[4];
    public RlColor[] colours = new RlColor[4];
    public int count;

    public InstanceGroup(GpuMesh gpu, Texture2D texture, Vector3 emission, bool unlit)
    {
        this.gpu = gpu;
        this.texture = texture;
        this.emission = emission;
        this.unlit = unlit;
    }

    public void Add(EMaterial? m, RlColor colour, Matrix4x4 model)
    {
        if (count == transforms.Length)
        {
            Array.Resize(ref transforms, count * 2);
            Array.Resize(ref colours, count * 2);
        }
        transforms[count] = Matrix4x4.Transpose(model);
        colours[count] = colour;
        material = m;
        count++;
    }
}

/// <summary>The frame's instance groups in the order they were first met, and the instanced draw itself.</summary>
internal sealed unsafe class InstancedDraws : IDisposable
{
    readonly List<InstanceGroup> used = new();
    readonly LitProgram program = new(Shaders.LitInstancedVertex);
    Raylib_cs.Material material;
    readonly int locTransform, locColour;
    uint colourBuffer;
    int colourCapacity;

    public InstancedDraws()
    {
        locTransform = Raylib.GetShaderLocationAttrib(program.shader, "instanceTransform");
        locColour = Raylib.GetShaderLocationAttrib(program.shader, "instanceColor");
        // raylib sends the copies' matrices to the attribute at the model matrix's slot.
        program.shader.Locs[(int)ShaderLocationIndex.MatrixModel] = locTransform;
        material = Raylib.LoadMaterialDefault();
        material.Shader = program.shader;
        material.Maps[0].Color = RlColor.White;
    }

    public LitProgram lit => program;
    public IReadOnlyList<InstanceGroup> groups => used;

    public void Add(GpuMesh gpu, EMaterial? m, Texture2D texture, Matrix4x4 model)
    {
        var emission = m is null ? Vector3.Zero : new Vector3(m.emission.r, m.emission.g, m.emission.b);
        bool unlit = m is not null && m.unlit;
        InstanceGroup? group = null;
        var list = gpu.instanceGroups;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (g.texture.Id == texture.Id && g.emission == emission && g.unlit == unlit) { group = g; break; }
        }
        if (group is null) list.Add(group = new InstanceGroup(gpu, texture, emission, unlit));
        if (group.count == 0) used.Add(group);
        group.Add(m, (m?.color ?? Engine.Color.white).ToRl(), model);
    }

    /// <summary>Draws one group in one call (the lit program's scene uniforms must be set).</summary>
    public void Draw(InstanceGroup g)
    {
        program.SetSurface(g.emission, g.unlit ? 1 : 0, 0, Vector4.Zero);
        if (g.count > colourCapacity)
        {
            if (colourBuffer != 0) Rlgl.UnloadVertexBuffer(colourBuffer);
            colourCapacity = Math.Max(g.count, colourCapacity * 2);
            colourBuffer = Rlgl.LoadVertexBuffer(null, colourCapacity * sizeof(RlColor), true);
        }
        fixed (RlColor* colours = g.colours)
            Rlgl.UpdateVertexBuffer(colourBuffer, colours, g.count * sizeof(RlColor), 0);
        uint vao = g.gpu.mesh.VaoId;
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(colourBuffer);
        Rlgl.SetVertexAttribute((uint)locColour, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
        Rlgl.EnableVertexAttribute((uint)locColour);
        Rlgl.SetVertexAttributeDivisor((uint)locColour, 1);
        Rlgl.DisableVertexArray();

        material.Maps[0].Texture = g.texture;
        fixed (Matrix4x4* transforms = g.transforms)
            Raylib.DrawMeshInstanced(g.gpu.mesh, material, transforms, g.count);

        // The mesh is drawn singly too: its vertex array must not keep reading per-copy data.
        Rlgl.EnableVertexArray(vao);
        Rlgl.DisableVertexAttribute((uint)locColour);
        for (int i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)(locTransform + i));
        Rlgl.DisableVertexArray();
    }

    /// <summary>Empties the groups for the next frame.</summary>
    public void Clear()
    {
        for (int i = 0; i < used.Count; i++) used[i].count = 0;
        used.Clear();
    }

    public void Dispose()
    {
        if (colourBuffer != 0) Rlgl.UnloadVertexBuffer(colourBuffer);
        // The material owns neither the shader nor the picture it last drew with.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        material.Maps[0].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        program.Dispose();
        Raylib.UnloadMaterial(material);
    }
}
