using System.Numerics;

namespace Deadstack.Engine.Input;

/// <summary>
/// Everything the game can read of one frame's input, copied out of an <see cref="InputState"/> and put
/// back whole: what a recording keeps of a frame and a replay hands the game again. Reused frame to
/// frame, so copying does not allocate.
/// </summary>
public sealed class InputFrame
{
    public Vector2 pointerPosition;
    public bool pointerHeld, pointerPressed, pointerReleased;
    public Vector2 screenSize;
    public readonly bool[] keysHeld = new bool[InputState.KeyCount];
    public readonly bool[] keysDown = new bool[InputState.KeyCount];
    public readonly bool[] keysUp = new bool[InputState.KeyCount];
    /// <summary>The named axes in the order they were first set.</summary>
    public readonly List<(string name, float value)> axes = new();

    public void CopyFrom(InputFrame other)
    {
        pointerPosition = other.pointerPosition;
        pointerHeld = other.pointerHeld;
        pointerPressed = other.pointerPressed;
        pointerReleased = other.pointerReleased;
        screenSize = other.screenSize;
        Array.Copy(other.keysHeld, keysHeld, keysHeld.Length);
        Array.Copy(other.keysDown, keysDown, keysDown.Length);
        Array.Copy(other.keysUp, keysUp, keysUp.Length);
        axes.Clear();
        axes.AddRange(other.axes);
    }

    public static bool SameKeys(bool[] a, bool[] b) => a.AsSpan().SequenceEqual(b);

    public static bool SameAxes(List<(string name, float value)> a, List<(string name, float value)> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i].name != b[i].name || BitConverter.SingleToUInt32Bits(a[i].value) != BitConverter.SingleToUInt32Bits(b[i].value)) return false;
        return true;
    }
}
