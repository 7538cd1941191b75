/*
 * Reads the running game into one JSON object: pool counts keyed by template name, plus a bus
 * entry only when the scene has a BusDrive.
 */
using System.Text.Json.Nodes;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Templates;

namespace Deadstack.Game.Combat;

/// <summary>The --dump-state section of reused effects and the road: copies parked for reuse, and the bus with its passers-by.</summary>
internal static class EffectsReport
{
    [StateSection("effects")]
    static JsonNode? EffectsSection()
    {
        if (!Runtime.HasCurrent) return null;
        var parked = new JsonObject();
        void Add(GameObject? template)
        {
            // Weapons may share a bullet or muzzle effect, so the first template of a given name
            // makes the entry and later ones are skipped, as are nulls.
            if (template is not null && !parked.ContainsKey(template.name)) parked[template.name] = Pool.ParkedCount(template);
        }
        Add(Resources.Load(TemplateNames.Arrow));
        Add(Resources.Load(TemplateNames.Hit));
        if (WeaponManager.Instance is { } weapons)
            foreach (var w in weapons.weapons)
            {
                Add(w.bullet);
                Add(w.muzzleEffect);
            }
        var section = new JsonObject { ["parked"] = parked };
        if (EngineObject.FindObjectOfType<BusDrive>() is { } bus)
        {
            int flung = 0;
            // Start makes these bodies kinematic and a bus contact frees them through
            // SetRagdoll(true), so a non-kinematic Rigidbody on the object itself counts as flung.
            foreach (var k in EngineObject.FindObjectsOfType<GeriFirlama1>())
                if (k.GetComponent<Rigidbody>() is { isKinematic: false }) flung++;
            var at = bus.transform.position;
            section["bus"] = new JsonObject { ["x"] = Math.Round(at.X, 2), ["z"] = Math.Round(at.Z, 2), ["passersByFlung"] = flung };
        }
        return section;
    }
}
