using System.Collections.Concurrent;
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// A speech bubble drawn in code: a white rounded body with a thin rose border and a tail under it.
/// Turned 180 degrees, the tail points up.
/// </summary>
public static class BubblePicture
{
    private readonly record struct Shape(int W, int H, int TailH, float TailX, Color Fill, Color Border);

    // Drawing one takes milliseconds: each shape is drawn once per process, and a screen only uploads it.
    private static readonly ConcurrentDictionary<Shape, Lazy<byte[]>> Drawn = new();

    /// <summary>A bubble of w × h pixels; the tail, tailH high, hangs under the body at tailX (0 left … 1 right).</summary>
    public static Sprite Make(int w, int h, int tailH, float tailX, Color fill, Color border) =>
        Sprite.Whole(new Texture(w, h, Pixels(new Shape(w, h, tailH, tailX, fill, border)), "bubble"));

    /// <summary>Starts drawing a bubble on a worker, so that the screen that needs it later finds it drawn.</summary>
    public static void Prepare(int w, int h, int tailH, float tailX, Color fill, Color border) =>
        Task.Run(() => Pixels(new Shape(w, h, tailH, tailX, fill, border)));

    private static byte[] Pixels(Shape s) => Drawn.GetOrAdd(s, k => new Lazy<byte[]>(() => Draw(k))).Value;

    private static byte[] Draw(Shape s)
    {
        var (w, h, tailH, tailX, fill, border) = (s.W, s.H, s.TailH, s.TailX, s.Fill, s.Border);
        var px = new byte[w * h * 4];
        const float radius = 36, line = 3;
        var bodyBottom = tailH; // pixel rows grow downwards: the body is the top h - tailH rows
        var tipX = tailX * w;
        var baseHalf = MathF.Min(30, w * 0.08f);
        // Two samples a side per pixel: enough for smooth edges on a picture made once per screen.
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            float inside = 0, onBorder = 0;
            for (var sy = 0; sy < 2; sy++)
            for (var sx = 0; sx < 2; sx++)
            {
                var p = new Vector2(x + 0.25f + sx * 0.5f, y + 0.25f + sy * 0.5f);
                var depth = Depth(p, w, h - bodyBottom, radius, tipX, baseHalf, tailH);
                if (depth >= 0) { inside++; if (depth < line) onBorder++; }
            }
            var i = (y * w + x) * 4;
            if (inside == 0) continue;
            var b = onBorder / inside;
            var c = new Color(fill.R + (border.R - fill.R) * b, fill.G + (border.G - fill.G) * b, fill.B + (border.B - fill.B) * b);
            px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255);
            px[i + 3] = (byte)(inside / 4 * fill.A * 255);
        }
        return px;
    }

    /// <summary>How far above the body's lower edge the tail still opens the border: a little more than the line.</summary>
    private const float TailRoot = 5;

    /// <summary>How far inside the bubble's outline a point lies (negative outside).</summary>
    private static float Depth(Vector2 p, int w, int bodyH, float r, float tipX, float baseHalf, int tailH)
    {
        var c = Vector2.Clamp(p, new Vector2(r), new Vector2(w - r, bodyH - r));
        var body = r - Vector2.Distance(p, c);
        if (tailH == 0) return body;
        // The tail: a triangle from the body's lower edge to its tip, narrowing downwards. Just above that edge
        // it continues into the body, so that the body's border does not cross the tail's root; only there, or
        // it would open the border on the far edge too.
        var t = (p.Y - (bodyH - 1)) / tailH;
        if (t > 1 || -t * tailH > TailRoot) return body;
        var tc = MathF.Max(t, 0);
        var tail = MathF.Min(baseHalf * (1 - tc) - MathF.Abs(p.X - tipX), (1 - tc) * tailH);
        if (t < 0) tail = MathF.Min(tail, body + 3);
        return MathF.Max(body, tail);
    }
}
