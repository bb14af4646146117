namespace Koiyomi.Engine;

/// <summary>The pointer moved onto the element (desktop hover).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
/// <summary>The pointer left the element.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
/// <summary>A press landed on something this handler might drag (a scroll view stops its glide).</summary>
public interface IPotentialDragHandler { void OnPotentialDrag(PointerEvent e); }
