namespace Koiyomi.Engine.Tests.Text;

public class MarkupTests
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Green = new(0, 1, 0, 1);
    private static readonly Color Blue = new(0, 0, 1, 1);
    private static readonly Color Pink = Color.FromBytes(0xFF, 0x00, 0xED, 0xFF);

    /// <summary>Shown text, and the colour of each character: '.' for the text's own, r g b p for a span.</summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "ふつう", "ふつう", "..." },
        { "<color=#FF0000FF>赤</color>白", "赤白", "r." },
        { "<color=#FF00EDFF>みずのはるひこ</color>\n本文", "みずのはるひこ\n本文", "ppppppp..." },
        { "<color=#FF0000FF>a<color=#00FF00FF>b</color>c</color>d", "abcd", "rgr." },
        // A span left open runs to the end.
        { "x<color=#0000FFFF>ab", "xab", ".bb" },
        // Six digits mean opaque; quotes around the value are accepted; the tag name is case-blind.
        { "<color=#00FF00>g</color>", "g", "g" },
        { "<color=\"#0000FFFF\">b</color>", "b", "b" },
        { "<COLOR=#FF0000FF>r</COLOR>", "r", "r" },
        // A closing tag with nothing open is dropped.
        { "a</color>b", "ab", ".." },
        // What does not parse is shown as written.
        { "<color=#GG0000FF>x</color>", "<color=#GG0000FF>x", ".................." },
        { "<color=#FF00>x", "<color=#FF00>x", ".............." },
        { "<color=red>x", "<color=red>x", "............" },
        { "<color=#FF0000FF x", "<color=#FF0000FF x", ".................." },
        { "<b>太字</b>", "<b>太字</b>", "........." },
        { "1 < 2", "1 < 2", "....." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Colour_spans_are_taken_out_of_the_text(string markup, string shown, string colours)
    {
        var styled = Markup.Parse(markup);
        Assert.Equal(shown, styled.Plain);
        Assert.Equal(colours, new string(styled.Colors.Select(Code).ToArray()));
    }

    [Fact]
    public void Characters_outside_the_basic_plane_are_one_character()
    {
        var styled = Markup.Parse("<color=#FF0000FF>𠮷</color>野家");
        Assert.Equal(new[] { 0x20BB7, '野', '家' }, styled.Codepoints);
        Assert.Equal(Red, styled.Colors[0]);
    }

    private static char Code(Color? c) =>
        c == null ? '.' : c == Red ? 'r' : c == Green ? 'g' : c == Blue ? 'b' : c == Pink ? 'p' : '?';
}
