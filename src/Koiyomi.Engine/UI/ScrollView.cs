using System.Numerics;

namespace Koiyomi.Engine;

/// <summary>
/// A vertical scroll view: its node is the viewport (children are clipped to it) and <see cref="Content"/>,
/// a child, moves up and down under drags and the mouse wheel, gliding a little after a drag, and always
/// kept inside the viewport's range.
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler, IPotentialDragHandler, IClipper
{
    private float _velocity;
    private bool _dragging;
    private double _lastDragTime;

    public Node? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 80f;
    public bool Clip { get; set; } = true;

    public float Velocity => _velocity;
    public bool ClipsChildren => Clip;

    public RectF ClipRect() => Node.CanvasBounds();

    /// <summary>How far the content's top lies above the viewport's top (0 when scrolled to the top).</summary>
    public float Offset => Content == null ? 0 : ContentTop() - Node.LocalRect.Top;

    /// <summary>How far the content can move: its height beyond the viewport's.</summary>
    public float Range => Content == null ? 0 : MathF.Max(0, Content.Size.Y * Content.LocalScale.Y - Node.Size.Y);

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float NormalizedPosition
    {
        get { var r = Range; return r <= 0 ? 1f : Math.Clamp(1f - Offset / r, 0f, 1f); }
        set { if (Content != null) MoveBy((1f - Math.Clamp(value, 0f, 1f)) * Range - Offset); }
    }

    public void StopMovement() => _velocity = 0;

    private float ContentTop()
    {
        var c = Content!;
        return c.LocalPosition.Y + c.LocalRect.Top * c.LocalScale.Y;
    }

    /// <summary>Moves the content up by dy (clamped); returns how far it moved.</summary>
    public float MoveBy(float dy)
    {
        if (Content == null) return 0;
        var before = Offset;
        var target = Math.Clamp(before + dy, 0f, Range);
        var moved = target - before;
        if (moved != 0)
        {
            Content.AnchoredPosition += new Vector2(0, moved);
            Game.MarkDirty();
        }
        return moved;
    }

    public void OnPotentialDrag(PointerEvent e) => _velocity = 0;

    public void OnBeginDrag(PointerEvent e)
    {
        _dragging = true;
        _velocity = 0;
        _lastDragTime = Game.Time;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!Vertical || !_dragging) return;
        MoveBy(e.Delta.Y);
        var dt = Game.Time - _lastDragTime;
        _lastDragTime = Game.Time;
        if (dt > 1e-6)
        {
            // Smooth the speed so that one uneven frame does not decide the glide.
            var v = (float)(e.Delta.Y / dt);
            _velocity = _velocity == 0 ? v : _velocity * 0.5f + v * 0.5f;
        }
    }

    public void OnEndDrag(PointerEvent e)
    {
        _dragging = false;
        // A drag that paused before release should not glide.
        if (!Inertia || Game.Time - _lastDragTime > 0.1) _velocity = 0;
    }

    public void OnScroll(PointerEvent e)
    {
        if (!Vertical) return;
        _velocity = 0;
        MoveBy(-e.WheelDelta * WheelStep);
    }

    protected internal override void Update()
    {
        if (Content == null) return;
        // The content may have shrunk or grown since the last frame: keep it in range.
        var o = Offset;
        var clamped = Math.Clamp(o, 0f, Range);
        if (clamped != o) MoveBy(clamped - o);
        if (_dragging || _velocity == 0) return;
        var dt = (float)Game.DeltaTime;
        var moved = MoveBy(_velocity * dt);
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(_velocity) < 5f || (moved == 0 && dt > 0)) _velocity = 0;
    }
}
