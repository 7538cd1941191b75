using System.Numerics;
using Deadstack.Engine.Input;
using Raylib_cs;

namespace Deadstack.Desktop.Window;

/// <summary>
/// Copies the window's devices into the engine's input each frame: the left mouse button is the primary
/// pointer, every engine key from the keyboard, and the first gamepad's left stick as the
/// "Horizontal" / "Vertical" axes (up is positive).
/// </summary>
internal static class InputMapper
{
    const float StickDeadZone = 0.15f;

    static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeys();
    static readonly bool[] tapped = new bool[512];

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
            if (down || tapped[(int)rl]) input.KeyDown(key);
            if (!down) input.KeyUp(key);
        }

        float x = 0, y = 0;
        if (Raylib.IsGamepadAvailable(0))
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
