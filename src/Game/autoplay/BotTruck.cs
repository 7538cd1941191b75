using System.Numerics;
using Deadstack.Engine;
using Deadstack.Game.Characters;
using Deadstack.Game.Progression;
using static Deadstack.Game.Autoplay.BotSight;

namespace Deadstack.Game.Autoplay;

/// <summary>The truck to the next level: taken once it has come and the heads are traded; and when each level was left.</summary>
internal sealed class BotTruck(BotBody body) : BotDuty(body)
{
    /// <summary>Game seconds at which each level was left for the next.</summary>
    public readonly List<float> levelTimes = new();
    int seenLevel = -1;

    /// <summary>Notes a level left since the last frame.</summary>
    public void Note()
    {
        var levels = LevelManager.Instance;
        if (levels is null) return;
        if (seenLevel >= 0 && levels.levelCount > seenLevel) levelTimes.Add(Time.time);
        seenLevel = levels.levelCount;
    }

    public bool Take(Player p, Vector3 pos)
    {
        if (OpenFinish() is not { } finish || !(p.CarriedCount == 0 || Nearest(sight.exchanges, pos) is null)) return false;
        Say("taking the truck");
        legs.GoAndStand(pos, finish.transform.position);
        return true;
    }

    /// <summary>The truck's finish zone once the truck has arrived with it.</summary>
    public static GameObject? OpenFinish()
    {
        var truck = LevelManager.Instance?.truck;
        if (truck is null || !EngineObject.Exists(truck) || truck.transform.childCount == 0) return null;
        var zone = truck.transform.GetChild(0).gameObject;
        return zone.activeInHierarchy ? zone : null;
    }
}
