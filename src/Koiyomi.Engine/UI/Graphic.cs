using System.Numerics;

namespace Koiyomi.Engine;

/// <summary>
/// Base of the UI pieces that occupy their node's rectangle: a colour that tweens can fade, and whether
/// the rectangle catches touches.
/// </summary>
public abstract class Graphic : Component, IRaycastTarget, IHasColor
{
    private Color _color = Color.White;
    private Color _stateTint = Color.White;

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; Game.MarkDirty(); } }
    }

    /// <summary>A multiplier on top of <see cref="Color"/> that buttons drive (hover, pressed, disabled).</summary>
    public Color StateTint
    {
        get => _stateTint;
        set { if (_stateTint != value) { _stateTint = value; Game.MarkDirty(); } }
    }

    public bool RaycastTarget { get; set; } = true;

    public virtual bool HitTest(Vector2 canvasPoint) => Node.ContainsCanvasPoint(canvasPoint);

    /// <summary>The colour to draw with: own colour, state tint and the enclosing groups' opacity.</summary>
    protected Color DrawColor(DrawContext ctx)
    {
        var c = _color.Multiply(_stateTint);
        return c with { A = ctx.Opacity(c.A) };
    }

    /// <summary>Draws a local rectangle of this node; src is in texture pixels, top-left origin.</summary>
    protected static void DrawLocalRect(DrawContext ctx, Matrix3x2 world, RectF local, Texture? texture, RectF src, Color tint)
    {
        if (local.W <= 0 || local.H <= 0) return;
        ctx.Renderer.DrawQuad(texture, src,
            Vector2.Transform(new Vector2(local.X, local.Y), world),
            Vector2.Transform(new Vector2(local.Right, local.Y), world),
            Vector2.Transform(new Vector2(local.Right, local.Top), world),
            Vector2.Transform(new Vector2(local.X, local.Top), world),
            tint);
    }
}
