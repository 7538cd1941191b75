using System.Numerics;
using Deadstack.Engine.Rendering;

namespace Deadstack.Engine.Physics;

/// <summary>Whether a query hits trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.queriesHitTriggers"/> says.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>What a ray hit: the collider, the point, the surface normal there and the distance along the ray.</summary>
public readonly record struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Transform transform => collider.transform;
    public GameObject gameObject => collider.gameObject;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>The current runtime's physics: gravity and ray casts. Layers are numbers 0–31, masks their bits.</summary>
public static class Physics
{
    public const int AllLayers = -1;
    /// <summary>Every layer but 2, the layer that ray casts skip unless asked for it.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    static PhysicsWorld W => Runtime.Current.physics;

    public static Vector3 gravity { get => W.gravity; set => W.gravity = value; }

    public static bool queriesHitTriggers { get => W.queriesHitTriggers; set => W.queriesHitTriggers = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction hitTriggers = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction hitTriggers = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction hitTriggers = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> never pair: no contacts,
    /// no trigger messages. Every pair meets until told otherwise; set it up before the objects are made.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => W.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => W.GetIgnoreLayerCollision(a, b);

    /// <summary>Copies moved transforms to the physics world now, so ray casts in this frame see them.</summary>
    public static void SyncTransforms() => W.SyncTransforms();
}
