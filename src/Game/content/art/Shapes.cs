using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;

namespace Deadstack.Game.Content.Art;

/// <summary>Building blocks for low-poly figures and scenery: nodes and coloured primitives, in templates or in the scene.</summary>
public static class Shapes
{
    /// <summary>An empty node under <paramref name="parent"/>: a template node when the parent is a template.</summary>
    public static GameObject Node(string name, Transform? parent, Vector3 localPosition = default)
    {
        GameObject go;
        if (parent is not null && parent.gameObject.isTemplate) go = GameObject.CreateTemplate(name);
        else go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>A coloured primitive under a parent, placed, scaled and turned (Euler degrees).</summary>
    public static GameObject Part(Transform parent, string name, PrimitiveType primitive, Vector3 position, Vector3 scale,
        Material material, Vector3 euler = default)
    {
        var go = Node(name, parent, position);
        go.transform.localScale = scale;
        if (euler != Vector3.Zero) go.transform.localRotation = VectorMath.Euler(euler);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(primitive);
        r.sharedMaterial = material;
        return go;
    }

    /// <summary>One material per colour, shared by every part that uses it.</summary>
    public sealed class Palette
    {
        readonly Dictionary<Color, Material> materials = new();

        public Material this[Color c]
        {
            get
            {
                if (!materials.TryGetValue(c, out var m)) materials[c] = m = new Material("Paint", c);
                return m;
            }
        }

        public Material Glow(Color c, Color emission)
        {
            var m = new Material("Glow", c) { emission = emission };
            return m;
        }
    }

    public static Color Darker(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);
}
