/*
 * Checks the ways a scenario leaves its straight order: choices, GO_TO and the counter commands
 * NUMBER and CHECK_NUM_INT. A target is a block that begins with "$:" and a label, and the search
 * runs forward from the current block, with the last match winning. Tests give the scenario as
 * text, play it in a TalkRig and compare the zero-based numbers of the blocks that started. A jump
 * starts its target without a further tap, so a skipped number in that list is the proof that it
 * happened.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Scenario;

public class ChoiceAndJumpTests
{
    /// <summary>
    /// Block 0 asks, block 1 offers the two choices, blocks 2 and 3 are their targets and block 4
    /// is the ending.
    /// </summary>
    private const string Choice =
        "問い\n\n*:SELECT_ADD(name=s1,event=first,text=一つ目)\n*:SELECT_ADD(name=s2,event=second,text=二つ目)\n*:SELECT_START()\nどうする？\n\n" +
        "$:first\n一つ目の道\n\n$:second\n二つ目の道\n\n終わり";

    /// <summary>
    /// Button indexes count from 0, while the ChoiceTaken event counts from 1, hence button + 1 in
    /// the last check.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "一つ目", "first")]
    [InlineData(1, 3, "二つ目", "second")]
    public void Tapping_a_choice_plays_the_block_of_its_label(int button, int block, string caption, string label)
    {
        using var rig = new TalkRig(Choice, d => d.m_FeedSpeed = 1f);
        rig.Load();
        rig.UntilIdle();
        rig.Tap();
        rig.UntilIdle();
        Assert.True(rig.Cm.IsChoiceOpen);
        Assert.Equal(new[] { "一つ目", "二つ目" }, rig.OfKind<ChoicesOffered>().Single().Event.Texts);
        Assert.Equal(new[] { "s1", "s2" }, rig.Selects.Children.Select(c => c.Name));
        rig.Cm.ChoiceButtons()[button].TapButton();
        // The panel hides at once, but its buttons are removed and the target block starts only in
        // the next step, so the order of these checks matters.
        Assert.False(rig.Selects.ActiveSelf);
        rig.Step();
        Assert.Equal(new[] { 0, 1, block }, rig.Blocks);
        Assert.Empty(rig.Selects.Children);
        Assert.Equal(new ChoiceTaken(button + 1, caption, label), rig.OfKind<ChoiceTaken>().Single().Event);
    }

    [Fact]
    public void A_choice_turns_auto_and_skip_off()
    {
        using var rig = new TalkRig(Choice, d => d.m_FeedSpeed = 1f);
        rig.Load();
        rig.Cm.AutoTapON();
        rig.Cm.SkipON();
        Assert.True(rig.RunUntil(() => rig.Cm.IsChoiceOpen, 10));
        Assert.False(rig.Cm.m_isAuto);
        Assert.False(rig.Cm.m_isSkip);
        // Three seconds is longer than the two that auto waits between blocks, so a leftover auto
        // or skip routine would have played block 2 by now.
        rig.RunFor(3);
        Assert.Equal(new[] { 0, 1 }, rig.Blocks);
    }

    /// <summary>
    /// The button works although ordinary taps are still refused (m_okTap is false). It completes
    /// the text at once, and then the jump follows.
    /// </summary>
    [Fact]
    public void A_choice_tapped_while_its_block_feeds_text_counts_from_the_next_block()
    {
        var text = "*:SELECT_ADD(name=a,event=next,text=次へ)\n*:SELECT_START()\nゆっくり流れる長い問いかけの文章\n\n$:next\n次の場面\n\n$:next\n遠い場面";
        using var rig = new TalkRig(text, d => d.m_FeedSpeed = 0f);
        rig.Load();
        rig.RunFor(0.3);
        Assert.False(rig.Cm.m_okTap);
        rig.Cm.ChoiceButtons()[0].TapButton();
        Assert.Equal("ゆっくり流れる長い問いかけの文章", rig.ShownTalk);
        rig.RunFor(0.2);
        // Blocks 1 and 2 both carry the label "next"; the search does not stop at block 1.
        Assert.Equal(new[] { 0, 2 }, rig.Blocks);   // the last block holding the label wins
    }

    /// <summary>
    /// The jump waits until the talk of its own block has been shown, then goes from block 1 to
    /// block 3 and leaves block 2 out. The filename argument does not keep the label from being
    /// found in the current text.
    /// </summary>
    [Fact]
    public void A_go_to_followed_by_talk_shows_the_talk_then_plays_the_label_block_without_a_tap()
    {
        var text = "前\n\n*:GO_TO(event=there,filename=SCR_X.txt)\n飛ぶ前のひとこと\n\n飛ばされる\n\n$:there\n着いた\n\n最後";
        using var rig = new TalkRig(text, d => d.m_FeedSpeed = 0f);
        rig.Load();
        rig.UntilIdle();
        rig.Tap();
        Assert.True(rig.RunUntil(() => rig.Blocks.Length == 3, 5));
        Assert.Equal(new[] { 0, 1, 3 }, rig.Blocks);
        Assert.Contains(rig.OfKind<TalkShown>(), e => e.Event.Text == "飛ぶ前のひとこと");
        Assert.True(Log.Memory.Contains("GOTO FINISH."));
        Assert.True(Log.Memory.Contains("[3]$:there\n着いた"));
        rig.UntilIdle();
        rig.RunFor(1);
        Assert.Equal(new[] { 0, 1, 3 }, rig.Blocks);   // the jump target is not repeated
        rig.Tap();
        rig.Step();
        Assert.Equal(new[] { 0, 1, 3, 4 }, rig.Blocks);
    }

    [Fact]
    public void A_go_to_that_ends_its_block_jumps_too()
    {
        using var rig = new TalkRig("*:GO_TO(event=b)\n\nとばす\n\n$:b\nここ", d => d.m_FeedSpeed = 1f);
        rig.Load();
        Assert.True(rig.RunUntil(() => rig.Blocks.Length == 2, 5));
        Assert.Equal(new[] { 0, 2 }, rig.Blocks);
    }

    /// <summary>
    /// The label "back" exists only in block 0, behind the GO_TO in block 1. The search fails, and
    /// block 2 starts without a tap, as a successful jump would.
    /// </summary>
    [Fact]
    public void Labels_are_searched_forward_only_and_a_missing_one_plays_the_next_block_at_once()
    {
        using var rig = new TalkRig("$:back\n最初\n\n*:GO_TO(event=back)\n\n二つ目\n\n三つ目", d => d.m_FeedSpeed = 1f);
        rig.Load();
        rig.UntilIdle();
        rig.Tap();
        Assert.True(rig.RunUntil(() => rig.Blocks.Length == 3, 5));
        Assert.Equal(new[] { 0, 1, 2 }, rig.Blocks);
    }

    /// <summary>
    /// Labels are compared by their beginning, so "a" matches both "$:a" and "$:ab". As the last
    /// match wins, block 2 plays and not the exact label in block 1. A new label must not begin
    /// with an existing one unless this is wanted.
    /// </summary>
    [Fact]
    public void A_label_that_begins_a_longer_label_matches_its_blocks()
    {
        using var rig = new TalkRig("*:GO_TO(event=a)\n\n$:a\n短い\n\n$:ab\n長い\n\n最後", d => d.m_FeedSpeed = 1f);
        rig.Load();
        Assert.True(rig.RunUntil(() => rig.Blocks.Length == 2, 5));
        Assert.Equal(new[] { 0, 2 }, rig.Blocks);
    }

    /// <summary>
    /// Selects episode 5 of the main story and gives it a status. Entry 4 belongs to episode 5, and
    /// New there is what makes the reading a first one.
    /// </summary>
    private static void FifthEpisode(DataManager d, Enums.Status status)
    {
        d.m_SelectChara = Enums.Character.Zenji;
        d.m_SelectEvent = Enums.Event.Normal;
        d.m_EpisodeNo = 5;
        d.m_FeedSpeed = 1f;
        d.GetCharaEventDataFromNo(Enums.Character.Zenji, Enums.Event.Normal)[4] = (int)status;
    }

    /// <summary>
    /// NUMBER writes two places: m_Value in either case, since CHECK_NUM_INT compares with it, and
    /// m_PlusPoint only while the episode is New.
    /// </summary>
    [Theory]
    [InlineData(Enums.Status.New, 5)]
    [InlineData(Enums.Status.Open, 0)]
    public void Number_sets_the_points_only_on_a_first_reading(Enums.Status status, int points)
    {
        using var rig = new TalkRig("*:NUMBER(value=5)", d => FifthEpisode(d, status));
        rig.Load();
        rig.UntilIdle();
        Assert.Equal(points, rig.Talk.m_PlusPoint);
        Assert.Equal(5, rig.Cm.m_Value);
        Assert.True(Log.Memory.Contains("value=5"));
    }

    [Theory]
    [InlineData("*:NUMBER(points=5)")]
    [InlineData("*:NUMBER(value=five)")]
    [InlineData("*:NUMBER(value)")]
    public void Number_without_a_whole_value_logs_once_and_changes_nothing(string line)
    {
        // The valid 7 comes first so that the bad line has something to spoil; both values must
        // still be 7 after it.
        using var rig = new TalkRig("*:NUMBER(value=7)\n\n" + line + "\n\n後", d => FifthEpisode(d, Enums.Status.New));
        rig.Load();
        rig.UntilIdle();
        // Counted after the valid command, so its own log lines do not mix with the one line
        // expected from the bad command.
        var before = Log.Memory.Texts().Count(t => t.StartsWith("NUMBER:"));
        rig.Tap();
        rig.UntilIdle();
        Assert.Equal(7, rig.Talk.m_PlusPoint);
        Assert.Equal(7, rig.Cm.m_Value);
        Assert.Equal(before + 1, Log.Memory.Texts().Count(t => t.StartsWith("NUMBER:")));
        rig.Tap();
        rig.Step();
        Assert.Equal(new[] { 0, 1, 2 }, rig.Blocks);
    }

    /// <summary>
    /// The counter is 3 after block 0. Only value=3 jumps from block 1 to block 3; a different,
    /// unreadable or missing value leaves the usual order, in which the next tap plays block 2.
    /// </summary>
    [Theory]
    [InlineData("value=3", new[] { 0, 1, 3 })]
    [InlineData("value=4", new[] { 0, 1, 2 })]
    [InlineData("value=x", new[] { 0, 1, 2 })]
    [InlineData("", new[] { 0, 1, 2 })]
    public void Check_num_int_jumps_right_after_its_block_when_the_value_matches(string value, int[] blocks)
    {
        var text = "*:NUMBER(value=3)\n\n*:CHECK_NUM_INT(" + value + ",event=hit)\n確かめる\n\n外れ\n\n$:hit\n当たり";
        using var rig = new TalkRig(text, d => d.m_FeedSpeed = 1f);
        rig.Load();
        rig.UntilIdle();
        rig.Tap();
        rig.UntilIdle();
        // These frames let the jump happen without a tap, after the block has gone idle.
        rig.Step(3);
        rig.Tap();      // with a jump the label block has played already and this tap goes further
        rig.Step();
        Assert.Equal(blocks, rig.Blocks.Take(3));
    }

    /// <summary>
    /// Skip taps by itself whenever it can, so it competes with the pending jump. If its tap came
    /// first, block 2 would appear in the list before block 3.
    /// </summary>
    [Fact]
    public void Under_skip_no_other_tap_comes_before_the_counter_jump()
    {
        var text = "*:NUMBER(value=1)\n\n*:CHECK_NUM_INT(value=1,event=hit)\n\n外れ\n\n$:hit\n当たり";
        using var rig = new TalkRig(text, d => d.m_FeedSpeed = 1f);
        rig.Load();
        rig.Cm.SkipON();
        Assert.True(rig.RunUntil(() => rig.Blocks.Length >= 3, 5));
        Assert.Equal(new[] { 0, 1, 3 }, rig.Blocks.Take(3));
    }
}
