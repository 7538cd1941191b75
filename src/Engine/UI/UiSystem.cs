/*
 * Turns each call's pointer state into button hover, press and click, and into joystick movement.
 * ProcessInput lays out the canvases first, so hit tests use rectangles for the current screen
 * size, then finds the topmost blocking element and the button it belongs to. The pressed button
 * and the dragged stick are kept between calls, because a press and its release usually come in
 * different frames. Layout sorts the canvases in ascending order and HitTest walks them backwards,
 * so the highest one wins. HitTest reads what Layout stored, so Layout has to run before it.
 */
using System.Numerics;

namespace Deadstack.Engine.UI;

/// <summary>
/// Lays out every canvas for the current screen size and routes the pointer: a press on a button
/// clicks it on release; a press outside the UI starts the joystick; a press on UI never reaches the
/// joystick or the world (<see cref="pointerOverUI"/>).
/// </summary>
public sealed class UiSystem
{
    readonly Runtime runtime;
    readonly List<Canvas> canvases = new();
    readonly List<Joystick> joysticks = new();
    /// <summary>
    /// Set by a press and cleared by the release. While it is set, pointerOverUI stays true even if
    /// the pointer slides off the button.
    /// </summary>
    Button? pressedButton;
    Button? hoveredButton;
    Joystick? dragging;

    /// <summary>True while the pointer is over (or pressed on) a UI element.</summary>
    public bool pointerOverUI { get; private set; }

    /// <summary>The canvases in draw order (lowest sorting order first), as laid out this frame.</summary>
    public IReadOnlyList<Canvas> orderedCanvases => canvases;

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    internal void ProcessInput()
    {
        var input = runtime.input;
        Layout(input.screenSize);

        var hit = HitTest(input.pointerPosition, out var hitCanvas);
        var button = FindButton(hit);
        // Worked out before the release below clears pressedButton, so letting go outside a held
        // button still counts as UI in that frame.
        pointerOverUI = hit is not null || pressedButton is not null;

        if (hoveredButton is not null && hoveredButton != button) hoveredButton.hovered = false;
        hoveredButton = button;
        if (button is not null) button.hovered = true;

        if (input.pointerPressed)
        {
            // A button that is not interactable still takes the press and keeps it from the
            // joystick; only its click is withheld on release.
            if (button is not null)
            {
                pressedButton = button;
                button.pressed = true;
            }
            else if (hit is null)
            {
                // Reached only when nothing was hit; a hit without a button swallows the press.
                // The first enabled stick found takes it.
                runtime.scenes.FindObjectsOfType(joysticks, false);
                for (int i = 0; i < joysticks.Count; i++)
                {
                    var j = joysticks[i];
                    if (!j.enabled) continue;
                    var canvas = CanvasOf(j.gameObject);
                    // A stick outside a canvas works in raw screen coordinates.
                    j.Begin(canvas?.ScreenToCanvas(input.pointerPosition) ?? input.pointerPosition);
                    dragging = j;
                    break;
                }
            }
        }

        if (dragging is not null)
        {
            if (!EngineObject.Exists(dragging) || !dragging.gameObject.activeInHierarchy) { dragging = null; }
            else
            {
                var canvas = CanvasOf(dragging.gameObject);
                var p = canvas?.ScreenToCanvas(input.pointerPosition) ?? input.pointerPosition;
                if (input.pointerHeld) dragging.Drag(p);
                if (input.pointerReleased || !input.pointerHeld) { dragging.End(); dragging = null; }
            }
        }

        if (input.pointerReleased && pressedButton is not null)
        {
            // State is reset before the handler runs, so an exception cannot leave the button
            // pressed. Since presses are handled earlier in this method, a press and release in
            // the same frame still click.
            var b = pressedButton;
            pressedButton = null;
            b.pressed = false;
            if (b == button && b.interactable && b.enabled && b.gameObject.activeInHierarchy)
            {
                try { b.onClick.Invoke(); }
                catch (Exception e) { runtime.ReportException(b, e); }
            }
        }

        if (dragging is null)
        {
            runtime.scenes.FindObjectsOfType(joysticks, false);
            for (int i = 0; i < joysticks.Count; i++) joysticks[i].ReadKeys(input);
        }
    }

    /// <summary>Computes every element's rectangle for a screen of the given size.</summary>
    public void Layout(Vector2 screen)
    {
        runtime.scenes.FindObjectsOfType(canvases, false);
        // Insertion sort by sorting order: stable and allocation-free.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            // The strict comparison keeps equal orders as found: 2, 0, 2 becomes 0, 2, 2 with the
            // first 2 still ahead of the second.
            while (j >= 0 && canvases[j].sortingOrder > c.sortingOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
        foreach (var c in canvases)
        {
            c.Fit(screen);
            LayoutChildren(c.transform, c.rect);
        }
    }

    /// <summary>
    /// Parents come before children because a child's rectangle is computed from its parent's. An
    /// object without a RectTransform hands its parent's rectangle down unchanged.
    /// </summary>
    static void LayoutChildren(Transform parent, UiRect parentRect)
    {
        var children = parent.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.gameObject.activeSelf) continue;
            var rt = child.gameObject.GetComponent<RectTransform>();
            var r = rt is null ? parentRect : rt.Compute(parentRect);
            if (rt is not null) rt.rect = r;
            LayoutChildren(child, r);
        }
    }

    /// <summary>The topmost active element under a screen point that blocks the pointer, or null.</summary>
    public GameObject? HitTest(Vector2 screenPoint, out Canvas? canvas)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.enabled || !c.gameObject.activeInHierarchy) continue;
            var hit = HitChildren(c.transform, c.ScreenToCanvas(screenPoint));
            if (hit is not null) { canvas = c; return hit; }
        }
        canvas = null;
        return null;
    }

    /// <summary>
    /// Tests later siblings first and descendants before the object itself. A parent's rectangle
    /// does not clip: a child reaching outside it can still be hit.
    /// </summary>
    static GameObject? HitChildren(Transform parent, Vector2 p)
    {
        var children = parent.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var go = children[i].gameObject;
            if (!go.activeInHierarchy) continue;
            var deeper = HitChildren(go.transform, p);
            if (deeper is not null) return deeper;
            var g = go.GetComponent<Graphic>();
            var rt = go.GetComponent<RectTransform>();
            if (g is not null && g.enabled && g.raycastTarget && rt is not null && rt.rect.Contains(p)) return go;
        }
        return null;
    }

    /// <summary>
    /// Climbs from the hit element, so pressing a label inside a button finds that button. Disabled
    /// buttons are passed over, and the climb ends at the canvas.
    /// </summary>
    static Button? FindButton(GameObject? hit)
    {
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            var b = t.gameObject.GetComponent<Button>();
            if (b is not null && b.enabled) return b;
            if (t.gameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    static Canvas? CanvasOf(GameObject go) => go.GetComponentInParent<Canvas>();
}
