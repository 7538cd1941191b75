using System.Numerics;
using Deadstack.Desktop.Rendering;
using Deadstack.Engine.Rendering;
using Raylib_cs;

namespace Deadstack.Desktop.Ui;

/// <summary>
/// Text from a TrueType font (DejaVu or Noto Sans when the system has them, else raylib's own), kept
/// crisp at any size by rasterising the font at a few sizes and drawing from the nearest larger one.
/// Strings become code points in a reused buffer, so drawing a label allocates nothing. Outlined text
/// is drawn once from glyphs with their outline baked in (<see cref="OutlinedGlyphs"/>) by a shader that
/// lays the outline under the glyph.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    /// <summary>
    /// Must stay ascending: FontFor stops at the first size that is not smaller than the request.
    /// </summary>
    static readonly int[] BucketSizes = [14, 20, 28, 40, 56, 80, 112, 160];

    /// <summary>
    /// Order is preference, as FindFont returns the first path that exists.
    /// </summary>
    static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/opentype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Regular.ttf",
        "C:/Windows/Fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
    ];

    static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/opentype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Bold.ttf",
    ];

    sealed class Face
    {
        public readonly byte[]? file;
        public readonly Font?[] buckets = new Font?[BucketSizes.Length];
        public readonly OutlinedGlyphs?[] outlined = new OutlinedGlyphs?[BucketSizes.Length];
        public Face(byte[]? file) => this.file = file;
    }

    readonly Face regular, bold;
    readonly int[] codepoints;
    int[] buffer = new int[256];
    readonly Dictionary<int, int> glyphIndex = new();
    OutlinedGlyphs? defaultOutlined;
    Shader outlineShader;
    int outlineColorLoc = -1;
    Vector4 outlineSet = new(-1f);
    int scopes;

    /// <summary>Path of the font file in use, or null for raylib's built-in font.</summary>
    public string? fontPath { get; }

    public TextRenderer()
    {
        fontPath = FindFont(RegularCandidates);
        regular = new Face(fontPath is null ? null : File.ReadAllBytes(fontPath));
        // Bold is looked up only when a regular file was found, so a built-in regular is not mixed
        // with a bold file. Without a bold file both fields share one Face, and bold text looks
        // regular.
        var boldPath = fontPath is null ? null : FindFont(BoldCandidates);
        bold = boldPath is null ? regular : new Face(File.ReadAllBytes(boldPath));
        var cps = new List<int>();
        // Only code points listed here get a glyph in the atlas. The gap from 127 to 159 holds
        // control characters.
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        // Turkish letters and a few signs the game's labels use.
        cps.AddRange([0x011E, 0x011F, 0x0130, 0x0131, 0x015E, 0x015F, 0x2212, 0x2026, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x20AC]);
        codepoints = cps.ToArray();
    }

    static string? FindFont(string[] candidates)
    {
        foreach (var c in candidates) if (File.Exists(c)) return c;
        return null;
    }

    Font FontFor(float pixels, bool wantBold)
    {
        var face = wantBold ? bold : regular;
        if (face.file is null) return Raylib.GetFontDefault();
        return FontAt(face, Bucket(pixels));
    }

    static int Bucket(float pixels)
    {
        int b = 0;
        while (b < BucketSizes.Length - 1 && BucketSizes[b] < pixels) b++;
        return b;
    }

    Font OutlinedFontFor(float pixels, bool wantBold)
    {
        var face = wantBold ? bold : regular;
        if (face.file is null) return (defaultOutlined ??= new OutlinedGlyphs(Raylib.GetFontDefault())).font;
        int b = Bucket(pixels);
        return (face.outlined[b] ??= new OutlinedGlyphs(FontAt(face, b))).font;
    }

    /// <summary>
    /// Bakes the next size of the bold outlined glyphs world labels draw with, one size a call: while a
    /// scene waits for its turn, so its first frames bake nothing.
    /// </summary>
    public void WarmOutlined()
    {
        if (bold.file is null) return;
        for (int b = 0; b < BucketSizes.Length; b++)
            if (bold.outlined[b] is null) { bold.outlined[b] = new OutlinedGlyphs(FontAt(bold, b)); return; }
    }

    Font FontAt(Face face, int b)
    {
        if (face.buckets[b] is { } f) return f;
        var file = face.file!;
        Font font;
        fixed (byte* data = file)
        fixed (int* cp = codepoints)
        fixed (byte* type = ".ttf\0"u8)
            font = Raylib.LoadFontFromMemory((sbyte*)type, data, file.Length, BucketSizes[b], cp, codepoints.Length);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        face.buckets[b] = font;
        return font;
    }

    /// <summary>
    /// Returns how many entries are valid; anything beyond that is left over from earlier strings.
    /// </summary>
    int Fill(string text)
    {
        // Decoding never yields more code points than UTF-16 units, so text.Length is enough room.
        // Growing from 256 for 300 characters gives 512.
        if (buffer.Length < text.Length) buffer = new int[Math.Max(text.Length, buffer.Length * 2)];
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            // A surrogate pair becomes one entry: D83D DE00 turns into 1F600. An unpaired
            // surrogate is passed on as it is.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                buffer[n++] = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            else buffer[n++] = ch;
        }
        return n;
    }

    float Advance(Font font, int codepoint, float scale)
    {
        int index = GlyphIndex(font, codepoint);
        var g = font.Glyphs[index];
        // A zero advance falls back to the glyph's width, as raylib does when drawing, so measured
        // and drawn widths agree.
        return (g.AdvanceX == 0 ? font.Recs[index].Width : g.AdvanceX) * scale;
    }

    /// <summary>
    /// Code points need at most 21 bits, so they stay below the shifted texture id: id 3 with 'A'
    /// gives 6291456 ^ 65 = 6291521. The cache spares raylib's search through the glyph list for
    /// each character.
    /// </summary>
    int GlyphIndex(Font font, int codepoint)
    {
        // Key by font texture too: each size has its own glyph table.
        int key = (int)font.Texture.Id << 21 ^ codepoint;
        if (glyphIndex.TryGetValue(key, out int idx)) return idx;
        idx = Raylib.GetGlyphIndex(font, codepoint);
        glyphIndex[key] = idx;
        return idx;
    }

    /// <summary>Width of the widest line and the height of all lines, in pixels.</summary>
    public Vector2 Measure(string text, float pixels, bool wantBold = false)
    {
        var font = FontFor(pixels, wantBold);
        int n = Fill(text);
        float scale = pixels / font.BaseSize, w = 0, widest = 0;
        int lines = 1;
        for (int i = 0; i < n; i++)
        {
            // A newline closes the line; the last line has none, so the return compares it
            // separately.
            if (buffer[i] == '\n') { widest = MathF.Max(widest, w); w = 0; lines++; continue; }
            w += Advance(font, buffer[i], scale);
        }
        return new Vector2(MathF.Max(widest, w), lines * pixels * LineStep);
    }

    public const float LineStep = 1.12f;

    /// <summary>Draws text aligned inside a rectangle (pixels); an outline colour with no alpha draws none.</summary>
    public void DrawInRect(string text, Rectangle rect, float pixels, TextAnchor alignment, Color color, bool wantBold, Color outline) =>
        DrawInRect(text, rect, pixels, alignment, color, wantBold,
            outline.A == 0 ? default : new Vector4(outline.R / 255f, outline.G / 255f, outline.B / 255f, outline.A / (float)Math.Max(color.A, (byte)1)));

    /// <param name="outline">The outline's colour, its alpha a share of the text's (so it fades with the text); zero for none.</param>
    void DrawInRect(string text, Rectangle rect, float pixels, TextAnchor alignment, Color color, bool wantBold, Vector4 outline)
    {
        if (string.IsNullOrEmpty(text) || pixels < 1f || color.A == 0) return;
        var font = outline.W > 0f ? OutlinedFontFor(pixels, wantBold) : FontFor(pixels, wantBold);
        int n = Fill(text);
        float scale = pixels / font.BaseSize;
        int lines = 1;
        for (int i = 0; i < n; i++) if (buffer[i] == '\n') lines++;
        float total = lines * pixels * LineStep - (LineStep - 1f) * pixels;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.Y + rect.Height - total,
        };
        int start = 0;
        for (int i = 0; i <= n; i++)
        {
            if (i < n && buffer[i] != '\n') continue;
            float w = 0;
            for (int k = start; k < i; k++) w += Advance(font, buffer[k], scale);
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) * 0.5f,
                _ => rect.X + rect.Width - w,
            };
            DrawRun(font, start, i - start, new Vector2(MathF.Round(x), MathF.Round(y)), pixels, color, outline);
            y += pixels * LineStep;
            start = i + 1;
        }
    }

    /// <summary>Draws text with its anchor point at <paramref name="point"/> (world labels).</summary>
    public void DrawAnchored(string text, Vector2 point, float pixels, TextAnchor anchor, Color color, bool wantBold, Color outline)
    {
        var size = Measure(text, pixels, wantBold);
        int col = (int)anchor % 3, row = (int)anchor / 3;
        DrawInBox(text, new Rectangle(point.X - size.X * col * 0.5f, point.Y - size.Y * row * 0.5f, size.X, size.Y), pixels, anchor, color, wantBold, outline);
    }

    /// <summary>Draws a label into the box <see cref="Measure"/> gave it, placed already (world labels moved clear of the HUD).</summary>
    public void DrawInBox(string text, Rectangle box, float pixels, TextAnchor anchor, Color color, bool wantBold, Color outline)
    {
        // Labels in the world read better with a soft dark edge.
        var edge = outline.A > 0
            ? new Vector4(outline.R / 255f, outline.G / 255f, outline.B / 255f, outline.A / (float)Math.Max(color.A, (byte)1))
            : new Vector4(0f, 0f, 0f, 0.6f);
        // Lines of a label line up as its anchor does (a centred sign centres each line).
        DrawInRect(text, box, pixels, (TextAnchor)((int)anchor % 3), color, wantBold, edge);
    }

    /// <summary>
    /// Keeps the outline shader on until disposed, for a run of outlined labels with nothing else drawn
    /// between them: each label would otherwise switch shaders, and a switch ends raylib's batch.
    /// </summary>
    public OutlinedScope Outlined()
    {
        if (scopes++ == 0) BeginOutline();
        return new OutlinedScope(this);
    }

    public readonly struct OutlinedScope(TextRenderer owner) : IDisposable
    {
        public void Dispose()
        {
            if (--owner.scopes == 0) Raylib.EndShaderMode();
        }
    }

    void BeginOutline()
    {
        if (outlineColorLoc < 0)
        {
            // raylib's own vertex shader feeds it.
            fixed (byte* fragment = System.Text.Encoding.UTF8.GetBytes(Shaders.OutlinedTextFragment + "\0"))
                outlineShader = Raylib.LoadShaderFromMemory(null, (sbyte*)fragment);
            outlineColorLoc = Raylib.GetShaderLocation(outlineShader, "outlineColor");
        }
        Raylib.BeginShaderMode(outlineShader);
    }

    void DrawRun(Font font, int start, int count, Vector2 at, float pixels, Color color, Vector4 outline)
    {
        if (count <= 0) return;
        if (outline.W > 0f)
        {
            if (scopes == 0) BeginOutline();
            if (outline != outlineSet)
            {
                // The colour is the shader's, not the vertices': what is batched so far takes the old one.
                Rlgl.DrawRenderBatchActive();
                Raylib.SetShaderValue(outlineShader, outlineColorLoc, outline, ShaderUniformDataType.Vec4);
                outlineSet = outline;
            }
        }
        fixed (int* cp = &buffer[start])
            Raylib.DrawTextCodepoints(font, cp, count, at, pixels, 0f, color);
        if (outline.W > 0f && scopes == 0) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        foreach (var face in new[] { regular, bold })
            for (int i = 0; i < face.buckets.Length; i++)
            {
                face.outlined[i]?.Dispose();
                face.outlined[i] = null;
                if (face.buckets[i] is { } f) { Raylib.UnloadFont(f); face.buckets[i] = null; }
            }
        defaultOutlined?.Dispose();
        defaultOutlined = null;
        if (outlineColorLoc >= 0) Raylib.UnloadShader(outlineShader);
        outlineColorLoc = -1;
    }
}
