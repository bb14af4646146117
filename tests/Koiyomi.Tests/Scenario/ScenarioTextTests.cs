/*
 * Checks how scenario text is cut, classified and read, and which file names a scan of it queues
 * for preloading. The first class feeds single strings to the static parsers and compares the
 * results. The second hands blocks to PreloadScan.Run with empty lists and a predicate that says
 * whether a figure is already prepared. It then checks which list each name landed in and how
 * often the predicate was asked.
 */
namespace Koiyomi.Tests.Scenario;

public class ScenarioTextTests
{
    /// <summary>
    /// Two line feeds in a row end a block and are dropped, while a single one stays inside it.
    /// Blocks are therefore one more than the cuts, and empty pieces keep their place: "\n\na" puts
    /// "a" at index 1, not 0.
    /// </summary>
    [Theory]
    [InlineData("a\nb\n\nc", new[] { "a\nb", "c" })]
    [InlineData("a\r\nb\r\n\r\nc", new[] { "a\r\nb\r\n\r\nc" })] // CR LF never makes an empty line
    [InlineData("a\n\n\nb", new[] { "a", "\nb" })]            // the third line feed starts the next block
    [InlineData("a\n\n", new[] { "a", "" })]                  // a trailing empty line is one more (empty) block
    [InlineData("\n\na", new[] { "", "a" })]
    [InlineData("", new[] { "" })]
    public void Blocks_are_cut_at_every_empty_line_keeping_empty_pieces(string text, string[] blocks) =>
        Assert.Equal(blocks, ScenarioText.CutBlocks(text));

    [Theory]
    [InlineData("", LineKind.None)]
    [InlineData("*:BG(filename=IMG_BG_001_b)", LineKind.Command)]
    [InlineData("// a note", LineKind.Comment)]
    [InlineData("【ゆず】", LineKind.Name)]
    [InlineData("$:yes", LineKind.Label)]
    [InlineData("おはよう", LineKind.Talk)]
    [InlineData(" *:BG()", LineKind.Talk)]   // only the first character counts
    [InlineData("\r", LineKind.Talk)]        // a stray CR is text
    public void A_line_kind_is_its_first_character(string line, LineKind kind) =>
        Assert.Equal(kind, ScenarioText.KindOf(line));

    /// <summary>
    /// The argument text runs from the first "(" to the first ")" after it, so nested brackets cut
    /// it short: color={(0,0,0)},time=200 yields color={(0,0,0 and loses the time. The name keeps
    /// its case, and a line without "(" gives two empty strings.
    /// </summary>
    [Theory]
    [InlineData("*:BG(filename=IMG_BG_026_d)", "BG", "filename=IMG_BG_026_d")]
    [InlineData("*:FADE_OUT(color={(0,0,0)},time=200)", "FADE_OUT", "color={(0,0,0")]
    [InlineData("*:SE()", "SE", "")]
    [InlineData("*:BG(name=a:b(c)", "b", "name=a:b(c")]   // the name comes after the last ":" that has a "(" after it
    [InlineData("*BG(x=1)", "", "x=1")]                   // no ":" before the "(": no name
    [InlineData("*:bg(filename=x)", "bg", "filename=x")]
    [InlineData("*:END", "", "")]
    public void Command_name_and_argument_text(string line, string name, string args)
    {
        Assert.Equal(name, ScenarioText.CommandName(line));
        Assert.Equal(args, ScenarioText.ArgumentText(line));
    }

    /// <summary>
    /// Only the text between the brackets counts, so くん after the closing one is dropped. The two
    /// tokens are replaced before the name is returned, and a missing closing bracket gives an
    /// empty name.
    /// </summary>
    [Theory]
    [InlineData("【ゆず】", "ゆず")]
    [InlineData("【<familyName><firstName>】", "みずのはるひこ")]
    [InlineData("【<firstName>】くん", "はるひこ")]
    [InlineData("【ゆず", "")]
    [InlineData("【】", "")]
    public void Speaker_names(string line, string name) => Assert.Equal(name, ScenarioText.SpeakerName(line));

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0.5f, 0.0505f)]
    [InlineData(1f, 0.001f)]
    public void Feed_delay_per_character(float speed, float delay) =>
        Assert.Equal(delay, ComTALKCtrl.FeedDelay(speed), 6);
}

public class PreloadScanTests
{
    private static PreloadLists Scan(string text, params string[] prepared)
    {
        var lists = new PreloadLists();
        PreloadScan.Run(ScenarioText.CutBlocks(text), lists, prepared.Contains);
        return lists;
    }

    /// <summary>
    /// What follows a name matters as well as its fifth character: FGR_ZEN_A_001 goes to the face
    /// list before ",face=" but to the voice list before ")". Names are found in spoken lines too,
    /// and one repeated in a later block is queued once, at its first place.
    /// </summary>
    public static TheoryData<string, string[], string, string[]> Cases => new()
    {
        // scenario text, figures already prepared, list that must hold the names, those names
        { "*:BG(filename=IMG_BG_026_d)", new string[0], "bg", new[] { "IMG_BG_026_d" } },
        { "*:BG(filename=IMG_mBG_1)", new string[0], "bg", new[] { "IMG_mBG_1" } },
        { "*:STILL(filename=IMG_STL_ZEN_001,time=500)", new string[0], "stl", new[] { "IMG_STL_ZEN_001" } },
        { "*:STILL(filename=IMG_STL_ZEN_001)", new string[0], "stl", new[] { "IMG_STL_ZEN_001" } },
        { "*:CHARA(name=z,filename=FGR_ZEN_A_001,face=FAC_SMILE)", new string[0], "face", new[] { "FGR_ZEN_A_001" } },
        { "*:CHARA(name=z,filename=FGR_ZEN_A_001,face=FAC_SMILE)", new[] { "FGR_ZEN_A_001" }, "face", new string[0] },
        // a figure that ends its argument list is classified by its fifth character like any other name
        { "*:CHARA(name=z,filename=FGR_ZEN_A_001)", new string[0], "voice", new[] { "FGR_ZEN_A_001" } },
        { "*:BGM(name=bgm01,filename=SND_BGM_01,fadeTime=100)", new string[0], "all", new string[0] },
        { "*:VOICE(filename=a0001)", new string[0], "voice", new[] { "a0001" } },
        { "*:VOICE(filename=a01)", new string[0], "voice", new[] { "a01" } },      // too short to have a fifth character
        { "言葉の中の filename=b0002) も数える", new string[0], "voice", new[] { "b0002" } },
        { "*:IMAGE(filename=IMG_X_1,time=1)", new string[0], "all", new string[0] }, // a picture of no known kind
        { "*:VOICE(filename=a0001)\n*:VOICE(filename=a0002)\n\n*:VOICE(filename=a0001)", new string[0], "voice", new[] { "a0001", "a0002" } },
        { "*:BG(filename=)", new string[0], "all", new string[0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Names_are_sorted_into_their_lists(string text, string[] prepared, string list, string[] names)
    {
        var l = Scan(text, prepared);
        // Any other key, such as "all", joins the four lists, so an empty expectation there proves
        // that nothing was queued anywhere. A named key checks that list alone.
        var got = list switch
        {
            "bg" => l.BGNames,
            "stl" => l.STLNames,
            "face" => l.FACENames,
            "voice" => l.VOICENames,
            _ => l.BGNames.Concat(l.STLNames).Concat(l.FACENames).Concat(l.VOICENames).ToList(),
        };
        Assert.Equal(names, got);
    }

    [Fact]
    public void A_name_met_ten_times_is_queued_once_and_later_lines_stop_at_the_first_check()
    {
        var text = string.Join("\n", Enumerable.Repeat("*:CHARA(name=y,filename=FGR_YUZ_A_001,face=FAC_NORMAL)", 10));
        var asked = 0;
        var lists = new PreloadLists();
        PreloadScan.Run(new[] { text }, lists, _ => { asked++; return false; });
        Assert.Equal(new[] { "FGR_YUZ_A_001" }, lists.FACENames);
        // The first line asks, hears false and queues the name; the other nine are stopped as
        // already seen, before the predicate is reached.
        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_prepared_figure_is_not_remembered_so_it_is_asked_about_again()
    {
        var asked = 0;
        var lists = new PreloadLists();
        PreloadScan.Run(new[] { "*:CHARA(filename=FGR_ZEN_A_001,face=x)\n*:CHARA(filename=FGR_ZEN_A_001,face=y)" }, lists,
            _ => { asked++; return true; });
        // Only queued names are remembered. A true answer leaves FileNames empty, so the second
        // line asks again and the count reaches 2.
        Assert.Empty(lists.FileNames);
        Assert.Equal(2, asked);
    }

    [Fact]
    public void A_failing_figure_lookup_queues_the_figure_and_the_scan_goes_on()
    {
        var lists = new PreloadLists();
        PreloadScan.Run(new[] { "*:CHARA(filename=FGR_ZEN_A_001,face=x)\n*:VOICE(filename=a0001)" }, lists,
            _ => throw new InvalidOperationException("broken"));
        // An exception from the predicate counts as "not prepared", and the voice on the next line
        // shows that the loop survives it.
        Assert.Equal(new[] { "FGR_ZEN_A_001" }, lists.FACENames);
        Assert.Equal(new[] { "a0001" }, lists.VOICENames);
    }
}
