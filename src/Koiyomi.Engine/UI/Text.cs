using System.Numerics;

namespace Koiyomi.Engine;

/// <summary>
/// A text in its node's rectangle: colour mark-up, size, alignment, wrapping to the rectangle's width, line
/// spacing, bold, and an optional outline or shadow. The layout is kept until the text, the size or the width
/// changes. Texts do not catch touches unless asked to, so that a tap lands on whatever lies beneath.
/// </summary>
public sealed class Text : Graphic, IDrawable, ILayoutElement
{
    private string _text = "";
    private int _fontSize = 24;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private float _lineSpacing = 1f;
    private bool _bold;
    private FontFace? _font;
    private TextOutline? _outline;
    private TextShadow? _shadow;

    private int _visible = int.MaxValue;

    private StyledText? _styled;
    private Cached? _cache;

    private sealed record Cached(StyledText Styled, GlyphAtlas Atlas, int AtlasGeneration, int FontGeneration,
        float Width, bool Wrap, float LineSpacing, TextLayout Layout);

    public Text() { RaycastTarget = false; }

    /// <summary>The text with its mark-up; "\n" breaks the line.</summary>
    public string text
    {
        get => _text;
        set { value ??= ""; if (_text != value) { _text = value; _styled = null; _visible = int.MaxValue; Changed(); } }
    }

    /// <summary>
    /// How many characters from the start are drawn (all, unless set since the text was). The hidden rest keeps
    /// its place in the layout, so a text revealed bit by bit sits where it will sit when whole, and revealing
    /// one more costs no new layout.
    /// </summary>
    public int VisibleCharacters
    {
        get => _visible;
        set { value = Math.Max(0, value); if (_visible != value) { _visible = value; Game.MarkDirty(); } }
    }

    /// <summary>The characters drawn now, without mark-up.</summary>
    public string VisiblePlainText => _visible >= Styled.Length ? Styled.Plain : Styled.PlainPrefix(_visible);

    /// <summary>In canvas units; glyphs are drawn at this many pixels.</summary>
    public int FontSize { get => _fontSize; set => Set(ref _fontSize, Math.Max(1, value)); }
    public TextAnchor Alignment { get => _alignment; set => Set(ref _alignment, value); }
    /// <summary>Break lines at the rectangle's width; off, only "\n" breaks.</summary>
    public bool Wrap { get => _wrap; set => Set(ref _wrap, value); }
    /// <summary>Baseline to baseline, in line heights.</summary>
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }
    public bool Bold { get => _bold; set => Set(ref _bold, value); }
    /// <summary>A face of its own instead of the library's (none: the library's regular or bold).</summary>
    public FontFace? Font { get => _font; set => Set(ref _font, value); }
    public TextOutline? Outline { get => _outline; set => Set(ref _outline, value); }
    public TextShadow? Shadow { get => _shadow; set => Set(ref _shadow, value); }

    /// <summary>The text as it is shown, without mark-up.</summary>
    public string PlainText => Styled.Plain;

    public float PreferredHeight(float width) => LayoutFor(width).Height;

    /// <summary>The width of the widest line when nothing wraps.</summary>
    public float PreferredWidth => LayoutFor(float.PositiveInfinity, wrap: false).Width;

    /// <summary>The layout at the node's current width.</summary>
    public TextLayout Layout => LayoutFor(Node?.Size.X ?? float.PositiveInfinity);

    public FontFace Face => _font == null ? FontLibrary.Face(_bold) : _bold ? _font.Emboldened() : _font;

    private StyledText Styled => _styled ??= Markup.Parse(_text);

    private TextLayout LayoutFor(float width, bool? wrap = null)
    {
        var w = wrap ?? _wrap;
        var atlas = GlyphAtlas.For(Face, _fontSize);
        var c = _cache;
        if (c != null && ReferenceEquals(c.Styled, Styled) && c.Atlas == atlas && c.AtlasGeneration == atlas.Generation
            && c.FontGeneration == FontLibrary.Generation && c.Wrap == w && c.LineSpacing == _lineSpacing
            && (!w || c.Width == width))
            return c.Layout;
        var layout = TextLayout.Build(Styled, atlas, width, w, _lineSpacing);
        // Only the layout at the node's own width is worth keeping; a layout pass asking other widths should
        // not throw away what drawing uses every frame.
        if (Node == null || width == Node.Size.X || !w)
            _cache = new Cached(Styled, atlas, atlas.Generation, FontLibrary.Generation, width, w, _lineSpacing, layout);
        return layout;
    }

    public void Draw(DrawContext ctx)
    {
        var baseColor = DrawColor(ctx);
        if (baseColor.A <= 0f || _text.Length == 0 || _visible == 0) return;
        var layout = Layout;
        if (layout.Lines.Count == 0) return;
        var atlas = GlyphAtlas.For(Face, _fontSize);
        var world = Node.WorldMatrix;
        var rect = Node.LocalRect;

        if (_shadow is { } s)
            DrawGlyphs(ctx, layout, atlas, world, rect, s.Offset, (_, _) => Faded(s.Color, baseColor.A));
        if (_outline is { } o && o.Width > 0)
        {
            var tint = Faded(o.Color, baseColor.A);
            for (var k = 0; k < 8; k++)
            {
                var angle = k * MathF.PI / 4;
                var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * o.Width;
                DrawGlyphs(ctx, layout, atlas, world, rect, offset, (_, _) => tint);
            }
        }
        DrawGlyphs(ctx, layout, atlas, world, rect, Vector2.Zero,
            (span, _) => span is { } sc ? sc with { A = sc.A * baseColor.A } : baseColor);
    }

    private static Color Faded(Color c, float alpha) => c with { A = c.A * alpha };

    private void DrawGlyphs(DrawContext ctx, TextLayout layout, GlyphAtlas atlas, Matrix3x2 world, RectF rect,
        Vector2 offset, Func<Color?, int, Color> tintOf)
    {
        var cps = layout.Text.Codepoints;
        // Unscaled, unrotated texts are put on whole canvas units so that glyphs land on pixels.
        var snap = world.M11 == 1f && world.M22 == 1f && world.M12 == 0f && world.M21 == 0f;
        // A text taller than what can be seen (a long line run past its window) draws only the lines in sight,
        // so a frame costs what is on screen, not the whole text.
        var upright = world.M12 == 0f && world.M21 == 0f && world.M22 > 0f;
        var sight = ctx.Clips.Count > 0 ? ctx.Clips.Peek() : new RectF(-Canvas.Width / 2, -Canvas.Height / 2, Canvas.Width, Canvas.Height);
        for (var li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            var origin = layout.LineOrigin(li, rect, _alignment) + offset;
            if (line.Start >= _visible) return;
            if (upright)
            {
                // A line's height of margin each way, for ink that reaches past the line box.
                var top = (origin.Y + layout.Ascent + layout.LineHeight) * world.M22 + world.M32;
                var bottom = (origin.Y + layout.Ascent - 2 * layout.LineHeight) * world.M22 + world.M32;
                if (top < sight.Y) return;      // this line and every later one lie below
                if (bottom > sight.Top) continue;
            }
            var end = Math.Min(line.End, _visible);
            for (var i = line.Start; i < end; i++)
            {
                var g = atlas.Get(cps[i]);
                if (!g.HasImage) continue;
                var tint = tintOf(layout.Text.ColorAt(i), i);
                if (tint.A <= 0f) continue;
                var bl = new Vector2(origin.X + layout.X[i] + g.Left, origin.Y + g.Top - g.Source.H);
                var p = Vector2.Transform(bl, world);
                if (snap) p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
                var ax = new Vector2(world.M11, world.M12) * g.Source.W;
                var ay = new Vector2(world.M21, world.M22) * g.Source.H;
                ctx.Renderer.DrawQuad(atlas.Texture, g.Source, p, p + ax, p + ax + ay, p + ay, tint);
            }
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        _cache = null;
        Game.MarkDirty();
        PrepareGlyphs();
    }

    /// <summary>
    /// Puts the text's characters into the atlas now, between frames: a character first met while drawing would
    /// change the atlas in the middle of the frame and have the frame drawn twice. Runs that draw nothing skip it.
    /// </summary>
    private void PrepareGlyphs()
    {
        if (_text.Length == 0 || Game.Current is not { Renderer.IsHeadless: false }) return;
        var atlas = GlyphAtlas.For(Face, _fontSize);
        foreach (var cp in Styled.Codepoints) atlas.Get(cp);
    }
}
