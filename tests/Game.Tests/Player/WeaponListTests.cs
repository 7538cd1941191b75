/*
 * Checks the weapon list and the panels built from it: how a position maps to picture and tier,
 * what the shipped list holds, and how cards, equipped weapon, animator and labels agree. Scene
 * tests set the upgrade state through the GameWorld setup callback, then read the finished cards.
 * List positions count from 0 while upgradeLevel counts from 1, so level 4 means the weapon at
 * index 3. The last theory covers the heads counter and its carrying capacity.
 */
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.Characters;
using Deadstack.Game.Content;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Players;

public class WeaponListTests
{
    /// <summary>
    /// The first tier has ten pictures, 1 to 10; each later one has eight, 3 to 10. Index 18 is 8
    /// past the first ten, so it opens tier 2 at picture 3. Index 41 is 31 past, three full tiers
    /// and 7 more, which gives tier 4 and picture 10.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(9, 10, 0)]
    [InlineData(10, 3, 1)]
    [InlineData(17, 10, 1)]
    [InlineData(18, 3, 2)]
    [InlineData(41, 10, 4)]
    public void PictureAndTierFollowTheListPosition(int index, int picture, int tier)
    {
        Assert.Equal(picture, Weapon.PictureNumber(index));
        Assert.Equal(tier, Weapon.TierGroup(index));
    }

    [Fact]
    public void TheShippedListHasEveryKindInTiersAndUnlocksThreeWeaponsALevel()
    {
        using var w = new GameWorld(emptyAreas: true);
        var list = w.weapons.weapons;
        Assert.True(list.Count >= 40);
        Assert.Equal(list.Count, w.player.weapons!.transform.childCount);
        // Integer division groups the weapons by three: indexes 0 to 2 need level 1, 3 to 5 level
        // 2.
        for (int i = 0; i < list.Count; i++) Assert.Equal(i / 3 + 1, list[i].level);
        // An entry without a bullet counts as Melee. Comparing sets fails both on a missing kind
        // and on one the combat tables don't know.
        var kinds = list.Select(x => x.bullet?.GetComponentInChildren<Bullet>(true)?.name ?? "Melee").ToHashSet();
        Assert.Equal(CombatTables.Kinds.ToHashSet(), kinds);
        Assert.All(list.Where(x => x.bullet is not null), x => Assert.NotNull(x.muzzleEffect));
    }

    [Fact]
    public void WithTheFourthWeaponTheEarlierOnesAreDoneItsStepsShowAndTheRestAreLocked()
    {
        using var w = new GameWorld(emptyAreas: true, setup: g =>
        {
            g.weapons.upgradeLevel = 4;
            g.weapons.upgradeProcess = 3;
        });
        var cards = w.weapons.weaponPanels.Select(p => p.GetComponent<GunPanel>()!).ToList();
        Assert.Equal(w.weapons.weapons.Count, cards.Count);
        // The caption is the text on the button's first child, so reordering the children breaks
        // this lookup.
        string Caption(GunPanel c) => c.selectButton!.transform.GetChild(0).gameObject.GetComponent<Text>()!.text;
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1f, cards[i].progressBar!.fillAmount);
            Assert.Equal("Select", Caption(cards[i]));
            Assert.True(cards[i].selectButton!.interactable);
        }
        // Three of five steps done gives 0.6.
        Assert.Equal(0.6f, cards[3].progressBar!.fillAmount, 5);
        Assert.Equal("Selected", Caption(cards[3]));
        Assert.False(cards[3].selectButton!.interactable);
        foreach (var c in cards.Skip(4))
        {
            Assert.Equal(0f, c.progressBar!.fillAmount);
            Assert.Equal("Locked", Caption(c));
            Assert.False(c.selectButton!.interactable);
        }
        Assert.Same(w.weapons.weapons[3], w.player.myWeapon);
        Assert.Equal(4, w.anim.GetInteger("WeaponType_int"));
        Assert.Equal(WeaponManager.DamageText(w.weapons.weapons[3].damage), w.ui.gun1DamageText.text);
        Assert.True(w.player.weapons!.transform.GetChild(3).gameObject.activeSelf);
        // Exactly one weapon model may be active; together with the check above, that is the one
        // at index 3.
        Assert.Single(Enumerable.Range(0, w.player.weapons.transform.childCount), i => w.player.weapons.transform.GetChild(i).gameObject.activeSelf);
    }

    [Fact]
    public void SelectingALowerWeaponEquipsItAndFreesTheCurrentOne()
    {
        using var w = new GameWorld(emptyAreas: true, setup: g => g.weapons.upgradeLevel = 3);
        var cards = w.weapons.weaponPanels.Select(p => p.GetComponent<GunPanel>()!).ToList();
        // Goes through the button's own click event, so its wiring is tested too. Level 3 had
        // equipped index 2, whose card must become selectable again.
        cards[0].selectButton!.onClick.Invoke();
        Assert.Same(w.weapons.weapons[0], w.player.myWeapon);
        Assert.False(cards[0].selectButton!.interactable);
        Assert.True(cards[2].selectButton!.interactable);
        Assert.Equal(1, w.anim.GetInteger("WeaponType_int"));
        Assert.True(w.player.weapons!.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(w.player.weapons.transform.GetChild(2).gameObject.activeSelf);
    }

    /// <summary>
    /// The boost is a percentage of the count with the fraction cut off: 33% of 20 is 6.6, so 6 is
    /// added and the label reads 26.
    /// </summary>
    [Theory]
    [InlineData(20, 0f, "0/20")]
    [InlineData(20, 50f, "0/30")]
    [InlineData(20, 33f, "0/26")]
    public void TheHeadsCounterShowsTheCapacityWithItsTruncatedBoost(int count, float boost, string label)
    {
        using var w = new GameWorld(emptyAreas: true);
        w.player.maxStackCount = count;
        w.player.stackBoost = boost;
        w.Step();
        Assert.Equal(label, w.ui.headsText.text);
        Assert.False(w.player.maxStack);
    }
}
