using System.Numerics;

namespace Deadstack.Engine.Rendering;

public enum PrimitiveType { Cube, Sphere, Capsule, Cylinder, Plane, Quad, Cone }

/// <summary>Geometry to draw: a primitive (shared by the renderer) or generated triangles.</summary>
public sealed class Mesh
{
    public readonly string name;
    public readonly PrimitiveType? primitive;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();
    /// <summary>Bumped when the geometry changes, so the renderer re-uploads it.</summary>
    public int version;

    Mesh(string name, PrimitiveType? primitive) { this.name = name; this.primitive = primitive; }

    static readonly Dictionary<PrimitiveType, Mesh> primitives = new();

    /// <summary>The shared mesh of a primitive: unit size, centred on the origin (plane: 10×10 on y = 0).</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        lock (primitives)
        {
            if (!primitives.TryGetValue(type, out var m)) primitives[type] = m = new Mesh(type.ToString(), type);
            return m;
        }
    }

    public static Mesh Custom(string name, Vector3[] vertices, int[] triangles, Vector3[]? normals = null)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangle indices must come in threes");
        foreach (var i in triangles)
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"triangle index {i} is outside the {vertices.Length} vertices");
        return new Mesh(name, null) { vertices = vertices, triangles = triangles, normals = normals ?? Array.Empty<Vector3>() };
    }
}
