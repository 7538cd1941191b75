using System.Numerics;

namespace Deadstack.Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target.</summary>
    PathComplete,
    /// <summary>The target cannot be reached: the path ends at the reachable point nearest to it.</summary>
    PathPartial,
    PathInvalid,
}

/// <summary>A point found on the navigation mesh.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public float distance;
    /// <summary>Area bit of the cell found.</summary>
    public int mask;
    public bool hit;
}

/// <summary>A path's corner points, start first, target (or the nearest reachable point) last.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> points = new();
    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners.</summary>
    public Vector3[] corners => points.ToArray();

    public int cornerCount => points.Count;

    public Vector3 GetCorner(int i) => points[i];

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, points.Count);
        points.CopyTo(0, results, 0, n);
        return n;
    }

    public void ClearCorners()
    {
        points.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Length along the corners.</summary>
    public float length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < points.Count; i++) sum += Vector3.Distance(points[i - 1], points[i]);
            return sum;
        }
    }
}

/// <summary>
/// The navigation mesh of the current runtime: the baked surfaces of the loaded scenes. Areas are numbers
/// 0–31 with names; masks are their bits.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    public const int Walkable = 0;
    public const int NotWalkable = 1;
    public const int Jump = 2;

    static readonly string?[] areaNames = new string?[32];

    static NavMesh()
    {
        areaNames[Walkable] = "Walkable";
        areaNames[NotWalkable] = "Not Walkable";
        areaNames[Jump] = "Jump";
        areaNames[3] = "AI Walkable";
    }

    static NavigationWorld W => Runtime.Current.navigation;

    /// <summary>The area number of a name, or −1.</summary>
    public static int GetAreaFromName(string name)
    {
        for (int i = 0; i < areaNames.Length; i++)
            if (areaNames[i] == name) return i;
        return -1;
    }

    public static void SetAreaName(int area, string name)
    {
        if (area is < 3 or > 31) throw new ArgumentOutOfRangeException(nameof(area), "areas 0 to 2 are built in; user areas are 3 to 31");
        areaNames[area] = name;
    }

    /// <summary>The walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>, on an area in the mask.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask) =>
        W.Sample(sourcePosition, maxDistance, areaMask, out hit);

    /// <summary>A path from the source to the target; false when the source is not on the mesh.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path) =>
        W.CalculatePath(sourcePosition, targetPosition, areaMask, path);

    /// <summary>Walks the straight line over the mesh; true when it is blocked, with the hit at the last walkable point.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask) =>
        W.Raycast(sourcePosition, targetPosition, areaMask, out hit);

    /// <summary>Bakes every navigation surface of the loaded scenes again, in order.</summary>
    public static void Rebuild() => W.RebuildAll();

    /// <summary>
    /// A random reachable point: a random point inside the sphere of <paramref name="radius"/> around
    /// <paramref name="center"/>, snapped to the mesh within 1 unit; up to <paramref name="tries"/> tries, the
    /// zero vector when all fail. Draws from the game's seeded random source.
    /// </summary>
    public static Vector3 RandomPoint(Vector3 center, float radius, int tries = 30, int areaMask = AllAreas) =>
        TryRandomPoint(center, radius, tries, areaMask, out var p) ? p : Vector3.Zero;

    /// <summary>
    /// As <see cref="RandomPoint"/>; <paramref name="accept"/> may turn down a candidate (it gets the random
    /// point and the snapped one).
    /// </summary>
    public static bool TryRandomPoint(Vector3 center, float radius, int tries, int areaMask, out Vector3 point,
        Func<Vector3, Vector3, bool>? accept = null)
    {
        for (int i = 0; i < tries; i++)
        {
            var candidate = center + GameRandom.insideUnitSphere * radius;
            if (!SamplePosition(candidate, out var hit, 1f, areaMask)) continue;
            if (accept is not null && !accept(candidate, hit.position)) continue;
            point = hit.position;
            return true;
        }
        point = Vector3.Zero;
        return false;
    }
}
