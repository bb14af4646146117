/*
 * Builds maps from small scripts held in the tests and checks them at three levels: the graph of
 * blocks and edges, the pictures drawn from it, and the points added up over a character's
 * chapters. StoryMap.Build supplies the graph that Walk, Ways and FlowPicture work on, while
 * RouteChart reads story files and a route table from a folder. The tests that write files use a
 * temporary folder that the constructor creates and Dispose deletes; xUnit makes a new instance
 * for each test case, so no folder is shared.
 */
using SkiaSharp;

namespace Koiyomi.Tests.Map;

public class StoryMapTests : IDisposable
{
    // The README's small episode: a choice of two buttons, each with its points, and a jump that joins them again.
    private const string Episode =
        "/ 放課後ファントム　善治　第一話：旧校舎のうわさ\n*:BG(filename=IMG_BG_009_e)\n放課後の教室。<br>窓の外で、旧校舎の窓がひとつだけ光った。\n\n" +
        "*:CHARA(name=zenji,filename=FGR_ZEN_A_001,face=FAC_NORMAL,space=right)\n【善治】\n……まだ残っていたのか。\n\n" +
        "*:SELECT_ADD(name=sel_go,event=go,text=いっしょに見に行こう)\n*:SELECT_ADD(name=sel_home,event=home,text=今日はもう帰ろう)\n*:SELECT_START()\n【柚】\nねえ、いまの光、見た？\n\n" +
        "$:go\n*:NUMBER(value=20)\n【善治】\n……ひとりで行かせるわけにはいかないな。\n\n*:GO_TO(event=after)\n\n" +
        "$:home\n*:NUMBER(value=5)\n【善治】\nそれがいい。……送っていく。\n\n" +
        "$:after\n*:ALL_DELETE()\n—— つづく ——";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "koiyomi-map-" + Guid.NewGuid().ToString("N"));

    public StoryMapTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file that is still held open makes the delete throw; that is swallowed so that
        // leftover files cannot fail a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Buttons_carry_their_text_and_points_and_jumps_their_label()
    {
        var map = StoryMap.Build("SCR_NOVEL01_ZEN_01.txt", Episode);
        var buttons = map.Edges.Where(e => e.Kind == StoryMap.Way.Choice).Select(e => (e.Button, e.Text, e.Points)).ToList();
        // A choice edge takes its points from the NUMBER in the block its button leads to: go sets
        // 20, home sets 5. The cast to int? gives the expected tuples the same type as Points.
        Assert.Equal(new[] { (1, "いっしょに見に行こう", (int?)20), (2, "今日はもう帰ろう", (int?)5) }, buttons);
        // Only the go branch ends in GO_TO. The home branch reaches after by simply reading on, so
        // it adds no jump edge.
        var jump = Assert.Single(map.Edges, e => e.Kind == StoryMap.Way.Jump);
        Assert.Equal("after", jump.Text);
        Assert.Contains("after", map.Blocks.Single(b => b.Index == jump.To).Labels);
        // The block that only jumps is passed through to the label's block; the empty blocks play nothing.
        Assert.Equal(new[] { "go", "home", "after" }, map.Blocks.SelectMany(b => b.Labels));
        // 善治 speaks in three blocks, but two of them set a number; the null check singles out the
        // opening one, whose stage combines the background with the character and his place.
        Assert.Equal("IMG_BG_009_e · zenji (right)", map.Blocks.Single(b => b.Speaker == "善治" && b.Number == null).Stage);
    }

    public static TheoryData<int[], int> Readings() => new()
    {
        { new[] { 1 }, 20 },
        { new[] { 2 }, 5 },
        { new int[0], 20 },
    };

    [Theory, MemberData(nameof(Readings))]
    public void A_walk_ends_with_the_last_number_its_buttons_pass(int[] buttons, int points) =>
        Assert.Equal(points, StoryMap.Build("x.txt", Episode).Walk(buttons));

    [Fact]
    public void A_counter_check_jumps_only_when_it_matches()
    {
        const string text = "*:SELECT_ADD(event=a,text=A)\n*:SELECT_ADD(event=b,text=B)\n*:SELECT_START()\nどっち？\n\n" +
                            "$:a\n*:NUMBER(value=60)\nA。\n\n*:GO_TO(event=check)\n\n$:b\n*:NUMBER(value=10)\nB。\n\n" +
                            "$:check\n*:CHECK_NUM_INT(value=60,event=warm)\nふつう。\n\n*:NUMBER(value=1)\nつめたい。\n\n$:warm\nおわり。";
        var map = StoryMap.Build("x.txt", text);
        // Button 1 sets 60 and jumps to check, where 60 matches and leads to warm, past
        // NUMBER(value=1), so 60 stays. Button 2 sets 10 and reads on into check; 10 does not
        // match, so the next block replaces it with 1.
        Assert.Equal((60, 1), (map.Walk(new[] { 1 }), map.Walk(new[] { 2 })));
        Assert.Equal(new[] { new[] { 1 }, new[] { 2 } }, map.Ways().Select(w => w.ToArray()));
    }

    [Fact]
    public void The_picture_shows_boxes_branches_and_labels()
    {
        var map = StoryMap.Build("SCR_NOVEL01_ZEN_01.txt", Episode);
        var svg = Path.Combine(_dir, "map.svg");
        FlowPicture.Write(map, "旧校舎のうわさ", svg);
        var text = File.ReadAllText(svg);
        foreach (var shown in new[] { "放課後の教室。", "【善治】……まだ残っていた", "1. いっしょに見に行こう +20", "2. 今日はもう帰ろう +5", "→ after", "$after", "+20" })
            Assert.Contains(shown, text);
        // The two ways of the choice stand side by side.
        var place = FlowPicture.Place(map);
        var go = map.Blocks.Single(b => b.Labels.Contains("go")).Index;
        var home = map.Blocks.Single(b => b.Labels.Contains("home")).Index;
        // Different lanes in the same row mean the branches are drawn beside each other and not
        // one below the other.
        Assert.NotEqual(place[go].lane, place[home].lane);
        Assert.Equal(place[go].row, place[home].row);

        var png = Path.Combine(_dir, "map.png");
        FlowPicture.Write(map, "", png);
        using var bitmap = SKBitmap.Decode(png);
        // The bitmap must be wider than two boxes and taller than four, so a picture that lost a
        // branch or most of its rows would fail.
        Assert.True(bitmap.Width > FlowPicture.BoxWidth * 2 && bitmap.Height > FlowPicture.BoxHeight * 4);
    }

    [Fact]
    public void A_main_story_chart_adds_each_way_of_choosing_chapter_by_chapter()
    {
        var folder = Path.Combine(_dir, "Resources", "Sinario");
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(Path.Combine(_dir, "tables"));
        // One question with three buttons, each setting its own number. The first two branches
        // jump to end, and the third stands last and reads on into it.
        string Chapter(int warm, int friendly, int distant) =>
            $"*:SELECT_ADD(event=w,text=W)\n*:SELECT_ADD(event=f,text=F)\n*:SELECT_ADD(event=d,text=D)\n*:SELECT_START()\nどうする？\n\n" +
            $"$:w\n*:NUMBER(value={warm})\nW。\n\n*:GO_TO(event=end)\n\n$:f\n*:NUMBER(value={friendly})\nF。\n\n*:GO_TO(event=end)\n\n$:d\n*:NUMBER(value={distant})\nD。\n\n$:end\nおわり。";
        File.WriteAllText(Path.Combine(folder, "SCR_ZEN_001.txt"), Chapter(60, 35, 10));
        // A question without points before the one that sets them.
        File.WriteAllText(Path.Combine(folder, "SCR_ZEN_M1.txt"),
            "*:SELECT_ADD(event=q1,text=Q1)\n*:SELECT_ADD(event=q2,text=Q2)\n*:SELECT_START()\nさきに？\n\n$:q1\nQ1。\n\n*:GO_TO(event=next)\n\n$:q2\nQ2。\n\n$:next\n" + Chapter(80, 40, 10));
        // The choose column lists one button per question, in order and counted from 1. In episode
        // 3 "2,2" answers the question without points first and then takes the second scoring
        // button, worth 40.
        File.WriteAllText(Path.Combine(_dir, "tables", "routes.tsv"),
            "# chara\tending\tepisode\tchoose\nZEN\tpremium\t1\t1\nZEN\tpremium\t3\t1,1\nZEN\tbitter\t1\t3\nZEN\tbitter\t3\t2,2\n");

        var chart = RouteChart.Read(_dir, Enums.Character.Zenji);
        Assert.Equal(new[] { 1, 3 }, chart.Chapters.Select(c => c.Episode));
        // Totals run on from chapter to chapter: premium has 60, then 60 + 80 = 140; bitter has
        // 10, then 10 + 40 = 50. Least and Most add up each chapter's lowest and highest button in
        // the same way.
        Assert.Equal(new[] { 60, 140 }, chart.Totals(c => c.ByRoute["premium"]));
        Assert.Equal(new[] { 10, 50 }, chart.Totals(c => c.ByRoute["bitter"]));
        Assert.Equal(new[] { 10, 20 }, chart.Totals(c => c.Least));
        Assert.Equal(new[] { 60, 140 }, chart.Totals(c => c.Most));
        // Just the three buttons that set points are listed; the two of the opening question are
        // left out.
        Assert.Equal(new int?[] { 80, 40, 10 }, chart.Chapters[1].Buttons.Select(b => b.Points));
        var svg = Path.Combine(_dir, "chart.svg");
        chart.Write(svg);
        Assert.Contains("premium 140", File.ReadAllText(svg));
    }

    /// <summary>
    /// In order: no output path, no story, a story together with --chara, a story file that does
    /// not exist, and two stories at once.
    /// </summary>
    public static TheoryData<string[]> Refused() => new()
    {
        new[] { "x.txt" },
        new[] { "--out", "a.svg" },
        new[] { "x.txt", "--chara", "zenji", "--out", "a.svg" },
        new[] { "/no/such/file.txt", "--out", "a.svg" },
        new[] { "a.txt", "b.txt", "--out", "a.svg" },
    };

    [Theory, MemberData(nameof(Refused))]
    public void Bad_arguments_are_refused(string[] args) => Assert.Equal(MapCommand.BadArguments, MapCommand.Main(args));
}
