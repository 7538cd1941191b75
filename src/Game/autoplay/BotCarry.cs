using System.Numerics;
using Deadstack.Engine;
using Deadstack.Game.Characters;
using static Deadstack.Game.Autoplay.BotSight;

namespace Deadstack.Game.Autoplay;

/// <summary>The heads: picked up where they fell, and traded at an exchange point when there is reason to.</summary>
internal sealed class BotCarry(BotBody body, BotFight fight) : BotDuty(body)
{
    GameObject? chasedHead;
    float chasedSince;
    readonly HashSet<GameObject> unreachableHeads = new();

    /// <summary>
    /// Trades the stack when it is full, when the truck is about to leave (the boss's head and the last stack are
    /// traded before it does: heads do not travel), when nothing is left to fight or pick up, or when weak.
    /// </summary>
    public bool Trade(Player p, Vector3 pos)
    {
        int carried = p.CarriedCount;
        bool areaEmpty = fight.area is null;
        bool weak = p.health < 0.3f * p.maxHealth;
        if (!((p.maxStack && !p.unlimitedStorage) || (carried > 0 && BotTruck.OpenFinish() is not null) || (carried > 0 && areaEmpty && LooseHeadNear(pos) is null) || (carried > 0 && weak)))
            return false;
        if (Nearest(sight.exchanges, pos) is not { } ex) return false;
        Say("trading heads");
        legs.Walk(pos, ex.transform.position, 0.3f);
        return true;
    }

    /// <summary>Walks to the nearest loose head while the stack has room.</summary>
    public bool Collect(Player p, Vector3 pos)
    {
        if (p.maxStack || LooseHeadNear(pos) is not { } head) return false;
        Say("collecting heads");
        // A head that lies where no path leads (against a wall, behind a house) is left after a while.
        if (head != chasedHead)
        {
            chasedHead = head;
            chasedSince = Now;
        }
        else if (Now - chasedSince > 15f) unreachableHeads.Add(head);
        legs.Walk(pos, head.transform.position, 0.5f);
        return true;
    }

    /// <summary>Drops the heads given up on that are gone from the map.</summary>
    public void ForgetGoneHeads() => unreachableHeads.RemoveWhere(h => !EngineObject.Exists(h));

    GameObject? LooseHeadNear(Vector3 pos)
    {
        GameObject? best = null;
        float bd = 30f * 30f;
        foreach (var h in sight.heads)
        {
            if (!EngineObject.Exists(h) || !h.activeInHierarchy || h.transform.parent is not null || unreachableHeads.Contains(h)) continue;
            float d = Vector3.DistanceSquared(h.transform.position, pos);
            if (d < bd) { bd = d; best = h; }
        }
        return best;
    }
}
