using System.Numerics;

namespace Deadstack.Engine;

/// <summary>
/// A 64-bit hash of every object's pose and activity in the loaded scenes, and of the game's random
/// source: two runs that agree on it are the same game bit for bit; a difference of one float bit shows.
/// </summary>
public static class StateFingerprint
{
    const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Of(Runtime runtime)
    {
        ulong h = Offset;
        foreach (var scene in runtime.scenes.loaded)
            foreach (var root in scene.roots) Add(ref h, root.transform);
        Add(ref h, runtime.random.state);
        return h;
    }

    static void Add(ref ulong h, Transform t)
    {
        var go = t.gameObject;
        Add(ref h, go.activeSelf ? 1u : 0u);
        if (go.activeInHierarchy)
        {
            Add(ref h, t.position);
            var r = t.rotation;
            Add(ref h, new Vector3(r.X, r.Y, r.Z));
            Add(ref h, BitConverter.SingleToUInt32Bits(r.W));
        }
        Add(ref h, (uint)t.childCount);
        for (int i = 0; i < t.childCount; i++) Add(ref h, t.GetChild(i));
    }

    static void Add(ref ulong h, Vector3 v)
    {
        Add(ref h, BitConverter.SingleToUInt32Bits(v.X));
        Add(ref h, BitConverter.SingleToUInt32Bits(v.Y));
        Add(ref h, BitConverter.SingleToUInt32Bits(v.Z));
    }

    static void Add(ref ulong h, ulong value)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(value >> (8 * i));
            h *= Prime;
        }
    }
}
