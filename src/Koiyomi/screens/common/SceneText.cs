using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Labels of the app's own screens: centred, one line unless the text breaks it.</summary>
public static class SceneText
{
    public static Node Label(Node parent, string name, string text, float size, Color color, bool bold = true)
    {
        var n = parent.AddChild(new Node(name));
        n.SizeDelta = new System.Numerics.Vector2(600, size * 1.6f);
        n.AddComponent(new Text
        {
            text = text,
            FontSize = (int)MathF.Round(size),
            Color = color,
            Alignment = TextAnchor.MiddleCenter,
            Bold = bold,
        });
        return n;
    }
}
