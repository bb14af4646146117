using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Stage;

public class SpriteTrimTests
{
    /// <summary>An 8 × 6 picture, opaque only in columns 2..4 of rows 1..3 counted from the top.</summary>
    private static Texture Picture(bool anyOpaque = true)
    {
        // Four bytes a pixel, all zero and so transparent at first. Only the alpha byte is set:
        // column 2 of row 1 is at (1 * 8 + 2) * 4 + 3 = 43.
        var px = new byte[8 * 6 * 4];
        if (anyOpaque)
            for (var y = 1; y <= 3; y++)
            for (var x = 2; x <= 4; x++)
                px[(y * 8 + x) * 4 + 3] = 255;
        return new Texture(8, 6, px, "pic");
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    public void Trimmed_picture_covers_the_opaque_pixels_where_the_whole_one_had_them(float px, float py)
    {
        var whole = new Sprite(Picture(), new RectF(0, 0, 8, 6), new Vector2(px, py), 100f, "pic");
        var trimmed = SpriteTrim.Trim(whole)!;
        // Rect counts rows from the bottom: rows 1..3 from the top of six are rows 4..2 from the
        // bottom, hence Y = 2 and H = 3.
        Assert.Equal(new RectF(2, 2, 3, 3), trimmed.Rect);

        var host = new GameHost(new VirtualClock(), new NullRenderer(), new ScriptedInput());
        try
        {
            var n = new Node("n");
            var r = n.AddComponent<SpriteRenderer>();
            r.Sprite = whole;
            // Read before the sprite is swapped, as both measurements use the same renderer.
            var full = r.LocalBounds!.Value;
            r.Sprite = trimmed;
            var cut = r.LocalBounds!.Value;
            // Columns 2..4 from the left, rows 2..4 from the bottom of the whole picture.
            Assert.Equal(full.X + 2, cut.X, 3);
            Assert.Equal(full.Y + 2, cut.Y, 3);
            Assert.Equal(3, cut.W, 3);
            Assert.Equal(3, cut.H, 3);
        }
        finally { host.Dispose(); }
    }

    [Fact]
    public void Pictures_without_margins_or_without_pixels_are_left_whole()
    {
        var blank = new Sprite(Picture(anyOpaque: false), new RectF(0, 0, 8, 6), new Vector2(0.5f, 0.5f));
        Assert.Same(blank, SpriteTrim.Trim(blank));

        // 4 × 4 pixels of four bytes make 64, all 255, so no margin can be cut.
        var solid = new Texture(4, 4, Enumerable.Repeat((byte)255, 64).ToArray());
        var full = Sprite.Whole(solid);
        Assert.Same(full, SpriteTrim.Trim(full));
        Assert.Null(SpriteTrim.Trim(null));
    }

    /// <summary>Every pixel different, the transparent ones too, so a cut that shifts by one shows.</summary>
    private static byte[] Marked(int w, int h, Func<int, int, bool> opaque)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = (y * w + x) * 4;
            px[i] = (byte)x; px[i + 1] = (byte)y; px[i + 2] = 7;
            px[i + 3] = opaque(x, y) ? (byte)255 : (byte)0;
        }
        return px;
    }

    public static TheoryData<string, int, int, int> CutCases => new()
    {
        // what, the opaque columns (first, last), then the cut's first column: 8 wide, the box and a pixel each side
        { "inside", 10, 12, 9 },
        { "at the left edge", 0, 2, 0 },
        { "at the right edge", 29, 31, 24 },
        { "six wide", 10, 15, 9 },
    };

    [Theory]
    [MemberData(nameof(CutCases))]
    public void The_cut_holds_the_opaque_columns_and_one_more_each_side_as_the_picture_has_them(string what, int first, int last, int cutLeft)
    {
        var px = Marked(32, 6, (x, y) => x >= first && x <= last && y is >= 1 and <= 3);
        var source = new Texture(32, 6, (byte[])px.Clone(), what);
        var trimmed = SpriteTrim.Trim(Sprite.Whole(source))!;
        var cut = trimmed.Texture;
        Assert.NotSame(source, cut);
        Assert.Equal((8, 6), (cut.Width, cut.Height));
        var cutPx = cut.Pixels!;
        for (var y = 0; y < cut.Height; y++)
        for (var x = 0; x < cut.Width; x++)
            Assert.Equal(px.AsSpan((y * 32 + x + cutLeft) * 4, 4).ToArray(), cutPx.AsSpan((y * cut.Width + x) * 4, 4).ToArray());
        // The sprite's rectangle is the opaque box (rows 2..4 from the bottom), in the cut's own columns.
        Assert.Equal(new RectF(first - cutLeft, 2, last - first + 1, 3), trimmed.Rect);
        Assert.Same(source, cut.Source);
        // The whole picture is drawn no more, so it holds its pixels no more; the same cut serves it again.
        Assert.Null(source.Pixels);
        Assert.Same(cut, SpriteTrim.Trim(Sprite.Whole(source))!.Texture);
    }

    [Fact]
    public void A_picture_still_encoded_is_read_for_its_cut_and_stays_encoded()
    {
        var png = new Screenshot(32, 6, Marked(32, 6, (x, y) => x is >= 2 and <= 4 && y is >= 1 and <= 3)).EncodePng();
        var source = Texture.DecodeOnDemand(png, "body")!;
        var trimmed = SpriteTrim.Trim(Sprite.Whole(source))!;
        Assert.Equal((8, 6), (trimmed.Texture.Width, trimmed.Texture.Height));
        Assert.False(source.IsDecoded);
    }
}
