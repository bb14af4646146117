/*
 * Records frames as DrawLists, with no renderer, and checks which parts of the canvas have to be
 * drawn again. Frame turns quads, clips and layers into a DrawList; Damage on the newer list,
 * given the older one, yields boxes that are compared with expected rectangles. Quads are in
 * canvas units, with the origin in the middle and y upwards, while boxes are in pixels from the
 * top-left, so Px converts between them. The last tests check Covers on a single quad and how
 * DamageRegion joins boxes.
 */
using System.Numerics;

namespace Koiyomi.Engine.Tests.Rendering;

/// <summary>What two frames written down as draw lists tell about the canvas between them.</summary>
public class DamageTests
{
    /// <summary>
    /// Has the same size and pixels as Other, so a frame that swaps them must be told apart by the
    /// texture itself. IsOpaque is not set here, which the cover cases use.
    /// </summary>
    private static readonly Texture Picture = new(4, 4, new byte[64], "picture");
    private static readonly Texture Other = new(4, 4, new byte[64], "other");

    private sealed record Quad(float X, float Y, float W, float H, Color Tint, Texture? Texture = null);

    private static void Draw(DrawList list, Quad q)
    {
        // X and Y are the lower-left corner, and y grows upwards, so the top corners are at Y + H.
        var (bl, br, tr, tl) = (new Vector2(q.X, q.Y), new Vector2(q.X + q.W, q.Y), new Vector2(q.X + q.W, q.Y + q.H), new Vector2(q.X, q.Y + q.H));
        list.DrawQuad(q.Texture, new RectF(0, 0, 4, 4), bl, br, tr, tl, q.Tint);
    }

    private static DrawList Frame(Color clear, params object[] parts)
    {
        var list = new DrawList();
        list.BeginFrame(clear);
        // Parts are matched by type, and one that fits no case is dropped without a word: a layer
        // whose opacity is written as an int instead of a float would vanish from the frame.
        foreach (var p in parts)
            switch (p)
            {
                case Quad q: Draw(list, q); break;
                // A composed group: its quads drawn in a layer over the given area, laid on at the opacity.
                case (RectF area, float opacity, Quad[] inside):
                    Assert.True(list.BeginLayer(area));
                    foreach (var q in inside) Draw(list, q);
                    list.EndLayer(opacity);
                    break;
                case RectF clip: list.PushClip(clip); break;
                case "pop": list.PopClip(); break;
            }
        list.EndFrame();
        return list;
    }

    /// <summary>
    /// Sky fills the 640 × 1136 canvas. Name spans y -400 to -360, so Px gives it the pixel rows
    /// 928 to 968 and the columns 20 to 120.
    /// </summary>
    private static readonly Quad Sky = new(-320, -568, 640, 1136, Color.White, Picture);
    private static readonly Quad Name = new(-300, -400, 100, 40, Color.Black);
    private static readonly Quad Line = new(-300, -460, 400, 40, Color.Black);
    private static readonly Quad Corner = new(200, 500, 100, 50, Color.White);

    /// <summary>Canvas pixels (from the top-left) of a rectangle in canvas units, as the damage counts them.</summary>
    private static PixelRect Px(float x, float y, float w, float h) =>
        PixelRect.FromEdges((int)(x + 320), (int)(568 - (y + h)), (int)(x + w + 320), (int)(568 - y));

    /// <summary>
    /// Each Changed rectangle must lie inside one damage box, and no Kept rectangle may overlap a
    /// box. What is in neither list is left open.
    /// </summary>
    private sealed record Case(DrawList Before, DrawList After, PixelRect[] Changed, PixelRect[] Kept);

    /// <summary>
    /// Only the names are test data; the test builds the cases again and looks its own up by name.
    /// Names must be unique, or ToDictionary throws.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases().Keys);

    private static Dictionary<string, Case> Cases()
    {
        var white = Color.White;
        var moved = Line with { X = -200 };
        var area = new RectF(-100, 0, 200, 200);
        // With Line at y -410 to -370 and Name at -400 to -360, the overlap is 30 high, and that
        // is the part a swap changes. A clip widened from 200 to 300 expects the full 300 again,
        // not just the new strip. A change in a layer, even a quad moved by 10, expects the
        // layer's whole area.
        var cases = new TheoryData<string, DrawList, DrawList, PixelRect[], PixelRect[]>
        {
            { "the same frame", Frame(white, Sky, Name, Line), Frame(white, Sky, Name, Line), Array.Empty<PixelRect>(), new[] { Px(-320, -568, 640, 1136) } },
            { "a quad's colour", Frame(white, Sky, Name, Line), Frame(white, Sky, Name, Line with { Tint = Color.Clear with { A = 0.5f } }),
                new[] { Px(-300, -460, 400, 40) }, new[] { Px(-300, -400, 100, 40), Px(0, 0, 300, 300) } },
            { "a quad moved: where it was and where it is", Frame(white, Sky, Line), Frame(white, Sky, moved),
                new[] { Px(-300, -460, 400, 40), Px(-200, -460, 400, 40) }, new[] { Px(-320, 0, 640, 500) } },
            { "a quad added", Frame(white, Sky, Name), Frame(white, Sky, Name, Corner), new[] { Px(200, 500, 100, 50) }, new[] { Px(-300, -400, 100, 40) } },
            { "a quad gone", Frame(white, Sky, Name, Corner), Frame(white, Sky, Name), new[] { Px(200, 500, 100, 50) }, new[] { Px(-300, -400, 100, 40) } },
            { "two quads swapped where they overlap", Frame(white, Sky, Name, Line with { Y = -410 }), Frame(white, Sky, Line with { Y = -410 }, Name),
                new[] { Px(-300, -400, 100, 30) }, new[] { Px(200, 500, 100, 50) } },
            { "another picture", Frame(white, Sky, Name), Frame(white, Sky with { Texture = Other }, Name), new[] { Px(-320, -568, 640, 1136) }, Array.Empty<PixelRect>() },
            { "another clear colour", Frame(white, Name), Frame(Color.Black, Name), new[] { Px(-320, -568, 640, 1136) }, Array.Empty<PixelRect>() },
            { "a quad's clip", Frame(white, Sky, new RectF(-300, -460, 200, 40), Line, "pop"), Frame(white, Sky, new RectF(-300, -460, 300, 40), Line, "pop"),
                new[] { Px(-300, -460, 300, 40) }, new[] { Px(-320, 0, 640, 500) } },
            { "a layer's opacity: all of its area", Frame(white, Sky, (area, 0.5f, new[] { Name with { X = -50, Y = 50 } })),
                Frame(white, Sky, (area, 0.6f, new[] { Name with { X = -50, Y = 50 } })), new[] { Px(-100, 0, 200, 200) }, new[] { Px(-320, -568, 640, 500) } },
            { "a quad inside a layer", Frame(white, Sky, (area, 0.5f, new[] { Name with { X = -50, Y = 50 } })),
                Frame(white, Sky, (area, 0.5f, new[] { Name with { X = -40, Y = 50 } })), new[] { Px(-100, 0, 200, 200) }, new[] { Px(-320, -568, 640, 500) } },
        };
        return cases.ToDictionary(c => (string)c[0], c => new Case((DrawList)c[1], (DrawList)c[2], (PixelRect[])c[3], (PixelRect[])c[4]));
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Changed_parts_are_drawn_again_and_the_rest_is_left(string change)
    {
        var (before, after, changed, kept) = Cases()[change];
        var damage = after.Damage(before);
        foreach (var c in changed)
            Assert.True(Covered(damage, c), $"{change}: {c} is not drawn again ({string.Join(", ", damage.Boxes)})");
        foreach (var k in kept)
            Assert.False(damage.Boxes.Any(b => b.Overlaps(k)), $"{change}: {k} is drawn again ({string.Join(", ", damage.Boxes)})");
    }

    /// <summary>
    /// One box has to hold the whole rectangle; two boxes that share it between them do not count.
    /// </summary>
    private static bool Covered(DamageRegion d, PixelRect r) =>
        d.Boxes.Any(b => b.X <= r.X && b.Y <= r.Y && b.Right >= r.Right && b.Bottom >= r.Bottom);

    [Fact]
    public void A_picture_whose_pixels_change_is_drawn_again_unless_only_new_room_was_filled()
    {
        var atlas = new Texture(4, 4, new byte[64], "atlas") { RegionsFillNewRoom = true };
        var photo = new Texture(4, 4, new byte[64], "photo");
        Quad A(Texture t) => new(-100, -100, 50, 50, Color.White, t);
        Quad B(Texture t) => new(100, 100, 50, 50, Color.White, t);
        // Recorded before the pixels are marked, and the later frame has the same quads, so the
        // marks are the only difference. One marked pixel is enough to want all of the photo's
        // quad again.
        var before = Frame(Color.White, A(atlas), B(photo));
        atlas.MarkDirty(2, 2, 1, 1);
        photo.MarkDirty(0, 0, 1, 1);
        var damage = Frame(Color.White, A(atlas), B(photo)).Damage(before);
        Assert.True(Covered(damage, Px(100, 100, 50, 50)));
        Assert.DoesNotContain(damage.Boxes, b => b.Overlaps(Px(-100, -100, 50, 50)));
    }

    public static TheoryData<string, bool> CoverCases() => new()
    {
        { "an opaque picture over the whole box", true },
        { "a picture that may be transparent", false },
        { "drawn partly transparent", false },
        { "turned", false },
        { "smaller than the box", false },
        { "clipped short of the box", false },
    };

    [Theory]
    [MemberData(nameof(CoverCases))]
    public void Only_an_opaque_upright_picture_over_all_of_a_box_hides_what_was_there(string how, bool covers)
    {
        var opaque = new Texture(4, 4, new byte[64], "photo") { IsOpaque = true };
        var (x0, y0, x1, y1) = (-320f, -568f, 320f, 568f);
        var list = new DrawList();
        list.BeginFrame(Color.Black);
        // The clip's upper edge is at y 32, pixel row 536, well below the box, whose rows are 100
        // to 300.
        if (how == "clipped short of the box") list.PushClip(new RectF(-320, -568, 640, 600));
        var tex = how == "a picture that may be transparent" ? Picture : opaque;
        var tint = how == "drawn partly transparent" ? Color.White.WithAlpha(0.99f) : Color.White;
        // The right edge now falls at pixel 420, short of the box's 500.
        if (how == "smaller than the box") x1 = 100;
        // Lifting only the lower-right corner by 5 leaves a quad that is no longer an upright
        // rectangle.
        var skew = how == "turned" ? 5f : 0f;
        list.DrawQuad(tex, new RectF(0, 0, 4, 4), new Vector2(x0, y0), new Vector2(x1, y0 + skew), new Vector2(x1, y1), new Vector2(x0, y1), tint);
        list.EndFrame();
        Assert.Equal(covers, list.Items[0].Covers(new PixelRect(100, 100, 400, 200)));
    }

    [Fact]
    public void Many_scattered_changes_become_a_few_boxes_and_most_of_the_canvas_the_whole()
    {
        var d = new DamageRegion();
        var added = new List<PixelRect>();
        for (var i = 0; i < 20; i++)
        {
            // With i up to 19 the products reach 589 and 1007, below both moduli, so the squares
            // run down a diagonal in steps of 31 and 53 pixels and none touch.
            var r = new PixelRect(i * 31 % 600, i * 53 % 1100, 8, 8);
            added.Add(r);
            d.Add(r);
        }
        Assert.InRange(d.Boxes.Count, 1, DamageRegion.MaxBoxes);
        // Joining may make boxes larger, but each square must still lie whole inside one of them.
        Assert.All(added, r => Assert.True(Covered(d, r)));
        Assert.False(d.IsWhole);

        // 640 × 800 of 640 × 1136 is about 70 % of the canvas, enough to count as the whole.
        d.Add(new PixelRect(0, 0, 640, 800));
        Assert.True(d.IsWhole);
    }
}
