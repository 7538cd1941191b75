using System.Numerics;

namespace Deadstack.Engine.Rendering;

/// <summary>How a surface looks: colour, optional texture name, and named float / vector properties that drive marker visuals.</summary>
public sealed class Material
{
    public string name;
    public Color color = Color.white;
    public string? texture;
    /// <summary>Unlit surfaces ignore the light (markers, effects, UI in the world).</summary>
    public bool unlit;
    public Color emission = Color.black;
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);

    public Material(string name = "Material", Color? color = null)
    {
        this.name = name;
        if (color.HasValue) this.color = color.Value;
    }

    public Material(Material other)
    {
        name = other.name;
        color = other.color;
        texture = other.texture;
        unlit = other.unlit;
        emission = other.emission;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
    }

    public bool transparent => color.a < 0.999f;

    public void SetFloat(string property, float value) => floats[property] = value;
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
    public bool HasProperty(string property) => floats.ContainsKey(property) || vectors.ContainsKey(property);
    public void SetVector(string property, Vector4 value) => vectors[property] = value;
    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;
    public void SetColor(string property, Color c)
    {
        if (property == "_Color" || property == "_BaseColor") color = c;
        else vectors[property] = new Vector4(c.r, c.g, c.b, c.a);
    }
    public IReadOnlyDictionary<string, float> floatProperties => floats;
    /// <summary>Named float and vector properties set; the renderer picks marker looks only when there are some.</summary>
    public int propertyCount => floats.Count + vectors.Count;
}
