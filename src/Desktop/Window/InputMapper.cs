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
        if (Raylib.IsGamepadAvailable(0))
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
        foreach (var (key, _) in Keys)
        {
            bool down = f.keyDown[(int)key];
            if (down || f.keyTapped[(int)key]) input.KeyDown(key);
            if (!down) input.KeyUp(key);
        }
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
        if (f.mousePressed) input.PointerDown(f.mouse);
        if (f.mouseReleased) input.PointerUp(f.mouse);
        if (!f.mousePressed && !f.mouseReleased)
        {
            // A release outside the window can be missed; follow the button's real state.
            if (f.mouseDown && !input.pointerHeld) input.PointerDown(f.mouse);
            else if (!f.mouseDown && input.pointerHeld) input.PointerUp(f.mouse);
            else input.PointerMove(f.mouse);
        }
        input.SetAxis("Horizontal", f.stickX);
        input.SetAxis("Vertical", f.stickY);
    }
}

/// <summary>One frame of the window's devices, as read from them (or made up by a test).</summary>
internal sealed class DeviceFrame
{
    const int KeyCount = (int)Key.F12 + 1;

    public Vector2 mouse;
    public bool mousePressed, mouseReleased, mouseDown;
    /// <summary>By engine key: held now, and pressed since the last frame (however briefly).</summary>
    public readonly bool[] keyDown = new bool[KeyCount], keyTapped = new bool[KeyCount];
    public float stickX, stickY;
    /// <summary>A click came while the bot held the pointer; it is delivered with the next frame.</summary>
    internal bool clickHeldBack;

    /// <summary>
    /// A person is using the controls: a mouse button or a key other than the function keys pressed or held,
    /// or the stick pushed. Moving the mouse alone is not playing, and the function keys are the host's.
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
