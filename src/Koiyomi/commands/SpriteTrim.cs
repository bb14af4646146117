using System.Numerics;
using System.Runtime.CompilerServices;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// A standing picture is mostly transparent around the figure (a 1024 × 1280 body is opaque over about 444 × 1171).
/// The trimmed sprite draws only the opaque part, from a texture cut to its columns (512 of the 1024), so the figure
/// costs far fewer pixels to draw and half the memory (2.5 MiB), and looks the same: the sprite keeps the place of
/// every pixel through its pivot, and the cut keeps at least one pixel around the box so that filtering at its edge
/// blends the same neighbours.
/// The source picture is read once for the cut and then holds no pixels (one still encoded stays encoded).
/// </summary>
public static class SpriteTrim
{
    /// <summary>Pixels kept around the opaque box: what a bilinear sample at its edge reads.</summary>
    public const int Margin = 1;

    private sealed class Cut
    {
        /// <summary>Opaque bounds in top-left pixel rows and columns of the source; none when it is fully transparent.</summary>
        public RectF? Box;
        /// <summary>The cut texture and where it lies in the source (top-left, pixels); none when cutting gains nothing.</summary>
        public Texture? Texture;
        public int Left;
    }

    private static readonly ConditionalWeakTable<Texture, Cut> Cuts = new();

    /// <summary>The sprite cut to its opaque pixels, or the sprite itself when that cannot be known or gains nothing.</summary>
    public static Sprite? Trim(Sprite? s)
    {
        if (s == null) return null;
        var cut = CutOf(s.Texture);
        if (cut?.Box is not { } o) return s;
        // The sprite's rectangle from the bottom-left, and the opaque box in the same terms.
        var r = s.Rect;
        var x0 = MathF.Max(r.X, o.X);
        var x1 = MathF.Min(r.Right, o.Right);
        var y0 = MathF.Max(r.Y, s.Texture.Height - o.Top);
        var y1 = MathF.Min(r.Top, s.Texture.Height - o.Y);
        if (x1 <= x0 || y1 <= y0) return s;
        if ((x1 - x0) * (y1 - y0) > 0.9f * r.W * r.H) return s;
        var pivotPx = new Vector2(r.X + s.Pivot.X * r.W, r.Y + s.Pivot.Y * r.H);
        var rect = new RectF(x0, y0, x1 - x0, y1 - y0);
        var pivot = new Vector2((pivotPx.X - x0) / rect.W, (pivotPx.Y - y0) / rect.H);
        if (cut.Texture is not { IsDisposed: false } t) return new Sprite(s.Texture, rect, pivot, s.PixelsPerUnit, s.Name);
        // The same rectangle in the cut's own columns; the rows are the source's.
        return new Sprite(t, new RectF(rect.X - cut.Left, rect.Y, rect.W, rect.H), pivot, s.PixelsPerUnit, s.Name);
    }

    private static Cut? CutOf(Texture t)
    {
        if (Cuts.TryGetValue(t, out var known)) return known;
        // A picture drawn already may have let its pixels go; then it is drawn whole.
        if (t.IsDecoded && t.Pixels == null) return null;
        var px = t.ReadPixelsOnce();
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
        var cut = new Cut();
        if (maxX >= 0)
        {
            cut.Box = new RectF(minX, minY, maxX - minX + 1, maxY - minY + 1);
            // Only columns go, and the cut is a power of two wide: the renderer then finds every texel at the place,
            // to the last bit, where it found it in the whole picture, so its filtering blends exactly the same.
            var w = (int)Math.Min(t.Width, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(maxX - minX + 1 + 2 * Margin)));
            if (w < t.Width)
            {
                cut.Left = Math.Clamp(minX - Margin, 0, t.Width - w);
                var rows = new byte[w * t.Height * 4];
                for (var y = 0; y < t.Height; y++)
                    Buffer.BlockCopy(px, (y * t.Width + cut.Left) * 4, rows, y * w * 4, w * 4);
                cut.Texture = new Texture(w, t.Height, rows, t.Name);
                // The cut goes with its source, and showing it keeps the source held.
                t.Derive(cut.Texture);
                // The cut is what is drawn from now on: a picture decoded ahead holds its whole pixels no more.
                t.ForgetPixels();
            }
        }
        Cuts.AddOrUpdate(t, cut);
        return cut;
    }
}
