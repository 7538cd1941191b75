using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadstack.Engine.Physics;

/// <summary>
/// The world's colliders by layer, gathered again before every trigger pass (an object may change layer at any
/// time, unannounced). A trigger whose layers hold only a few colliders looks through those instead of the
/// world's tree, where a crowd on a layer it never meets would be walked for nothing.
/// </summary>
internal sealed class ColliderLayers
{
    /// <summary>Up to this many colliders are looked through one by one; past it the tree is quicker.</summary>
    public const int Few = 64;

    // Layer l's first Few colliders and their boxes sit at l * Few; counts go on past Few.
    readonly Collider[] items = new Collider[32 * Few];
    readonly JBoundingBox[] boxes = new JBoundingBox[32 * Few];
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
            for (int i = l * Few, end = i + counts[l]; i < end; i++) boxes[i] = items[i].shape!.WorldBoundingBox;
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

    /// <summary>The shapes on the layers of <paramref name="mask"/> (few of them: see <see cref="AreFew"/>) that a walk of the tree for <paramref name="box"/>
    /// would find (their leaf's box touches it) and whose own box touches it.</summary>
    public void Collect(int mask, in JBoundingBox box, DynamicTree tree, List<IDynamicTreeProxy> into)
    {
        var nodes = tree.Nodes;
        var query = new TreeBox(in box);
        for (int m = mask; m != 0; m &= m - 1)
        {
            int l = BitOperations.TrailingZeroCount(m);
            for (int i = l * Few, end = i + counts[l]; i < end; i++)
            {
                if (JBoundingBox.Disjoint(in boxes[i], in box)) continue;
                IDynamicTreeProxy shape = items[i].shape!;
                if (TreeBox.Disjoint(in nodes[shape.NodePtr].ExpandedBox, in query)) continue;
                into.Add(shape);
            }
        }
    }

    /// <summary>Lets go of the colliders after the pass, so none that leaves the world is kept alive here.</summary>
    public void Release()
    {
        for (int l = 0; l < 32; l++) Array.Clear(items, l * Few, Math.Min(counts[l], Few));
    }
}
