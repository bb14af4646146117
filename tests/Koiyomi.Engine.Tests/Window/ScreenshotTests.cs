/*
 * Checks pixel reading, PNG encoding and the refusal to save without a picture, on a tiny
 * hand-made image that needs no window.
 */
namespace Koiyomi.Engine.Tests.Window;

public class ScreenshotTests
{
    /// <summary>4 × 2 pixels: the left half red, the right half blue, one green pixel at (3, 1).</summary>
    private static Screenshot Fixture(bool oneColour = false)
    {
        var px = new byte[4 * 2 * 4];
        for (var y = 0; y < 2; y++)
        for (var x = 0; x < 4; x++)
        {
            var i = (y * 4 + x) * 4;
            // The green pixel is tested before the halves, because x = 3 also belongs to the blue
            // one.
            var (r, g, b) = oneColour ? (10, 20, 30) : x == 3 && y == 1 ? (0, 255, 0) : x < 2 ? (255, 0, 0) : (0, 0, 255);
            px[i] = (byte)r; px[i + 1] = (byte)g; px[i + 2] = (byte)b; px[i + 3] = 255;
        }
        return new Screenshot(4, 2, px);
    }

    [Fact]
    public void One_colour_and_mean_colour_read_the_right_pixels()
    {
        Assert.True(Fixture(oneColour: true).IsOneColour());
        var s = Fixture();
        Assert.False(s.IsOneColour());
        Assert.Equal(new Color(1, 0, 0, 1), s.MeanColour(0, 0, 2, 2));
        // Only column 3 remains after clipping: one blue and one green pixel, whose mean is (0,
        // 0.5, 0.5).
        Assert.Equal(new Color(0, 0.5f, 0.5f, 1), s.MeanColour(3, 0, 5, 5)); // clipped to the picture
        // Wholly outside the picture there are no pixels to average, and the answer is the clear
        // colour.
        Assert.Equal(Color.Clear, s.MeanColour(10, 10, 2, 2));
    }

    [Fact]
    public void Png_decodes_back_to_the_same_pixels()
    {
        var s = Fixture();
        var t = Texture.Decode(s.EncodePng());
        Assert.NotNull(t);
        Assert.Equal((4, 2), (t!.Width, t.Height));
        Assert.Equal(s.Rgba, t.Pixels);
    }

    [Fact]
    public void Headless_renderer_has_nothing_to_save()
    {
        // Emptied first, so that the single error counted below is the one from this save.
        Log.Memory.Clear();
        var path = Path.Combine(Path.GetTempPath(), $"koiyomi-none-{Guid.NewGuid():N}.png");
        Assert.False(Screenshot.Save(new NullRenderer(), path));
        Assert.False(File.Exists(path));
        Assert.Single(Log.Memory.Texts(LogLevel.Error));
    }
}
