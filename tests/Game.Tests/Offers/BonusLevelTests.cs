/*
 * Plays the bonus level from the portal to the return home, once by direct input and once through
 * the autoplay bot. The path is fixed: keys bring up the portal, entering it creates the level, a
 * tap starts the drive, the finish leads to the wheel, and claiming the prize removes the level.
 * Where the wheel stops varies, so the tests do not expect a particular prize; they compare the
 * player's holdings before and after the spin.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.Characters;
using Deadstack.Game.Progression;
using Events = ProjectConstants.Events;

namespace Deadstack.Game.Tests.Offers;

public sealed class BonusLevelTests
{
    /// <summary>
    /// Slices are 45 degrees wide and own their upper edge: 45 is still slice 0, 45.01 is slice 1,
    /// and 200 lies between 180 and 225, so it is slice 4. Exactly 0 and the last sliver below 360
    /// belong to no slice and give -1.
    /// </summary>
    [Theory]
    [InlineData(45f, 0)]
    [InlineData(45.01f, 1)]
    [InlineData(90f, 1)]
    [InlineData(90.5f, 2)]
    [InlineData(180f, 3)]
    [InlineData(200f, 4)]
    [InlineData(250f, 5)]
    [InlineData(315f, 6)]
    [InlineData(359.9f, 7)]
    [InlineData(359.95f, -1)]
    [InlineData(0f, -1)]
    [InlineData(0.01f, 0)]
    public void ThePrizeIsTheSliceOfTheStoppedAngle(float angle, int slice) => Assert.Equal(slice, CarControl.PrizeIndex(angle));

    /// <summary>What the player holds that a prize can change.</summary>
    static (float money, int damage, int storage, int heads, int home) Holdings(OfferWorld o) =>
        (o.w.player.myItems.money, o.offers.damage, o.offers.storage, o.offers.speed, o.offers.home);

    /// <summary>
    /// Works out the expected holdings from the prize table: a money prize adds its amount, any
    /// other adds one charge. The last arm stands for the home charge, so a new prize kind would
    /// land there unless it gets its own arm.
    /// </summary>
    static (float money, int damage, int storage, int heads, int home) After((float money, int damage, int storage, int heads, int home) h, int slice)
    {
        var p = CarControl.Prizes[slice];
        return p.kind switch
        {
            CarControl.PrizeKind.Money => (h.money + p.money, h.damage, h.storage, h.heads, h.home),
            CarControl.PrizeKind.Damage => (h.money, h.damage + 1, h.storage, h.heads, h.home),
            CarControl.PrizeKind.Storage => (h.money, h.damage, h.storage + 1, h.heads, h.home),
            CarControl.PrizeKind.Head => (h.money, h.damage, h.storage, h.heads + 1, h.home),
            _ => (h.money, h.damage, h.storage, h.heads, h.home + 1),
        };
    }

    /// <summary>
    /// Looks the wheel up afresh on each call and reads its first child, the turning disc; the
    /// second child marks where the camera has to stand.
    /// </summary>
    static float DiscAngle() => GameObject.FindWithTag(ProjectConstants.Tags.Carkifelek)!.transform.GetChild(0).localEulerAngles.Z;

    [Fact]
    public void ThePortalLeadsToADriveAWheelAndBackToTheLevel()
    {
        using var o = new OfferWorld(ads: true);
        var w = o.w;
        var ui = w.ui;
        var levels = w.levels;
        // Three keys and one frame are enough for the portal to be there.
        w.player.myItems.key = 3f;
        w.Step();
        var portal = w.player.portal!;
        w.Place(portal.transform.position with { Y = 0f });
        w.Step(2);
        Assert.NotNull(levels.bonusLevel);
        var car = levels.bonusLevel!.GetComponentInChildren<CarControl>()!;
        Assert.False(ui.joystick.activeSelf);
        Assert.True(ui.swipeScreen.activeSelf);

        // Nothing moves before the tap that starts the level.
        float z0 = car.transform.position.Z;
        // A full second without input shows that the level really waits: the vehicle stands still
        // and no road has been laid.
        w.Wait(1f);
        Assert.Equal(z0, car.transform.position.Z);
        Assert.Empty(car.ways);
        w.sim.Tap(new Vector2(640, 500));
        Assert.True(levels.start);
        w.Step(4);
        Assert.Equal(4, car.ways.Count);
        for (int n = 0; n < 4; n++)
        {
            var at = car.ways[n].transform.position;
            // Segments follow the starting one with a gap of one length: the first lies 2 lengths
            // ahead, the fourth 5, and the fourth alone carries the finish.
            Assert.Equal(car.way!.transform.position.Z + (n + 2) * CarControl.SegmentLength, at.Z, 0.01f);
            Assert.Equal(n == 3, car.ways[n].transform.Find("Finish") is not null);
        }

        // A drag of 600 pointer units to the right asks for x 538 and gets the edge of the road.
        w.sim.DragTo(new Vector2(300, 500), new Vector2(900, 500));
        Assert.Equal(CarControl.MaxX, car.xPos);
        // The target position is clamped at once, but the vehicle needs time to get there, so the
        // pointer stays down for a second before its position is checked.
        w.Wait(1f);
        w.sim.input.PointerUp(new Vector2(900, 500));
        Assert.Equal(CarControl.MaxX, car.transform.position.X, 0.05f);

        Assert.True(w.WaitUntil(() => car.finish, 20f), "the vehicle never reached the finish");
        Assert.True(w.WaitUntil(() => ui.spinButton.activeSelf, 2.5f), "the spin button never showed");
        var view = GameObject.FindWithTag(ProjectConstants.Tags.Carkifelek)!.transform.GetChild(1).position;
        Assert.True(Vector3.Distance(car.mainCam!.transform.position, view) < 0.1f);
        w.Wait(2f);
        Assert.Equal(0f, car.speed);

        // Taken before the spin, because the prize is already credited when the win panel shows.
        var before = Holdings(o);
        levels.Spin();
        Assert.False(ui.spinButton.activeSelf);
        Assert.InRange(car.randomSpeed, LevelManager.SpinSpeedMin, LevelManager.SpinSpeedMax);
        Assert.Equal(1, OfferWorld.Sent(Events.spinwheel_clicked));
        Assert.True(w.WaitUntil(() => ui.spinWinPanel.activeSelf, 15f), "the wheel never stopped");
        // The expected prize is derived from the angle at which the disc really stopped, which
        // must lie in a slice.
        int slice = CarControl.PrizeIndex(DiscAngle());
        Assert.NotEqual(-1, slice);
        Assert.Equal(After(before, slice), Holdings(o));
        Assert.Equal(CarControl.Prizes[slice].text, ui.spinText.GetComponent<Text>()!.text);
        // Two more seconds with the panel open must not grant the prize again.
        w.Wait(2f);
        Assert.Equal(After(before, slice), Holdings(o));

        // Spin again after a video: a second prize.
        before = Holdings(o);
        // The repeat spin starts after the video has been watched; the event count of 2 includes
        // the first spin.
        levels.SpinRW();
        o.WatchVideo();
        Assert.False(ui.spinWinPanel.activeSelf);
        Assert.Equal(2, OfferWorld.Sent(Events.spinwheel_clicked));
        Assert.True(w.WaitUntil(() => ui.spinWinPanel.activeSelf, 15f), "the second spin never stopped");
        Assert.Equal(After(before, CarControl.PrizeIndex(DiscAngle())), Holdings(o));

        levels.SpinNext();
        w.Step(2);
        Assert.Null(levels.bonusLevel);
        Assert.False(EngineObject.Exists(car));
        Assert.False(ui.spinWinPanel.activeSelf);
        Assert.True(ui.mainCam.activeSelf);
        Assert.True(ui.joystick.activeSelf);
        Assert.True(levels.lastLevel!.activeSelf);
        Assert.True(Vector3.Distance(w.root.position, Player.HomePoint) < 0.5f);
    }
}

/// <summary>
/// Shows that the bot can get through the bonus level unaided; a missed tap or claim would leave it
/// stuck there.
/// </summary>
public sealed class BonusLevelBotTests
{
    [Fact]
    public void TheBotTapsToStartSpinsAndClaimsItsWayBackFromTheBonusLevel()
    {
        using var o = new OfferWorld();
        var w = o.w;
        Autoplay.Bot.Attach(w.runtime, active: true);
        w.player.myItems.key = 3f;
        w.Step();
        w.Place(w.player.portal!.transform.position with { Y = 0f });
        w.Step(2);
        Assert.NotNull(w.levels.bonusLevel);
        var car = w.levels.bonusLevel!.GetComponentInChildren<CarControl>()!;
        float money = w.player.myItems.money;
        int charges = o.offers.home + o.offers.damage + o.offers.speed + o.offers.storage;

        bool back = false;
        // Gives up after 3600 frames, so a stuck bot fails the test instead of hanging it. The bot
        // acts before each step so that its input counts in that frame.
        for (int i = 0; i < 60 * 60 && !back; i++)
        {
            Autoplay.Bot.BeforeFrame();
            w.Step();
            back = w.levels.bonusLevel is null;
        }
        // The flags in the message tell which stage the bot was stuck in.
        Assert.True(back, $"still in the bonus level: finish={car.finish} spun={car.carkifelekB} given={car.verildi}");
        // One prize: money or one charge more.
        bool paid = w.player.myItems.money > money || o.offers.home + o.offers.damage + o.offers.speed + o.offers.storage == charges + 1;
        // The four charge counters are summed because the slice is unknown; the sum must grow by
        // exactly one if money did not grow.
        Assert.True(paid);
        Assert.True(w.ui.joystick.activeSelf);
    }
}
