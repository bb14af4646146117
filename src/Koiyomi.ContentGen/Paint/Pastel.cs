using SkiaSharp;

namespace Koiyomi.ContentGen.Paint;

/// <summary>Colour helpers for the soft palette every picture shares.</summary>
public static class Pastel
{
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
            (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
            (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(40, 24, 40, c.Alpha), t);
    public static SKColor Lighter(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Round(Math.Clamp(a, 0f, 1f) * 255));

    /// <summary>The line colour of a shape: a deeper, warmer tone of its fill rather than black.</summary>
    public static SKColor Line(SKColor fill) => Mix(fill, new SKColor(70, 40, 55), 0.55f);

    public static readonly SKColor Cream = Hex("#fff6ee");
    public static readonly SKColor Blossom = Hex("#f7c6d3");
    public static readonly SKColor DeepRose = Hex("#d9778f");
    public static readonly SKColor Ink = Hex("#5a3d4b");
}
