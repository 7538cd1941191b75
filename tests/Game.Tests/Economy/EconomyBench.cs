using Deadstack.Engine;
using Deadstack.Engine.Testing;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Tests.Economy;

/// <summary>
/// A bench for the economy's arithmetic: the upgrade manager with the shipped table and a player whose
/// object stays switched off, so only the operations under test touch its values (no frame loop).
/// </summary>
public sealed class EconomyBench : IDisposable
{
    public readonly Simulation sim;
    public readonly UpgradeManager upgrades;
    public readonly Player player;
    public readonly JoystickPlayerExample movement;

    /// <param name="upgrades">A manager the scene already has; without one the bench makes its own.</param>
    public EconomyBench(Simulation? sim = null, UpgradeManager? upgrades = null)
    {
        this.sim = sim ?? new Simulation();
        if (upgrades is null)
        {
            var managers = new GameObject("Upgrade Manager");
            upgrades = managers.AddComponent<UpgradeManager>();
            upgrades.UpgradeLists = UpgradeTable.Shipped.CreateList();
            upgrades.priceRise = UpgradeTable.Shipped.priceRise;
            managers.AddComponent<RunStats>();
        }
        this.upgrades = upgrades;

        var root = new GameObject("Player Root");
        root.SetActive(false);
        movement = root.AddComponent<JoystickPlayerExample>();
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        player = model.AddComponent<Player>();
        player.maxHealth = player.health = player.lastHealth = 100f;
        player.earnMoneyValue = 10f;
        player.maxStackCount = 10;
        player.armor = 10;
        movement.speed = 10f;

        this.sim.Step();
        upgrades.player = player;
    }

    public UpgradeManager.UpgradeInfo this[string key] => upgrades.Record(key);

    public void Dispose() => sim.Dispose();
}
