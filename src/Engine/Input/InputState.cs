using System.Numerics;

namespace Deadstack.Engine.Input;

public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Up, Down, Left, Right, Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The first gamepad's buttons: A (bottom face), B (right face), Start and the pad's four directions.</summary>
    PadA, PadB, PadStart, PadUp, PadDown, PadLeft, PadRight,
}

/// <summary>
/// What the player is doing this frame: the primary pointer (screen pixels, origin top left), keys and
/// named axes. The host fills it from the window, tests and the bot fill it directly.
/// </summary>
public sealed class InputState
{
    public const int KeyCount = (int)Key.PadRight + 1;
    readonly bool[] held = new bool[KeyCount], down = new bool[KeyCount], up = new bool[KeyCount];
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);

    public Vector2 pointerPosition;
    public bool pointerHeld { get; private set; }
    public bool pointerPressed { get; private set; }
    public bool pointerReleased { get; private set; }

    /// <summary>Screen size in pixels that pointer positions refer to.</summary>
    public Vector2 screenSize = new(1280, 720);

    public void PointerDown(Vector2 position)
    {
        pointerPosition = position;
        if (!pointerHeld) pointerPressed = true;
        pointerHeld = true;
    }

    public void PointerMove(Vector2 position) => pointerPosition = position;

    public void PointerUp(Vector2 position)
    {
        pointerPosition = position;
        if (pointerHeld) pointerReleased = true;
        pointerHeld = false;
    }

    public void KeyDown(Key k)
    {
        if (!held[(int)k]) down[(int)k] = true;
        held[(int)k] = true;
    }

    public void KeyUp(Key k)
    {
        if (held[(int)k]) up[(int)k] = true;
        held[(int)k] = false;
    }

    public bool GetKey(Key k) => held[(int)k];
    public bool GetKeyDown(Key k) => down[(int)k];
    public bool GetKeyUp(Key k) => up[(int)k];

    public void SetAxis(string name, float value) => axes[name] = Math.Clamp(value, -1f, 1f);
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Clears the one-frame flags (pressed / released, key down / up).</summary>
    internal void EndFrame()
    {
        pointerPressed = pointerReleased = false;
        Array.Clear(down);
        Array.Clear(up);
    }

    /// <summary>Copies everything the game can read this frame into <paramref name="frame"/>.</summary>
    public void Capture(InputFrame frame)
    {
        frame.pointerPosition = pointerPosition;
        frame.pointerHeld = pointerHeld;
        frame.pointerPressed = pointerPressed;
        frame.pointerReleased = pointerReleased;
        frame.screenSize = screenSize;
        Array.Copy(held, frame.keysHeld, KeyCount);
        Array.Copy(down, frame.keysDown, KeyCount);
        Array.Copy(up, frame.keysUp, KeyCount);
        frame.axes.Clear();
        foreach (var (name, value) in axes) frame.axes.Add((name, value));
    }

    /// <summary>Makes this frame's input exactly <paramref name="frame"/> (a replay).</summary>
    public void Apply(InputFrame frame)
    {
        pointerPosition = frame.pointerPosition;
        pointerHeld = frame.pointerHeld;
        pointerPressed = frame.pointerPressed;
        pointerReleased = frame.pointerReleased;
        ApplyKeysAndScreen(frame);
        axes.Clear();
        foreach (var (name, value) in frame.axes) axes[name] = value;
    }

    /// <summary>Takes only the keys and the screen size of <paramref name="frame"/>, leaving pointer and axes as they are.</summary>
    public void ApplyKeysAndScreen(InputFrame frame)
    {
        screenSize = frame.screenSize;
        Array.Copy(frame.keysHeld, held, KeyCount);
        Array.Copy(frame.keysDown, down, KeyCount);
        Array.Copy(frame.keysUp, up, KeyCount);
    }

    public void ReleaseAll()
    {
        if (pointerHeld) PointerUp(pointerPosition);
        for (int i = 0; i < KeyCount; i++) if (held[i]) KeyUp((Key)i);
        axes.Clear();
    }
}
