using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Labels of the app's own screens.</summary>
public static class SceneText
{
    public static Node Label(Node parent, string name, string text, float size, Color color)
    {
        var n = parent.AddChild(new Node(name));
        n.SizeDelta = new System.Numerics.Vector2(600, size * 1.6f);
        // TEMP: drawn once the text widget lands.
        return n;
    }
}
