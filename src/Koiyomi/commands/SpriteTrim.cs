using System.Numerics;
using System.Runtime.CompilerServices;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// A standing picture is mostly transparent around the figure. Drawing only its opaque part fills far fewer
/// pixels and looks the same: the trimmed sprite keeps the place of every pixel through its pivot.
/// </summary>
public static class SpriteTrim
{
    // Opaque bounds per texture, in top-left pixel rows and columns; none when the texture is fully transparent.
    private static readonly ConditionalWeakTable<Texture, Box> Bounds = new();

    private sealed class Box { public RectF? Rect; }

    /// <summary>The sprite cut to its opaque pixels, or the sprite itself when that cannot be known or gains nothing.</summary>
    public static Sprite? Trim(Sprite? s)
    {
        if (s == null) return null;
        var opaque = OpaqueBounds(s.Texture);
        if (opaque is not { } o) return s;
        // The sprite's rectangle from the bottom-left, and the opaque box in the same terms.
        var r = s.Rect;
        var x0 = MathF.Max(r.X, o.X);
        var x1 = MathF.Min(r.Right, o.Right);
        var y0 = MathF.Max(r.Y, s.Texture.Height - o.Top);
        var y1 = MathF.Min(r.Top, s.Texture.Height - o.Y);
        if (x1 <= x0 || y1 <= y0) return s;
        if ((x1 - x0) * (y1 - y0) > 0.9f * r.W * r.H) return s;
        var pivotPx = new Vector2(r.X + s.Pivot.X * r.W, r.Y + s.Pivot.Y * r.H);
        var cut = new RectF(x0, y0, x1 - x0, y1 - y0);
        var pivot = new Vector2((pivotPx.X - x0) / cut.W, (pivotPx.Y - y0) / cut.H);
        return new Sprite(s.Texture, cut, pivot, s.PixelsPerUnit, s.Name);
    }

    private static RectF? OpaqueBounds(Texture t)
    {
        if (Bounds.TryGetValue(t, out var known)) return known.Rect;
        var px = t.Pixels;
        // Once uploaded the pixels may be gone; then the picture is drawn whole.
        if (px == null || px.Length < t.Width * t.Height * 4) return null;
        int minX = t.Width, minY = t.Height, maxX = -1, maxY = -1;
        for (var y = 0; y < t.Height; y++)
        {
            var row = y * t.Width * 4;
            for (var x = 0; x < t.Width; x++)
            {
                if (px[row + x * 4 + 3] == 0) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                maxY = y;
            }
        }
        var box = new Box { Rect = maxX < 0 ? null : new RectF(minX, minY, maxX - minX + 1, maxY - minY + 1) };
        Bounds.AddOrUpdate(t, box);
        return box.Rect;
    }
}
