namespace Koiyomi.Engine;

/// <summary>
/// The parts of the canvas to draw again this frame, as a few boxes: boxes that lie close are merged, since each
/// box costs a pass over the pieces under it, and a frame that changes most of the canvas is drawn whole.
/// </summary>
public sealed class DamageRegion
{
    /// <summary>More boxes than this are merged into fewer, larger ones.</summary>
    public const int MaxBoxes = 6;
    /// <summary>Changes that cover more of the canvas than this are drawn as one whole frame.</summary>
    public const double WholeShare = 0.6;

    private readonly List<PixelRect> _boxes = new();

    public IReadOnlyList<PixelRect> Boxes => _boxes;
    public bool IsEmpty => _boxes.Count == 0;
    public bool IsWhole { get; private set; }
    public long Area
    {
        get
        {
            long area = 0;
            foreach (var b in _boxes) area += b.Area;
            return area;
        }
    }

    public void AddWholeCanvas()
    {
        _boxes.Clear();
        _boxes.Add(PixelRect.Canvas);
        IsWhole = true;
    }

    public void Add(PixelRect box)
    {
        if (IsWhole) return;
        box = box.Within(PixelRect.Canvas);
        if (box.IsEmpty) return;
        // A box is merged with one it overlaps or lies close to, when that costs little more than both.
        while (true)
        {
            var merged = false;
            for (var i = 0; i < _boxes.Count; i++)
            {
                var u = _boxes[i].Union(box);
                if (u.Area <= (_boxes[i].Area + box.Area) * 5 / 4 + 64 * 64)
                {
                    _boxes.RemoveAt(i);
                    box = u;
                    merged = true;
                    break;
                }
            }
            if (!merged) break;
        }
        _boxes.Add(box);
        while (_boxes.Count > MaxBoxes) MergeCheapestPair();
        if (Area > PixelRect.Canvas.Area * WholeShare) AddWholeCanvas();
    }

    private void MergeCheapestPair()
    {
        var (bi, bj, cost) = (0, 1, long.MaxValue);
        for (var i = 0; i < _boxes.Count; i++)
            for (var j = i + 1; j < _boxes.Count; j++)
            {
                var c = _boxes[i].Union(_boxes[j]).Area - _boxes[i].Area - _boxes[j].Area;
                if (c < cost) (bi, bj, cost) = (i, j, c);
            }
        var u = _boxes[bi].Union(_boxes[bj]);
        _boxes.RemoveAt(bj);
        _boxes.RemoveAt(bi);
        _boxes.Add(u);
    }
}
