using Raylib_cs;

namespace Deadstack.Desktop.Ui;

/// <summary>
/// Where the HUD covers the 3D picture this frame, in window pixels: its buttons (captions and counts
/// included) and small boxes, which world labels move out from under, and its opaque panels, which would cut a label in two.
/// </summary>
internal sealed class HudCover
{
    public readonly List<Rectangle> buttons = new();
    public readonly List<Rectangle> panels = new();

    public void Clear()
    {
        buttons.Clear();
        panels.Clear();
    }
}
