/*
 * Pins down how TalkManager.ReadPatterns turns the pattern text of a talk sheet into face records,
 * and how TalkManager.FaceCut finds one face on its sheet. Most tests feed small hand-written
 * texts whose line ends, commas and quotes decide the result, so the reader's tolerance is fixed
 * as exactly as its normal output. BundlesHost.PatternText writes the well-formed layout from the
 * shared Three records. Errors are checked through Log.Memory, which is shared state and is
 * cleared before the tests that count its lines.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Bundles;

[Collection(ProcessWide.Name)]
public class PatternReaderTests
{
    /// <summary>
    /// The numbers within a record all differ, so two swapped fields would show. The last record
    /// adds negative positions and a two-digit index.
    /// </summary>
    private static readonly Pattern[] Three =
    {
        new("FAC_01", "eyemou", PosX: 12, PosY: 120, W: 200, H: 250, Index: 0, Time: 3),
        new("FAC_02", "eyemou", PosX: 13, PosY: 121, W: 201, H: 251, Index: 5, Time: 4),
        new("FAC_03", "eyemou_2", PosX: -14, PosY: -122, W: 202, H: 252, Index: 11, Time: 5),
    };

    [Fact]
    public void A_file_in_its_layout_gives_one_pattern_per_block_with_every_field()
    {
        Log.Memory.Clear();
        var faces = TalkManager.ReadPatterns(BundlesHost.PatternText(Three));

        Assert.Equal(3, faces.Count);
        for (var i = 0; i < 3; i++)
        {
            var (f, p) = (faces[i], Three[i]);
            Assert.Equal((p.Name, p.Sheet, p.PosX, p.PosY, p.W, p.H, p.Index, p.Time),
                (f.m_Name, f.m_FileName, f.m_PosX, f.m_PosY, f.m_UV_W, f.m_UV_H, f.m_Index, f.m_Time));
        }
        Assert.Empty(Log.Memory.Texts(LogLevel.Error));
    }

    /// <summary>
    /// With "\r\n" the blocks are not separated, so each one overwrites the same pattern: PosX goes
    /// from 12 to 13 and ends as -14.
    /// </summary>
    [Fact]
    public void Carriage_returns_make_the_whole_file_one_pattern_with_the_last_values()
    {
        var faces = TalkManager.ReadPatterns(BundlesHost.PatternText(Three, "\r\n"));

        var f = Assert.Single(faces);
        Assert.Equal(("FAC_03", "eyemou_2", -14, -122, 202, 252, 11, 5),
            (f.m_Name, f.m_FileName, f.m_PosX, f.m_PosY, f.m_UV_W, f.m_UV_H, f.m_Index, f.m_Time));
    }

    /// <summary>
    /// The index value loses its last character before it is parsed, comma or not, while time is
    /// parsed as it stands because it is the last entry of its block and has no comma.
    /// </summary>
    [Theory]
    [InlineData("\"index\": 12", 1, 0)]   // no comma: the last digit is taken for it
    [InlineData("\"index\": 7", 0, 0)]    // a single digit leaves nothing to read
    [InlineData("\"index\": 12,", 12, 0)]
    [InlineData("\"time\": 9,", 0, 0)]    // a comma after time spoils the number
    [InlineData("\"time\": 9", 0, 9)]
    [InlineData("\"time\" : -9", 0, -9)]
    public void Numbers_read_by_the_comma_rule(string line, int index, int time)
    {
        var f = Assert.Single(TalkManager.ReadPatterns("{\n\"FAC_01\": {\n" + line + "\n}\n}"));

        Assert.Equal((index, time), (f.m_Index, f.m_Time));
    }

    /// <summary>
    /// "ten" leaves PosX at 0, and the single error line must carry the name passed as second
    /// argument, which tells a maintainer which file to look at.
    /// </summary>
    [Fact]
    public void A_number_that_does_not_read_leaves_zero_with_one_line_and_the_rest_still_reads()
    {
        Log.Memory.Clear();
        var f = Assert.Single(TalkManager.ReadPatterns("{\n\"FAC_01\": {\n\"posX\": ten,\n\"posY\": 20,\n\"time\": 1\n}\n}", "FGR_ZEN_A_001"));

        Assert.Equal((0, 20, 1), (f.m_PosX, f.m_PosY, f.m_Time));
        Assert.Contains("FGR_ZEN_A_001", Assert.Single(Log.Memory.Texts(LogLevel.Error)));
    }

    [Theory]
    [InlineData("\"fileName\": \"eyemou_2\",", "eyemou_2")]
    [InlineData("\"fileName\": \"eyemou_2\"", "")]            // no comma behind the closing quote
    [InlineData("\"fileName\": \"eye\"mou\",", "eye\"mou")]   // the quote that a comma follows closes it
    public void The_sheet_name_is_the_quoted_text_a_comma_follows(string line, string sheet)
    {
        var f = Assert.Single(TalkManager.ReadPatterns("\"FAC_01\": {\n" + line + "\n}"));

        Assert.Equal(sheet, f.m_FileName);
    }

    [Fact]
    public void Unknown_keys_are_ignored_and_a_block_without_a_name_line_still_counts()
    {
        var text = "{\n\"FAC_01\": {\n\"colour\": 5,\n\"UV_W\": 50,\n\"time\": 0\n},\n\"nameless\": {\n\"UV_W\": 60,\n\"time\": 0\n}\n}";

        var faces = TalkManager.ReadPatterns(text);

        Assert.Equal(new[] { "FAC_01", "" }, faces.Select(f => f.m_Name));
        Assert.Equal(new[] { 50, 60 }, faces.Select(f => f.m_UV_W));
    }

    /// <summary>
    /// The comma after the closing brace announces another block even when nothing follows, so
    /// callers get an extra pattern with an empty name.
    /// </summary>
    [Fact]
    public void A_closing_comma_at_the_very_end_yields_an_empty_pattern()
    {
        var faces = TalkManager.ReadPatterns("{\n\"FAC_01\": {\n\"time\": 0\n},\n");

        Assert.Equal(new[] { "FAC_01", "" }, faces.Select(f => f.m_Name));
    }

    /// <summary>
    /// Faces lie four to a row, counted from the top, while y is measured from the bottom. For n =
    /// 5, w = 200, h = 250 on a sheet 1000 high: column 1 gives x = 200, row 1 gives y = 1000 - 2 *
    /// 250 + 1 = 501, and the height is 247.
    /// </summary>
    [Theory]
    [InlineData(200, 250, 5, 1000, 200, 501)]
    [InlineData(200, 250, 0, 1000, 0, 751)]
    [InlineData(200, 250, 3, 1000, 600, 751)]
    [InlineData(200, 250, 4, 1000, 0, 501)]
    [InlineData(50, 40, 7, 80, 150, 1)]
    public void The_face_cut_leaves_out_the_cell_s_two_top_rows_and_its_bottom_row(int w, int h, int n, int sheetHeight, int x, int y)
    {
        Assert.Equal(new RectF(x, y, w, h - 3), TalkManager.FaceCut(w, h, n, sheetHeight));
    }
}
