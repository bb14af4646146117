/*
 * Checks the sheet that glyphs are drawn into on demand: its growth, reuse of glyphs, metrics, the
 * fallback face and how changes reach the GPU texture. Most tests ask a GlyphAtlas for characters
 * and then inspect the pixels of its texture through Ink, which adds up the alpha inside a glyph's
 * source rectangle. The upload test passes a recording renderer to GetGpu instead, so the exact
 * rectangles and bytes sent can be compared with the sheet. Ink indexes pixels by the atlas width,
 * so it relies on atlas and texture having the same size.
 */
namespace Koiyomi.Engine.Tests.Text;

public class GlyphAtlasTests
{
    /// <summary>
    /// Keep these characters distinct: asking twice for one returns the same glyph, which the
    /// overlap check would then report as overlapping itself.
    /// </summary>
    private const string Kanji = "恋読春夏秋冬朝昼夜空海山川森花鳥風月雪雨雲星光影夢心愛友家道町駅店本紙色音声歌話言葉手足目耳口顔髪服靴鞄";

    [Fact]
    public void Atlas_grows_as_glyphs_arrive_and_keeps_what_it_drew()
    {
        // A 64 by 64 sheet has 4096 pixels and one full-width character at size 48 covers up to
        // about 2304, so the characters that follow cannot fit without growth.
        using var atlas = new GlyphAtlas(TestFonts.Regular, 48, startSize: 64);
        var first = atlas.Get('あ');
        Assert.True(first.HasImage);
        // Measured before the sheet grows. The same sum afterwards shows that the old pixels were
        // carried over and that the glyph's source rectangle still points at them.
        var before = Ink(atlas, first);
        Assert.True(before > 0);
        var startArea = atlas.Width * atlas.Height;

        var glyphs = Kanji.Select(c => atlas.Get(c)).Prepend(first).ToArray();

        Assert.True(atlas.Width * atlas.Height > startArea);
        Assert.Equal((atlas.Width, atlas.Height), (atlas.Texture.Width, atlas.Texture.Height));
        Assert.Equal(before, Ink(atlas, first));
        foreach (var g in glyphs)
        {
            // Top is the larger Y edge of the rectangle, so it is the one held against the sheet's
            // height.
            Assert.True(g.Source.X >= 0 && g.Source.Y >= 0 && g.Source.Right <= atlas.Width && g.Source.Top <= atlas.Height);
            Assert.True(Ink(atlas, g) > 0, $"{char.ConvertFromUtf32(g.Codepoint)} drew nothing");
        }
        // Starting j at i + 1 visits each pair once and keeps a glyph from being compared with
        // itself.
        for (var i = 0; i < glyphs.Length; i++)
            for (var j = i + 1; j < glyphs.Length; j++)
                Assert.False(Overlap(glyphs[i].Source, glyphs[j].Source), $"glyphs {i} and {j} overlap");
    }

    [Fact]
    public void A_glyph_is_drawn_once_and_reused()
    {
        using var atlas = new GlyphAtlas(TestFonts.Regular, 32);
        var a = atlas.Get('恋');
        var count = atlas.GlyphCount;
        Assert.Same(a, atlas.Get('恋'));
        Assert.Equal(count, atlas.GlyphCount);
    }

    [Fact]
    public void Sizes_and_spaces_measure_sensibly()
    {
        using var small = new GlyphAtlas(TestFonts.Regular, 20);
        using var large = new GlyphAtlas(TestFonts.Regular, 40);
        // Twice the size should give twice the advance; the margin of 0.1 either way leaves room
        // for rounding.
        Assert.InRange(large.Advance('あ') / small.Advance('あ'), 1.9f, 2.1f);
        Assert.InRange(small.Advance('あ'), 18f, 22f); // a full-width character is about one em
        var space = small.Get(' ');
        Assert.False(space.HasImage);
        Assert.True(space.Advance > 0);
        Assert.True(small.LineHeight >= 20f);
    }

    [Fact]
    public void Characters_the_face_lacks_come_from_the_fallback()
    {
        var zen = TestFonts.Regular;
        // Built directly on Skia's default typeface, with no file behind it, to stand for a face
        // without the kanji.
        var latin = new FontFace(SkiaSharp.SKTypeface.Default, "", 0, false);
        using var reference = new GlyphAtlas(zen, 30);
        using var atlas = new GlyphAtlas(latin, 30, fallback: zen);
        var g = atlas.Get('恋');
        Assert.True(g.HasImage);
        // Comparing with an atlas made from the fallback at the same size tells the real glyph
        // apart from a missing-glyph box, which would also have ink.
        Assert.Equal(reference.Advance('恋'), g.Advance);
        Assert.True(Ink(atlas, g) > 0);
    }

    /// <summary>
    /// These must have neither ink nor advance, or a stray one inside a text would show as a box or
    /// a gap.
    /// </summary>
    [Theory]
    [InlineData(0x200B)] // zero-width space
    [InlineData(0xFE0F)] // variation selector
    [InlineData(0x0007)] // a control character
    public void Invisible_characters_take_no_room(int codepoint)
    {
        using var atlas = new GlyphAtlas(TestFonts.Regular, 24);
        var g = atlas.Get(codepoint);
        Assert.False(g.HasImage);
        Assert.Equal(0, g.Advance);
    }

    [Fact]
    public void New_glyphs_upload_only_the_box_around_them()
    {
        // The sheet starts large enough for three glyphs of size 32, so no growth interferes with
        // the partial update being tested.
        using var atlas = new GlyphAtlas(TestFonts.Regular, 32, startSize: 512);
        atlas.Get('あ');
        var gpu = new RecordingRenderer();
        // The first request creates the texture with a full upload; later ones should go through
        // Update only.
        atlas.Texture.GetGpu(gpu);
        Assert.Equal(1, gpu.Uploads);

        // Two glyphs are added before the next request, so their areas have to be merged into one
        // box that is sent once.
        var a = atlas.Get('恋');
        var b = atlas.Get('夢');
        atlas.Texture.GetGpu(gpu);

        var (x, y, w, h, rgba) = Assert.Single(gpu.Updates);
        var box = new RectF(x, y, w, h);
        Assert.True(Inside(a.Source, box) && Inside(b.Source, box));
        // For a 512 by 512 sheet the limit is 65536 pixels.
        Assert.True(w * h < atlas.Width * atlas.Height / 4, $"sent {w}x{h} of {atlas.Width}x{atlas.Height}");
        // The bytes sent are the box's rows of the sheet, packed.
        var sheet = atlas.Texture.Pixels!;
        // Rows of the sheet lie atlas.Width pixels apart while rows of the sent data lie w pixels
        // apart, hence the two different offsets, each times 4 bytes a pixel.
        for (var row = 0; row < h; row++)
            Assert.True(sheet.AsSpan(((y + row) * atlas.Width + x) * 4, w * 4).SequenceEqual(rgba.AsSpan(row * w * 4, w * 4)), $"row {row}");

        // Nothing new: nothing sent. Starting over resends the whole sheet.
        atlas.Texture.GetGpu(gpu);
        Assert.Single(gpu.Updates);
        // The small mark comes after the full one on purpose: it must not shrink the area already
        // waiting to be sent.
        atlas.Texture.MarkDirty();
        atlas.Texture.MarkDirty(0, 0, 4, 4);
        atlas.Texture.GetGpu(gpu);
        Assert.Equal((0, 0, atlas.Width, atlas.Height), (gpu.Updates[1].x, gpu.Updates[1].y, gpu.Updates[1].w, gpu.Updates[1].h));
    }

    private static bool Inside(RectF r, RectF box) => r.X >= box.X && r.Y >= box.Y && r.Right <= box.Right && r.Top <= box.Top;

    /// <summary>A backend that keeps what it is sent instead of drawing.</summary>
    private sealed class RecordingRenderer : IRenderer
    {
        public int Uploads;
        public readonly List<(int x, int y, int w, int h, byte[] rgba)> Updates = new();
        public bool IsHeadless => false;
        public IGpuTexture? Upload(int width, int height, byte[] rgba) { Uploads++; return new Gpu(); }
        /// <summary>
        /// The range makes a new array, so the record stays intact if the caller reuses its buffer,
        /// and any bytes beyond the box are cut off.
        /// </summary>
        public void Update(IGpuTexture texture, int x, int y, int width, int height, byte[] rgba) =>
            Updates.Add((x, y, width, height, rgba[..(width * height * 4)]));
        public void BeginFrame(Color clear) { }
        public void DrawQuad(Texture? texture, RectF src, System.Numerics.Vector2 bl, System.Numerics.Vector2 br, System.Numerics.Vector2 tr, System.Numerics.Vector2 tl, Color tint) { }
        public void PushClip(RectF canvasRect) { }
        public void PopClip() { }
        public void EndFrame() { }
        public (int width, int height, byte[] rgba)? Capture() => null;
        public void Dispose() { }
        private sealed class Gpu : IGpuTexture { public void Dispose() { } }
    }

    /// <summary>
    /// Sums alpha, the fourth byte of each pixel. Zero means that nothing was drawn in the
    /// rectangle. Pixels must still be held in memory.
    /// </summary>
    private static int Ink(GlyphAtlas atlas, Glyph g)
    {
        var px = atlas.Texture.Pixels!;
        var sum = 0;
        for (var y = (int)g.Source.Y; y < g.Source.Top; y++)
            for (var x = (int)g.Source.X; x < g.Source.Right; x++)
                sum += px[(y * atlas.Width + x) * 4 + 3];
        return sum;
    }

    /// <summary>
    /// Strict comparisons let rectangles share an edge without counting as overlapping.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;
}
