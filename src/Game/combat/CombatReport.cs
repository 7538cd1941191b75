/*
 * Builds two sections of a JSON snapshot by reading live scene objects, changing none of them.
 * Nothing here calls the section methods; each carries a StateSection attribute with its key. Both
 * return null when no runtime is current, and the areas section takes its enemy counts from Alive.
 */
using System.Text.Json.Nodes;
using Deadstack.Engine;
using Deadstack.Game.App;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Combat;

/// <summary>The player's and the zombie areas' sections of the --dump-state snapshot.</summary>
internal static class CombatReport
{
    [StateSection("player")]
    static JsonNode? PlayerSection()
    {
        if (!Runtime.HasCurrent) return null;
        var p = EngineObject.FindObjectOfType<Player>();
        // A current runtime with no player in it also gives null, so the fields below can read p
        // freely.
        if (p is null) return null;
        var at = p.Root.position;
        return new JsonObject
        {
            ["health"] = Math.Round(p.health, 2),
            ["maxHealth"] = Math.Round(p.maxHealth, 2),
            ["money"] = Math.Round(p.myItems.money, 2),
            ["heads"] = p.myItems.head,
            ["stack"] = p.CarriedCount,
            ["position"] = new JsonArray(Math.Round(at.X, 3), Math.Round(at.Y, 3), Math.Round(at.Z, 3)),
            ["dead"] = p.dead,
            ["weapon"] = p.myWeapon?.name,
        };
    }

    [StateSection("areas")]
    static JsonNode? AreasSection()
    {
        if (!Runtime.HasCurrent) return null;
        var list = new JsonArray();
        // With no areas found the result is an empty array, unlike the null above.
        foreach (var area in EngineObject.FindObjectsOfType<ZombieManager>())
            list.Add(new JsonObject
            {
                ["name"] = area.gameObject.name,
                ["enemies"] = Alive(area),
                ["needZombie"] = area.needZombie,
                ["spawnTime"] = Math.Round(area.spawnTime, 3),
            });
        return list;
    }

    /// <summary>Enemies of the area still standing (the dead lie there until their head drops).</summary>
    static int Alive(ZombieManager area)
    {
        int n = 0;
        foreach (var go in area.totalZombie)
        {
            if (!EngineObject.Exists(go)) continue;
            var e = go.GetComponent<EnemyBase>();
            // An object without an EnemyBase counts as standing: of five entries, one destroyed,
            // one dead and one lacking the component, n ends at 3.
            if (e is null || !e.dead) n++;
        }
        return n;
    }
}
