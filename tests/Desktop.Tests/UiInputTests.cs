/*
 * Checks that pointer and key input reaches the UI element drawn at that place in the real window.
 * Build lays out two coloured buttons over a full-canvas joystick, and click counters record which
 * button fired. Tests find the buttons by colour in a screenshot, send input at those pixels, run
 * a frame so that it takes effect, then read counters, pixels or joystick axes. The last test adds
 * the pause menu on top.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.Content.Hud;
using static Deadstack.Game.Content.Hud.UiFactory;

namespace Deadstack.Desktop.Tests;

[Collection(SharedWindow.Name)]
public class UiInputTests
{
    /// <summary>
    /// These are the button colours from Build as bytes: 0.8 * 255 = 204, 0.1 * 255 = 25.5, rounded
    /// to 26, and 0.9 * 255 = 229.5, rounded to 230.
    /// </summary>
    static readonly Rgba Red = new(204, 26, 26, 255), Blue = new(26, 51, 230, 255);

    sealed class TwoButtons
    {
        public int a, b;
        public Button left = null!, right = null!;
        public Joystick stick = null!;
    }

    static TwoButtons Build()
    {
        var t = new TwoButtons();
        var canvas = Canvas("Canvas");
        // The joystick covers the whole canvas and is made before the buttons, which must still
        // take the pointer wherever they lie over it.
        t.stick = Fill(canvas.transform, "Joystick").AddComponent<Joystick>();
        t.left = UiFactory.Button(canvas.transform, "A", Centre, new Vector2(-220, 0), new Vector2(240, 120), "", new Color(0.8f, 0.1f, 0.1f), onClick: () => t.a++);
        t.right = UiFactory.Button(canvas.transform, "B", Centre, new Vector2(220, 0), new Vector2(240, 120), "", new Color(0.1f, 0.2f, 0.9f), onClick: () => t.b++);
        return t;
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1600, 720)]
    public void ClickLandsOnTheButtonDrawnUnderThePointer(int width, int height)
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene(width, height);
            var t = Build();
            s.Frame();
            var shot = s.Shot();
            // Taking positions from drawn pixels, not from the layout, makes the test fail if
            // drawing and hit testing disagree at some window shape.
            var blueAt = shot.Centroid(Blue)!.Value;
            var redAt = shot.Centroid(Red)!.Value;
            Assert.True(blueAt.X > redAt.X, "B is drawn right of A");

            s.Click(blueAt);
            Assert.Equal((0, 1), (t.a, t.b));
            s.Click(redAt);
            Assert.Equal((1, 1), (t.a, t.b));
            // A click that starts and ends off the buttons clicks nothing; on UI it never moved the joystick.
            s.Click(new Vector2(width / 2f, 10));
            Assert.Equal((1, 1), (t.a, t.b));
            Assert.False(t.stick.dragging);
        });
    }

    [WindowFact]
    public void ButtonsShowHoverPressAndDisabled()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            var t = Build();
            s.Frame();
            // The buttons have empty labels, so the pixel at the centre is plain fill and shows
            // the state's tint.
            var at = s.Shot().Centroid(Blue)!.Value;
            var idle = s.Shot()[(int)at.X, (int)at.Y];

            s.runtime.input.PointerMove(at);
            s.Frame();
            var hover = s.Shot()[(int)at.X, (int)at.Y];
            s.runtime.input.PointerDown(at);
            s.Frame();
            var pressed = s.Shot()[(int)at.X, (int)at.Y];
            s.runtime.input.PointerUp(at);
            s.Frame();
            Assert.NotEqual(idle, hover);
            Assert.True(pressed.b < idle.b - 30, $"pressed {pressed} idle {idle}");
            Assert.Equal(1, t.b);

            t.right.interactable = false;
            // The pointer moves away first, so that the colour measured is the disabled one
            // without any hover.
            s.runtime.input.PointerMove(new Vector2(5, 5));
            s.Frame();
            var disabled = s.Shot()[(int)at.X, (int)at.Y];
            Assert.True(disabled.b < idle.b - 30, $"disabled {disabled} idle {idle}");
            s.Click(at);
            Assert.Equal(1, t.b);
        });
    }

    /// <summary>
    /// Expected axes are the drag divided by the 90-unit range: 45 / 90 = 0.5. Screen Y grows
    /// downwards, so -200 means up, and it is capped at 1. A drag of 5 gives 0.056, inside the 0.1
    /// dead zone, hence 0. At 640 wide the canvas is half size, so 22.5 pixels count as 45 units.
    /// </summary>
    [WindowTheory]
    [InlineData(1280, 720, 45, 0, 0.5, 0)]
    [InlineData(1280, 720, 0, -200, 0, 1)]
    [InlineData(1280, 720, 5, 0, 0, 0)]
    [InlineData(1280, 720, -45, 45, -0.5, -0.5)]
    [InlineData(640, 360, 22.5, 0, 0.5, 0)]
    public void JoystickFollowsADragOutsideTheUi(int width, int height, float dx, float dy, float h, float v)
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene(width, height);
            var t = Build();
            t.stick.handleRange = 90f;
            t.stick.deadZone = 0.1f;
            // This point is centred and well below the buttons, so the press lands on the
            // joystick.
            var start = new Vector2(width * 0.5f, height * 0.85f);
            s.runtime.input.PointerDown(start);
            s.Frame();
            Assert.True(t.stick.dragging);
            var to = start + new Vector2(dx, dy);
            s.runtime.input.PointerMove(to);
            s.Frame();
            Assert.Equal(h, t.stick.Horizontal, 0.02f);
            Assert.Equal(v, t.stick.Vertical, 0.02f);

            // The stick is drawn where the pointer went down, its knob under the pointer.
            var shot = s.Shot();
            // The knob is kept in canvas units; the scale factor turns it into the pixel to
            // sample.
            var knob = t.stick.knob * s.runtime.ui.orderedCanvases[0].scaleFactor;
            Assert.True(shot[(int)knob.X, (int)knob.Y].r > 150, $"knob pixel {shot[(int)knob.X, (int)knob.Y]}");

            s.runtime.input.PointerUp(to);
            s.Frame();
            Assert.False(t.stick.dragging);
            Assert.Equal(0f, t.stick.Horizontal);
        });
    }

    [WindowFact]
    public void KeysMoveTheJoystickWhenNoPointerDragsIt()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            var t = Build();
            s.runtime.input.KeyDown(Engine.Input.Key.D);
            s.runtime.input.KeyDown(Engine.Input.Key.Up);
            s.Frame();
            // Two keys at once give a diagonal of length 1, not 1 on each axis: 1 / √2 = 0.707.
            Assert.Equal(0.707f, t.stick.Horizontal, 0.01f);
            Assert.Equal(0.707f, t.stick.Vertical, 0.01f);
        });
    }

    [WindowFact]
    public void PauseStopsTimeAndItsOverlayTakesTheClicks()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            var t = Build();
            s.Frame();
            var blueAt = s.Shot().Centroid(Blue)!.Value;
            var menu = s.window.PauseFor(s.runtime);
            menu.Pause();
            s.Frame();
            Assert.Equal(0f, Time.timeScale);
            float frozen = Time.time;
            // This is the pixel where B is drawn; the same click counts again after Resume, so
            // only the overlay held it back.
            s.Click(blueAt);
            Assert.Equal(0, t.b);
            Assert.Equal(frozen, Time.time);

            // The scale used is that of the last ordered canvas, so the pause menu must be the
            // last one there.
            var resume = menu.resumeButton!.GetComponent<RectTransform>()!.rect.center * s.runtime.ui.orderedCanvases[^1].scaleFactor;
            s.Click(resume);
            Assert.False(menu.paused);
            Assert.Equal(1f, Time.timeScale);
            s.Click(blueAt);
            Assert.Equal(1, t.b);
        });
    }
}
