/*
 * Draws the same words once as a world label and once as canvas text, then proves the outline from
 * the pixels alone. One frame is rendered, and Box.Of scans the shot twice, once for white glyph
 * pixels and once for outline pixels. The two counts and bounding boxes are then compared: enough
 * of each colour, the ring close to the text, and the ring reaching past it at both sides.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Content.Hud;
using Camera = Deadstack.Engine.Rendering.Camera;

namespace Deadstack.Desktop.Tests;

/// <summary>Outlined text: white glyphs with a ring of the outline's colour hugging them, on a plain background.</summary>
[Collection(SharedWindow.Name)]
public class OutlinedTextTests
{
    public enum Kind { WorldLabel, UiTextWithRedOutline }

    [WindowTheory]
    [InlineData(Kind.WorldLabel)]
    [InlineData(Kind.UiTextWithRedOutline)]
    public void TextShowsWithItsOutlineRightAroundIt(Kind kind)
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            // This grey is about 191 in each channel: too dark to be within 30 of white, too light
            // for the dark edge, and too green and blue for the red one. Background pixels
            // therefore enter neither box.
            s.runtime.renderSettings.backgroundColor = new Color(0.75f, 0.75f, 0.75f);
            // Fog could tint the world label, which stands ten units away, and upset the colour
            // matches.
            s.runtime.renderSettings.fog = false;
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            if (kind == Kind.WorldLabel)
            {
                var label = new GameObject("Label").AddComponent<TextMesh>();
                label.transform.position = new Vector3(0, 0, 10);
                label.text = "LEVEL 1";
                label.characterSize = 1f;
                label.color = Color.white;
            }
            else
            {
                var canvas = UiFactory.Canvas("Canvas");
                UiFactory.Label(canvas.transform, "Label", UiFactory.Centre, Vector2.Zero, new Vector2(600, 200), "LEVEL 1", 90f,
                    Color.white, bold: true, outline: new Color(0.9f, 0.05f, 0.05f));
            }
            s.Frame();
            var shot = s.Shot();

            // World labels get a soft dark edge; the UI text the colour it asks for.
            Func<Rgba, bool> isOutline = kind == Kind.WorldLabel
                ? p => p.r < 90 && p.g < 90 && p.b < 90
                : p => p.r > 170 && p.g < 80 && p.b < 80;
            var text = Box.Of(shot, p => p.Near(new Rgba(255, 255, 255, 255), 30));
            var ring = Box.Of(shot, isOutline);
            Assert.True(text.count > 800, $"{kind}: only {text.count} text pixels");
            // The outline must scale with the text: 1000 glyph pixels need more than 200 outline
            // pixels. This also rejects an empty ring before its box is used.
            Assert.True(ring.count > text.count / 5, $"{kind}: {ring.count} outline pixels for {text.count} text pixels");
            // The ring is a few pixels wide and sits on the glyphs' edges, not beside them.
            const int Reach = 10;
            Assert.True(ring.minX >= text.minX - Reach && ring.maxX <= text.maxX + Reach
                && ring.minY >= text.minY - Reach && ring.maxY <= text.maxY + Reach, $"{kind}: outline {ring} around text {text}");
            // Strict on both sides, so colour found merely inside the letters does not pass as an
            // outline.
            Assert.True(ring.minX < text.minX && ring.maxX > text.maxX, $"{kind}: outline {ring} does not reach past the text's sides {text}");
        });
    }

    /// <summary>
    /// The bounds are inclusive pixel positions. When nothing matches, count is 0 and the minimums
    /// and maximums keep their extreme starting values, so check count before trusting the box.
    /// </summary>
    readonly record struct Box(int count, int minX, int maxX, int minY, int maxY)
    {
        public static Box Of(Pixels shot, Func<Rgba, bool> match)
        {
            int count = 0, minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue;
            for (int y = 0; y < shot.height; y++)
                for (int x = 0; x < shot.width; x++)
                {
                    if (!match(shot[x, y])) continue;
                    count++;
                    (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
                }
            return new Box(count, minX, maxX, minY, maxY);
        }
    }
}
