/*
 * Checks the linter on input that is broken, oversized or built to be costly. LintBytes goes
 * through a real file, since encoding and size are judged while reading, whereas Check hands text
 * straight to ScenarioLint. Expected strings are mostly prefixes in the form line:column:
 * severity: message, with null for no such report. Most limits are taken from the linter's own
 * constants, so the stories grow with them, but the 2001 blocks and 10001 lines in Shapes are
 * written out and must follow a change of MaxBlocks or MaxLines.
 */
using System.Text;

namespace Koiyomi.Tests.Lint;

/// <summary>What keeps lint honest about hostile files: the encoding the game would misread, and work bounded by the file.</summary>
public sealed class LintBoundsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("koiyomi-lint-bounds-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The bytes are written as they are, because writing a string would encode it anew and lose
    /// the very faults under test. SCR_PRO.txt is a name the game opens, which keeps the warning
    /// about unknown file names out of the result.
    /// </summary>
    private List<string> LintBytes(byte[] bytes)
    {
        var path = Path.Combine(_dir, "SCR_PRO.txt");
        File.WriteAllBytes(path, bytes);
        return LintCommand.LintFile(path, new LintContent())
            .Select(f => $"{f.Line}:{f.Column}: {(f.IsError ? "error" : "warning")}: {f.Message}").ToList();
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
    private static byte[] Join(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    private const string Story = "【柚】\nこんにちは。\n\nまたね。\n";

    public static TheoryData<string, byte[], string?> Encodings => new()
    {
        { "UTF-8", Utf8(Story), null },
        { "UTF-8 after a byte-order mark", Join(new byte[] { 0xEF, 0xBB, 0xBF }, Utf8(Story)), null },
        { "UTF-16 with its mark", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(Story)).ToArray(), "1:1: error: the file is UTF-16 (little-endian)" },
        { "UTF-16, big-endian", Encoding.BigEndianUnicode.GetPreamble().Concat(Encoding.BigEndianUnicode.GetBytes(Story)).ToArray(), "1:1: error: the file is UTF-16 (big-endian)" },
        { "UTF-16 without a mark", Encoding.Unicode.GetBytes("*:BG(filename=IMG_BG_001_b)\nhello there\n"), "1:1: error: the file is UTF-16 (little-endian)" },
        { "a NUL inside a line", Utf8("【柚】\nこん\0にちは。\n"), "2:3: error: a NUL character" },
        { "a mark inside the text", Utf8("【柚】\nこんにちは。\n\n\uFEFFまたね。\n"), "4:1: error: a byte-order mark inside the text" },
        // 「あ」 in Shift_JIS is 0x82 0xA0, which UTF-8 never starts a character with.
        { "Shift_JIS bytes", Join(Utf8("【柚】\nab"), new byte[] { 0x82, 0xA0 }, Utf8("\n")), "2:3: error: bytes that are not UTF-8" },
    };

    [Theory, MemberData(nameof(Encodings))]
    public void What_the_game_would_misread_is_an_error_at_its_place(string why, byte[] bytes, string? expected)
    {
        // Reports about labels and unreachable blocks concern the story's flow, not its bytes, and
        // are left out. A faulty file may have other findings too, but the expected one must come
        // exactly once.
        var found = LintBytes(bytes).Where(f => !f.Contains("never jumped") && !f.Contains("never played")).ToList();
        if (expected == null) Assert.True(found.Count == 0, $"{why}: {string.Join(" | ", found)}");
        else Assert.True(found.Count(f => f.StartsWith(expected, StringComparison.Ordinal)) == 1, $"{why}: {string.Join(" | ", found)}");
    }

    [Fact]
    public void A_file_full_of_faults_of_one_kind_is_told_in_a_bounded_number_of_lines()
    {
        var found = LintBytes(Utf8(string.Concat(Enumerable.Repeat("a\0b\n", 500))));
        // Each of the 500 lines holds one NUL. The first MaxReportsPerKind are reported singly and
        // the rest share one closing line, which also contains \"NUL\", hence the + 1.
        Assert.Equal(ScenarioEncoding.MaxReportsPerKind + 1, found.Count(f => f.Contains("NUL")));
        Assert.Contains(found, f => f.Contains($"{500 - ScenarioEncoding.MaxReportsPerKind} more lines with NUL characters"));
    }

    [Fact]
    public void A_file_beyond_the_game_s_limit_is_not_read()
    {
        var path = Path.Combine(_dir, "SCR_PRO.txt");
        // SetLength gives the file its size without any text being written, one byte past the
        // limit.
        using (var f = File.Create(path)) f.SetLength(Koiyomi.Engine.SafeFile.TextLimit + 1);
        var found = Assert.Single(LintCommand.LintFile(path, new LintContent()));
        Assert.StartsWith("the file cannot be read", found.Message);
    }

    private static List<LintFinding> Check(string text) => ScenarioLint.Check("SCR_PRO.txt", text, new LintContent());

    public static TheoryData<string, string, string?> Shapes => new()
    {
        { "as many empty blocks as may be", "はい\n\n" + string.Concat(Enumerable.Repeat("\n\n", ScenarioLint.MaxEmptyBlocks)) + "おわり\n", null },
        { "one empty block more", "はい\n\n" + string.Concat(Enumerable.Repeat("\n\n", ScenarioLint.MaxEmptyBlocks + 1)) + "おわり\n", $"3:1: warning: {ScenarioLint.MaxEmptyBlocks + 1} empty blocks" },
        { "more blocks than a story holds", string.Concat(Enumerable.Repeat("はい\n\n", ScenarioLint.MaxBlocks)) + "おわり\n", "1:1: error: the file has 2001 blocks" },
        { "more lines than a story holds", string.Concat(Enumerable.Repeat("はい\n", ScenarioLint.MaxLines)), "1:1: error: the file has 1 blocks in 10001 lines" },
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Absurd_shapes_are_told_once(string why, string text, string? expected)
    {
        var found = Check(text).Select(f => $"{f.Line}:{f.Column}: {(f.IsError ? "error" : "warning")}: {f.Message}").ToList();
        if (expected == null) Assert.True(!found.Any(f => f.Contains("empty blocks") || f.Contains("not checked")), why);
        else Assert.True(found.Count(f => f.StartsWith(expected, StringComparison.Ordinal)) == 1, $"{why}: {string.Join(" | ", found.Take(3))}");
        // A file too long to check gets nothing but the reports about its shape.
        if (expected?.Contains("error") == true) Assert.Single(found);
    }

    [Fact]
    public void A_long_name_is_quoted_as_an_excerpt()
    {
        var name = new string('B', 100_000);
        var finding = Assert.Single(Check($"*:{name}()\n"), f => f.IsError);
        Assert.Contains("unknown command 'BBBB", finding.Message);
        Assert.Contains("… (100000 characters)'", finding.Message);
        // The bound grows with the excerpt's length and not with the name's, so quoting the full
        // name anywhere in the message would break it.
        Assert.True(finding.Message.Length < 4 * ScenarioLint.ExcerptLength + 40, finding.Message);
    }

    /// <summary>
    /// The rows fix how edits count: case is ignored (fade_in is 0 from FADE_IN), swapping two
    /// neighbours is one edit (FADE_NI is 1, badcfe three swaps), and beyond the limit the answer
    /// is limit + 1, not the true number. So abcdef and ghijkl, six edits apart, give 4 under a
    /// limit of 3.
    /// </summary>
    public static TheoryData<string, string, int, int> Distances => new()
    {
        { "kitten", "sitting", 3, 3 },
        { "FADE_IN", "FADE_IN", 1, 0 },
        { "fade_in", "FADE_IN", 1, 0 },
        { "FADE_NI", "FADE_IN", 1, 1 },
        { "BGM", "BG", 1, 1 },
        { "BG", "BGMXX", 3, 3 },
        { "BG", "BGMXXX", 3, 4 },
        { "abcdef", "badcfe", 3, 3 },
        { "abcdef", "ghijkl", 3, 4 },
        { "", "abc", 3, 3 },
    };

    [Theory, MemberData(nameof(Distances))]
    public void Edits_are_counted_up_to_the_limit(string a, string b, int limit, int edits)
    {
        Assert.Equal(edits, ScenarioLint.Distance(a, b, limit));
        // The order of the two names must not matter, so the same row is checked both ways round.
        Assert.Equal(edits, ScenarioLint.Distance(b, a, limit));
    }

    [Fact]
    public void Suggestions_for_long_names_cost_their_length_not_its_square()
    {
        // A full table of edits between two names of 200,000 characters would need 160 GB.
        var wrong = new string('A', 100_000) + "x" + new string('A', 99_999);
        // One character in the middle differs, so the distance is 1, with 100,000 equal letters
        // before it and 99,999 after it. The other two candidates differ from the name by about
        // 200,000 and 100,000 characters in length alone.
        var right = new string('A', 100_000) + "y" + new string('A', 99_999);
        Assert.Equal(right, ScenarioLint.Nearest(wrong, new[] { "BG", right, new string('A', 300_000) }));
    }

    [Theory]
    [InlineData(8, 0, true)]
    // 64 ways, each reaching the end twice through a choice that changes nothing: no way is cut.
    [InlineData(6, 1, false)]
    public void The_ways_followed_into_a_block_are_bounded_and_said_to_be(int doubling, int changingNothing, bool cut)
    {
        // Each doubling choice puts a figure on or not, so 2^doubling ways reach the last block.
        var blocks = new List<string>();
        for (var i = 0; i < doubling; i++)
        {
            blocks.Add($"*:SELECT_ADD(name=a{i},event=on{i},text=はい)\n*:SELECT_ADD(name=b{i},event=off{i},text=いいえ)\n*:SELECT_START()\nどうする？");
            // The jump to j{i} passes over the off{i} block, while off{i} runs on into j{i} by
            // itself. The two ways meet there with different figures on the stage, which is what
            // keeps them distinct. The index in each name keeps labels and figures of different
            // rounds apart.
            blocks.Add($"$:on{i}\n*:CHARA(name=c{i},filename=FGR_ZEN_A_001,face=FAC_NORMAL,space=right)\n*:GO_TO(event=j{i})");
            blocks.Add($"$:off{i}\nうん。");
            blocks.Add($"$:j{i}\nつぎ。");
        }
        for (var i = 0; i < changingNothing; i++)
        {
            // Both buttons lead to the same label and neither touches the stage, so the two
            // arrivals are one way and must not count twice.
            blocks.Add($"*:SELECT_ADD(name=x{i},event=same{i},text=はい)\n*:SELECT_ADD(name=y{i},event=same{i},text=うん)\n*:SELECT_START()\nいい？");
            blocks.Add($"$:same{i}\nよし。");
        }
        blocks.Add("おわり");
        var found = Check(string.Join("\n\n", blocks) + "\n");
        // Eight rounds give 2^8 = 256 ways, which reach both the j7 block and the closing one, yet
        // the report must come once for the whole file.
        Assert.Equal(cut ? 1 : 0, found.Count(f => f.Message.StartsWith($"more than {ScenarioLint.MaxWaysPerBlock} different ways", StringComparison.Ordinal)));
    }
}
