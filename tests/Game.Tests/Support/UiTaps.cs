using Deadstack.Engine;
using Deadstack.Engine.Testing;
using Deadstack.Engine.UI;

namespace Deadstack.Game.Tests.Support;

internal static class UiTaps
{
    /// <summary>Taps the middle of a UI element where its canvas puts it on the screen.</summary>
    public static void TapCentre(this Simulation sim, GameObject element)
    {
        var canvas = element.GetComponentInParent<Canvas>()!;
        sim.Tap(canvas.CanvasToScreen(element.GetComponent<RectTransform>()!.rect.center));
    }
}
