/*
 * Builds triangle lists on the CPU, either for a named primitive or from a generated engine mesh,
 * for later upload to the GPU. Build picks a shape method, which creates a Geometry, adds vertices
 * and joins them by the indices that Add returned. Sphere and capsule share one method, and so do
 * cylinder and cone. FromMesh copies an existing mesh and fills in normals and texture coordinates
 * it lacks. Each vertex needs a usable normal, because the uploader decides triangle orientation
 * from it.
 */
using System.Numerics;
using Deadstack.Engine.Rendering;

namespace Deadstack.Desktop.Rendering;

/// <summary>Triangles of a mesh ready for upload: positions, normals, texture coordinates, indices.</summary>
internal sealed class Geometry
{
    /// <summary>
    /// This list, normals and uvs run in parallel: entry i of each describes vertex i. Add keeps
    /// them the same length, so vertices should go in through it.
    /// </summary>
    public readonly List<Vector3> positions = new();
    public readonly List<Vector3> normals = new();
    public readonly List<Vector2> uvs = new();
    /// <summary>
    /// Three entries per triangle, each an index into the vertex lists.
    /// </summary>
    public readonly List<int> indices = new();

    public int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c) { indices.Add(a); indices.Add(b); indices.Add(c); }

    /// <summary>
    /// The corners must follow the outline of the quad, because it is split along the diagonal from
    /// a to c. Corners given in zigzag order would make overlapping triangles.
    /// </summary>
    public void QuadIndices(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }
}

/// <summary>
/// The shapes of the primitive meshes, with the usual sizes: cube 1, sphere diameter 1, capsule height 2
/// and diameter 1, cylinder height 2 and diameter 1, cone height 1 and base diameter 1, plane 10 × 10 on
/// y = 0 facing up, quad 1 × 1 in the xy plane facing −z. Winding does not matter here: the uploader
/// orients each triangle by its normals.
/// </summary>
internal static class PrimitiveGeometry
{
    const int Segments = 24, Rings = 16;

    public static Geometry Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Capsule(0.5f, 0f),
        PrimitiveType.Capsule => Capsule(0.5f, 1f),
        PrimitiveType.Cylinder => Cylinder(0.5f, 0.5f, 2f),
        PrimitiveType.Cone => Cylinder(0.5f, 0f, 1f),
        PrimitiveType.Plane => Plane(10f),
        PrimitiveType.Quad => Quad(),
        _ => Cube(),
    };

    static Geometry Cube()
    {
        var g = new Geometry();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Picks an axis that is not parallel to the normal, so the cross product below is a
            // unit vector. For n = +X, u is +Y and v is +Z, and the first corner is (0.5, -0.5,
            // -0.5). Each face adds its own four vertices, which keeps the edges hard: 24 in
            // total.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = g.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int b = g.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int d = g.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int e = g.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            g.QuadIndices(a, b, d, e);
        }
        return g;
    }

    /// <summary>A sphere of the radius split at the equator and stretched by <paramref name="halfMiddle"/> up and down.</summary>
    static Geometry Capsule(float radius, float halfMiddle)
    {
        var g = new Geometry();
        // The count must be even for a row to fall exactly on the equator, where the halves are
        // split.
        int rings = Rings % 2 == 0 ? Rings : Rings + 1;
        for (int r = 0; r <= rings; r++)
        {
            // Duplicate the equator row for capsules so the straight part gets its own band.
            float phi = MathF.PI * r / rings;
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            // Rows above the equator move up and rows below move down; the equator itself is
            // handled by the doubled row.
            float offset = r < rings / 2 ? halfMiddle : r > rings / 2 ? -halfMiddle : 0f;
            int rowsHere = r == rings / 2 && halfMiddle > 0f ? 2 : 1;
            for (int k = 0; k < rowsHere; k++)
            {
                float off = rowsHere == 2 ? (k == 0 ? halfMiddle : -halfMiddle) : offset;
                // Runs one step past the last segment: column 24 repeats the place of column 0
                // with u = 1 instead of 0, so the texture does not run backwards across the seam.
                for (int i = 0; i <= Segments; i++)
                {
                    float theta = 2f * MathF.PI * i / Segments;
                    var n = new Vector3(s * MathF.Sin(theta), y, s * MathF.Cos(theta));
                    g.Add(n * radius + new Vector3(0, off, 0), n, new Vector2((float)i / Segments, (float)r / rings));
                }
            }
        }
        // Counted from the vertices because the doubled equator adds a row: 425 / 25 = 17 for the
        // sphere, 450 / 25 = 18 for the capsule.
        int rows = g.positions.Count / (Segments + 1);
        for (int r = 0; r < rows - 1; r++)
            for (int i = 0; i < Segments; i++)
            {
                // Here a and b are neighbours in the upper row, c and d the ones below them, hence
                // the outline order a, b, d, c further down.
                int a = r * (Segments + 1) + i, b = a + 1, c = a + Segments + 1, d = c + 1;
                // At the top pole the sine is exactly 0, so the row's points coincide and the quad
                // shrinks to one triangle. The comparison has no tolerance.
                if (g.positions[a] == g.positions[b]) { g.Triangle(a, d, c); continue; }
                if (g.positions[c] == g.positions[d]) { g.Triangle(a, b, c); continue; }
                g.QuadIndices(a, b, d, c);
            }
        return g;
    }

    static Geometry Cylinder(float bottomRadius, float topRadius, float height)
    {
        var g = new Geometry();
        float h = height / 2f;
        // Tilts the side normals upwards as the shape narrows: 0 for the cylinder, (0.5 - 0) / 1 =
        // 0.5 for the cone. The height must not be zero.
        float slope = (bottomRadius - topRadius) / height;
        int start = g.positions.Count;
        for (int i = 0; i <= Segments; i++)
        {
            float theta = 2f * MathF.PI * i / Segments;
            var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            g.Add(dir * bottomRadius + new Vector3(0, -h, 0), n, new Vector2((float)i / Segments, 1));
            g.Add(dir * topRadius + new Vector3(0, h, 0), n, new Vector2((float)i / Segments, 0));
        }
        for (int i = 0; i < Segments; i++)
        {
            // Bottom and top vertices alternate, so a and c are on the bottom ring, b and d on the
            // top one.
            int a = start + i * 2, b = a + 1, c = a + 2, d = a + 3;
            // With no top radius b and d are the same point, so one triangle is enough. The tip is
            // still stored once per column, each with the normal of its own direction.
            if (topRadius <= 0f) g.Triangle(a, b, c);
            else g.QuadIndices(a, c, d, b);
        }
        Cap(g, -h, bottomRadius, -Vector3.UnitY);
        if (topRadius > 0f) Cap(g, h, topRadius, Vector3.UnitY);
        return g;
    }

    static void Cap(Geometry g, float y, float radius, Vector3 n)
    {
        // The cap has its own vertices because its normal differs from the side's, which gives a
        // sharp rim. The fan below relies on the rim following the centre directly in the list.
        int centre = g.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= Segments; i++)
        {
            float theta = 2f * MathF.PI * i / Segments;
            float sx = MathF.Sin(theta), cz = MathF.Cos(theta);
            g.Add(new Vector3(sx * radius, y, cz * radius), n, new Vector2(0.5f + sx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int i = 0; i < Segments; i++) g.Triangle(centre, centre + 1 + i, centre + 2 + i);
    }

    static Geometry Plane(float size)
    {
        var g = new Geometry();
        float h = size / 2f;
        var n = Vector3.UnitY;
        int a = g.Add(new Vector3(-h, 0, -h), n, new Vector2(0, 1));
        int b = g.Add(new Vector3(h, 0, -h), n, new Vector2(1, 1));
        int c = g.Add(new Vector3(h, 0, h), n, new Vector2(1, 0));
        int d = g.Add(new Vector3(-h, 0, h), n, new Vector2(0, 0));
        g.QuadIndices(a, b, c, d);
        return g;
    }

    static Geometry Quad()
    {
        var g = new Geometry();
        var n = -Vector3.UnitZ;
        int a = g.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        int b = g.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        int c = g.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        int d = g.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        g.QuadIndices(a, b, c, d);
        return g;
    }

    /// <summary>A generated mesh as geometry; missing normals come from the faces (flat per vertex average).</summary>
    public static Geometry FromMesh(Mesh mesh)
    {
        var g = new Geometry();
        var v = mesh.vertices;
        // Normals and texture coordinates are taken over only if there is one per vertex;
        // otherwise the whole array is ignored.
        bool hasNormals = mesh.normals.Length == v.Length;
        bool hasUv = mesh.uv.Length == v.Length;
        Vector3[]? computed = null;
        if (!hasNormals)
        {
            computed = new Vector3[v.Length];
            var t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                // The engine's meshes wind so that (b − a) × (c − a) points out of the surface.
                var f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                // The cross product's length is twice the triangle's area, so larger faces weigh
                // more in a shared vertex's normal.
                computed[t[i]] += f; computed[t[i + 1]] += f; computed[t[i + 2]] += f;
            }
        }
        for (int i = 0; i < v.Length; i++)
        {
            var n = hasNormals ? mesh.normals[i] : computed![i];
            // Supplied normals are normalised as well. A vertex in no triangle, or whose faces
            // cancel out, has a sum near zero that cannot be normalised, so it gets straight up.
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            // Without texture coordinates the texture is laid on from above, one repeat per unit
            // of x and z.
            g.Add(v[i], n, hasUv ? mesh.uv[i] : new Vector2(v[i].X, v[i].Z));
        }
        // The indices stay valid unchanged because the vertices were added to an empty geometry in
        // the same order.
        g.indices.AddRange(mesh.triangles);
        return g;
    }
}
