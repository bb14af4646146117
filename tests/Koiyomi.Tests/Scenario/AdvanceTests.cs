/*
 * Drives a short scenario through taps, keys, auto, skip and Stop, and checks which blocks play
 * and which scene follows. A blank line in the text starts a new block, and block numbers count
 * from 0. Each test builds a TalkRig, calls Load so the first block starts, then moves game time
 * by hand with Step, RunFor or UntilIdle. The expectations come from the events the rig recorded,
 * the shared log and the fields of the command manager. Taps are refused while a block still
 * plays, so UntilIdle normally comes before the next Tap.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Scenario;

public class AdvanceTests
{
    /// <summary>
    /// Only the Normal event with episode 0 leads back to MyPageScene; a Normal episode above 0 or
    /// another event leads to StoryScene. With two blocks, the first tap plays block 1 and the
    /// second ends the story.
    /// </summary>
    [Theory]
    [InlineData(Enums.Event.Normal, 0, "MyPageScene")]
    [InlineData(Enums.Event.Normal, 3, "StoryScene")]
    [InlineData(Enums.Event.Phantom, 0, "StoryScene")]
    public void The_story_ends_at_the_tap_after_the_last_block_and_picks_the_next_scene(Enums.Event ev, int episode, string scene)
    {
        using var rig = new TalkRig("一\n\n二", d => { d.m_SelectEvent = ev; d.m_EpisodeNo = episode; d.m_FeedSpeed = 1f; });
        rig.Load();
        rig.UntilIdle();
        rig.Tap();
        rig.UntilIdle();
        rig.RunFor(5);
        Assert.False(rig.Has<SceneChanged>());           // nothing ends the story by itself
        rig.Tap();
        rig.Step();
        Assert.Equal(new[] { scene }, rig.OfKind<SceneChanged>().Select(e => e.Event.Scene.ToString()));
        Assert.True(Log.Memory.Contains("END."));
        if (scene == "MyPageScene") Assert.Equal(Enums.Scenes.MyPageScene, rig.Data.m_OldScene);
        rig.Tap();
        rig.RunFor(1);
        Assert.Single(rig.OfKind<SceneChanged>());       // later taps change nothing
    }

    /// <summary>
    /// One tap per block includes the tap that ends the story. Three line feeds in a row still make
    /// a single break, so the last row has 2 blocks, not 3.
    /// </summary>
    [Theory]
    [InlineData("", 1)]                    // an empty text is one empty block
    [InlineData("一\n\n", 2)]              // a trailing empty line costs one more tap
    [InlineData("// memo\n// memo", 1)]    // a block of comments is still a block
    [InlineData("一\n\n\n二", 2)]
    public void Every_block_costs_one_tap(string text, int blocks)
    {
        using var rig = new TalkRig(text, d => d.m_FeedSpeed = 1f);
        rig.Load();
        rig.PlayThrough();
        Assert.Equal(Enumerable.Range(0, blocks), rig.Blocks);
    }

    [Fact]
    public void An_empty_first_block_clears_the_window()
    {
        using var rig = new TalkRig("");
        rig.Load();
        rig.UntilIdle();
        Assert.True(rig.Has<NameHidden>());
        Assert.True(rig.Has<TalkCleared>());
    }

    /// <summary>
    /// The number on the left is the zero-based index of the block, so the first tap in a
    /// three-block story gives "1 / 3", not "2 / 3".
    /// </summary>
    [Fact]
    public void The_counter_shows_the_block_about_to_play_at_each_accepted_tap()
    {
        using var rig = new TalkRig("一\n\n二\n\n三", d => d.m_FeedSpeed = 1f);
        rig.Load();
        Assert.Equal("0 / 3", UiText.Get(rig.Counter));
        rig.UntilIdle();
        rig.Tap();
        Assert.Equal("1 / 3", UiText.Get(rig.Counter));
        rig.Tap();   // refused while the block plays: the counter stays
        Assert.Equal("1 / 3", UiText.Get(rig.Counter));
    }

    [Fact]
    public void Auto_taps_two_seconds_after_each_block_ends()
    {
        // Feed speed 0 makes the ten characters take time, so auto is switched on while block 0 is
        // still playing and its wait must start from the end of that block.
        using var rig = new TalkRig("0123456789\n\n次\n\n最後", d => d.m_FeedSpeed = 0f);
        rig.Load();
        rig.Cm.m_ingAuto = new Node("ingAuto");
        rig.Cm.AutoTapON();                  // while the first block still plays
        Assert.True(rig.Cm.m_ingAuto.ActiveSelf);
        rig.UntilIdle();
        var ended = Game.Time;
        Assert.True(rig.RunUntil(() => rig.Blocks.Length == 2, 5));
        // The last argument is decimal places: block 1 must start 2.00 seconds after the idle
        // moment, which leaves no room for a wait counted from AutoTapON.
        Assert.Equal(ended + 2.0, rig.TimeOf<BlockStarted>(1), 2);
        rig.Tap();                           // a tap on the story area turns auto off
        Assert.False(rig.Cm.m_isAuto);
        Assert.False(rig.Cm.m_ingAuto.ActiveSelf);
        Assert.Null(rig.Cm.do_auto);
    }

    [Fact]
    public void Skip_runs_through_the_story_and_a_tap_ends_it()
    {
        using var rig = new TalkRig(string.Join("\n\n", Enumerable.Range(0, 20).Select(i => "文" + i)), d => d.m_FeedSpeed = 0f);
        rig.Load();
        rig.Cm.SkipON();
        rig.RunFor(1.0);
        var played = rig.Blocks.Length;
        // The range is loose on purpose of timing: at least 8 blocks in one second proves skipping
        // despite the slow feed speed, without fixing the exact pace.
        Assert.InRange(played, 8, 21);
        rig.Tap();
        Assert.False(rig.Cm.m_isSkip);
        Assert.Null(rig.Cm.do_skip);
        rig.RunFor(1);
        // One more block may start because the tap that ends skip can meet a block change already
        // under way; a second one would mean the skip routine still runs.
        Assert.InRange(rig.Blocks.Length, played, played + 1);
    }

    /// <summary>
    /// m_OldScene starts as None, so the last column shows whether Stop wrote it: TalkScene when
    /// leaving for StoryScene, untouched when leaving for MyPageScene.
    /// </summary>
    [Theory]
    [InlineData(Enums.Event.Normal, 0, "MyPageScene", Enums.Scenes.None)]
    [InlineData(Enums.Event.Normal, 5, "StoryScene", Enums.Scenes.TalkScene)]
    [InlineData(Enums.Event.Works, 0, "StoryScene", Enums.Scenes.TalkScene)]
    public void Stop_leaves_without_recording(Enums.Event ev, int episode, string scene, Enums.Scenes old)
    {
        using var rig = new TalkRig("一\n\n二", d =>
        {
            d.m_SelectEvent = ev; d.m_EpisodeNo = episode; d.m_SelectChara = Enums.Character.Zenji; d.m_OldScene = Enums.Scenes.None;
        });
        rig.Load();
        // The progress is compared as its saved text, so a change to any value that text holds
        // would show.
        var before = DataManager.BuildCharaDataText(rig.Data.m_CharacterDatas);
        rig.Cm.Stop();
        Assert.True(rig.Black.ActiveSelf);
        Assert.Equal(new[] { scene }, rig.OfKind<SceneChanged>().Select(e => e.Event.Scene.ToString()));
        Assert.Equal(old, rig.Data.m_OldScene);
        Assert.Equal(before, DataManager.BuildCharaDataText(rig.Data.m_CharacterDatas));
    }

    [Fact]
    public void Space_and_Enter_tap_the_story_area_but_not_through_an_open_choice()
    {
        using var rig = new TalkRig("一\n\n二\n\n*:SELECT_ADD(name=a,event=x,text=はい)\n*:SELECT_START()\n\n三", d => d.m_FeedSpeed = 1f);
        rig.Load();
        rig.UntilIdle();
        rig.Input.Press(Key.Space);
        rig.Step(2);
        Assert.Equal(new[] { 0, 1 }, rig.Blocks);
        rig.UntilIdle();
        rig.Input.Press(Key.Enter);
        rig.Step(2);
        rig.UntilIdle();
        Assert.True(rig.Cm.IsChoiceOpen);
        rig.Input.Press(Key.Space);
        rig.Step(3);
        Assert.Equal(new[] { 0, 1, 2 }, rig.Blocks);
        // Space and Enter each gave one accepted tap; the Space pressed while the choice was open
        // must not add a third.
        Assert.True(Log.Memory.Count("TAP.") == 2);
    }
}
