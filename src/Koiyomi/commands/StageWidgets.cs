using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The few things the stage does to UI images, sprite renderers and texts.</summary>
internal static class StageWidgets
{
    public static IHasColor? ColourOf(Node? n) => n?.GetComponent<IHasColor>();

    public static void SetColor(Node? n, Color c)
    {
        var h = ColourOf(n);
        if (h != null) h.Color = c;
    }

    public static void SetPicture(Node? n, Sprite? s)
    {
        if (n?.GetComponent<Image>() is { } img) img.Sprite = s;
        else if (n?.GetComponent<SpriteRenderer>() is { } r) r.Sprite = s;
    }

    public static void SetText(Node? n, string text)
    {
        if (n?.GetComponent<Text>() is { } t) t.text = text;
    }

    /// <summary>A shown copy of a template in a layer, named, at the layer's origin, unscaled and unturned.</summary>
    public static Node CopyAtRest(Node template, Node layer, string name)
    {
        var copy = Node.Instantiate(template, layer);
        copy.Name = name;
        copy.AnchoredPosition = System.Numerics.Vector2.Zero;
        copy.LocalRotation = 0;
        copy.LocalScale = System.Numerics.Vector3.One;
        copy.SetActive(true);
        return copy;
    }
}
