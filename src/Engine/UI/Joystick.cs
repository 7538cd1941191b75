using System.Numerics;
using Deadstack.Engine.Input;

namespace Deadstack.Engine.UI;

/// <summary>
/// The on-screen stick: it appears where the pointer goes down (outside other UI), its knob follows
/// the drag within <see cref="handleRange"/>, and it yields two axes in −1…1 with a dead zone.
/// With no drag, WASD / the arrow keys and the gamepad's "Horizontal" / "Vertical" axes drive it.
/// </summary>
public sealed class Joystick : Component
{
    /// <summary>Knob travel in canvas units.</summary>
    public float handleRange = 90f;
    public float deadZone = 0.1f;
    public bool enabled = true;

    [NonSerialized] public bool dragging;
    /// <summary>Where the stick appeared and where its knob is, in canvas units (for drawing).</summary>
    [NonSerialized] public Vector2 origin, knob;
    [NonSerialized] Vector2 value;

    public float Horizontal => value.X;
    public float Vertical => value.Y;

    internal void Begin(Vector2 canvasPoint)
    {
        dragging = true;
        origin = knob = canvasPoint;
        value = Vector2.Zero;
    }

    internal void Drag(Vector2 canvasPoint)
    {
        var d = canvasPoint - origin;
        float len = d.Length();
        if (len > handleRange) d = d / len * handleRange;
        knob = origin + d;
        // Screen y grows downwards; pushing the stick up means forward.
        var v = new Vector2(d.X, -d.Y) / handleRange;
        value = v.Length() < deadZone ? Vector2.Zero : v;
    }

    internal void End()
    {
        dragging = false;
        value = Vector2.Zero;
    }

    /// <summary>Keyboard and gamepad, used while no pointer drags the stick.</summary>
    internal void ReadKeys(InputState input)
    {
        if (dragging) return;
        float x = 0, y = 0;
        if (input.GetKey(Key.A) || input.GetKey(Key.Left)) x -= 1;
        if (input.GetKey(Key.D) || input.GetKey(Key.Right)) x += 1;
        if (input.GetKey(Key.W) || input.GetKey(Key.Up)) y += 1;
        if (input.GetKey(Key.S) || input.GetKey(Key.Down)) y -= 1;
        if (x == 0 && y == 0)
        {
            x = input.GetAxis("Horizontal");
            y = input.GetAxis("Vertical");
        }
        var v = new Vector2(x, y);
        float len = v.Length();
        if (len > 1f) v /= len;
        value = v.Length() < deadZone ? Vector2.Zero : v;
    }
}
