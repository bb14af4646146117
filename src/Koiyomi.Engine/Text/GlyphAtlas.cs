using SkiaSharp;

namespace Koiyomi.Engine;

/// <summary>What line layout needs to know about a font at one size, in canvas units.</summary>
public interface IGlyphMetrics
{
    /// <summary>Height above the baseline (positive).</summary>
    float Ascent { get; }
    /// <summary>Depth below the baseline (positive).</summary>
    float Descent { get; }
    /// <summary>Extra gap the font asks for between lines.</summary>
    float LineGap { get; }
    float Advance(int codepoint);
}

/// <summary>One rasterized character in an atlas.</summary>
public sealed class Glyph
{
    public int Codepoint { get; init; }
    public float Advance { get; init; }
    /// <summary>False for characters without ink (spaces).</summary>
    public bool HasImage { get; internal set; }
    /// <summary>Where the picture lies in the atlas, pixels from the top-left.</summary>
    public RectF Source { get; internal set; }
    /// <summary>From the pen position to the picture's left edge.</summary>
    public float Left { get; internal set; }
    /// <summary>From the baseline up to the picture's top edge.</summary>
    public float Top { get; internal set; }
    internal bool Rasterized;
    internal SKFont? Font;
}

/// <summary>
/// The characters of one face at one pixel size, drawn on demand into a texture that grows as more are needed
/// (any Japanese character may turn up, so nothing is prepared ahead).
/// </summary>
public sealed class GlyphAtlas : IGlyphMetrics, IDisposable
{
    private const int StartSize = 256;
    public const int MaxSize = 4096;
    private const int Gap = 1;

    private static readonly Dictionary<(FontFace, int), GlyphAtlas> Atlases = new();
    private static readonly object AtlasesGate = new();

    private readonly object _gate = new();
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly SKFont _font;
    private readonly Func<FontFace?> _findFallback;
    private bool _fallbackSought;
    private SKFont? _fallbackFont;
    private readonly SKPaint _paint;
    private byte[] _pixels;
    private int _shelfX, _shelfY, _shelfH;

    /// <param name="fallback">Where characters the face lacks are taken from, if it has them.</param>
    public GlyphAtlas(FontFace face, int pixelSize, int startSize = StartSize, FontFace? fallback = null)
        : this(face, pixelSize, startSize, () => fallback) { }

    private GlyphAtlas(FontFace face, int pixelSize, int startSize, Func<FontFace?> findFallback)
    {
        Face = face;
        PixelSize = Math.Max(1, pixelSize);
        _findFallback = findFallback;
        _font = NewFont(face);
        _paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        var m = _font.Metrics;
        Ascent = -m.Ascent;
        Descent = m.Descent;
        LineGap = Math.Max(0, m.Leading);
        Width = Height = Math.Clamp(startSize, 16, MaxSize);
        _pixels = new byte[Width * Height];
        Texture = NewTexture();
    }

    /// <summary>The shared atlas of a face at a size.</summary>
    public static GlyphAtlas For(FontFace face, int pixelSize)
    {
        lock (AtlasesGate)
        {
            var key = (face, Math.Max(1, pixelSize));
            if (!Atlases.TryGetValue(key, out var atlas))
                Atlases[key] = atlas = new GlyphAtlas(face, key.Item2, StartSize, () => FontLibrary.FallbackFor(face));
            return atlas;
        }
    }

    public FontFace Face { get; }
    public int PixelSize { get; }
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }
    public float LineHeight => Ascent + Descent + LineGap;
    public int Width { get; private set; }
    public int Height { get; private set; }
    public Texture Texture { get; private set; }
    public int GlyphCount { get { lock (_gate) return _glyphs.Count; } }
    /// <summary>Changes when the atlas was full and started over; glyphs taken before then are stale.</summary>
    public int Generation { get; private set; }

    public float Advance(int codepoint) => Measure(codepoint).Advance;

    /// <summary>The character measured and drawn into the atlas.</summary>
    public Glyph Get(int codepoint)
    {
        lock (_gate)
        {
            var g = Measure(codepoint);
            if (!g.Rasterized) Rasterize(g);
            return g;
        }
    }

    private Glyph Measure(int codepoint)
    {
        lock (_gate)
        {
            if (_glyphs.TryGetValue(codepoint, out var g)) return g;
            var (font, id) = FontFor(codepoint);
            var advance = IsInvisible(codepoint) ? 0f
                : codepoint == '\t' ? 4 * font.GetGlyphWidths(new[] { font.GetGlyph(' ') }, _paint)[0]
                : font.GetGlyphWidths(new[] { id }, _paint)[0];
            g = new Glyph { Codepoint = codepoint, Advance = advance, Font = font };
            _glyphs[codepoint] = g;
            return g;
        }
    }

    private void Rasterize(Glyph g)
    {
        g.Rasterized = true;
        if (IsInvisible(g.Codepoint) || LineBreaking.IsSpace(g.Codepoint) || char.IsWhiteSpace(SafeChar(g.Codepoint))) return;
        var font = g.Font ?? _font;
        font.GetGlyphWidths(new[] { font.GetGlyph(g.Codepoint) }, out var boundsArr, _paint);
        var b = boundsArr[0];
        if (b.Width <= 0 || b.Height <= 0) return;

        // One transparent pixel around the ink, so that filtering at the edges never picks up a neighbour.
        var left = (int)MathF.Floor(b.Left) - 1;
        var top = (int)MathF.Floor(b.Top) - 1;
        var w = (int)MathF.Ceiling(b.Right) + 1 - left;
        var h = (int)MathF.Ceiling(b.Bottom) + 1 - top;
        if (w > MaxSize || h > MaxSize) return;

        if (!Reserve(w, h, out var x, out var y))
        {
            Log.Debug($"Glyph atlas {Face.Name} {PixelSize}px is full at {Width}x{Height}; starting it over");
            StartOver();
            g.Rasterized = true;
            _glyphs[g.Codepoint] = g;
            if (!Reserve(w, h, out x, out y)) return;
        }

        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(char.ConvertFromUtf32(g.Codepoint), -left, -top, SKTextAlign.Left, font, _paint);
        }
        var alpha = bmp.GetPixelSpan();
        var stride = bmp.RowBytes;
        for (var row = 0; row < h; row++)
        {
            alpha.Slice(row * stride, w).CopyTo(_pixels.AsSpan((y + row) * Width + x, w));
        }
        g.HasImage = true;
        g.Source = new RectF(x, y, w, h);
        g.Left = left;
        g.Top = -top;
        Texture.MarkDirty(x, y, w, h);
    }

    private static char SafeChar(int cp) => cp <= 0xFFFF ? (char)cp : 'x';

    /// <summary>Controls, zero-width marks and variation selectors take no room and show nothing.</summary>
    private static bool IsInvisible(int cp) =>
        cp < 0x20 && cp != '\t' || cp is >= 0x7F and < 0xA0 || cp is >= 0x200B and <= 0x200F || cp is 0x2060 or 0xFEFF
        || cp is >= 0xFE00 and <= 0xFE0F || cp is >= 0xE0100 and <= 0xE01EF;

    /// <summary>The face's own glyph, else the fallback's, else the face's "missing" box.</summary>
    private (SKFont font, ushort id) FontFor(int cp)
    {
        var id = _font.GetGlyph(cp);
        if (id != 0 || IsInvisible(cp)) return (_font, id);
        if (!_fallbackSought)
        {
            _fallbackSought = true;
            var face = _findFallback();
            if (face != null && face.Typeface != Face.Typeface) _fallbackFont = NewFont(face);
        }
        if (_fallbackFont == null) return (_font, id);
        var fid = _fallbackFont.GetGlyph(cp);
        return fid != 0 ? (_fallbackFont, fid) : (_font, id);
    }

    private SKFont NewFont(FontFace face) => new(face.Typeface, PixelSize)
    {
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.Slight,
        Subpixel = true,
        Embolden = face.Embolden,
    };

    /// <summary>Finds room on the shelves, growing the texture when none is left.</summary>
    private bool Reserve(int w, int h, out int x, out int y)
    {
        while (true)
        {
            if (_shelfX + w > Width) { _shelfY += _shelfH + Gap; _shelfX = 0; _shelfH = 0; }
            if (_shelfX + w <= Width && _shelfY + h <= Height)
            {
                x = _shelfX; y = _shelfY;
                _shelfX += w + Gap;
                _shelfH = Math.Max(_shelfH, h);
                return true;
            }
            if (!Grow()) { x = y = 0; return false; }
        }
    }

    /// <summary>Doubles the height, or the width once the height is twice it; what is drawn stays where it is.</summary>
    private bool Grow()
    {
        int nw = Width, nh = Height;
        if (nh <= nw && nh < MaxSize) nh *= 2;
        else if (nw < MaxSize) nw *= 2;
        else if (nh < MaxSize) nh *= 2;
        else return false;
        var next = new byte[nw * nh];
        for (var row = 0; row < Height; row++)
            Buffer.BlockCopy(_pixels, row * Width, next, row * nw, Width);
        _pixels = next;
        Width = nw; Height = nh;
        var old = Texture;
        Texture = NewTexture();
        old.Dispose();
        return true;
    }

    private void StartOver()
    {
        foreach (var g in _glyphs.Values) { g.Rasterized = false; g.HasImage = false; }
        _glyphs.Clear();
        Array.Clear(_pixels);
        _shelfX = _shelfY = _shelfH = 0;
        Generation++;
        Texture.MarkDirty();
    }

    private Texture NewTexture() => Texture.Coverage(Width, Height, _pixels, $"glyphs {Face.Name} {PixelSize}px", regionsFillNewRoom: true);

    public void Dispose()
    {
        Texture.Dispose();
        _font.Dispose();
        _fallbackFont?.Dispose();
        _paint.Dispose();
    }
}
