namespace Deadstack.Game.Combat;

/// <summary>
/// The boss attacks, in their stored order. A boss runs the <see cref="SkillManager"/> routine named like the
/// value, so renaming one breaks that boss's attack.
/// </summary>
public enum skillName
{
    Kaya, YereVurma, Tukuruk, Kusma, Ziplama, Chargelama, Fuze, YukariFuze, Arrow, AreaArrow,
    GurbuzDonme, GurbuzFirlatma, TekliTestere, Testere, FlameThower, FireBall, ElektrikAlan, Simsek, Alev,
}

/// <summary>One special attack of a boss: which routine, its damage, and the charge time (only the first record's counts).</summary>
[Serializable]
public sealed class Skill
{
    public skillName skill;
    public float damage;
    public float coolDown;
}

/// <summary>
/// Damage carried by a boss hazard or weapon. A "Skill"-tagged hazard hurts every <see cref="hasarCoolDown"/>
/// seconds the player stands in it; a "Gurbuz"-tagged weapon hurts on contact while <see cref="inSkill"/> is set.
/// </summary>
public sealed class SkillArea : Deadstack.Engine.Behaviour
{
    public float damage;
    public float hasarCoolDown;
    public bool inSkill;
}
