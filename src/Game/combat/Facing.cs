using System.Numerics;
using Deadstack.Engine;

namespace Deadstack.Game.Combat;

/// <summary>
/// Turning a character about the vertical axis a little every frame, as a fresh eased turn of the given
/// length would in its first frame; done in place, as a new tween per frame would allocate.
/// </summary>
public static class Facing
{
    static float Step(float dt, float seconds)
    {
        float t = Math.Clamp(dt / seconds, 0f, 1f);
        return 1f - (1f - t) * (1f - t);
    }

    public static void TurnTowards(Transform t, Vector3 point, float dt, float seconds)
    {
        var dir = point - t.position;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-10f) return;
        t.rotation = Quaternion.Slerp(t.rotation, VectorMath.LookRotation(dir), Step(dt, seconds));
    }

    /// <summary>Back to facing where its parent faces.</summary>
    public static void TurnBack(Transform t, float dt, float seconds)
    {
        if (t.localRotation == Quaternion.Identity) return;
        var q = Quaternion.Slerp(t.localRotation, Quaternion.Identity, Step(dt, seconds));
        t.localRotation = VectorMath.Angle(q, Quaternion.Identity) < 0.05f ? Quaternion.Identity : q;
    }
}
