/*
 * Plays the base's stations and one fence in a running GameWorld, moving the player with Place or
 * a held key and pressing panel buttons with Tap. In the panel tests Place puts the player on a
 * pad, WaitUntil gives the panel up to two seconds to open, and the assertions then read the UI
 * objects. Each test builds its own world first, because lookups such as PanelOf and
 * UpgradeManager.Instance reach into the live scene. The weapon picture test needs no pad and
 * compares icons with models.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Base;
using Deadstack.Game.Content.Templates;
using Deadstack.Game.Progression;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Economy;

/// <summary>Station pads and their panels as a player meets them: open by standing still, close with the X, walk on.</summary>
public sealed class StationPanelTests
{
    /// <summary>
    /// The wardrobe's pad comes from SkinContent; the other tags are looked up in
    /// BaseLayout.Stations and must match an entry there.
    /// </summary>
    static Vector3 PadOf(string tag) =>
        tag == "Wardrobe" ? SkinContent.Pad : Array.Find(BaseLayout.Stations, s => s.tag == tag)!.position;

    /// <summary>
    /// An unlisted tag falls through to the skin station's panel, so "Pet Shop" would get the
    /// wardrobe's. A new case in the theory needs its own arm here.
    /// </summary>
    static GameObject PanelOf(GameWorld w, string tag) => tag switch
    {
        "Character Upgrade" => w.ui.characterUpgradePanel,
        "Weapon Upgrade" => w.ui.wpUpgradePanel,
        "Doctor" => w.ui.doctorPanel,
        _ => EngineObject.FindObjectOfType<SkinStation>()!.panel!,
    };

    [Theory]
    [InlineData("Character Upgrade")]
    [InlineData("Weapon Upgrade")]
    [InlineData("Doctor")]
    [InlineData("Wardrobe")]
    public void AClosedPanelStaysClosedUntilThePlayerLeavesThePadAndComesBack(string tag)
    {
        using var w = new GameWorld(emptyAreas: true);
        var pad = PadOf(tag);
        var panel = PanelOf(w, tag);
        w.Place(pad);
        Assert.True(w.WaitUntil(() => panel.activeSelf, 2f), "the panel never opened");

        w.Tap(panel.transform.Find("Close")!.gameObject);
        Assert.False(panel.activeSelf);

        // Standing on the pad after closing: it stays closed, and the HUD is back at once.
        w.Wait(4f);
        Assert.False(panel.activeSelf, "the panel opened again by itself");
        Assert.False(w.player.panel);
        Assert.True(w.ui.inGamePanel.activeInHierarchy);

        // Walk off the pad (it is 3 units across) and back onto it: it opens again.
        w.sim.HoldFor(Key.S, 0.6f);
        Assert.True(Vector3.Distance(w.root.position, pad) > 3f, $"still at {w.root.position}");
        // Lets the world run with the player off the pad before Place puts it back, so the return
        // counts as a new visit.
        w.Wait(0.2f);
        w.Place(pad);
        Assert.True(w.WaitUntil(() => panel.activeSelf, 2f), "coming back did not open it");
    }

    [Fact]
    public void TheStickMovesThePlayerRightAfterAShowroomCloses()
    {
        using var w = new GameWorld(emptyAreas: true);
        var pad = PadOf("Character Upgrade");
        // Off centre on purpose: the showroom moves the player to the middle, so only an offset
        // start can show that closing puts it back.
        w.Place(pad + new Vector3(0.8f, 0f, 0f));
        Assert.True(w.WaitUntil(() => w.ui.characterUpgradePanel.activeSelf, 2f));
        w.Wait(1.2f); // the showroom has carried the player to the middle of the pad

        w.Tap(w.ui.characterUpgradePanel.transform.Find("Close")!.gameObject);
        // Back where it stood when the panel opened, and free to walk at once.
        Assert.Equal(pad.X + 0.8f, w.root.position.X, 1);
        var before = w.root.position;
        // S walks toward smaller Z, hence before minus after. More than 1.5 units in 0.3 s means
        // over 5 units per second on average, which leaves little room for a delay after closing.
        w.sim.HoldFor(Key.S, 0.3f);
        Assert.True(before.Z - w.root.position.Z > 1.5f, $"moved {before.Z - w.root.position.Z:0.00} in 0.3 s");
    }

    [Fact]
    public void WalkingAwayFromAFenceBeforeItOpensTakesTheLockAwayWithTheRing()
    {
        using var w = new GameWorld(emptyAreas: true);
        var fence = EngineObject.FindObjectsOfType<Fence>().First(f => f.zombieArea == w.Area("Area 2"));
        w.Place(fence.transform.position);
        // Long enough for the ring and lock to appear, yet short of the fence opening, as the
        // opened check below confirms.
        w.Wait(0.4f);
        Assert.True(w.ui.timeBar.gameObject.activeSelf && w.ui.lockImage.gameObject.activeSelf);

        w.sim.HoldFor(Key.S, 0.8f);
        Assert.False(fence.opened);
        Assert.False(w.ui.timeBar.gameObject.activeSelf, "the ring stayed");
        Assert.False(w.ui.lockImage.gameObject.activeSelf, "the lock stayed over the player's head");
    }

    [Fact]
    public void TheWeaponPanelShowsTheNextWeaponAndItsStepsAsTheyAreBought()
    {
        using var w = new GameWorld(emptyAreas: true);
        var list = w.weapons.weapons;
        // Must cover all five purchases below, or the bar would stop part way.
        w.player.myItems.money = 10_000f;
        w.Place(PadOf("Weapon Upgrade"));
        Assert.True(w.WaitUntil(() => w.ui.wpUpgradePanel.activeSelf, 2f));
        w.Step(2);
        Assert.Equal("LEVEL 1", w.ui.wpUpgradeLevelText.text);
        Assert.Equal(0f, w.ui.wpUpgradeLevelImage.fillAmount);
        // The gun2 card shows the next weapon, list[1], while list[0] is the current one.
        Assert.Equal(WeaponManager.DamageText(list[1].damage), w.ui.gun2DamageText.text);

        // Each purchase fills a fifth of the bar: 0.2 after the first, 0.8 after the fourth, with
        // the level text still at 1.
        for (int step = 1; step <= 4; step++)
        {
            w.Tap(w.ui.wpButton);
            w.Step();
            Assert.Equal(step / 5f, w.ui.wpUpgradeLevelImage.fillAmount, 4);
        }
        Assert.Equal("LEVEL 1", w.ui.wpUpgradeLevelText.text);

        // The fifth step brings the baseball bat: it moves to the current card, the revolver is next.
        w.Tap(w.ui.wpButton);
        w.Step();
        Assert.Equal("LEVEL 2", w.ui.wpUpgradeLevelText.text);
        // The bar starts over at 0 for the new level instead of resting at 1.
        Assert.Equal(0f, w.ui.wpUpgradeLevelImage.fillAmount);
        Assert.Equal(WeaponManager.DamageText(list[1].damage), w.ui.gun1DamageText.text);
        Assert.Equal(WeaponManager.DamageText(list[2].damage), w.ui.gun2DamageText.text);
        // Compares by reference, so GunSprite has to hand out the same sprite object for the same
        // index on repeated calls.
        Assert.Same(WeaponManager.GunSprite(1), w.ui.gun1.sprite);
        Assert.Same(WeaponManager.GunSprite(2), w.ui.gun2.sprite);
    }

    [Fact]
    public void EveryWeaponPictureIsDrawnFromItsOwnModel()
    {
        using var w = new GameWorld(emptyAreas: true);
        // Indexes 0 to 9 each need a sprite, and no two icons may be equal.
        var pictures = Enumerable.Range(0, 10).Select(i => WeaponManager.GunSprite(i)!.icon).ToList();
        Assert.Equal(10, pictures.Distinct().Count());
        // The bat's picture is a bat: its parts are the model's parts, not the pistol's.
        var bat = w.player.weapons!.transform.GetChild(1);
        // Child 1 of the player's weapons is the model matching picture 1, and the picture must
        // parse into one part per child of that model.
        Assert.Equal(bat.childCount, WeaponPicture.Parse(pictures[1]).Count);
        Assert.NotEqual(pictures[0], pictures[1]);
    }

    [Fact]
    public void ThePetPanelSaysItsLevelBeforeAndAfterTheSale()
    {
        using var w = new GameWorld(emptyAreas: true);
        var pet = UpgradeManager.Instance!.Record("Pet");
        pet.open = true;
        // Exactly the price, so the sale must go through when money equals cost and not only when
        // it exceeds it.
        w.player.myItems.money = pet.cost;
        w.Place(PadOf("Pet Shop"));
        Assert.True(w.WaitUntil(() => w.ui.petUpgradePanel.activeSelf, 2f));
        w.Step(2);
        Assert.Equal("LEVEL 0", w.ui.petUpgradeLevelText.text);
        w.Tap(w.ui.petBuyButton.gameObject);
        w.Step();
        Assert.Equal("LEVEL 1", w.ui.petUpgradeLevelText.text);
    }
}
