using System.Numerics;

namespace Deadstack.Engine.Navigation;

public enum NavCollect
{
    /// <summary>Every solid static collider of the loaded scenes.</summary>
    All,
    /// <summary>Only colliders on this object and below it.</summary>
    Children,
}

/// <summary>
/// A navigation surface baked at run time from solid static colliders (colliders on rigid bodies, triggers
/// and agents are left out): tops with room for an agent are walkable, everything else is an obstacle, and
/// agents keep <see cref="agentRadius"/> away from edges. It bakes when first needed after it is switched
/// on, and again on <see cref="BuildNavMesh"/> or <see cref="NavMesh.Rebuild"/>; agents keep their places.
/// </summary>
public sealed class NavSurface : Component
{
    public NavCollect collectObjects = NavCollect.All;
    public int layerMask = -1;
    /// <summary>Area of everything this surface bakes, unless a <see cref="NavModifier"/> says otherwise.</summary>
    public int defaultArea = NavMesh.Walkable;
    public float cellSize = 0.5f;
    public float agentRadius = 0.5f;
    public float agentHeight = 2f;
    /// <summary>The highest step between neighbouring cells an agent walks up.</summary>
    public float stepHeight = 0.4f;
    /// <summary>Bake only inside a box (centre and size in this object's space).</summary>
    public bool useVolume;
    public Vector3 volumeCenter;
    public Vector3 volumeSize = new(10, 10, 10);

    [NonSerialized] internal NavGrid? grid;
    [NonSerialized] internal bool dirty = true;

    /// <summary>Whether the surface holds a baked grid.</summary>
    public bool hasData => grid is not null;

    /// <summary>Bakes the surface now from the scene as it stands.</summary>
    public void BuildNavMesh() => Runtime.Current.navigation.Build(this);

    internal override void OnActiveChanged(bool active)
    {
        if (destroyed || !Runtime.HasCurrent || gameObject.isTemplate) return;
        if (active) Runtime.Current.navigation.Add(this);
        else Runtime.Current.navigation.Remove(this);
    }

    internal override void OnRemoved()
    {
        if (Runtime.HasCurrent) Runtime.Current.navigation.Remove(this);
    }
}

/// <summary>Changes how colliders on this object (and below it) bake: another area, or left out.</summary>
public sealed class NavModifier : Component
{
    public bool overrideArea;
    /// <summary>The area to bake as; <see cref="NavMesh.NotWalkable"/> makes the collider an obstacle.</summary>
    public int area = NavMesh.Walkable;
    public bool ignoreFromBuild;
    public bool appliesToChildren = true;
}
