using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadstack.Engine.Physics;

/// <summary>
/// The trigger pass after each step. Jitter only makes contacts where a dynamic body takes part, so
/// triggers are found here, and compared with the last step's pairs into enter, stay and exit:
/// <list type="number">
/// <item>every trigger on a rigid body, and every static trigger that moved, asks the world's tree for what
/// its box touches (static, kinematic, dynamic, asleep or not) and tests each candidate exactly; when the layers
/// it meets hold only a few colliders, it looks through those instead and finds the same ones;</item>
/// <item>every awake (or moved) rigid body looks its colliders up in a grid of the static triggers: a
/// zone that has not moved can only be entered by something that has;</item>
/// <item>pairs from the last step that were not met again go on if neither side has moved, else they end.</item>
/// </list>
/// Two static colliders never pair (scenery touching scenery), nor two shapes of one body, nor two layers the
/// matrix keeps apart. A message goes only to behaviours that handle it, and one nobody handles is not gathered.
/// All events are gathered first and delivered afterwards, so game code may add, remove or switch colliders
/// from its handlers.
/// </summary>
internal sealed class TriggerTracker
{
    enum Kind : byte { Enter, Stay, Exit }

    struct Pair
    {
        public Collider a, b;
        /// <summary>Objects carrying each side's rigid body when it is not the collider's own (they hear the events too).</summary>
        public GameObject? aBody, bBody;
        public int stamp;
    }

    readonly record struct Event(Kind kind, Collider a, Collider b, GameObject? aBody, GameObject? bBody);

    readonly PhysicsWorld physics;
    readonly Runtime runtime;
    // Sized for a crowded fight, so a new peak of contacts does not regrow them mid-game.
    readonly Dictionary<long, Pair> pairs = new(4096);
    readonly List<long> ended = new(1024);
    readonly List<Event> events = new(4096);
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly StaticTriggerGrid grid = new();
    readonly ColliderLayers layers = new();
    int stamp;

    public TriggerTracker(PhysicsWorld physics, Runtime runtime)
    {
        this.physics = physics;
        this.runtime = runtime;
    }

    public int pairCount => pairs.Count;

    /// <summary>Index of the last pass run.</summary>
    public int pass => stamp;

    /// <summary>A trigger joined or left the world, or a static one moved: the grid is built again before the next pass.</summary>
    public void TriggersChanged() => grid.dirty = true;

    public void Run()
    {
        events.Clear();
        stamp++;
        var triggers = physics.triggers;
        if (grid.dirty) grid.Build(triggers);
        if (triggers.Count > 0) layers.Gather(physics.statics, physics.rigid);

        // 1. Triggers that move (or moved) look around themselves.
        Span<int> stack = stackalloc int[StackDepth];
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var tBody = t.body!;
            if (tBody.isStatic && tBody.movedAt != stamp) continue;
            var tShape = t.shape!;
            var box = tShape.WorldBoundingBox;
            int layer = t.gameObject.layer;
            int meets = physics.layerMeets[layer & 31];
            candidates.Clear();
            if (layers.AreFew(meets)) layers.Collect(meets, in box, physics.world.DynamicTree, candidates);
            else if (!QueryTree(physics.world.DynamicTree, in box, stack))
            {
                candidates.Clear();
                physics.world.DynamicTree.Query(candidates, in box);
            }
            // A crowd of one layer packs many boxes into each other's: candidates on layers the trigger
            // never meets, or whose boxes miss its box, go first, so the sort below has few left.
            int kept = 0;
            for (int k = 0; k < candidates.Count; k++)
            {
                var proxy = candidates[k];
                if (ReferenceEquals(proxy, tShape)) continue;
                var c = ShapeMap.ColliderOf(proxy);
                if (c?.shape is null || !physics.Meet(layer, c.gameObject.layer)) continue;
                var cBox = c.shape.WorldBoundingBox;
                if (!JBoundingBox.Disjoint(in box, in cBox)) candidates[kept++] = proxy;
            }
            // The tree's shape is not the same from one process to the next; the order of the
            // events (and of the random draws their handlers make) must not follow it.
            if (kept > 1) CollectionsMarshal.AsSpan(candidates)[..kept].Sort(ByCollider);
            for (int k = 0; k < kept; k++)
            {
                var c = ShapeMap.ColliderOf(candidates[k])!;
                var cBox = c.shape!.WorldBoundingBox;
                Consider(t, c, in box, in cBox);
            }
        }
        candidates.Clear();
        layers.Release();

        // 2. Awake bodies find the static triggers they are in.
        if (grid.count > 0)
        {
            var rigid = physics.rigid;
            for (int i = 0; i < rigid.Count; i++)
            {
                var pb = rigid[i];
                if (pb.movedAt != stamp && !pb.jitter.IsActive) continue;
                var list = pb.colliders;
                for (int k = 0; k < list.Count; k++)
                {
                    var c = list[k];
                    var box = c.shape!.WorldBoundingBox;
                    grid.Visit(in box, c, this);
                }
            }
        }

        // 3. Pairs not met again: still there if neither side moved, else over.
        foreach (var kv in pairs)
        {
            var p = kv.Value;
            if (p.stamp == stamp) continue;
            var ba = p.a.body;
            var bb = p.b.body;
            if (ba is not null && bb is not null && ba.StillAt(stamp) && bb.StillAt(stamp))
            {
                CollectionsMarshal.GetValueRefOrNullRef(pairs, kv.Key).stamp = stamp;
                Add(Kind.Stay, in p);
                continue;
            }
            ended.Add(kv.Key);
            Add(Kind.Exit, in p);
        }
        for (int i = 0; i < ended.Count; i++) pairs.Remove(ended[i]);
        ended.Clear();

        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            Deliver(e.kind, e.a, e.b, e.aBody);
            Deliver(e.kind, e.b, e.a, e.bBody);
        }
        events.Clear();
    }

    /// <summary>Trigger <paramref name="t"/> against collider <paramref name="c"/> in this pass: enter or stay when they overlap.</summary>
    internal void Consider(Collider t, Collider c, in JBoundingBox tBox, in JBoundingBox cBox)
    {
        var tBody = t.body;
        var cBody = c.body;
        if (tBody is null || cBody is null || cBody == tBody || (cBody.isStatic && tBody.isStatic)) return;
        if (!physics.Meet(t.gameObject.layer, c.gameObject.layer)) return;

        long key = Key(t.id, c.id);
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
        bool known = !Unsafe.IsNullRef(ref pair);
        if (known && pair.stamp == stamp) return; // met already in this pass

        // A pair whose two sides have not moved since the last pass is still overlapping.
        bool still = known && tBody.StillAt(stamp) && cBody.StillAt(stamp);
        if (!still && !Overlaps(t.shape!, tBody, in tBox, c.shape!, cBody, in cBox)) return;
        if (known)
        {
            pair.stamp = stamp;
            Add(Kind.Stay, in pair);
        }
        else
        {
            var p = new Pair { a = t, b = c, aBody = BodyObject(t), bBody = BodyObject(c), stamp = stamp };
            pairs.Add(key, p);
            Add(Kind.Enter, in p);
        }
    }

    /// <summary>An event for the pair, unless no behaviour on either side handles it.</summary>
    void Add(Kind kind, in Pair p)
    {
        int bit = 1 << (int)kind;
        if (((Handles(p.a.gameObject) | Handles(p.aBody) | Handles(p.b.gameObject) | Handles(p.bBody)) & bit) == 0) return;
        events.Add(new Event(kind, p.a, p.b, p.aBody, p.bBody));
    }

    static int Handles(GameObject? go) => go is null ? 0 : TriggerReceivers.Of(go).any;

    const int StackDepth = 128;

    static readonly Comparison<IDynamicTreeProxy> ByCollider =
        static (x, y) => (ShapeMap.ColliderOf(x)?.id ?? -1).CompareTo(ShapeMap.ColliderOf(y)?.id ?? -1);

    /// <summary>Leaves of the tree whose boxes touch <paramref name="box"/>, into the candidates; false if the tree is too deep for the stack.</summary>
    bool QueryTree(DynamicTree tree, in JBoundingBox box, Span<int> stack)
    {
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return true;
        var nodes = tree.Nodes;
        var query = new TreeBox(in box);
        int sp = 0;
        stack[sp++] = root;
        while (sp > 0)
        {
            ref readonly var node = ref nodes[stack[--sp]];
            if (TreeBox.Disjoint(in node.ExpandedBox, in query)) continue;
            if (node.IsLeaf) { candidates.Add(node.Proxy!); continue; }
            if (sp + 2 > stack.Length) return false;
            stack[sp++] = node.Left;
            stack[sp++] = node.Right;
        }
        return true;
    }

    static long Key(int x, int y) => x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;

    static GameObject? BodyObject(Collider c)
    {
        var rb = c.body?.owner;
        return rb is null || rb.gameObject == c.gameObject ? null : rb.gameObject;
    }

    /// <summary>Exact overlap of two shapes. Boxes first: apart means apart, and a shape whose box lies inside an
    /// unturned box shape (the usual zone) overlaps it; the rest goes to the shape tests.</summary>
    static bool Overlaps(RigidBodyShape a, PhysicsBody ab, in JBoundingBox aBox, RigidBodyShape b, PhysicsBody bb, in JBoundingBox bBox)
    {
        if (AlignedBox(a, ab, out var aTight) && JBoundingBox.Contains(in aTight, in bBox)) return true;
        if (AlignedBox(b, bb, out var bTight) && JBoundingBox.Contains(in bTight, in aBox)) return true;
        return ShapeOverlap.Test(a, ab, b, bb);
    }

    /// <summary>The exact bounds of a box shape sitting unturned at its body's origin (the world box may be grown by motion).</summary>
    static bool AlignedBox(RigidBodyShape shape, PhysicsBody body, out JBoundingBox tight)
    {
        tight = default;
        if (shape is not ColliderBoxShape box) return false;
        var q = body.jitter.Orientation;
        if (MathF.Abs(q.W) < 1f - 1e-7f) return false;
        var half = box.Size * 0.5f;
        var p = body.jitter.Position;
        tight = new JBoundingBox(p - half, p + half);
        return true;
    }

    void Deliver(Kind kind, Collider self, Collider other, GameObject? bodyObject)
    {
        var go = self.gameObject;
        if (!go.destroyed && go.activeInHierarchy) Send(go, kind, other);
        if (bodyObject is not null && !bodyObject.destroyed && bodyObject.activeInHierarchy) Send(bodyObject, kind, other);
    }

    void Send(GameObject go, Kind kind, Collider other)
    {
        var receivers = TriggerReceivers.Of(go);
        int bit = 1 << (int)kind;
        if ((receivers.any & bit) == 0) return;
        var list = receivers.behaviours;
        var handles = receivers.handles;
        for (int i = 0; i < list.Length; i++)
        {
            var b = list[i];
            if ((handles[i] & bit) == 0 || !b.running) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: b.OnTriggerEnter(other); break;
                    case Kind.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { runtime.ReportException(b, e); }
        }
    }

    /// <summary>
    /// The static triggers in a flat grid over the ground plane, so an awake body finds the zones around it
    /// without walking the world's tree. Built again only when a trigger joins, leaves or a static one moves.
    /// </summary>
    sealed class StaticTriggerGrid
    {
        public bool dirty = true;
        public int count;
        Collider[] items = [];
        JBoundingBox[] boxes = [];
        int[] visited = [];
        int[] cellStart = [];
        int[] cellItems = [];
        float x0, z0, inv;
        int width, height;
        int visit;

        const int MaxCells = 1 << 16;

        public void Build(List<Collider> triggers)
        {
            dirty = false;
            count = 0;
            for (int i = 0; i < triggers.Count; i++) if (triggers[i].body!.isStatic) count++;
            if (items.Length < count) { items = new Collider[count]; boxes = new JBoundingBox[count]; visited = new int[count]; }
            if (count == 0) return;
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue, side = 0f;
            int n = 0;
            for (int i = 0; i < triggers.Count; i++)
            {
                var t = triggers[i];
                if (!t.body!.isStatic) continue;
                var b = t.shape!.WorldBoundingBox;
                boxes[n] = b;
                items[n++] = t;
                minX = MathF.Min(minX, b.Min.X); maxX = MathF.Max(maxX, b.Max.X);
                minZ = MathF.Min(minZ, b.Min.Z); maxZ = MathF.Max(maxZ, b.Max.Z);
                side += MathF.Max(b.Max.X - b.Min.X, b.Max.Z - b.Min.Z);
            }
            // Cells about the size of a typical zone, and not too many of them.
            float cell = MathF.Max(1f, side / count);
            while ((int)((maxX - minX) / cell + 1) * (long)(int)((maxZ - minZ) / cell + 1) > MaxCells) cell *= 2f;
            x0 = minX; z0 = minZ; inv = 1f / cell;
            width = (int)((maxX - minX) * inv) + 1;
            height = (int)((maxZ - minZ) * inv) + 1;
            int cells = width * height;
            if (cellStart.Length < cells + 1) cellStart = new int[cells + 1];
            Array.Clear(cellStart, 0, cells + 1);
            int total = 0;
            for (int i = 0; i < count; i++)
            {
                Range(items[i].shape!.WorldBoundingBox, out int ax, out int az, out int bx, out int bz);
                for (int z = az; z <= bz; z++)
                    for (int x = ax; x <= bx; x++) { cellStart[z * width + x + 1]++; total++; }
            }
            for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
            if (cellItems.Length < total) cellItems = new int[total];
            Span<int> fill = cells <= 4096 ? stackalloc int[cells] : new int[cells];
            fill.Clear();
            for (int i = 0; i < count; i++)
            {
                Range(items[i].shape!.WorldBoundingBox, out int ax, out int az, out int bx, out int bz);
                for (int z = az; z <= bz; z++)
                    for (int x = ax; x <= bx; x++)
                    {
                        int c = z * width + x;
                        cellItems[cellStart[c] + fill[c]++] = i;
                    }
            }
            Array.Clear(visited, 0, count);
        }

        void Range(in JBoundingBox b, out int ax, out int az, out int bx, out int bz)
        {
            ax = Math.Clamp((int)MathF.Floor((b.Min.X - x0) * inv), 0, width - 1);
            bx = Math.Clamp((int)MathF.Floor((b.Max.X - x0) * inv), 0, width - 1);
            az = Math.Clamp((int)MathF.Floor((b.Min.Z - z0) * inv), 0, height - 1);
            bz = Math.Clamp((int)MathF.Floor((b.Max.Z - z0) * inv), 0, height - 1);
        }

        /// <summary>Offers <paramref name="c"/> to every static trigger in the cells its box covers (each once).</summary>
        public void Visit(in JBoundingBox box, Collider c, TriggerTracker tracker)
        {
            float fx0 = (box.Min.X - x0) * inv, fx1 = (box.Max.X - x0) * inv;
            float fz0 = (box.Min.Z - z0) * inv, fz1 = (box.Max.Z - z0) * inv;
            if (fx1 < 0f || fz1 < 0f || fx0 >= width || fz0 >= height) return;
            Range(in box, out int ax, out int az, out int bx, out int bz);
            int mark = ++visit;
            for (int z = az; z <= bz; z++)
                for (int x = ax; x <= bx; x++)
                {
                    int cell = z * width + x;
                    for (int k = cellStart[cell], end = cellStart[cell + 1]; k < end; k++)
                    {
                        int i = cellItems[k];
                        if (visited[i] == mark) continue;
                        visited[i] = mark;
                        ref readonly var tBox = ref boxes[i];
                        if (JBoundingBox.Disjoint(in tBox, in box)) continue;
                        var t = items[i];
                        var tb = t.body;
                        // Moved zones looked around themselves already; removed ones wait for the rebuild.
                        if (tb is null || tb.movedAt == tracker.stamp) continue;
                        tracker.Consider(t, c, in tBox, in box);
                    }
                }
        }
    }
}
