using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Navigation;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Content.Panels;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Content.Base;

/// <summary>
/// Puts the economy into the game scene: the upgrade manager with the authored station table, the run's
/// counters, the base's stations, exchange point and plots, the villagers' pens
/// and the panels' buttons. Called by the game scene's builder once the HUD exists.
/// </summary>
public static class EconomyContent
{
    /// <param name="player">The scene's player, whose starting values follow the table; none in a bare HUD.</param>
    /// <param name="zombieAreas">The map's zombie areas, which get the pens; none in a bare HUD.</param>
    public static (UpgradeManager upgrades, BaseLayout.Pads pads) Build(UIActor ui, Player? player = null, IReadOnlyList<ZombieManager>? zombieAreas = null)
    {
        var managers = new GameObject("Upgrade Manager");
        var upgrades = managers.AddComponent<UpgradeManager>();
        upgrades.UpgradeLists = UpgradeTable.Shipped.CreateList();
        upgrades.priceRise = UpgradeTable.Shipped.priceRise;
        managers.AddComponent<RunStats>();

        var pads = BaseLayout.Build();
        if (zombieAreas is not null) FencePens.Build(zombieAreas);
        EconomyPanels.Wire(ui);
        if (player is not null) upgrades.ApplyStartingStats(player);
        return (upgrades, pads);
    }

    /// <summary>
    /// The trader, whole and hidden under the scene markers: a figure with a sack that walks up to the player
    /// when a zombie area calls it.
    /// </summary>
    public static GameObject BuildTrader(Transform markers)
    {
        var trader = new GameObject("Trader");
        trader.transform.SetParent(markers, false);
        trader.transform.localPosition = new Vector3(0f, 0f, 20f);
        trader.SetActive(false);
        var body = new GameObject("Body");
        body.transform.SetParent(trader.transform, false);
        body.transform.localPosition = new Vector3(0f, 1f, 0f);
        MeshRenderer.Add(body, PrimitiveType.Capsule, new Color(0.55f, 0.35f, 0.75f));
        var sack = new GameObject("Sack");
        sack.transform.SetParent(trader.transform, false);
        sack.transform.localPosition = new Vector3(0f, 1.3f, -0.5f);
        sack.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        MeshRenderer.Add(sack, PrimitiveType.Sphere, new Color(0.7f, 0.55f, 0.3f));
        trader.AddComponent<Animator>();
        trader.AddComponent<NavAgent>().speed = 6f;
        trader.AddComponent<Trader>();
        return trader;
    }
}
