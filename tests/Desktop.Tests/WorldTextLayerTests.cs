/*
 * Draws world-space text labels in a real window and reads the pixels back to check where each
 * label shows, moves, shrinks or is left out. Each window test hands its body to WindowThread.Run,
 * which blocks until the body has finished on the shared window's thread; there a WindowScene
 * supplies a fresh runtime, objects are placed, a frame runs and Shot returns the picture. AtPixel
 * turns a wanted pixel into a world position, and Bounds and Drawn turn a picture back into text
 * extents. Labels get colours far from their surroundings, because text is recognised by colour
 * alone. ButtonCases feeds the one test that calls the placement arithmetic directly, without a
 * window.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Content.Hud;
using Camera = Deadstack.Engine.Rendering.Camera;

namespace Deadstack.Desktop.Tests;

/// <summary>World labels belong to the 3D picture: nearer geometry and every screen panel cover them.</summary>
[Collection(SharedWindow.Name)]
public class WorldTextLayerTests
{
    /// <summary>
    /// PanelBlue is the panel's colour in bytes: 0.2, 0.4 and 0.8 times 255 give 51, 102 and 204.
    /// It has to change together with the colour passed to UiFactory.Image.
    /// </summary>
    static readonly Rgba White = new(255, 255, 255, 255), PanelBlue = new(51, 102, 204, 255);

    public enum Cover { None, WallInFront, WallBehind, OwnSign, Floor, Panel }

    /// <summary>
    /// The second value says whether the text must show. Only the wall in front and the screen
    /// panel hide it; a sign board just behind the text and the floor just under it must not.
    /// </summary>
    [WindowTheory]
    [InlineData(Cover.None, true)]
    [InlineData(Cover.WallInFront, false)]
    [InlineData(Cover.WallBehind, true)]
    [InlineData(Cover.OwnSign, true)]
    [InlineData(Cover.Floor, true)]
    [InlineData(Cover.Panel, false)]
    public void ALabelShowsUnlessSomethingNearerOrAPanelCoversIt(Cover cover, bool visible)
    {
        WindowThread.Run(() =>
        {
            // The scene is made inside the work passed to Run because WindowThread.Window throws
            // on any other thread. The using also disposes the runtime there, before the next
            // test's work begins.
            using var s = new WindowScene();
            s.runtime.renderSettings.backgroundColor = new Color(0.2f, 0.2f, 0.2f);
            s.runtime.renderSettings.fog = false;
            var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
            var cam = camObject.AddComponent<Camera>();
            var at = new Vector3(0, 0, 10);
            if (cover == Cover.Floor)
            {
                // Looking down at a label lying on the ground, as the game's camera sees pads and signs.
                camObject.transform.position = new Vector3(0, 9, 2);
                // The camera aims at the ground point before the label is lifted. The block is 1
                // high and centred at -0.5, so its top lies at y = 0 and the label floats only
                // 0.02 above it, a tight case for the depth comparison.
                camObject.transform.LookAt(at);
                Block(new Vector3(0, -0.5f, 10), new Vector3(30, 1, 30));
                at = at with { Y = 0.02f };
            }
            var label = new GameObject("Label").AddComponent<TextMesh>();
            label.transform.position = at;
            label.text = "STATION";
            label.characterSize = 1f;
            label.color = Color.white;

            // The label stands at z = 10. The front wall spans z 6.75 to 7.25 and the back wall
            // 12.75 to 13.25, while the sign's front face is at 10.05, only 0.05 behind the text.
            // None and Floor need nothing more here.
            switch (cover)
            {
                case Cover.WallInFront: Block(new Vector3(0, 0, 7), new Vector3(8, 4, 0.5f)); break;
                case Cover.WallBehind: Block(new Vector3(0, 0, 13), new Vector3(8, 4, 0.5f)); break;
                case Cover.OwnSign: Block(new Vector3(0, 0, 10.15f), new Vector3(8, 2, 0.2f)); break;
                case Cover.Panel:
                    var canvas = UiFactory.Canvas("Canvas");
                    var panel = UiFactory.Node(canvas.transform, "Panel", UiFactory.Centre, Vector2.Zero, new Vector2(600, 300));
                    UiFactory.Image(panel, new Color(0.2f, 0.4f, 0.8f));
                    break;
            }

            s.Frame();
            var shot = s.Shot();
            // The projected point indexes the picture directly, so its y counts down from the top
            // as the rows do. The count covers 400 by 80 pixels around it, which must stay inside
            // the window since the pixel indexer does no range check of its own.
            var p = cam.WorldToScreenPoint(label.transform.position);
            int white = 0;
            for (int y = (int)p.Y - 40; y < p.Y + 40; y++)
                for (int x = (int)p.X - 200; x < p.X + 200; x++)
                    if (shot[x, y].Near(White, 30)) white++;
            // Tolerance 30 accepts only channels of 225 and up, so the grey background at 51 never
            // counts as text. A visible label needs more than 400 such pixels, while a covered one
            // may not leak a single one.
            if (visible) Assert.True(white > 400, $"{cover}: only {white} text pixels show");
            else Assert.True(white == 0, $"{cover}: {white} text pixels show through");
            // No white pixels would also be the result if the label were simply not drawn, so this
            // confirms that the panel itself is what stands at the label's place.
            if (cover == Cover.Panel) Assert.True(shot[(int)p.X, (int)p.Y].Near(PanelBlue, 8), $"panel at the label: {shot[(int)p.X, (int)p.Y]}");
        });
    }

    [WindowFact]
    public void DrawingLabelsAllocatesNothing()
    {
        // The allocation counter belongs to the calling thread, so the measurement has to run on
        // the same thread as the rendering.
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
            camObject.AddComponent<Camera>();
            camObject.transform.position = new Vector3(0, 8, -6);
            camObject.transform.LookAt(new Vector3(0, 0, 10));
            Block(new Vector3(0, 0, 12), new Vector3(20, 2, 1));
            // Two half-transparent cubes put see-through geometry among the labels, so its drawing
            // is measured as well.
            foreach (float x in new[] { -4f, 4f })
                MeshRenderer.Add(new GameObject("Glass") { transform = { position = new Vector3(x, 1, 8) } }, PrimitiveType.Cube, new Color(1, 1, 1, 0.5f));
            // The remainders spread 40 labels over x -10 to 11, y 1 to 5 and z 6 to 18, with one
            // or two lines and three sizes. For i = 13 that gives (5, 2, 15), the two-line text
            // and size 0.7.
            for (int i = 0; i < 40; i++)
            {
                var label = new GameObject("Label " + i).AddComponent<TextMesh>();
                label.transform.position = new Vector3(i % 8 * 3 - 10, 1 + i / 8, 6 + i % 5 * 3);
                label.text = i % 2 == 0 ? "SOLDIER" : "DEFEAT LEVEL 1 BOSS\nTO UNLOCK";
                label.characterSize = 0.4f + i % 3 * 0.3f;
            }
            // Ten unmeasured renders come first so that one-time costs, such as buffers growing to
            // size, are paid before counting starts. The next 30 together must allocate exactly
            // zero bytes.
            for (int i = 0; i < 10; i++) s.window.Render(s.runtime);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++) s.window.Render(s.runtime);
            Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        });
    }

    /// <summary>The white text pixels of one label "LEVEL 1" seen by a camera at the origin looking along +z.</summary>
    static (int count, int minX, int maxX, int height) Drawn(int width, int height, Vector3 at, float characterSize = 1f)
    {
        // These values stand for no text at all: count 0, with minX and maxX at opposite extremes
        // so that any real pixel would replace them.
        var result = (0, int.MaxValue, int.MinValue, 0);
        WindowThread.Run(() =>
        {
            using var s = new WindowScene(width, height);
            s.runtime.renderSettings.backgroundColor = new Color(0.2f, 0.2f, 0.2f);
            s.runtime.renderSettings.fog = false;
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var label = new GameObject("Label").AddComponent<TextMesh>();
            label.transform.position = at;
            label.text = "LEVEL 1";
            label.characterSize = characterSize;
            label.color = Color.white;
            s.Frame();
            var shot = s.Shot();
            var (count, minX, maxX, minY, maxY) = Bounds(shot, White, 30);
            // With no pixel found, maxY - minY would be int.MinValue - int.MaxValue, which wraps
            // round to 1, so the height is set to 0 instead.
            result = (count, minX, maxX, count > 0 ? maxY - minY : 0);
        });
        // Reading the captured variable here is sound because Run returns only after the window
        // thread has finished the work, and it rethrows any failure first.
        return result;
    }

    [WindowFact]
    public void ALabelAtTheWindowsSideIsDrawnWholeInsideIt()
    {
        var middle = Drawn(1280, 720, new Vector3(0, 0, 14));
        // Its anchor 20 pixels from the left side: half of it would hang outside.
        var side = Drawn(1280, 720, new Vector3(-13.9f, 0, 14));
        // The count is held against the same label in the middle, so the check does not depend on
        // the font's size. The tenth allowed covers differences in how the glyphs fall on the
        // pixel grid.
        Assert.True(side.count > middle.count * 0.9f, $"{side.count} of {middle.count} text pixels show");
        Assert.True(side.minX >= 2, $"cut at the side: leftmost text pixel at {side.minX}");
    }

    [WindowFact]
    public void InANarrowWindowLabelsShrinkAsTheHudDoes()
    {
        var wide = Drawn(1280, 720, new Vector3(0, 0, 14));
        var narrow = Drawn(400, 700, new Vector3(0, 0, 14));
        // The HUD fits 1280 wide into 400: labels shrink by as much (their line height follows the window's height).
        float expected = wide.height * (400f / 1280f);
        // 400 / 1280 is 0.3125, so a 32 pixel line should come out near 10 and may be 7 to 14.
        // Following the window's height alone would give 32 × 700 / 720, about 31, and fail.
        Assert.InRange(narrow.height, expected * 0.7f, expected * 1.4f);
    }

    [WindowFact]
    public void ASignRightInFrontOfACloseUpCameraIsLeftOut()
    {
        // Far taller than the tallest a label may be: a station's close-up looking past its own sign.
        var close = Drawn(1280, 720, new Vector3(0, 0, 1.2f));
        // At distance 1.2 the label would be nearly 12 times as large as at the 14 used by the
        // other tests. It must vanish entirely, not be shrunk to fit.
        Assert.Equal(0, close.count);
    }

    /// <summary>
    /// The expected moves leave a 6 pixel gap. In the tall button case the label's right edge goes
    /// from 1260 to 1168 - 6 = 1162, a move of -98, against 106 for up or down. In the column case,
    /// 26 down would clear the first button but land in the second, which spans 304 to 414, so left
    /// by 108 wins over 130 down past both.
    /// </summary>
    public static TheoryData<string, float[], float[], float, float> ButtonCases() => new()
    {
        // name, label (x, y, w, h), buttons (x, y, w, h each), expected move
        { "clear already", [500, 300, 200, 40], [1168, 200, 96, 110], 0, 0 },
        { "under a tall side button: shortest way out is left", [1100, 240, 160, 40], [1168, 180, 96, 160], -98, 0 },
        { "under a short side button: shortest way out is down", [1100, 280, 160, 40], [1168, 200, 96, 110], 0, 36 },
        { "across a column of buttons: left, not into the next one", [1120, 290, 150, 40], [1168, 200, 96, 110, 1168, 304, 96, 110], -108, 0 },
        { "under a button at the left side, where left leaves the window: right", [10, 50, 120, 30], [8, 0, 100, 200], 104, 0 },
        { "a button above: it moves down out from under it", [300, 30, 400, 30], [0, 0, 1280, 50], 0, 26 },
        { "wholly off screen: left alone", [1300, 240, 160, 40], [1168, 200, 96, 110], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void ALabelMovesTheShortestWayOutFromUnderTheHudsButtons(string name, float[] label, float[] buttons, float dx, float dy)
    {
        var rects = new List<Raylib_cs.Rectangle>();
        // Buttons come flattened, four numbers each, so the array's length must be a multiple of
        // four or the indexing throws.
        for (int i = 0; i < buttons.Length; i += 4) rects.Add(new(buttons[i], buttons[i + 1], buttons[i + 2], buttons[i + 3]));
        var box = new Raylib_cs.Rectangle(label[0], label[1], label[2], label[3]);
        // The result is the offset to add to the box, not its new position, and it is zero when
        // the label stays where it is.
        var moved = Rendering.SceneRenderer.ClearOf(box, rects, 1280, 720);
        Assert.True(Math.Abs(moved.X - dx) < 0.01f && Math.Abs(moved.Y - dy) < 0.01f, $"{name}: moved {moved}, expected ({dx}, {dy})");
    }

    /// <summary>
    /// Pure magenta sets a sign apart from the HUD: at tolerance 40 a pixel needs red and blue of
    /// at least 215 and green of at most 40.
    /// </summary>
    static readonly Rgba Magenta = new(255, 0, 255, 255);

    /// <summary>
    /// The sign is drawn once in the open to learn its full pixel count, then anchored on a button.
    /// It must keep over 90% of that count while no pixel of it falls in any button's area, so
    /// neither hiding nor clipping it would pass.
    /// </summary>
    [WindowFact]
    public void ALockedPlotsSignAtTheRightSideStaysReadableBesideTheBoostButtons()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            var ui = s.HudOverGrey();
            var label = new GameObject("Locked Plot").AddComponent<TextMesh>();
            label.text = "DEFEAT LEVEL 1 BOSS\nTO UNLOCK";
            label.characterSize = Game.Progression.Blueprint.LockedPoints * Game.Progression.Blueprint.PointsToCharacterSize;
            label.color = new Color(1f, 0f, 1f);

            // Pixel (640, 360) is the middle of the window. The minimum of 300 makes sure the
            // later comparison rests on a sign that was really drawn.
            label.transform.position = AtPixel(new Vector2(640, 360));
            s.Frame();
            int alone = s.Shot().Count(Magenta, 40);
            Assert.True(alone > 300, $"the sign shows {alone} pixels in the open");

            // Anchored right on the head boost: the camera put the plot at the window's right side.
            var head = ui.mainPanel!.transform.Find("Head")!.GetComponent<Engine.UI.RectTransform>()!.rect;
            label.transform.position = AtPixel(head.center);
            s.Frame();
            var shot = s.Shot();
            int shown = shot.Count(Magenta, 40);
            Assert.True(shown > alone * 0.9f, $"{shown} of {alone} sign pixels show beside the buttons");
            // Each child of the main panel must have a Caption child, or this loop throws. The
            // forbidden area runs from the button's top to the caption's bottom, and from 2 pixels
            // left of the wider of the two to the window's right edge, so a sign squeezed in
            // beside the edge fails too.
            for (int i = 0; i < ui.mainPanel.transform.childCount; i++)
            {
                var b = ui.mainPanel.transform.GetChild(i);
                var r = b.gameObject.GetComponent<Engine.UI.RectTransform>()!.rect;
                var caption = b.Find("Caption")!.gameObject.GetComponent<Engine.UI.RectTransform>()!.rect;
                float top = r.y, bottom = caption.y + caption.height;
                for (int y = (int)top; y < bottom; y++)
                    for (int x = (int)MathF.Min(r.x, caption.x) - 2; x < 1280; x++)
                        Assert.False(shot[x, y].Near(Magenta, 40), $"sign pixel at ({x}, {y}) inside {b.gameObject.name}'s button");
            }
        });
    }

    /// <summary>
    /// Because these boxes are see-through, text drawn beneath one would still be readable through
    /// it. The sign therefore has to move out whole: over 90% of its open-air pixels show and none
    /// lie inside the box.
    /// </summary>
    [WindowTheory]
    // A penned villager's call under the key slots, an area's timer under the heads box.
    [InlineData("HELP!", "Key Panel")]
    [InlineData("01:08", "Heads")]
    public void ASignNeverShowsThroughTheTopBarsSeeThroughBoxes(string text, string box)
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            var ui = s.HudOverGrey();
            var label = new GameObject(text).AddComponent<TextMesh>();
            label.text = text;
            label.characterSize = 0.5f;
            label.color = new Color(1f, 0f, 1f);
            label.transform.position = AtPixel(new Vector2(640, 360));
            s.Frame();
            int alone = s.Shot().Count(Magenta, 40);
            Assert.True(alone > 100, $"the sign shows {alone} pixels in the open");

            // The search starts at the root, since the box need not lie under the HUD actor's own
            // transform. Only an active box counts, and First throws when there is none by that
            // name.
            var panel = ui.transform.root.GetComponentsInChildren<Engine.UI.RectTransform>()
                .First(r => r.gameObject.name == box && r.gameObject.activeInHierarchy).rect;
            label.transform.position = AtPixel(panel.center);
            s.Frame();
            var shot = s.Shot();
            int shown = shot.Count(Magenta, 40);
            Assert.True(shown > alone * 0.9f, $"{shown} of {alone} sign pixels show beside the {box}");
            for (int y = (int)panel.y; y < (int)(panel.y + panel.height); y++)
                for (int x = (int)panel.x; x < (int)(panel.x + panel.width); x++)
                    Assert.False(shot[x, y].Near(Magenta, 40), $"sign pixel at ({x}, {y}) inside the {box}");
        });
    }

    /// <summary>
    /// The second label's colour differs from magenta in both red and green, so each label's extent
    /// can be measured separately in one picture.
    /// </summary>
    static readonly Rgba Cyan = new(0, 255, 255, 255);

    /// <summary>
    /// dx and dy are the second label's offset from the first in pixels, y down: -125 puts WEAPONS
    /// to the left of SOLDIER, and (12, 8) puts the 5 slightly right of and below the 20.
    /// </summary>
    [WindowTheory]
    // Two stations side by side, the right one's name under the head boost, as the base looks from the road.
    [InlineData("SOLDIER", "WEAPONS", true, -125f, 0f)]
    // Two hits on neighbours in the open: the "5" just below and beside the "20" read as "205".
    [InlineData("20", "5", false, 12f, 8f)]
    public void TwoLabelsNeverRunIntoOneAnother(string first, string second, bool underButton, float dx, float dy)
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            var ui = s.HudOverGrey();
            TextMesh Name(string text, Color colour)
            {
                var label = new GameObject(text).AddComponent<TextMesh>();
                label.text = text;
                label.characterSize = 0.5f;
                label.color = colour;
                return label;
            }
            s.Frame();
            var head = ui.mainPanel!.transform.Find("Head")!.GetComponent<Engine.UI.RectTransform>()!.rect;
            var anchor = underButton ? head.center : new Vector2(640, 360);
            Name(first, new Color(1f, 0f, 1f)).transform.position = AtPixel(anchor);
            Name(second, new Color(0f, 1f, 1f)).transform.position = AtPixel(anchor + new Vector2(dx, dy));
            s.Frame();
            var shot = s.Shot();
            var a = Bounds(shot, Magenta);
            var b = Bounds(shot, Cyan);
            // This has to come before the overlap test: a label that was not drawn has inverted
            // bounds, which never overlap anything, and the test would pass for nothing.
            Assert.True(a.count > 40 && b.count > 40, $"labels show {a.count} and {b.count} pixels");
            // Two boxes overlap only if they share both a column and a row. Bounds are inclusive,
            // so x 100..150 and 150..200 already collide when their rows meet.
            bool overlap = a.minX <= b.maxX && b.minX <= a.maxX && a.minY <= b.maxY && b.minY <= a.maxY;
            Assert.False(overlap, $"{first} x {a.minX}..{a.maxX} y {a.minY}..{a.maxY} runs into {second} x {b.minX}..{b.maxX} y {b.minY}..{b.maxY}");
            // The first label may end up left of, below or above the button. Space to its right is
            // not accepted as a way out.
            if (underButton)
                Assert.True(a.maxX < head.x || a.minY > head.y + head.height || a.maxY < head.y, $"{first} x {a.minX}..{a.maxX} y {a.minY}..{a.maxY} still under the button {head}");
        });
    }

    [WindowFact]
    public void ASignAnOpenPanelWouldCutIsLeftOutAndOneBesideItShows()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            var ui = s.HudOverGrey();
            // The panel is opened and a frame run before its rect is read, and the signs are then
            // placed relative to that rect.
            ui.wpUpgradePanel.SetActive(true);
            s.Frame();
            var panel = ui.wpUpgradePanel.GetComponent<Engine.UI.RectTransform>()!.rect;
            TextMesh Sign(Color colour, Vector2 at)
            {
                var label = new GameObject("CHARACTER").AddComponent<TextMesh>();
                label.text = "CHARACTER";
                label.characterSize = 0.9f;
                label.color = colour;
                label.transform.position = AtPixel(at);
                return label;
            }
            // The station's own sign across the panel's left side, as its close-up camera sees it, one half out of
            // the window that slides in onto the panel, and one well clear below.
            Sign(new Color(1f, 0f, 1f), new Vector2(panel.x, panel.y + 40f));
            // This anchor is on the window's left edge, so half the text hangs outside. Both signs
            // that must vanish share magenta, letting one count of zero cover the two of them.
            Sign(new Color(1f, 0f, 1f), new Vector2(0f, panel.y + 10f));
            Sign(new Color(0f, 1f, 1f), new Vector2(panel.center.X, panel.y + panel.height + 60f));
            s.Frame();
            var shot = s.Shot();
            Assert.Equal(0, shot.Count(Magenta, 40));
            Assert.True(shot.Count(Cyan, 40) > 300, "the sign clear of the panel is missing");
            // Without the panel both show whole.
            ui.wpUpgradePanel.SetActive(false);
            s.Frame();
            // The same two signs must reappear once the panel closes, which shows the panel was
            // the reason they were left out. The bound is twice the 300 asked of the single cyan
            // sign.
            Assert.True(s.Shot().Count(Magenta, 40) > 600, "the signs are missing without the panel");
        });
    }

    [WindowFact]
    public void AnAreasNameStandsClearAboveItsRefillTimer()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            s.LoadGame();
            for (int i = 0; i < 5; i++) s.Frame();
            var areas = new List<Game.Combat.ZombieManager>();
            EngineObject.FindObjectsOfType(areas);
            var pairs = new List<(TextMesh timer, TextMesh name)>();
            foreach (var area in areas)
            {
                // The timer and the name show over an area waiting to fill again.
                var holder = area.transform.GetChild(1);
                holder.gameObject.SetActive(true);
                var timer = holder.GetChild(0).gameObject.GetComponent<TextMesh>()!;
                timer.text = "01:13";
                pairs.Add((timer, holder.GetChild(1).gameObject.GetComponent<TextMesh>()!));
            }
            // The boxes read below come from this draw. It uses Render, which takes no time step,
            // right after the holders are switched on and the timer texts set.
            s.window.Render(s.runtime);
            int seen = 0;
            foreach (var (timer, name) in pairs)
            {
                // Labels without a drawn box are skipped, as are pairs reaching past the window's
                // top or a timer past its bottom. y grows downwards, so a name ending at 120 is
                // clear of a timer starting at 120.
                if (s.window.sceneRenderer.DrawnBox(timer) is not { } t || s.window.sceneRenderer.DrawnBox(name) is not { } n) continue;
                if (t.Y < 0 || t.Y + t.Height > 720 || n.Y < 0) continue;
                seen++;
                Assert.True(n.Y + n.Height <= t.Y, $"{name.text}: name y {n.Y:0}..{n.Y + n.Height:0} runs into its timer y {t.Y:0}..{t.Y + t.Height:0}");
            }
            // Without this the test would pass when every pair had been skipped.
            Assert.True(seen > 0, "no area's timer on screen");
        });
    }

    /// <summary>The point 15 units ahead of that camera that a 1280 × 720 window shows at the given pixel.</summary>
    static Vector3 AtPixel(Vector2 px)
    {
        // The half angle π/6 means a 60° vertical field of view. At depth 15, 360 pixels then span
        // 15 × 0.577 = 8.66 units, so pixel (1000, 360) maps to (8.66, 0, 15). Both axes divide by
        // 360, half the height, because pixels are square, and y changes sign since rows run
        // downwards.
        const float Depth = 15f;
        float tanHalf = MathF.Tan(MathF.PI / 6f);
        return new((px.X - 640f) / 360f * Depth * tanHalf, -(px.Y - 360f) / 360f * Depth * tanHalf, Depth);
    }

    /// <summary>
    /// Gives the inclusive extent of the pixels near a colour. When there are none the minimums
    /// stay at int.MaxValue and the maximums at int.MinValue, so callers must look at count first.
    /// </summary>
    static (int count, int minX, int maxX, int minY, int maxY) Bounds(Pixels shot, Rgba colour, int tolerance = 40)
    {
        int count = 0, minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue;
        for (int y = 0; y < shot.height; y++)
            for (int x = 0; x < shot.width; x++)
            {
                if (!shot[x, y].Near(colour, tolerance)) continue;
                count++;
                (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
            }
        return (count, minX, maxX, minY, maxY);
    }

    static void Block(Vector3 at, Vector3 size)
    {
        var go = new GameObject("Block");
        go.transform.position = at;
        go.transform.localScale = size;
        var r = MeshRenderer.Add(go, PrimitiveType.Cube, new Color(0.1f, 0.1f, 0.12f));
        // Unlit keeps the block at its own dark colour, so no light can brighten it into something
        // counted as white text.
        r.sharedMaterial!.unlit = true;
    }
}
