using Koiyomi.Engine;
using SkiaSharp;

namespace Koiyomi;

/// <summary>
/// Where a story map is drawn: an SVG or a PNG file by its extension, in the app's warm colours and its Japanese
/// font. Drawing code gets the canvas and the few helpers every map uses (a box, a line of text cut to a width, an
/// arrow).
/// </summary>
public sealed class MapPicture
{
    public static readonly SKColor Paper = SKColor.Parse("#FFF6EE");
    public static readonly SKColor Card = SKColor.Parse("#FFFFFF");
    public static readonly SKColor Blush = SKColor.Parse("#F9C6D0");
    public static readonly SKColor Rose = SKColor.Parse("#E98CA3");
    public static readonly SKColor DeepRose = SKColor.Parse("#8E4A5E");
    public static readonly SKColor Cocoa = SKColor.Parse("#6B4A45");
    public static readonly SKColor Muted = SKColor.Parse("#A58E88");
    public static readonly SKColor Sky = SKColor.Parse("#7D98C9");
    public static readonly SKColor Butter = SKColor.Parse("#E7B75A");

    public SKCanvas Canvas { get; }
    private readonly SKTypeface _regular, _bold;

    private MapPicture(SKCanvas canvas)
    {
        Canvas = canvas;
        _regular = FontLibrary.Regular.Typeface;
        _bold = FontLibrary.Bold.Typeface;
    }

    /// <summary>Draws a picture of the given size into <paramref name="path"/>: SVG for ".svg", else PNG.</summary>
    public static void Write(string path, float width, float height, Action<MapPicture> draw)
    {
        using var file = File.Create(path);
        if (path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
        {
            // The SVG is complete only once its canvas is let go, before the file is.
            using var svg = SKSvgCanvas.Create(new SKRect(0, 0, width, height), file);
            Draw(svg, draw);
            return;
        }
        var info = new SKImageInfo((int)Math.Ceiling(width), (int)Math.Ceiling(height), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        Draw(surface.Canvas, draw);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        data.SaveTo(file);
    }

    private static void Draw(SKCanvas canvas, Action<MapPicture> draw)
    {
        canvas.Clear(Paper);
        draw(new MapPicture(canvas));
    }

    public SKFont Font(float size, bool bold = false) => new(bold ? _bold : _regular, size);

    /// <summary>A line of text from its left end, cut with "…" where it would pass <paramref name="maxWidth"/>.</summary>
    public void Text(string text, float x, float y, float size, SKColor colour, float maxWidth = float.MaxValue, bool bold = false,
        SKTextAlign align = SKTextAlign.Left)
    {
        using var font = Font(size, bold);
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        Canvas.DrawText(Fit(text, font, maxWidth), x, y, align, font, paint);
    }

    public static string Fit(string text, SKFont font, float maxWidth)
    {
        if (font.MeasureText(text) <= maxWidth) return text;
        int lo = 0, hi = text.Length;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (font.MeasureText(string.Concat(text.AsSpan(0, mid), "…")) <= maxWidth) lo = mid;
            else hi = mid - 1;
        }
        return string.Concat(text.AsSpan(0, lo), "…");
    }

    public void Box(SKRect r, SKColor fill, SKColor stroke, float radius = 10, float strokeWidth = 1.5f)
    {
        using var f = new SKPaint { Color = fill, IsAntialias = true, Style = SKPaintStyle.Fill };
        using var s = new SKPaint { Color = stroke, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = strokeWidth };
        Canvas.DrawRoundRect(r, radius, radius, f);
        Canvas.DrawRoundRect(r, radius, radius, s);
    }

    public void Line(SKPoint a, SKPoint b, SKColor colour, float width = 1.5f, bool dashed = false)
    {
        using var p = Stroke(colour, width, dashed);
        Canvas.DrawLine(a, b, p);
    }

    /// <summary>A curve from <paramref name="a"/> to <paramref name="b"/> through two control points, with an arrow head at b.</summary>
    public void Arrow(SKPoint a, SKPoint c1, SKPoint c2, SKPoint b, SKColor colour, bool dashed = false)
    {
        using var p = Stroke(colour, 1.6f, dashed);
        using var path = new SKPath();
        path.MoveTo(a);
        path.CubicTo(c1, c2, b);
        Canvas.DrawPath(path, p);
        var dir = new SKPoint(b.X - c2.X, b.Y - c2.Y);
        var len = MathF.Max(0.001f, MathF.Sqrt(dir.X * dir.X + dir.Y * dir.Y));
        var ux = dir.X / len; var uy = dir.Y / len;
        using var head = new SKPath();
        head.MoveTo(b);
        head.LineTo(b.X - 9 * ux + 4.5f * uy, b.Y - 9 * uy - 4.5f * ux);
        head.LineTo(b.X - 9 * ux - 4.5f * uy, b.Y - 9 * uy + 4.5f * ux);
        head.Close();
        using var fill = new SKPaint { Color = colour, IsAntialias = true, Style = SKPaintStyle.Fill };
        Canvas.DrawPath(head, fill);
    }

    private static SKPaint Stroke(SKColor colour, float width, bool dashed) => new()
    {
        Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        PathEffect = dashed ? SKPathEffect.CreateDash(new[] { 6f, 4f }, 0) : null,
    };
}
