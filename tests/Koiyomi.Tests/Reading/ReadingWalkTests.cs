/*
 * Compares ReadingWalk, which works out the path of blocks from text and choice numbers alone,
 * with the blocks a headless run reports. The same choices go to both sides, so any difference
 * lies in how jumps and tests are followed. The other tests cover what is built on that path:
 * finding a position again by block hashes, the text forms of positions and kept readings, and the
 * stripping of times from replayed commands.
 */
using Koiyomi.Engine;
using Koiyomi.Tests.Scenario;

namespace Koiyomi.Tests.Reading;

/// <summary>The path worked out from the text alone, against the path the talk scene plays; positions and their text.</summary>
public class ReadingWalkTests
{
    // Blocks: 0 offers a choice; 1 "$:a" jumps to 3; 2 is never read; 3 "$:c" sets 7 and tests it; 4 skipped by the test; 5 "$:b"; 6 "$:d".
    private const string Branching =
        "*:SELECT_ADD(name=x,event=a,text=A)\n*:SELECT_ADD(name=y,event=b,text=B)\n*:SELECT_START()\n問い。\n\n" +
        "$:a\n*:NUMBER(value=7)\n*:GO_TO(event=c)\nAを選んだ。\n\n" +
        "読まれない。\n\n" +
        "$:c\n*:CHECK_NUM_INT(value=7,event=d)\n七。\n\n" +
        "とばされる。\n\n" +
        "$:b\n*:NUMBER(value=2)\nBを選んだ。\n\n" +
        "$:d\n終わり。";

    private static int[] BlocksOf(HeadlessRun run) =>
        run.Events.Where(e => e.Word == "block").Select(e => int.Parse(e.Fields[0])).ToArray();

    /// <summary>
    /// Choice 1 reads 0 and 1, jumps to "$:c" at 3, where the 7 set in block 1 passes the test, and
    /// goes on to "$:d" at 6. Choice 2 jumps to "$:b" at 5 and simply runs on into 6.
    /// </summary>
    [Theory]
    [InlineData("1", new[] { 0, 1, 3, 6 })]
    [InlineData("2", new[] { 0, 5, 6 })]
    public void The_walk_takes_the_blocks_the_scene_plays(string choose, int[] expected)
    {
        var walk = ReadingWalk.Run(ScenarioText.CutBlocks(Branching), [int.Parse(choose)]);
        Assert.Equal(expected, walk.Steps.Select(s => s.Block).ToArray());
        Assert.Equal(BlocksOf(HeadlessRun.Play(Branching, "--skip", "--choose", choose)), expected);
        Assert.False(walk.WaitsAtChoice);
    }

    [Fact]
    public void Without_a_number_for_a_choice_the_walk_waits_there()
    {
        var walk = ReadingWalk.Run(ScenarioText.CutBlocks(Branching), []);
        Assert.True(walk.WaitsAtChoice);
        // The block that offers the choice is itself a step; the walk stops after it.
        Assert.Equal(new[] { 0 }, walk.Steps.Select(s => s.Block).ToArray());
    }

    [Fact]
    public void The_walk_follows_every_shipped_story_as_the_scene_plays_it()
    {
        var folder = ContentLocation.PathOf("Resources/Sinario");
        var files = Directory.GetFiles(folder, "SCR_*.txt").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        // Without this an empty folder would pass, as the loop would compare nothing.
        Assert.NotEmpty(files);
        // Every seventh story, its choices taken as 2 then 1: a pass over all of them is the playthrough's work.
        foreach (var file in files.Where((_, i) => i % 7 == 0))
        {
            var (o, error) = HeadlessPlayer.Parse([file, "--skip", "--choose", "2,1,2"]);
            Assert.True(o != null, error);
            var sw = new StringWriter { NewLine = "\n" };
            HeadlessPlayer.Run(o!, null, sw);
            // Trace lines are tab-separated with the time first, so the word is field 1 and the
            // block number field 2.
            var played = sw.ToString().Split('\n').Select(l => l.Split('\t')).Where(f => f.Length > 2 && f[1] == "block").Select(f => int.Parse(f[2]));
            var walk = ReadingWalk.Run(ScenarioText.CutBlocks(File.ReadAllText(file)), [2, 1, 2]);
            Assert.True(played.SequenceEqual(walk.Steps.Select(s => s.Block)), Path.GetFileName(file));
        }
    }

    [Fact]
    public void A_position_is_found_in_its_text_and_falls_back_to_the_nearest_unchanged_block_in_an_edited_one()
    {
        var blocks = ScenarioText.CutBlocks(Branching);
        var walk = ReadingWalk.Run(blocks, [1]);
        // The 2 is a step, not a block: the path is 0, 1, 3, 6, so step 2 stands at block 3.
        var atSeven = walk.PositionAt("SCR_T.txt", [1], 2);
        Assert.Equal(3, atSeven.Block);
        Assert.Equal(2, walk.Find(atSeven));

        // The block reached is reworded and moved down by a new block: the block read before it still matches.
        var edited = Branching.Replace("七。", "なな。").Replace("$:c\n", "挿入。\n\n$:c\n");
        var moved = ReadingWalk.Run(ScenarioText.CutBlocks(edited), [1]);
        // Find wants the very block, whose hash has changed, and answers -1. Nearest goes back
        // along the path instead: steps 0 and 1 are untouched, so it lands on step 1.
        Assert.Equal(-1, moved.Find(atSeven));
        var landed = moved.Steps[moved.Nearest(atSeven)];
        Assert.Equal(ReadingPosition.HashOf(blocks[1]), landed.Hash);

        // Nothing of the path is left: the start.
        var other = ReadingWalk.Run(ScenarioText.CutBlocks("べつの話。\n\nつづき。"), [1]);
        // Unlike Find, Nearest answers step 0 when nothing matches, so its result can index Steps
        // directly.
        Assert.Equal(0, other.Nearest(atSeven));
    }

    /// <summary>
    /// The fields are file name, block, choices and hashes, split by tabs. The choices may be
    /// empty, but a folder in the name, a negative block, a choice of 0 (they count from 1), a
    /// malformed hash or a missing field makes Parse return null.
    /// </summary>
    [Theory]
    [InlineData("SCR_A.txt\t3\t1,2\t0123456789abcdef,fedcba9876543210", true)]
    [InlineData("SCR_A.txt\t0\t\t0123456789abcdef", true)]
    [InlineData("../SCR_A.txt\t3\t1\t0123456789abcdef", false)]
    [InlineData("SCR_A.txt\t-1\t1\t0123456789abcdef", false)]
    [InlineData("SCR_A.txt\t3\t0\t0123456789abcdef", false)]
    [InlineData("SCR_A.txt\t3\t1\tnot-a-hash", false)]
    [InlineData("SCR_A.txt\t3\t1", false)]
    [InlineData("", false)]
    public void A_kept_position_reads_back_whole_or_not_at_all(string text, bool reads)
    {
        var p = ReadingPosition.Parse(text);
        Assert.Equal(reads, p != null);
        if (p != null) Assert.Equal(text, p.ToText());
    }

    [Theory]
    [InlineData(Enums.Character.None, Enums.Event.Normal, 0)]
    [InlineData(Enums.Character.Kouki, Enums.Event.Vampire, 3)]
    public void A_kept_reading_reads_back_as_written(Enums.Character chara, Enums.Event ev, int episode)
    {
        var kept = new KeptReading(chara, ev, episode, new ReadingPosition("SCR_A.txt", [2], 5, ["0123456789abcdef"]), "柚\nおはよう。");
        var back = KeptReading.Parse(kept.ToText());
        Assert.NotNull(back);
        // The last line comes back on one line: its line break has become a space.
        Assert.Equal((chara, ev, episode, "柚 おはよう。"), (back.Chara, back.Event, back.Episode, back.LastLine));
        Assert.Equal(kept.Position.ToText(), back.Position.ToText());
        // A file name that Position refuses makes the whole kept reading unreadable, not just its
        // position.
        Assert.Null(KeptReading.Parse(kept.ToText().Replace("SCR_A.txt", "../x.txt")));
    }

    [Fact]
    public void A_block_hash_ignores_blanks_at_line_ends_but_not_an_edit()
    {
        // The second text differs only by trailing spaces and a carriage return, so both hash
        // alike.
        Assert.Equal(ReadingPosition.HashOf("【柚】\nおはよう。"), ReadingPosition.HashOf("【柚】  \r\nおはよう。 "));
        Assert.NotEqual(ReadingPosition.HashOf("【柚】\nおはよう。"), ReadingPosition.HashOf("【柚】\nおはよう！"));
    }

    /// <summary>
    /// The zeros are appended after the given arguments, which stay as they are, so the replay
    /// relies on the later of two equal names counting. Only times the command declares are added:
    /// BGM gets fadeTime alone, and BG_DELETE comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("BG", "*:BG(filename=IMG_BG_001_a,wait=2)", "*:BG(filename=IMG_BG_001_a,wait=2,time=0,wait=0)")]
    [InlineData("BGM", "*:BGM(name=b,filename=SND_BGM_02,fadeTime=100)", "*:BGM(name=b,filename=SND_BGM_02,fadeTime=100,fadeTime=0)")]
    [InlineData("FADE_IN", "*:FADE_IN()", "*:FADE_IN(time=0,wait=0)")]
    [InlineData("FADE_OUT", "*:FADE_OUT(color={(1,1,1)},time=300)", "*:FADE_OUT(color={(1,1,1)},time=300,time=0,wait=0)")]
    [InlineData("BG_DELETE", "*:BG_DELETE(name=IMG_BG_001_a)", "*:BG_DELETE(name=IMG_BG_001_a)")]
    public void A_replayed_command_has_its_times_set_to_none(string command, string line, string expected)
    {
        var declared = ScenarioCommands.Find(command)!;
        Assert.Equal(expected, CommandManager.WithoutTimes(line, declared));
    }
}
