/*
 * Checks two HUD readings in a running GameWorld: the money while a shop is open, and the key bar
 * after a portal has taken the keys. Each test brings the player into contact with something,
 * waits for the game to react and steps once or twice more before it reads the HUD.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Game.Content.Base;
using Deadstack.Game.Content.Templates;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Players;

/// <summary>The in-game HUD as a player reads it while walking, shopping and collecting.</summary>
public sealed class HudTests
{
    [Fact]
    public void MoneyStaysInSightWhileAShopIsOpen()
    {
        using var w = new GameWorld(emptyAreas: true);
        w.player.myItems.money = 321f;
        // The station is found by its tag, so the test follows when the layout moves it.
        w.Place(Array.Find(BaseLayout.Stations, s => s.tag == "Character Upgrade")!.position);
        Assert.True(w.WaitUntil(() => w.ui.characterUpgradePanel.activeSelf, 2f));
        w.Step(2);
        // Looks at the whole chain of parents, because a hidden parent would hide the text too.
        Assert.True(w.ui.moneyText.gameObject.activeInHierarchy, "money hidden behind the shop");
        Assert.Equal("321", w.ui.moneyText.text);
    }

    [Fact]
    public void TheKeyBarEmptiesWhenThePortalTakesTheKeys()
    {
        using var w = new GameWorld(emptyAreas: true);
        // One short of the three that open a portal.
        w.player.myItems.key = 2f;
        // The third key, picked up by walking onto it.
        var key = EngineObject.Instantiate(Resources.Load(TemplateNames.Key)!, w.root.position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        key.SetActive(true);
        Assert.True(w.WaitUntil(() => w.player.portal is not null, 2f), "no portal");
        w.Step();
        Assert.Equal(0f, w.player.myItems.key);
        Assert.Equal(0f, w.ui.keys.fillAmount);
    }
}
