using System.Numerics;

namespace Koiyomi.Engine;

/// <summary>
/// A white rounded square made in code, drawn as nine slices so the corners stay round at any size.
/// </summary>
public static class RoundedCorners
{
    /// <summary>Corner radius of the generated picture in pixels; drawn corners scale from it.</summary>
    public const int Radius = 32;
    /// <summary>Width of the outline picture's line in pixels, at the picture's corner radius.</summary>
    public const int OutlineWidth = 8;
    private const int Middle = 2;
    // One picture for every renderer: it keeps its pixels, so a window opened later uploads it again.
    private static readonly Lazy<Texture> Filled = new(() => Make(0));
    private static readonly Lazy<Texture> Outlined = new(() => Make(OutlineWidth));

    /// <summary>A white rounded square; with a line width, only its border of that width.</summary>
    internal static Texture Make(int lineWidth = 0)
    {
        const int size = Radius * 2 + Middle;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var c = Vector2.Clamp(p, new Vector2(Radius), new Vector2(size - Radius));
            // How far inside the outer edge the pixel lies; a border keeps only the outer lineWidth of it.
            var depth = Radius - Vector2.Distance(p, c);
            var a = Math.Clamp(depth + 0.5f, 0f, 1f);
            if (lineWidth > 0) a *= Math.Clamp(lineWidth - depth + 0.5f, 0f, 1f);
            var i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)MathF.Round(a * 255);
        }
        return new Texture(size, size, px, lineWidth > 0 ? "rounded-outline" : "rounded-corners") { KeepPixels = true };
    }

    /// <summary>Draws a rounded rectangle (local units) through the world matrix.</summary>
    public static void Draw(IRenderer r, Matrix3x2 world, RectF rect, float radius, Color tint) =>
        NineSlice(r, world, rect, radius, tint, Filled.Value);

    /// <summary>Draws only the border of a rounded rectangle; the line is radius × OutlineWidth / Radius wide.</summary>
    public static void DrawOutline(IRenderer r, Matrix3x2 world, RectF rect, float radius, Color tint) =>
        NineSlice(r, world, rect, radius, tint, Outlined.Value);

    private static void NineSlice(IRenderer r, Matrix3x2 world, RectF rect, float radius, Color tint, Texture tex)
    {
        var c = MathF.Min(radius, MathF.Min(rect.W, rect.H) / 2f);
        if (c <= 0)
        {
            Quad(r, world, null, new RectF(0, 0, 1, 1), rect.X, rect.Y, rect.Right, rect.Top, tint);
            return;
        }
        float[] xs = { rect.X, rect.X + c, rect.Right - c, rect.Right };
        float[] ys = { rect.Top, rect.Top - c, rect.Y + c, rect.Y }; // top to bottom, matching texture rows
        float[] ts = { 0, Radius, Radius + Middle, Radius * 2 + Middle };
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            if (xs[col + 1] - xs[col] <= 1e-4f || ys[row] - ys[row + 1] <= 1e-4f) continue;
            var src = new RectF(ts[col], ts[row], ts[col + 1] - ts[col], ts[row + 1] - ts[row]);
            Quad(r, world, tex, src, xs[col], ys[row + 1], xs[col + 1], ys[row], tint);
        }
    }

    private static void Quad(IRenderer r, Matrix3x2 m, Texture? tex, RectF src, float x0, float y0, float x1, float y1, Color tint) =>
        r.DrawQuad(tex, src,
            Vector2.Transform(new Vector2(x0, y0), m), Vector2.Transform(new Vector2(x1, y0), m),
            Vector2.Transform(new Vector2(x1, y1), m), Vector2.Transform(new Vector2(x0, y1), m), tint);
}
