namespace Koiyomi.Engine;

/// <summary>
/// Clips what its node draws to the rectangle the mask sprite would cover (placed like a sprite renderer).
/// The picture's shape is approximated by its rectangle, which is what rectangular figure frames need.
/// </summary>
public sealed class SpriteMask : Component, IClipper
{
    public Sprite? Sprite { get; set; }
    public float UnitsToCanvas { get; set; } = 100f;

    public bool ClipsChildren => Sprite != null;

    public RectF ClipRect()
    {
        if (Sprite == null) return new RectF(-Canvas.Width / 2, -Canvas.Height / 2, Canvas.Width, Canvas.Height);
        var r = SpriteRenderer.Bounds(Sprite, UnitsToCanvas);
        var m = Node.WorldMatrix;
        var pts = new[]
        {
            System.Numerics.Vector2.Transform(new(r.X, r.Y), m), System.Numerics.Vector2.Transform(new(r.Right, r.Y), m),
            System.Numerics.Vector2.Transform(new(r.Right, r.Top), m), System.Numerics.Vector2.Transform(new(r.X, r.Top), m),
        };
        float x0 = pts.Min(p => p.X), x1 = pts.Max(p => p.X), y0 = pts.Min(p => p.Y), y1 = pts.Max(p => p.Y);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
