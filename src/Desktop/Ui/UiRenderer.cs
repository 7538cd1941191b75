/*
 * Draws the game's canvases with raylib and works out which parts of the screen they cover. Layout
 * has to run before Draw in a frame: it has the UI system compute the rectangles, and FindCover
 * then walks each active canvas and sorts what is visible into the button and panel lists of the
 * HudCover. Draw walks the same trees through DrawChildren, parent before child, so later siblings
 * and deeper children paint on top. Rectangles stay in canvas units until ToPixels multiplies them
 * by the canvas's scale factor, and colours pass through Tint on their way to raylib. No state is
 * kept between the two passes here; the laid-out rectangles live in the UI objects.
 */
using System.Numerics;
using Deadstack.Desktop.Rendering;
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Raylib_cs;
using EColor = Deadstack.Engine.Color;
using Image = Deadstack.Engine.UI.Image;
using Transform = Deadstack.Engine.Transform;

namespace Deadstack.Desktop.Ui;

/// <summary>
/// Draws every canvas over the scene, in sorting order, each element in its laid-out rectangle scaled to
/// the window. Buttons show hover and press, and dim everything on them while not interactable.
/// </summary>
internal sealed class UiRenderer
{
    readonly TextRenderer text;
    readonly TextureCache textures;
    /// <summary>
    /// Slices in a full turn of a radial fill, 7.5 degrees each.
    /// </summary>
    const int RadialSteps = 48;

    public UiRenderer(TextRenderer text, TextureCache textures)
    {
        this.text = text;
        this.textures = textures;
    }

    /// <summary>
    /// Lays out every canvas for what is on screen now (objects shown during the frame have no rectangle
    /// yet) and notes where the HUD covers the picture, for world labels to keep clear of.
    /// </summary>
    public void Layout(Runtime runtime, Vector2 screen, HudCover cover)
    {
        runtime.ui.Layout(screen);
        cover.Clear();
        // Square pixels, the measure for the size limits in FindCover: at 1280 by 720 it is
        // 921600, so a button counts up to 115200 and an image is large from 57600.
        float area = screen.X * screen.Y;
        var canvases = runtime.ui.orderedCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // The canvas is tested through its whole chain of parents. Below it activeSelf is
            // enough, because the walk stops at the first inactive object.
            if (c.enabled && c.gameObject.activeInHierarchy) FindCover(c.transform, c.scaleFactor, area, cover);
        }
    }

    /// <summary>
    /// Walks down until something covers the picture. A button or small image is recorded with its
    /// children as one box, and a large, nearly opaque image as a panel; in those cases the walk
    /// goes no deeper. Anything else, such as a large see-through backdrop or a plain container, is
    /// searched child by child.
    /// </summary>
    static void FindCover(Transform parent, float scale, float screenArea, HudCover cover)
    {
        int n = parent.childCount;
        for (int i = 0; i < n; i++)
        {
            var obj = parent.GetChild(i).gameObject;
            if (!obj.activeSelf) continue;
            var button = obj.GetComponent<Button>();
            if (button is not null && button.enabled)
            {
                var r = Shown(obj.transform, scale, default);
                // A button as big as a panel is a tap-anywhere catcher, not something a label could hide under.
                if (r.Width > 0 && r.Width * r.Height <= screenArea / 8f) cover.buttons.Add(r);
                // Reached for oversized buttons too, so nothing inside a tap-anywhere area is
                // recorded.
                continue;
            }
            var image = obj.GetComponent<Image>();
            var rt = obj.GetComponent<RectTransform>();
            if (image is not null && image.enabled && image.color.a > 0.02f && rt is not null)
            {
                var r = ToPixels(rt.rect, scale);
                bool large = r.Width * r.Height >= screenArea / 16f;
                if (large && image.color.a >= 0.9f)
                {
                    cover.panels.Add(r);
                    continue;
                }
                // A small box of the HUD (the top bar's money, heads and keys): see-through, so a sign under it
                // showed through, "HELP!" across the key slots.
                if (!large)
                {
                    // The children are joined in because an icon or caption may stick out of its
                    // box.
                    var shown = Shown(obj.transform, scale, default);
                    if (shown.Width > 0) cover.buttons.Add(shown);
                    continue;
                }
            }
            FindCover(obj.transform, scale, screenArea, cover);
        }
    }

    /// <summary>The bounds of what an element and its children show, joined to <paramref name="bounds"/>.</summary>
    static Rectangle Shown(Transform t, float scale, Rectangle bounds)
    {
        var obj = t.gameObject;
        var rt = obj.GetComponent<RectTransform>();
        var g = obj.GetComponent<Graphic>();
        // Invisible graphics and empty labels add nothing to the bounds, but their children are
        // still visited below.
        if (rt is not null && g is not null && g.enabled && g.color.a > 0.02f && (g is not Text label || label.text.Length > 0))
            bounds = Join(bounds, ToPixels(rt.rect, scale));
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.activeSelf) bounds = Shown(t.GetChild(i), scale, bounds);
        return bounds;
    }

    static Rectangle Join(Rectangle a, Rectangle b)
    {
        // A width of zero means nothing has been joined yet. Without this test the default
        // rectangle would stretch every result to the screen's top left corner.
        if (a.Width <= 0) return b;
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        // The far edges less the near ones: spans of 10 to 30 and 50 to 60 join to x 10, width 50.
        return new Rectangle(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }

    /// <summary>Draws the canvases as <see cref="Layout"/> left them this frame.</summary>
    public void Draw(Runtime runtime)
    {
        var canvases = runtime.ui.orderedCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.enabled || !c.gameObject.activeInHierarchy) continue;
            DrawChildren(c.transform, c.scaleFactor, false);
        }
    }

    /// <summary>
    /// The dimmed flag is passed down by value, so a button that is not interactable greys its
    /// whole subtree while its siblings keep their colours.
    /// </summary>
    void DrawChildren(Transform parent, float scale, bool dimmed)
    {
        int n = parent.childCount;
        for (int i = 0; i < n; i++)
        {
            var child = parent.GetChild(i);
            var obj = child.gameObject;
            if (!obj.activeSelf) continue;
            var rt = obj.GetComponent<RectTransform>();
            bool childDimmed = dimmed;
            if (rt is not null)
            {
                var button = obj.GetComponent<Button>();
                ButtonState state = ButtonState.None;
                if (button is not null && button.enabled)
                {
                    if (!button.interactable) childDimmed = true;
                    else if (button.pressed) state = ButtonState.Pressed;
                    else if (button.hovered) state = ButtonState.Hovered;
                }
                var r = ToPixels(rt.rect, scale);
                var image = obj.GetComponent<Image>();
                if (image is not null && image.enabled) DrawImage(image, r, scale, Tint(image.color, state, childDimmed));
                var raw = obj.GetComponent<RawImage>();
                if (raw is not null && raw.enabled) DrawRaw(raw, r, Tint(raw.color, state, childDimmed));
                var label = obj.GetComponent<Text>();
                if (label is not null && label.enabled)
                {
                    // An alpha below about half a step of a byte becomes the default colour, whose
                    // zero alpha tells DrawInRect to draw no outline.
                    var outline = label.outline.a > 0.002f ? Tint(label.outline, ButtonState.None, childDimmed) : default;
                    text.DrawInRect(label.text, r, label.fontSize * scale, label.alignment,
                        Tint(label.color, ButtonState.None, childDimmed), label.fontStyle == FontStyle.Bold, outline);
                }
                var stick = obj.GetComponent<Joystick>();
                if (stick is not null && stick.enabled && stick.dragging) DrawJoystick(stick, scale);
            }
            DrawChildren(child, scale, childDimmed);
        }
    }

    enum ButtonState { None, Hovered, Pressed }

    static Rectangle ToPixels(UiRect r, float scale) => new(r.x * scale, r.y * scale, r.width * scale, r.height * scale);

    /// <summary>
    /// Dimming wins over hover and press. It moves each channel halfway to grey, then darkens: pure
    /// red (1, 0, 0) has grey 0.33 and becomes about (0.47, 0.12, 0.12), with three quarters of its
    /// alpha.
    /// </summary>
    static Raylib_cs.Color Tint(EColor c, ButtonState state, bool dimmed)
    {
        float r = c.r, g = c.g, b = c.b, a = c.a;
        if (dimmed)
        {
            float grey = (r + g + b) / 3f;
            r = (r + grey) * 0.5f * 0.7f; g = (g + grey) * 0.5f * 0.7f; b = (b + grey) * 0.5f * 0.7f;
            a *= 0.75f;
        }
        else if (state == ButtonState.Pressed) { r *= 0.72f; g *= 0.72f; b *= 0.72f; }
        else if (state == ButtonState.Hovered)
        {
            // A near-white colour has no room to brighten, so hovering darkens it: 1 becomes 0.9.
            // Other colours move a fifth of the way to white: 0.5 becomes 0.6.
            if (r + g + b > 2.6f) { r *= 0.9f; g *= 0.9f; b *= 0.9f; }
            else { r += (1 - r) * 0.2f; g += (1 - g) * 0.2f; b += (1 - b) * 0.2f; }
        }
        return new EColor(r, g, b, a).ToRl();
    }

    void DrawImage(Image image, Rectangle r, float scale, Raylib_cs.Color tint)
    {
        if (tint.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        var sprite = image.sprite;
        if (sprite is not null) tint = Multiply(tint, sprite.color);
        bool filled = image.type == ImageType.Filled;
        float fill = filled ? image.fillAmount : 1f;
        if (fill <= 0f) return;

        if (filled && image.fillMethod == FillMethod.Radial360 && fill < 1f)
        {
            var tex = sprite is null ? textures.white : textures.ForUi(sprite.icon);
            DrawRadial(r, fill, tex, sprite is not null, tint);
            return;
        }

        var dest = r;
        float su = 1f, sv = 1f;
        if (filled && fill < 1f)
        {
            if (image.fillMethod == FillMethod.Vertical)
            {
                // Keeps the bottom part: at fill 0.25 a 100-pixel-high image starts 75 pixels
                // lower and is 25 high. The source is cut by the same share, so the picture is
                // cropped, not squashed.
                dest.Y += r.Height * (1f - fill);
                dest.Height = r.Height * fill;
                sv = fill;
            }
            else
            {
                // Other fill methods keep the left part.
                dest.Width = r.Width * fill;
                su = fill;
            }
        }

        if (sprite is null)
        {
            float radius = image.cornerRadius * scale;
            if (radius > 0.5f && dest.Width > 1f && dest.Height > 1f)
            {
                // raylib takes roundness as a share of half the shorter side: a radius of 8 on a
                // 100 by 40 box gives 0.4. The cap at 1 serves bars filled to less than twice the
                // radius.
                float roundness = MathF.Min(1f, 2f * radius / MathF.Min(dest.Width, dest.Height));
                Raylib.DrawRectangleRounded(dest, roundness, 8, tint);
            }
            else Raylib.DrawRectangleRec(dest, tint);
            return;
        }
        var t = textures.ForUi(sprite.icon);
        // Painted pictures are stored upside down: a negative height flips them back.
        var src = new Rectangle(0, 0, t.Width * su, -t.Height * sv);
        Raylib.DrawTexturePro(t, src, dest, Vector2.Zero, 0f, tint);
    }

    void DrawRaw(RawImage raw, Rectangle r, Raylib_cs.Color tint)
    {
        if (tint.A == 0) return;
        // The image's own texture name wins over its material's, but the material's colour applies
        // either way.
        string? name = raw.texture ?? raw.material?.texture;
        if (raw.material is { } m) tint = Multiply(tint, m.color);
        // Tested again because the material's alpha may have brought the tint to zero.
        if (tint.A == 0) return;
        if (name is null) { Raylib.DrawRectangleRec(r, tint); return; }
        var t = textures.ForUi(name);
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), r, Vector2.Zero, 0f, tint);
    }

    /// <summary>A fan from the centre, clockwise from the top, clipped to the rectangle.</summary>
    static void DrawRadial(Rectangle r, float fill, Texture2D tex, bool flipped, Raylib_cs.Color tint)
    {
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float hw = r.Width / 2, hh = r.Height / 2;
        // A quarter fill takes 12 slices; a sliver still gets two.
        int steps = Math.Max(2, (int)MathF.Ceiling(RadialSteps * fill));
        // Begin resets the texture when the draw mode changes, so the texture comes second.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = Edge(0f, hw, hh);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(fill * i / steps, hw, hh);
            Vertex(centre, r, Vector2.Zero, flipped);
            // Centre, next, previous runs counter-clockwise on screen, the facing raylib keeps;
            // the reverse order would be culled.
            Vertex(centre, r, next, flipped);
            Vertex(centre, r, prev, flipped);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Offset from the centre to the rectangle's border, for a turn from 0 (up) to 1. The ray stops
    /// at the nearer side: with half sizes 50 and 20, a turn of 0.125 reaches a side at 70.7 and
    /// the top at 28.3, giving (20, -20).
    /// </summary>
    static Vector2 Edge(float turn, float hw, float hh)
    {
        float a = turn * 2f * MathF.PI;
        var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        // A ray parallel to a side never meets it, so the other distance decides and nothing is
        // divided by zero.
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
        return d * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Texture coordinates follow the position in the rectangle, so the fan uncovers the picture
    /// without bending it. The rectangle must have a size, which DrawImage checks first.
    /// </summary>
    static void Vertex(Vector2 centre, Rectangle r, Vector2 offset, bool flipped)
    {
        var p = centre + offset;
        float u = (p.X - r.X) / r.Width, v = (p.Y - r.Y) / r.Height;
        Rlgl.TexCoord2f(u, flipped ? 1f - v : v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Clamping the factor keeps each product within a byte; fractions are dropped, so 255 times
    /// 0.5 gives 127.
    /// </summary>
    static Raylib_cs.Color Multiply(Raylib_cs.Color a, EColor b) =>
        new((byte)(a.R * Math.Clamp(b.r, 0f, 1f)), (byte)(a.G * Math.Clamp(b.g, 0f, 1f)), (byte)(a.B * Math.Clamp(b.b, 0f, 1f)), (byte)(a.A * Math.Clamp(b.a, 0f, 1f)));

    /// <summary>
    /// All sizes follow the handle range: at 100 pixels the base has radius 145 with a rim from
    /// 138, and the knob has radius 45. The knob is drawn last to lie over the base.
    /// </summary>
    void DrawJoystick(Joystick stick, float scale)
    {
        var origin = stick.origin * scale;
        var knob = stick.knob * scale;
        float range = stick.handleRange * scale;
        Raylib.DrawCircleV(origin, range + range * 0.45f, new Raylib_cs.Color(0, 0, 0, 70));
        Raylib.DrawRing(origin, range + range * 0.38f, range + range * 0.45f, 0, 360, 64, new Raylib_cs.Color(255, 255, 255, 150));
        Raylib.DrawCircleV(knob, range * 0.45f, new Raylib_cs.Color(255, 255, 255, 200));
        Raylib.DrawRing(knob, range * 0.4f, range * 0.45f, 0, 360, 48, new Raylib_cs.Color(60, 60, 70, 160));
    }
}
