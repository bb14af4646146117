/*
 * Encodes small PNGs with SkiaSharp and checks the RGBA bytes that Texture gives back for them.
 * The cases cover exact colours at low alpha, a file cut off halfway, and a file whose pixels are
 * read only on first use. Png builds the input for all of them.
 */
using SkiaSharp;

namespace Koiyomi.Engine.Tests.Rendering;

public class DecodeTests
{
    /// <summary>
    /// Pixels are listed row by row, and the height is their count divided by the width: two pixels
    /// at width 2 make one row.
    /// </summary>
    private static byte[] Png(int width, params (byte r, byte g, byte b, byte a)[] pixels)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, pixels.Length / width, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (var i = 0; i < pixels.Length; i++)
        {
            var (r, g, b, a) = pixels[i];
            bitmap.SetPixel(i % width, i / width, new SKColor(r, g, b, a));
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    // A soft edge keeps its colour: going through premultiplied pixels would round a faint pixel's colour away.
    [Theory]
    [InlineData(200, 100, 50, 255)]
    [InlineData(200, 100, 50, 10)]
    [InlineData(255, 255, 255, 1)]
    [InlineData(17, 230, 99, 128)]
    [InlineData(0, 0, 0, 0)]
    public void Pixels_come_back_as_written(byte r, byte g, byte b, byte a)
    {
        var texture = Texture.Decode(Png(2, (r, g, b, a), (1, 2, 3, 255)))!;
        Assert.Equal(new byte[] { r, g, b, a, 1, 2, 3, 255 }, texture.Pixels);
        // Holds even for the first case, where both pixels have alpha 255.
        Assert.False(texture.IsOpaque);
    }

    [Fact]
    public void A_cut_off_file_shows_the_rows_it_has_and_leaves_the_rest_transparent()
    {
        const int side = 64;
        // Every pixel has alpha 255, so a zero alpha in the result can only come from a row that
        // was not read.
        var rows = Enumerable.Range(0, side * side).Select(i => ((byte)(i * 7), (byte)(i * 13), (byte)(i / 3), (byte)255)).ToArray();
        var whole = Png(side, rows);
        var cut = Texture.Decode(whole[..(whole.Length / 2)])!;
        Assert.Equal((side, side), (cut.Width, cut.Height));
        var pixels = cut.Pixels!;
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, pixels[..4]);
        Assert.Equal(new byte[4], pixels[^4..]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_picture_is_read_again_when_first_needed(bool goneMeanwhile)
    {
        var dir = Directory.CreateTempSubdirectory("koiyomi-picture-").FullName;
        try
        {
            var path = Path.Combine(dir, "p.png");
            var png = Png(2, (10, 20, 30, 255), (40, 50, 60, 128));
            File.WriteAllBytes(path, png);
            // The size is known at once from the bytes passed in; the pixels wait for the first
            // use of Pixels.
            var texture = Texture.DecodeFileOnDemand(png, path, "p", out var why)!;
            Assert.Null(why);
            Assert.Equal((2, 1, false), (texture.Width, texture.Height, texture.IsDecoded));
            if (goneMeanwhile) File.Delete(path);
            // A picture that can no longer be read shows as empty rather than failing its screen.
            Assert.Equal(goneMeanwhile ? new byte[8] : new byte[] { 10, 20, 30, 255, 40, 50, 60, 128 }, texture.Pixels);
            // A failed read counts as decoded too, with 2 x 1 x 4 = 8 zero bytes as its pixels.
            Assert.True(texture.IsDecoded);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
