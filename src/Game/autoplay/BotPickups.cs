using System.Numerics;
using static Deadstack.Game.Autoplay.BotSight;

namespace Deadstack.Game.Autoplay;

/// <summary>What lies about worth a detour: a boost crate, and a key (three open the portal to the bonus level).</summary>
internal sealed class BotPickups(BotBody body) : BotDuty(body)
{
    public bool PickUp(Vector3 pos)
    {
        if (Nearest(sight.crates, pos) is { } crate && Vector3.DistanceSquared(crate.transform.position, pos) < 25f * 25f)
        {
            Say("picking up a boost");
            legs.Walk(pos, crate.transform.position, 0.3f);
            return true;
        }
        if (Nearest(sight.keys, pos) is { } key && key.transform.parent is null && Vector3.DistanceSquared(key.transform.position, pos) < 40f * 40f)
        {
            Say("picking up a key");
            legs.Walk(pos, key.transform.position, 0.3f);
            return true;
        }
        return false;
    }
}
