using System.Numerics;

namespace Deadstack.Engine.Rendering;

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>A perspective camera looking along its transform's forward axis.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public bool enabled = true;
    public int depth;

    /// <summary>The active camera on (or under, as on a shaking lens) the object tagged "MainCamera", else the first active camera.</summary>
    public static Camera? main
    {
        get
        {
            var tagged = GameObject.FindWithTag("MainCamera");
            if (tagged is not null && EnabledIn(tagged) is { } cam) return cam;
            return EngineObject.FindObjectOfType<Camera>();
        }
    }

    static Camera? EnabledIn(GameObject go)
    {
        if (!go.activeInHierarchy) return null;
        if (go.GetComponent<Camera>() is { enabled: true } own && !own.destroyed) return own;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
            if (EnabledIn(t.GetChild(i).gameObject) is { } found) return found;
        return null;
    }

    static Vector2 Screen => Runtime.Current.input.screenSize;

    /// <summary>Row-vector view matrix in the engine's left-handed frame (x right, y up, z into the screen).</summary>
    public Matrix4x4 viewMatrix => transform.worldToLocalMatrix;

    /// <summary>The ray from the camera through a screen point (pixels, origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var size = Screen;
        float aspect = size.X / MathF.Max(1f, size.Y);
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float nx = (screenPoint.X / size.X) * 2f - 1f;
        float ny = 1f - (screenPoint.Y / size.Y) * 2f;
        var local = new Vector3(nx * tan * aspect, ny * tan, 1f);
        var dir = Vector3.Normalize(transform.TransformDirection(local));
        return new Ray(transform.position, dir);
    }

    /// <summary>Screen pixels (origin top left) and depth along the view axis; depth ≤ 0 means behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = Screen;
        var local = transform.InverseTransformDirection(world - transform.position);
        float aspect = size.X / MathF.Max(1f, size.Y);
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        if (local.Z <= 1e-5f) return new Vector3(-1, -1, local.Z);
        float nx = local.X / (local.Z * tan * aspect);
        float ny = local.Y / (local.Z * tan);
        return new Vector3((nx + 1f) * 0.5f * size.X, (1f - ny) * 0.5f * size.Y, local.Z);
    }
}
