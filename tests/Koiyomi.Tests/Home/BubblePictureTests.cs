using Koiyomi.Engine;

namespace Koiyomi.Tests.Home;

/// <summary>The speech bubble drawn in code: its border runs all the way round the body.</summary>
public sealed class BubblePictureTests
{
    [Theory]
    [InlineData(420, 210, 34, 0.5f)]
    [InlineData(300, 160, 28, 0.2f)]
    [InlineData(300, 160, 0, 0.5f)]
    public void The_edge_opposite_the_tail_is_bordered_in_every_column(int w, int h, int tail, float tailX)
    {
        var px = BubblePicture.Make(w, h, tail, tailX, Palette.Cream, Palette.Rose).Texture.Pixels!;
        // Between the rounded corners, the first opaque pixel of each column from the top is the rose border.
        const int corner = 40;
        var unbordered = new List<int>();
        for (var x = corner; x < w - corner; x++)
        {
            var y = 0;
            while (y < h && px[(y * w + x) * 4 + 3] < 128) y++;
            var i = (y * w + x) * 4;
            var c = new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f);
            if (Distance(c, Palette.Rose) > Distance(c, Palette.Cream)) unbordered.Add(x);
        }
        Assert.Empty(unbordered);
    }

    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}
