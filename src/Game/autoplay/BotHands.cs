using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.UI;

namespace Deadstack.Game.Autoplay;

/// <summary>
/// The bot's hands on the controls: it drags the on-screen joystick from a free spot of the screen the
/// way a thumb does, and taps buttons (let go of the stick, press on the button, release a frame later).
/// Taps are spaced so labels and buttons catch up between them.
/// </summary>
internal sealed class BotHands
{
    readonly InputState input;
    readonly List<Joystick> sticks = new();
    Vector2 origin;
    bool steering;
    Button? tapping;
    Vector2? tapSpot;
    int tapPhase;
    float nextTapAt;
    const float TapSpacing = 0.35f;

    public BotHands(InputState input) => this.input = input;

    /// <summary>A tap is under way; nothing else may touch the pointer until it is done.</summary>
    public bool busy => tapping is not null || tapSpot is not null;

    /// <summary>The tap under way is on this button.</summary>
    public bool Tapping(Button b) => tapping == b;

    /// <summary>The last tap is too recent for the next: the screen may not show its outcome yet.</summary>
    public bool settling => Time.unscaledTime < nextTapAt;

    /// <summary>No finger is on the stick.</summary>
    public bool idle => !steering;

    /// <summary>Pushes the stick towards a world direction on the ground (x right, z forward).</summary>
    public void Steer(Vector3 direction)
    {
        if (busy) return;
        var flat = new Vector2(direction.X, direction.Z);
        float len = flat.Length();
        if (!(len >= 1e-4f))
        {
            Release();
            return;
        }
        flat /= len;
        var stick = Stick();
        if (stick is null) return;
        // A lift and a touch in the same frame read as no touch at all to the stick: touch again next frame.
        if (justReleased) return;
        if (!steering || !input.pointerHeld)
        {
            if (!FindFreeSpot(out origin)) return;
            input.PointerDown(origin);
            steering = true;
            return;
        }
        var canvas = stick.gameObject.GetComponentInParent<Canvas>();
        float scale = canvas?.scaleFactor ?? 1f;
        // Screen y grows downwards: forward is up the screen.
        var push = new Vector2(flat.X, -flat.Y) * (stick.handleRange * 0.9f * scale);
        input.PointerMove(origin + push);
    }

    /// <summary>Lets go of the stick: the joystick reads centred from the next frame.</summary>
    public void Release()
    {
        if (input.pointerHeld)
        {
            input.PointerUp(input.pointerPosition);
            justReleased = true;
        }
        steering = false;
    }

    bool justReleased;

    /// <summary>Starts a tap on the button; it takes two frames (press, then release on it).</summary>
    public void Tap(Button button)
    {
        nextTapAt = Time.unscaledTime + TapSpacing;
        if (busy) return;
        Release();
        tapping = button;
        tapPhase = 0;
    }

    /// <summary>Taps a free spot of the screen (press, then release a frame later), as for a "tap to start".</summary>
    public void TapScreen()
    {
        nextTapAt = Time.unscaledTime + TapSpacing;
        if (busy) return;
        Release();
        if (!FindFreeSpot(out var spot)) return;
        tapSpot = spot;
        tapPhase = 0;
    }

    /// <summary>Runs the tap under way; call every frame before anything else.</summary>
    public void Continue()
    {
        justReleased = false;
        if (tapSpot is { } spot)
        {
            if (tapPhase == 0)
            {
                input.PointerDown(spot);
                tapPhase = 1;
            }
            else
            {
                input.PointerUp(spot);
                tapSpot = null;
            }
            return;
        }
        var b = tapping;
        if (b is null) return;
        if (!EngineObject.Exists(b) || !b.gameObject.activeInHierarchy)
        {
            tapping = null;
            if (input.pointerHeld) input.PointerUp(input.pointerPosition);
            return;
        }
        var at = ScreenCentre(b);
        if (tapPhase == 0)
        {
            // A button shown this frame is laid out only by the next one.
            if (b.gameObject.GetComponent<RectTransform>() is { rect.width: <= 0f }) return;
            if (input.pointerHeld) { input.PointerUp(input.pointerPosition); return; }
            input.PointerDown(at);
            tapPhase = 1;
        }
        else
        {
            input.PointerUp(at);
            tapping = null;
        }
    }

    public void LetGo()
    {
        tapping = null;
        tapSpot = null;
        Release();
        input.SetAxis("Horizontal", 0f);
        input.SetAxis("Vertical", 0f);
    }

    Joystick? Stick()
    {
        EngineObject.FindObjectsOfType(sticks);
        for (int i = 0; i < sticks.Count; i++)
            if (sticks[i].enabled && sticks[i].gameObject.activeInHierarchy) return sticks[i];
        return null;
    }

    static Vector2 ScreenCentre(Button b)
    {
        var rt = b.gameObject.GetComponent<RectTransform>();
        var canvas = b.gameObject.GetComponentInParent<Canvas>();
        var c = rt?.rect.center ?? Vector2.Zero;
        return canvas?.CanvasToScreen(c) ?? c;
    }

    /// <summary>A point on the lower half of the screen where no UI element takes the pointer.</summary>
    bool FindFreeSpot(out Vector2 spot)
    {
        var size = input.screenSize;
        var ui = Runtime.Current.ui;
        ReadOnlySpan<float> xs = [0.5f, 0.35f, 0.65f, 0.25f, 0.75f];
        ReadOnlySpan<float> ys = [0.72f, 0.62f, 0.82f, 0.5f];
        foreach (var fy in ys)
            foreach (var fx in xs)
            {
                spot = new Vector2(size.X * fx, size.Y * fy);
                if (ui.HitTest(spot, out _) is null) return true;
            }
        spot = default;
        return false;
    }
}
