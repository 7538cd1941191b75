using System.Numerics;
using Deadstack.Engine;

namespace Deadstack.Game.Characters;

// Where the player's frame loop and trigger handling hand over to carrying, zones and stations, the
// progress store, the death flow and the magic skills. Each is a call site whose body the owning
// system supplies; until it does, the call does nothing.
public sealed partial class Player
{
    /// <summary>Reads all progress from the preference store (when the object is created).</summary>
    public partial void Load();

    /// <summary>Writes all progress to the preference store (every frame in the base).</summary>
    public partial void Save();

    /// <summary>Health reached 0: the death panel, the ragdoll and the revive countdown.</summary>
    partial void Dead();

    /// <summary>The revive countdown ran out: back home.</summary>
    partial void Retry();

    /// <summary>Casts the magic skill <paramref name="skill"/> at a point.</summary>
    partial void CastSkill(int skill, Vector3 at);

    /// <summary>Pick-ups: heads, money, health, keys, boosts and the exchange point.</summary>
    partial void PickUp(GameObject other);

    /// <summary>Zones and stations entered, stayed in and left, other than the base, the ground areas and arrows.</summary>
    partial void ZoneEnter(GameObject zone);
    partial void ZoneStay(GameObject zone);
    partial void ZoneExit(GameObject zone);
}
