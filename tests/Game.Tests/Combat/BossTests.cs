/*
 * Plays boss fights in a simulated game world and checks health, damage, rewards, healing and the
 * attacks. Boss spawns one in its area with an unprotected player nearby, and Freeze leaves it
 * passive so a single attack routine can be started on SkillManager and measured alone. An attack
 * is over when currentSkill becomes null, though its hazards may last longer. The boss flag
 * separates the level's own boss from a roaming one, which has less health, mostly weaker hits and
 * a smaller reward. Expected figures are derived from BossTable, so they follow changes in the
 * data.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Content;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Combat;

/// <summary>The boss: its numbers for the level played, its attacks as the player meets them, its death.</summary>
public sealed class BossTests
{
    /// <summary>
    /// Positions in these tests are offsets from this point, so player distances can be read
    /// straight from the z offset.
    /// </summary>
    static readonly Vector3 Centre = new(0f, 0f, 95f);

    /// <summary>A boss from its template in the boss area, as the area spawns it; the player a few units ahead of it.</summary>
    static BossEnemy Boss(GameWorld w, int n, bool flagged = true, float ahead = 3f)
    {
        var b = w.SpawnBoss(n, Centre, w.Area("Boss Area"));
        // The flag must be set before the Step below, because the boss has worked out its health
        // by the end of that frame.
        b.boss = flagged;
        w.player.myWeapon = null;
        // Without armour the player's loss equals the damage dealt, which the checks compare
        // directly.
        w.player.armor = 0;
        w.Place(Centre + new Vector3(0f, 0f, ahead));
        w.Step();
        return b;
    }

    /// <summary>The boss stands still and leaves the fight to the routine under test.</summary>
    static void Freeze(BossEnemy b)
    {
        // Drops calls that were already scheduled, while disabling the component stops its
        // updates. Attack routines run on SkillManager, so they still play.
        b.CancelInvoke();
        b.enabled = false;
    }

    /// <summary>
    /// Covers a level above the boss's own, with and without the flag, a level equal to it, and one
    /// below it, where no rise may be subtracted.
    /// </summary>
    [Theory]
    [InlineData(3, 5, true)]
    [InlineData(3, 5, false)]
    [InlineData(1, 1, true)]
    [InlineData(4, 2, false)]
    public void NumbersFollowTheLevelPlayed(int n, int levelCount, bool flagged)
    {
        var row = BossTable.Bosses[n - 1];
        using var w = new GameWorld(level: levelCount, emptyAreas: true);
        var b = Boss(w, n, flagged);
        // For a row of level 3 played at level 5, d is 2. Played at a lower level, the difference
        // is held at 0.
        int d = Math.Max(0, levelCount - row.level);
        var rise = BossTable.Rise;
        float d1 = row.skills[0].damage + rise.damage * d;
        // Both other figures come from the first attack: with a first attack of 100 the second
        // deals 150 and the plain damage is 75.
        Assert.Equal(d1, b.skills[0].damage, 3);
        Assert.Equal(d1 * 1.5f, b.skills[1].damage, 3);
        Assert.Equal(d1 - 25f, b.damage, 3);
        // A roaming boss has 40 percent of the health a level boss would have at the same level.
        float health = (row.maxHealth + rise.health * d) * (flagged ? 1f : 0.4f);
        Assert.Equal(health, b.maxHealth, 2);
        Assert.Equal(health, b.health, 2);
        // The stored bounty is the same for both kinds; only the label, and the payout on death,
        // use a tenth for a roaming boss.
        Assert.Equal(row.bounty + rise.bounty * d, b.bounty);
        w.Step();
        // The label is found by child position under the health bar's parent, so rearranging that
        // template breaks this lookup.
        var reward = b.healthBar!.transform.parent!.GetChild(2).GetChild(0).gameObject.GetComponent<TextMesh>()!;
        Assert.Equal((flagged ? b.bounty : b.bounty / 10).ToString(), reward.text);
    }

    [Fact]
    public void EveryAttackHasItsRoutineAndEveryBossItsWeapon()
    {
        foreach (var kind in Enum.GetValues<skillName>()) Assert.True(SkillManager.HasRoutine(kind), kind.ToString());
        // If the number of distinct attacks in the table equals the number of enum values, no
        // attack is left without a boss.
        var used = BossTable.Bosses.SelectMany(r => r.skills).Select(s => s.skill).ToHashSet();
        Assert.Equal(Enum.GetValues<skillName>().Length, used.Count);
    }

    /// <summary>
    /// D1 and D2 are the damage of the first and second attack. The PerHit values mean some whole
    /// number of hits worth a tenth or a fifth of D2, WholeD2 a whole number of full hits, and
    /// SixD2 exactly six.
    /// </summary>
    public enum Loss { D1, D2, PerHitD2Tenth, PerHitD2Fifth, WholeD2, SixD2 }

    /// <summary>
    /// Every attack against a player standing three units ahead of a level boss: the flag it raises, whether it holds
    /// the boss, and what it takes when it resolves (a whole number of D2 for the random missiles, hits for hazards).
    /// </summary>
    [Theory]
    [InlineData(skillName.Kaya, "Skill1", false, Loss.D1)]
    [InlineData(skillName.YereVurma, "Skill2", true, Loss.D2)]
    [InlineData(skillName.Tukuruk, "Skill1", false, Loss.D1)]
    [InlineData(skillName.Kusma, "Skill2", true, Loss.PerHitD2Tenth)]
    [InlineData(skillName.Ziplama, "Skill2", true, Loss.D2)]
    [InlineData(skillName.Chargelama, "Skill1", false, Loss.D1)]
    [InlineData(skillName.Fuze, "Skill1", false, Loss.D1)]
    [InlineData(skillName.YukariFuze, "Skill2", true, Loss.WholeD2)]
    [InlineData(skillName.Arrow, "Skill1", false, Loss.D1)]
    [InlineData(skillName.AreaArrow, "Skill2", true, Loss.PerHitD2Tenth)]
    [InlineData(skillName.GurbuzDonme, "Skill2", true, Loss.WholeD2)]
    [InlineData(skillName.GurbuzFirlatma, "Skill1", false, Loss.D1)]
    [InlineData(skillName.TekliTestere, "Skill1", false, Loss.D1)]
    [InlineData(skillName.Testere, "Skill2", true, Loss.D2)]
    [InlineData(skillName.FlameThower, "Skill2", true, Loss.PerHitD2Fifth)]
    [InlineData(skillName.FireBall, "Skill1", false, Loss.D1)]
    [InlineData(skillName.ElektrikAlan, "Skill2", true, Loss.D2)]
    [InlineData(skillName.Simsek, "Skill1", true, Loss.D1)]
    [InlineData(skillName.Alev, "Skill2", true, Loss.SixD2)]
    public void EachAttackTelegraphsHoldsAndHurtsAsItsRowSays(skillName kind, string flag, bool holds, Loss loss)
    {
        // Takes the first boss whose row has this attack and plays its own level number, so the
        // attack gets the template and weapon it needs.
        int n = 1 + BossTable.Bosses.ToList().FindIndex(r => r.skills.Any(s => s.skill == kind));
        using var w = new GameWorld(level: n, emptyAreas: true);
        var b = Boss(w, n);
        Freeze(b);
        var p = w.player;
        // Enough health to survive any attack here, so the loss is never cut short by death.
        p.maxHealth = p.health = p.lastHealth = 100000f;
        float before = p.health;
        var manager = SkillManager.Instance!;
        manager.StartCoroutine(manager.Routine(kind, b)!);

        // No frame has passed yet: the routine must raise its flag before its first pause.
        Assert.True(b.anim!.GetBool(flag), $"{kind} raises {flag}");
        if (holds) Assert.True(w.WaitUntil(() => b.agent!.isStopped, 0.5f), $"{kind} stops the boss");
        Assert.Equal(kind.ToString(), b.currentSkill);
        if (holds) Assert.True(b.inSkill);
        if (kind == skillName.FlameThower)
        {
            w.Wait(0.1f);
            // The flame is the first child of the boss's weapon object, which the field arrow
            // holds.
            var lit = b.arrow!.transform.GetChild(0).gameObject;
            Assert.True(lit.activeInHierarchy && lit.GetComponent<ParticleSystem>() is not null, "the flame is not lit");
        }

        Assert.True(w.WaitUntil(() => b.currentSkill is null, 12f), $"{kind} never finished");
        // Puddles, arrows and falling missiles go on hurting after the routine has ended, so the
        // loss is read only once they are finished.
        w.Wait(kind is skillName.Kusma or skillName.AreaArrow ? 6f : kind == skillName.YukariFuze ? 3.5f : 0.1f);
        Assert.False(b.inSkill);
        Assert.False(b.anim.GetBool(flag));

        float lost = before - p.health;
        float d1 = b.skills[0].damage, d2 = b.skills[1].damage;
        switch (loss)
        {
            case Loss.D1: Assert.Equal(d1, lost, 2); break;
            case Loss.D2: Assert.Equal(d2, lost, 2); break;
            case Loss.SixD2: Assert.Equal(6f * d2, lost, 2); break;
            // The missiles land at random and may all miss, so zero hits is allowed for them,
            // while the spin has to hit at least once.
            case Loss.WholeD2: AssertHits(lost, d2, kind == skillName.YukariFuze ? 0 : 1, 6); break;
            case Loss.PerHitD2Tenth: AssertHits(lost, d2 * 0.1f, 20, 50); break;
            case Loss.PerHitD2Fifth: AssertHits(lost, d2 / 5f, 1, 21); break;
        }
    }

    /// <summary>
    /// Dividing the loss by one hit's damage must give a whole number: 60 lost at 20 a hit is 3,
    /// while 65 gives 3.25 and fails. The count must then lie within the limits, both included.
    /// </summary>
    static void AssertHits(float lost, float unit, int min, int max)
    {
        float hits = lost / unit;
        Assert.True(MathF.Abs(hits - MathF.Round(hits)) < 0.01f, $"lost {lost}, not a whole number of {unit}");
        Assert.InRange((int)MathF.Round(hits), min, max);
    }

    /// <summary>
    /// The last value is the expected share of the damage: a tenth from a roaming boss, and nothing
    /// when the player stands 20 units away, outside the marker.
    /// </summary>
    [Theory]
    [InlineData(skillName.YereVurma, 3f, 0.1f)]
    [InlineData(skillName.YereVurma, 20f, 0f)]
    [InlineData(skillName.Kaya, 3f, 0.1f)]
    [InlineData(skillName.Simsek, 3f, 0.1f)]
    public void ARoamingBossHurtsATenthAndAMarkerOnlyThoseInside(skillName kind, float ahead, float ofD2OrD1)
    {
        using var w = new GameWorld(level: 1, emptyAreas: true);
        var b = Boss(w, 1, flagged: false, ahead: ahead);
        Freeze(b);
        var p = w.player;
        float before = p.health;
        var manager = SkillManager.Instance!;
        manager.StartCoroutine(manager.Routine(kind, b)!);
        Assert.True(w.WaitUntil(() => b.currentSkill is null, 30f));
        // YereVurma is a second attack, the other two are first attacks, so the share is taken
        // from different base figures.
        float unit = kind == skillName.YereVurma ? b.skills[1].damage : b.skills[0].damage;
        Assert.Equal(unit * ofD2OrD1, before - p.health, 2);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void ABossTheFightLeftBehindHealsAsFastAtAnyFrameRate(int fps)
    {
        using var w = new GameWorld(level: 1, emptyAreas: true);
        // Out of healing distance but short of the full top-up.
        var b = Boss(w, 1, ahead: 70f);
        w.sim.frameSeconds = 1f / fps;
        // A gap of 1000 keeps the maximum from cutting the healing short during the three seconds
        // played.
        b.health = b.lastHealth = b.maxHealth - 1000f;
        w.Wait(1f);
        float before = b.health;
        w.Wait(2f);
        // The amount depends on seconds alone. A fixed amount for each frame would heal twice as
        // much at 60 frames as at 30.
        Assert.Equal(2f * BossEnemy.HealPerSecond, b.health - before, 1);
    }

    [Fact]
    public void ALeapCarriesTheBossNoFurtherThanItsLandingSoItStaysInItsArea()
    {
        int n = 1 + BossTable.Bosses.ToList().FindIndex(r => r.skills.Any(s => s.skill == skillName.Ziplama));
        using var w = new GameWorld(level: n, emptyAreas: true);
        // The player far across the arena, near its south gate: a long leap.
        var b = Boss(w, n, ahead: -18f);
        Freeze(b);
        w.player.maxHealth = w.player.health = w.player.lastHealth = 100000f;
        // Both points are noted before the leap, because the checks below measure from the
        // take-off and the boss will have moved by then.
        var landing = w.player.transform.position;
        var from = b.transform.position;
        var manager = SkillManager.Instance!;
        manager.StartCoroutine(manager.Routine(skillName.Ziplama, b)!);
        Assert.True(w.WaitUntil(() => b.currentSkill is null, 5f));
        // The player walked off: the boss stops as it does when nobody is in reach.
        b.agent!.isStopped = true;
        // Three seconds let any speed left over from the leap show as sliding.
        w.Wait(3f);
        var at = b.transform.position;
        // Height is ignored. The boss may end no farther from its take-off point than the landing
        // was, with half a unit of tolerance.
        Assert.True(Vector3.Distance(VectorMath.Flat(at), VectorMath.Flat(from)) <= Vector3.Distance(VectorMath.Flat(landing), VectorMath.Flat(from)) + 0.5f,
            $"leapt from {from} for {landing}, slid on to {at}");
        // Sliding through the gate would have changed the area the boss belongs to.
        Assert.Same(w.Area("Boss Area").gameObject, b.myArea);
    }

    [Fact]
    public void APuddleStingsTheSameForARoamingBossOnceAPerInterval()
    {
        using var w = new GameWorld(level: 2, emptyAreas: true);
        var b = Boss(w, 2, flagged: false);
        Freeze(b);
        var manager = SkillManager.Instance!;
        manager.StartCoroutine(manager.Routine(skillName.Kusma, b)!);
        Assert.True(w.WaitUntil(() => b.currentSkill is null, 4f));
        var p = w.player;
        // Measured from the end of the routine, so the first second counts only the puddles'
        // stings.
        float start = p.health;
        w.Wait(1f);
        float sting = b.skills[1].damage * 0.1f;
        // A hit each time more than 0.1 s has built up: every sixth physics step of 0.02 s.
        float hits = (start - p.health) / sting;
        // Six steps of 0.02 s make 0.12 s between hits, and 1 / 0.12 is about 8.3, so 8 or 9 hits
        // fit in the second. The next check rules out fractions, which a reduced sting would
        // cause.
        Assert.InRange(hits, 7.5f, 9.5f);
        Assert.True(MathF.Abs(hits - MathF.Round(hits)) < 0.01f);
        // By now the puddles have had six seconds and must be gone, so one more second takes no
        // health.
        w.Wait(5f);
        float after = p.health;
        w.Wait(1f);
        Assert.Equal(after, p.health);
    }

    [Fact]
    public void TheMaceHurtsOnContactOnlyWhileASpinArmsIt()
    {
        using var w = new GameWorld(level: 5, emptyAreas: true);
        var b = Boss(w, 5, ahead: 12f);
        Freeze(b);
        var mace = b.arrow!;
        var weapon = mace.GetComponent<SkillArea>()!;
        weapon.damage = 7f;
        var p = w.player;
        float before = p.health;
        // Subtracting the mace's own height puts the player on the ground directly below it.
        w.Place(mace.transform.position - new Vector3(0f, mace.transform.position.Y, 0f));
        w.Wait(0.3f);
        Assert.Equal(before, p.health);

        // Stepping away and back makes a new contact after the weapon is armed, so the hit does
        // not depend on an overlap that began earlier.
        w.Place(Centre + new Vector3(0f, 0f, 12f));
        w.Wait(0.3f);
        weapon.inSkill = true;
        w.Place(mace.transform.position - new Vector3(0f, mace.transform.position.Y, 0f));
        w.Wait(0.1f);
        Assert.Equal(before - 7f, p.health, 3);
        // The hit also switches the player's body to physics movement, and it must return to
        // kinematic within the 0.6 s that follow.
        Assert.False(w.root.gameObject.GetComponent<Deadstack.Engine.Physics.Rigidbody>()!.isKinematic);
        w.Wait(0.6f);
        Assert.True(w.root.gameObject.GetComponent<Deadstack.Engine.Physics.Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void IfTheBossDiesDuringTheMissilesAllSixMarkersGoAtOnce()
    {
        using var w = new GameWorld(level: 3, emptyAreas: true);
        var b = Boss(w, 3);
        Freeze(b);
        var manager = SkillManager.Instance!;
        manager.StartCoroutine(manager.Routine(skillName.YukariFuze, b)!);
        w.Wait(0.3f);
        Assert.Equal(6, Markers());
        // The routine runs on SkillManager and so outlives the boss object. It has to notice the
        // loss and remove its own markers.
        EngineObject.Destroy(b.gameObject);
        w.Wait(0.1f);
        Assert.Equal(0, Markers());

        // Counts only visible markers, so ones that were merely switched off do not count as
        // remaining.
        static int Markers() => EngineObject.FindObjectsOfType<MeshRenderer>()
            .Count(r => r.gameObject.name == "Fuze Indicator" && r.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Both kinds drop 50 coins. A bounty of 1000 makes each worth 20 for the level's boss; a
    /// roaming boss pays a tenth, 100 in all, so each is worth 2.
    /// </summary>
    [Theory]
    [InlineData(true, 50, 1000f / 50f)]
    [InlineData(false, 50, 1000f / 500f)]
    public void DeathDropsTheRewardAndOnlyTheLevelsBossEndsTheLevel(bool flagged, int coins, float worth)
    {
        using var w = new GameWorld(level: 1, emptyAreas: true);
        var b = Boss(w, 1, flagged, ahead: 12f);
        b.bounty = 1000;
        var fences = EngineObject.FindObjectsOfType<Deadstack.Game.Progression.Fence>();
        var bare = fences[0];
        // With no opening object this fence leads nowhere, which is what the tutorial check
        // further down looks for.
        bare.openingObject = null;
        int kills = RunStats.Current!.kills;
        b.health = 0f;
        w.Step(2);
        Assert.False(EngineObject.Exists(b));
        Assert.Equal(kills + 1, RunStats.Current!.kills);

        // Only loose coins without a parent are counted, which leaves out money belonging to other
        // objects.
        var money = EngineObject.FindObjectsOfType<Money>().Where(m => m.gameObject.name == "Money" && m.transform.parent is null).ToList();
        Assert.Equal(coins, money.Count);
        Assert.All(money, m => Assert.Equal(worth, m.money, 4));
        var head = Assert.Single(GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Head), h => h.name == "Butcher");
        // A boss's head is twice the size of the ordinary head template, and the child named after
        // the boss is the one made visible.
        Assert.Equal(2f * Resources.Load("Heads")!.transform.localScale.X, head.transform.localScale.X, 4);
        Assert.True(head.transform.Find("Butcher")!.gameObject.activeSelf);

        // On the first level the tutorial points at the fences that lead nowhere yet.
        var queue = Deadstack.Game.Progression.TutorialManager.Instance!.queue;
        Assert.Equal(flagged, queue.Contains(bare.gameObject));

        // The truck and the boss panel follow the death with a delay, and both must stay off when
        // a roaming boss dies.
        w.Wait(2.5f);
        Assert.Equal(flagged, w.levels.truckComing);
        Assert.Equal(flagged, w.ui.bossPanel.activeSelf);
    }

    /// <summary>
    /// A gap as small as 0.31 is easily overshot by a healing step, so it tests the upper limit; 5
    /// tests that a larger gap is closed within the 30 frames.
    /// </summary>
    [Theory]
    [InlineData(0.31f)]
    [InlineData(5f)]
    public void AHurtBossTheyWalkedAwayFromHealsBackToFullAndNoFurther(float hurt)
    {
        using var w = new GameWorld(level: 2, emptyAreas: true);
        var b = Boss(w, 2);
        Assert.True(w.WaitUntil(() => b.start, 3f));
        b.health = b.maxHealth - hurt;
        w.Place(Centre + new Vector3(0f, 0f, -60f));
        float highest = 0f;
        for (int frame = 0; frame < 30; frame++)
        {
            w.Step();
            // Recording the peak catches health that rises above the maximum for one frame and is
            // cut back in the next.
            highest = MathF.Max(highest, b.health);
        }
        Assert.Equal(b.maxHealth, b.health);
        Assert.Equal(b.maxHealth, highest);
    }

    [Fact]
    public void TheBossChargesOnlyWhileChasingCloseAndNotStriking()
    {
        using var w = new GameWorld(level: 1, emptyAreas: true);
        var b = Boss(w, 1, ahead: 12f);
        Assert.True(w.WaitUntil(() => b.start, 3f));
        b.anim!.SetBool("Attack", true);
        b.coolDown = 100f;
        float charge = b.skillCoolDown;
        w.Wait(1f);
        // The charge must not move at all while the boss is striking, even with the player in
        // range.
        Assert.Equal(charge, b.skillCoolDown);
        b.anim.SetBool("Attack", false);
        w.Wait(1f);
        // Once the strike ends, a second of chasing must add more than half a second of charge;
        // the rest is margin.
        Assert.True(b.skillCoolDown > charge + 0.5f);
    }

    [Fact]
    public void ACrossbowBoltStaysStuckInABoss()
    {
        using var w = new GameWorld(level: 1, emptyAreas: true);
        var b = Boss(w, 1, ahead: 12f);
        float before = b.health;
        // The last argument holds two equal values, which makes the damage exactly 10 and lets the
        // final check name one figure.
        var bolt = w.Fire(w.WeaponOf("Crossbow"), Centre + new Vector3(0f, 1.5f, -8f), Centre + new Vector3(0f, 1.5f, 0f), new Vector2(10f, 10f));
        Assert.True(w.WaitUntil(() => b.health < before, 2f));
        w.Wait(0.5f);
        Assert.True(EngineObject.Exists(bolt));
        // Being a child of the boss, the bolt moves with it and does not stay behind in the air.
        Assert.Same(b.transform, bolt.transform.parent);
        Assert.Equal(before - 10f, b.health, 3);
    }

    [Fact]
    public void ABossHeadOnTheBackShowsTheBoss()
    {
        using var w = new GameWorld(level: 1, emptyAreas: true);
        var b = Boss(w, 1, ahead: 4f);
        b.bounty = 0;
        b.health = 0f;
        // The head has to travel to the player and be stacked, so up to ten seconds are allowed
        // for it.
        Assert.True(w.WaitUntil(() => w.player.CarriedCount == 1, 10f), "the head never reached the back");
        // The carried head is the second child of the stack zone. Its Butcher part must be active,
        // as that is the name of the first boss.
        var item = w.player.stackZone!.transform.GetChild(1);
        Assert.True(item.Find("Butcher")!.gameObject.activeSelf);
    }
}
