using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Navigation;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Panels;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Content.Base;

/// <summary>
/// Puts the economy into the game scene: the upgrade manager with the authored station table, the run's
/// counters, the "Money" template, the base's stations, exchange point and plots, the trader, and the
/// panels' buttons. Called by the game scene's builder once the HUD exists.
/// </summary>
public static class EconomyContent
{
    public const string MoneyTemplate = "Money";

    public static UpgradeManager Build(UIActor ui)
    {
        var managers = new GameObject("Upgrade Manager");
        var upgrades = managers.AddComponent<UpgradeManager>();
        upgrades.UpgradeLists = UpgradeTable.Shipped.CreateList();
        managers.AddComponent<EconomyStats>();

        RegisterTemplates();
        BaseLayout.Build();
        DressTrader(ui);
        EconomyPanels.Wire(ui);
        return upgrades;
    }

    /// <summary>The coin an exchange bursts into and a blueprint payment shows: worth 10, it flies to the player.</summary>
    static void RegisterTemplates()
    {
        if (Runtime.Current.resources.Contains(MoneyTemplate)) return;
        var coin = GameObject.CreateTemplate(MoneyTemplate);
        coin.tag = ProjectConstants.Tags.Money;
        coin.layer = ProjectConstants.Layers.Head;
        coin.AddComponent<Money>().money = 10f;
        coin.AddComponent<DroppedObj>();
        coin.AddComponent<Rigidbody>();
        coin.AddComponent<SphereCollider>().radius = 0.3f;
        var look = GameObject.CreateTemplate("Coin");
        look.transform.SetParent(coin.transform, false);
        look.transform.localScale = new Vector3(0.55f, 0.08f, 0.55f);
        look.transform.localRotation = VectorMath.Euler(90f, 0f, 0f);
        MeshRenderer.Add(look, PrimitiveType.Cylinder, new Color(1f, 0.8f, 0.15f));
        Resources.Add(MoneyTemplate, coin);
    }

    /// <summary>The trader: a figure with a sack that walks up to the player when a zombie area calls it.</summary>
    static void DressTrader(UIActor ui)
    {
        var trader = ui.trader;
        if (trader is null || trader.GetComponent<Trader>() is not null) return;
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
    }
}
