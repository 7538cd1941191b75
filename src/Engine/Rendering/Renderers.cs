using System.Numerics;

namespace Deadstack.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    Material? _material;
    bool ownsMaterial;
    public bool enabled = true;
    /// <summary>Layer in the draw order among transparent surfaces.</summary>
    public int sortingOrder;

    /// <summary>The material shared with every renderer made from the same template.</summary>
    public Material? sharedMaterial { get => _material; set { _material = value; ownsMaterial = false; } }

    /// <summary>This renderer's own material: the shared one is copied on first use, so changes stay here.</summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial)
            {
                _material = _material is null ? new Material() : new Material(_material);
                ownsMaterial = true;
            }
            return _material!;
        }
        set { _material = value; ownsMaterial = true; }
    }

    public bool isVisible => enabled && mesh is not null && gameObject.activeInHierarchy;

    internal override void OnCloned(Component source)
    {
        if (ownsMaterial && _material is not null) _material = new Material(_material);
    }

    public static MeshRenderer Add(GameObject go, PrimitiveType primitive, Color color)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(primitive);
        r.sharedMaterial = new Material(primitive.ToString(), color);
        return r;
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text standing in the world, facing the camera.</summary>
public sealed class TextMesh : Component
{
    public string text = "";
    public Color color = Color.white;
    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 0.5f;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public bool enabled = true;
}

/// <summary>A polyline in world space.</summary>
public sealed class LineRenderer : Component
{
    public List<Vector3> positions = new();
    public float width = 0.1f;
    public Color color = Color.white;
    public bool enabled = true;
    public bool useWorldSpace = true;

    public int positionCount
    {
        get => positions.Count;
        set
        {
            while (positions.Count > value) positions.RemoveAt(positions.Count - 1);
            while (positions.Count < value) positions.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 p) => positions[index] = p;
    public Vector3 GetPosition(int index) => positions[index];
}

public enum LightType { Directional, Point }

/// <summary>A light; the renderer uses the first active directional one.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
}

/// <summary>Scene-wide look: ambient light and fog.</summary>
public sealed class RenderSettings
{
    public Color ambientSkyColor = new(0.45f, 0.47f, 0.52f);
    public bool fog;
    public Color fogColor = new(0.6f, 0.65f, 0.7f);
    public float fogStartDistance = 30f;
    public float fogEndDistance = 120f;
    public Color backgroundColor = new(0.42f, 0.6f, 0.78f);

    public static RenderSettings current => Runtime.Current.renderSettings;

    internal RenderSettings Copy() => (RenderSettings)MemberwiseClone();

    internal void CopyFrom(RenderSettings other)
    {
        ambientSkyColor = other.ambientSkyColor;
        fog = other.fog;
        fogColor = other.fogColor;
        fogStartDistance = other.fogStartDistance;
        fogEndDistance = other.fogEndDistance;
        backgroundColor = other.backgroundColor;
    }
}
