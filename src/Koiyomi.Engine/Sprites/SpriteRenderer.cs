using System.Numerics;

namespace Koiyomi.Engine;

/// <summary>
/// Draws a sprite at its node, placed by the sprite's pivot: pixels / pixels per unit × <see cref="UnitsToCanvas"/>
/// canvas units, times the node's scale. Inside a layer that sorts by depth, smaller depth draws nearer.
/// </summary>
public sealed class SpriteRenderer : Component, IDrawable, IHasColor, IDrawBounds
{
    private Sprite? _sprite;
    private Color _color = Color.White;

    public Sprite? Sprite
    {
        get => _sprite;
        set { if (_sprite != value) { _sprite = value; Game.MarkDirty(); } }
    }

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; Game.MarkDirty(); } }
    }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Canvas units per sprite unit.</summary>
    public float UnitsToCanvas { get; set; } = 100f;

    /// <summary>The sprite's rectangle in the node's local space, or none without a sprite.</summary>
    public RectF? LocalBounds => _sprite == null ? null : Bounds(_sprite, UnitsToCanvas);

    public RectF? CanvasBounds()
    {
        if (_sprite == null) return null;
        var r = Bounds(_sprite, UnitsToCanvas);
        var m = Node.WorldMatrix;
        Span<Vector2> p = stackalloc Vector2[]
        {
            Vector2.Transform(new(r.X, r.Y), m), Vector2.Transform(new(r.Right, r.Y), m),
            Vector2.Transform(new(r.Right, r.Top), m), Vector2.Transform(new(r.X, r.Top), m),
        };
        float x0 = p[0].X, x1 = p[0].X, y0 = p[0].Y, y1 = p[0].Y;
        foreach (var q in p) { x0 = MathF.Min(x0, q.X); x1 = MathF.Max(x1, q.X); y0 = MathF.Min(y0, q.Y); y1 = MathF.Max(y1, q.Y); }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    internal static RectF Bounds(Sprite s, float unitsToCanvas)
    {
        var size = s.SizeInUnits * unitsToCanvas;
        return new RectF(-s.Pivot.X * size.X, -s.Pivot.Y * size.Y, size.X, size.Y);
    }

    public void Draw(DrawContext ctx)
    {
        if (_sprite == null) return;
        var tint = _color with { A = ctx.Opacity(_color.A) };
        if (tint.A <= 0f) return;
        var r = Bounds(_sprite, UnitsToCanvas);
        var m = Node.WorldMatrix;
        float x0 = r.X, x1 = r.Right, y0 = r.Y, y1 = r.Top;
        if (FlipX) (x0, x1) = (-x1, -x0);
        if (FlipY) (y0, y1) = (-y1, -y0);
        // Flipping mirrors about the pivot: swap the edges the texture is pinned to.
        Vector2 bl = new(FlipX ? x1 : x0, FlipY ? y1 : y0), br = new(FlipX ? x0 : x1, FlipY ? y1 : y0);
        Vector2 tr = new(FlipX ? x0 : x1, FlipY ? y0 : y1), tl = new(FlipX ? x1 : x0, FlipY ? y0 : y1);
        ctx.Renderer.DrawQuad(_sprite.Texture, _sprite.TopLeftRect,
            Vector2.Transform(bl, m), Vector2.Transform(br, m), Vector2.Transform(tr, m), Vector2.Transform(tl, m), tint);
    }
}
