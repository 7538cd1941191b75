using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Combat;

/// <summary>
/// A cast magic skill where it landed: arms for a second, then strikes every enemy that has come into its
/// area once, and goes away three seconds later. With nobody inside yet it stays armed and strikes the
/// first enemy that walks in.
/// </summary>
public sealed class PlayerSkill : Behaviour
{
    /// <summary>Enemies that came into the area (one that enters twice is listed twice).</summary>
    public List<GameObject> enemies = new();
    public Player? player;
    /// <summary>Damage of the strike, set by the caster.</summary>
    public float damage;
    /// <summary>The strike has happened.</summary>
    public bool closed;
    /// <summary>Seconds until the strike may happen.</summary>
    public float time = 1f;

    public const float ArmSeconds = 1f;
    public const float LingerSeconds = 3f;

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.CompareTag(ProjectConstants.Tags.Enemy)) enemies.Add(go);
    }

    public override void Update()
    {
        if (closed) return;
        time -= Time.deltaTime;
        if (time > 0f || enemies.Count == 0) return;
        if (Exists(player) && player!.x2Damage) damage *= 2f;
        for (int i = 0; i < enemies.Count; i++)
        {
            var go = enemies[i];
            if (!Exists(go)) continue;
            Hurt(go, damage);
        }
        closed = true;
        Invoke(nameof(DestroyThis), LingerSeconds);
    }

    /// <summary>Takes health from a common enemy, a skeleton or a boss, once whichever it is.</summary>
    static void Hurt(GameObject go, float amount)
    {
        if (go.GetComponent<EnemyCore>() is { } enemy) enemy.health -= amount;
    }

    public void DestroyThis() => Destroy(gameObject);
}

/// <summary>Marks a place in a skill effect; no fields, no behaviour.</summary>
public sealed class SkillPlaceholder : Component
{
}
