using System.Numerics;
using Deadstack.Engine.Rendering;

namespace Deadstack.Engine.UI;

/// <summary>A picture by name; the desktop host paints it (procedural icons keyed by <see cref="icon"/>).</summary>
public sealed class Sprite
{
    public readonly string name;
    public readonly string icon;
    public readonly Color color;
    public Sprite(string name, string? icon = null, Color? color = null)
    {
        this.name = name;
        this.icon = icon ?? name;
        this.color = color ?? Color.white;
    }
}

/// <summary>Screen-space rectangle in canvas units (origin top left, y down).</summary>
public readonly record struct UiRect(float x, float y, float width, float height)
{
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);
}

/// <summary>
/// Layout of a UI element against its parent's rectangle: anchors (0..1, (0,0) = top left of the
/// parent), pivot, offset of the pivot from the anchors, and size added to the anchors' span.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The last layout result, in canvas units (set by the UI pass each frame).</summary>
    [NonSerialized] public UiRect rect;

    /// <summary>Fixed-size box anchored at one point of the parent.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by a margin.</summary>
    public RectTransform Stretch(float margin = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * margin, -2 * margin);
        return this;
    }

    public UiRect Compute(UiRect parent)
    {
        float ax = parent.x + anchorMin.X * parent.width, ay = parent.y + anchorMin.Y * parent.height;
        float aw = (anchorMax.X - anchorMin.X) * parent.width, ah = (anchorMax.Y - anchorMin.Y) * parent.height;
        var scale = transform.localScale;
        float w = (aw + sizeDelta.X) * scale.X, h = (ah + sizeDelta.Y) * scale.Y;
        float px = ax + aw * pivot.X + anchoredPosition.X, py = ay + ah * pivot.Y + anchoredPosition.Y;
        return new UiRect(px - w * pivot.X, py - h * pivot.Y, w, h);
    }
}

/// <summary>Root of a UI tree, scaled from a reference resolution to the screen.</summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>0 scales with the width, 1 with the height, between blends the two.</summary>
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;
    public bool enabled = true;

    [NonSerialized] public float scaleFactor = 1f;
    [NonSerialized] public UiRect rect;

    /// <summary>Scale so the whole reference resolution fits the screen, whatever its shape (overrides the match).</summary>
    public bool expand;

    public void Fit(Vector2 screen)
    {
        float lw = MathF.Log2(MathF.Max(1f, screen.X) / referenceResolution.X);
        float lh = MathF.Log2(MathF.Max(1f, screen.Y) / referenceResolution.Y);
        scaleFactor = MathF.Pow(2f, expand ? MathF.Min(lw, lh) : lw + (lh - lw) * matchWidthOrHeight);
        rect = new UiRect(0, 0, screen.X / scaleFactor, screen.Y / scaleFactor);
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / scaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * scaleFactor;
}

/// <summary>A visible UI element.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Blocks the pointer (and so the joystick and the world) when hit.</summary>
    public bool raycastTarget = true;
    public bool enabled = true;
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    float _fillAmount = 1f;
    /// <summary>0..1 share shown, for filled images (bars, radial timers).</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }
    /// <summary>Rounded corners in canvas units.</summary>
    public float cornerRadius;
}

/// <summary>A picture from a texture or a material (render targets, the tier board).</summary>
public sealed class RawImage : Graphic
{
    public string? texture;
    public Material? material;
}

public enum FontStyle { Normal, Bold }

public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 24f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public FontStyle fontStyle = FontStyle.Normal;
    public Color outline = Color.clear;

    public Text() => raycastTarget = false;
}

/// <summary>Clickable: its on-click handlers run when the pointer goes down and up on it.</summary>
public sealed class Button : Component
{
    public bool interactable = true;
    /// <summary>Handlers are wired by code, so copies start with none.</summary>
    [NonSerialized] public readonly UiEvent onClick = new();
    public bool enabled = true;
    /// <summary>Pointer feedback for the renderer.</summary>
    [NonSerialized] public bool hovered, pressed;

}
