using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Deadstack.Engine.Physics;

/// <summary>
/// The trigger pass after each step. Jitter only makes contacts where a dynamic body takes part, so
/// triggers are found here: each trigger asks the tree for what its box touches (static, kinematic,
/// dynamic, asleep or not), tests each candidate exactly, and the pairs are compared with the last
/// step's into enter, stay and exit. Pairs whose two sides have not moved skip the exact test. Two static colliders never pair
/// (scenery touching scenery). All events are gathered first and delivered afterwards, so game code may
/// add, remove or switch colliders from its handlers.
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
    readonly Dictionary<long, Pair> pairs = new();
    readonly List<long> ended = new();
    readonly List<Event> events = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    int stamp;

    /// <summary>Index of the last pass run.</summary>
    public int pass => stamp;

    public TriggerTracker(PhysicsWorld physics, Runtime runtime)
    {
        this.physics = physics;
        this.runtime = runtime;
    }

    public int pairCount => pairs.Count;

    public void Run()
    {
        events.Clear();
        stamp++;
        var tree = physics.world.DynamicTree;
        var triggers = physics.triggers;
        Span<int> stack = stackalloc int[StackDepth];
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var tShape = t.shape!;
            var tBody = t.body!;
            var box = tShape.WorldBoundingBox;
            candidates.Clear();
            if (!QueryTree(tree, in box, stack))
            {
                candidates.Clear();
                tree.Query(candidates, in box);
            }
            for (int k = 0; k < candidates.Count; k++)
            {
                var proxy = candidates[k];
                if (ReferenceEquals(proxy, tShape)) continue;
                var c = ShapeMap.ColliderOf(proxy);
                if (c is null) continue;
                var cBody = c.body;
                if (cBody is null || cBody == tBody || (cBody.isStatic && tBody.isStatic)) continue;

                long key = Key(t.id, c.id);
                ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
                bool known = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair);
                if (known && pair.stamp == stamp) continue; // the other side of a trigger pair found it first

                // A pair whose two sides have not moved since the last pass is still overlapping.
                bool still = known && tBody.StillAt(stamp) && cBody.StillAt(stamp);
                if (!still && !Overlaps(tShape, tBody, c.shape!, cBody)) continue;
                if (known)
                {
                    pair.stamp = stamp;
                    events.Add(new Event(Kind.Stay, pair.a, pair.b, pair.aBody, pair.bBody));
                }
                else
                {
                    var p = new Pair { a = t, b = c, aBody = BodyObject(t), bBody = BodyObject(c), stamp = stamp };
                    pairs.Add(key, p);
                    events.Add(new Event(Kind.Enter, p.a, p.b, p.aBody, p.bBody));
                }
            }
        }
        candidates.Clear();

        foreach (var kv in pairs)
        {
            if (kv.Value.stamp == stamp) continue;
            ended.Add(kv.Key);
            var p = kv.Value;
            events.Add(new Event(Kind.Exit, p.a, p.b, p.aBody, p.bBody));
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

    const int StackDepth = 128;

    /// <summary>Leaves of the tree whose boxes touch <paramref name="box"/>, into the candidates; false if the tree is too deep for the stack.</summary>
    bool QueryTree(DynamicTree tree, in JBoundingBox box, Span<int> stack)
    {
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return true;
        var nodes = tree.Nodes;
        int sp = 0;
        stack[sp++] = root;
        while (sp > 0)
        {
            ref readonly var node = ref nodes[stack[--sp]];
            if (node.ExpandedBox.Disjoint(in box)) continue;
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

    static bool Overlaps(RigidBodyShape a, PhysicsBody ab, RigidBodyShape b, PhysicsBody bb)
    {
        JQuaternion oa = ab.jitter.Orientation, ob = bb.jitter.Orientation;
        JVector pa = ab.jitter.Position, pb = bb.jitter.Position;
        return NarrowPhase.Overlap(a, b, in oa, in ob, in pa, in pb);
    }

    void Deliver(Kind kind, Collider self, Collider other, GameObject? bodyObject)
    {
        var go = self.gameObject;
        if (!go.destroyed && go.activeInHierarchy) Send(go, kind, other);
        if (bodyObject is not null && !bodyObject.destroyed && bodyObject.activeInHierarchy) Send(bodyObject, kind, other);
    }

    void Send(GameObject go, Kind kind, Collider other)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.running) continue;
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
}
