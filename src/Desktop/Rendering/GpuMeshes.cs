using System.Numerics;
using Deadstack.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Deadstack.Desktop.Rendering;

/// <summary>An uploaded mesh and the bounding sphere of its vertices.</summary>
internal sealed class GpuMesh
{
    public RlMesh mesh;
    public Vector3 boundsCentre;
    public float boundsRadius;
    public int version;
    public int lastUsedFrame;
    /// <summary>This mesh's instance groups, one for each picture, glow and lighting it is drawn with.</summary>
    public readonly List<InstanceGroup> instanceGroups = new();
}

/// <summary>
/// One GPU copy per engine mesh: every renderer of a primitive shares one upload. A generated mesh is
/// re-uploaded when its version changes, and freed after it has not been drawn for a while.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    const int ForgetAfterFrames = 600;
    readonly Dictionary<Mesh, GpuMesh> uploaded = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> stale = new();
    int frame;

    public int count => uploaded.Count;

    public GpuMesh Get(Mesh mesh)
    {
        if (uploaded.TryGetValue(mesh, out var gpu))
        {
            if (gpu.version != mesh.version && mesh.primitive is null)
            {
                Raylib_cs.Raylib.UnloadMesh(gpu.mesh);
                Upload(gpu, PrimitiveGeometry.FromMesh(mesh));
                gpu.version = mesh.version;
            }
        }
        else
        {
            gpu = new GpuMesh { version = mesh.version };
            Upload(gpu, mesh.primitive is { } p ? PrimitiveGeometry.Build(p) : PrimitiveGeometry.FromMesh(mesh));
            uploaded[mesh] = gpu;
        }
        gpu.lastUsedFrame = frame;
        return gpu;
    }

    /// <summary>Ends a frame: frees generated meshes nobody drew for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        stale.Clear();
        foreach (var kv in uploaded)
            if (kv.Key.primitive is null && frame - kv.Value.lastUsedFrame > ForgetAfterFrames) stale.Add(kv.Key);
        foreach (var m in stale)
        {
            Raylib_cs.Raylib.UnloadMesh(uploaded[m].mesh);
            uploaded.Remove(m);
        }
    }

    static void Upload(GpuMesh gpu, Geometry g)
    {
        // Indices are 16 bits wide; larger meshes go up unindexed.
        bool indexed = g.positions.Count <= ushort.MaxValue;
        int triangles = g.indices.Count / 3;
        int vertexCount = indexed ? g.positions.Count : triangles * 3;
        var m = new RlMesh { VertexCount = vertexCount, TriangleCount = triangles };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (indexed) m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nrm = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();

        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in g.positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        if (g.positions.Count == 0) min = max = Vector3.Zero;
        gpu.boundsCentre = (min + max) * 0.5f;
        gpu.boundsRadius = (max - min).Length() * 0.5f;

        if (indexed)
        {
            for (int i = 0; i < g.positions.Count; i++) { pos[i] = g.positions[i]; nrm[i] = g.normals[i]; uv[i] = g.uvs[i]; }
            var idx = m.IndicesAs<ushort>();
            for (int t = 0; t < triangles; t++)
            {
                Orient(g, t, out int a, out int b, out int c);
                idx[t * 3] = (ushort)a; idx[t * 3 + 1] = (ushort)b; idx[t * 3 + 2] = (ushort)c;
            }
        }
        else
        {
            for (int t = 0; t < triangles; t++)
            {
                Orient(g, t, out int a, out int b, out int c);
                int o = t * 3;
                pos[o] = g.positions[a]; nrm[o] = g.normals[a]; uv[o] = g.uvs[a];
                pos[o + 1] = g.positions[b]; nrm[o + 1] = g.normals[b]; uv[o + 1] = g.uvs[b];
                pos[o + 2] = g.positions[c]; nrm[o + 2] = g.normals[c]; uv[o + 2] = g.uvs[c];
            }
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        gpu.mesh = m;
    }

    /// <summary>
    /// Puts a triangle in the order the GPU treats as front-facing. The world is left-handed and drawn
    /// without mirroring, so a face turned to the viewer must run counter-clockwise on screen, which is
    /// (b − a) × (c − a) pointing away from the viewer, against the surface normal.
    /// </summary>
    static void Orient(Geometry g, int t, out int a, out int b, out int c)
    {
        a = g.indices[t * 3]; b = g.indices[t * 3 + 1]; c = g.indices[t * 3 + 2];
        var face = Vector3.Cross(g.positions[b] - g.positions[a], g.positions[c] - g.positions[a]);
        var normal = g.normals[a] + g.normals[b] + g.normals[c];
        if (Vector3.Dot(face, normal) > 0f) (b, c) = (c, b);
    }

    public void Dispose()
    {
        foreach (var gpu in uploaded.Values) Raylib_cs.Raylib.UnloadMesh(gpu.mesh);
        uploaded.Clear();
    }
}
