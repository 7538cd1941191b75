using System.Numerics;

namespace Deadstack.Engine.Navigation;

/// <summary>
/// A* over a grid's linked cells (8 directions, diagonal steps √2 long), then string pulling: corners are
/// kept only where the straight line from the last corner would leave the walkable cells. Arrays are sized
/// once per grid and reused; a search stamp replaces clearing them.
/// </summary>
internal sealed class Pathfinder
{
    NavGrid? grid;
    float[] g = [];
    int[] parent = [];
    int[] seen = [];
    int[] closed = [];
    int[] heap = [];
    float[] heapKey = [];
    int heapCount;
    int search;
    readonly List<int> cells = new();
    readonly List<Vector3> turns = new();

    /// <summary>Cells expanded by the last search.</summary>
    public int expanded;

    static readonly float Diagonal = MathF.Sqrt(2f);

    void Prepare(NavGrid grid)
    {
        if (this.grid == grid) return;
        this.grid = grid;
        int n = grid.count;
        g = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        heap = new int[n + 1];
        heapKey = new float[n + 1];
        search = 0;
    }

    /// <summary>
    /// Finds the corners from <paramref name="start"/> to <paramref name="goal"/> into <paramref name="corners"/>.
    /// When the goal cannot be reached the path ends at the reachable cell nearest to it and the result is partial.
    /// </summary>
    public NavMeshPathStatus Find(NavGrid grid, Vector3 start, int startCell, Vector3 goal, int goalCell, int areaMask, List<Vector3> corners)
    {
        corners.Clear();
        expanded = 0;
        bool partial = false;
        if (goalCell < 0 || !grid.InMask(goalCell, areaMask) || grid.regions[goalCell] != grid.regions[startCell])
        {
            goalCell = NearestInRegion(grid, goal, grid.regions[startCell], areaMask);
            partial = true;
            if (goalCell < 0) goalCell = startCell;
            goal = grid.Nearest(goalCell, goal);
        }
        if (goalCell == startCell)
        {
            corners.Add(start);
            corners.Add(goal);
            return partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
        }
        int reached = Search(grid, startCell, goalCell, areaMask);
        if (reached != goalCell)
        {
            partial = true;
            goal = grid.Nearest(reached, goal);
        }
        cells.Clear();
        for (int c = reached; c != startCell; c = parent[c]) cells.Add(c);
        cells.Reverse();
        Smooth(grid, start, goal, areaMask, corners);
        return partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
    }

    /// <summary>The walkable cell of a region nearest to a point (ring by ring).</summary>
    static int NearestInRegion(NavGrid grid, Vector3 p, int region, int areaMask)
    {
        int cx = Math.Clamp(grid.CellX(p.X), 0, grid.width - 1), cz = Math.Clamp(grid.CellZ(p.Z), 0, grid.height - 1);
        int maxR = Math.Max(grid.width, grid.height);
        int best = -1;
        float best2 = float.MaxValue;
        for (int r = 0; r <= maxR; r++)
        {
            float gap = MathF.Max(0f, (r - 1) * grid.cell);
            if (best >= 0 && gap * gap > best2) break;
            for (int iz = cz - r; iz <= cz + r; iz++)
            {
                if (iz < 0 || iz >= grid.height) continue;
                bool edge = iz == cz - r || iz == cz + r;
                for (int ix = cx - r; ix <= cx + r; ix += edge ? 1 : Math.Max(1, 2 * r))
                {
                    if (ix < 0 || ix >= grid.width) continue;
                    int c = iz * grid.width + ix;
                    if (!grid.InMask(c, areaMask) || grid.regions[c] != region) continue;
                    float d2 = Vector3.DistanceSquared(grid.Nearest(c, p) with { Y = p.Y }, p);
                    if (d2 < best2) { best2 = d2; best = c; }
                }
            }
        }
        return best;
    }

    /// <summary>A* from start to goal; returns the goal, or the expanded cell nearest to it when the goal was not reached.</summary>
    int Search(NavGrid grid, int start, int goal, int areaMask)
    {
        Prepare(grid);
        if (++search == int.MaxValue) { Array.Clear(seen); Array.Clear(closed); search = 1; }
        int w = grid.width;
        int gx = goal % w, gz = goal / w;
        heapCount = 0;
        g[start] = 0f;
        seen[start] = search;
        parent[start] = start;
        Push(start, Heuristic(start % w, start / w, gx, gz));
        int bestCell = start;
        float bestH = float.MaxValue;
        var links = grid.links;
        while (heapCount > 0)
        {
            int c = Pop();
            if (closed[c] == search) continue;
            closed[c] = search;
            expanded++;
            if (c == goal) return goal;
            int ix = c % w, iz = c / w;
            float h = Heuristic(ix, iz, gx, gz);
            if (h < bestH) { bestH = h; bestCell = c; }
            byte mask = links[c];
            float gc = g[c];
            for (int k = 0; k < 8; k++)
            {
                if ((mask & (1 << k)) == 0) continue;
                int nx = ix + NavGrid.dx[k], nz = iz + NavGrid.dz[k];
                int n = nz * w + nx;
                if (closed[n] == search || !grid.InMask(n, areaMask)) continue;
                float cost = gc + (k < 4 ? 1f : Diagonal);
                if (seen[n] == search && cost >= g[n]) continue;
                seen[n] = search;
                g[n] = cost;
                parent[n] = c;
                // A hair of extra weight breaks ties towards the goal: far fewer cells on open ground.
                Push(n, cost + Heuristic(nx, nz, gx, gz) * 1.001f);
            }
        }
        return bestCell;
    }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi + (Diagonal - 1f) * lo;
    }

    void Push(int cell, float key)
    {
        int i = ++heapCount;
        if (i >= heap.Length) { Array.Resize(ref heap, heap.Length * 2); Array.Resize(ref heapKey, heapKey.Length * 2); }
        while (i > 1 && heapKey[i >> 1] > key)
        {
            heap[i] = heap[i >> 1];
            heapKey[i] = heapKey[i >> 1];
            i >>= 1;
        }
        heap[i] = cell;
        heapKey[i] = key;
    }

    int Pop()
    {
        int top = heap[1];
        int lastCell = heap[heapCount];
        float lastKey = heapKey[heapCount];
        heapCount--;
        int i = 1;
        while (true)
        {
            int child = i << 1;
            if (child > heapCount) break;
            if (child < heapCount && heapKey[child + 1] < heapKey[child]) child++;
            if (heapKey[child] >= lastKey) break;
            heap[i] = heap[child];
            heapKey[i] = heapKey[child];
            i = child;
        }
        heap[i] = lastCell;
        heapKey[i] = lastKey;
        return top;
    }

    /// <summary>String pulling over the cells' turning points: a corner wherever the line of sight breaks.</summary>
    void Smooth(NavGrid grid, Vector3 start, Vector3 goal, int areaMask, List<Vector3> corners)
    {
        turns.Clear();
        for (int i = 0; i < cells.Count - 1; i++)
        {
            int prev = i == 0 ? -1 : cells[i - 1];
            int c = cells[i], next = cells[i + 1];
            if (prev < 0) { turns.Add(grid.Center(c)); continue; }
            int d1 = c - prev, d2 = next - c;
            if (d1 != d2) turns.Add(grid.Center(c));
        }
        turns.Add(goal);

        corners.Add(start);
        var anchor = start;
        var lastVisible = start;
        for (int i = 0; i < turns.Count; i++)
        {
            var p = turns[i];
            if (grid.Clear(anchor, p, areaMask)) { lastVisible = p; continue; }
            if (lastVisible != anchor)
            {
                corners.Add(lastVisible);
                anchor = lastVisible;
                if (grid.Clear(anchor, p, areaMask)) { lastVisible = p; continue; }
            }
            // Not even the next turn is in sight (a corner cut by rounding): keep it as a corner.
            corners.Add(p);
            anchor = lastVisible = p;
        }
        if (corners[^1] != goal) corners.Add(goal);
    }
}
