/*
 * Builds the area's pick-up from one shared template, switches on the child named after the chosen
 * boost, throws it from the area and reports success through the flag Update checks.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Game.Content.Templates;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Combat;

// The area's one boost pick-up: the first boost of the list that no area has dropped yet.
public sealed partial class ZombieManager
{
    public const string BoostTemplate = TemplateNames.Rewardeds;

    partial void DropBoost(ref bool dropped)
    {
        var entry = BoostManager.Instance?.NextToDrop();
        // Leaving the flag false also leaves boostTime unchanged, so Update tries again each frame
        // while the player stays.
        if (entry is null) return;
        var template = Resources.Load(BoostTemplate);
        if (template is null) return;
        var go = Instantiate(template, transform.position + new Vector3(0f, 1f, 0f), Quaternion.Identity);
        // Marked only once the template has loaded, so a failed load does not use up the boost.
        entry.okay = true;
        var carried = go.GetComponent<BoostObject>();
        if (carried is not null) carried.name = entry.boostName;
        go.transform.Find(entry.boostName)?.gameObject.SetActive(true);
        go.transform.rotation = VectorMath.Euler(0f, 180f, 0f);
        go.SetActive(true);
        Drops.Throw(go, transform.position);
        dropped = true;
    }
}
