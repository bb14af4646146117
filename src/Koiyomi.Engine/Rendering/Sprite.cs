using System.Numerics;

namespace Koiyomi.Engine;

/// <summary>
/// A picture: a texture, a rectangle in texture pixels (origin at the bottom-left, as pictures are cut),
/// a pivot (0..1 of the rectangle) and pixels per unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "")
    {
        Texture = texture; Rect = rect; Pivot = pivot; PixelsPerUnit = pixelsPerUnit; Name = name;
    }

    public static Sprite Whole(Texture t, string name = "", float ppu = 100f) =>
        new(t, new RectF(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f), ppu, name == "" ? t.Name : name);

    public Texture Texture { get; }
    public RectF Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; set; }

    /// <summary>The rectangle in top-left-origin pixel coordinates, as renderers sample.</summary>
    public RectF TopLeftRect => new(Rect.X, Texture.Height - Rect.Y - Rect.H, Rect.W, Rect.H);

    public Vector2 SizeInUnits => new(Rect.W / PixelsPerUnit, Rect.H / PixelsPerUnit);
}
