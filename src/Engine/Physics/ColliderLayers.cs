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
    /// <summary>Up to this many colliders are looked through; past it the tree is quicker.</summary>
    public const int Few = 64;

    // Layer l's first Few colliders, and their boxes a coordinate to an array (eight are tested at once), sit at
    // l * Few; counts go on past Few.
    readonly Collider[] items = new Collider[32 * Few];
    readonly float[] minX = new float[32 * Few], minY = new float[32 * Few], minZ = new float[32 * Few];
    readonly float[] maxX = new float[32 * Few], maxY = new float[32 * Few], maxZ = new float[32 * Few];
    readonly int[] counts = new int[32];

    public void Gather(List<PhysicsBody> statics, List<PhysicsBody> rigid)
    {
        Array.Clear(counts);
        for (int i = 0; i < statics.Count; i++) Put(statics[i].colliders[0]);
        for (int i = 0; i < rigid.Count; i++)
        {
            var list = rigid[i].colliders;
            for (int k = 0; k < list.Count; k++) Put(list[k]);
        }
        for (int l = 0; l < 32; l++)
        {
            if (counts[l] > Few) continue; // never looked through
            for (int i = l * Few, end = i + counts[l]; i < end; i++)
            {
                var b = items[i].shape!.WorldBoundingBox;
                minX[i] = b.Min.X; minY[i] = b.Min.Y; minZ[i] = b.Min.Z;
                maxX[i] = b.Max.X; maxY[i] = b.Max.Y; maxZ[i] = b.Max.Z;
            }
        }
    }

    void Put(Collider c)
    {
        int l = c.gameObject.layer & 31;
        int n = counts[l]++;
        if (n < Few) items[l * Few + n] = c;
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
            for (int start = l * Few, i = 0; i < count; i += 8)
            {
                int at = start + i;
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
        for (int l = 0; l < 32; l++) Array.Clear(items, l * Few, Math.Min(counts[l], Few));
    }
}
