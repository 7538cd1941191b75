/*
 * Two trigger volumes on children of the player's object keep the player's enemy lists up to date.
 * Each looks up the Player on its direct parent in Start; without one, its callbacks do nothing.
 * Enter and exit events then add and remove objects tagged as enemies. The wide area has the
 * player re-evaluate its list after a change, while the melee area only edits its own list and
 * refits its collider to the current weapon every frame.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Navigation;
using Deadstack.Engine.Physics;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Combat;

/// <summary>The player's sensing volume: keeps <see cref="Player.enemies"/>, nearest first.</summary>
public sealed class MyArea : Behaviour
{
    public Player? player;

    public override void Start() => player = transform.parent?.gameObject.GetComponent<Player>();

    public override void OnTriggerEnter(Collider other)
    {
        var p = player;
        if (p is null || !other.CompareTag(ProjectConstants.Tags.Enemy)) return;
        var go = other.gameObject;
        if (p.enemies.Contains(go)) return;
        var agent = go.GetComponent<NavAgent>();
        // Tested only on entry: an enemy off the navigation mesh at that moment stays unlisted
        // until it enters again.
        if (agent is null || !agent.isOnNavMesh) return;
        p.enemies.Add(go);
        p.EnemiesKontrol();
    }

    public override void OnTriggerExit(Collider other)
    {
        var p = player;
        if (p is null || !other.CompareTag(ProjectConstants.Tags.Enemy)) return;
        // Remove returns false for an enemy that was turned down on entry, so the list is
        // re-evaluated only when it changed.
        if (p.enemies.Remove(other.gameObject)) p.EnemiesKontrol();
    }
}

/// <summary>The player's melee reach: on only with a melee weapon, sized by its range; keeps <see cref="Player.combatEnemies"/>.</summary>
public sealed class MyCombatArea : Behaviour
{
    public Player? player;

    [NonSerialized] Collider? volume;

    public override void Start()
    {
        player = transform.parent?.gameObject.GetComponent<Player>();
        volume = GetComponent<Collider>();
    }

    public override void Update()
    {
        var weapon = player?.myWeapon;
        if (weapon is null || volume is null) return;
        if (weapon.bullet is not null)
        {
            volume.enabled = false;
            return;
        }
        var s = transform.localScale;
        // A range of 1.5 gives a scale of 150 in X and Y; Z keeps its present value.
        var wanted = new Vector3(100f * weapon.range, 100f * weapon.range, s.Z);
        if (s != wanted) transform.localScale = wanted;
        volume.enabled = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var p = player;
        if (p is null || !other.CompareTag(ProjectConstants.Tags.Enemy)) return;
        if (!p.combatEnemies.Contains(other.gameObject)) p.combatEnemies.Add(other.gameObject);
    }

    public override void OnTriggerExit(Collider other)
    {
        var p = player;
        if (p is null || !other.CompareTag(ProjectConstants.Tags.Enemy)) return;
        p.combatEnemies.Remove(other.gameObject);
    }
}
