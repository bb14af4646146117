namespace Koiyomi.Engine;

/// <summary>
/// Forwards pointer events of its node to actions, so a screen can bind a touch area without a class of
/// its own. The node also needs something that catches touches (an <see cref="Image"/> or a <see cref="Blocker"/>).
/// </summary>
public sealed class PointerHandler : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Action<PointerEvent>? Down { get; set; }
    public Action<PointerEvent>? Up { get; set; }
    public Action<PointerEvent>? Click { get; set; }

    public void OnPointerDown(PointerEvent e) => Down?.Invoke(e);
    public void OnPointerUp(PointerEvent e) => Up?.Invoke(e);
    public void OnPointerClick(PointerEvent e) => Click?.Invoke(e);
}
