using SkiaSharp;

namespace Koiyomi.ContentGen.Pictures;

/// <summary>
/// The coordinates one figure is drawn in (pixels of base_image.png, y down). The body and every face cell are
/// painted from these same numbers, so the cut face always lands on the blank face of the body.
/// </summary>
public sealed class FigureFrame
{
    public const int Width = 1024;
    public const int Height = 1280;
    public const int CellW = 208;
    public const int CellH = 168;
    /// <summary>Rows of a cell the face cut leaves out: two at the top, one at the bottom.</summary>
    public const int CutTop = 2, CutBottom = 1;

    public FigureFrame(Look look)
    {
        Look = look;
        Hy = (float)Math.Round(look.HeadY);
    }

    public Look Look { get; }
    public float Hx => Width / 2f;
    public float Hy { get; }
    public float R => 136f;
    public bool Girl => Look.IsGirl;

    public float ShoulderY => Hy + 1.5f * R;
    public float ShoulderHalf => Look.Kind switch { "girl" => 1.08f * R, "tall" => 1.46f * R, "sporty" => 1.44f * R, _ => 1.36f * R };
    public float NeckHalf => Girl ? 0.23f * R : 0.28f * R;

    // Features, relative to the head centre.
    public float EyeY => Hy + 0.15f * R;
    public float EyeDx => 0.42f * R;
    public float BrowY => Hy - 0.17f * R;
    public float MouthY => Hy + 0.62f * R;
    public float NoseY => Hy + 0.38f * R;
    /// <summary>Bangs stop above this line so the face cell sees only skin.</summary>
    public float BangLimit => CellTop - 6;

    public float CellCx => Hx;
    public float CellCy => Hy + 38;
    public float CellLeft => CellCx - CellW / 2f;
    public float CellTop => CellCy - CellH / 2f;

    /// <summary>Centre of the face cell relative to the picture's centre, y counted downward.</summary>
    public int PosX => (int)Math.Round(CellCx - Width / 2f);
    public int PosY => (int)Math.Round(CellCy - Height / 2f);

    /// <summary>The part of the cell that the face cut shows, in picture pixels.</summary>
    public SKRectI ShownCell => new((int)CellLeft, (int)CellTop + CutTop, (int)CellLeft + CellW, (int)CellTop + CellH - CutBottom);

    /// <summary>The part of sheet cell <paramref name="index"/> that the face cut shows, in sheet pixels from the top.</summary>
    public static SKRect CutSource(int index, int w, int h) =>
        new(w * (index % 4), h * (index / 4) + CutTop, w * (index % 4) + w, h * (index / 4) + h - CutBottom);

    /// <summary>Where that cut lands on a body picture when its centre sits at (posX, posY) from the body's centre.</summary>
    public static SKRect CutTarget(int bodyW, int bodyH, int posX, int posY, int w, int h)
    {
        var cx = bodyW / 2f + posX;
        var cy = bodyH / 2f + posY;
        return new SKRect(cx - w / 2f, cy - h / 2f + CutTop, cx + w / 2f, cy + h / 2f - CutBottom);
    }

    public SKPath FacePath()
    {
        float hx = Hx, hy = Hy, r = R;
        // Softer jaw for the heroine, a little firmer for the boys.
        var cheek = Girl ? 0.97f : 0.99f;
        var jaw = Girl ? 0.45f : 0.52f;
        var p = new SKPath();
        p.MoveTo(hx - 0.98f * r, hy - 0.1f * r);
        p.CubicTo(hx - 0.98f * r, hy - 0.75f * r, hx - 0.55f * r, hy - 1.05f * r, hx, hy - 1.05f * r);
        p.CubicTo(hx + 0.55f * r, hy - 1.05f * r, hx + 0.98f * r, hy - 0.75f * r, hx + 0.98f * r, hy - 0.1f * r);
        p.CubicTo(hx + cheek * r, hy + 0.5f * r, hx + jaw * r, hy + 0.95f * r, hx, hy + 1.0f * r);
        p.CubicTo(hx - jaw * r, hy + 0.95f * r, hx - cheek * r, hy + 0.5f * r, hx - 0.98f * r, hy - 0.1f * r);
        p.Close();
        return p;
    }
}
