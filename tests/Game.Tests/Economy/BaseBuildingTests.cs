/*
 * Plays two features of the base in a full game world: raising the wall rings with key R, and
 * buying a skin at the wardrobe. The ring test presses the key through PressR and follows the
 * upgrade by its upgrading flag and upgradeLevel, while Heights and AllShown read the state of a
 * ring's parts. An upgrade is a show that takes time, so the test looks once in the middle and
 * again after the end. The wardrobe test walks the player onto the pad, buys the second skin and
 * closes the panel again.
 */
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Content.Art;
using Deadstack.Game.Content.Base;
using Deadstack.Game.Progression;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Economy;

/// <summary>The base's wall rings in the real scene: key R sinks one ring and raises the next.</summary>
public sealed class BaseBuildingTests
{
    /// <summary>
    /// The key is down for exactly one step and released afterwards, so one call counts as one
    /// press and cannot run on into the next.
    /// </summary>
    static void PressR(GameWorld w)
    {
        w.Hold(Key.R);
        w.Step();
        w.Release(Key.R);
    }

    /// <summary>
    /// Heights are local and listed by child index, so two readings of one ring can be compared
    /// entry by entry as long as its children keep their order.
    /// </summary>
    static float[] Heights(Transform ring)
    {
        var ys = new float[ring.childCount];
        for (int i = 0; i < ys.Length; i++) ys[i] = ring.GetChild(i).localPosition.Y;
        return ys;
    }

    /// <summary>
    /// Reads the parts' own activeSelf, not that of the ring above them. A ring without children
    /// would return true for either value, so the test first makes sure that there are more than
    /// four.
    /// </summary>
    static bool AllShown(Transform ring, bool shown)
    {
        for (int i = 0; i < ring.childCount; i++)
            if (ring.GetChild(i).gameObject.activeSelf != shown) return false;
        return true;
    }

    [Fact]
    public void KeyRReplacesEachRingByTheNextUntilTheLastStands()
    {
        using var w = new GameWorld(emptyAreas: true);
        var upgrade = EngineObject.FindObjectOfType<BaseUpgrade>()!;
        var ring1 = BaseUpgrade.Ring(1)!;
        var ring2 = BaseUpgrade.Ring(2)!;
        var ring3 = BaseUpgrade.Ring(3)!;
        Assert.Null(BaseUpgrade.Ring(4));
        Assert.True(ring1.childCount > 4);
        Assert.Equal(ring1.childCount, ring2.childCount);
        Assert.True(AllShown(ring1, true));
        Assert.False(ring2.gameObject.activeSelf);
        // Taken before the ring moves. The show brings the parts up from below, and at the end
        // they must stand at these heights again.
        var authored2 = Heights(ring2);
        var rs = RenderSettings.current;
        // Fog is switched on here so that both halves of the rule can be seen: it goes off for the
        // show and comes back afterwards.
        rs.fog = true;

        PressR(w);
        w.Wait(0.5f);
        // The show is on: the base camera watches, no fog, the new ring is coming up.
        Assert.True(upgrade.upgrading);
        Assert.True(w.ui.baseCam.activeSelf);
        Assert.False(w.ui.playerCam.activeSelf);
        Assert.False(rs.fog);
        Assert.True(ring2.gameObject.activeSelf);
        PressR(w); // a second press during the show starts nothing more
        // The level is checked to be 2 after this wait, not 3, which shows that the press in the
        // middle of the show was dropped and not saved for later.
        Assert.True(w.WaitUntil(() => !upgrade.upgrading, 10f));
        // The parts, cameras and fog are checked 1.2 seconds after the flag clears, so the test
        // does not promise that they are in their final state at that very moment.
        w.Wait(1.2f);

        Assert.Equal(2, upgrade.upgradeLevel);
        Assert.True(AllShown(ring1, false));
        Assert.True(AllShown(ring2, true));
        var raised = Heights(ring2);
        for (int i = 0; i < raised.Length; i++) Assert.Equal(authored2[i], raised[i], 3);
        Assert.True(w.ui.playerCam.activeSelf);
        Assert.False(w.ui.baseCam.activeSelf);
        Assert.True(rs.fog);

        PressR(w);
        // Waiting for the flag alone would not do, as it is false before an upgrade too. Asking
        // for level 3 as well makes sure that this upgrade has run.
        Assert.True(w.WaitUntil(() => upgrade.upgradeLevel == 3 && !upgrade.upgrading, 10f));
        w.Wait(1.2f);
        Assert.True(AllShown(ring2, false));
        Assert.True(AllShown(ring3, true));

        // No fourth ring: the last one stays.
        PressR(w);
        w.Wait(0.5f);
        Assert.False(upgrade.upgrading);
        Assert.Equal(3, upgrade.upgradeLevel);
        Assert.True(AllShown(ring3, true));
    }

    [Fact]
    public void TheWardrobePadOpensTheSkinPanelWhereABoughtSkinIsWornInPlay()
    {
        using var w = new GameWorld(emptyAreas: true);
        var model = w.player.transform;
        // Twelve skins as children 1 to 12, each dressed differently, the first one worn.
        var jackets = new HashSet<Color>();
        for (int n = 1; n <= Skins.Count; n++)
        {
            var skin = model.GetChild(n);
            Assert.Equal(n == 1, skin.gameObject.activeSelf);
            jackets.Add(skin.Find("Jacket")!.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        }
        // The set drops equal colours, so it reaches the full count only if no two skins share a
        // jacket colour.
        Assert.Equal(Skins.Count, jackets.Count);

        var station = EngineObject.FindObjectOfType<SkinStation>()!;
        var skins = station.skins!;
        w.Place(SkinContent.Pad);
        Assert.True(w.WaitUntil(() => station.Open, 2f));
        Assert.True(w.player.panel);
        Assert.True(station.rig!.activeSelf);
        Assert.False(w.ui.joystickPanel.activeSelf);

        w.player.myItems.money = 1000f;
        // One step on from skin 1 puts skin 2 on show, and BuyShown then both pays for it and puts
        // it on.
        skins.Change(1);
        skins.BuyShown();
        Assert.Equal(2, skins.currentValue);
        Assert.Equal(1000f - Skins.Price(2), w.player.myItems.money);
        Assert.True(model.GetChild(2).gameObject.activeSelf);
        Assert.False(model.GetChild(1).gameObject.activeSelf);
        // The weapons have to move to the right arm of the new skin. Left under the old one, they
        // would be hidden together with it.
        Assert.Same(model.GetChild(2).Find("Arm R"), w.player.weapons!.transform.parent);

        station.Close();
        Assert.False(station.Open);
        Assert.True(w.ui.joystickPanel.activeSelf);
        Assert.True(w.ui.playerCam.activeSelf);
        // The panel and the cameras are checked straight after Close, but the player's own panel
        // flag only after 2.2 seconds, so allow for that delay before relying on it.
        w.Wait(2.2f);
        Assert.False(w.player.panel);
    }
}
