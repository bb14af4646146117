/*
 * Checks how a scenario file is loaded and how its text is fed to the message window, on a TalkRig
 * in virtual time. Each test builds a rig, usually calls Load to run up to the first block, then
 * taps or lets time pass and reads the window nodes and the recorded events. Because time moves
 * only when the rig steps, the tests can compare exact moments, to six decimals, instead of
 * waiting.
 */
using Koiyomi.Engine;
using static Koiyomi.CommandManager;

namespace Koiyomi.Tests.Scenario;

public class LoadingAndFeedTests
{
    /// <summary>
    /// Seconds since the date at which the rig's LocalClock begins, so the result is on the same
    /// scale as Game.Time and the times of recorded events.
    /// </summary>
    private static double StartTime(TalkRig rig) => (rig.Cm.m_StartTime - new DateTime(2026, 1, 1)).TotalSeconds;

    [Fact]
    public void Loading_takes_one_frame_one_second_and_one_frame_then_uncovers_and_plays_the_first_block()
    {
        using var rig = new TalkRig("【ゆず】\nはじめまして\n\n二つ目");
        rig.Black.SetActive(true);
        rig.Load();
        // Two frames of 1/60 s and one second come to about 1.033 s after the start time.
        Assert.Equal(StartTime(rig) + TalkRig.Frame + 1.0 + TalkRig.Frame, rig.TimeOf<BlockStarted>(), 6);
        Assert.True(Log.Memory.Contains("Load Finish:01"));
        Assert.False(rig.Black.ActiveSelf);
        Assert.Equal(2, rig.Cm.m_CommandLines.Length);
        Assert.Equal("0 / 2", UiText.Get(rig.Counter));
    }

    [Fact]
    public void Loading_reads_the_file_once_for_its_blocks_and_for_the_figures_it_opens_ahead()
    {
        var reads = new List<string>();
        using var rig = new TalkRig("*:CHARA(name=z,filename=FGR_ZEN_A_001,face=FAC_01)\n一\n\n*:BG(filename=IMG_BG_001_b)\n二", _ =>
        {
            // The setup callback runs before the talk scene is loaded, so the counting wrapper is
            // in place for the first read. It keeps the reader it replaces and passes the path on.
            var read = ScenarioReader;
            ScenarioReader = path => { reads.Add(Path.GetFileName(path)); return read(path); };
        });
        rig.Load();
        Assert.Equal(new[] { "TEST.txt" }, reads);
        // Same, not Equal: the engine must hold the script's own block array, not a second cut of
        // the text.
        Assert.Same(rig.Cm.Script!.Blocks, rig.Cm.m_CommandLines);
        Assert.Equal(new[] { "FGR_ZEN_A_001" }, rig.Cm.m_FACENames);
        Assert.Equal(new[] { "IMG_BG_001_b" }, rig.Cm.m_BGNames);
    }

    [Fact]
    public void Taps_during_loading_change_nothing()
    {
        using var rig = new TalkRig("一つ目\n\n二つ目");
        // Thirty frames are half a second, which ends well inside the loading time of just over
        // one second.
        for (var i = 0; i < 30; i++) { rig.Tap(); rig.Step(); }
        rig.Load();
        Assert.Equal(new[] { 0 }, rig.Blocks);
    }

    [Fact]
    public void An_unreadable_file_logs_ERROR_and_goes_back_to_the_previous_scene()
    {
        // With a null scenario the rig writes no file, and setup replaces the default TEST.txt by
        // a name that doesn't exist. Load returns here because of the scene change, as no block
        // starts.
        using var rig = new TalkRig(null!, d => { d.m_SinarioName = "MISSING.txt"; d.m_OldScene = Enums.Scenes.StoryScene; });
        rig.Load();
        Assert.True(Log.Memory.Contains("ERROR."));
        Assert.Equal(new[] { "StoryScene" }, rig.OfKind<SceneChanged>().Select(e => e.Event.Scene.ToString()));
        Assert.False(rig.Has<BlockStarted>());
    }

    [Theory]
    [InlineData("../TEST.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void File_names_that_are_not_plain_names_are_not_read(string name) =>
        Assert.Null(ReadScenario(Path.GetTempPath(), name));

    [Fact]
    public void Ten_characters_at_speed_0_take_eleven_tenths_of_a_second()
    {
        using var rig = new TalkRig("0123456789", d => d.m_FeedSpeed = 0f);
        rig.Load();
        var start = rig.TimeOf<BlockStarted>();
        Assert.True(rig.RunUntil(() => rig.Has<TalkShown>()));
        // Ten characters at 0.1 s each take 1.0 s, and one more delay passes before TalkShown is
        // raised.
        Assert.Equal(start + 1.1, rig.TimeOf<TalkShown>(), 6);
        Assert.Equal("0123456789", rig.ShownTalk);
    }

    [Fact]
    public void The_feed_starts_empty_and_grows_one_character_per_delay()
    {
        using var rig = new TalkRig("あいう", d => d.m_FeedSpeed = 0f);
        rig.Load();
        // Load stops as soon as the first block has started, before the first delay is over, so
        // the area is still empty here.
        Assert.Equal("", rig.ShownTalk);
        rig.RunFor(0.1);
        Assert.Equal("あ", rig.ShownTalk);
        rig.RunFor(0.1);
        Assert.Equal("あい", rig.ShownTalk);
    }

    [Fact]
    public void A_tap_during_the_feed_shows_the_whole_text_and_the_block_ends_at_once()
    {
        using var rig = new TalkRig("0123456789\n\n次", d => d.m_FeedSpeed = 0f);
        rig.Load();
        rig.RunFor(0.5);
        rig.Tap();
        Assert.Equal("0123456789", rig.ShownTalk);
        var tapped = Game.Time;
        rig.UntilIdle();
        // The block may need up to three frames (0.05 s) to end after the tap; the tiny extra
        // allows for rounding of the added frame times.
        Assert.InRange(Game.Time - tapped, 0, 3 * TalkRig.Frame + 1e-9);
        Assert.Equal(new[] { 0 }, rig.Blocks);   // the tap did not start the next block
        Assert.Equal(1, rig.Cm.m_cntTap);
    }

    [Fact]
    public void With_skip_on_each_text_is_shown_whole_and_finishes_one_frame_later()
    {
        using var rig = new TalkRig("0123456789", d => d.m_FeedSpeed = 0f);
        rig.Step();
        // Skip is turned on while loading still runs, so it already holds when the first text
        // starts.
        rig.Cm.SkipON();
        rig.Load();
        Assert.Equal("0123456789", rig.ShownTalk);
        // The limit of one second matters too: fed at normal pace, these ten characters would need
        // 1.1 s.
        Assert.True(rig.RunUntil(() => rig.Has<TalkShown>(), 1));
        Assert.Equal(rig.TimeOf<BlockStarted>() + TalkRig.Frame, rig.TimeOf<TalkShown>(), 6);
    }

    [Fact]
    public void Talk_lines_join_without_separator_and_br_is_a_line_break_in_window_and_backlog()
    {
        using var rig = new TalkRig("【<familyName><firstName>】\n前半<br>\n後半\n\n次", d => d.m_FeedSpeed = 1f);
        rig.Load();
        rig.UntilIdle();
        // One break, from the tag. The line end after it in the source adds none, otherwise an
        // empty line would stand between the halves.
        Assert.Equal("前半\n後半", rig.ShownTalk);
        Assert.Equal("みずのはるひこ", UiText.Get(rig.TxtName));
        Assert.Equal(new[] { "<color=#FF00EDFF>みずのはるひこ</color>\n前半\n後半" }, rig.Cm.m_LogLines);
    }

    [Fact]
    public void A_block_without_name_hides_the_plate_and_one_without_talk_empties_the_area()
    {
        // Three blocks for three cases: name and talk, talk alone, and a command with neither.
        using var rig = new TalkRig("【ゆず】\nこんにちは\n\n地の文\n\n*:SE()", d => d.m_FeedSpeed = 1f);
        rig.Load();
        rig.UntilIdle();
        Assert.True(rig.NameBack.ActiveSelf);
        rig.Tap();
        rig.UntilIdle();
        Assert.False(rig.NameBack.ActiveSelf);
        Assert.Equal("地の文", rig.ShownTalk);
        rig.Tap();
        rig.UntilIdle();
        Assert.Equal("", rig.ShownTalk);
        Assert.Equal(2, rig.Cm.m_LogLines.Count); // the block without name or talk adds no backlog entry
    }

    [Fact]
    public void A_name_line_without_closing_bracket_shows_an_empty_name()
    {
        using var rig = new TalkRig("【ゆず\nやあ", d => d.m_FeedSpeed = 1f);
        rig.Load();
        // The plate is shown because the block has a name line, even though no name can be read
        // from it.
        Assert.True(rig.NameBack.ActiveSelf);
        Assert.Equal("", UiText.Get(rig.TxtName));
    }

    [Fact]
    public void A_refused_text_is_dropped_while_a_feed_runs()
    {
        using var rig = new TalkRig("長い長い文章です", d => d.m_FeedSpeed = 0f);
        rig.Load();
        // Load leaves the first feed running, so this second text arrives in the middle of it.
        // Waiting for the block to end shows that it was not queued for later either.
        rig.TalkCtrl.CommandON("割り込み");
        rig.UntilIdle();
        Assert.Equal("長い長い文章です", rig.ShownTalk);
    }
}
