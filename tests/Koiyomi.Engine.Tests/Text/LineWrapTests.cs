namespace Koiyomi.Engine.Tests.Text;

public class LineWrapTests
{
    private static string[] Wrap(string text, float width, bool wrap = true) =>
        TextLayout.Build(Markup.Parse(text), new FixedMetrics(), width, wrap).LineStrings();

    public static TheoryData<string, float, string[]> Cases => new()
    {
        // Japanese breaks anywhere.
        { "あいうえおかきくけこ", 50, new[] { "あいうえお", "かきくけこ" } },
        // "。" would start the second line: the character before it goes down with it.
        { "あいうえお。かき", 50, new[] { "あいうえ", "お。かき" } },
        // "「" would end the first line: it goes down to the text it opens.
        { "あいう「えお」", 40, new[] { "あいう", "「えお」" } },
        // Small kana stay with the kana before them.
        { "あいうえおっと", 50, new[] { "あいうえ", "おっと" } },
        { "きょうはいいてんき", 20, new[] { "きょ", "うは", "いい", "てん", "き" } },
        // A run that may not be broken at all hangs its closing punctuation past the edge.
        { "あ。。", 10, new[] { "あ。。" } },
        // Latin breaks at spaces; the space stays at the end of the line it follows.
        { "hello big world", 100, new[] { "hello big ", "world" } },
        { "one two", 30, new[] { "one ", "two" } },
        // A word wider than the line is cut, as nothing else can be done.
        { "abcdefghijkl", 50, new[] { "abcde", "fghij", "kl" } },
        // Latin next to Japanese may break at the boundary.
        { "Hello世界ですね", 70, new[] { "Hello世界", "ですね" } },
        // Explicit line breaks, empty lines kept, CR of CRLF dropped.
        { "あい\nう", 100, new[] { "あい", "う" } },
        { "a\n\nb", 100, new[] { "a", "", "b" } },
        { "a\r\nb", 100, new[] { "a", "b" } },
        { "", 100, Array.Empty<string>() },
        // One or two characters are not left alone on a paragraph's last line: the line before gives a few.
        { "あいうえおかきくけこさし", 50, new[] { "あいうえお", "かきくけ", "こさし" } },
        { "あいうえおか", 50, new[] { "あいう", "えおか" } },
        { "あいうえおか。", 50, new[] { "あいうえ", "おか。" } },
        { "あいうえおか\nきくけこさしす", 50, new[] { "あいう", "えおか", "きくけこ", "さしす" } },
        // ... unless the line before would be left as bare, or nothing may break there.
        { "あいうえ", 30, new[] { "あいう", "え" } },
        { "あいうえおかきくけこさ", 50, new[] { "あいうえお", "かきく", "けこさ" } },
        // A katakana or kanji word goes down whole where the line allows it, closing punctuation with it.
        { "あいうメニュー", 50, new[] { "あいう", "メニュー" } },
        { "あいうメニュー。です", 50, new[] { "あいう", "メニュー。", "です" } },
        { "きょうは旧校舎へ", 60, new[] { "きょうは", "旧校舎へ" } },
        { "東京タワー", 30, new[] { "東京", "タワー" } },
        { "ここは図書館です", 50, new[] { "ここは", "図書館です" } },
        // Katakana next to kanji, or a kana word after them, still breaks between.
        { "あメニューを選んで", 50, new[] { "あメニュー", "を選んで" } },
        // A word longer than the line is broken inside, where it reaches the edge.
        { "あアイスクリームサンデー", 50, new[] { "あアイスク", "リームサ", "ンデー" } },
        { "国立天文台野辺山宇宙電波観測所", 50, new[] { "国立天文台", "野辺山宇宙", "電波観測所" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_break_where_allowed(string text, float width, string[] expected) =>
        Assert.Equal(expected, Wrap(text, width));

    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        Assert.Equal(new[] { "あいうえおかきくけこ", "さ" }, Wrap("あいうえおかきくけこ\nさ", 30, wrap: false));
    }

    [Fact]
    public void Trailing_spaces_do_not_count_towards_the_line_width()
    {
        var layout = TextLayout.Build(Markup.Parse("ab cd"), new FixedMetrics(), 30, true);
        Assert.Equal(new[] { 20f, 20f }, layout.Lines.Select(l => l.Width));
    }

    [Fact]
    public void Kinsoku_holds_for_every_width_and_no_character_is_lost()
    {
        const string story = "「ねえ、はるひこ。きょうは……いっしょに帰らない？」彼女はそう言って、ちょっとだけ笑った。『約束』だよ！";
        foreach (var width in Enumerable.Range(3, 30).Select(c => c * 10f))
        {
            var lines = Wrap(story, width);
            Assert.Equal(story, string.Concat(lines));
            for (var i = 0; i < lines.Length; i++)
            {
                if (i > 0) Assert.False(LineBreaking.CannotStartLine(lines[i][0]), $"width {width}: line {i} starts with {lines[i][0]}");
                if (i < lines.Length - 1) Assert.False(LineBreaking.CannotEndLine(lines[i][^1]), $"width {width}: line {i} ends with {lines[i][^1]}");
            }
        }
    }
}
