using System.Numerics;

namespace Koiyomi.Engine;

/// <summary>What a touch at a point lands on: the touch-catching node, and whether its handlers may hear it.</summary>
public readonly record struct UiHit(Node Node, bool Interactable);

/// <summary>
/// Routes the pointer to the UI before the components update. A press goes to the topmost shown element
/// that catches touches (the reverse of the drawing order); its handlers are looked up from that node
/// towards the root. A drag starts after a few units of motion; a click is a release over the element
/// that was pressed. Non-interactable groups swallow touches, groups that do not block let them through.
/// </summary>
public sealed class UiEventSystem : IFrameService
{
    private readonly GameHost _host;
    private bool _pressing, _dragging, _clickEligible;
    private Vector2 _pressPos, _lastPos;
    private Node? _pressTarget;
    private IPointerUpHandler? _up;
    private Node? _pressHandlerNode;
    private Node? _clickNode;
    private IDragHandler? _drag;
    private Node? _dragNode;
    private IPointerEnterHandler? _hover;
    private Vector2 _hoverPos = new(float.NaN);
    private bool _changedLastFrame = true;

    public UiEventSystem(GameHost host)
    {
        _host = host;
        Focus = new FocusRing(this);
        host.Drawer.Overlays.Add(Focus);
    }

    public GameHost Host => _host;
    /// <summary>The keyboard's way over the same buttons the pointer reaches.</summary>
    public FocusRing Focus { get; }

    /// <summary>Canvas units the pointer must move while pressed before a drag starts.</summary>
    public float DragThreshold { get; set; } = 8f;
    /// <summary>Track the element under the pointer for hover tints (off for touch-only runs).</summary>
    public bool Hover { get; set; } = true;

    public bool IsPressing => _pressing;
    public bool IsDragging => _dragging;

    public void BeforeUpdate()
    {
        var input = _host.Input;
        var p = input.PointerCanvas;
        if (input.WentDown(MouseButton.Left)) Press(p);
        else if (_pressing && input.IsDown(MouseButton.Left)) Move(p);
        if (_pressing && (input.WentUp(MouseButton.Left) || !input.IsDown(MouseButton.Left))) Release(p);
        if (input.WheelDelta != 0) Scroll(p, input.WheelDelta);
        Focus.HandleKeys(input);
        // The element under a still pointer only changes when the scene does.
        if (Hover && (p != _hoverPos || _changedLastFrame)) UpdateHover(p);
        _hoverPos = p;
    }

    public void AfterUpdate() => _changedLastFrame = _host.Dirty;

    /// <summary>A click at a canvas point, as a player's press and release there would make it (scripted taps).</summary>
    public void Tap(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    // --- raycasting ------------------------------------------------------------------------

    /// <summary>What a press at this canvas point would land on, or none.</summary>
    public UiHit? Raycast(Vector2 p)
    {
        foreach (var root in _host.Scenes.LiveRoots(topFirst: true))
        {
            var hit = Visit(root, p, true);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The node whose handler of kind T a press at p would reach, or none (swallowed or missed).</summary>
    public Node? HandlerAt<T>(Vector2 p) where T : class
    {
        var hit = Raycast(p);
        return hit is { Interactable: true } h ? FindUp<T>(h.Node).node : null;
    }

    private static UiHit? Visit(Node n, Vector2 p, bool interactable)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return null;
        foreach (var c in n.Components)
        {
            if (!c.Enabled) continue;
            if (c is IInteractionGroup g)
            {
                if (!g.BlocksRaycasts) return null;
                if (!g.Interactable) interactable = false;
            }
            // What is clipped away is not there to be touched.
            if (c is IClipper clip && clip.ClipsChildren && !clip.ClipRect().Contains(p)) return null;
        }
        var children = DrawOrder.Children(n);
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = Visit(children[i], p, interactable);
            if (hit != null) return hit;
        }
        foreach (var c in n.Components)
            if (c.Enabled && c is IRaycastTarget t && t.RaycastTarget && t.HitTest(p))
                return new UiHit(n, interactable);
        return null;
    }

    private static (T? handler, Node? node) FindUp<T>(Node? from) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c.Enabled && c is T t) return (t, n);
        return (null, null);
    }

    // --- pointer phases --------------------------------------------------------------------

    private PointerEvent Event(Vector2 p, Vector2 delta = default, float wheel = 0) =>
        new() { Position = p, PressPosition = _pressPos, Delta = delta, Button = MouseButton.Left, WheelDelta = wheel, PressTarget = _pressTarget };

    private void Press(Vector2 p)
    {
        ClearPress();
        Focus.PointerPressed();
        _pressing = true;
        _pressPos = _lastPos = p;
        var hit = Raycast(p);
        _pressTarget = hit?.Node;
        if (hit is not { Interactable: true } h) return; // missed, or swallowed by a locked group
        var e = Event(p);
        var (down, downNode) = FindUp<IPointerDownHandler>(h.Node);
        _up = FindUp<IPointerUpHandler>(h.Node).handler;
        _clickNode = FindUp<IPointerClickHandler>(h.Node).node;
        _clickEligible = _clickNode != null;
        _pressHandlerNode = downNode ?? _clickNode;
        (_drag, _dragNode) = FindUp<IDragHandler>(h.Node);
        Deliver(() => FindUp<IPotentialDragHandler>(h.Node).handler?.OnPotentialDrag(e));
        if (down != null) Deliver(() => down.OnPointerDown(e));
        Game.MarkDirty();
    }

    private void Move(Vector2 p)
    {
        if (p == _lastPos) return;
        if (!_dragging && _drag != null && Vector2.Distance(p, _pressPos) >= DragThreshold && Node.Alive(_dragNode))
        {
            _dragging = true;
            var begin = Event(p);
            Deliver(() => _drag.OnBeginDrag(begin));
            if (_dragNode != _pressHandlerNode)
            {
                // Dragging a list takes the touch away from the button it started on.
                var up = _up; _up = null; _clickEligible = false;
                if (up != null) Deliver(() => up.OnPointerUp(begin));
            }
        }
        if (_dragging && _drag != null && Node.Alive(_dragNode))
        {
            var e = Event(p, p - _lastPos);
            Deliver(() => _drag.OnDrag(e));
        }
        // Until a drag starts the motion accumulates, so the first drag step carries it all.
        if (_dragging) _lastPos = p;
    }

    private void Release(Vector2 p)
    {
        Move(p);
        var e = Event(p, p - _lastPos);
        if (_dragging && _drag != null && Node.Alive(_dragNode)) Deliver(() => _drag.OnEndDrag(e));
        if (_up != null) { var up = _up; Deliver(() => up.OnPointerUp(e)); }
        if (_clickEligible && Node.Alive(_clickNode))
        {
            var hit = Raycast(p);
            if (hit is { Interactable: true } h)
            {
                var (click, node) = FindUp<IPointerClickHandler>(h.Node);
                if (click != null && node == _clickNode) Deliver(() => click.OnPointerClick(e));
            }
        }
        ClearPress();
        Game.MarkDirty();
    }

    private void ClearPress()
    {
        _pressing = _dragging = _clickEligible = false;
        _pressTarget = _pressHandlerNode = _clickNode = _dragNode = null;
        _up = null; _drag = null;
    }

    private void Scroll(Vector2 p, float wheel)
    {
        if (Raycast(p) is not { Interactable: true } h) return;
        var handler = FindUp<IScrollHandler>(h.Node).handler;
        if (handler == null) return;
        var e = Event(p, wheel: wheel);
        Deliver(() => handler.OnScroll(e));
    }

    private void UpdateHover(Vector2 p)
    {
        var hit = Raycast(p);
        var now = hit is { Interactable: true } h ? FindUp<IPointerEnterHandler>(h.Node).handler : null;
        if (now is Component { IsDestroyed: true }) now = null;
        if (ReferenceEquals(now, _hover)) return;
        var old = _hover;
        _hover = now;
        var e = Event(p);
        if (old is IPointerExitHandler exit && old is not Component { IsDestroyed: true }) Deliver(() => exit.OnPointerExit(e));
        if (now != null) Deliver(() => now.OnPointerEnter(e));
    }

    private static void Deliver(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Error($"pointer handler failed: {ex}"); }
    }
}
