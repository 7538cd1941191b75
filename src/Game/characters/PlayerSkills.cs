using System.Numerics;
using Deadstack.Engine;
using Deadstack.Game.Combat;

namespace Deadstack.Game.Characters;

// Casting an equipped magic skill: the skill's effect template goes off at the point with the damage the
// skill has reached.
public sealed partial class Player
{
    [NonSerialized] SkillManager? skillEffects;
    [NonSerialized] PlayerSkillManager? skillShop;

    /// <summary>Casts the magic skill <paramref name="skill"/> at a point.</summary>
    void CastSkill(int skill, Vector3 at)
    {
        if (!Exists(skillEffects)) skillEffects = LiveOrFind(SkillManager.Instance, includeInactive: true);
        if (!Exists(skillShop)) skillShop = LiveOrFind(PlayerSkillManager.Instance, includeInactive: true);
        var templates = skillEffects?.skills;
        var records = skillShop?.skills;
        // A slot naming a skill that has no effect or no record casts nothing.
        if (templates is null || records is null || skill < 0 || skill >= templates.Count || skill >= records.Count) return;
        var template = templates[skill];
        if (template is null) return;
        var go = Instantiate(template, at, Quaternion.Identity);
        var effect = go.GetComponent<PlayerSkill>();
        if (effect is not null)
        {
            effect.damage = records[skill].damage;
            effect.player = this;
        }
        go.SetActive(true);
        skillShop!.casts++;
        skillShop.lastCastAt = Time.time;
    }
}
