using System.Numerics;
using Deadstack.Engine;
using Deadstack.Game.App;
using Deadstack.Game.Combat;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Characters;

/// <summary>
/// The drop magnet of a head or money object: after a second on the ground it flies to whoever takes it.
/// Money always goes to the player; a head goes to the player while its stack has room, else to the hired
/// soldier while his has, else it waits on the ground. Heads start flying only within 15.
/// </summary>
public sealed class DroppedObj : DropFlight
{
    [NonSerialized] Player? playerComponent;
    [NonSerialized] bool isHead;
    [NonSerialized] AI? soldier;

    public override void Start()
    {
        time = 1f;
        playerComponent = FindObjectOfType<Player>();
        player = playerComponent?.gameObject;
        isHead = CompareTag("Head");
    }

    public override void Update()
    {
        var p = playerComponent;
        if (p is null || !Exists(p)) return;
        if (p.dead)
        {
            Destroy(gameObject);
            return;
        }

        if (ai is null && isHead) ai = HiredSoldier();

        float dt = Time.deltaTime;
        time -= dt;
        var pos = transform.position;
        distance = DistanceToTarget(pos);

        if (!isHead) target = player;
        else if (!p.exchange)
        {
            if (!p.maxStack || p.unlimitedStorage) target = player;
            else target = soldier is not null && Exists(soldier) && !soldier.maxStack ? ai : null;
        }

        if (time <= 0f && target is not null && !onWay)
        {
            if (!isHead) StartFlight();
            else if (distance <= 15f)
            {
                StartFlight();
                p.collectingStackCount++;
            }
        }

        if (onWay && target is not null && Exists(target))
        {
            FlyStep(pos, 75f, dt);
            distance = Vector3.Distance(pos, toPos);
        }
    }

    /// <summary>The soldier, once hired: a head the player has no room for flies to him.</summary>
    GameObject? HiredSoldier()
    {
        var upgrades = UpgradeManager.Instance;
        if (upgrades is null || !Exists(upgrades) || upgrades.UpgradeLists.Count == 0) return null;
        if (upgrades.UpgradeLists[upgrades.companionCount].level <= 0) return null;
        soldier = UpgradeManager.Soldier(UIActor.Instance);
        return soldier?.gameObject;
    }
}
