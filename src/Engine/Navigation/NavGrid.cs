using System.Numerics;

namespace Deadstack.Engine.Navigation;

/// <summary>
/// One baked navigation surface: a height grid over the ground plane. Each cell holds the height of the
/// walkable top there, its area, which of its eight neighbours an agent can step to, and the id of the
/// connected region it belongs to. Built by <see cref="NavBaker"/>; read by queries and agents.
/// </summary>
internal sealed class NavGrid
{
    public const byte NoArea = 255;

    public readonly float cell;
    public readonly float x0, z0;
    public readonly int width, height;
    public readonly float[] heights;
    public readonly byte[] areas;
    /// <summary>Bit k set: the agent can step to neighbour k (see <see cref="dx"/>, <see cref="dz"/>).</summary>
    public readonly byte[] links;
    public readonly int[] regions;
    public readonly float agentRadius, agentHeight, stepHeight;

    // Neighbour order: the four sides first (0..3), then the diagonals (4..7).
    public static readonly int[] dx = [1, -1, 0, 0, 1, -1, 1, -1];
    public static readonly int[] dz = [0, 0, 1, -1, 1, 1, -1, -1];

    public NavGrid(float cell, float x0, float z0, int width, int height, float agentRadius, float agentHeight, float stepHeight)
    {
        this.cell = cell;
        this.x0 = x0;
        this.z0 = z0;
        this.width = width;
        this.height = height;
        this.agentRadius = agentRadius;
        this.agentHeight = agentHeight;
        this.stepHeight = stepHeight;
        int n = width * height;
        heights = new float[n];
        areas = new byte[n];
        links = new byte[n];
        regions = new int[n];
        Array.Fill(areas, NoArea);
    }

    public int count => width * height;

    public bool Walkable(int c) => areas[c] != NoArea;

    public bool InMask(int c, int areaMask) => areas[c] != NoArea && (areaMask & (1 << areas[c])) != 0;

    public int CellX(float x) => (int)MathF.Floor((x - x0) / cell);
    public int CellZ(float z) => (int)MathF.Floor((z - z0) / cell);

    /// <summary>The cell under a point, or −1 outside the grid.</summary>
    public int CellAt(float x, float z)
    {
        int ix = CellX(x), iz = CellZ(z);
        return ix < 0 || iz < 0 || ix >= width || iz >= height ? -1 : iz * width + ix;
    }

    public Vector3 Center(int c)
    {
        int ix = c % width, iz = c / width;
        return new Vector3(x0 + (ix + 0.5f) * cell, heights[c], z0 + (iz + 0.5f) * cell);
    }

    /// <summary>The point of cell <paramref name="c"/> nearest to <paramref name="p"/> (on its surface).</summary>
    public Vector3 Nearest(int c, Vector3 p)
    {
        int ix = c % width, iz = c / width;
        float minX = x0 + ix * cell, minZ = z0 + iz * cell;
        return new Vector3(Math.Clamp(p.X, minX, minX + cell), heights[c], Math.Clamp(p.Z, minZ, minZ + cell));
    }

    /// <summary>Whether the grid's bounds come within <paramref name="margin"/> of the point (in the ground plane).</summary>
    public bool Near(Vector3 p, float margin) =>
        p.X >= x0 - margin && p.Z >= z0 - margin && p.X <= x0 + width * cell + margin && p.Z <= z0 + height * cell + margin;

    /// <summary>
    /// The walkable cell (in the mask) nearest to <paramref name="p"/> in 3D, within <paramref name="maxDistance"/>.
    /// Looks ring by ring outward and stops once no closer cell can remain.
    /// </summary>
    public bool Sample(Vector3 p, float maxDistance, int areaMask, out int bestCell, out Vector3 bestPoint, out float bestDistance)
    {
        bestCell = -1;
        bestPoint = default;
        bestDistance = float.MaxValue;
        if (!(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Z) || !Near(p, maxDistance)) return false;
        int cx = CellX(p.X), cz = CellZ(p.Z);
        int rings = (int)MathF.Ceiling(maxDistance / cell) + 1;
        float limit2 = maxDistance * maxDistance;
        float best2 = float.MaxValue;
        for (int r = 0; r <= rings; r++)
        {
            // Every cell in ring r is at least (r − 1) cells away in the plane.
            float ringGap = MathF.Max(0f, (r - 1) * cell);
            if (ringGap * ringGap > MathF.Min(best2, limit2)) break;
            for (int iz = cz - r; iz <= cz + r; iz++)
            {
                if (iz < 0 || iz >= height) continue;
                bool edgeRow = iz == cz - r || iz == cz + r;
                for (int ix = cx - r; ix <= cx + r; ix += edgeRow ? 1 : 2 * r)
                {
                    if (ix >= 0 && ix < width)
                    {
                        int c = iz * width + ix;
                        if (InMask(c, areaMask))
                        {
                            var q = Nearest(c, p);
                            float d2 = Vector3.DistanceSquared(p, q);
                            if (d2 < best2 && d2 <= limit2) { best2 = d2; bestCell = c; bestPoint = q; }
                        }
                    }
                    if (r == 0) break;
                }
            }
        }
        if (bestCell < 0) return false;
        bestDistance = MathF.Sqrt(best2);
        return true;
    }

    /// <summary>
    /// Whether an agent can walk the straight line from <paramref name="a"/> to <paramref name="b"/>: every cell
    /// the line crosses is walkable, in the mask, and linked to the one before it.
    /// </summary>
    public bool Clear(Vector3 a, Vector3 b, int areaMask) => Trace(a, b, areaMask, out _) == 1f;

    /// <summary>
    /// Walks the line from <paramref name="a"/> to <paramref name="b"/> over the cells; returns the fraction of
    /// the way that can be walked (1 when all of it), and the last cell reached.
    /// </summary>
    public float Trace(Vector3 a, Vector3 b, int areaMask, out int lastCell)
    {
        int ix = CellX(a.X), iz = CellZ(a.Z);
        lastCell = -1;
        if (ix < 0 || iz < 0 || ix >= width || iz >= height) return 0f;
        int c = iz * width + ix;
        if (!InMask(c, areaMask)) return 0f;
        lastCell = c;
        int tx = CellX(b.X), tz = CellZ(b.Z);
        float ddx = b.X - a.X, ddz = b.Z - a.Z;
        int stepX = ddx > 0 ? 1 : -1, stepZ = ddz > 0 ? 1 : -1;
        float invX = MathF.Abs(ddx) > 1e-12f ? 1f / MathF.Abs(ddx) : float.PositiveInfinity;
        float invZ = MathF.Abs(ddz) > 1e-12f ? 1f / MathF.Abs(ddz) : float.PositiveInfinity;
        float nextX = float.IsInfinity(invX) ? float.PositiveInfinity : ddx > 0 ? (x0 + (ix + 1) * cell - a.X) * invX : (a.X - (x0 + ix * cell)) * invX;
        float nextZ = float.IsInfinity(invZ) ? float.PositiveInfinity : ddz > 0 ? (z0 + (iz + 1) * cell - a.Z) * invZ : (a.Z - (z0 + iz * cell)) * invZ;
        float stepTX = cell * invX, stepTZ = cell * invZ;
        int guard = Math.Abs(tx - ix) + Math.Abs(tz - iz) + 2;
        while ((ix != tx || iz != tz) && guard-- > 0)
        {
            int dir;
            float t;
            if (nextX < nextZ) { t = nextX; ix += stepX; nextX += stepTX; dir = stepX > 0 ? 0 : 1; }
            else { t = nextZ; iz += stepZ; nextZ += stepTZ; dir = stepZ > 0 ? 2 : 3; }
            if (t > 1f) break;
            if ((links[c] & (1 << dir)) == 0) return MathF.Max(0f, t - 1e-4f);
            int n = iz * width + ix;
            if (!InMask(n, areaMask)) return MathF.Max(0f, t - 1e-4f);
            c = n;
            lastCell = c;
        }
        return 1f;
    }

    /// <summary>Surface height under a point (the cell's), or the point's own height off the grid.</summary>
    public float HeightAt(Vector3 p)
    {
        int c = CellAt(p.X, p.Z);
        return c < 0 || !Walkable(c) ? p.Y : heights[c];
    }
}
