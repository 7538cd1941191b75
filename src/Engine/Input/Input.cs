/*
 * Forwards each read to the input state of the runtime current at that moment, so a press or
 * release shows only until that state's EndFrame clears its one-frame flags.
 */
using System.Numerics;

namespace Deadstack.Engine.Input;

/// <summary>Read access to this frame's input.</summary>
public static class GameInput
{
    static InputState S => Runtime.Current.input;
    public static Vector2 pointerPosition => S.pointerPosition;
    public static bool pointerHeld => S.pointerHeld;
    public static bool pointerPressed => S.pointerPressed;
    public static bool pointerReleased => S.pointerReleased;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static Vector2 screenSize => S.screenSize;
}
