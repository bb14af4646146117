/*
 * Checks the text widget without a window: what it draws, where it lays its lines, and how later
 * changes show. Most tests build a widget with Make, set the properties under test, and have Draw
 * replay it into a recorder whose quads come back in drawing order, so that an index tells what
 * lies on top. Others read the layout or a property directly. Places are in units with the node's
 * centre at zero and Y going up.
 */
using System.Numerics;
using Koiyomi.Engine.Tests.Window;

namespace Koiyomi.Engine.Tests.Text;

public class TextWidgetTests
{
    /// <summary>
    /// The node sits at the origin, so the default 300 by 200 box has its edges at x ±150 and y
    /// ±100, the numbers the alignment test counts on. Font and size are set here, so the tests do
    /// not depend on the widget's defaults for them.
    /// </summary>
    private static (Node node, Engine.Text text) Make(string content, float w = 300, float h = 200)
    {
        var node = new Node("text").Place(0, 0, w, h);
        var text = node.AddComponent<Engine.Text>();
        text.Font = TestFonts.Regular;
        text.FontSize = 24;
        text.text = content;
        return (node, text);
    }

    /// <summary>
    /// Each call records into a fresh renderer, so two calls on one widget give two separate lists
    /// that can be compared.
    /// </summary>
    private static List<RecordingRenderer.Quad> Draw(Engine.Text text)
    {
        var r = new RecordingRenderer();
        text.Draw(new DrawContext(r) { GroupAlpha = 1f });
        return r.Quads;
    }

    [Fact]
    public void Spans_colour_their_characters_and_the_widget_alpha_fades_all()
    {
        var (_, text) = Make("<color=#FF0000FF>赤</color> 白");
        text.Color = new Color(1, 1, 1, 0.5f);
        var quads = Draw(text);
        Assert.Equal(2, quads.Count); // the space has no ink
        // The span's colour is multiplied by the widget's: red times white stays red, and alpha 1
        // times 0.5 gives 0.5.
        Assert.Equal(new Color(1, 0, 0, 0.5f), quads[0].Tint);
        Assert.Equal(new Color(1, 1, 1, 0.5f), quads[1].Tint);
        Assert.Equal("赤 白", text.PlainText);
    }

    [Fact]
    public void Outline_and_shadow_draw_behind_the_text()
    {
        var (_, text) = Make("恋");
        text.Outline = new TextOutline(Color.Black, 2);
        text.Shadow = new TextShadow(new Color(0, 0, 0, 0.5f), new Vector2(2, -2));
        var quads = Draw(text);
        // One quad for the shadow, eight for the outline's copies around the glyph, and one for
        // the glyph.
        Assert.Equal(1 + 8 + 1, quads.Count);
        Assert.Equal(Color.White, quads[^1].Tint); // the text itself comes last, on top
        Assert.Equal(quads[^1].BL + new Vector2(2, -2), quads[0].BL);
    }

    /// <summary>
    /// Taken from the enum itself, so an anchor added there is tested without a change here.
    /// </summary>
    public static TheoryData<TextAnchor> Anchors => new(Enum.GetValues<TextAnchor>());

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Alignment_puts_the_block_at_its_edge_or_centre(TextAnchor anchor)
    {
        var (_, text) = Make("あいう\nえお", 300, 200);
        text.Alignment = anchor;
        var quads = Draw(text);
        var minX = quads.Min(q => q.BL.X); var maxX = quads.Max(q => q.BR.X);
        var minY = quads.Min(q => q.BL.Y); var maxY = quads.Max(q => q.TL.Y);
        const float tolerance = 6; // side bearings and the space between ink and line box
        // Relies on the enum's numbers running left to right, then top to bottom: the remainder by
        // 3 is the column, the quotient the row. Value 5 gives column 2 and row 1, so right edge
        // and middle.
        switch ((int)anchor % 3)
        {
            case 0: Assert.InRange(minX, -150, -150 + tolerance); break;
            case 1: Assert.InRange((minX + maxX) / 2, -tolerance, tolerance); break;
            default: Assert.InRange(maxX, 150 - tolerance, 150); break;
        }
        var blockHeight = text.Layout.Height;
        switch ((int)anchor / 3)
        {
            case 0: Assert.InRange(maxY, 100 - tolerance * 2, 100); break;
            case 1: Assert.InRange((minY + maxY) / 2, -tolerance * 2, tolerance * 2); break;
            // The upper check keeps the ink's top within one block height of the lower edge, so a
            // block that merely reaches the bottom but is spread too high fails.
            default: Assert.InRange(minY, -100, -100 + tolerance * 2); Assert.True(maxY < -100 + blockHeight); break;
        }
    }

    [Fact]
    public void Preferred_height_grows_with_lines()
    {
        var (_, text) = Make(string.Concat(Enumerable.Repeat("きょうはいい天気ですね。", 6)));
        var wide = text.PreferredHeight(2000);
        var narrow = text.PreferredHeight(150);
        var narrower = text.PreferredHeight(80);
        Assert.True(wide > 0);
        // The text has 72 characters. At about 24 units each they take some 1728, which fits in
        // 2000 but must wrap at 150, and more often at 80.
        Assert.True(narrow > wide && narrower > narrow);
        text.text = "";
        // Empty text takes no room at all, not the height of one empty line.
        Assert.Equal(0, text.PreferredHeight(150));
    }

    [Fact]
    public void Line_spacing_adds_to_every_line_after_the_first()
    {
        var layout = TextLayout.Build(Markup.Parse("a\nb\nc"), new FixedMetrics(), 100, true, lineSpacing: 1.5f);
        // The first line keeps its plain height of 10; each of the two after it adds 10 × 1.5 =
        // 15, giving 40.
        Assert.Equal(10 + 2 * 15, layout.Height);
    }

    [Fact]
    public void Layout_follows_the_node_width_and_the_text()
    {
        var (node, text) = Make("あいうえおかきくけこさしすせそ", 400);
        // Fifteen characters of about 24 units take some 360, so they fit in 400. At 100 about
        // four fit on a line. The layout is read again after each change with no call to rebuild
        // it, so a stale one fails here.
        Assert.Single(text.Layout.Lines);
        node.SizeDelta = new Vector2(100, 200);
        Assert.True(text.Layout.Lines.Count >= 3);
        text.Wrap = false;
        Assert.Single(text.Layout.Lines);
        text.text = "あ\nい";
        // A line break in the text counts even while wrapping is off.
        Assert.Equal(2, text.Layout.Lines.Count);
    }

    [Fact]
    public void Texts_let_touches_through_by_default()
    {
        var (_, text) = Make("x");
        Assert.False(text.RaycastTarget);
    }

    [Fact]
    public void Revealed_characters_are_drawn_in_their_finished_places_until_the_text_changes()
    {
        var (_, text) = Make("<color=#FF0000FF>なつかしい</color>なあ。\nまた来ようね。", w: 100);
        var whole = Draw(text);
        text.VisibleCharacters = 0;
        Assert.Empty(Draw(text));
        text.VisibleCharacters = 7;
        // Tags do not count towards the seven. The quads must equal the first seven of the whole
        // drawing, places included, so a line may not wrap differently while it is being revealed.
        Assert.Equal(whole.Take(7), Draw(text));
        Assert.Equal("なつかしいなあ", text.VisiblePlainText);
        text.text = "つぎ";                 // a new text is shown whole
        Assert.Equal(2, Draw(text).Count);
    }

    [Fact]
    public void A_text_run_far_past_the_canvas_draws_only_the_lines_in_sight()
    {
        var (_, text) = Make(string.Join("\n", Enumerable.Repeat("あ", 400)), w: 100, h: 100);
        var quads = Draw(text);
        // Each line is one character and so one quad, which makes the count the number of lines
        // drawn. At least those that fill the canvas from its centre to its lower edge must be
        // there, and at most half of the 400.
        Assert.InRange(quads.Count, (int)(Canvas.Height / 2 / text.Layout.LineAdvance), 400 / 2);
        Assert.All(quads, q => Assert.True(q.TL.Y >= -Canvas.Height / 2 - 3 * text.Layout.LineHeight));
    }
}
