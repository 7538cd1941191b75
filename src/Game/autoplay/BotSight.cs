using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;

namespace Deadstack.Game.Autoplay;

/// <summary>
/// The map as the bot sees it: where the stations, exchange points, keys, heads, crates and areas are, looked up
/// now and then (the map changes only with the level).
/// </summary>
internal sealed class BotSight
{
    public readonly List<GameObject> exchanges = new(), characterStations = new(), utilityStations = new(), doctors = new();
    public readonly List<GameObject> soldierStations = new(), petShops = new(), weaponStations = new(), keys = new();
    public readonly List<GameObject> heads = new(), crates = new();
    public readonly List<ZombieManager> areas = new();
    // Each area's ground, beside it in the same order.
    readonly List<Bounds> grounds = new();
    const float ThresholdMargin = 3f;
    float nextScan = -1f;

    /// <summary>Looks the map up again when it is time; true when it did.</summary>
    public bool Refresh()
    {
        if (Time.unscaledTime < nextScan) return false;
        nextScan = Time.unscaledTime + 1f;
        Fill(exchanges, "Exchange");
        Fill(characterStations, "Character Upgrade");
        Fill(utilityStations, "Utility Upgrade");
        Fill(doctors, "Doctor");
        Fill(soldierStations, "Companion Upgrade");
        Fill(petShops, "Pet Shop");
        Fill(weaponStations, "Weapon Upgrade");
        Fill(keys, "Key");
        Fill(heads, "Head");
        Fill(crates, ProjectConstants.Tags.Rewarded);
        EngineObject.FindObjectsOfType(areas);
        grounds.Clear();
        foreach (var a in areas) grounds.Add(a.GetComponent<Collider>()?.bounds ?? default);
        return true;
    }

    static void Fill(List<GameObject> list, string tag)
    {
        list.Clear();
        list.AddRange(GameObject.FindGameObjectsWithTag(tag));
    }

    /// <summary>Where the player stands: the body it rides in, if any, else itself.</summary>
    public static Vector3 PlayerAt(Player p) => (p.transform.parent ?? p.transform).position;

    public static GameObject? Nearest(List<GameObject> list, Vector3 pos)
    {
        GameObject? best = null;
        float bd = float.MaxValue;
        foreach (var g in list)
        {
            if (!EngineObject.Exists(g) || !g.activeInHierarchy) continue;
            float d = Vector3.DistanceSquared(g.transform.position, pos);
            if (d < bd) { bd = d; best = g; }
        }
        return best;
    }

    /// <summary>The nearest station of any kind, shown or not.</summary>
    public GameObject? NearestStation(Vector3 pos)
    {
        GameObject? best = null;
        float bd = float.MaxValue;
        Closest(characterStations);
        Closest(utilityStations);
        Closest(doctors);
        Closest(weaponStations);
        Closest(soldierStations);
        Closest(petShops);
        return best;

        void Closest(List<GameObject> list)
        {
            foreach (var s in list)
            {
                if (!EngineObject.Exists(s)) continue;
                float d = Vector3.DistanceSquared(s.transform.position, pos);
                if (d < bd) { bd = d; best = s; }
            }
        }
    }

    /// <summary>The level boss's area, if the level has one.</summary>
    public ZombieManager? BossArea()
    {
        foreach (var a in areas)
            if (EngineObject.Exists(a) && a.needZombie == 1) return a;
        return null;
    }

    /// <summary>
    /// The nearest enemy of the area; a roaming boss only once the common ones are gone (it takes long to fell). An
    /// enemy counts only where it is seen: on or beside the area's ground (one that walked across another area's
    /// ground stays in that list too, and would pull the bot back and forth between the two). The level's boss is
    /// followed wherever it went.
    /// </summary>
    public GameObject? NearestEnemy(ZombieManager area, Vector3 pos)
    {
        var ground = GroundOf(area);
        GameObject? best = null, boss = null;
        float bd = float.MaxValue, bossD = float.MaxValue;
        bool anywhere = area.needZombie == 1;
        var list = area.totalZombie;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!EngineObject.Exists(e) || !e.activeInHierarchy) continue;
            if (!anywhere && !OnGround(ground, e.transform.position, ThresholdMargin)) continue;
            float d = Vector3.DistanceSquared(e.transform.position, pos);
            if (e.GetComponent<BossEnemy>() is not null)
            {
                if (d < bossD) { bossD = d; boss = e; }
            }
            else if (d < bd) { bd = d; best = e; }
        }
        return best ?? boss;
    }

    Bounds GroundOf(ZombieManager area)
    {
        int i = areas.IndexOf(area);
        return i >= 0 ? grounds[i] : default;
    }

    /// <summary>The point lies on the ground, or off it by no more than the margin (an enemy on its threshold).</summary>
    static bool OnGround(Bounds ground, Vector3 point, float margin) =>
        point.X >= ground.min.X - margin && point.X <= ground.max.X + margin && point.Z >= ground.min.Z - margin && point.Z <= ground.max.Z + margin;
}
