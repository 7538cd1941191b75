/*
 * Builds the JSON object for the snapshot's offers section from live game objects. Offers reads
 * the rewarded-offer manager, the dropped boosts and the bonus level's car in turn. The first two
 * add their blocks only when their manager exists, while the wheel block is present whenever a
 * runtime is. Nothing in the game is changed by taking the report.
 */
using System.Text.Json.Nodes;
using Deadstack.Engine;
using Deadstack.Game.App;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Ads;

/// <summary>The rewarded offers, the dropped boosts and the bonus level's wheel in the --dump-state snapshot.</summary>
public static class OffersReport
{
    [StateSection("offers")]
    static JsonNode? Offers()
    {
        // Tested before any manager is read, because ReklamManager.Instance holds its value per
        // runtime.
        if (!Runtime.HasCurrent) return null;
        var root = new JsonObject();
        var r = ReklamManager.Instance;
        if (EngineObject.Exists(r))
        {
            // The heads entries read the speed fields, which count and time the double-heads
            // boost.
            root["charges"] = new JsonObject { ["home"] = r!.home, ["damage"] = r.damage, ["heads"] = r.speed, ["storage"] = r.storage };
            root["running"] = new JsonObject
            {
                ["damage"] = Math.Round(r.damageTime, 3), ["heads"] = Math.Round(r.speedTime, 3), ["storage"] = Math.Round(r.storageTime, 3),
            };
            root["shown"] = new JsonObject
            {
                ["damage"] = r.shownDamage, ["heads"] = r.shownHead, ["storage"] = r.shownCapacity, ["home"] = r.shownHome,
            };
            root["forcedNet"] = r.forcedNet;
            root["online"] = r.Online;
            // activeSelf is the panel's own switch, so true can be reported while an inactive
            // parent hides it.
            root["netPanel"] = r.netReqPanel is not null && r.netReqPanel.activeSelf;
            if (r.player is { } p && EngineObject.Exists(p))
                root["playerFlags"] = new JsonObject { ["x2Damage"] = p.x2Damage, ["x2Head"] = p.x2Head, ["unlimitedStorage"] = p.unlimitedStorage };
        }
        var b = BoostManager.Instance;
        if (EngineObject.Exists(b))
        {
            var boosts = new JsonArray();
            foreach (var boost in b!.boost) boosts.Add(new JsonObject { ["boostName"] = boost.boostName, ["okay"] = boost.okay });
            root["boosts"] = boosts;
        }
        var levels = LevelManager.Instance;
        var bonus = EngineObject.Exists(levels) ? levels!.bonusLevel : null;
        // Ends as null when the level manager, the bonus level or its car is missing; wheel then
        // holds just bonusLevel: false.
        var car = bonus is not null && EngineObject.Exists(bonus) ? bonus.GetComponentInChildren<CarControl>() : null;
        var wheel = new JsonObject { ["bonusLevel"] = car is not null };
        if (car is not null)
        {
            wheel["finish"] = car.finish;
            wheel["speed"] = Math.Round(car.speed, 3);
            wheel["z"] = Math.Round(car.transform.position.Z, 2);
            wheel["roadSegments"] = car.ways.Count;
            wheel["spinning"] = car.carkifelekB;
            wheel["braking"] = car.carkOkay;
            wheel["prizeGiven"] = car.verildi;
            wheel["wheelSpeed"] = Math.Round(car.carkifelekSpeed, 3);
            wheel["topSpeed"] = Math.Round(car.randomSpeed, 3);
        }
        root["wheel"] = wheel;
        return root;
    }
}
