/*
 * Turns free-form sprite keys into a small set of picture names and keeps one GPU texture for each
 * name it has painted. A request passes through Normalize, which reduces the key and remembers the
 * answer, then the texture cache, and on a miss Paint, which sets up a render texture and lets
 * Draw fill it. Draw sends portrait and weapon keys to their own painters, calls itself for
 * badges, and handles plain names in one switch. The work needs a live raylib window, and Get must
 * have painted a picture before TryGetPainted can find it. Textures handed out stay owned here and
 * die with Dispose.
 */
using System.Numerics;
using Deadstack.Game.Content.Templates;
using Raylib_cs;

namespace Deadstack.Desktop.Ui;

/// <summary>
/// Paints the game's small pictures (coin, head, heart, key, lock, gun, boosts, ...) into textures, once
/// per name. Sprites name their picture by key; unknown keys get a badge with their first letter.
/// </summary>
internal sealed class IconPainter : IDisposable
{
    /// <summary>
    /// Side of the square textures in pixels. Only the weapon fit and the badge placement are
    /// computed from it; the other shapes use literal coordinates on a 256 by 256 canvas, so a new
    /// size means redrawing them.
    /// </summary>
    public const int Size = 256;
    /// <summary>
    /// Looked up by normalised key, so "cash" and "Coin" share one texture.
    /// </summary>
    readonly Dictionary<string, RenderTexture2D> painted = new(StringComparer.Ordinal);
    /// <summary>
    /// Remembers the normalised key for each raw spelling seen, so the letter filtering and word
    /// search run once per spelling rather than on each lookup.
    /// </summary>
    readonly Dictionary<string, string> keyOf = new(StringComparer.Ordinal);
    /// <summary>
    /// Borrowed for the "$", "x2" and badge letters. Dispose leaves it alone, and it must stay
    /// usable for as long as Get may paint.
    /// </summary>
    readonly TextRenderer text;

    public IconPainter(TextRenderer text) => this.text = text;

    /// <summary>
    /// Names that have a case in Draw; one added here without a case would get the letter badge.
    /// The order matters too, because Normalize takes the first entry found inside a longer key.
    /// </summary>
    public static readonly string[] Known =
    [
        "coin", "head", "heart", "key", "lock", "gun", "bolt", "headboost", "home", "capacity", "speed", "shield",
        "star", "video", "close", "check", "plus", "circle", "ring", "arrow", "paw", "soldier", "medkit", "magic",
        "wheel", "skull", "boss", "portal", "pause", "box",
    ];

    /// <summary>
    /// Looked up after the key has been cut to lower-case letters, so entries must be written that
    /// way: "damage_boost" arrives as "damageboost". The whole word has to match, and the result is
    /// not looked up again, so each value must itself be a name from Known.
    /// </summary>
    static readonly Dictionary<string, string> Synonyms = new(StringComparer.Ordinal)
    {
        ["money"] = "coin", ["cash"] = "coin", ["gold"] = "coin", ["coins"] = "coin",
        ["heads"] = "head", ["zombie"] = "head", ["stackhead"] = "head",
        ["health"] = "heart", ["hp"] = "heart", ["life"] = "heart",
        ["keys"] = "key",
        ["locked"] = "lock", ["padlock"] = "lock",
        ["weapon"] = "gun", ["pistol"] = "gun", ["rifle"] = "gun",
        ["damage"] = "bolt", ["damageboost"] = "bolt", ["power"] = "bolt",
        ["homeboost"] = "home", ["base"] = "home", ["house"] = "home",
        ["capacityboost"] = "capacity", ["storage"] = "capacity", ["bag"] = "capacity", ["stack"] = "capacity",
        ["boot"] = "speed", ["fast"] = "speed",
        ["armor"] = "shield", ["armour"] = "shield",
        ["ad"] = "video", ["rewarded"] = "video", ["rw"] = "video", ["play"] = "video",
        ["x"] = "close", ["cross"] = "close",
        ["ok"] = "check", ["tick"] = "check",
        ["knob"] = "circle", ["dot"] = "circle", ["disc"] = "circle", ["joystick"] = "ring",
        ["up"] = "arrow",
        ["pet"] = "paw", ["dog"] = "paw",
        ["ai"] = "soldier", ["companion"] = "soldier", ["ally"] = "soldier",
        ["doctor"] = "medkit", ["heal"] = "medkit",
        ["skill"] = "magic", ["skills"] = "magic",
        ["spin"] = "wheel", ["fortune"] = "wheel",
        ["crate"] = "box", ["tier"] = "star",
    };

    /// <summary>The painted picture for a sprite key; paints it on first use (call outside the 3D pass).</summary>
    public Texture2D Get(string iconKey)
    {
        // A miss switches render targets in the middle of the caller's drawing, while a hit is
        // just two dictionary lookups.
        var key = Normalize(iconKey);
        if (painted.TryGetValue(key, out var rt)) return rt.Texture;
        rt = Paint(key, iconKey);
        painted[key] = rt;
        return rt.Texture;
    }

    /// <summary>True when the picture exists already (the 3D pass may only use painted ones).</summary>
    public bool TryGetPainted(string iconKey, out Texture2D texture)
    {
        // A miss may add a spelling to keyOf but touches nothing on the GPU, which is what makes
        // this usable during the 3D pass. The caller has to cope with false and a default texture
        // until Get has been called for the same picture.
        var key = Normalize(iconKey);
        if (painted.TryGetValue(key, out var rt)) { texture = rt.Texture; return true; }
        texture = default;
        return false;
    }

    /// <summary>"bolt+video": the first picture with the second as a badge in its lower left corner.</summary>
    const char Badge = '+';

    /// <summary>
    /// Reduces a sprite key to the name its picture is cached under. Rules run from most to least
    /// specific: remembered answer, badge pair, verbatim portrait or weapon key, synonym, known
    /// name, known word inside the key. If none fits, the bare letters become the name and Draw
    /// falls back to the letter badge.
    /// </summary>
    string Normalize(string iconKey)
    {
        // The comparison is ordinal, so "Coin" and "coin" are remembered separately though both
        // lead to "coin".
        if (keyOf.TryGetValue(iconKey, out var k)) return k;
        // The split is at the first '+', and each side is normalised by itself: "cash+ad" becomes
        // "coin+video". A '+' at the very start does not split, so "+video" is simply "video".
        // Weapon keys are tested first because they must stay whole even with a '+' inside.
        int plus = iconKey.IndexOf(Badge);
        if (plus > 0 && !WeaponPicture.Is(iconKey))
            return keyOf[iconKey] = Normalize(iconKey[..plus]) + Badge + Normalize(iconKey[(plus + 1)..]);
        // A painted portrait carries its colours in the key.
        if (iconKey.StartsWith(FigurePrefix, StringComparison.Ordinal) || WeaponPicture.Is(iconKey)) return keyOf[iconKey] = iconKey;
        // Holds at most 64 letters, which bounds the stack use for long keys. Letters past the
        // 64th are dropped by the break below.
        Span<char> buf = stackalloc char[Math.Min(iconKey.Length, 64)];
        int n = 0;
        foreach (var ch in iconKey)
        {
            if (n == buf.Length) break;
            // Digits, spaces and punctuation vanish here, so numbered variants such as "Gun 3" and
            // "gun_12" share the picture "gun".
            if (char.IsLetter(ch)) buf[n++] = char.ToLowerInvariant(ch);
        }
        var s = new string(buf[..n]);
        // A synonym must match in full, unlike the search below: "weaponicon" matches no synonym
        // and contains no known word, so it ends as a letter badge. In that search "first" means
        // first in Known, not in the key: "Ring_lock" gives "lock", because "lock" is listed
        // before "ring".
        if (Synonyms.TryGetValue(s, out var syn)) s = syn;
        else if (Array.IndexOf(Known, s) < 0)
        {
            // "Gun 3", "gunIcon", "Heart_red": the first known word inside wins.
            foreach (var known in Known)
                if (known.Length >= 3 && s.Contains(known, StringComparison.Ordinal)) { s = known; break; }
        }
        keyOf[iconKey] = s;
        return s;
    }

    /// <summary>
    /// Renders one picture into a new texture that the caller must keep and later unload.
    /// EndTextureMode goes back to the screen, not to a previous target, so this must not run
    /// inside another texture pass. As with other raylib render textures, the rows are stored
    /// bottom up, so whoever draws the result has to flip it.
    /// </summary>
    RenderTexture2D Paint(string key, string original)
    {
        var rt = Raylib.LoadRenderTexture(Size, Size);
        Raylib.BeginTextureMode(rt);
        // Starts fully transparent, so whatever the shapes leave uncovered lets the background
        // through.
        Raylib.ClearBackground(new Color(255, 255, 255, 0));
        // Alpha gets factors of its own, so it is added whole instead of being multiplied by
        // itself. A half-transparent text edge over the opaque coin then keeps alpha 1 (0.5 + 1 ×
        // 0.5); ordinary blending would leave 0.75 and a see-through fringe. The factors have to
        // be set before the custom mode begins, which applies them.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Draw(key, original);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // Mipmaps are computed from the finished pixels, so this comes after the texture pass has
        // ended. The call records the level count in the struct it is given, hence the copy back
        // into rt: raylib grants trilinear filtering only to a texture whose struct reports more
        // than one level.
        var tex = rt.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        rt.Texture = tex;
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Trilinear);
        return rt;
    }

    /// <summary>
    /// Portrait keys bypass the letter filter in Normalize, which would strip the digits out of
    /// their colours, and Draw recognises them by this same prefix.
    /// </summary>
    const string FigurePrefix = "figure:";

    /// <summary>"figure:JJJJJJ:HHHHHH:SSSSSS:g": jacket, headgear and skin colours (hex) and the headgear kind.</summary>
    static void DrawFigure(string key)
    {
        // Index 0 is the prefix, so colours start at 1.
        var parts = key.Split(':');
        // Reads six hex digits as red, green, blue: "FF8000" gives 255, 128, 0, as each byte cast
        // keeps the low eight bits after the shift. A part that is missing, of another length or
        // not hex becomes mid grey, so a malformed key still yields a portrait.
        Color Hex(int i) => parts.Length > i && parts[i].Length == 6 && int.TryParse(parts[i], System.Globalization.NumberStyles.HexNumber, null, out int v)
            ? new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v, (byte)255) : new Color(128, 128, 128, 255);
        var jacket = Hex(1);
        var hat = Hex(2);
        var skin = Hex(3);
        // A missing or unreadable kind becomes 0, which lands in the default case and draws the
        // cap, as does any number outside 1 to 4.
        int gear = parts.Length > 4 && int.TryParse(parts[4], out int g) ? g : 0;
        // Painted back to front: backdrop, jacket, head over the collar, eyes, then the headgear
        // over the top of the head.
        Raylib.DrawRectangleRounded(new Rectangle(8, 8, 240, 240), 0.25f, 8, new Color(60, 70, 90, 255));
        Raylib.DrawRectangleRounded(new Rectangle(56, 150, 144, 98), 0.35f, 8, jacket);
        Raylib.DrawRectangleRounded(new Rectangle(78, 62, 100, 96), 0.3f, 8, skin);
        Raylib.DrawRectangleRec(new Rectangle(100, 98, 14, 18), Dark);
        Raylib.DrawRectangleRec(new Rectangle(142, 98, 14, 18), Dark);
        switch (gear)
        {
            case 1: // helmet
                Raylib.DrawRectangleRounded(new Rectangle(70, 40, 116, 46), 0.6f, 8, hat);
                break;
            case 2: // band
                Raylib.DrawRectangleRec(new Rectangle(78, 72, 100, 14), hat);
                break;
            case 3: // hair
                Raylib.DrawRectangleRounded(new Rectangle(74, 50, 108, 28), 0.5f, 8, hat);
                break;
            case 4: // top hat
                Raylib.DrawRectangleRec(new Rectangle(60, 58, 136, 12), hat);
                Raylib.DrawRectangleRec(new Rectangle(90, 8, 76, 52), hat);
                break;
            default: // cap
                Raylib.DrawRectangleRounded(new Rectangle(76, 46, 104, 28), 0.5f, 8, hat);
                Raylib.DrawRectangleRec(new Rectangle(120, 64, 74, 10), hat);
                break;
        }
    }

    /// <summary>A weapon seen from the side, fitted into the picture with a dark rim round every part.</summary>
    static void DrawModel(string key)
    {
        var parts = WeaponPicture.Parse(key);
        // With no parts there are no bounds to fit, so the picture stays transparent.
        if (parts.Count == 0) return;
        // The bounds cover the points of all parts together, so the parts keep their places
        // relative to each other when scaled.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var part in parts)
            foreach (var p in part.points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        // The floor keeps the division below from hitting zero when all points coincide.
        var span = Vector2.Max(max - min, new Vector2(1e-3f));
        const float Margin = 24f, Rim = 6f;
        // One scale for both axes keeps the proportions; the longer side fills the 208 pixels
        // between the margins. A weapon spanning 2 by 0.5 units gets a fit of 104 and comes out
        // 208 by 52 pixels, centred by the offset. The rim reaches 6 pixels further, well inside
        // the margin of 24.
        float fit = (Size - 2 * Margin) / MathF.Max(span.X, span.Y);
        var offset = new Vector2(Size / 2f) - (min + max) / 2f * fit;
        var rim = new Color(25, 25, 30, 255);
        // Allocated once outside the loops, since stack memory is not released until the method
        // returns. It also caps a part at 64 drawn points.
        Span<Vector2> outline = stackalloc Vector2[64];
        // All rims go down before any fill, so the rim of one part cannot cut across the face of a
        // neighbour it touches.
        foreach (bool rimPass in new[] { true, false })
            foreach (var part in parts)
            {
                int n = Math.Min(part.points.Length, outline.Length);
                for (int i = 0; i < n; i++) outline[i] = part.points[i] * fit + offset;
                if (rimPass)
                {
                    for (int i = 0; i < n; i++)
                    {
                        // The line is centred on the edge, so it is twice the rim's width: the
                        // fill later hides the inner half and 6 pixels remain outside. The circle
                        // rounds off the corner where two lines meet.
                        Raylib.DrawLineEx(outline[i], outline[(i + 1) % n], 2 * Rim, rim);
                        Raylib.DrawCircleV(outline[i], Rim, rim);
                    }
                    continue;
                }
                var c = part.color;
                // Colour components are expected in 0 to 1, and the cast truncates, so 0.5 becomes
                // 127. Parts are painted opaque.
                Fan(outline[..n], new Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255));
            }
    }

    /// <summary>A convex outline filled from its centre, whichever way round its points run.</summary>
    static void Fan(ReadOnlySpan<Vector2> points, Color colour)
    {
        // The average of the corners lies inside a convex outline, so the triangles from it to
        // each edge fill the shape without spilling over. A concave outline would not be filled
        // correctly.
        var centre = Vector2.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Length;
        for (int i = 0; i < points.Length; i++)
        {
            // The sign of the cross product tells which way the edge runs round the centre. In a
            // square from (0,0) to (10,10) the top edge, left to right, gives 50, which is
            // clockwise with y pointing down, so its ends are swapped.
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            // Raylib fills only triangles wound counter-clockwise on screen.
            if ((a.X - centre.X) * (b.Y - centre.Y) - (a.Y - centre.Y) * (b.X - centre.X) < 0f) Raylib.DrawTriangle(centre, a, b, colour);
            else Raylib.DrawTriangle(centre, b, a, colour);
        }
    }

    static readonly Color Gold = new(255, 200, 40, 255), GoldDark = new(200, 140, 20, 255), White = new(255, 255, 255, 255);
    static readonly Color Dark = new(40, 40, 50, 255), Red = new(230, 50, 60, 255), Green = new(110, 190, 80, 255);

    /// <summary>
    /// Paints a normalised key in 256 by 256 coordinates under the current transform, so it can
    /// call itself for parts of a picture. The original spelling is carried along for the letter
    /// badge. Portrait and weapon keys are tested before the '+' split because they are read whole.
    /// </summary>
    void Draw(string key, string original)
    {
        var c = new Vector2(128, 128);
        if (key.StartsWith(FigurePrefix, StringComparison.Ordinal))
        {
            DrawFigure(key);
            return;
        }
        if (WeaponPicture.Is(key))
        {
            DrawModel(key);
            return;
        }
        int plus = key.IndexOf(Badge);
        if (plus > 0)
        {
            Draw(key[..plus], original);
            // Sends the queued base picture to the texture before the transform changes; the
            // second flush does the same for the badge before the transform is restored.
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            // The badge is halved first and then moved, so the offset is in full pixels: it covers
            // x 4 to 132 and y 124 to 252, and its centre (128, 128) lands on (68, 188). With a
            // further '+' the rest is drawn through this same step again, at a quarter of the
            // size.
            Rlgl.Translatef(4f, Size * 0.5f - 4f, 0f);
            Rlgl.Scalef(0.5f, 0.5f, 1f);
            Draw(key[(plus + 1)..], original);
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
            return;
        }
        switch (key)
        {
            case "coin":
                Raylib.DrawCircleV(c, 112, GoldDark);
                Raylib.DrawCircleV(c, 96, Gold);
                Raylib.DrawRing(c, 72, 82, 0, 360, 48, GoldDark);
                text.DrawInRect("$", new Rectangle(0, 0, 256, 256), 120, Engine.Rendering.TextAnchor.MiddleCenter, GoldDark, true, default);
                break;
            case "head":
                Raylib.DrawCircleV(c + new Vector2(0, 6), 104, new Color(70, 130, 60, 255));
                Raylib.DrawCircleV(c, 96, Green);
                Raylib.DrawCircleV(c + new Vector2(-38, -10), 22, White);
                Raylib.DrawCircleV(c + new Vector2(38, -10), 22, White);
                Raylib.DrawCircleV(c + new Vector2(-34, -6), 10, Red);
                Raylib.DrawCircleV(c + new Vector2(42, -6), 10, Red);
                Raylib.DrawRectangleRounded(new Rectangle(80, 170, 96, 18), 0.5f, 6, new Color(50, 80, 40, 255));
                break;
            case "skull":
            case "boss":
            {
                var bone = key == "boss" ? new Color(235, 90, 80, 255) : White;
                Raylib.DrawCircleV(c - new Vector2(0, 16), 92, bone);
                Raylib.DrawRectangleRounded(new Rectangle(76, 150, 104, 70), 0.3f, 6, bone);
                Raylib.DrawCircleV(c + new Vector2(-36, -16), 24, Dark);
                Raylib.DrawCircleV(c + new Vector2(36, -16), 24, Dark);
                Raylib.DrawTriangle(c + new Vector2(0, 14), c + new Vector2(-12, 38), c + new Vector2(12, 38), Dark);
                if (key == "boss")
                {
                    Raylib.DrawTriangle(new Vector2(60, 60), new Vector2(40, 0), new Vector2(90, 40), bone);
                    Raylib.DrawTriangle(new Vector2(196, 60), new Vector2(166, 40), new Vector2(216, 0), bone);
                }
                break;
            }
            case "heart":
                Raylib.DrawCircleV(new Vector2(84, 96), 60, Red);
                Raylib.DrawCircleV(new Vector2(172, 96), 60, Red);
                Raylib.DrawTriangle(new Vector2(28, 120), new Vector2(128, 232), new Vector2(228, 120), Red);
                Raylib.DrawRectangleV(new Vector2(84, 96), new Vector2(88, 40), Red);
                Raylib.DrawCircleV(new Vector2(78, 84), 16, new Color(255, 160, 160, 255));
                break;
            case "key":
                Raylib.DrawRing(new Vector2(78, 128), 30, 58, 0, 360, 48, Gold);
                Raylib.DrawRectangleRec(new Rectangle(130, 116, 110, 26), Gold);
                Raylib.DrawRectangleRec(new Rectangle(196, 140, 18, 34), Gold);
                Raylib.DrawRectangleRec(new Rectangle(222, 140, 18, 24), Gold);
                break;
            case "lock":
                // Angles run clockwise from the right because y points down, so 180 to 360 is the
                // upper half. The two bars continue its ends: radii 44 to 64 round x 128 match x
                // 64 to 84 and 172 to 192.
                Raylib.DrawRing(new Vector2(128, 104), 44, 64, 180, 360, 40, new Color(190, 190, 200, 255));
                Raylib.DrawRectangleRec(new Rectangle(64, 100, 20, 30), new Color(190, 190, 200, 255));
                Raylib.DrawRectangleRec(new Rectangle(172, 100, 20, 30), new Color(190, 190, 200, 255));
                Raylib.DrawRectangleRounded(new Rectangle(44, 120, 168, 120), 0.25f, 8, Gold);
                Raylib.DrawCircleV(new Vector2(128, 170), 16, GoldDark);
                Raylib.DrawRectangleRec(new Rectangle(120, 170, 16, 40), GoldDark);
                break;
            case "gun":
                Raylib.DrawRectangleRounded(new Rectangle(24, 76, 196, 52), 0.3f, 6, new Color(70, 75, 85, 255));
                Raylib.DrawRectangleRec(new Rectangle(204, 84, 36, 22), new Color(70, 75, 85, 255));
                // Turns about its top left corner, so the top of the grip stays under the barrel
                // while its foot swings about 27 pixels to the left.
                Raylib.DrawRectanglePro(new Rectangle(60, 116, 50, 110), new Vector2(0, 0), 14, new Color(110, 80, 50, 255));
                Raylib.DrawRing(new Vector2(128, 140), 12, 20, 0, 180, 16, new Color(70, 75, 85, 255));
                break;
            case "bolt":
                Raylib.DrawTriangle(new Vector2(150, 16), new Vector2(56, 144), new Vector2(130, 144), Gold);
                Raylib.DrawTriangle(new Vector2(150, 16), new Vector2(130, 144), new Vector2(160, 120), Gold);
                Raylib.DrawTriangle(new Vector2(104, 240), new Vector2(200, 112), new Vector2(126, 112), Gold);
                Raylib.DrawTriangle(new Vector2(104, 240), new Vector2(126, 112), new Vector2(96, 136), Gold);
                break;
            case "headboost":
                // Reuses the plain head, so a change to that picture shows up here as well.
                Draw("head", original);
                // Top right: the button's charge count sits in the lower right corner.
                text.DrawInRect("x2", new Rectangle(120, 0, 136, 116), 90, Engine.Rendering.TextAnchor.UpperRight, Gold, true, Dark);
                break;
            case "home":
                Raylib.DrawTriangle(new Vector2(128, 24), new Vector2(16, 124), new Vector2(240, 124), Red);
                Raylib.DrawRectangleRec(new Rectangle(48, 120, 160, 112), new Color(240, 220, 180, 255));
                Raylib.DrawRectangleRec(new Rectangle(108, 160, 40, 72), new Color(130, 90, 50, 255));
                break;
            // Both names get this drawing, but each has a texture of its own because the cache
            // goes by name.
            case "capacity":
            case "box":
                Raylib.DrawRectangleRounded(new Rectangle(40, 64, 176, 168), 0.15f, 6, new Color(170, 120, 70, 255));
                Raylib.DrawRectangleRec(new Rectangle(40, 64, 176, 36), new Color(140, 95, 55, 255));
                Raylib.DrawRectangleRec(new Rectangle(116, 64, 24, 168), new Color(220, 180, 110, 255));
                Raylib.DrawTriangle(new Vector2(128, 8), new Vector2(88, 52), new Vector2(168, 52), White);
                break;
            case "speed":
                for (int i = 0; i < 3; i++)
                {
                    // Left edges at 40, 104 and 168 with tips 80 further right, so each arrow
                    // overlaps the one before by 16 pixels.
                    float x = 40 + i * 64;
                    Raylib.DrawTriangle(new Vector2(x, 40), new Vector2(x, 216), new Vector2(x + 80, 128), i == 2 ? White : new Color(120, 220, 255, 255));
                }
                break;
            case "shield":
                Raylib.DrawRectangleRounded(new Rectangle(48, 24, 160, 130), 0.2f, 6, new Color(80, 140, 220, 255));
                Raylib.DrawTriangle(new Vector2(48, 140), new Vector2(128, 240), new Vector2(208, 140), new Color(80, 140, 220, 255));
                Raylib.DrawRectangleRec(new Rectangle(118, 44, 20, 170), White);
                break;
            case "star":
            case "magic":
            {
                var col = key == "magic" ? new Color(180, 110, 255, 255) : Gold;
                Star(c, 116, 48, col);
                if (key == "magic") { Star(new Vector2(208, 44), 36, 14, White); Star(new Vector2(44, 212), 28, 10, White); }
                break;
            }
            case "video":
                Raylib.DrawRectangleRounded(new Rectangle(16, 48, 224, 160), 0.25f, 8, new Color(240, 80, 80, 255));
                Raylib.DrawTriangle(new Vector2(100, 84), new Vector2(100, 172), new Vector2(176, 128), White);
                break;
            case "close":
                Raylib.DrawLineEx(new Vector2(52, 52), new Vector2(204, 204), 40, White);
                Raylib.DrawLineEx(new Vector2(204, 52), new Vector2(52, 204), 40, White);
                break;
            case "check":
                Raylib.DrawLineEx(new Vector2(36, 132), new Vector2(100, 200), 40, White);
                Raylib.DrawLineEx(new Vector2(100, 200), new Vector2(224, 60), 40, White);
                break;
            case "plus":
                Raylib.DrawRectangleRec(new Rectangle(108, 32, 40, 192), White);
                Raylib.DrawRectangleRec(new Rectangle(32, 108, 192, 40), White);
                break;
            case "circle":
                Raylib.DrawCircleV(c, 124, White);
                break;
            case "ring":
                Raylib.DrawRing(c, 104, 124, 0, 360, 64, White);
                break;
            case "arrow":
                Raylib.DrawTriangle(new Vector2(128, 16), new Vector2(24, 128), new Vector2(232, 128), White);
                Raylib.DrawRectangleRec(new Rectangle(88, 124, 80, 112), White);
                break;
            case "paw":
                Raylib.DrawCircleV(new Vector2(128, 164), 58, new Color(170, 120, 80, 255));
                for (int i = 0; i < 4; i++)
                {
                    // Four toes 96 pixels from (128, 150), at about 207, 249, 291 and 333 degrees.
                    // The spread is symmetric about 270, which is straight up, so a different
                    // count or step needs a new start angle.
                    float a = MathF.PI * (1.15f + i * 0.233f);
                    Raylib.DrawCircleV(new Vector2(128 + MathF.Cos(a) * 96, 150 + MathF.Sin(a) * 96), 28, new Color(170, 120, 80, 255));
                }
                break;
            case "soldier":
                Raylib.DrawCircleV(new Vector2(128, 64), 44, new Color(240, 200, 160, 255));
                Raylib.DrawRectangleRounded(new Rectangle(84, 16, 88, 36), 0.5f, 6, new Color(80, 110, 60, 255));
                Raylib.DrawRectangleRounded(new Rectangle(60, 116, 136, 132), 0.35f, 8, new Color(80, 110, 60, 255));
                break;
            case "medkit":
                Raylib.DrawRectangleRounded(new Rectangle(24, 48, 208, 176), 0.2f, 8, White);
                Raylib.DrawRectangleRec(new Rectangle(108, 76, 40, 120), Red);
                Raylib.DrawRectangleRec(new Rectangle(68, 116, 120, 40), Red);
                break;
            case "wheel":
                // Eight sectors of 45 degrees close the circle, and the even count keeps the two
                // colours alternating where the last meets the first.
                for (int i = 0; i < 8; i++)
                    Raylib.DrawCircleSector(c, 120, i * 45, i * 45 + 45, 8, i % 2 == 0 ? Red : Gold);
                Raylib.DrawCircleV(c, 22, White);
                break;
            case "portal":
                Raylib.DrawRing(c, 70, 120, 0, 360, 64, new Color(150, 80, 255, 255));
                Raylib.DrawRing(c, 40, 62, 0, 360, 48, new Color(200, 150, 255, 255));
                break;
            case "pause":
                Raylib.DrawRectangleRounded(new Rectangle(56, 40, 52, 176), 0.3f, 6, White);
                Raylib.DrawRectangleRounded(new Rectangle(148, 40, 52, 176), 0.3f, 6, White);
                break;
            default:
            {
                Raylib.DrawRectangleRounded(new Rectangle(12, 12, 232, 232), 0.3f, 8, new Color(90, 110, 140, 255));
                // Taken from the original key because normalising drops digits and symbols:
                // "3rdPrize" shows "3" though its key is "rdprize". An empty key shows "?".
                string letter = original.Length > 0 ? char.ToUpperInvariant(original.TrimStart()[0]).ToString() : "?";
                text.DrawInRect(letter, new Rectangle(0, 0, 256, 256), 150, Engine.Rendering.TextAnchor.MiddleCenter, White, true, default);
                break;
            }
        }
    }

    /// <summary>
    /// Builds a five-pointed star from five kites, each split into two triangles along the line
    /// from centre to tip. Both are listed counter-clockwise, the winding raylib fills.
    /// </summary>
    static void Star(Vector2 c, float outer, float inner, Color color)
    {
        for (int i = 0; i < 5; i++)
        {
            // The first tip points straight up and the others follow at 72 degree steps. The inner
            // corners lie 36 degrees to either side, so neighbouring arms share one and leave no
            // gap.
            float a0 = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
            float a1 = a0 + MathF.PI / 5, am = a0 - MathF.PI / 5;
            var tip = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
            var r = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
            var l = c + new Vector2(MathF.Cos(am), MathF.Sin(am)) * inner;
            Raylib.DrawTriangle(tip, l, c, color);
            Raylib.DrawTriangle(tip, c, r, color);
        }
    }

    public void Dispose()
    {
        // Frees GPU memory, so it has to run while the window is still open, and textures obtained
        // from Get must not be drawn afterwards. Clearing the cache makes a second call do
        // nothing; keyOf holds just strings and can stay.
        foreach (var rt in painted.Values) Raylib.UnloadRenderTexture(rt);
        painted.Clear();
    }
}
