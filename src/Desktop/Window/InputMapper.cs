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

    static readonly (Key key, KeyboardKey raylib)[] Physical = BuildKeys();
    static (Key key, KeyboardKey raylib)[] Keys = Physical;
    static readonly bool[] tapped = new bool[512];
    static readonly (Key key, GamepadButton button)[] PadButtons =
    [
        (Key.PadA, GamepadButton.RightFaceDown), (Key.PadB, GamepadButton.RightFaceRight), (Key.PadStart, GamepadButton.MiddleRight),
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
    ];
    static Vector2 pressedAt;

    /// <summary>How far the pointer moves per pixel the mouse moves while the button is held.</summary>
    public static float dragScale = 1f;

    /// <summary>Maps keys through the bindings; null passes every key through as itself (while a binding waits for its key).</summary>
    public static void UseBindings(Settings.KeyBindings? bindings)
    {
        var list = new List<(Key, KeyboardKey)>(Physical.Length);
        var produced = new HashSet<Key>();
        foreach (var (key, rl) in Physical)
        {
            var logical = bindings?.Logical(key) ?? key;
            if (logical == Key.None) continue;
            list.Add((logical, rl));
            produced.Add(logical);
        }
        Keys = list.ToArray();
        var none = new List<Key>();
        foreach (var (key, _) in Physical) if (!produced.Contains(key)) none.Add(key);
        unmapped = none.ToArray();
        // A key held across the change would arrive as a fresh press of what it now stands for.
        foreach (var (_, rl) in Physical) if (Raylib.IsWindowReady() && Raylib.IsKeyDown(rl)) heldAcrossChange[(int)rl] = true;
    }

    static Key[] unmapped = [];
    static readonly bool[] heldAcrossChange = new bool[512];

    static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        return list.ToArray();
    }

    /// <summary>The window size in pixels that pointer positions refer to.</summary>
    public static Vector2 ScreenSize() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public static void Read(InputState input)
    {
        input.screenSize = ScreenSize();
        var mouse = Raylib.GetMousePosition();
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        // A drag moves the pointer by the sensitivity from where it went down, so the joystick (and a
        // recording) sees the scaled drag.
        if (pressed || !input.pointerHeld) pressedAt = mouse;
        if (dragScale != 1f && (input.pointerHeld || pressed)) mouse = pressedAt + (mouse - pressedAt) * dragScale;
        if (pressed) input.PointerDown(mouse);
        if (released) input.PointerUp(mouse);
        if (!pressed && !released)
        {
            // A release outside the window can be missed; follow the button's real state.
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (down && !input.pointerHeld) input.PointerDown(mouse);
            else if (!down && input.pointerHeld) input.PointerUp(mouse);
            else input.PointerMove(mouse);
        }

        // A tap shorter than a frame is gone from the key state but still in raylib's queue of presses.
        Array.Clear(tapped);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < tapped.Length) tapped[k] = true;
        foreach (var (key, rl) in Keys)
        {
            bool down = Raylib.IsKeyDown(rl);
            if (heldAcrossChange[(int)rl])
            {
                if (down) continue;
                heldAcrossChange[(int)rl] = false;
            }
            if (down || tapped[(int)rl]) input.KeyDown(key);
            if (!down) input.KeyUp(key);
        }
        foreach (var key in unmapped) input.KeyUp(key);

        float x = 0, y = 0;
        bool pad = Raylib.IsGamepadAvailable(0);
        foreach (var (key, button) in PadButtons)
        {
            if (pad && Raylib.IsGamepadButtonDown(0, button)) input.KeyDown(key);
            else input.KeyUp(key);
        }
        if (pad)
        {
            x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            y = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            if (MathF.Abs(x) < StickDeadZone) x = 0;
            if (MathF.Abs(y) < StickDeadZone) y = 0;
        }
        input.SetAxis("Horizontal", x);
        input.SetAxis("Vertical", y);
    }
}
