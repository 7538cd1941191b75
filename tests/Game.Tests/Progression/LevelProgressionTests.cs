/*
 * Runs whole game worlds through the level cycle: choosing a layout, pacing adverts, calling the
 * truck, moving to the next level, reporting it and showing the boss panel. Apart from the plain
 * layout lookup, each test builds a GameWorld, acts through input or a LevelManager coroutine,
 * lets game time pass with Wait, Step or WaitUntil, and then reads the state. Remote values, saved
 * preferences and the analytics facade go in through the setup callback, because the level manager
 * uses them at start. Time ranges allow for the 0.6 s a new world has already played when the test
 * receives it.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;
using Deadstack.Game.Ads;
using Deadstack.Game.Analytics;
using Deadstack.Game.App;
using Deadstack.Game.Autoplay;
using Deadstack.Game.Characters;
using Deadstack.Game.Content;
using Deadstack.Game.Content.Map;
using Deadstack.Game.Progression;
using Deadstack.Game.Services;
using Deadstack.Game.Tests.Support;
using Events = ProjectConstants.Events;

namespace Deadstack.Game.Tests.Progression;

public sealed class LevelProgressionTests
{
    /// <summary>Remote values as the stand-in serves them when the fetch has not answered (its defaults).</summary>
    static void Remote(params (string key, object value)[] values) =>
        FirebaseRemoteConfig.DefaultInstance.SetDefaultsAsync(values.ToDictionary(v => v.key, v => v.value));

    /// <summary>The analytics facade, so that events reach the analytics log.</summary>
    static void Analytics()
    {
        // The settings are put on the template before it is instantiated, so the instance is made
        // from a component that already has its token.
        var sdk = GameObject.CreateTemplate("SDK");
        sdk.AddComponent<Lantern>().settings = new LanternSettings { adjustAndroidAppToken = "app123" };
        EngineObject.Instantiate(sdk);
    }

    /// <summary>
    /// Returns a snapshot: records added later do not appear in it, so a test that polls has to
    /// call this again.
    /// </summary>
    static List<AnalyticsRecord> Sent(string service) =>
        AnalyticsLog.Records.Where(r => r.service == service && r.type == "event").ToList();

    /// <summary>
    /// The coroutine only advances while the world is stepped, which WaitUntil does. A run that has
    /// not ended after 10 s of waiting fails here, not in some later assertion.
    /// </summary>
    static void NextLevel(GameWorld w)
    {
        var task = w.levels.StartCoroutine(w.levels.NextLevel());
        Assert.True(w.WaitUntil(() => !task.isRunning, 10f), "the next-level run did not end");
    }

    /// <summary>
    /// Five layouts repeat, so the expected index is (level - 1) modulo 5: level 13 gives 12 mod 5
    /// = 2. Level 0 has to wrap round to 4, where a plain C# remainder would give -1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    [InlineData(6, 0)]
    [InlineData(10, 4)]
    [InlineData(11, 0)]
    [InlineData(13, 2)]
    [InlineData(0, 4)]
    public void TheLevelNumberPicksItsLayout(int level, int layout) => Assert.Equal(layout, LevelManager.LayoutIndex(level));

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8)]
    public void ALevelStartsOnItsLayoutWithItsSkyAndFog(int level)
    {
        using var w = new GameWorld(level: level, emptyAreas: true);
        int index = LevelManager.LayoutIndex(level);
        var theme = MapBuilder.Themes[index];
        // Layout names count from 1 and indices from 0: level 8 has index 2 and a name starting
        // with "Layout 3". Only the beginning is compared, so the name may go on after the theme.
        Assert.StartsWith($"Layout {index + 1} {theme.name}", w.levels.lastLevel!.name);
        Assert.True(w.levels.lastLevel.activeInHierarchy);
        var rs = RenderSettings.current;
        Assert.Equal(theme.sky, rs.ambientSkyColor);
        Assert.Equal(theme.fog, rs.fogColor);
        Assert.Equal("LEVEL " + level, w.ui.levelPanelText.text);
        Assert.True(w.ui.swipeScreen.activeSelf);

        // Back from the bonus level's white light.
        rs.ambientSkyColor = rs.fogColor = Color.white;
        w.levels.ApplyLevelLook();
        Assert.Equal(theme.sky, rs.ambientSkyColor);
        Assert.Equal(theme.fog, rs.fogColor);
        // Restoring the colours must not count as starting the level.
        Assert.False(w.levels.start);
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("keys")]
    public void TheTapToStartHintGoesWithATapOrWithTheFirstStepOnTheKeys(string how)
    {
        using var w = new GameWorld(emptyAreas: true);
        Assert.True(w.WaitUntil(() => !w.ui.levelGecis.gameObject.activeSelf, 5f));
        // A second without input shows that the hint stays until the player acts and does not go
        // away with the transition screen.
        w.Wait(1f);
        Assert.True(w.ui.swipeScreen.activeSelf);
        Assert.False(w.levels.start);

        if (how == "tap") w.sim.Tap(new Vector2(640, 360));
        else { w.Hold(Key.W); w.Step(2); }

        Assert.False(w.ui.swipeScreen.activeSelf);
        Assert.True(w.levels.start);
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, so these short names for the rows below
    /// are const, and the LevelManager defaults they take must stay const too.
    /// </summary>
    const float D = LevelManager.DefaultIntersDelay, C = LevelManager.DefaultIntersCap;

    /// <summary>
    /// A saved delay of 500 is cut to the configured 60, while a saved 25 is kept because it is
    /// lower. Delay and interval are judged separately: in the last row -5 is refused and falls
    /// back to the default, but the text "30" is accepted as 30.
    /// </summary>
    [Theory]
    // saved, remote delay, remote interval → configured delay, delay at start, interval
    [InlineData(500f, 60L, 30L, 60f, 60f, 30f)]
    [InlineData(25f, 60L, 30L, 60f, 25f, 30f)]
    [InlineData(null, 60L, 30L, 60f, 60f, 30f)]
    // Nothing usable from the remote side keeps the defaults (an interval of 0 would ask for an advert every frame).
    [InlineData(null, 0L, 0L, D, D, C)]
    [InlineData(500f, "soon", "often", D, D, C)]
    [InlineData(500f, -5L, "30", D, D, 30f)]
    public void TheAdvertDelayIsNeverAboveItsConfiguredValueAtStart(float? saved, object delay, object cap, float wantMax, float wantDelay, float wantCap)
    {
        using var w = new GameWorld(emptyAreas: true, setup: _ =>
        {
            Remote(("IntersDelay", delay), ("IntersCap", cap));
            // A null row writes no preference at all, which is the case of a player without a
            // saved delay.
            if (saved is { } s) Preferences.SetFloat(LevelManager.IntersDelayKey, s);
        });
        var l = w.levels;
        Assert.Equal(wantMax, l.maxintersDelay);
        Assert.Equal(wantCap, l.maxintersCap);
        // Still full, because the interval begins to count only when the delay has run out.
        Assert.Equal(wantCap, l.intersCap);
        // The world has played 0.6 s since the start.
        Assert.InRange(l.intersDelay, wantDelay - 0.7f, wantDelay - 0.5f);
        // The countdown is written back as it runs, so a restart goes on from the remaining delay.
        // The comparison is to one decimal place.
        Assert.Equal(l.intersDelay, Preferences.GetFloat(LevelManager.IntersDelayKey), 1);
    }

    [Fact]
    public void PlayTimeRunsOnAcrossARestartAndTheFirstLaunchIsReported()
    {
        // Declared before the worlds, so the folder is disposed after both of them.
        using var scratch = new ScratchFolder("levels");
        var folder = scratch.path;
        float played;
        using (var w = new GameWorld(emptyAreas: true, dataFolder: folder, setup: _ => Analytics()))
        {
            w.Wait(3f);
            played = w.levels.playTime;
            // 0.6 s at start plus the 3 s waited gives about 3.6 s.
            Assert.InRange(played, 3.4f, 3.8f);
            Assert.Single(Sent("adjust"), r => r.name == Events.level1_start);
            // Puts the play time on disk before the second world loads the same folder.
            Preferences.Save();
        }
        using (var again = new GameWorld(emptyAreas: true, dataFolder: folder, setup: _ => Analytics()))
        {
            // The second world adds its own 0.6 s to the loaded time; a counter that began again
            // would read only 0.6.
            Assert.InRange(again.levels.playTime, played + 0.5f, played + 0.7f);
            // The first run did record this event, so the check also relies on the log starting
            // empty for the new world.
            Assert.DoesNotContain(Sent("adjust"), r => r.name == Events.level1_start);
        }
    }

    [Fact]
    public void ADueAdvertWaitsForTheAreaToBeClearedThenTheIntervalStartsAgain()
    {
        var log = new List<string>();
        void Collect(LogLevel level, string line) { lock (log) log.Add(line); }
        // No advert network is started in this test, so a due advert shows up as one "Not Ready"
        // line, and counting those lines counts the requests.
        int Shown() { lock (log) return log.Count(l => l.Contains("Show Interstitial - Not Ready", StringComparison.Ordinal)); }
        Log.lineWritten += Collect;
        // The log hook is static, so it is removed in the finally block even when an assertion
        // fails; otherwise it would go on collecting during other tests.
        try
        {
            using var w = new GameWorld(emptyAreas: true, setup: _ => Remote(("IntersDelay", 2L), ("IntersCap", 3L)));
            var l = w.levels;
            // In the base: 2 s of delay, then 3 s of interval before the first advert.
            w.WaitUntil(() => l.intersDelay <= 0f, 3f);
            // The end of the delay asks for nothing by itself; it only lets the interval begin.
            Assert.Equal(0, Shown());
            Assert.True(w.WaitUntil(() => Shown() == 1, 3.5f));
            Assert.InRange(l.intersCap, 2.9f, 3f);

            // The next one falls due while the player stands among living enemies: it waits.
            var area = w.Area("Area 1");
            // A bare object is enough, because being in totalZombie is what marks the area as not
            // cleared. With no behaviour of its own it can neither hurt the player nor die during
            // the wait.
            var stand = new GameObject("Standing Enemy");
            area.totalZombie.Add(stand);
            w.Place(area.transform.position + new Vector3(0f, 0f, 5f));
            w.Wait(4f);
            Assert.Same(area.gameObject, w.player.area);
            Assert.Equal(1, Shown());
            // 4 s is longer than the 3 s interval, so the advert is overdue and held back, not
            // merely early.
            Assert.True(l.intersCap <= 0f);

            area.totalZombie.Remove(stand);
            // Two frames suffice: the held advert goes out as soon as the list is empty, without a
            // new interval first.
            w.Step(2);
            Assert.Equal(2, Shown());
            Assert.InRange(l.intersCap, 2.9f, 3f);

            // Inside the bonus level the interval stands still.
            l.bonusLevel = new GameObject("Bonus Level");
            // Compared exactly afterwards, since a paused counter must not lose even one frame.
            float cap = l.intersCap;
            w.Wait(2f);
            Assert.Equal(cap, l.intersCap);
            Assert.Equal(2, Shown());
        }
        finally
        {
            Log.lineWritten -= Collect;
        }
    }

    [Fact]
    public void WithAnAdvertNetworkThePacedAdvertsReallyShow()
    {
        // Loads answered in 0.2 s, every request filled, scripted adverts of 0.3 s.
        ServiceSettings.FromJson("""
            { "ads": { "display": "scripted", "startSeconds": 0,
                "interstitial": { "loadSeconds": 0.2, "fillRate": 1, "sources": [ { "name": "Net", "ecpm": 100 } ] },
                "scripted": { "showSeconds": 0.3, "interstitial": "close" } } }
            """);
        using var w = new GameWorld(emptyAreas: true, setup: _ =>
        {
            Remote(("IntersDelay", 2L), ("IntersCap", 2L));
            Analytics();
            new GameObject("ServiceLayer").AddComponent<Marquee>();
        });
        // Reads the log anew on each call, which is what lets the wait below see new records.
        int Count(string name) => Sent("firebase").Count(r => r.name == name);
        // The first request comes after 2 s of delay and 2 s of interval and is not ready. Two
        // more intervals bring the shown ones at roughly 6 s and 8 s, so 12 s leaves room for
        // loading and for the adverts themselves.
        Assert.True(w.WaitUntil(() => Count("Interstitial_Show") == 2, 12f), $"{Count("Interstitial_Show")} shown");
        // The level asked for its first advert in the frame the network was only starting: that one request is
        // lost and the first due advert is not ready; asking again after it is what brings the next ones.
        Assert.Equal(1, Count("Interstitial_Ready_Fail"));
    }

    [Fact]
    public void TheTruckOpensItsFinishZoneOnArrivalAndOnlyAStillPlayerThereTakesTheNextLevel()
    {
        using var w = new GameWorld(emptyAreas: true);
        var l = w.levels;
        var truck = l.truck!;
        // The finish zone is found by position, so it has to stay the truck's first child.
        var zone = truck.transform.GetChild(0).gameObject;
        Assert.False(zone.activeSelf);
        Assert.Equal(LevelManager.TruckParking, truck.transform.position);

        l.TruckComing();
        Assert.True(l.truckComing);
        w.Wait(1f);
        Assert.False(zone.activeSelf);
        // 2.2 s after the call in all: the truck arrives somewhere between 1 s and this point, and
        // the zone must not open before it stands still at its stop.
        w.Wait(1.2f);
        Assert.True(zone.activeSelf);
        Assert.Equal(MapBuilder.TruckPoints[0], truck.transform.position);
        Assert.Equal(ProjectConstants.Tags.Finish, zone.tag);

        // Steering on the spot (no speed, so the player stays in the zone) never fills the bar.
        w.movement.speed = 0f;
        w.Place(zone.transform.position);
        w.Hold(Key.W);
        // Longer than the 1 s allowed below for a still player, so an empty bar here is due to the
        // steering and not to a short wait.
        w.Wait(1.5f);
        Assert.Equal(1, l.levelCount);
        Assert.False(w.player.panel);
        Assert.Equal(0f, w.player.timeBar);

        w.Release(Key.W);
        Assert.True(w.WaitUntil(() => w.player.panel, 1f));
        Assert.True(w.ui.levelGecis.gameObject.activeSelf);
        // The level number rises before the panel closes, so both are awaited before the truck is
        // checked.
        Assert.True(w.WaitUntil(() => l.levelCount == 2 && !w.player.panel, 5f));
        Assert.False(zone.activeSelf);
        Assert.False(l.truckComing);
        // Back at its parking place with the zone closed, the truck is ready to be called again in
        // the new level.
        Assert.Equal(LevelManager.TruckParking, truck.transform.position);
    }

    /// <summary>
    /// A walks towards smaller X and D towards larger X, so the player is put on the side from
    /// which that key leads to the truck.
    /// </summary>
    [Theory]
    [InlineData(Key.A, 4f)]
    [InlineData(Key.D, -4f)]
    public void TheWaitingTruckIsSolid(Key towards, float side)
    {
        using var w = new GameWorld(emptyAreas: true);
        w.levels.TruckComing();
        w.Wait(2.5f);
        var at = w.levels.truck!.transform.position;
        w.Place(at + new Vector3(side, 0f, 0f));
        w.Hold(towards);
        w.Wait(1.5f);
        w.Release(towards);
        float gap = MathF.Abs(w.root.position.X - at.X);
        // The player's middle may come no nearer than half the body's width. The next check rules
        // out passing merely because the player never moved from 4 units away.
        Assert.True(gap >= MapBuilder.BodySize.X / 2f, $"the player walked into the truck ({gap} from its middle)");
        Assert.True(gap < MathF.Abs(side), "the player never walked up to the truck");
    }

    [Fact]
    public void TheNextLevelResetsThePlayerSwapsTheLayoutAndIsSaved()
    {
        using var scratch = new ScratchFolder("levels");
        var folder = scratch.path;
        using (var w = new GameWorld(emptyAreas: true, dataFolder: folder))
        {
            var l = w.levels;
            var first = l.lastLevel!;
            // Each value from here to the spawner times is moved off its fresh state, so that the
            // checks after the change prove a reset and not an untouched default.
            var head = GameWorld.DropHead(new Vector3(20f, 1f, 20f));
            w.player.health = 10f;
            w.Place(new Vector3(0f, 0f, 16f));
            w.ui.swipeScreen.SetActive(false);
            l.start = true;
            foreach (var a in w.areas) a.spawnerTime = 99999f;
            w.Wait(1f);

            NextLevel(w);

            Assert.Equal(2, l.levelCount);
            // The old layout has to be destroyed, not just hidden, or layouts would pile up level
            // after level.
            Assert.False(EngineObject.Exists(first));
            Assert.StartsWith("Layout 2 " + MapBuilder.Themes[1].name, l.lastLevel!.name);
            Assert.Equal(MapBuilder.Themes[1].fog, RenderSettings.current.fogColor);
            Assert.False(EngineObject.Exists(head));
            Assert.Equal(w.player.maxHealth, w.player.health);
            Assert.Equal(Player.HomePoint.X, w.root.position.X, 1);
            Assert.Equal(Player.HomePoint.Z, w.root.position.Z, 1);
            Assert.True(w.ui.swipeScreen.activeSelf);
            Assert.False(l.start);
            Assert.False(w.ui.levelGecis.gameObject.activeSelf);
            Assert.Equal("LEVEL 2", w.ui.levelPanelText.text);
            Assert.All(w.areas, a => Assert.Equal(AreaTable.Shipped.refillSeconds, a.spawnerTime));
            // The clock restarts with the level; the 1.6 s played before the change must not be
            // carried into the next level's time.
            Assert.InRange(l.playTime, 0f, 2f);

            // A tap starts the level; home in the base, the new level is written.
            w.sim.Tap(new Vector2(640f, 300f));
            w.Step(2);
            Assert.True(l.start);
            Assert.False(w.ui.swipeScreen.activeSelf);
            Assert.Equal(2, Preferences.GetInt("Level"));
            // Writes the file that the second world loads to show that level 2 survives a restart.
            Preferences.Save();
        }
        using (var again = new GameWorld(emptyAreas: true, dataFolder: folder))
        {
            Assert.Equal(2, again.levels.levelCount);
            Assert.StartsWith("Layout 2 ", again.levels.lastLevel!.name);
        }
    }

    [Fact]
    public void TheNewLayoutsSceneryIsWhatTheWalkableSurfaceAvoids()
    {
        using var w = new GameWorld(emptyAreas: true);
        // A point counts as blocked when no walkable spot lies within 0.2 of it, or when the
        // nearest one is more than 0.1 away. The hit is read only if the sample succeeded.
        static bool Blocked(Vector3 p) => !Deadstack.Engine.Navigation.NavMesh.SamplePosition(p, out var hit, 0.2f, -1) || hit.distance > 0.1f;
        // Triggers, disabled colliders and anything on a rigidbody are skipped, which leaves fixed
        // scenery. Y is set to 0 so that the ground is sampled and not the middle of the box.
        static List<Vector3> Solids(GameObject layout) => layout.GetComponentsInChildren<Deadstack.Engine.Physics.BoxCollider>()
            .Where(b => !b.isTrigger && b.enabled && b.attachedRigidbody is null).Select(b => b.transform.position with { Y = 0f }).ToList();

        // Copied into a list of positions before the change, because the old layout no longer
        // exists afterwards.
        var before = Solids(w.levels.lastLevel!);
        Assert.All(before.Take(10), p => Assert.True(Blocked(p), $"{p} is walkable on its own layout"));
        NextLevel(w);
        var after = Solids(w.levels.lastLevel!);
        // Where the old layout's scenery stood and the new one has none, the ground is walkable again.
        var freed = before.Where(p => after.All(q => Vector3.Distance(p, q) > 4f)).Take(10).ToList();
        // Assert.All passes on an empty list, so without this check the test could succeed having
        // tested no point.
        Assert.NotEmpty(freed);
        Assert.All(freed, p => Assert.False(Blocked(p), $"{p} still blocked after the swap"));
        Assert.All(after.Take(10), p => Assert.True(Blocked(p), $"{p} is walkable on the new layout"));
    }

    /// <summary>
    /// Two limits are covered: attribution events stop at level 10 and the named event at level 30.
    /// Completing level 10 is therefore still reported, but no start of level 11 follows.
    /// </summary>
    [Theory]
    // completed level → attribution completion, named event, attribution start of the next
    [InlineData(1, true, true, true)]
    [InlineData(10, true, true, false)]
    [InlineData(30, false, true, false)]
    [InlineData(31, false, false, false)]
    public void ACompletedLevelIsReportedAsItsNumberAllows(int level, bool adjustComplete, bool named, bool adjustStart)
    {
        using var w = new GameWorld(level: level, emptyAreas: true, setup: _ => Analytics());
        w.Wait(1f);
        NextLevel(w);
        Assert.Equal(level + 1, w.levels.levelCount);

        var adjust = Sent("adjust").Select(r => r.name).ToList();
        // The constants are looked up by a name built from the number. Beyond 10 the lookup is
        // skipped and the name stays null, which the asserts below treat as not reported.
        var complete = level <= 10 ? typeof(Events).GetField($"level{level}_complete")!.GetValue(null) as string : null;
        var started = level + 1 <= 10 ? typeof(Events).GetField($"level{level + 1}_start")!.GetValue(null) as string : null;
        Assert.Equal(adjustComplete, complete is not null && adjust.Contains(complete));
        Assert.Equal(adjustStart, started is not null && adjust.Contains(started));

        var events = Sent("firebase").Where(r => r.name.StartsWith("Level_Complete_", StringComparison.Ordinal)).ToList();
        Assert.Equal(named ? 1 : 0, events.Count);
        if (!named) return;
        var e = events[0];
        Assert.Equal("Level_Complete_" + level, e.name);
        Assert.Equal(level.ToString(), e.Parameter("level_id"));
        Assert.Equal(Application.version, e.Parameter("app_version"));
        // 0.6 s at start plus the 1 s waited gives 1.6, so the time is reported before the counter
        // is reset. It travels as text and is parsed with the invariant culture, whatever the
        // machine's locale.
        Assert.InRange(float.Parse((string)e.Parameter("play_time")!, System.Globalization.CultureInfo.InvariantCulture), 1.5f, 1.7f);
    }

    /// <summary>
    /// Levels 6 and 11 are the ones that return to layout 0, so only leaving 5 and 10 opens the
    /// fence; 2 and 5 use layouts 1 and 4.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(10, true)]
    [InlineData(1, false)]
    [InlineData(4, false)]
    public void LevelsBackOnTheFirstLayoutOpenTheFirstFenceAMomentLater(int from, bool opens)
    {
        using var w = new GameWorld(level: from, emptyAreas: true);
        var tutorial = new GameObject("Tutorial").AddComponent<TutorialManager>();
        var fenceGo = new GameObject("First Fence");
        var fence = fenceGo.AddComponent<Fence>();
        fence.openingObject = new GameObject("Doctor");
        fence.openingObject.SetActive(false);
        tutorial.ilkFence = fence;
        // One frame lets the new tutorial and fence come to life before the level change looks for
        // them.
        w.Step();

        // Started by hand and not through the NextLevel helper, because the fence has to be seen
        // closed while the run is still going on.
        var task = w.levels.StartCoroutine(w.levels.NextLevel());
        Assert.True(w.WaitUntil(() => w.levels.levelCount == from + 1, 5f));
        Assert.False(fence.opened);
        w.Wait(0.3f);
        Assert.Equal(opens, fence.opened);
        Assert.Equal(opens, fence.openingObject.activeSelf);
        Assert.True(w.WaitUntil(() => !task.isRunning, 5f));
    }

    /// <summary>
    /// Ten boss pictures go round: after boss 3 comes 4, and after 10 comes 1 again.
    /// </summary>
    [Theory]
    // level (of the boss just beaten and of the game), the second picture's boss
    [InlineData(3, 4)]
    [InlineData(10, 1)]
    public void TheBossPanelShowsThisBossTheNextAndTheWeaponsTheNextLevelUnlocks(int level, int next)
    {
        using var w = new GameWorld(level: level, emptyAreas: true);
        var l = w.levels;
        l.StartCoroutine(l.BossPanel(level));
        w.Wait(1.5f);
        Assert.False(w.ui.bossPanel.activeSelf);
        w.Wait(0.7f);
        // The panel opens between 1.5 s and 2.2 s after the call, so both the pause and the
        // opening are checked.
        Assert.True(w.ui.bossPanel.activeSelf);
        Assert.Equal("BossResimleri/Boss" + level, w.ui.boss1Image.sprite!.name);
        Assert.Equal("BossResimleri/Boss" + next, w.ui.boss2Image.sprite!.name);

        // Holds the list indices of the weapons the next level unlocks, in list order, which is
        // also the order of the cards.
        var unlocked = new List<int>();
        var list = w.weapons.weapons;
        for (int i = 0; i < list.Count; i++) if (list[i].level == level + 1) unlocked.Add(i);
        Assert.NotEmpty(unlocked);
        Assert.True(w.ui.gunImages[0].transform.parent!.gameObject.activeSelf);
        for (int k = 0; k < w.ui.gunImages.Count; k++)
        {
            var card = w.ui.gunImages[k];
            // The first cards are filled and the rest switched off, so no card from an earlier
            // panel stays visible.
            Assert.Equal(k < unlocked.Count, card.gameObject.activeSelf);
            if (k >= unlocked.Count) continue;
            int i = unlocked[k];
            // Weapons stand in the list in tens, one tier after another: index 23 takes tier
            // colour 2 and the picture "Gun 4".
            Assert.Equal(WeaponManager.TierColours[i / 10], card.color);
            Assert.Equal("Gun " + (i % 10 + 1), card.transform.GetChild(0).gameObject.GetComponent<Image>()!.sprite!.name);
        }
    }

    [Fact]
    public void WithNoWeaponForTheNextLevelTheNewWeaponsStripIsHidden()
    {
        using var w = new GameWorld(level: 40, emptyAreas: true);
        // Checks the precondition: if a weapon for level 41 is ever added, the test stops here and
        // shows that its level must change.
        Assert.DoesNotContain(w.weapons.weapons, x => x.level == 41);
        w.levels.StartCoroutine(w.levels.BossPanel(10));
        Assert.True(w.WaitUntil(() => w.ui.bossPanel.activeSelf, 3f));
        Assert.False(w.ui.gunImages[0].transform.parent!.gameObject.activeSelf);
    }

    [Fact]
    public void TheBotTakesTheTruckAndFightsOnInTheNextLevel()
    {
        // No boss in the boss area: the truck's call stands for its death.
        using var w = new GameWorld(setup: g => g.Area("Boss Area").needZombie = 0);
        Bot.Attach(w.runtime, active: true);
        // Plays frame by frame, with the bot acting before each step so that its input counts in
        // that frame. The condition is tested before every frame; with none given, the comparison
        // with true lets all frames run.
        void Play(float seconds, Func<bool>? until = null)
        {
            int frames = (int)(seconds / w.sim.frameSeconds);
            for (int i = 0; i < frames && until?.Invoke() != true; i++)
            {
                Bot.BeforeFrame();
                w.Step();
            }
        }
        Play(20f);
        w.levels.TruckComing();
        Play(150f, () => w.levels.levelCount == 2 && !w.ui.levelGecis.gameObject.activeSelf);
        // Play returns silently when its time is up, so reaching level 2 has to be asserted
        // separately.
        Assert.Equal(2, w.levels.levelCount);
        // Taken after the change, so that only kills made in the new level can satisfy the last
        // check.
        int kills = RunStats.Current!.kills;
        Play(60f);
        Assert.True(RunStats.Current!.kills > kills, $"no kill in the minute after the level change ({kills} before)");
    }
}
