using System.Numerics;

namespace Koiyomi.Engine;

/// <summary>One pointer event as the UI event system delivers it.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; init; }
    public Vector2 PressPosition { get; init; }
    public Vector2 Delta { get; init; }
    public MouseButton Button { get; init; }
    public float WheelDelta { get; init; }
    /// <summary>The node the press went to (the topmost touch-catching element under the pointer).</summary>
    public Node? PressTarget { get; init; }
    public bool Used { get; set; }
}

/// <summary>Something under the pointer that can catch touches (an image with raycast on, a blocker).</summary>
public interface IRaycastTarget
{
    bool RaycastTarget { get; }
    bool HitTest(Vector2 canvasPoint);
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
/// <summary>Down and up on the same element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>A UI group whose state decides whether its children take part in touch routing.</summary>
public interface IInteractionGroup
{
    bool Interactable { get; }
    bool BlocksRaycasts { get; }
}
