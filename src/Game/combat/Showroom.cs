using System.Numerics;
using Deadstack.Engine;
using Deadstack.Game.App;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Combat;

/// <summary>
/// While the player turns in a station's showroom the camera looks at the player from close by; a friend
/// standing where it stood would fill the picture, so it steps to one side of the camera's view instead.
/// </summary>
public static class Showroom
{
    /// <summary>How far beside the player a friend waits, and how near that spot counts as there.</summary>
    public const float Beside = 3.5f;
    public const float Arrive = 0.8f;

    /// <summary>The spot beside the player (<paramref name="side"/> +1 right, −1 left, as the camera sees it), while a showroom is open.</summary>
    public static bool Aside(Player p, float side, out Vector3 point)
    {
        point = default;
        var cam = UIActor.Instance?.mainCam;
        if (!p.wpPanel || cam is null) return false;
        var right = VectorMath.Flat(cam.transform.right);
        if (right.LengthSquared() < 1e-6f) return false;
        point = p.transform.position + Vector3.Normalize(right) * (side * Beside);
        return true;
    }
}
