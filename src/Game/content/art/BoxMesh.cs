using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;

namespace Deadstack.Game.Content.Art;

/// <summary>
/// Boxes of one colour merged into one mesh, so a figure's same-coloured parts are one object to draw, to
/// copy and to destroy. Built meshes are shared by every figure that uses the same shape.
/// </summary>
public sealed class BoxMesh
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<int> triangles = new();

    static readonly Vector3[] faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    public bool empty => vertices.Count == 0;

    /// <summary>A box with its centre, full size and turn (Euler degrees) in the mesh's space.</summary>
    public BoxMesh Box(Vector3 centre, Vector3 size, Vector3 euler = default)
    {
        var rot = euler == Vector3.Zero ? Quaternion.Identity : VectorMath.Euler(euler);
        var half = size * 0.5f;
        foreach (var n in faceNormals)
        {
            // Two axes across the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int start = vertices.Count;
            for (int k = 0; k < 4; k++)
            {
                float su = k == 0 || k == 3 ? -1f : 1f;
                float sv = k < 2 ? -1f : 1f;
                var local = (n + u * su + v * sv) * half;
                vertices.Add(centre + Vector3.Transform(local, rot));
                normals.Add(Vector3.Transform(n, rot));
            }
            triangles.Add(start); triangles.Add(start + 1); triangles.Add(start + 2);
            triangles.Add(start); triangles.Add(start + 2); triangles.Add(start + 3);
        }
        return this;
    }

    static readonly Dictionary<string, Mesh> cache = new(StringComparer.Ordinal);

    /// <summary>The mesh under a name: made once from the builder, then shared.</summary>
    public static Mesh Shared(string key, Func<BoxMesh> build)
    {
        lock (cache)
        {
            if (cache.TryGetValue(key, out var m)) return m;
            var b = build();
            return cache[key] = Mesh.Custom(key, b.vertices.ToArray(), b.triangles.ToArray(), b.normals.ToArray());
        }
    }

    /// <summary>A node under <paramref name="parent"/> drawing a shared mesh in a material.</summary>
    public static GameObject Draw(Transform parent, string name, Mesh mesh, Material material, Vector3 at = default)
    {
        var go = Shapes.Node(name, parent, at);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return go;
    }
}
