using System.Numerics;
using Deadstack.Engine.Physics;

namespace Deadstack.Engine.Navigation;

/// <summary>
/// Bakes a <see cref="NavGrid"/> from the scene's solid colliders. Through the centre of each cell a vertical
/// line meets each collider in a span (bottom, top); a top is a floor when nothing solid sits within an
/// agent's height above it, and the highest floor is the cell's. Neighbouring cells are linked when their
/// floors differ by at most a step; cells closer than the agent's radius to an unlinked edge are removed (so
/// agents keep their distance from walls and obstacles); the rest is split into connected regions.
/// </summary>
internal static class NavBaker
{
    /// <summary>Grids larger than this many cells are refused (the cell size is too small for the area).</summary>
    const int MaxCells = 4_000_000;

    struct Source
    {
        public int kind; // 0 box, 1 sphere, 2 capsule
        public Vector3 center;
        public Quaternion inverse;
        public Vector3 half;    // box half extents
        public Vector3 axis;    // capsule axis (unit)
        public float radius, halfLength;
        public byte area;
        public Vector3 min, max;
    }

    struct Hit
    {
        public int cell;
        public float bottom, top;
        public byte area;
    }

    public static NavGrid? Bake(NavSurface surface, List<Collider> colliders)
    {
        var sources = new List<Source>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in colliders)
        {
            if (!Include(surface, c, out byte area)) continue;
            var s = Describe(c, area);
            sources.Add(s);
            min = Vector3.Min(min, s.min);
            max = Vector3.Max(max, s.max);
        }
        if (sources.Count == 0) return null;

        float cell = MathF.Max(0.05f, surface.cellSize);
        if (surface.useVolume)
        {
            var vmin = surface.transform.TransformPoint(surface.volumeCenter - surface.volumeSize * 0.5f);
            var vmax = surface.transform.TransformPoint(surface.volumeCenter + surface.volumeSize * 0.5f);
            min = Vector3.Max(min, Vector3.Min(vmin, vmax));
            max = Vector3.Min(max, Vector3.Max(vmin, vmax));
            if (min.X >= max.X || min.Z >= max.Z) return null;
        }
        int width = (int)MathF.Ceiling((max.X - min.X) / cell);
        int height = (int)MathF.Ceiling((max.Z - min.Z) / cell);
        if (width <= 0 || height <= 0) return null;
        if ((long)width * height > MaxCells)
        {
            Log.Warning($"navigation surface on {surface.name} is too large for cells of {cell}: {width} × {height}");
            return null;
        }
        var grid = new NavGrid(cell, min.X, min.Z, width, height, surface.agentRadius, surface.agentHeight, surface.stepHeight);

        // Spans of every collider along the vertical line through each cell centre it covers.
        var hits = new List<Hit>();
        foreach (var s in sources)
        {
            int ax = Math.Max(0, (int)MathF.Floor((s.min.X - grid.x0) / cell - 0.5f));
            int bx = Math.Min(width - 1, (int)MathF.Ceiling((s.max.X - grid.x0) / cell - 0.5f));
            int az = Math.Max(0, (int)MathF.Floor((s.min.Z - grid.z0) / cell - 0.5f));
            int bz = Math.Min(height - 1, (int)MathF.Ceiling((s.max.Z - grid.z0) / cell - 0.5f));
            for (int iz = az; iz <= bz; iz++)
                for (int ix = ax; ix <= bx; ix++)
                {
                    float x = grid.x0 + (ix + 0.5f) * cell, z = grid.z0 + (iz + 0.5f) * cell;
                    if (Vertical(in s, x, z, out float bottom, out float top))
                        hits.Add(new Hit { cell = iz * width + ix, bottom = bottom, top = top, area = s.area });
                }
        }

        // Group by cell (counting sort), then pick each cell's floor.
        int n = grid.count;
        var start = new int[n + 1];
        foreach (var h in hits) start[h.cell + 1]++;
        for (int i = 0; i < n; i++) start[i + 1] += start[i];
        var sorted = new Hit[hits.Count];
        var fill = new int[n];
        foreach (var h in hits) sorted[start[h.cell] + fill[h.cell]++] = h;
        float clearance = surface.agentHeight;
        for (int c = 0; c < n; c++)
        {
            float bestTop = float.MinValue;
            byte bestArea = NavGrid.NoArea;
            for (int i = start[c]; i < start[c + 1]; i++)
            {
                float top = sorted[i].top;
                if (top <= bestTop || sorted[i].area == NavGrid.NoArea) continue;
                bool free = true;
                for (int k = start[c]; k < start[c + 1] && free; k++)
                {
                    if (k == i) continue;
                    // Something solid in the agent's room above this top (or around it) covers it.
                    if (sorted[k].bottom < top + clearance && sorted[k].top > top + 1e-4f) free = false;
                }
                if (!free) continue;
                bestTop = top;
                bestArea = sorted[i].area;
            }
            if (bestArea == NavGrid.NoArea) continue;
            // A top covered by a higher, unwalkable ("Not Walkable") span is no floor either.
            bool covered = false;
            for (int k = start[c]; k < start[c + 1]; k++)
                if (sorted[k].area == NavGrid.NoArea && sorted[k].top > bestTop + 1e-4f && sorted[k].bottom < bestTop + clearance) covered = true;
            if (covered) continue;
            grid.heights[c] = bestTop;
            grid.areas[c] = bestArea;
        }

        Link(grid);
        Erode(grid, surface.agentRadius);
        Link(grid);
        Regions(grid);
        return grid;
    }

    static bool Include(NavSurface surface, Collider c, out byte area)
    {
        area = (byte)Math.Clamp(surface.defaultArea, 0, 31);
        if (c.isTrigger || !c.enabled || !c.isRegistered || c.attachedRigidbody is not null) return false;
        var go = c.gameObject;
        if ((surface.layerMask & (1 << (go.layer & 31))) == 0) return false;
        if (surface.collectObjects == NavCollect.Children && !c.transform.IsChildOf(surface.transform)) return false;
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case NavAgent: return false; // agents never bake themselves in
                    case NavModifier m when !m.destroyed && (t == c.transform || m.appliesToChildren):
                        if (m.ignoreFromBuild) return false;
                        if (m.overrideArea)
                        {
                            area = m.area == NavMesh.NotWalkable ? NavGrid.NoArea : (byte)Math.Clamp(m.area, 0, 31);
                            return true;
                        }
                        break;
                }
            }
        }
        return true;
    }

    static Source Describe(Collider c, byte area)
    {
        var t = c.transform;
        var scale = t.lossyScale;
        var s = new Source { area = area, center = t.TransformPoint(c.center) };
        var rot = t.rotation;
        s.inverse = Quaternion.Conjugate(rot);
        switch (c)
        {
            case BoxCollider b:
                s.kind = 0;
                s.half = Vector3.Abs(b.size * scale) * 0.5f;
                var ex = Vector3.Abs(Vector3.Transform(new Vector3(s.half.X, 0, 0), rot))
                       + Vector3.Abs(Vector3.Transform(new Vector3(0, s.half.Y, 0), rot))
                       + Vector3.Abs(Vector3.Transform(new Vector3(0, 0, s.half.Z), rot));
                s.min = s.center - ex;
                s.max = s.center + ex;
                break;
            case SphereCollider sp:
                s.kind = 1;
                s.radius = MathF.Abs(sp.radius) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                s.min = s.center - new Vector3(s.radius);
                s.max = s.center + new Vector3(s.radius);
                break;
            case CapsuleCollider cap:
                s.kind = 2;
                Vector3 local = cap.direction == 0 ? Vector3.UnitX : cap.direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
                float along = cap.direction == 0 ? MathF.Abs(scale.X) : cap.direction == 2 ? MathF.Abs(scale.Z) : MathF.Abs(scale.Y);
                float across = cap.direction == 0 ? MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))
                    : cap.direction == 2 ? MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) : MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                s.radius = MathF.Abs(cap.radius) * across;
                s.halfLength = MathF.Max(0f, cap.height * along * 0.5f - s.radius);
                s.axis = Vector3.Normalize(Vector3.Transform(local, rot));
                var reach = Vector3.Abs(s.axis * s.halfLength) + new Vector3(s.radius);
                s.min = s.center - reach;
                s.max = s.center + reach;
                break;
            default:
                s.kind = -1;
                s.min = s.max = s.center;
                break;
        }
        return s;
    }

    /// <summary>Where the vertical line through (x, z) enters and leaves the source.</summary>
    static bool Vertical(in Source s, float x, float z, out float bottom, out float top)
    {
        bottom = top = 0f;
        switch (s.kind)
        {
            case 0:
            {
                // Slabs of the box along the line, in the box's frame.
                var o = Vector3.Transform(new Vector3(x, 0f, z) - s.center, s.inverse);
                var d = Vector3.Transform(Vector3.UnitY, s.inverse);
                float tmin = float.MinValue, tmax = float.MaxValue;
                for (int i = 0; i < 3; i++)
                {
                    float oi = o[i], di = d[i], h = s.half[i];
                    if (MathF.Abs(di) < 1e-9f)
                    {
                        if (oi < -h || oi > h) return false;
                        continue;
                    }
                    float t1 = (-h - oi) / di, t2 = (h - oi) / di;
                    if (t1 > t2) (t1, t2) = (t2, t1);
                    tmin = MathF.Max(tmin, t1);
                    tmax = MathF.Min(tmax, t2);
                    if (tmin > tmax) return false;
                }
                bottom = tmin;
                top = tmax;
                return true;
            }
            case 1:
            {
                float dx = x - s.center.X, dz = z - s.center.Z;
                float r2 = s.radius * s.radius - dx * dx - dz * dz;
                if (r2 < 0f) return false;
                float h = MathF.Sqrt(r2);
                bottom = s.center.Y - h;
                top = s.center.Y + h;
                return true;
            }
            case 2:
                return CapsuleVertical(in s, x, z, out bottom, out top);
            default:
                return false;
        }
    }

    /// <summary>
    /// The vertical extent of a capsule over (x, z). Along the core segment, the spheres that reach the line
    /// give a top that is concave and a bottom that is convex in the segment parameter, so each has one
    /// extreme: found by ternary search over the part of the segment within reach.
    /// </summary>
    static bool CapsuleVertical(in Source s, float x, float z, out float bottom, out float top)
    {
        bottom = top = 0f;
        var p0 = s.center - s.axis * s.halfLength;
        var p1 = s.center + s.axis * s.halfLength;
        float r2 = s.radius * s.radius;
        float ux = p1.X - p0.X, uz = p1.Z - p0.Z, wx = p0.X - x, wz = p0.Z - z;
        float qa = ux * ux + uz * uz, qb = 2f * (ux * wx + uz * wz), qc = wx * wx + wz * wz;
        if (qa < 1e-10f)
        {
            if (qc > r2) return false;
            float h = MathF.Sqrt(r2 - qc);
            bottom = MathF.Min(p0.Y, p1.Y) - h;
            top = MathF.Max(p0.Y, p1.Y) + h;
            return true;
        }
        float disc = qb * qb - 4f * qa * (qc - r2);
        if (disc < 0f) return false;
        float root = MathF.Sqrt(disc);
        float s0 = Math.Max(0f, (-qb - root) / (2f * qa)), s1 = Math.Min(1f, (-qb + root) / (2f * qa));
        if (s0 > s1) return false;
        float Reach(float t) => MathF.Sqrt(MathF.Max(0f, r2 - (qa * t * t + qb * t + qc)));
        float Top(float t) => p0.Y + (p1.Y - p0.Y) * t + Reach(t);
        float Bottom(float t) => p0.Y + (p1.Y - p0.Y) * t - Reach(t);
        top = Extreme(Top, s0, s1, +1f);
        bottom = -Extreme(t => -Bottom(t), s0, s1, +1f);
        return true;
    }

    /// <summary>Maximum of a concave function on [lo, hi] (ternary search).</summary>
    static float Extreme(Func<float, float> f, float lo, float hi, float sign)
    {
        for (int i = 0; i < 40 && hi - lo > 1e-6f; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (sign * f(m1) < sign * f(m2)) lo = m1; else hi = m2;
        }
        return MathF.Max(f(lo), MathF.Max(f(hi), f(0.5f * (lo + hi))));
    }

    /// <summary>Links each walkable cell to the neighbours an agent can step to (diagonals only around no corner).</summary>
    static void Link(NavGrid g)
    {
        int w = g.width, h = g.height;
        for (int iz = 0; iz < h; iz++)
            for (int ix = 0; ix < w; ix++)
            {
                int c = iz * w + ix;
                byte mask = 0;
                if (g.Walkable(c))
                {
                    for (int k = 0; k < 4; k++)
                    {
                        int nx = ix + NavGrid.dx[k], nz = iz + NavGrid.dz[k];
                        if (nx < 0 || nz < 0 || nx >= w || nz >= h) continue;
                        int n = nz * w + nx;
                        if (g.Walkable(n) && MathF.Abs(g.heights[n] - g.heights[c]) <= g.stepHeight) mask |= (byte)(1 << k);
                    }
                }
                g.links[c] = mask;
            }
        for (int c = 0; c < g.count; c++)
        {
            byte mask = g.links[c];
            if (mask == 0) continue;
            int ix = c % w, iz = c / w;
            for (int k = 4; k < 8; k++)
            {
                int sx = NavGrid.dx[k] > 0 ? 0 : 1, sz = NavGrid.dz[k] > 0 ? 2 : 3;
                if ((mask & (1 << sx)) == 0 || (mask & (1 << sz)) == 0) continue;
                int ax = ix + NavGrid.dx[k], az = iz;
                int bx = ix, bz = iz + NavGrid.dz[k];
                // Both side cells must reach the diagonal cell too.
                if ((g.links[az * w + ax] & (1 << sz)) == 0 || (g.links[bz * w + bx] & (1 << sx)) == 0) continue;
                mask |= (byte)(1 << k);
            }
            g.links[c] = mask;
        }
    }

    /// <summary>
    /// Removes walkable cells any point of which is closer than <paramref name="radius"/> to something an agent
    /// cannot stand on: an unwalkable cell, a cell more than a step above or below, or the edge of the grid.
    /// So an agent's centre anywhere on a walkable cell keeps its radius clear.
    /// </summary>
    static void Erode(NavGrid g, float radius)
    {
        if (radius <= 0f) return;
        int w = g.width, h = g.height, n = g.count;
        var walkable = new bool[n];
        for (int c = 0; c < n; c++) walkable[c] = g.Walkable(c);
        int reach = (int)MathF.Ceiling(radius / g.cell - 1e-4f);
        float r2 = (radius - 1e-4f) * (radius - 1e-4f);
        for (int c = 0; c < n; c++)
        {
            if (!walkable[c]) continue;
            int ix = c % w, iz = c / w;
            float hc = g.heights[c];
            bool erode = false;
            for (int dz = -reach; dz <= reach && !erode; dz++)
            {
                float gz = MathF.Max(0f, (Math.Abs(dz) - 1) * g.cell);
                for (int dx = -reach; dx <= reach; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    float gx = MathF.Max(0f, (Math.Abs(dx) - 1) * g.cell);
                    if (gx * gx + gz * gz >= r2) continue;
                    int nx = ix + dx, nz = iz + dz;
                    bool blocked = nx < 0 || nz < 0 || nx >= w || nz >= h;
                    if (!blocked)
                    {
                        int nb = nz * w + nx;
                        blocked = !walkable[nb] || MathF.Abs(g.heights[nb] - hc) > g.stepHeight * Math.Max(Math.Abs(dx), Math.Abs(dz));
                    }
                    if (blocked) { erode = true; break; }
                }
            }
            if (erode) g.areas[c] = NavGrid.NoArea;
        }
    }

    /// <summary>Numbers the connected regions (flood fill over links).</summary>
    static void Regions(NavGrid g)
    {
        Array.Fill(g.regions, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int c = 0; c < g.count; c++)
        {
            if (!g.Walkable(c) || g.regions[c] >= 0) continue;
            g.regions[c] = next;
            stack.Push(c);
            while (stack.Count > 0)
            {
                int cur = stack.Pop();
                int ix = cur % g.width, iz = cur / g.width;
                byte mask = g.links[cur];
                for (int k = 0; k < 8; k++)
                {
                    if ((mask & (1 << k)) == 0) continue;
                    int nb = (iz + NavGrid.dz[k]) * g.width + ix + NavGrid.dx[k];
                    if (g.regions[nb] >= 0) continue;
                    g.regions[nb] = next;
                    stack.Push(nb);
                }
            }
            next++;
        }
    }
}
