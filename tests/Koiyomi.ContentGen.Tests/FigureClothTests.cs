using Koiyomi.ContentGen.Pictures;
using SkiaSharp;

namespace Koiyomi.ContentGen.Tests;

/// <summary>The painted clothes of the figures: what lies under the chin keeps the garment's own colour.</summary>
public sealed class FigureClothTests
{
    public static TheoryData<string> CasualFigures()
    {
        var data = new TheoryData<string>();
        foreach (var f in Recipes.Load(GeneratedContent.Recipes).Figures.Where(f => f.Outfit != 'A')) data.Add(f.Name);
        return data;
    }

    [Theory, MemberData(nameof(CasualFigures))]
    public void No_grey_shadow_lies_on_the_clothes_under_the_chin(string figure)
    {
        var recipe = Recipes.Load(GeneratedContent.Recipes).Figures.Single(f => f.Name == figure);
        var painter = new FigurePainter(recipe);
        using var body = painter.PaintBody();
        var f = painter.Frame;
        // The garment right under the neck against the same garment a little lower, each by its median colour, so
        // that outlines and small prints count for nothing: a shadow left on the cloth darkens only the first.
        var under = MedianLuma(body, f.Hx, f.ShoulderY + 12, f.ShoulderY + 30, 0.1f * f.R);
        var lower = MedianLuma(body, f.Hx, f.ShoulderY + 80, f.ShoulderY + 104, 0.1f * f.R);
        Assert.True(under > lower - 0.05f, $"{figure}: the cloth under the chin is darker ({under:0.00}) than below it ({lower:0.00})");
    }

    private static float MedianLuma(SKBitmap b, float cx, float top, float bottom, float half)
    {
        var lumas = new List<float>();
        for (var y = top; y < bottom; y += 2)
        for (var x = cx - half; x <= cx + half; x += 2)
        {
            var c = b.GetPixel((int)x, (int)y);
            lumas.Add((0.299f * c.Red + 0.587f * c.Green + 0.114f * c.Blue) / 255f);
        }
        lumas.Sort();
        return lumas[lumas.Count / 2];
    }
}

