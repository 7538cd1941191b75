using Deadstack.Desktop.Ui;
using Raylib_cs;

namespace Deadstack.Desktop.Rendering;

/// <summary>Textures by name for materials and raw images: the painted pictures, else plain white.</summary>
internal sealed class TextureCache
{
    readonly IconPainter icons;
    readonly HashSet<string> wanted = new(StringComparer.Ordinal);
    readonly List<string> toPaint = new();

    public readonly Texture2D white = new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public TextureCache(IconPainter icons) => this.icons = icons;

    /// <summary>For the 3D pass: a picture not painted yet shows white this frame and is painted before the next.</summary>
    public Texture2D ForMaterial(string? name)
    {
        if (name is null) return white;
        if (icons.TryGetPainted(name, out var t)) return t;
        if (wanted.Add(name)) toPaint.Add(name);
        return white;
    }

    /// <summary>For the UI pass, where painting is allowed.</summary>
    public Texture2D ForUi(string? name) => name is null ? white : icons.Get(name);

    /// <summary>Paints the pictures the 3D pass asked for (call outside the 3D pass).</summary>
    public void PaintPending()
    {
        for (int i = 0; i < toPaint.Count; i++) icons.Get(toPaint[i]);
        toPaint.Clear();
    }
}
