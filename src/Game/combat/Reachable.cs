using System.Numerics;
using Deadstack.Engine.Navigation;

namespace Deadstack.Game.Combat;

/// <summary>Points of the walkable ground near a centre, for enemies that wander and allies that catch up.</summary>
public static class Reachable
{
    /// <summary>Up to 30 tries for a point of the walkable ground within <paramref name="range"/> of the centre.</summary>
    public static bool Near(Vector3 center, float range, out Vector3 result) =>
        NavMesh.TryRandomPoint(center, range, 30, NavMesh.AllAreas, out result);

    /// <summary>Such a point, or zero when every try fails.</summary>
    public static Vector3 NearOrZero(Vector3 center, float range) => Near(center, range, out var point) ? point : Vector3.Zero;
}
