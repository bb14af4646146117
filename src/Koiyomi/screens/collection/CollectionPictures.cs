using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The small pictures the collection screen draws in code: the category pills and the padlock of the lock cover.</summary>
public static class CollectionPictures
{
    /// <summary>A pill of the given size in pixels, filled, with a soft edge line of its own colour.</summary>
    public static Sprite Pill(int w, int h, Color fill, Color edge, float edgeWidth = 3f)
    {
        var r = h / 2f;
        return Paint(w, h, "pill", (x, y) =>
        {
            // Distance outside the pill's outline (negative inside).
            var cx = Math.Clamp(x, r, w - r);
            var d = MathF.Sqrt((x - cx) * (x - cx) + (y - r) * (y - r)) - (r - 0.5f);
            var cover = Math.Clamp(0.5f - d, 0f, 1f);
            var inEdge = Math.Clamp(d + edgeWidth + 0.5f, 0f, 1f);
            var c = Palette.Mix(fill, edge, inEdge);
            return c.WithAlpha(c.A * cover);
        });
    }

    /// <summary>A white padlock on a clear ground, square.</summary>
    public static Sprite Padlock(int size = 96)
    {
        var s = size / 64f;
        return Paint(size, size, "padlock", (px, py) =>
        {
            float x = px / s, y = py / s;
            // Body: a rounded box in the lower part.
            var body = RoundBox(x, y, 14, 28, 50, 56, 7);
            // Shackle: the upper half of a ring, with its legs down into the body.
            var dx = x - 32; var dy = y - 26;
            var ring = MathF.Sqrt(dx * dx + dy * dy);
            var band = Math.Clamp(Math.Min(ring - 9.5f, 15.5f - ring) + 0.5f, 0f, 1f);
            var shackle = y <= 26 ? band : x is >= 16.5f and <= 22.5f or >= 41.5f and <= 47.5f ? (y < 30 ? 1f : 0f) : 0f;
            // Keyhole: a dot and a slot, cut out of the body.
            var hole = Math.Max(Math.Clamp(3.5f - MathF.Sqrt((x - 32) * (x - 32) + (y - 39) * (y - 39)) + 0.5f, 0f, 1f),
                x is >= 30.5f and <= 33.5f && y is >= 39 and <= 48 ? 1f : 0f);
            var a = Math.Max(body * (1 - hole), shackle);
            return Color.White.WithAlpha(a);
        });
    }

    private static float RoundBox(float x, float y, float l, float t, float r, float b, float rad)
    {
        var cx = Math.Clamp(x, l + rad, r - rad);
        var cy = Math.Clamp(y, t + rad, b - rad);
        var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - rad;
        return Math.Clamp(0.5f - d, 0f, 1f);
    }

    /// <summary>A picture painted pixel by pixel; y runs down from the top row.</summary>
    private static Sprite Paint(int w, int h, string name, Func<float, float, Color> at)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var c = at(x + 0.5f, y + 0.5f);
            var i = (y * w + x) * 4;
            px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = (byte)(c.A * 255);
        }
        return Sprite.Whole(new Texture(w, h, px, name), name);
    }
}
