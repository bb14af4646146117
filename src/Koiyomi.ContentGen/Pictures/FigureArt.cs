using Koiyomi.ContentGen.Paint;
using SkiaSharp;

namespace Koiyomi.ContentGen.Pictures;

/// <summary>A figure's finished pictures: the body, the face sheet, and the pattern file that ties them.</summary>
public sealed class FigureArt : IDisposable
{
    private FigureArt(FigureRecipe recipe, FigureFrame frame, SKBitmap body, SKBitmap sheet, string pattern)
    {
        Recipe = recipe;
        Frame = frame;
        Body = body;
        Sheet = sheet;
        Pattern = pattern;
    }

    public FigureRecipe Recipe { get; }
    public FigureFrame Frame { get; }
    public SKBitmap Body { get; }
    public SKBitmap Sheet { get; }
    public string Pattern { get; }

    public static FigureArt Paint(FigureRecipe recipe)
    {
        var painter = new FigurePainter(recipe);
        var body = painter.PaintBody();
        using var mask = painter.PaintSkinMask();
        var sheet = new FacePainter(painter.Frame).PaintSheet(body, mask);
        return new FigureArt(recipe, painter.Frame, body, sheet, FacePainter.PatternJson(painter.Frame));
    }

    /// <summary>The body with face <paramref name="index"/> laid on it the way the stage lays it: the cut cell centred at (posX, posY).</summary>
    public SKBitmap Composite(int index)
    {
        var bmp = Draw.NewBitmap(FigureFrame.Width, FigureFrame.Height);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        c.DrawBitmap(Body, 0, 0);
        var src = FigureFrame.CutSource(index, FigureFrame.CellW, FigureFrame.CellH);
        var dst = FigureFrame.CutTarget(FigureFrame.Width, FigureFrame.Height, Frame.PosX, Frame.PosY, FigureFrame.CellW, FigureFrame.CellH);
        using var paint = new SKPaint { IsAntialias = true };
        c.DrawBitmap(Sheet, src, dst, paint);
        return bmp;
    }

    public void Dispose()
    {
        Body.Dispose();
        Sheet.Dispose();
    }
}
