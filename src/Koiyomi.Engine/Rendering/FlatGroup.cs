namespace Koiyomi.Engine;

/// <summary>
/// Draws its subtree as one picture: while the group is partly transparent, its parts are composed at full
/// strength first and the opacity is laid on the result once, so that a fading figure does not show its own
/// layers through each other. Fully opaque, it draws as any node does. Renderers without layers draw the
/// parts one by one.
/// </summary>
public sealed class FlatGroup : Component
{
    /// <summary>
    /// The part whose opacity is the group's (a figure's body, say), read each frame; the other parts' opacities
    /// are taken relative to it. A field, so that a copy of the group follows its own part.
    /// </summary>
    public IHasColor? OpacityOf;

    public float Opacity => OpacityOf?.Color.A ?? 1f;
}

/// <summary>A renderer that can draw into an offscreen layer of the canvas's size and lay it on the canvas.</summary>
public interface ILayerRenderer
{
    /// <summary>
    /// Starts drawing into a layer cleared within <paramref name="area"/> (canvas units), the only part that is
    /// laid on later; false when a layer is already open or none can be had.
    /// </summary>
    bool BeginLayer(RectF area);
    /// <summary>Lays the layer's area on the canvas with this opacity and goes on drawing on the canvas.</summary>
    void EndLayer(float opacity);
}

/// <summary>A drawable that knows the canvas rectangle it covers, so a layer need only hold that much.</summary>
public interface IDrawBounds
{
    /// <summary>The canvas rectangle drawn on now, or none when nothing is drawn.</summary>
    RectF? CanvasBounds();
}
