/*
 * Follows the magic skills from the shop card to the strike of the effect, then checks the table
 * they are read from. MagicSkillTests builds a GameWorld, prepares skill records through the
 * shop's singleton, taps the panel's buttons or spawns an effect directly, and reads back the
 * records and the player's three slots. A slot holds a skill's number, or 10 when it is empty. The
 * singletons belong to the running world, so the world has to be built before they are used.
 * SkillTableTests needs no world and feeds JSON text straight to the parser.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.Ads;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Content.Base;
using Deadstack.Game.Content.Hud;
using Deadstack.Game.Content.Skills;
using Deadstack.Game.Progression;
using Deadstack.Game.Tests.Ads;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Combat;

/// <summary>The magic skills in the game scene: the shop panel's steps, casting while fighting, the effect's strike, the saved records and slots.</summary>
public sealed class MagicSkillTests
{
    /// <summary>
    /// Looked up again on each use, so after a restart the same name reaches the new world's
    /// manager.
    /// </summary>
    static PlayerSkillManager Shop => PlayerSkillManager.Instance!;

    /// <summary>
    /// Parts of a card are found by child position: 2 damage text, 3 progress bar, 4 buy button, 5
    /// level text, 6 the mark for a price that cannot be paid, 7 equip button, 8 free button.
    /// Inside the buy button, child 2 is the price, child 0 shows once the skill is owned and child
    /// 3 until then. Reordering the card's children breaks these tests.
    /// </summary>
    static Transform Row(int skill) => Shop.skillsUI[skill].transform;

    /// <summary>Opens the skills panel the way the player does: the station unlocked, standing still on its pad.</summary>
    static void OpenPanel(GameWorld w)
    {
        UpgradeManager.Instance!.Record("Magic").open = true;
        w.Place(Array.Find(BaseLayout.Stations, s => s.tag == "Magic Shop")!.position);
        Assert.True(w.WaitUntil(() => w.ui.skillsPanel.activeSelf, 2f), "the magic panel did not open");
        // Opening the panel swaps the cameras, and closing it has to swap them back.
        Assert.True(w.ui.magicCam.activeSelf && !w.ui.playerCam.activeSelf);
    }

    /// <summary>
    /// Writes a skill's record directly, without payment or steps, and leaves its damage alone. A
    /// skill counts as open from level 1. Equipping goes through Shop.Select, so that the slots
    /// fill the way they do in play.
    /// </summary>
    static void Own(int skill, int level, int process, float cost, bool equip)
    {
        var s = Shop.skills[skill];
        (s.level, s.process, s.cost, s.open) = (level, process, cost, level > 0);
        if (equip) Shop.Select(skill);
    }

    /// <summary>
    /// Money must exceed the price, so 100 against 100 buys nothing, while 100 against 99.9 pays
    /// the whole part, 99, and leaves 1. The first purchase gives level 1 and 20 damage; later
    /// steps give 5. Five steps make a level: process 2 becomes 3, and process 4 becomes 0 on the
    /// next level. The price rises by 10 in the rows at levels 0 and 1, and by 90 at level 9.
    /// </summary>
    [Theory]
    // case, money, price, level, process, other skills equipped first → money, level, process, price, damage gained, equipped
    [InlineData("short of the price", 50f, 100f, 0, 0, 0, 50f, 0, 0, 100f, 0f, false)]
    [InlineData("exactly the price", 100f, 100f, 0, 0, 0, 100f, 0, 0, 100f, 0f, false)]
    [InlineData("buys and equips", 150f, 100f, 0, 0, 0, 50f, 1, 0, 110f, 20f, true)]
    [InlineData("charges the whole part of the price", 100f, 99.9f, 0, 0, 0, 1f, 1, 0, 109.9f, 20f, true)]
    [InlineData("slots full: bought, not equipped", 150f, 100f, 0, 0, 3, 50f, 1, 0, 110f, 20f, false)]
    [InlineData("improves one step", 500f, 130f, 1, 2, 0, 370f, 1, 3, 140f, 5f, true)]
    [InlineData("the fifth step makes a level", 500f, 150f, 1, 4, 0, 350f, 2, 0, 160f, 5f, true)]
    [InlineData("no top level", 5000f, 900f, 9, 4, 0, 4100f, 10, 0, 990f, 5f, true)]
    public void TheBuyButtonTakesTheStepOnlyWithMoreMoneyThanThePrice(string what, float money, float price, int level, int process,
        int othersEquipped, float moneyAfter, int levelAfter, int processAfter, float priceAfter, float damageGained, bool equipped)
    {
        using var w = new GameWorld(emptyAreas: true);
        // Done before skill 0 is prepared: with three others equipped no slot is left for it.
        for (int k = 1; k <= othersEquipped; k++) Own(k, 1, 0, 110f, equip: true);
        Own(0, level, process, price, equip: false);
        w.player.myItems.money = money;
        // Read before the purchase, because the damage comes from the skill's own record and just
        // the gain is given in the row.
        float damage = Shop.skills[0].damage;
        OpenPanel(w);

        var row = Row(0);
        Assert.Equal(money <= price, row.GetChild(6).gameObject.activeSelf);
        // Tapped in the rows that cannot pay as well, where the tap must change nothing.
        w.Tap(row.GetChild(4).gameObject);

        var s = Shop.skills[0];
        Assert.True(moneyAfter == w.player.myItems.money, $"{what}: money {w.player.myItems.money}");
        Assert.Equal((levelAfter, processAfter), (s.level, s.process));
        Assert.Equal(priceAfter, s.cost, 3);
        Assert.Equal(damage + damageGained, s.damage);
        Assert.Equal(levelAfter > 0, s.open);
        Assert.Equal(equipped, s.selected);
        Assert.Equal(equipped, w.player.skills.Contains(0));
        // Buying with full slots brings up no warning; that belongs to the equip button.
        Assert.Null(LastChildNamed(w.ui.skillsPanel.transform, HudBuilder.SkillWarnName));

        // What the card shows after the step.
        w.Step(2);
        Assert.Equal($"LEVEL {levelAfter}", row.GetChild(5).gameObject.GetComponent<Text>()!.text);
        // The card shows the whole part of the price, so 109.9 reads 109.
        Assert.Equal(((int)priceAfter).ToString(), row.GetChild(4).GetChild(2).gameObject.GetComponent<Text>()!.text);
        Assert.Equal($"DAMAGE: +{s.damage}", row.GetChild(2).gameObject.GetComponent<Text>()!.text);
        // The bar fills in fifths: three steps give 0.6.
        Assert.Equal(processAfter / 5f, row.GetChild(3).GetChild(0).gameObject.GetComponent<Image>()!.fillAmount);
        Assert.Equal(levelAfter > 0, row.GetChild(7).gameObject.activeSelf);
        Assert.Equal(levelAfter > 0, row.GetChild(4).GetChild(0).gameObject.activeSelf);
        Assert.Equal(levelAfter == 0, row.GetChild(4).GetChild(3).gameObject.activeSelf);
        Assert.Equal(moneyAfter <= priceAfter, row.GetChild(6).gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFreeButtonGrantsTheStepOnlyWhenTheVideoPaysOutAndAsksForTheNextVideoEitherWay(bool watched)
    {
        var fake = new FakeMediation();
        // The facade exists before the ad manager's first frame, which is when the manager subscribes to it.
        Marquee? marquee = null;
        using var w = new GameWorld(emptyAreas: true, setup: _ => marquee = new GameObject("ServiceLayer").AddComponent<Marquee>());
        marquee!.UseMediation(fake);
        var ads = AdManager.Instance;
        ads.LoadRewardedVideo();
        fake.RewardedReady("VideoNet", 1250);
        Assert.True(ads.AdStatus[AdManager.AdType.Rewarded]);
        // Less than the skill's price, so that the card offers the free step.
        w.player.myItems.money = 40f;
        OpenPanel(w);
        var s = Shop.skills[2];
        float damage = s.damage, price = s.cost;

        var free = Row(2).GetChild(8).gameObject;
        Assert.True(free.activeSelf, "the free step is offered while the price cannot be paid");
        w.Tap(free);
        Assert.Contains("ShowRewarded", fake.calls);
        // Forgets the calls made so far, so the LoadRewarded found at the end must come from after
        // the video was shown.
        fake.calls.Clear();
        fake.RewardedShow();
        // The payout signal comes between showing and dismissing. Leaving it out plays a video
        // closed early, which grants nothing but still leads to a new request.
        if (watched) fake.RewardedComplete();
        fake.RewardedDismiss();
        w.Step(2);

        Assert.Equal(40f, w.player.myItems.money);
        // A watched video gives what a first purchase gives, one level, 10 on the price and 20
        // damage, without touching the money.
        Assert.Equal(watched ? (1, price + 10f, damage + 20f) : (0, price, damage), (s.level, s.cost, s.damage));
        Assert.Equal(watched, s.open);
        Assert.False(s.selected, "a free step does not equip the skill");
        Assert.Equal([10, 10, 10], w.player.skills);
        Assert.Contains("LoadRewarded", fake.calls);
    }

    [Fact]
    public void AFourthSkillWarnsAndEmptyingASlotMakesEveryUnequippedSkillEquippableAgain()
    {
        using var w = new GameWorld(emptyAreas: true);
        // Skills 0 to 2 fill the three slots; skill 3 is owned but not equipped.
        for (int k = 0; k < 4; k++) Own(k, 1, 0, 110f, equip: k < 3);
        OpenPanel(w);
        Assert.Equal([0, 1, 2], w.player.skills);
        // A skill that is already equipped cannot be equipped a second time.
        for (int k = 0; k < 3; k++) Assert.False(Row(k).GetChild(7).gameObject.GetComponent<Button>()!.interactable);

        w.Tap(Row(3).GetChild(7).gameObject);
        var warn = LastChildNamed(w.ui.skillsPanel.transform, HudBuilder.SkillWarnName);
        Assert.NotNull(warn);
        Assert.True(warn!.gameObject.activeSelf);
        Assert.Equal(PlayerSkillManager.FullSlotsText, warn.GetChild(0).gameObject.GetComponent<Text>()!.text);
        // The refused skill pushes none of the others out.
        Assert.Equal([0, 1, 2], w.player.skills);
        Assert.False(Shop.skills[3].selected);

        // The middle slot's cancel button empties it; the freed skill and the fourth can be equipped.
        var cancel = Shop.mySkillsCancelButtons[1];
        Assert.True(cancel.activeSelf);
        w.Tap(cancel);
        // The slot keeps its place and takes the empty value 10; the skill after it does not move
        // up.
        Assert.Equal([0, 10, 2], w.player.skills);
        Assert.False(Shop.skills[1].selected);
        Assert.False(cancel.activeSelf);
        Assert.Null(Shop.mySkills[1].transform.GetChild(0).gameObject.GetComponent<Image>()!.sprite);
        Assert.True(Row(1).GetChild(7).gameObject.GetComponent<Button>()!.interactable);
        Assert.True(Row(3).GetChild(7).gameObject.GetComponent<Button>()!.interactable);

        w.Tap(Row(3).GetChild(7).gameObject);
        // The new skill goes into the freed middle slot, not to the end.
        Assert.Equal([0, 3, 2], w.player.skills);
        Assert.Same(Shop.skills[3].image, Shop.mySkills[1].transform.GetChild(0).gameObject.GetComponent<Image>()!.sprite);

        w.Tap(w.ui.skillsPanel.transform.Find("Close")!.gameObject);
        Assert.False(w.ui.skillsPanel.activeSelf || w.ui.magicCam.activeSelf);
        Assert.True(w.ui.playerCam.activeSelf && w.ui.joystickPanel.activeSelf);
        Assert.False(w.player.panel);
        Assert.True(w.player.leavePadFirst, "the pad opens again only once walked off");
    }

    /// <summary>
    /// Searches from the last child backwards and skips inactive ones, so a hidden warning counts
    /// as none. Returns null when nothing matches.
    /// </summary>
    static Transform? LastChildNamed(Transform parent, string name)
    {
        for (int i = parent.childCount - 1; i >= 0; i--)
            if (parent.GetChild(i).name == name && parent.GetChild(i).gameObject.activeSelf) return parent.GetChild(i);
        return null;
    }

    /// <summary>
    /// Three casts five seconds apart span ten seconds, so in twelve the first has to come within
    /// about two. An empty slot casts nothing, and neither does an equipped skill when the enemy
    /// stands in another area.
    /// </summary>
    [Theory]
    // equipped skill (10 = none), walker in the player's own area → casts in 12 s
    [InlineData(1, true, 3)]
    [InlineData(10, true, 0)]
    [InlineData(1, false, 0)]
    public void AnEquippedSkillIsCastAtTheNearestEnemyEveryFiveSecondsWhileFighting(int equipped, bool sameArea, int casts)
    {
        using var w = new GameWorld(emptyAreas: true);
        if (equipped != 10) Own(equipped, 1, 0, 110f, equip: true);
        w.player.maxHealth = w.player.health = w.player.lastHealth = 1e6f;
        // Across the fence in area 4 when not in the player's area, still within pistol range.
        var walker = sameArea
            ? w.Spawn<Enemy>("Zombie", new Vector3(0f, 0f, 19f), w.Area("Area 1"))
            : w.Spawn<Enemy>("Zombie", new Vector3(25f, 0f, 16f), w.Area("Area 4"));
        walker.healthBuff = 0f;
        // Enough health to outlive all the casts and shots, so that a target remains for the full
        // twelve seconds.
        walker.maxHealth = walker.health = 1e7f;
        w.Place(sameArea ? new Vector3(0f, 0f, 14f) : new Vector3(14f, 0f, 16f));

        var seen = new List<(PlayerSkill effect, float at, Vector3 enemy)>();
        var live = new List<PlayerSkill>();
        // WaitUntil serves as a probe here: the condition looks for new effects and returns false,
        // so it keeps being asked until the twelve seconds are over.
        w.WaitUntil(() =>
        {
            EngineObject.FindObjectsOfType(live);
            foreach (var e in live)
                if (!seen.Exists(s => s.effect == e)) seen.Add((e, Time.time, walker.transform.position));
            return false;
        }, 12f);

        Assert.Equal(casts, seen.Count);
        Assert.Equal(casts, Shop.casts);
        for (int i = 0; i < seen.Count; i++)
        {
            var (effect, _, enemy) = seen[i];
            Assert.Equal(Shop.skills[equipped].damage, effect.damage);
            Assert.StartsWith(Shop.skills[equipped].name, effect.gameObject.name);
            // The effect appears 0.2 above the enemy's feet. The tolerance leaves room for what
            // the walker moves around the moment of the cast.
            if (i == 0) Assert.True(Vector3.Distance(enemy + new Vector3(0f, 0.2f, 0f), effect.transform.position) < 0.2f,
                $"cast at {effect.transform.position}, enemy at {enemy}");
            if (i > 0) Assert.InRange(seen[i].at - seen[i - 1].at, 5f - 0.02f, 5f + 0.02f);
        }
    }

    [Theory]
    // skill, double-damage offer
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void AnEffectStrikesOnceAfterASecondEveryEnemyInItsReachAndNoneOutside(int skill, bool x2Damage)
    {
        using var w = new GameWorld(emptyAreas: true);
        if (x2Damage) Deadstack.Game.Ads.ReklamManager.Instance!.damageTime = 1000f; // the double-damage offer runs
        var area = w.Area("Area 1");
        var centre = new Vector3(-2f, 0f, 20f);
        // Distances are taken from the skill's own radius, so the same layout fits all four
        // skills: one enemy 0.6 inside the edge, one near the centre and one 1.8 beyond the edge.
        float reach = SkillTable.Shipped[skill].radius;
        var inside = Stand(w.Spawn<Enemy>("Zombie", centre + new Vector3(0f, 0f, reach - 0.6f), area));
        var near = Stand(w.Spawn<Enemy>("Zombie", centre + new Vector3(-0.5f, 0f, 0f), area));
        var outside = Stand(w.Spawn<Enemy>("Zombie", centre + new Vector3(reach + 1.8f, 0f, 0f), area));
        w.Step(2);
        float full = inside.health;

        // The copy gets its damage and player before it is activated, and the second until the
        // strike is counted from the activation.
        var go = EngineObject.Instantiate(SkillManager.Instance!.skills[skill], centre + new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
        var effect = go.GetComponent<PlayerSkill>()!;
        effect.damage = 30f;
        effect.player = w.player;
        go.SetActive(true);

        // Just short of the one-second delay nobody is hurt; the strike must then come within the
        // next 0.2 seconds.
        w.Wait(0.9f);
        Assert.Equal((full, full, full), (inside.health, near.health, outside.health));
        Assert.False(effect.closed);
        Assert.True(w.WaitUntil(() => effect.closed, 0.2f));
        // The double-damage offer turns 30 into 60.
        float loss = x2Damage ? 60f : 30f;
        Assert.Equal((full - loss, full - loss, full), (inside.health, near.health, outside.health));
        Assert.True(go.GetComponent<SkillEffectLook>()!.struck);

        // Almost three seconds after the strike the effect is still there and has not hit again.
        // It is gone 0.2 seconds later, about four seconds after its activation.
        w.Wait(2.9f);
        Assert.Equal(full - loss, inside.health);
        Assert.True(EngineObject.Exists(go));
        w.Wait(0.2f);
        Assert.False(EngineObject.Exists(go));
    }

    /// <summary>
    /// Turns an enemy into a still target with 500 health. The zero buff keeps scaling by level
    /// from changing that number, and zero speed keeps it where it was spawned. Returns the same
    /// enemy, so that it can wrap the spawn.
    /// </summary>
    static Enemy Stand(Enemy e)
    {
        e.healthBuff = 0f;
        e.maxHealth = e.health = 500f;
        if (e.GetComponent<Engine.Navigation.NavAgent>() is { } agent) agent.speed = 0f;
        return e;
    }

    [Fact]
    public void AnArmedEffectWaitsForTheFirstEnemyAndOneWhoseEnemiesAreGoneIsUsedUp()
    {
        using var w = new GameWorld(emptyAreas: true);
        var area = w.Area("Area 1");
        var spot = new Vector3(-2f, 0f, 21f);
        var template = SkillManager.Instance!.skills[0];

        var waiting = Cast(template, spot);
        // Twice the usual delay passes with no enemy in reach, and the effect holds its strike.
        w.Wait(2f);
        Assert.False(waiting.closed);
        var late = Stand(w.Spawn<Enemy>("Zombie", spot + new Vector3(0.5f, 0f, 0f), area));
        // The delay has long run out, so the newcomer is struck almost at once instead of after
        // another second.
        Assert.True(w.WaitUntil(() => waiting.closed, 0.2f), "the armed effect did not strike the enemy that walked in");
        Assert.Equal(500f - 30f, late.health);

        var gone = Stand(w.Spawn<Enemy>("Zombie", new Vector3(-6f, 0f, 17f), area));
        var used = Cast(template, gone.transform.position);
        w.Wait(0.3f);
        // Makes sure the effect has sensed the walker before it is removed, 0.3 seconds in and
        // well ahead of the strike.
        Assert.Single(used.enemies);
        EngineObject.Destroy(gone.gameObject);
        // Having once had an enemy, the effect closes on time with nobody left to hit, unlike the
        // first one, which had met none and waited.
        Assert.True(w.WaitUntil(() => used.closed, 1f));
        w.Wait(3.1f);
        Assert.False(EngineObject.Exists(used));

        // Places a copy 0.2 above the spot and sets its damage before activating it. The player is
        // left unset here.
        PlayerSkill Cast(GameObject t, Vector3 at)
        {
            var go = EngineObject.Instantiate(t, at + new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
            var e = go.GetComponent<PlayerSkill>()!;
            e.damage = 30f;
            go.SetActive(true);
            return e;
        }
    }

    [Fact]
    public void ARestartRestoresTheSkillRecordsAndPutsEachSavedSlotBackInPlace()
    {
        // Both worlds use this folder for their data, which is how the second one finds what the
        // first one saved.
        using var scratch = new ScratchFolder("skills");
        var folder = scratch.path;
        List<(int, int, float, float, bool)> records;
        // The first world is closed at the end of this block, before the second one opens the same
        // folder.
        using (var w = new GameWorld(emptyAreas: true, dataFolder: folder))
        {
            // The first step gives level 1, and the next five make level 2.
            for (int i = 0; i < 6; i++) Shop.GrantStep(2);  // level 2, step 0
            Shop.GrantStep(0);
            Shop.GrantStep(3);
            // A price with a fraction, to show that the saved value keeps just the whole part,
            // 112.
            Shop.skills[0].cost = 112.7f;
            Shop.Select(2);
            Shop.Select(3);
            Shop.Select(0);
            // Close takes a slot number, not a skill number: slot 1 holds skill 3, so that skill
            // is put away and a gap stays between skills 2 and 0.
            Shop.Close(1);
            Assert.Equal([2, 10, 0], w.player.skills);
            w.Wait(0.5f); // standing in the base writes the progress
            Assert.Equal(112, Preferences.GetInt("SkillCost 0"));
            Assert.Equal("True", Preferences.GetString("SkillSelected 2"));
            Assert.Equal("False", Preferences.GetString("SkillSelected 3"));
            records = Shop.skills.ConvertAll(s => (s.level, s.process, s.cost, s.damage, s.open));
        }
        using var again = new GameWorld(emptyAreas: true, dataFolder: folder);
        // The price of skill 0 comes back without its fraction; the rest of the record must match
        // exactly.
        records[0] = (records[0].Item1, records[0].Item2, 112f, records[0].Item4, records[0].Item5);
        Assert.Equal(records, Shop.skills.ConvertAll(s => (s.level, s.process, s.cost, s.damage, s.open)));
        Assert.Equal((2, 0, true), (Shop.skills[2].level, Shop.skills[2].process, Shop.skills[2].open));
        Assert.False(Shop.skills[1].open);
        // The gap survives the restart: the saved skills are not moved together.
        Assert.Equal([2, 10, 0], again.player.skills);
        // Listed by skill number, whereas the cancel buttons at the end are listed by slot number.
        Assert.Equal([true, false, true, false], Shop.skills.ConvertAll(s => s.selected));
        Image Slot(int n) => Shop.mySkills[n].transform.GetChild(0).gameObject.GetComponent<Image>()!;
        Assert.Same(Shop.skills[2].image, Slot(0).sprite);
        Assert.Null(Slot(1).sprite);
        Assert.Same(Shop.skills[0].image, Slot(2).sprite);
        Assert.Equal([true, false, true], Shop.mySkillsCancelButtons.ConvertAll(b => b.activeSelf));
    }
}

public sealed class SkillTableTests
{
    /// <summary>
    /// A valid entry. Listed twice it tests the repeated name, and with the name exchanged it
    /// supplies lists of any length.
    /// </summary>
    const string Good = """{ "name": "A", "icon": "bolt", "color": "#ffcc00", "look": "lightning", "damage": 10, "cost": 100, "radius": 3 }""";

    /// <summary>
    /// Apart from the empty list and the repeated name, each row spoils a single field, and the
    /// message must name that field in quotes. A radius of 3 passes elsewhere, while 30 is refused.
    /// </summary>
    [Theory]
    [InlineData("[]", "empty")]
    [InlineData("[" + Good + "," + Good + "]", "repeats a name")]
    [InlineData("""[{ "name": "B", "icon": "bolt", "color": "#ffcc00", "look": "laser", "damage": 10, "cost": 100, "radius": 3 }]""", "\"look\"")]
    [InlineData("""[{ "name": "B", "icon": "bolt", "color": "yellow", "look": "fire", "damage": 10, "cost": 100, "radius": 3 }]""", "\"color\"")]
    [InlineData("""[{ "name": "B", "icon": "bolt", "color": "#ffcc00", "look": "fire", "damage": 10, "cost": 0, "radius": 3 }]""", "\"cost\"")]
    [InlineData("""[{ "name": "B", "icon": "bolt", "color": "#ffcc00", "look": "fire", "damage": 10, "cost": 10, "radius": 30 }]""", "\"radius\"")]
    public void ABadSkillListIsRefusedNamingTheEntry(string skills, string reason)
    {
        // With two dollar signs, single braces are plain JSON and double braces insert the value.
        var e = Assert.Throws<InvalidDataException>(() => SkillTable.Parse($$"""{ "skills": {{skills}} }"""));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Skills are numbered from 0, and 10 marks an empty slot. Ten skills use 0 to 9; an eleventh
    /// would get number 10 and could not be told from an empty slot.
    /// </summary>
    [Fact]
    public void SkillNumbersStopBelowTheEmptySlotValue()
    {
        // Gives each entry its own name, or the list would be refused for repeating one.
        string Entry(int i) => Good.Replace("\"A\"", $"\"S{i}\"");
        var ten = string.Join(",", Enumerable.Range(0, 10).Select(Entry));
        Assert.Equal(10, SkillTable.Parse($$"""{ "skills": [{{ten}}] }""").Count);
        var e = Assert.Throws<InvalidDataException>(() => SkillTable.Parse($$"""{ "skills": [{{ten}}, {{Entry(10)}}] }"""));
        Assert.Contains("at most 10", e.Message);
    }
}
