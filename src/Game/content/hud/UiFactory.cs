using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;

namespace Deadstack.Game.Content.Hud;

/// <summary>Small builders for UI trees: a node with a rectangle, and the usual elements on it.</summary>
public static class UiFactory
{
    /// <summary>
    /// Anchors are fractions of the parent with y running downwards: 0 is the top edge and 1 the
    /// bottom, so Bottom is (0.5, 1).
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>A root object with a canvas laid out against the reference resolution, which always fits the screen.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, float referenceWidth = 1280, float referenceHeight = 720)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.referenceResolution = new Vector2(referenceWidth, referenceHeight);
        c.sortingOrder = sortingOrder;
        c.expand = true;
        return c;
    }

    /// <summary>An empty node placed at an anchor of its parent.</summary>
    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        return go;
    }

    /// <summary>A node that fills its parent, inset by a margin.</summary>
    public static GameObject Fill(Transform parent, string name, float margin = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Stretch(margin);
        return go;
    }

    /// <summary>
    /// Expects an object that already has its rectangle. It blocks the pointer by default, while
    /// the overload that makes its own node defaults to false, so pass the flag explicitly when
    /// swapping one for the other.
    /// </summary>
    public static Image Image(GameObject go, Color color, Sprite? sprite = null, float cornerRadius = 0f, bool blocksPointer = true)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        img.cornerRadius = cornerRadius;
        img.raycastTarget = blocksPointer;
        return img;
    }

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        Sprite? sprite = null, float cornerRadius = 0f, bool blocksPointer = false) =>
        Image(Node(parent, name, anchor, position, size), color, sprite, cornerRadius, blocksPointer);

    /// <summary>A filled image: a bar (horizontal) or a timer (radial), starting at <paramref name="fill"/>.</summary>
    public static Image Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        float fill = 1f, FillMethod method = FillMethod.Horizontal, Sprite? sprite = null, float cornerRadius = 0f)
    {
        // blocksPointer is not passed, so that overload's default of false applies and a bar is no
        // raycast target.
        var img = Image(parent, name, anchor, position, size, color, sprite, cornerRadius);
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillAmount = fill;
        return img;
    }

    public static Text Text(GameObject go, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        return t;
    }

    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, Color? outline = null)
    {
        var t = Text(Node(parent, name, anchor, position, size), text, fontSize, color, alignment, bold);
        // A null outline leaves the Text's own default in place.
        if (outline is { } o) t.outline = o;
        return t;
    }

    /// <summary>A button with a rounded background and a centred caption (the caption is child 0).</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        Color background, float fontSize = 26f, Action? onClick = null)
    {
        var go = Node(parent, name, anchor, position, size);
        // The radius is 30% of the height, capped at 16: a 40-high button gets 12, while a 60-high
        // one would reach 18 and is held to 16. The image keeps the blocking default, giving the
        // button a surface to hit.
        Image(go, background, cornerRadius: MathF.Min(size.Y * 0.3f, 16f));
        var b = go.AddComponent<Button>();
        if (onClick is not null) b.onClick.AddListener(onClick);
        // Must stay the first child made here, because the caption is looked up as child 0.
        var label = Fill(go.transform, "Text");
        Text(label, caption, fontSize, Color.white, TextAnchor.MiddleCenter, bold: true);
        return b;
    }

    /// <summary>Hooks up a button the HUD builder made; one it did not make stops the scene build, naming it.</summary>
    public static void OnClick(GameObject go, Action handler) =>
        (go.GetComponent<Button>() ?? throw new InvalidOperationException($"\"{go.name}\" has no button to wire")).onClick.AddListener(handler);

    /// <summary>Hooks up the button on <paramref name="part"/>'s child so named.</summary>
    public static void OnClick(GameObject part, string child, Action handler) =>
        OnClick(part.transform.Find(child)?.gameObject ?? throw new InvalidOperationException($"\"{part.name}\": no \"{child}\" to wire"), handler);
}
