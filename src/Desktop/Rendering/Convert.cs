/*
 * Converts engine float colours to raylib bytes, clamping out-of-range channels.
 */
using RlColor = Raylib_cs.Color;
using EColor = Deadstack.Engine.Color;

namespace Deadstack.Desktop.Rendering;

internal static class ColorConvert
{
    /// <summary>
    /// Adding 0.5 rounds to nearest: 0.5 becomes 128, 1 stays 255.
    /// </summary>
    static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
    public static RlColor ToRl(this EColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    public static RlColor ToRl(this EColor c, float alphaScale) => new(B(c.r), B(c.g), B(c.b), B(c.a * alphaScale));
}
