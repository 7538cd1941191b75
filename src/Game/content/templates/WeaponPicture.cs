using System.Globalization;
using System.Numerics;
using System.Text;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;

namespace Deadstack.Game.Content.Templates;

/// <summary>
/// A weapon's picture for the panels, drawn from its model: each part seen from the side (the muzzle to
/// the right, up is up) as one flat outline in the part's colour, nearest part last. The picture travels
/// as its sprite's icon key, "model:" then "RRGGBB:x,y x,y …" per part joined by ";", in model units with
/// y growing downwards, so the host paints it like any other picture.
/// </summary>
public static class WeaponPicture
{
    public const string Prefix = "model:";

    public readonly record struct Part(Color color, Vector2[] points);

    public static bool Is(string key) => key.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>The icon key of a model built by <see cref="WeaponModels"/> (any tree of primitive parts).</summary>
    public static string KeyOf(GameObject model)
    {
        var toModel = model.transform.worldToLocalMatrix;
        var parts = new List<(float depth, Color color, Vector2[] outline)>();
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh?.primitive is not { } shape) continue;
            var m = r.transform.localToWorldMatrix * toModel;
            var side = new List<Vector2>();
            foreach (var p in Outline(shape))
            {
                var q = Vector3.Transform(p, m);
                side.Add(new Vector2(q.Z, -q.Y));
            }
            var centre = Vector3.Transform(Vector3.Zero, m);
            parts.Add((centre.X, r.sharedMaterial?.color ?? Color.white, Hull(side)));
        }
        // Seen from +x: the parts farther along x stand in front.
        parts.Sort((a, b) => a.depth.CompareTo(b.depth));

        var key = new StringBuilder(Prefix);
        for (int i = 0; i < parts.Count; i++)
        {
            if (i > 0) key.Append(';');
            var c = parts[i].color;
            key.Append(CultureInfo.InvariantCulture, $"{Byte(c.r):X2}{Byte(c.g):X2}{Byte(c.b):X2}:");
            var pts = parts[i].outline;
            for (int k = 0; k < pts.Length; k++)
            {
                if (k > 0) key.Append(' ');
                key.Append(CultureInfo.InvariantCulture, $"{pts[k].X:0.###},{pts[k].Y:0.###}");
            }
        }
        return key.ToString();
    }

    /// <summary>The parts of a key made by <see cref="KeyOf"/>; an unreadable part is left out.</summary>
    public static List<Part> Parse(string key)
    {
        var parts = new List<Part>();
        if (!Is(key)) return parts;
        foreach (var chunk in key[Prefix.Length..].Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = chunk.IndexOf(':');
            if (colon != 6 || !int.TryParse(chunk.AsSpan(0, 6), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb)) continue;
            var points = new List<Vector2>();
            foreach (var pair in chunk[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int comma = pair.IndexOf(',');
                if (comma > 0
                    && float.TryParse(pair.AsSpan(0, comma), NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                    && float.TryParse(pair.AsSpan(comma + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
                    points.Add(new Vector2(x, y));
            }
            if (points.Count < 3) continue;
            parts.Add(new Part(new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f), points.ToArray()));
        }
        return parts;
    }

    static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>Points on a primitive's surface whose side view outlines it (sizes as the meshes are built).</summary>
    static IEnumerable<Vector3> Outline(PrimitiveType shape)
    {
        const int Around = 16;
        switch (shape)
        {
            case PrimitiveType.Cylinder:
            case PrimitiveType.Capsule:
                for (int i = 0; i < Around; i++)
                {
                    float a = i * MathF.Tau / Around;
                    var ring = new Vector3(MathF.Cos(a) * 0.5f, 0f, MathF.Sin(a) * 0.5f);
                    yield return ring + new Vector3(0f, 1f, 0f);
                    yield return ring - new Vector3(0f, 1f, 0f);
                }
                break;
            case PrimitiveType.Sphere:
                for (int i = 0; i < Around; i++)
                {
                    float a = i * MathF.Tau / Around;
                    yield return new Vector3(0f, MathF.Sin(a), MathF.Cos(a)) * 0.5f;
                    yield return new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * 0.5f;
                    yield return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.5f;
                }
                break;
            default:
                for (int i = 0; i < 8; i++)
                    yield return new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
                break;
        }
    }

    /// <summary>The convex hull (monotone chain), counter-clockwise when y grows upwards.</summary>
    static Vector2[] Hull(List<Vector2> points)
    {
        points.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        int n = points.Count;
        if (n < 3) return points.ToArray();
        var hull = new Vector2[2 * n];
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f) k--;
            hull[k++] = points[i];
        }
        for (int i = n - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f) k--;
            hull[k++] = points[i];
        }
        return hull[..(k - 1)];
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
