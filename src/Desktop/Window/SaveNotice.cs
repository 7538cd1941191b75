using Deadstack.Desktop.Ui;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.Storage;
using Raylib_cs;

namespace Deadstack.Desktop.Window;

/// <summary>
/// A strip along the bottom of the window while progress cannot be saved (a full disk, a read-only folder).
/// Below the top bar it covered the death screen's "YOU DIED"; at the bottom edge nothing lasting sits under it.
/// </summary>
internal static class SaveNotice
{
    static readonly Color Back = new(150, 24, 24, 235), Edge = new(255, 210, 120, 255);

    public static void Draw(TextRenderer text, int width, int height)
    {
        var problem = SaveHealth.problem;
        if (problem is null) return;
        float pixels = Math.Clamp(height / 40f, 13f, 30f);
        var size = text.Measure(problem, pixels, true);
        float w = MathF.Min(width - 16f, size.X + pixels * 1.6f), h = size.Y + pixels * 0.7f;
        var strip = new Rectangle((width - w) * 0.5f, height - h - 2f, w, h);
        Raylib.DrawRectangleRounded(strip, 0.35f, 8, Back);
        Raylib.DrawRectangleRoundedLinesEx(strip, 0.35f, 8, 2f, Edge);
        text.DrawInRect(problem, strip, pixels, TextAnchor.MiddleCenter, Color.White, true, default);
    }
}
