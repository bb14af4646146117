using System.Globalization;

namespace Koiyomi.Engine;

/// <summary>
/// The shown nodes of the loaded scenes as text, for looking at a screen without eyes: one line per node,
/// indented by depth, with its path of names, its kind, its rectangle in the picture's pixels (from the
/// top left of the canvas) and its text. Paths also find a shown node again, for scripted taps.
/// </summary>
public static class UiTree
{
    // The first of these a node carries names its kind.
    private static readonly Type[] Kinds =
    {
        typeof(Button), typeof(Slider), typeof(ScrollView), typeof(Text), typeof(Image), typeof(Blocker), typeof(SpriteRenderer),
    };

    public static void Write(SceneManager scenes, TextWriter to)
    {
        foreach (var scene in scenes.LiveScenes())
            foreach (var root in scene.Roots)
                Write(root, root.Name, 0, to);
    }

    private static void Write(Node n, string path, int depth, TextWriter to)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        var (x, y, w, h) = PictureRect(n);
        var line = string.Create(CultureInfo.InvariantCulture, $"{new string(' ', depth * 2)}{path}\t{KindOf(n)}\t{x},{y} {w}x{h}");
        if (n.GetComponent<Text>() is { Enabled: true } t && t.VisiblePlainText is { Length: > 0 } shown)
            line += "\t\"" + shown.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\t", "\\t") + "\"";
        to.WriteLine(line);
        foreach (var c in DrawOrder.Children(n)) Write(c, path + "/" + c.Name, depth + 1, to);
    }

    public static string KindOf(Node n)
    {
        foreach (var kind in Kinds)
            foreach (var c in n.Components)
                if (c.Enabled && kind.IsInstanceOfType(c)) return c.GetType().Name;
        return "Node";
    }

    /// <summary>The node's bounding box on the canvas in whole pixels of the picture: left, top, width, height.</summary>
    public static (int x, int y, int w, int h) PictureRect(Node n)
    {
        var r = n.CanvasBounds();
        return ((int)MathF.Round(r.X + Canvas.Width / 2), (int)MathF.Round(Canvas.Height / 2 - r.Top), (int)MathF.Round(r.W), (int)MathF.Round(r.H));
    }

    /// <summary>The shown node at a path of names from a scene's root ("Canvas/Menu/btn_Close"), or none.</summary>
    public static Node? FindShown(SceneManager scenes, string path)
    {
        var parts = path.Split('/');
        // Later scenes lie on top, so a name both have means the one the player sees over the other.
        foreach (var scene in scenes.LiveScenes().Reverse())
            foreach (var root in scene.Roots)
            {
                if (root.Name != parts[0] || !root.ActiveSelf || root.IsDestroyed) continue;
                var found = Descend(root, parts, 1);
                if (found != null) return found;
            }
        return null;
    }

    private static Node? Descend(Node n, string[] parts, int i)
    {
        if (i == parts.Length) return n.ActiveInHierarchy ? n : null;
        foreach (var c in n.Children)
        {
            if (c.Name != parts[i] || !c.ActiveSelf || c.IsDestroyed) continue;
            var found = Descend(c, parts, i + 1);
            if (found != null) return found;
        }
        return null;
    }
}
