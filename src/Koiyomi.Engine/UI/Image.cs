using System.Numerics;

namespace Koiyomi.Engine;

public enum FillMethod { None, Horizontal, Vertical }

/// <summary>
/// Fills its node's rectangle with a sprite or a plain colour. Plain colour images may have rounded corners.
/// </summary>
public sealed class Image : Graphic, IDrawable, IDrawBounds
{
    private Sprite? _sprite;
    private float _fillAmount = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set { if (_sprite != value) { _sprite = value; Game.MarkDirty(); } }
    }

    public FillMethod Fill { get; set; }
    /// <summary>How much of the picture shows (0..1), from the left or bottom unless <see cref="FillFromEnd"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set { var v = Math.Clamp(value, 0f, 1f); if (v != _fillAmount) { _fillAmount = v; Game.MarkDirty(); } }
    }
    public bool FillFromEnd { get; set; }
    /// <summary>Fit the picture inside the rectangle keeping its proportions, centred.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Fill the whole rectangle keeping the picture's proportions, cutting away what sticks out (centred).</summary>
    public bool CropToFill { get; set; }
    /// <summary>Canvas units; used for plain colour images only.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Plain colour images with rounded corners: draw only their border (radius / 4 wide).</summary>
    public bool OutlineOnly { get; set; }
    /// <summary>An image that is there for its picture: while it has none it draws nothing, not its plain colour.</summary>
    public bool PictureOnly { get; set; }

    /// <summary>Sizes the node to the picture: 100 pixels at 100 pixels per unit make 100 canvas units.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        Node.Size = new Vector2(_sprite.Rect.W, _sprite.Rect.H) * (100f / _sprite.PixelsPerUnit);
        Game.MarkDirty();
    }

    /// <summary>The part of the node's local rectangle that is drawn, and the matching texture rectangle.</summary>
    internal (RectF rect, RectF src) Geometry()
    {
        var rect = Node.LocalRect;
        var src = _sprite?.TopLeftRect ?? new RectF(0, 0, 1, 1);
        if (PreserveAspect && _sprite is { Rect.W: > 0, Rect.H: > 0 } s && rect.W > 0 && rect.H > 0)
        {
            var aspect = s.Rect.W / s.Rect.H;
            var w = rect.W; var h = w / aspect;
            if (h > rect.H) { h = rect.H; w = h * aspect; }
            rect = new RectF(rect.X + (rect.W - w) / 2, rect.Y + (rect.H - h) / 2, w, h);
        }
        else if (CropToFill && _sprite is { Rect.W: > 0, Rect.H: > 0 } p && rect.W > 0 && rect.H > 0)
        {
            var want = rect.W / rect.H;
            if (src.W / src.H > want) { var w = src.H * want; src = src with { X = src.X + (src.W - w) / 2, W = w }; }
            else { var h = src.W / want; src = src with { Y = src.Y + (src.H - h) / 2, H = h }; }
        }
        var f = _fillAmount;
        if (Fill == FillMethod.Horizontal && f < 1f)
        {
            var w = rect.W * f; var sw = src.W * f;
            rect = FillFromEnd ? rect with { X = rect.Right - w, W = w } : rect with { W = w };
            src = FillFromEnd ? src with { X = src.Right - sw, W = sw } : src with { W = sw };
        }
        else if (Fill == FillMethod.Vertical && f < 1f)
        {
            // Canvas y goes up, texture rows go down: the bottom of the rectangle is the end of the rows.
            var h = rect.H * f; var sh = src.H * f;
            rect = FillFromEnd ? rect with { Y = rect.Top - h, H = h } : rect with { H = h };
            src = FillFromEnd ? src with { H = sh } : src with { Y = src.Top - sh, H = sh };
        }
        return (rect, src);
    }

    /// <summary>An image draws within its rectangle.</summary>
    public RectF? CanvasBounds() => Node.CanvasBounds();

    public void Draw(DrawContext ctx)
    {
        if (_sprite == null && PictureOnly) return;
        var tint = DrawColor(ctx);
        if (tint.A <= 0f) return;
        var (rect, src) = Geometry();
        if (rect.W <= 0 || rect.H <= 0) return;
        var world = Node.WorldMatrix;
        if (_sprite == null && CornerRadius > 0 && OutlineOnly)
            RoundedCorners.DrawOutline(ctx.Renderer, world, rect, CornerRadius, tint);
        else if (_sprite == null && CornerRadius > 0)
            RoundedCorners.Draw(ctx.Renderer, world, rect, CornerRadius, tint);
        else
            DrawLocalRect(ctx, world, rect, _sprite?.Texture, src, tint);
    }
}
