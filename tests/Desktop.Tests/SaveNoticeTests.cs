/*
 * Checks on rendered pixels that the strip raised by a failed save covers nothing the death screen
 * says. One scene is shot before and after a failure is reported to SaveHealth, and the areas of
 * four named children are compared pixel by pixel. SaveHealth is static, so it is cleared before
 * the first shot and again in the finally block.
 */
using Deadstack.Engine;
using Deadstack.Engine.Storage;

namespace Deadstack.Desktop.Tests;

[Collection(SharedWindow.Name)]
public class SaveNoticeTests
{
    static readonly Rgba Strip = new(150, 24, 24, 255);

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void TheCannotSaveStripLeavesTheDeathScreenReadable(int width, int height)
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene(width, height);
            var ui = s.HudOverGrey();
            ui.deadPanel.SetActive(true);
            SaveHealth.Reset();
            s.Frame();
            var before = s.Shot();

            SaveHealth.Failed(Path.Combine(Path.GetTempPath(), "deadstack-full", "prefs.json"), new IOException("No space left on device", 28));
            try
            {
                s.Frame();
                var after = s.Shot();
                Assert.True(after.Count(Strip, 12) > 1000, "the strip is not shown");
                // Everything the death screen says (title, count-down, revive, hint) is where it was.
                float scale = ui.deadPanel.GetComponentInParent<Engine.UI.Canvas>()!.scaleFactor;
                foreach (var name in new[] { "Title", "Timer", "Revive Button", "Hint" })
                {
                    var c = ui.deadPanel.transform.Find(name)!.gameObject.GetComponent<Engine.UI.RectTransform>()!.rect;
                    // Rects are in canvas units and shots in pixels, so position and size are both
                    // multiplied by the canvas scale: at scale 0.5, x 100 becomes pixel 50.
                    var r = new Engine.UI.UiRect(c.x * scale, c.y * scale, c.width * scale, c.height * scale);
                    for (int y = (int)r.y; y < (int)(r.y + r.height); y++)
                        for (int x = (int)r.x; x < (int)(r.x + r.width); x++)
                            Assert.True(after[x, y].Near(before[x, y], 8), $"{name} changed at ({x}, {y}): {before[x, y]} → {after[x, y]}");
                }
            }
            finally { SaveHealth.Reset(); }
        });
    }
}
