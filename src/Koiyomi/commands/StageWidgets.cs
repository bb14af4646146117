using System.Reflection;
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

    public static float Alpha(Node? n) => ColourOf(n)?.Color.A ?? 0f;

    public static void SetPicture(Node? n, Sprite? s)
    {
        if (n == null) return;
        if (n.GetComponent<Image>() is { } img) { img.Sprite = s; return; }
        foreach (var c in n.Components)
        {
            var p = c.GetType().GetProperty("Sprite", BindingFlags.Public | BindingFlags.Instance);
            if (p != null && p.PropertyType == typeof(Sprite) && p.CanWrite) { p.SetValue(c, s); return; }
        }
    }

    public static Sprite? Picture(Node? n)
    {
        if (n == null) return null;
        foreach (var c in n.Components)
        {
            var p = c.GetType().GetProperty("Sprite", BindingFlags.Public | BindingFlags.Instance);
            if (p != null && p.PropertyType == typeof(Sprite)) return (Sprite?)p.GetValue(c);
        }
        return null;
    }

    public static void SetText(Node? n, string text)
    {
        if (n == null) return;
        foreach (var c in n.Components)
        {
            var p = c.GetType().GetProperty("Value", BindingFlags.Public | BindingFlags.Instance)
                    ?? c.GetType().GetProperty("Content", BindingFlags.Public | BindingFlags.Instance);
            if (p != null && p.PropertyType == typeof(string) && p.CanWrite) { p.SetValue(c, text); return; }
        }
    }
}
