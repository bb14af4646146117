/*
 * Checks the scenario linter's findings, mostly word for word, against a small fixed set of
 * content. A test writes a story as text, Lint passes it to ScenarioLint.Check, and the findings
 * come back as strings in the form file:line:column: severity: message. The file name matters as
 * much as the text: under the prologue name the checks on an episode's points and still stay out
 * of play, while SCR_ZEN_001.txt brings in the range of 10 to 30 and the one still row of Content.
 * Sound stories and near misses stand beside the faults, so a check that reports too much fails as
 * surely as one that reports too little.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Lint;

/// <summary>
/// Take care when adding names to Content, because the expected messages depend on how few there
/// are. IMG_BG_002_b is answered with \"did you mean IMG_BG_001_b?\" since that is the one
/// background, and a closer name would change the suggestion. A second still row for the same
/// episode could likewise add a report to the chapter tests.
/// </summary>
public class ScenarioLintTests
{
    /// <summary>A small world of content: one of each kind of name, one chapter's points and one still.</summary>
    private static LintContent Content() => new()
    {
        Backgrounds = { "IMG_BG_001_b" },
        Stills = { "IMG_STL_ZEN_001" },
        Figures = { ["face/fgr_zen_a_001"] = new HashSet<string> { "FAC_NORMAL", "FAC_SMILE" } },
        Music = { "bgm01" },
        Voices = { ["ZEN"] = new HashSet<string> { "b0001" }, ["YUZ"] = new HashSet<string> { "a0001" } },
        Speakers = { ["善治"] = "ZEN", ["柚"] = "YUZ" },
        ChapterPoints = { [("ZEN", 1)] = (10, 30) },
        StillRows = { new LintContent.StillRow("ZEN", Enums.Event.Normal, 1, 1) },
    };

    // A prologue: a file the game opens, with no points to grant and no still to show.
    private const string Prologue = "SCR_NOVEL01_PRO.txt";

    /// <summary>
    /// Content() builds its sets anew on each call, so no test can see what another did to them.
    /// The text goes to the linter directly, without a file on disk, so faults of encoding and file
    /// size do not arise here.
    /// </summary>
    private static List<string> Lint(string text, string fileName = Prologue) =>
        ScenarioLint.Check(fileName, text, Content()).Select(f => f.ToString()).ToList();

    /// <summary>
    /// Guards against false alarms: the story uses the commands in their proper order and must pass
    /// every check of a chapter. Both answers end inside the range of 10 to 30, \"yes\" with 20 and
    /// \"no\" with 10. Both also reach $:end with zenji on the stage, so the still is shown on
    /// either way and CHARA_DELETE has a figure to remove.
    /// </summary>
    [Fact]
    public void A_sound_story_has_nothing_to_report()
    {
        // The voice b0001 is ZEN's, and 善治 speaks in its block. GO_TO stands in a block of its own
        // because talk in a block that jumps is itself reported; without the jump the \"yes\" way
        // would run on into $:no.
        var story = string.Join("\n", new[]
        {
            "/ a note",
            "*:FADE_OUT(color={(0,0,0)},time=200)",
            "*:BG(filename=IMG_BG_001_b)",
            "*:BGM(name=bgm01,filename=SND_BGM_01,fadeTime=100)",
            "*:FADE_IN(time=200)",
            "*:CHARA(name=zenji,filename=FGR_ZEN_A_001,face=FAC_NORMAL,space=right,alpha=0,endAlpha=1,time=300)",
            "*:VOICE(filename=b0001)",
            "【善治】",
            "……おはよう。",
            "",
            "*:CHARA(name=zenji,face=FAC_SMILE)",
            "*:SELECT_ADD(name=a,event=yes,text=うん)",
            "*:SELECT_ADD(name=b,event=no,text=ううん)",
            "*:SELECT_START()",
            "どうする？",
            "",
            "$:yes",
            "*:NUMBER(value=20)",
            "よかった。",
            "",
            "*:GO_TO(event=end)",
            "",
            "$:no",
            "*:NUMBER(value=10)",
            "そうか。",
            "",
            "$:end",
            "*:STILL(filename=IMG_STL_ZEN_001,alpha=0,endAlpha=1,time=500)",
            "*:STILL_DELETE()",
            "*:CHARA_DELETE(name=zenji)",
            "*:BG_DELETE(name=IMG_BG_001_b)",
            "おわり。",
        });
        // A chapter's name is needed here, since under the prologue name the points and the still
        // would not be looked at.
        Assert.Empty(Lint(story, "SCR_ZEN_001.txt"));
    }

    /// <summary>One fault per case, and nothing else reported: the whole report is compared.</summary>
    public static TheoryData<string, string> OneFault() => new()
    {
        // Commands and their items.
        { "*:Chara(name=zenji)", "1:3: error: unknown command 'Chara' (did you mean CHARA?)" },
        { "*:BGN(name=bgm01)", "1:3: error: unknown command 'BGN' (did you mean BGM?)" },
        { "*BG(filename=IMG_BG_001_b)", "1:1: error: '*BG(filename=IMG_BG_001_b)' is not a command: write *:NAME(items)" },
        { "*:BG(filename=IMG_BG_001_b", "1:26: error: '*:BG(filename=IMG_BG_001_b' has no closing ')': its items are not read" },
        { "*:BG(fliename=IMG_BG_001_b)", "1:6: error: BG has no key 'fliename' in 'fliename=IMG_BG_001_b' (did you mean filename?)" },
        { "*:BG(filename=IMG_BG_001_b,posX=abc)", "1:28: error: 'posX=abc': 'abc' is not a whole number" },
        { "*:BG(filename=IMG_BG_001_b,alpha=0,5)", "1:36: error: BG has no key '5' in '5'" },
        { "*:WINDOW_VIEW(hidden=yes,type=alpha)", "1:15: error: 'hidden=yes': 'yes' is not true or false" },
        { "*:WINDOW_VIEW(hidden,type=alpha)", "1:15: error: 'hidden' has no value: write hidden=…" },
        { "*:CHARA(name=z,filename=FGR_ZEN_A_001,face=FAC_NORMAL,space=Left)", "1:55: error: 'space=Left': 'Left' is not one of left, center, right" },
        { "*:FADE_OUT(time=200)", "1:12: error: FADE_OUT without a colour in '*:FADE_OUT(time=200)': write color={(r,g,b)}, for black color={(0,0,0)}" },
        { "*:FADE_OUT(color={(0,0,0)},tiem=200)", "1:28: error: FADE_OUT has no key 'tiem' in 'tiem=200' (did you mean time?)" },
        { "*:FADE_OUT(time=200,color={(12,34,56)})", "1:21: error: 'color={(12,34,56)}': a channel is from 0 to 1 ({(1,1,1)} is white), not 12" },
        { "*:FADE_OUT(color={(0,0.5,-1)})", "1:12: error: 'color={(0,0.5,-1)}': a channel is from 0 to 1 ({(1,1,1)} is white), not -1" },
        { "*:NUMBER(value=ten)", "1:10: error: 'value=ten': 'ten' is not a whole number" },
        { "*:ALL_DELETE(name=zenji)", "1:14: warning: ALL_DELETE reads no items: 'name=zenji' is ignored" },
        { "*:SE(name=door)", "1:3: warning: SE does nothing in this game" },
        { "*:BG(filename=IMG_BG_001_b,posX=1,posX=2)", "1:35: warning: 'posX' is given twice: the later 'posX=2' counts" },
        // Content names.
        { "*:BG(filename=IMG_BG_002_b)", "1:6: error: no background named 'IMG_BG_002_b' (did you mean IMG_BG_001_b?)" },
        { "*:BG(filename=IMG_STL_ZEN_001)", "1:6: error: no background named 'IMG_STL_ZEN_001': it is a still, shown by STILL" },
        { "*:STILL(filename=IMG_STL_KOU_001)", "1:9: error: no still named 'IMG_STL_KOU_001' (did you mean IMG_STL_ZEN_001?)" },
        { "*:CHARA(name=k,filename=FGR_KOU_A_001,face=FAC_NORMAL)", "1:16: error: no figure named 'FGR_KOU_A_001' (did you mean FGR_ZEN_A_001?)" },
        { "*:CHARA(name=z,filename=FGR_ZEN_A_001,face=FAC_LAUGH)", "1:39: error: figure 'FGR_ZEN_A_001' has no face 'FAC_LAUGH'" },
        { "*:CHARA(name=z,face=FAC_NORMAL,filename=FGR_ZEN_A_001)", "1:32: error: 'FGR_ZEN_A_001' is not prepared before the story: the scan prepares a figure whose filename= is followed by another item; put face= after it" },
        { "*:CHARA(name=z,face=FAC_SMILE)", "1:9: error: 'z' is not on the stage and no filename= says which figure it is: the line does nothing" },
        { "*:BGM(name=bgm09,filename=SND_BGM_09)", "1:7: error: no music named 'bgm09' (did you mean bgm01?)" },
        { "*:BGM(filename=SND_BGM_01)", "1:7: error: BGM without name=: the music is chosen by its name, so none plays" },
        { "*:VOICE(filename=b0099)", "1:9: error: no voice named 'b0099'" },
        { "*:VOICE(voice=b0001)", "1:9: error: 'b0001' is not prepared before the story, so it stays silent: write it as the last item, filename=b0001" },
        { "*:CHARA(name=z,filename=FGR_ZEN_A_001,face=FAC_NORMAL)\n\n*:ALL_DELETE()\n\n*:CHARA(name=z,face=FAC_SMILE)\nまた",
          "5:1: error: 'z' is not on the stage on some way to this line (a CHARA_DELETE, ALL_DELETE or END removed it, or it came on in another branch): without filename= the line does nothing there" },
        { "*:SELECT_ADD(name=a,event=on,text=A)\n*:SELECT_ADD(name=b,event=off,text=B)\n*:SELECT_START()\n\n$:on\n*:CHARA(name=z,filename=FGR_ZEN_A_001,face=FAC_NORMAL)\n\n$:off\n*:CHARA(name=z,face=FAC_SMILE)",
          "9:1: error: 'z' is not on the stage on some way to this line (a CHARA_DELETE, ALL_DELETE or END removed it, or it came on in another branch): without filename= the line does nothing there" },
        { "*:VOICE(filename=b0001)\n【柚】\nえっ？", "1:18: warning: the voice 'b0001' is 善治's, but 柚 speaks in this block" },
        { "*:CHARA_DELETE(name=kouki)", "1:21: warning: no line before this one puts 'kouki' on the stage, so CHARA_DELETE removes nothing" },
        // Lines.
        { "【】\nだれ？", "1:1: error: '【】' names nobody: write 【NAME】" },
        { "【善治\nだれ？", "1:1: error: '【善治' names nobody: write 【NAME】" },
        { "ひとつめ\n \nふたつめ", "2:1: warning: a line of blanks is talk, not the empty line that ends a block" },
        { "$\nここ", "1:1: error: '$' is not a label: write $:NAME" },
        // Choices, jumps and labels.
        { "*:SELECT_ADD(name=a,event=x,text=A)\nどっち？\n\n$:x\nA", "1:1: error: a choice without SELECT_START: the buttons of '*:SELECT_ADD(name=a,event=x,text=A)' are never shown" },
        { "*:SELECT_START()\nどっち？", "1:1: error: SELECT_START without a SELECT_ADD before it in its block: there is nothing to choose" },
        { "*:SELECT_ADD(name=a,event=x)\n*:SELECT_START()\n\n$:x\nA", "1:14: error: a choice button without text=: it shows no caption" },
        { "*:GO_TO(event=after)\nまたね。\n\n$:after\nつぎ", "2:1: error: talk in a block that jumps: its GO_TO plays the next block at once, so 'またね。' flashes by; give the talk a block of its own before the jump" },
        { "*:GO_TO(event=aftr)\n\n$:after\nつぎ", "1:15: error: no block has '$:aftr' (did you mean after?)" },
        { "$:top\nはじめ\n\n*:GO_TO(event=top)", "4:15: error: no later block has '$:top': labels are searched forward only, and '$:top' is at line 1" },
        { "*:GO_TO(event=a)\n\n$:a\n一\n\n$:ab\n二", "1:15: warning: '$:a' is found in 2 later blocks (lines 3, 6): the last one is played" },
        { "はじめ\n\n$:alone\nつぎ", "3:1: warning: '$:alone' is never jumped to" },
        { "*:GO_TO(event=b)\n\nとばされる\n\n$:b\nつぎ", "3:1: warning: this block is never played: no path of choices and jumps reaches it" },
        { "*:NUMBER(value=10)\n\n*:CHECK_NUM_INT(value=20,event=b)\n\nふつう\n\n$:b\nとくべつ", "3:1: warning: '*:CHECK_NUM_INT(value=20,event=b)' never matches: no NUMBER before it on any path gives that value" },
        // What the reader sees.
        { "一<br>二<br>三<br>四<br>五、そして六", "1:1: error: the talk needs 5 lines and the message window shows 4: '五、そして六' and what follows are cut off; split the block or shorten it" },
        { "*:BG(filename=IMG_BG_001_b)\n夜。星がきれい。", "2:1: warning: '夜' names the night, but the background IMG_BG_001_b shows the day" },
        { "【善治】\nおはよう。\n\n【善治】\nいい天気だ。", "4:1: warning: 善治 talks for a second block with no figure of theirs on the stage; bring the figure on, or note \"/ heard\" on a block where they are heard, not seen" },
        { "*:BGM(name=bgm01,filename=SND_BGM_01)\nはじめ\n\n*:BGM(name=bgm01,filename=SND_BGM_01)\nつぎ", "4:1: warning: 'bgm01' is playing already: this BGM starts it over from the beginning; leave it out to let the piece play on" },
        { "*:FADE_OUT(color={(0,0,0)},time=200)\n*:BG(filename=IMG_BG_001_b,alpha=0,endAlpha=1,wait=1)\n*:FADE_IN(time=200)\nつぎ",
          "2:1: warning: BG takes 1 s under the cover of the FADE_OUT on line 1: the reader waits for a change never seen; make it instant (alpha=1,endAlpha=1,wait=0 for a BG; no time for a figure or a still), or bring the window in after the FADE_IN" },
        { "*:FADE_OUT(color={(0,0,0)},time=200)\n*:WINDOW_VIEW(hidden=false,type=alpha)\n*:FADE_IN(time=200)\nつぎ",
          "2:1: warning: WINDOW_VIEW takes 0.5 s under the cover of the FADE_OUT on line 1: the reader waits for a change never seen; make it instant (alpha=1,endAlpha=1,wait=0 for a BG; no time for a figure or a still), or bring the window in after the FADE_IN" },
    };

    /// <summary>
    /// A new row must be free of any second fault, down to labels that are never jumped to and
    /// voices of the wrong speaker. Lines and columns count from 1, and empty lines count too. A
    /// fault of an item points at the item: in \"*:BG(filename=IMG_BG_001_b,posX=1,posX=2)\" the
    /// first item starts at column 6, the first posX at 28 and the second at 35, so the report says
    /// 1:35. A fault of the command's name points at column 3, just after \"*:\".
    /// </summary>
    [Theory, MemberData(nameof(OneFault))]
    public void Each_fault_is_reported_once_where_it_stands(string story, string expected)
    {
        // Comparing the whole list also fails on a finding told twice or on a consequence reported
        // beside its cause.
        Assert.Equal(new[] { Prologue + ":" + expected }, Lint(story));
    }

    /// <summary>The chapter's range in <see cref="Content"/> is 10 to 30, both ends included.</summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(30, true)]
    [InlineData(31, false)]
    public void A_chapter_s_points_may_reach_either_end_of_its_range(int points, bool inRange)
    {
        // The story shows the episode's one still and takes it away again; without that line a
        // missing-still error would join the result and blur what is tested, the points alone.
        var found = Lint($"*:NUMBER(value={points})\n*:STILL(filename=IMG_STL_ZEN_001)\n*:STILL_DELETE()\nおわり。", "SCR_ZEN_001.txt");
        if (inRange) Assert.Empty(found);
        else Assert.Equal(new[] { $"SCR_ZEN_001.txt:1:1: error: a first reading can end with {points} points here, outside 10 to 30 for ZEN episode 1 in tables/chapter_points.tsv" }, found);
    }

    /// <summary>Near misses of the scene checks that a writer means as they stand.</summary>
    public static TheoryData<string> NotAFault() => new()
    {
        // Talk that fills the window's four lines exactly.
        "一<br>二<br>三<br>四",
        // An hour of another day, and one a character speaks of.
        "*:BG(filename=IMG_BG_001_b)\n昨日の夜、星がきれいだった。",
        "*:BG(filename=IMG_BG_001_b)\n*:CHARA(name=z,filename=FGR_ZEN_A_001,face=FAC_NORMAL)\n【善治】\n夜の図書室で会おう。",
        // A speaker heard, not seen, and one who comes on.
        "【善治】\nもしもし。\n\n/ heard on the phone\n【善治】\n聞こえるか？",
        "【善治】\nおはよう。\n\n*:CHARA(name=z,filename=FGR_ZEN_A_001,face=FAC_NORMAL)\n【善治】\nいい天気だ。",
        // The same piece after it stopped, and a background that changes at once under the cover.
        "*:BGM(name=bgm01,filename=SND_BGM_01)\nはじめ\n\n*:BGM_STOP()\n*:BGM(name=bgm01,filename=SND_BGM_01)\nつぎ",
        "*:FADE_OUT(color={(0,0,0)},time=200)\n*:WINDOW_VIEW(hidden=true,type=alpha)\n*:BG(filename=IMG_BG_001_b,alpha=1,endAlpha=1,wait=0)\n*:FADE_IN(time=200)\n*:WINDOW_VIEW(hidden=false,type=alpha)\nつぎ",
    };

    /// <summary>
    /// These rows lie one step from rows of OneFault and show where the line runs. Four lines of
    /// talk fit where a fifth is cut off; 昨日の夜 passes where a bare 夜 over a day background is told;
    /// a BGM_STOP between two starts of bgm01 makes the second one right. Under the cover of a
    /// FADE_OUT, a BG with wait=0 passes, and so does hiding the window, though showing it there is
    /// a fault. Change a check and both tables need a look.
    /// </summary>
    [Theory, MemberData(nameof(NotAFault))]
    public void Near_misses_of_the_scene_checks_are_not_reported(string story) => Assert.Empty(Lint(story));

    [Fact]
    public void A_file_the_game_never_opens_is_named()
    {
        // The name has two digits where the chapter files have three, as in SCR_ZEN_001.txt.
        var found = Lint("こんにちは。", "SCR_ZEN_01.txt");
        // The message goes on after this text, so its start is compared. Single also shows that
        // nothing is said of points or stills, although the name resembles a chapter's.
        Assert.StartsWith("SCR_ZEN_01.txt:1:1: warning: the game never opens 'SCR_ZEN_01.txt': scenario files are named SCR_PRO.txt", found.Single());
    }

    /// <summary>
    /// The text has three CR LF ends and an unknown command, 'Chara', which is an error in
    /// OneFault. Neither the other line ends nor the command appear in the result: the one report
    /// at 1:1 stands for the whole file.
    /// </summary>
    [Fact]
    public void CR_LF_line_ends_are_one_report_not_one_per_line()
    {
        var found = Lint("*:Chara()\r\n\r\nつぎ\r\n");
        Assert.Equal(new[] { Prologue + ":1:1: error: the line ends in CR LF: the talk scene finds no empty line and reads the whole file as one block; save it with LF line ends" }, found);
    }

    /// <summary>
    /// Way A: 5 points, the jump to $:after, no match with 30, the jump to $:end. Way B: 30 points,
    /// on into $:after, the match, $:bonus with 40, on into $:end. The result is 40 and not 70, so
    /// a later NUMBER replaces the earlier one.
    /// </summary>
    [Fact]
    public void Points_follow_each_path_through_choices_and_counter_jumps()
    {
        // Choosing B grants 30 (in range), but its counter jump then grants 40; choosing A grants 5.
        var story = string.Join("\n", new[]
        {
            "*:SELECT_ADD(name=a,event=low,text=A)",
            "*:SELECT_ADD(name=b,event=high,text=B)",
            "*:SELECT_START()",
            "",
            "$:low",
            "*:NUMBER(value=5)",
            "*:GO_TO(event=after)",
            "",
            "$:high",
            "*:NUMBER(value=30)",
            "",
            "$:after",
            "*:CHECK_NUM_INT(value=30,event=bonus)",
            "",
            "*:GO_TO(event=end)",
            "",
            "$:bonus",
            "*:NUMBER(value=40)",
            "",
            "$:end",
            "*:STILL(filename=IMG_STL_ZEN_001)",
        });
        var found = Lint(story, "SCR_ZEN_001.txt");
        Assert.Equal(new[]
        {
            "SCR_ZEN_001.txt:6:1: error: a first reading can end with 5 points here, outside 10 to 30 for ZEN episode 1 in tables/chapter_points.tsv",
            "SCR_ZEN_001.txt:18:1: error: a first reading can end with 40 points here, outside 10 to 30 for ZEN episode 1 in tables/chapter_points.tsv",
        }, found);
    }

    /// <summary>
    /// With no NUMBER on the way the reading ends with 0 points, which is below 10. There is no
    /// NUMBER or STILL line to point at, so both errors stand at 1:1, points first.
    /// </summary>
    [Fact]
    public void A_chapter_without_its_tables_still_and_without_points_is_told_both()
    {
        var found = Lint("はじめ。", "SCR_ZEN_001.txt");
        Assert.Equal(new[]
        {
            "SCR_ZEN_001.txt:1:1: error: a first reading can end with 0 points, passing no NUMBER, outside 10 to 30 for ZEN episode 1 in tables/chapter_points.tsv",
            "SCR_ZEN_001.txt:1:1: error: tables/stills_zen.tsv gives this episode the still IMG_STL_ZEN_001, but no STILL line shows it",
        }, found);
    }

    /// <summary>
    /// The same three lines are linted under two file names, so the name alone decides. Voice b0001
    /// is listed under ZEN, while 柚 is YUZ: under SCR_NOVEL01 that is the usual warning of a wrong
    /// speaker, and under SCR_NOVEL03 it is let through.
    /// </summary>
    [Fact]
    public void In_the_body_swap_event_a_voice_may_be_the_partners()
    {
        const string swapped = "*:VOICE(filename=b0001)\n【柚】\nえっ？";
        Assert.Single(Lint(swapped, "SCR_NOVEL01_ZEN_01.txt"));
        Assert.Empty(Lint(swapped, "SCR_NOVEL03_ZEN_01.txt"));
    }

    /// <summary>
    /// Both answers give 20 points, so the range check stays quiet and the still is the one thing
    /// left to report. The jump at the end of $:near keeps that way from running on into $:far,
    /// which never shows the still.
    /// </summary>
    [Fact]
    public void A_tables_still_on_one_branch_only_is_told()
    {
        var story = string.Join("\n", new[]
        {
            "*:SELECT_ADD(name=a,event=near,text=A)",
            "*:SELECT_ADD(name=b,event=far,text=B)",
            "*:SELECT_START()",
            "",
            "$:near",
            "*:NUMBER(value=20)",
            "*:STILL(filename=IMG_STL_ZEN_001)",
            "*:GO_TO(event=end)",
            "",
            "$:far",
            "*:NUMBER(value=20)",
            "",
            "$:end",
            "おわり。",
        });
        Assert.Equal(new[] { "SCR_ZEN_001.txt:7:1: warning: IMG_STL_ZEN_001 of tables/stills_zen.tsv is shown on some ways through this episode only: a reader who chooses otherwise unlocks it unseen" },
            Lint(story, "SCR_ZEN_001.txt"));
    }

    /// <summary>
    /// Checks the list of file names in both directions: All gives the names, and Of must turn each
    /// back into the very entry it came from.
    /// </summary>
    [Fact]
    public void Every_file_the_game_opens_has_one_name_that_reads_back()
    {
        var all = ScenarioNames.All;
        // Names are counted without repeats, so the number changes whenever a story file is added
        // or dropped and must then be updated here.
        Assert.Equal(297, all.Select(r => r.File).Distinct().Count());
        // Two different entries with the same file name could not both pass, since Of gives one
        // answer for one name.
        foreach (var r in all) Assert.Equal(r, ScenarioNames.Of(r.File));
        // Of also takes a name without its ending and returns the entry with .txt. The entry's
        // last value is 7 although the file is numbered 005, so the one must not be read off the
        // other.
        Assert.Equal(new ScenarioNames.Reading("SCR_REN_005.txt", Enums.Event.Normal, Enums.Character.Rensuke, 7), ScenarioNames.Of("SCR_REN_005"));
        // A name of the right shape is not enough: a number outside the list gives null.
        Assert.Null(ScenarioNames.Of("SCR_REN_017.txt"));
    }
}
