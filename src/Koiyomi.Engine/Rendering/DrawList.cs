using System.Numerics;
using System.Runtime.CompilerServices;

namespace Koiyomi.Engine;

/// <summary>
/// One frame's drawing written down instead of drawn: the quads in order, each with the clip it is drawn under and
/// the canvas box it can touch, and the offscreen layers around the quads of a composed group. Two frames' lists
/// tell which parts of the canvas changed (<see cref="Damage"/>), so that only those are drawn again.
/// </summary>
public sealed class DrawList : IRenderer, ILayerRenderer
{
    private readonly List<DrawItem> _items = new();
    // Where each piece begins (quads, and the beginning of each layer), found once the frame is written.
    private readonly List<int> _pieces = new();
    private readonly Stack<RectF> _clips = new();
    private int _openLayer = -1;

    /// <summary>Whether the renderer that will draw the list can compose groups in a layer.</summary>
    public bool LayersAvailable { get; set; } = true;

    public Color ClearColor { get; private set; }
    public IReadOnlyList<DrawItem> Items => _items;

    public bool IsHeadless => false;
    public IGpuTexture? Upload(int width, int height, byte[] rgba) => null;
    public void Update(IGpuTexture texture, int x, int y, int width, int height, byte[] rgba) { }

    public void BeginFrame(Color clear)
    {
        _items.Clear();
        _pieces.Clear();
        _clips.Clear();
        _openLayer = -1;
        ClearColor = clear;
    }

    public void EndFrame()
    {
        if (_openLayer >= 0) EndLayer(1f);
        _clips.Clear();
        for (var i = 0; i < _items.Count; i += Math.Max(1, _items[i].Span)) _pieces.Add(i);
    }

    private RectF Clip => _clips.Count > 0 ? _clips.Peek() : DrawItem.WholeCanvas;

    public void DrawQuad(Texture? texture, RectF src, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color tint)
    {
        if (texture is { IsDisposed: true }) return;
        var clip = Clip;
        var box = DrawItem.PixelBox(bl, br, tr, tl, clip);
        if (box.W <= 0 || box.H <= 0) return;
        _items.Add(new DrawItem(DrawItemKind.Quad, texture, texture?.ContentVersion ?? 0, src, bl, br, tr, tl, tint, clip, box, 0));
    }

    public void PushClip(RectF canvasRect) => _clips.Push(RaylibRenderer.Intersect(Clip, canvasRect));

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
    }

    public bool BeginLayer(RectF area)
    {
        if (!LayersAvailable || _openLayer >= 0 || area.W <= 0 || area.H <= 0) return false;
        var clip = Clip;
        var box = DrawItem.BoxOf(area, clip);
        _openLayer = _items.Count;
        _items.Add(new DrawItem(DrawItemKind.BeginLayer, null, 0, area, default, default, default, default, default, clip, box, 0));
        return true;
    }

    public void EndLayer(float opacity)
    {
        if (_openLayer < 0) return;
        var begin = _items[_openLayer];
        _items.Add(new DrawItem(DrawItemKind.EndLayer, null, 0, begin.Src, default, default, default, default,
            new Color(opacity, opacity, opacity, opacity), begin.Clip, begin.Box, 0));
        // The layer is one piece of the picture: any change inside it changes its whole area.
        _items[_openLayer] = begin with { Span = _items.Count - _openLayer };
        _openLayer = -1;
    }

    public (int width, int height, byte[] rgba)? Capture() => null;
    public void Dispose() { }

    /// <summary>Whether the item at <paramref name="i"/> (a quad, or a whole layer) is drawn as the one at <paramref name="j"/> of another list.</summary>
    private bool SameAs(int i, DrawList other, int j)
    {
        var a = _items[i];
        var b = other._items[j];
        if (!a.SameAs(b)) return false;
        for (var k = 1; k < a.Span; k++)
            if (!_items[i + k].SameAs(other._items[j + k])) return false;
        return true;
    }

    private bool OnlyOpacityDiffers(int i, DrawList other, int j)
    {
        var a = _items[i];
        var b = other._items[j];
        var lastA = _items[i + Math.Max(1, a.Span) - 1];
        var lastB = other._items[j + Math.Max(1, b.Span) - 1];
        if (a.Span != b.Span || lastA.Tint.A == lastB.Tint.A) return false;
        // A quad's opacity is its tint's; a layer's is the one it is laid on with.
        if (!(lastA with { Tint = lastB.Tint }).SameAs(lastB) || lastA.Tint with { A = 0 } != lastB.Tint with { A = 0 } && a.Kind == DrawItemKind.Quad) return false;
        for (var k = 0; k < a.Span - 1; k++)
            if (!_items[i + k].SameAs(other._items[j + k])) return false;
        return true;
    }

    /// <summary>The opacity a piece is drawn with (a quad's tint, a layer's laying-on).</summary>
    public float OpacityOf(int piece) => Math.Clamp(_items[piece + Math.Max(1, _items[piece].Span) - 1].Tint.A, 0f, 1f);

    private int Hash(int i)
    {
        var a = _items[i];
        var h = a.Hash();
        for (var k = 1; k < a.Span; k++) h = HashCode.Combine(h, _items[i + k].Hash());
        return h;
    }

    /// <summary>Where each piece of a list stands among the pieces given, by its hash.</summary>
    private static Dictionary<int, List<int>> Positions(DrawList list, List<int> pieces)
    {
        var at = new Dictionary<int, List<int>>();
        for (var k = 0; k < pieces.Count; k++)
        {
            var h = list.Hash(pieces[k]);
            if (!at.TryGetValue(h, out var l)) at[h] = l = new List<int>();
            l.Add(k);
        }
        return at;
    }

    /// <summary>The first position from <paramref name="from"/> on of a piece with this hash that matches, or -1.</summary>
    private static int Find(Dictionary<int, List<int>> at, int hash, int from, Func<int, bool> matches)
    {
        if (!at.TryGetValue(hash, out var l)) return -1;
        foreach (var k in l)
            if (k >= from && matches(k)) return k;
        return -1;
    }

    /// <summary>The first item of each piece: quads, and the beginning of each layer.</summary>
    public IReadOnlyList<int> Pieces => _pieces;

    /// <summary>
    /// The canvas boxes (canvas pixels from the top-left) where this frame can differ from the one drawn from
    /// <paramref name="before"/>. Pieces both frames draw in the same order are left out; everything else, what is
    /// new and what is gone, is in. A pixel outside every box is then covered by the same pieces in the same order
    /// in both frames, so it stays as it is.
    /// </summary>
    public DamageRegion Damage(DrawList? before) => Damage(before, out _);

    /// <inheritdoc cref="Damage(DrawList?)"/>
    /// <param name="fadingPiece">
    /// When the frames differ in one piece alone, and only in its opacity (something fading in or out), the index of
    /// that piece's first item; else -1.
    /// </param>
    public DamageRegion Damage(DrawList? before, out int fadingPiece)
    {
        fadingPiece = -1;
        var damage = new DamageRegion();
        if (before == null || before.ClearColor != ClearColor) { damage.AddWholeCanvas(); return damage; }

        var old = before._pieces;
        var fresh = _pieces;
        // Most frames change a few pieces: skip the common beginning and end first.
        int head = 0;
        while (head < old.Count && head < fresh.Count && SameAs(fresh[head], before, old[head])) head++;
        int tail = 0;
        while (tail < old.Count - head && tail < fresh.Count - head
               && SameAs(fresh[fresh.Count - 1 - tail], before, old[old.Count - 1 - tail])) tail++;
        var oldMid = old.GetRange(head, old.Count - head - tail);
        var freshMid = fresh.GetRange(head, fresh.Count - head - tail);
        if (oldMid.Count == 0 && freshMid.Count == 0) return damage;
        if (oldMid.Count == 1 && freshMid.Count == 1 && OnlyOpacityDiffers(freshMid[0], before, oldMid[0]))
        {
            fadingPiece = freshMid[0];
            damage.Add(_items[fadingPiece].Box);
            return damage;
        }

        // Of the rest, pieces found again later in the old order are kept and the old ones passed over are gone,
        // unless passing over them costs more than taking this piece as new: a piece moved to the front is then
        // one new piece, not everything between its two places.
        var oldAt = Positions(before, oldMid);
        var freshAt = Positions(this, freshMid);
        var next = 0;
        for (var f = 0; f < freshMid.Count; f++)
        {
            var i = freshMid[f];
            var found = Find(oldAt, Hash(i), next, k => SameAs(i, before, oldMid[k]));
            if (found > next)
            {
                var passedOver = oldMid[next];
                var comesBack = Find(freshAt, before.Hash(passedOver), f + 1, k => before.SameAs(passedOver, this, freshMid[k]));
                if (comesBack > f && comesBack - f < found - next) found = -1;
            }
            if (found < 0) { damage.Add(_items[i].Box); continue; }
            for (var k = next; k < found; k++) damage.Add(before._items[oldMid[k]].Box);
            next = found + 1;
        }
        for (var k = next; k < oldMid.Count; k++) damage.Add(before._items[oldMid[k]].Box);
        return damage;
    }
}

public enum DrawItemKind : byte { Quad, BeginLayer, EndLayer }

/// <summary>
/// One quad (or a layer's beginning or end) of a <see cref="DrawList"/>. <see cref="Box"/> is what it can touch,
/// in whole canvas pixels from the top-left, within its clip; <see cref="Span"/> counts a layer's items.
/// </summary>
public readonly record struct DrawItem(DrawItemKind Kind, Texture? Texture, int TextureVersion, RectF Src,
    Vector2 BL, Vector2 BR, Vector2 TR, Vector2 TL, Color Tint, RectF Clip, PixelRect Box, int Span)
{
    internal static readonly RectF WholeCanvas = new(-Canvas.Width / 2, -Canvas.Height / 2, Canvas.Width, Canvas.Height);

    public bool SameAs(in DrawItem o) =>
        Kind == o.Kind && ReferenceEquals(Texture, o.Texture) && TextureVersion == o.TextureVersion && Src == o.Src
        && BL == o.BL && BR == o.BR && TR == o.TR && TL == o.TL && Tint == o.Tint && Clip == o.Clip && Span == o.Span;

    public int Hash() => HashCode.Combine(Kind, Texture == null ? 0 : RuntimeHelpers.GetHashCode(Texture), TextureVersion, Src,
        HashCode.Combine(BL, BR, TR, TL), Tint, Clip);

    /// <summary>
    /// Whether this quad paints every pixel of the box opaquely: an upright opaque picture at full strength over all
    /// of it, so that whatever was there before is hidden.
    /// </summary>
    public bool Covers(PixelRect box)
    {
        if (Kind != DrawItemKind.Quad || Texture is not { IsOpaque: true } || Tint.A < 1f) return false;
        if (BL.X != TL.X || BR.X != TR.X || BL.Y != BR.Y || TL.Y != TR.Y) return false;
        // Mirrored pictures have their corners the other way round.
        float x0 = MathF.Min(BL.X, BR.X), y0 = MathF.Min(BL.Y, TL.Y);
        var inner = PixelRect.Inside(new RectF(x0, y0, MathF.Max(BL.X, BR.X) - x0, MathF.Max(BL.Y, TL.Y) - y0));
        var clipInner = PixelRect.Inside(Clip);
        return inner.Within(clipInner).Contains(box);
    }

    internal static PixelRect PixelBox(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, RectF clip)
    {
        float x0 = MathF.Min(MathF.Min(bl.X, br.X), MathF.Min(tr.X, tl.X)), x1 = MathF.Max(MathF.Max(bl.X, br.X), MathF.Max(tr.X, tl.X));
        float y0 = MathF.Min(MathF.Min(bl.Y, br.Y), MathF.Min(tr.Y, tl.Y)), y1 = MathF.Max(MathF.Max(bl.Y, br.Y), MathF.Max(tr.Y, tl.Y));
        return BoxOf(new RectF(x0, y0, x1 - x0, y1 - y0), clip);
    }

    /// <summary>The canvas pixels a rectangle (canvas units) touches within a clip, one pixel wider on each side.</summary>
    internal static PixelRect BoxOf(RectF r, RectF clip)
    {
        var c = RaylibRenderer.Intersect(RaylibRenderer.Intersect(r, clip), WholeCanvas);
        return c.W <= 0 || c.H <= 0 ? default : PixelRect.Around(c).Grown(1).Within(PixelRect.Canvas);
    }
}

/// <summary>A rectangle of whole pixels, from the top-left.</summary>
public readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public static readonly PixelRect Canvas = new(0, 0, (int)Engine.Canvas.Width, (int)Engine.Canvas.Height);
    public int Right => X + W;
    public int Bottom => Y + H;
    public long Area => (long)Math.Max(0, W) * Math.Max(0, H);
    public bool IsEmpty => W <= 0 || H <= 0;

    public static PixelRect FromEdges(int x0, int y0, int x1, int y1) => new(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));

    /// <summary>The canvas pixels a rectangle in canvas units (y up, origin at the centre) touches.</summary>
    public static PixelRect Around(RectF r) => FromEdges(
        (int)MathF.Floor(r.X + Engine.Canvas.Width / 2f), (int)MathF.Floor(Engine.Canvas.Height / 2f - r.Top),
        (int)MathF.Ceiling(r.Right + Engine.Canvas.Width / 2f), (int)MathF.Ceiling(Engine.Canvas.Height / 2f - r.Y));

    /// <summary>The canvas pixels wholly inside a rectangle in canvas units.</summary>
    public static PixelRect Inside(RectF r) => FromEdges(
        (int)MathF.Ceiling(r.X + Engine.Canvas.Width / 2f), (int)MathF.Ceiling(Engine.Canvas.Height / 2f - r.Top),
        (int)MathF.Floor(r.Right + Engine.Canvas.Width / 2f), (int)MathF.Floor(Engine.Canvas.Height / 2f - r.Y));

    public PixelRect Grown(int by) => FromEdges(X - by, Y - by, Right + by, Bottom + by);

    public PixelRect Union(PixelRect o) =>
        IsEmpty ? o : o.IsEmpty ? this : FromEdges(Math.Min(X, o.X), Math.Min(Y, o.Y), Math.Max(Right, o.Right), Math.Max(Bottom, o.Bottom));

    public PixelRect Within(PixelRect o) =>
        FromEdges(Math.Max(X, o.X), Math.Max(Y, o.Y), Math.Min(Right, o.Right), Math.Min(Bottom, o.Bottom));

    public bool Contains(PixelRect o) => o.X >= X && o.Y >= Y && o.Right <= Right && o.Bottom <= Bottom;

    public bool Overlaps(PixelRect o) => !IsEmpty && !o.IsEmpty && X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;
}
