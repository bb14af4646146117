/*
 * Decodes generated pictures and checks their size and a few of their pixels. Loose files are
 * checked by one example from each listed folder, bundled .jpg pictures one by one, and figure
 * pictures for transparent corners and a solid lower edge. The sizes are exact, so a change of
 * size in the generator has to be made here too.
 */
using SkiaSharp;

namespace Koiyomi.ContentGen.Tests;

[Collection("content")]
public sealed class PictureTests(GeneratedContent content)
{
    public static TheoryData<string, int, int> Sizes => new()
    {
        { "Pictures/Icon/icon.png", 64, 64 },
        { "Pictures/Title/title.png", 640, 1136 },
        { "Pictures/Thumbnails/IMG_STL_KOU_007.png", 240, 240 },
        { "Pictures/Banners/event_03.png", 600, 200 },
        { "Pictures/Avatars/avatar_05.png", 320, 320 },
        { "Pictures/AvatarBG/bg_10.png", 480, 640 },
        { "Pictures/Profiles/profile_rensuke.png", 480, 800 },
        { "Pictures/NamePlates/name_yuzu.png", 420, 110 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Pictures_have_their_sizes(string file, int w, int h)
    {
        using var bmp = SKBitmap.Decode(content.PathOf(file));
        Assert.Equal((w, h), (bmp.Width, bmp.Height));
    }

    public static TheoryData<string, int, int> BundlePictureSizes => new()
    {
        { "FireBase/bg", 720, 1280 },
        { "FireBase/stl", 720, 1280 },
        { "Movie/opening", 360, 640 },
    };

    [Theory]
    [MemberData(nameof(BundlePictureSizes))]
    public void Bundled_pictures_have_their_sizes_and_are_not_blank(string bundle, int w, int h)
    {
        // The filter passes over entries that are not pictures, such as the bundle's name and
        // movie.txt.
        foreach (var (name, data) in content.Bundle(bundle).Where(e => e.Key.EndsWith(".jpg")))
        {
            using var bmp = SKBitmap.Decode(data);
            // SKBitmap.Decode returns null for data it can't read, so this names the bad entry
            // before its size is used.
            Assert.True(bmp != null, $"{bundle}/{name} does not decode");
            Assert.Equal((w, h), (bmp!.Width, bmp.Height));
            // A picture of one flat colour means a scene fell through to nothing.
            var samples = Enumerable.Range(0, 64).Select(i => bmp.GetPixel(i * 37 % w, i * 101 % h)).Distinct().Count();
            // The 64 points step 37 across and 101 down and wrap at the edges: at 720 by 1280,
            // point 20 is (20, 740). At least 9 different colours are needed.
            Assert.True(samples > 8, $"{bundle}/{name} looks blank");
        }
    }

    [Fact]
    public void Figure_pictures_are_transparent_around_the_figure()
    {
        foreach (var file in Directory.GetFiles(content.PathOf("FireBase/face")))
        {
            using var body = SKBitmap.Decode(content.Bundle(file)["base_image.png"]);
            // Top corners clear; the figure reaches the bottom edge in the middle.
            Assert.Equal(0, body.GetPixel(2, 2).Alpha);
            Assert.Equal(0, body.GetPixel(body.Width - 3, 2).Alpha);
            // For a body of 1024 by 1280 this is the pixel (562, 1278), which must be fully
            // opaque.
            Assert.Equal(255, body.GetPixel(body.Width / 2 + 50, body.Height - 2).Alpha);
        }
    }
}
