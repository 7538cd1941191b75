using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.UI;
using Deadstack.Game.Content.Hud;

namespace Deadstack.Desktop.Window;

/// <summary>
/// Keyboard and gamepad focus over a menu's items, shown as a ring behind the focused one. Up / Down,
/// W / S, Tab, the pad's directions and the left stick move it; Left / Right change the focused setting
/// (or jump to the other column); Enter, Space or the pad's A press it. Moving the mouse over an item
/// focuses it too.
/// </summary>
internal sealed class MenuFocus
{
    const float StickThreshold = 0.5f, RepeatDelay = 0.4f, RepeatEvery = 0.12f, RingMargin = 5f;

    public sealed class Item
    {
        public required RectTransform rect;
        public Action? press;
        /// <summary>Changes the item's value by one step left (-1) or right (+1); null for plain buttons.</summary>
        public Action<int>? adjust;
        public int column;
    }

    readonly List<Item> items = new();
    readonly RectTransform panel;
    readonly RectTransform ring;
    int stickX, stickY;
    float stickHeld, nextRepeat;
    Vector2 lastPointer = new(float.NaN);

    public int focused { get; private set; }
    public IReadOnlyList<Item> all => items;
    public Item? current => focused < items.Count ? items[focused] : null;

    /// <summary>Puts the ring behind everything else on the panel: call before adding the panel's items.</summary>
    public MenuFocus(GameObject panelObject)
    {
        panel = panelObject.GetComponent<RectTransform>()!;
        var r = UiFactory.Node(panelObject.transform, "Focus", UiFactory.TopLeft, Vector2.Zero, Vector2.Zero);
        UiFactory.Image(r, new Color(1f, 0.82f, 0.2f), cornerRadius: 14f, blocksPointer: false);
        ring = r.GetComponent<RectTransform>()!;
    }

    public Item Add(RectTransform rect, Action? press, Action<int>? adjust = null, int column = 0)
    {
        var item = new Item { rect = rect, press = press, adjust = adjust, column = column };
        items.Add(item);
        return item;
    }

    public Item Add(Button button, int column = 0) =>
        Add(button.GetComponent<RectTransform>()!, () => { if (button.interactable) button.onClick.Invoke(); }, null, column);

    public void Focus(int index)
    {
        if (items.Count == 0) return;
        focused = (index % items.Count + items.Count) % items.Count;
        PlaceRing();
    }

    /// <summary>Reads this frame's navigation; <paramref name="realDelta"/> is wall-clock seconds (game time is stopped in menus).</summary>
    public void Update(InputState input, float realDelta, Canvas canvas)
    {
        if (items.Count == 0) return;
        FollowPointer(input, canvas);

        int dy = 0, dx = 0;
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || input.GetKeyDown(Key.PadUp)) dy = -1;
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S) || input.GetKeyDown(Key.PadDown)) dy = 1;
        if (input.GetKeyDown(Key.Tab)) dy = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1;
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetKeyDown(Key.PadLeft)) dx = -1;
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetKeyDown(Key.PadRight)) dx = 1;
        Stick(input, realDelta, ref dx, ref dy);

        if (dy != 0) Focus(focused + dy);
        if (dx != 0)
        {
            var item = items[focused];
            if (item.adjust is not null) item.adjust(dx);
            else JumpColumn(dx);
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.PadA)) items[focused].press?.Invoke();
        PlaceRing();
    }

    // The stick steps once when pushed past the threshold, then repeats while held.
    void Stick(InputState input, float realDelta, ref int dx, ref int dy)
    {
        float h = input.GetAxis("Horizontal"), v = input.GetAxis("Vertical");
        int sx = h > StickThreshold ? 1 : h < -StickThreshold ? -1 : 0;
        int sy = v > StickThreshold ? -1 : v < -StickThreshold ? 1 : 0;
        if (sx != stickX || sy != stickY)
        {
            stickX = sx; stickY = sy;
            stickHeld = 0f;
            nextRepeat = RepeatDelay;
            if (sy != 0) dy = sy;
            else if (sx != 0) dx = sx;
            return;
        }
        if (sx == 0 && sy == 0) return;
        stickHeld += realDelta;
        if (stickHeld < nextRepeat) return;
        nextRepeat += RepeatEvery;
        if (sy != 0) dy = sy;
        else dx = sx;
    }

    void FollowPointer(InputState input, Canvas canvas)
    {
        var p = input.pointerPosition;
        if (p == lastPointer) return;
        bool first = float.IsNaN(lastPointer.X);
        lastPointer = p;
        // A pointer resting where it was when the menu opened does not take the focus.
        if (first) return;
        var at = canvas.ScreenToCanvas(p);
        for (int i = 0; i < items.Count; i++)
            if (items[i].rect.gameObject.activeInHierarchy && items[i].rect.rect.Contains(at)) { focused = i; return; }
    }

    void JumpColumn(int dx)
    {
        var from = items[focused];
        float y = from.rect.rect.center.Y;
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].column != from.column + dx) continue;
            float d = MathF.Abs(items[i].rect.rect.center.Y - y);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        if (best >= 0) Focus(best);
    }

    void PlaceRing()
    {
        var r = items[focused].rect.rect;
        var p = panel.rect;
        ring.Place(UiFactory.TopLeft, new Vector2(r.x - p.x - RingMargin, r.y - p.y - RingMargin),
            new Vector2(r.width + 2 * RingMargin, r.height + 2 * RingMargin), UiFactory.TopLeft);
    }
}
