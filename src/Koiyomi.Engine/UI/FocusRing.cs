using System.Numerics;

namespace Koiyomi.Engine;

/// <summary>
/// Keyboard use of the shown buttons, for every screen at once. Tab and Shift+Tab walk them in reading
/// order (rows from the top, left to right in a row) and show a ring on the focused one; while the ring
/// shows, the arrow keys go to the nearest one in their direction. Enter or Space presses it through its click.
/// Keys bound with <see cref="KeyShortcut"/> press the topmost reachable button that carries them.
/// A button counts only while a click at its centre would reach it: hidden ones, those under a blocker,
/// a locked group or a mask are skipped. Buttons of a scroll view count while scrolling would bring
/// them out, and focusing one scrolls it into view. A pointer press hides the ring until the next key.
/// </summary>
public sealed class FocusRing : IDrawable
{
    private readonly UiEventSystem _ui;
    private Button? _focused;

    internal FocusRing(UiEventSystem ui) { _ui = ui; }

    /// <summary>Whether the ring is drawn (the keyboard was used to move it since the last pointer press).</summary>
    public bool Visible { get; private set; }
    public Button? Focused => _focused is { IsDestroyed: false } b ? b : null;

    public Color RingColor { get; set; } = new(1f, 0.42f, 0.6f);
    public Color GlowColor { get; set; } = new(1f, 1f, 1f, 0.85f);
    /// <summary>Canvas units between a button's edge and the ring.</summary>
    public float Margin { get; set; } = 5f;
    public float Radius { get; set; } = 18f;

    internal void PointerPressed()
    {
        if (!Visible) return;
        Visible = false;
        Game.MarkDirty();
    }

    /// <summary>Reads this frame's keys; what it acts on is consumed so that screens do not act on it again.</summary>
    internal void HandleKeys(IInput input)
    {
        var shift = input.KeyIsDown(Key.ShiftLeft) || input.KeyIsDown(Key.ShiftRight);
        if (input.KeyWentDown(Key.Tab) && !Owned<TabKeyOwner>()) { input.ConsumeKey(Key.Tab); Step(shift ? -1 : 1); }
        // Until Tab shows the ring the arrows are the screen's (a roulette, a list); then they move the ring.
        foreach (var (key, dir) in Arrows)
            if (input.KeyWentDown(key) && Visible && !Owned<ArrowKeysOwner>()) { input.ConsumeKey(key); MoveTowards(dir); }
        foreach (var key in PressKeys)
        {
            if (!input.KeyWentDown(key)) continue;
            if (Visible && Focused is { } f && IsReachable(f)) { input.ConsumeKey(key); Press(f); }
        }
        foreach (var key in ShortcutKeys)
        {
            if (!input.KeyWentDown(key)) continue;
            if (ShortcutTarget(key) is { } b) { input.ConsumeKey(key); Press(b); }
        }
    }

    private static readonly (Key key, Vector2 dir)[] Arrows =
    {
        (Key.Up, new Vector2(0, 1)), (Key.Down, new Vector2(0, -1)), (Key.Left, new Vector2(-1, 0)), (Key.Right, new Vector2(1, 0)),
    };
    private static readonly Key[] PressKeys = { Key.Enter, Key.Space };
    private static readonly Key[] ShortcutKeys = { Key.Backspace, Key.Escape, Key.Enter, Key.Space };

    /// <summary>Focuses a button (it must be reachable) and shows the ring on it.</summary>
    public bool Focus(Button b)
    {
        if (!IsReachable(b)) return false;
        SetFocus(b);
        return true;
    }

    /// <summary>Moves the focus by one in reading order (Tab is +1, Shift+Tab −1), wrapping at the ends.</summary>
    public void Step(int by)
    {
        var list = Candidates();
        if (list.Count == 0) { Drop(); return; }
        var at = Focused is { } f ? list.IndexOf(f) : -1;
        var next = at < 0 ? (by > 0 ? 0 : list.Count - 1) : ((at + by) % list.Count + list.Count) % list.Count;
        SetFocus(list[next]);
    }

    /// <summary>Moves to the nearest reachable button in a direction (canvas axes, y up); without one, to the next or previous in reading order.</summary>
    public void MoveTowards(Vector2 dir)
    {
        var list = Candidates();
        if (list.Count == 0) { Drop(); return; }
        if (Focused is not { } f || !list.Contains(f)) { SetFocus(list[0]); return; }
        var from = Centre(f.Node);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in list)
        {
            if (b == f) continue;
            var d = Centre(b.Node) - from;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(dir.X * d.Y - dir.Y * d.X);
            // Staying in line counts more than being close: a button straight below beats one diagonally nearer.
            var score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) SetFocus(best);
        else Step(dir.X + -dir.Y > 0 ? 1 : -1);
    }

    /// <summary>The reachable buttons of the loaded scenes in reading order.</summary>
    public List<Button> Candidates()
    {
        var found = new List<(Button b, RectF r)>();
        foreach (var scene in _ui.Host.Scenes.LiveScenes())
            foreach (var root in scene.Roots)
                Collect(root, found);
        return ReadingOrder(found);
    }

    private void Collect(Node n, List<(Button, RectF)> into)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        foreach (var c in n.Components)
            if (c is Button b && IsReachable(b)) into.Add((b, Bounds(n)));
        foreach (var child in DrawOrder.Children(n)) Collect(child, into);
    }

    /// <summary>Rows from the top: a button joins a row when its centre lies within the height of the row's first button.</summary>
    internal static List<Button> ReadingOrder(List<(Button b, RectF r)> items)
    {
        var byTop = items.Select((x, i) => (x.b, x.r, i)).OrderByDescending(x => x.r.Y + x.r.H / 2).ThenBy(x => x.i).ToList();
        var result = new List<Button>();
        var row = new List<(Button b, RectF r, int i)>();
        RectF rowFirst = default;
        foreach (var item in byTop)
        {
            var cy = item.r.Y + item.r.H / 2;
            if (row.Count > 0 && (cy < rowFirst.Y || cy > rowFirst.Top))
            {
                result.AddRange(row.OrderBy(x => x.r.X).ThenBy(x => x.i).Select(x => x.b));
                row.Clear();
            }
            if (row.Count == 0) rowFirst = item.r;
            row.Add(item);
        }
        result.AddRange(row.OrderBy(x => x.r.X).ThenBy(x => x.i).Select(x => x.b));
        return result;
    }

    /// <summary>Whether a click at the button's centre would reach it now (or once its scroll view has brought it into view).</summary>
    public bool IsReachable(Button b) => b.Focusable && Clickable(b);

    private bool Clickable(Button b)
    {
        if (b.IsDestroyed || !b.Enabled || !b.Interactable) return false;
        var n = b.Node;
        if (n.IsDestroyed || !n.ActiveInHierarchy || n.Scene == null) return false;
        var scroll = EnclosingScroll(n);
        var p = Centre(n);
        if (scroll != null) p.Y += ScrollNeeded(scroll, n);
        if (_ui.Raycast(p) is not { Interactable: true } hit) return false;
        if (scroll != null) return IsUnder(hit.Node, scroll.Node);
        for (var at = hit.Node; at != null; at = at.Parent)
            foreach (var c in at.Components)
                if (c.Enabled && c is IPointerClickHandler) return c == b;
        return false;
    }

    private Button? ShortcutTarget(Key key)
    {
        Button? found = null;
        foreach (var scene in _ui.Host.Scenes.LiveScenes())
            foreach (var root in scene.Roots)
                FindShortcut(root, key, ref found);
        return found;
    }

    // Drawing order: the last one found is the topmost.
    private void FindShortcut(Node n, Key key, ref Button? found)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        if (n.GetComponent<KeyShortcut>() is { Enabled: true } s && s.Keys.Contains(key) && n.GetComponent<Button>() is { } b && Clickable(b))
            found = b;
        foreach (var child in DrawOrder.Children(n)) FindShortcut(child, key, ref found);
    }

    /// <summary>Whether a shown node carries an enabled owner of these keys.</summary>
    private bool Owned<T>() where T : Component
    {
        foreach (var scene in _ui.Host.Scenes.LiveScenes())
            foreach (var root in scene.Roots)
                if (Owns(root)) return true;
        return false;

        static bool Owns(Node n) =>
            n.ActiveSelf && !n.IsDestroyed && (n.GetComponent<T>() is { Enabled: true } || n.Children.Any(Owns));
    }

    private void Press(Button b)
    {
        b.Click();
        Game.MarkDirty();
    }

    private void SetFocus(Button b)
    {
        _focused = b;
        Visible = true;
        if (EnclosingScroll(b.Node) is { } scroll)
        {
            var dy = ScrollNeeded(scroll, b.Node);
            if (dy != 0) { scroll.StopMovement(); scroll.MoveBy(dy); }
        }
        Game.MarkDirty();
    }

    private void Drop()
    {
        _focused = null;
        Game.MarkDirty();
    }

    private static ScrollView? EnclosingScroll(Node n)
    {
        for (var at = n.Parent; at != null; at = at.Parent)
            if (at.GetComponent<ScrollView>() is { Enabled: true, Vertical: true, Content: not null } s) return s;
        return null;
    }

    /// <summary>How far the content must move up (positive) or down to show the whole node, within the scroll's range.</summary>
    private static float ScrollNeeded(ScrollView s, Node n)
    {
        var view = s.ClipRect();
        var r = Bounds(n);
        float dy = 0;
        if (r.Y < view.Y + Margin0) dy = view.Y + Margin0 - r.Y;
        else if (r.Top > view.Top - Margin0) dy = -(r.Top - (view.Top - Margin0));
        return Math.Clamp(s.Offset + dy, 0f, s.Range) - s.Offset;
    }

    private const float Margin0 = 12f;

    private static bool IsUnder(Node n, Node ancestor)
    {
        for (var at = n; at != null; at = at.Parent) if (at == ancestor) return true;
        return false;
    }

    private static RectF Bounds(Node n) => n.CanvasBounds();

    private static Vector2 Centre(Node n) => n.CanvasBounds().Centre;

    public void Draw(DrawContext ctx)
    {
        if (!Visible || Focused is not { } b || !IsReachable(b)) return;
        var n = b.Node;
        var r = n.LocalRect;
        var scale = n.WorldMatrix;
        // The ring keeps its width in canvas units whatever the button's scale.
        var sx = new Vector2(scale.M11, scale.M12).Length();
        var sy = new Vector2(scale.M21, scale.M22).Length();
        float mx = sx > 0 ? Margin / sx : Margin, my = sy > 0 ? Margin / sy : Margin;
        var outer = new RectF(r.X - mx, r.Y - my, r.W + 2 * mx, r.H + 2 * my);
        var radius = Radius / MathF.Max(sx, 1e-3f);
        var glow = new RectF(outer.X - 2 / sx, outer.Y - 2 / sy, outer.W + 4 / sx, outer.H + 4 / sy);
        RoundedCorners.DrawOutline(ctx.Renderer, scale, glow, radius + 2 / sx, GlowColor);
        RoundedCorners.DrawOutline(ctx.Renderer, scale, outer, radius, RingColor);
    }
}
