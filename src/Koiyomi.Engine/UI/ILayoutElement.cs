namespace Koiyomi.Engine;

/// <summary>Something a layout asks how tall it wants to be at a given width (texts, nested layouts, spacers).</summary>
public interface ILayoutElement
{
    float PreferredHeight(float width);
}

/// <summary>Gives a node a fixed preferred height for layouts; unset (negative) means its current height.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    public float Height { get; set; } = -1f;
    /// <summary>Skip this node when laying out its siblings.</summary>
    public bool IgnoreLayout { get; set; }

    public float PreferredHeight(float width) => Height >= 0 ? Height : Node.Size.Y;
}
