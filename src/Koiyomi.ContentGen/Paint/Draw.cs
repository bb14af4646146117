/*
 * Shared SkiaSharp helpers for the painters: paints, shapes, small motifs and image encoding. The
 * paint factories return antialiased paints that the caller owns and must dispose. Motif methods
 * such as Blossom and Star draw straight onto the canvas passed in and dispose what they create,
 * while Shape and Heart can also take a paint that stays the caller's. Colour arithmetic comes
 * from Pastel. A picture usually starts at NewBitmap, is drawn through an SKCanvas and leaves as
 * bytes through Png or Jpeg.
 */
using SkiaSharp;

namespace Koiyomi.ContentGen.Paint;

/// <summary>Small drawing shortcuts used by all painters.</summary>
public static class Draw
{
    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// With null positions the colours are spaced evenly from y0 to y1, and Clamp carries the end
    /// colours on beyond them, so a shape may extend past the range.
    /// </summary>
    public static SKPaint Vertical(float y0, float y1, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), colors, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Linear(SKPoint a, SKPoint b, SKColor[] colors, float[]? pos = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(a, b, colors, pos, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint c, float r, SKColor[] colors, float[]? pos = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, r, colors, pos, SKShaderTileMode.Clamp),
    };

    /// <summary>A soft glow: a radial gradient from <paramref name="c"/> to transparent.</summary>
    public static void Glow(SKCanvas canvas, float x, float y, float r, SKColor c)
    {
        // WithAlpha(0) keeps the red, green and blue of c, so the edge fades out in the same hue
        // instead of shifting toward another colour.
        using var p = Radial(new SKPoint(x, y), r, new[] { c, c.WithAlpha(0) });
        canvas.DrawCircle(x, y, r, p);
    }

    /// <summary>Fills a shape and draws its soft outline.</summary>
    public static void Shape(SKCanvas canvas, SKPath path, SKPaint fill, SKColor line, float width)
    {
        canvas.DrawPath(path, fill);
        // The test matters because Skia treats a stroke width of 0 as a hairline, not as no line.
        if (width > 0)
        {
            using var s = Stroke(line, width);
            canvas.DrawPath(path, s);
        }
    }

    public static void Shape(SKCanvas canvas, SKPath path, SKColor fill, float width)
    {
        using var f = Fill(fill);
        Shape(canvas, path, f, Pastel.Line(fill), width);
    }

    /// <summary>
    /// Runs the builder at once, before returning, so a lambda may capture loop variables. The
    /// caller disposes the path.
    /// </summary>
    public static SKPath Path(Action<SKPath> build)
    {
        var p = new SKPath();
        build(p);
        return p;
    }

    /// <summary>A five-petal cherry blossom.</summary>
    public static void Blossom(SKCanvas canvas, float x, float y, float r, float angle, SKColor c)
    {
        canvas.Save();
        canvas.Translate(x, y);
        canvas.RotateDegrees(angle);
        using var petal = Fill(c);
        using var centre = Fill(Pastel.Mix(c, Pastel.Hex("#e0607a"), 0.5f));
        for (var i = 0; i < 5; i++)
        {
            // The inner Save and Restore undo each turn, so petal i stands at i * 72 degrees from
            // the blossom's own angle (0, 72, 144, 216, 288) instead of adding up.
            canvas.Save();
            canvas.RotateDegrees(i * 72);
            using var p = Path(q =>
            {
                q.MoveTo(0, 0);
                q.CubicTo(-r * 0.55f, -r * 0.3f, -r * 0.45f, -r * 0.95f, -r * 0.12f, -r);
                // The tip is notched: with r = 100 the corners are at (-12, -100) and (12, -100),
                // and the dip between them is at (0, -86).
                q.LineTo(0, -r * 0.86f);
                q.LineTo(r * 0.12f, -r);
                q.CubicTo(r * 0.45f, -r * 0.95f, r * 0.55f, -r * 0.3f, 0, 0);
            });
            canvas.DrawPath(p, petal);
            canvas.Restore();
        }
        canvas.DrawCircle(0, 0, r * 0.18f, centre);
        canvas.Restore();
    }

    /// <summary>A single falling petal.</summary>
    public static void Petal(SKCanvas canvas, float x, float y, float r, float angle, SKColor c)
    {
        canvas.Save();
        canvas.Translate(x, y);
        canvas.RotateDegrees(angle);
        using var p = Path(q =>
        {
            q.MoveTo(0, -r);
            q.CubicTo(r * 0.9f, -r * 0.6f, r * 0.7f, r * 0.7f, 0, r);
            q.CubicTo(-r * 0.7f, r * 0.7f, -r * 0.9f, -r * 0.6f, -r * 0.15f, -r * 0.75f);
            q.Close();
        });
        using var f = Linear(new SKPoint(0, -r), new SKPoint(0, r), new[] { Pastel.Lighter(c, 0.5f), c });
        canvas.DrawPath(p, f);
        canvas.Restore();
    }

    public static void Heart(SKCanvas canvas, float cx, float cy, float size, SKPaint paint)
    {
        using var p = HeartPath(cx, cy, size);
        canvas.DrawPath(p, paint);
    }

    /// <summary>
    /// The point lies 0.42 s below cy and the cleft 0.25 s above it, so with s = 100 they are at cy
    /// + 42 and cy - 25. The caller disposes the path.
    /// </summary>
    public static SKPath HeartPath(float cx, float cy, float s)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy + s * 0.42f);
        p.CubicTo(cx - s * 0.75f, cy - s * 0.05f, cx - s * 0.45f, cy - s * 0.62f, cx, cy - s * 0.25f);
        p.CubicTo(cx + s * 0.45f, cy - s * 0.62f, cx + s * 0.75f, cy - s * 0.05f, cx, cy + s * 0.42f);
        p.Close();
        return p;
    }

    public static void Star(SKCanvas canvas, float x, float y, float r, SKColor c)
    {
        using var p = Path(q =>
        {
            for (var i = 0; i < 8; i++)
            {
                // Eight points, 45 degrees apart and starting straight up, alternate between r and
                // 0.28 r, which gives four long rays.
                var a = i * MathF.PI / 4 - MathF.PI / 2;
                var rr = i % 2 == 0 ? r : r * 0.28f;
                var px = x + MathF.Cos(a) * rr;
                var py = y + MathF.Sin(a) * rr;
                if (i == 0) q.MoveTo(px, py); else q.LineTo(px, py);
            }
            q.Close();
        });
        using var f = Fill(c);
        canvas.DrawPath(p, f);
    }

    public static SKImage Snapshot(SKBitmap bmp) => SKImage.FromBitmap(bmp);

    public static byte[] Png(SKBitmap bmp)
    {
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        // ToArray copies the encoded bytes into managed memory before data is disposed.
        return data.ToArray();
    }

    public static byte[] Jpeg(SKBitmap bmp, int quality = 90)
    {
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Jpeg, quality);
        return data.ToArray();
    }

    public static SKBitmap NewBitmap(int w, int h) => new(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
}
