using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The soft warm colours of the app's own screens.</summary>
public static class Palette
{
    public static readonly Color Cream = Hex("#FFF6EE");
    public static readonly Color Peach = Hex("#FFDCCB");
    public static readonly Color Blush = Hex("#F9C6D0");
    public static readonly Color Rose = Hex("#E98CA3");
    public static readonly Color DeepRose = Hex("#8E4A5E");
    public static readonly Color Cocoa = Hex("#6B4A45");
    public static readonly Color Card = Hex("#FFFFFFD9");
    public static readonly Color Butter = Hex("#FFE9B8");
    public static readonly Color Lavender = Hex("#EAD7F2");
    /// <summary>The dark veil under a panel or a tutorial bubble.</summary>
    public static readonly Color Shade = Hex("#3A2230A6");

    /// <summary>The colour a share t of the way from a to b.</summary>
    public static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color Hex(string s) => Color.TryParseHex(s, out var c) ? c : Color.White;
}
