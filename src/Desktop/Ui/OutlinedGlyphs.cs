using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Deadstack.Desktop.Ui;

/// <summary>
/// A font's glyphs packed again with room around each and its outline baked beside it, so outlined text
/// is one quad a glyph instead of nine. Red is the glyph's coverage; green how much of the eight copies
/// shifted round a circle of <see cref="Radius"/> covers (their union); blue how many of them overlap (their
/// mean). From those the text shader lays a see-through outline as dark as eight see-through copies laid
/// one over another. The outline is a share of the font's size, so it scales with the text.
/// </summary>
internal sealed unsafe class OutlinedGlyphs : IDisposable
{
    /// <summary>The outline's width as a share of the text's size.</summary>
    public const float Width = 1f / 18f;
    const int Taps = 8;

    public readonly Font font;
    readonly Rectangle* recs;

    public OutlinedGlyphs(Font source)
    {
        int count = source.GlyphCount;
        float radius = Radius(source.BaseSize);
        int pad = (int)MathF.Ceiling(radius) + 2;
        long area = 0;
        for (int i = 0; i < count; i++) area += (long)((int)source.Recs[i].Width + 2 * pad) * ((int)source.Recs[i].Height + 2 * pad);
        int width = 64;
        while ((long)width * width < area * 5 / 4) width *= 2;

        recs = (Rectangle*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Rectangle));
        int x = 0, y = 0, row = 0;
        for (int i = 0; i < count; i++)
        {
            int w = (int)source.Recs[i].Width + 2 * pad, h = (int)source.Recs[i].Height + 2 * pad;
            if (x + w > width) { x = 0; y += row; row = 0; }
            recs[i] = new Rectangle(x + pad, y + pad, source.Recs[i].Width, source.Recs[i].Height);
            x += w;
            row = Math.Max(row, h);
        }
        int height = y + row;

        var taps = new Vector2[Taps];
        for (int k = 0; k < Taps; k++)
        {
            float a = k * MathF.Tau / Taps;
            taps[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        var pixels = new byte[width * height * 4];
        // Glyphs own separate patches of the atlas, so they bake side by side.
        var glyphs = source.Glyphs;
        var at = recs;
        Parallel.For(0, count, i => Bake(glyphs[i].Image, at[i], pad, taps, pixels, width));

        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            font = source;
            font.Texture = texture;
            font.Recs = recs;
            font.GlyphPadding = pad;
        }
    }

    /// <summary>The outline's width in the pixels of a font rasterised at this size (at least one).</summary>
    static float Radius(int baseSize) => MathF.Max(1f, baseSize * Width);

    static void Bake(Image glyph, Rectangle at, int pad, ReadOnlySpan<Vector2> taps, byte[] pixels, int stride)
    {
        if (glyph.Data is null || glyph.Width <= 0 || glyph.Height <= 0) return;
        // A TrueType glyph comes as grey; anything else (raylib's built-in font) is read as grey and alpha.
        bool converted = glyph.Format != PixelFormat.UncompressedGrayscale && glyph.Format != PixelFormat.UncompressedGrayAlpha;
        if (converted)
        {
            glyph = Raylib.ImageCopy(glyph);
            Raylib.ImageFormat(ref glyph, PixelFormat.UncompressedGrayAlpha);
        }
        try { Bake(glyph, at, pad, taps, pixels, stride, glyph.Format == PixelFormat.UncompressedGrayscale ? 1 : 2); }
        finally { if (converted) Raylib.UnloadImage(glyph); }
    }

    static void Bake(Image glyph, Rectangle at, int pad, ReadOnlySpan<Vector2> taps, byte[] pixels, int stride, int bytes)
    {
        int w = glyph.Width, h = glyph.Height;
        var data = (byte*)glyph.Data;
        // Coverage with a border of empty pixels wide enough for every tap, so sampling needs no bounds tests.
        // Coverage is alpha in a grey-and-alpha glyph, the grey itself in a grey one.
        // The baked area runs pad beyond the glyph and a tap reaches pad further.
        int border = 2 * pad + 2, cw = w + 2 * border, ch = h + 2 * border;
        var cover = new float[cw * ch];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                cover[(y + border) * cw + x + border] = data[(y * w + x) * bytes + bytes - 1] / 255f;

        // Every pixel shifts by the same tap, so each tap's whole and fractional parts are worked out once.
        Span<int> offset = stackalloc int[taps.Length];
        Span<float> fx = stackalloc float[taps.Length], fy = stackalloc float[taps.Length];
        for (int k = 0; k < taps.Length; k++)
        {
            int x0 = (int)MathF.Floor(taps[k].X), y0 = (int)MathF.Floor(taps[k].Y);
            offset[k] = y0 * cw + x0;
            fx[k] = taps[k].X - x0;
            fy[k] = taps[k].Y - y0;
        }

        int left = (int)at.X - pad, top = (int)at.Y - pad;
        for (int gy = -pad; gy < h + pad; gy++)
        {
            int row = (top + gy + pad) * stride + left;
            for (int gx = -pad; gx < w + pad; gx++)
            {
                int c = (gy + border) * cw + gx + border;
                float none = 1f, sum = 0f;
                for (int k = 0; k < taps.Length; k++)
                {
                    int q = c + offset[k];
                    float upper = cover[q] + (cover[q + 1] - cover[q]) * fx[k];
                    float lower = cover[q + cw] + (cover[q + cw + 1] - cover[q + cw]) * fx[k];
                    float v = upper + (lower - upper) * fy[k];
                    none *= 1f - v;
                    sum += v;
                }
                int o = (row + gx + pad) * 4;
                pixels[o] = (byte)(cover[c] * 255f + 0.5f);
                pixels[o + 1] = (byte)((1f - none) * 255f + 0.5f);
                pixels[o + 2] = (byte)(sum / taps.Length * 255f + 0.5f);
                pixels[o + 3] = 255;
            }
        }
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(font.Texture);
        NativeMemory.Free(recs);
    }
}
