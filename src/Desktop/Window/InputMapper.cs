using System.Numerics;
using Deadstack.Engine.Input;
using Raylib_cs;

namespace Deadstack.Desktop.Window;

/// <summary>
/// Copies the window's devices into the engine's input each frame: the left mouse button is the primary
/// pointer, every engine key from the keyboard (a key bound to an action arrives as that action's
/// default key), the first gamepad's left stick as the "Horizontal" / "Vertical" axes (up is positive)
/// and its A, B, Start and directions as pad keys.
/// </summary>
internal static class InputMapper
{
    const float StickDeadZone = 0.15f;

    static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeys();
    static readonly bool[] tapped = new bool[512];
    static readonly (Key key, GamepadButton button)[] PadButtons =
    [
        (Key.PadA, GamepadButton.RightFaceDown), (Key.PadB, GamepadButton.RightFaceRight), (Key.PadStart, GamepadButton.MiddleRight),
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
    ];

    // What each key pressed stands for (Key.None: nothing), the keys nothing stands for now, and keys
    // held across a change of bindings (ignored until let go, or they would arrive as a fresh press).
    static readonly Key[] standsFor = Identity();
    static Key[] unmapped = [];
    static readonly bool[] heldAcrossChange = new bool[DeviceFrame.KeyCount];
    static Vector2 pressedAt;

    /// <summary>How far the pointer moves per pixel the mouse moves while the button is held.</summary>
    public static float dragScale = 1f;

    static Key[] Identity()
    {
        var map = new Key[DeviceFrame.KeyCount];
        for (int i = 0; i < map.Length; i++) map[i] = (Key)i;
        return map;
    }

    /// <summary>Maps keys through the bindings; null passes every key through as itself (while a binding waits for its key).</summary>
    public static void UseBindings(Settings.KeyBindings? bindings)
    {
        var produced = new HashSet<Key>();
        foreach (var (key, rl) in Keys)
        {
            var logical = bindings?.Logical(key) ?? key;
            standsFor[(int)key] = logical;
            produced.Add(logical);
            if (Raylib.IsWindowReady() && Raylib.IsKeyDown(rl)) heldAcrossChange[(int)key] = true;
        }
        var none = new List<Key>();
        foreach (var (key, _) in Keys) if (!produced.Contains(key)) none.Add(key);
        unmapped = none.ToArray();
    }

    static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        // The named keys from Up to RightControl are spelled alike on both sides.
        for (var k = Key.Up; k <= Key.RightControl; k++) list.Add((k, Enum.Parse<KeyboardKey>(k.ToString())));
        return list.ToArray();
    }

    /// <summary>The window size in pixels that pointer positions refer to.</summary>
    public static Vector2 ScreenSize() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Reads this frame's devices.</summary>
    public static void Poll(DeviceFrame f)
    {
        f.mouse = Raylib.GetMousePosition();
        f.mousePressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        f.mouseReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        f.mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);

        // A tap shorter than a frame is gone from the key state but still in raylib's queue of presses.
        Array.Clear(tapped);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < tapped.Length) tapped[k] = true;
        foreach (var (key, rl) in Keys)
        {
            f.keyDown[(int)key] = Raylib.IsKeyDown(rl);
            f.keyTapped[(int)key] = tapped[(int)rl];
        }

        f.stickX = f.stickY = 0;
        bool pad = Raylib.IsGamepadAvailable(0);
        foreach (var (key, button) in PadButtons)
        {
            f.keyDown[(int)key] = pad && Raylib.IsGamepadButtonDown(0, button);
            f.keyTapped[(int)key] = false;
        }
        if (pad)
        {
            f.stickX = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            f.stickY = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            if (MathF.Abs(f.stickX) < StickDeadZone) f.stickX = 0;
            if (MathF.Abs(f.stickY) < StickDeadZone) f.stickY = 0;
        }
    }

    /// <summary>
    /// Writes a frame's devices into the input: the keys always (the host's keys work while the bot plays),
    /// the pointer and the stick only when <paramref name="pointer"/> (nobody else has them).
    /// </summary>
    public static void Apply(DeviceFrame f, InputState input, bool pointer)
    {
        input.screenSize = ScreenSize();
        for (int k = 1; k < DeviceFrame.KeyCount; k++)
        {
            var key = standsFor[k];
            if (key == Key.None) continue;
            bool down = f.keyDown[k];
            if (heldAcrossChange[k])
            {
                if (down) continue;
                heldAcrossChange[k] = false;
            }
            if (down || f.keyTapped[k]) input.KeyDown(key);
            if (!down) input.KeyUp(key);
        }
        foreach (var key in unmapped) input.KeyUp(key);
        if (!pointer)
        {
            // A click made while the bot still held the pointer is delivered once it has let go.
            if (f.mousePressed) f.clickHeldBack = true;
            return;
        }
        if (f.clickHeldBack && !f.mousePressed && !f.mouseDown)
        {
            input.PointerDown(f.mouse);
            input.PointerUp(f.mouse);
        }
        f.clickHeldBack = false;
        // A drag moves the pointer by the sensitivity from where it went down, so the joystick (and a
        // recording) sees the scaled drag.
        var mouse = f.mouse;
        if (f.mousePressed || !input.pointerHeld) pressedAt = mouse;
        if (dragScale != 1f && (input.pointerHeld || f.mousePressed)) mouse = pressedAt + (mouse - pressedAt) * dragScale;
        if (f.mousePressed) input.PointerDown(mouse);
        if (f.mouseReleased) input.PointerUp(mouse);
        if (!f.mousePressed && !f.mouseReleased)
        {
            // A release outside the window can be missed; follow the button's real state.
            if (f.mouseDown && !input.pointerHeld) input.PointerDown(mouse);
            else if (!f.mouseDown && input.pointerHeld) input.PointerUp(mouse);
            else input.PointerMove(mouse);
        }
        input.SetAxis("Horizontal", f.stickX);
        input.SetAxis("Vertical", f.stickY);
    }
}

/// <summary>One frame of the window's devices, as read from them (or made up by a test).</summary>
internal sealed class DeviceFrame
{
    public const int KeyCount = (int)Key.PadRight + 1;

    public Vector2 mouse;
    public bool mousePressed, mouseReleased, mouseDown;
    /// <summary>By engine key: held now, and pressed since the last frame (however briefly).</summary>
    public readonly bool[] keyDown = new bool[KeyCount], keyTapped = new bool[KeyCount];
    public float stickX, stickY;
    /// <summary>A click came while the bot held the pointer; it is delivered with the next frame.</summary>
    internal bool clickHeldBack;

    /// <summary>
    /// A person is using the controls: a mouse button, a key other than the function keys or a pad
    /// button pressed or held, or the stick pushed. Moving the mouse alone is not playing, and the function keys are the host's.
    /// </summary>
    public bool personActing
    {
        get
        {
            if (mousePressed || mouseReleased || mouseDown || stickX != 0 || stickY != 0) return true;
            for (int k = 1; k < KeyCount; k++)
                if ((keyDown[k] || keyTapped[k]) && (Key)k is < Key.F1 or > Key.F12) return true;
            return false;
        }
    }

    /// <summary>Nothing pressed, held or pushed (the mouse stays where it is).</summary>
    public void Clear()
    {
        mousePressed = mouseReleased = mouseDown = false;
        Array.Clear(keyDown);
        Array.Clear(keyTapped);
        stickX = stickY = 0;
    }
}
