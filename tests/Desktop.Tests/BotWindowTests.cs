/*
 * Plays made-up device input into the shared window frame by frame, and checks the host keys and
 * how the pointer passes between the bot and a person. Each test runs on the window thread with
 * its own WindowScene and pushes a DeviceFrame through Run. The test owns that DeviceFrame and
 * alters it between calls, so a press or release flag must be raised for one frame and then
 * lowered by hand.
 */
using System.Numerics;
using Deadstack.Desktop.Window;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Game.Autoplay;
using Deadstack.Game.Content.Hud;
using static Deadstack.Game.Content.Hud.UiFactory;

namespace Deadstack.Desktop.Tests;

/// <summary>The window's devices against the bot and the host keys, with the devices made up frame by frame.</summary>
[Collection(SharedWindow.Name)]
public class BotWindowTests
{
    /// <summary>
    /// The same device state is given to each of the frames, so a one-frame flag left up would be
    /// seen again in the next. Calls for several frames are made with the press and release flags
    /// down.
    /// </summary>
    static void Run(WindowScene s, DeviceFrame d, int frames = 1)
    {
        for (int i = 0; i < frames; i++) s.window.Frame(s.runtime, WindowScene.Delta, d);
    }

    /// <summary>A key pressed and let go between two frames: only raylib's queue of presses still has it.</summary>
    static void Tap(WindowScene s, Key key)
    {
        var d = new DeviceFrame();
        d.keyTapped[(int)key] = true;
        Run(s, d);
        // The empty frame after the tap separates it from the next one, so two calls for the same
        // key are two presses.
        d.Clear();
        Run(s, d);
    }

    [WindowFact]
    public void F8TogglesTheBotOnATapShorterThanAFrame()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            // Starting with the bot off makes the first tap prove switching on and the second
            // switching off.
            Bot.Attach(s.runtime, active: false);
            Tap(s, Key.F8);
            Assert.True(Bot.On);
            Tap(s, Key.F8);
            Assert.False(Bot.On);
        });
    }

    [WindowFact]
    public void F12SavesAPictureOnATapShorterThanAFrame()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            var folder = Directory.CreateTempSubdirectory("deadstack-f12-").FullName;
            s.window.screenshotFolder = folder;
            try
            {
                // Three pictures in quick succession must leave three files; a reused file name
                // would overwrite one and lower the count. The short sleep lets the clock move on
                // between taps.
                for (int i = 0; i < 3; i++)
                {
                    Tap(s, Key.F12);
                    Thread.Sleep(2);
                }
                Assert.Equal(3, Directory.GetFiles(folder, "deadstack-*.png").Length);
            }
            finally
            {
                // The window is told to forget the folder before it is deleted, and this happens
                // even when the count fails.
                s.window.screenshotFolder = null;
                Directory.Delete(folder, recursive: true);
            }
        });
    }

    [WindowFact]
    public void APersonsClickReachesTheButtonWhileTheBotIsOn()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            int clicks = 0;
            var canvas = Canvas("Canvas");
            var button = UiFactory.Button(canvas.transform, "Close", Centre, Vector2.Zero, new Vector2(240, 120), "", new Color(0.8f, 0.1f, 0.1f), onClick: () => clicks++);
            Bot.Attach(s.runtime, active: true);
            var d = new DeviceFrame();
            Run(s, d, 2);
            d.mouse = new Vector2(640, 360);
            d.mousePressed = d.mouseDown = true;
            Run(s, d);
            // Press and release come in separate frames, with the mouse at the same point over the
            // centred button, so together they make one click.
            d.mousePressed = d.mouseDown = false;
            d.mouseReleased = true;
            Run(s, d);
            Assert.Equal(1, clicks);
            Assert.True(Bot.On);
            // On and Active differ here: the person's input suspends the bot without switching it
            // off.
            Assert.False(Bot.Active);
        });
    }

    [WindowFact]
    public void APersonTakesTheStickFromTheBotAndTheBotTakesItBackWhenLeftAlone()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            s.LoadGame();
            Bot.Attach(s.runtime, active: true);
            var input = s.runtime.input;
            var d = new DeviceFrame { mouse = new Vector2(1000, 600) };
            // The person's mouse rests with no button down, so a held pointer can only be the
            // bot's. The loop stops at the first such frame and gives up after 600.
            for (int i = 0; i < 600 && !input.pointerHeld; i++) Run(s, d);
            Assert.True(input.pointerHeld, "the bot never took the stick");
            var botFinger = input.pointerPosition;

            // The person presses far from the bot's finger and drags: the bot lets go at once, the person's touch
            // comes down the next frame, and from then on the pointer is the person's.
            d.mouse = new Vector2(200, 600);
            d.mousePressed = d.mouseDown = true;
            Run(s, d);
            Assert.False(Bot.Active);
            Assert.False(input.pointerHeld);
            // Only the press flag drops; mouseDown stays up, so the next 30 frames are one drag,
            // from x = 200 to x = 260.
            d.mousePressed = false;
            for (int i = 0; i < 30; i++)
            {
                d.mouse += new Vector2(2, 0);
                Run(s, d);
                Assert.True(input.pointerHeld);
                Assert.Equal(d.mouse, input.pointerPosition);
            }
            Assert.NotEqual(botFinger, input.pointerPosition);

            d.mouseDown = false;
            d.mouseReleased = true;
            Run(s, d);
            d.mouseReleased = false;
            Assert.False(input.pointerHeld);
            // Counts the frames that end half a second short of HandBackSeconds, when the bot must
            // still be waiting. The extra second run below ends about half a second past it, so
            // the hand-back has to fall between the two.
            int idle = (int)((Bot.HandBackSeconds - 0.5f) / WindowScene.Delta);
            Run(s, d, idle);
            Assert.False(Bot.Active);
            Assert.False(input.pointerHeld);
            Run(s, d, (int)(1f / WindowScene.Delta));
            Assert.True(Bot.Active);
        });
    }
}
