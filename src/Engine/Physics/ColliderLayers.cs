using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Deadstack.Engine.Physics;

/// <summary>
/// The world's colliders by layer, gathered again before every trigger pass (an object may change layer at any
/// time, unannounced). A trigger whose layers hold only a few colliders looks through those instead of the
/// world's tree, where a crowd on a layer it never meets would be walked for nothing.
/// </summary>
internal sealed class ColliderLayers
{
    /// <summary>Up to this many colliders are looked through, eight boxes at a time; past it the tree is quicker.</summary>
    public const int Few = 256;

    // Every collider in the world and its layer, in the order met.
    Collider[] all = new Collider[256];
    int[] layerOf = new int[256];
    int total;
    readonly int[] counts = new int[32];
    // The layers holding few colliders, each from start[l] on: the colliders, and their boxes a coordinate to an
    // array. Each layer's run is rounded up to eight, so a load of eight never reads past the arrays.
    readonly int[] start = new int[32];
    int used;
    Collider[] items = new Collider[64];
    float[] minX = new float[64], minY = new float[64], minZ = new float[64];
    float[] maxX = new float[64], maxY = new float[64], maxZ = new float[64];

    public void Gather(List<PhysicsBody> statics, List<PhysicsBody> rigid)
    {
        Array.Clear(counts);
        total = 0;
        for (int i = 0; i < statics.Count; i++) Put(statics[i].colliders[0]);
        for (int i = 0; i < rigid.Count; i++)
        {
            var list = rigid[i].colliders;
            for (int k = 0; k < list.Count; k++) Put(list[k]);
        }
        used = 0;
        for (int l = 0; l < 32; l++)
        {
            start[l] = used;
            if (counts[l] <= Few) used += (counts[l] + 7) & ~7;
        }
        if (items.Length < used) Grow(used);
        Span<int> fill = stackalloc int[32];
        start.CopyTo(fill);
        for (int i = 0; i < total; i++)
        {
            int l = layerOf[i];
            if (counts[l] > Few) continue; // never looked through
            int at = fill[l]++;
            var c = all[i];
            items[at] = c;
            var b = c.shape!.WorldBoundingBox;
            minX[at] = b.Min.X; minY[at] = b.Min.Y; minZ[at] = b.Min.Z;
            maxX[at] = b.Max.X; maxY[at] = b.Max.Y; maxZ[at] = b.Max.Z;
        }
    }

    void Put(Collider c)
    {
        if (total == all.Length)
        {
            Array.Resize(ref all, total * 2);
            Array.Resize(ref layerOf, total * 2);
        }
        int l = c.gameObject.layer & 31;
        all[total] = c;
        layerOf[total++] = l;
        counts[l]++;
    }

    void Grow(int size)
    {
        size = Math.Max(size, items.Length * 2);
        items = new Collider[size];
        minX = new float[size]; minY = new float[size]; minZ = new float[size];
        maxX = new float[size]; maxY = new float[size]; maxZ = new float[size];
    }

    /// <summary>Whether the layers of <paramref name="mask"/> hold few enough colliders to look through.</summary>
    public bool AreFew(int mask)
    {
        int n = 0;
        for (int m = mask; m != 0; m &= m - 1) n += counts[BitOperations.TrailingZeroCount(m)];
        return n <= Few;
    }

    /// <summary>The shapes on the layers of <paramref name="mask"/> (few of them: see <see cref="AreFew"/>) that a walk
    /// of the tree for <paramref name="box"/> would find (their leaf's box touches it) and whose own box touches it.</summary>
    public void Collect(int mask, in JBoundingBox box, DynamicTree tree, List<IDynamicTreeProxy> into)
    {
        var nodes = tree.Nodes;
        var query = new TreeBox(in box);
        // Apart on some axis, as the boxes' own test has it: a max below the other's min, or a min above its max.
        var qMinX = Vector256.Create(box.Min.X); var qMinY = Vector256.Create(box.Min.Y); var qMinZ = Vector256.Create(box.Min.Z);
        var qMaxX = Vector256.Create(box.Max.X); var qMaxY = Vector256.Create(box.Max.Y); var qMaxZ = Vector256.Create(box.Max.Z);
        for (int m = mask; m != 0; m &= m - 1)
        {
            int l = BitOperations.TrailingZeroCount(m);
            int count = counts[l];
            for (int first = start[l], i = 0; i < count; i += 8)
            {
                int at = first + i;
                var apart = Vector256.LessThan(Load(maxX, at), qMinX) | Vector256.GreaterThan(Load(minX, at), qMaxX)
                          | Vector256.LessThan(Load(maxY, at), qMinY) | Vector256.GreaterThan(Load(minY, at), qMaxY)
                          | Vector256.LessThan(Load(maxZ, at), qMinZ) | Vector256.GreaterThan(Load(minZ, at), qMaxZ);
                uint touching = ~apart.ExtractMostSignificantBits() & (count - i >= 8 ? 0xFFu : (1u << (count - i)) - 1u);
                for (; touching != 0; touching &= touching - 1)
                {
                    IDynamicTreeProxy shape = items[at + BitOperations.TrailingZeroCount(touching)].shape!;
                    if (TreeBox.Disjoint(in nodes[shape.NodePtr].ExpandedBox, in query)) continue;
                    into.Add(shape);
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Load(float[] values, int at) =>
        Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(values), (nuint)at);

    /// <summary>Lets go of the colliders after the pass, so none that leaves the world is kept alive here.</summary>
    public void Release()
    {
        Array.Clear(all, 0, total);
        Array.Clear(items, 0, used);
    }
}
