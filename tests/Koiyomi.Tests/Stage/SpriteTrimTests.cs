/*
 * Checks that SpriteTrim cuts a sprite down to its opaque pixels without moving them on screen,
 * and that it hands back the same sprite when there is nothing to cut. The pictures are built in
 * memory, and positions are compared through the local bounds of a SpriteRenderer.
 */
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
}
