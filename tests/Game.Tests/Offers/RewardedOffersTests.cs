/*
 * Checks the rewarded offers of ReklamManager by pressing them in a running game scene and reading
 * back charges, timers, button faces and attribution events. Each test builds its own OfferWorld,
 * sets fields on the manager, steps the simulation and asserts on what the game did in those
 * frames. Tests that need a video to pay out ask for the scripted ad network and let WatchVideo
 * play it through. Press, Counter and TimeOf turn an offer's name into the matching method, charge
 * field and timer, so one theory can cover four offers. Frames have to run between a change and
 * its check, because labels, events and panels follow in later updates.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.Ads;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Events = ProjectConstants.Events;

namespace Deadstack.Game.Tests.Offers;

public sealed class RewardedOffersTests
{
    /// <summary>
    /// The null-forgiving marks only quiet the compiler: a missing object fails here with a null
    /// reference, and a missing Button does so at the caller's first use.
    /// </summary>
    static Button ButtonOf(GameObject? go) => go!.GetComponent<Button>()!;

    /// <summary>
    /// Rows come in three shapes. With a charge in hand the press spends it (2 becomes 1) and a
    /// boost starts its 30 seconds. With none and ads on, the video adds one charge but starts
    /// nothing, so the timer stays at 0. With none and no ads, nothing changes.
    /// </summary>
    [Theory]
    // offer, charges before, ads serve a video | charges after, seconds running after
    [InlineData("DamageX2", 2, false, 1, 30f)]
    [InlineData("DamageX2", 0, true, 1, 0f)]
    [InlineData("DamageX2", 0, false, 0, 0f)]
    [InlineData("SpeedX2", 0, true, 1, 0f)]
    [InlineData("SpeedX2", 1, false, 0, 30f)]
    [InlineData("UnlimitedStorage", 1, false, 0, 30f)]
    [InlineData("UnlimitedStorage", 0, true, 1, 0f)]
    [InlineData("GoingHome", 1, false, 0, 0f)]
    [InlineData("GoingHome", 0, true, 1, 0f)]
    public void APressSpendsAChargeOrAsksForAVideoThatAddsOne(string offer, int before, bool ads, int after, float running)
    {
        // Disposal matters here: the service settings and ad switches are static, so without it
        // this row's ad setup would leak into later tests.
        using var o = new OfferWorld(ads);
        var r = o.offers;
        var levels = o.w.levels;
        // Two values that can't be confused: 5 left standing means the wait was untouched, 77
        // means it was restarted from its maximum.
        levels.maxintersCap = 77f;
        levels.intersCap = 5f;
        // Well away from Player.HomePoint, so that ending up there proves the trip home happened.
        var away = new Vector3(0f, 0f, 30f);
        o.w.Place(away);
        // A ref local onto the manager's own field: the assignment below sets the real charge
        // count, not a copy.
        ref int charges = ref Counter(r, offer, out string clicked);
        charges = before;

        Press(r, offer);
        if (ads) o.WatchVideo();
        else o.w.Step();

        Assert.Equal(after, Counter(r, offer, out _));
        // The tolerance covers the frame that has already run off the 30 seconds by the time the
        // timer is read.
        Assert.Equal(running, TimeOf(r, offer), 0.2f);
        // The click is reported in every row, even when there is neither a charge nor a video to
        // give.
        Assert.Equal(1, OfferWorld.Sent(clicked));
        bool paidOut = ads && before == 0;
        // Only a paid-out video restarts the wait before the next interstitial.
        Assert.Equal(paidOut ? 77f : 5f, levels.intersCap);
        bool wentHome = offer == "GoingHome" && before > 0;
        Assert.Equal(wentHome, Vector3.Distance(o.w.root.position, Player.HomePoint) < 0.5f);
    }

    /// <summary>
    /// These three rewards are started outside ReklamManager, by the player, the skill manager and
    /// the skin manager, yet a paid-out video must restart the same wait.
    /// </summary>
    [Theory]
    [InlineData("trader")]
    [InlineData("skill step")]
    [InlineData("skin")]
    public void AnyPaidOutVideoRestartsTheInterstitialWait(string offer)
    {
        using var o = new OfferWorld(ads: true);
        var levels = o.w.levels;
        levels.maxintersCap = 77f;
        levels.intersCap = 5f;
        switch (offer)
        {
            case "trader": o.w.player.Trader(); break;
            case "skill step": EngineObject.FindObjectOfType<Deadstack.Game.Combat.PlayerSkillManager>(true)!.UpgradeWithRW(0); break;
            default: EngineObject.FindObjectOfType<Deadstack.Game.Progression.SkinManager>(true)!.BuyWithRewarded(); break;
        }
        o.WatchVideo();
        Assert.Equal(77f, levels.intersCap);
    }

    /// <summary>
    /// The offer names are plain strings shared with Counter and TimeOf. An unknown name falls into
    /// the default arm and acts as GoingHome, so a new offer needs its own arm in all three.
    /// </summary>
    static void Press(ReklamManager r, string offer)
    {
        switch (offer)
        {
            case "DamageX2": r.DamageX2(); break;
            case "SpeedX2": r.SpeedX2(); break;
            case "UnlimitedStorage": r.UnlimitedStorage(); break;
            default: r.GoingHome(); break;
        }
    }

    /// <summary>
    /// Returns the field by reference so a caller can both set and read the charges; the event name
    /// comes along as the out value to keep the pair in one place.
    /// </summary>
    static ref int Counter(ReklamManager r, string offer, out string clicked)
    {
        switch (offer)
        {
            case "DamageX2": clicked = Events.rw_damage_clicked; return ref r.damage;
            case "SpeedX2": clicked = Events.rw_doubleheads_clicked; return ref r.speed;
            case "UnlimitedStorage": clicked = Events.rw_capacity_clicked; return ref r.storage;
            default: clicked = Events.rw_hometravel_clicked; return ref r.home;
        }
    }

    /// <summary>
    /// GoingHome acts at once and has no timer, hence the 0 its rows expect.
    /// </summary>
    static float TimeOf(ReklamManager r, string offer) => offer switch
    {
        "DamageX2" => r.damageTime,
        "SpeedX2" => r.speedTime,
        "UnlimitedStorage" => r.storageTime,
        _ => 0f,
    };

    [Fact]
    public void ABoostRunsThirtySecondsOfGameTimeAndWaitsWhileTheGameIsPaused()
    {
        using var o = new OfferWorld();
        var r = o.offers;
        var p = o.w.player;
        r.damage = 2;
        o.w.Step();
        r.DamageX2();
        o.w.Step();
        Assert.True(p.x2Damage);
        Assert.False(ButtonOf(r.damageButton).interactable);
        Assert.False(r.damageCountText!.enabled);
        // One frame has gone from the 30 seconds, and the label cuts the fraction off: 29.98 would
        // read 00:29.
        Assert.Equal("00:29", r.damageTimeText!.text);

        o.w.Wait(10f);
        Assert.Equal("00:19", r.damageTimeText.text);
        float left = r.damageTime;
        Time.timeScale = 0f; // paused (the pause menu, a full-screen advert)
        // Longer than the time the boost has left (just under 20 s), so a timer that ignored the
        // pause would have run out here.
        o.w.Wait(20f);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(left, r.damageTime);
        Assert.True(p.x2Damage);

        Time.timeScale = 1f;
        // Stops a tenth of a second short of the end: the label already reads 00:00 while the
        // double damage still holds. The next 0.2 s crosses zero.
        o.w.Wait(left - 0.1f);
        Assert.True(p.x2Damage);
        Assert.Equal("00:00", r.damageTimeText.text);
        o.w.Wait(0.2f);
        Assert.False(p.x2Damage);
        Assert.True(ButtonOf(r.damageButton).interactable);
        Assert.True(r.damageCountText.enabled);
        // Two charges less the one spent. The count had been hidden while the time was showing.
        Assert.Equal("1", r.damageCountText.text);
        Assert.Equal("", r.damageTimeText.text);
        Assert.Same(r.damageUse, r.damageButton!.GetComponent<Image>()!.sprite);
    }

    /// <summary>
    /// Fractions are cut, not rounded: 29.99 reads 29. A timer that has just slipped below zero, as
    /// at −0.01, shows 00:00 without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(29.99f, "00:29")]
    [InlineData(10.5f, "00:10")]
    [InlineData(10f, "00:010")]
    [InlineData(9.5f, "00:09")]
    [InlineData(-0.01f, "00:00")]
    public void CountdownLabel(float secondsLeft, string label) => Assert.Equal(label, ReklamManager.Countdown(secondsLeft));

    [Fact]
    public void EachShownEventGoesOnceUntilItsButtonHasHadAChargeAgain()
    {
        using var o = new OfferWorld();
        var r = o.offers;
        string[] shown = [Events.rw_damage_shown, Events.rw_doubleheads_shown, Events.rw_capacity_shown, Events.rw_hometravel_shown];
        // A second is many frames with all four offers empty, so a count of 1 shows the event
        // isn't sent again on each of them.
        o.w.Wait(1f);
        foreach (var e in shown) Assert.Equal(1, OfferWorld.Sent(e));

        // Only damage and home get a charge. Once it is gone their events go out a second time,
        // while speed, which never had one, stays at 1.
        r.damage = 1;
        r.home = 1;
        o.w.Step(2);
        Assert.Equal("1", r.damageCountText!.text);
        Assert.True(r.damageButton!.GetComponent<Image>()!.enabled);
        Assert.True(ButtonOf(r.damageButton).enabled);
        r.damage = 0;
        r.home = 0;
        o.w.Wait(1f);
        Assert.Equal(2, OfferWorld.Sent(Events.rw_damage_shown));
        Assert.Equal(2, OfferWorld.Sent(Events.rw_hometravel_shown));
        Assert.Equal(1, OfferWorld.Sent(Events.rw_doubleheads_shown));
        Assert.Equal("", r.damageCountText.text);
        Assert.Same(r.damageVideo, r.damageButton.GetComponent<Image>()!.sprite);
        // The button, once earned, stays on screen with its video face.
        Assert.True(r.damageButton.GetComponent<Image>()!.enabled);
    }

    [Fact]
    public void WithoutAConnectionTheGameWaitsBehindThePanelAndOnlyThatFreezeIsLifted()
    {
        using var o = new OfferWorld();
        var r = o.offers;
        var app = AppManager.Instance;
        var ui = o.w.ui;
        r.forcedNet = true;
        o.w.runtime.application.reachability = () => NetworkReachability.NotReachable;
        o.w.Wait(1.5f);
        Assert.Equal(AppManager.AppState.OFFLINE, app.State);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(r.netReqPanel!.activeSelf);
        Time.timeScale = 1f; // whatever else restarts time, the gate stops it again
        // One frame is enough, so the gate acts on every update while offline and not just when
        // the connection drops.
        o.w.Step();
        Assert.Equal(0f, Time.timeScale);

        // Back online while the trader's offer is open: that panel keeps the game stopped.
        ui.traderPanel.SetActive(true);
        o.w.runtime.application.reachability = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        // Game time is stopped during this wait, so the connection check has to run on unscaled
        // time or the panel would never close.
        o.w.Wait(1.5f);
        Assert.False(r.netReqPanel.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        ui.traderPanel.SetActive(false);
        // Time is running again before the last check, so a time scale of 1 there means the gate
        // left it alone.
        Time.timeScale = 1f;

        // The switch off: no connection needed.
        r.forcedNet = false;
        o.w.runtime.application.reachability = () => NetworkReachability.NotReachable;
        o.w.Wait(1.5f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(r.netReqPanel.activeSelf);
    }

    [Fact]
    public void TheOffersWithoutChargesGrantStraightFromAPaidOutVideo()
    {
        using var o = new OfferWorld(ads: true);
        var r = o.offers;
        var p = o.w.player;
        var upgrades = Deadstack.Game.Progression.UpgradeManager.Instance!;
        var health = upgrades.Record("Health");
        // Copied out first, because the upgrade changes the record in place.
        int process = health.process, level = health.level;
        r.HealthUpgrade();
        o.WatchVideo();
        // Level and process are folded into one number at five steps a level, so the check holds
        // across a level-up: level 2 with process 4 is 14, and one step more is 15, level 3 with
        // process 0.
        Assert.Equal(level * 5 + process + 1, health.level * 5 + health.process);
        Assert.Equal(1, OfferWorld.Sent(Events.rw_upgrade_clicked));

        // The first video has been used up, so another must load before Revive can show one.
        o.VideoReady();
        p.health = 0f;
        o.w.Step(2);
        Assert.True(p.dead);
        r.Revive();
        o.WatchVideo();
        Assert.False(p.dead);
        Assert.Equal(p.maxHealth, p.health);
        Assert.Equal(1, OfferWorld.Sent(Events.rw_revive_clicked));
    }
}
