/*
 * Checks that the story stays at an open choice until one is picked, and that nothing more is
 * played or recorded once it has been left or is over. One test plays a whole scenario through
 * HeadlessRun and compares its trace. The others step the real scene through MenuRig, whose Talk
 * plays block 0, and then count started blocks and scene changes after menu taps, keys and direct
 * calls.
 */
using Koiyomi.Engine;
using Koiyomi.Tests.Scenario;

namespace Koiyomi.Tests.Menu;

/// <summary>
/// Where the story must wait for the player: at an open choice whatever the menu does, and not at all once it
/// has been left or is over.
/// </summary>
public sealed class StoryWaitsTests : IDisposable
{
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Splits into block 0 with the spoken line, block 1 with the choice, block 2 for sea and block
    /// 3 for mount.
    /// </summary>
    public const string ChoiceStory =
        "【柚】\nどっちにしよう。\n\n*:SELECT_ADD(name=a,text=海へ,event=sea)\n*:SELECT_ADD(name=b,text=山へ,event=mount)\n*:SELECT_START()\n\n" +
        "$:sea\n海に来た。\n\n$:mount\n山に来た。\n";

    [Theory]
    [InlineData("skip@1")]
    [InlineData("auto@1")]
    public void A_mode_chosen_from_the_menu_over_a_choice_does_not_run_past_it(string step)
    {
        var run = HeadlessRun.Play(ChoiceStory, "--speed", "1", "--menu", step, "--choose", "2");
        Assert.Equal(HeadlessPlayer.Finished, run.ExitCode);
        // The second option jumps to mount, so block 3 follows block 1 and block 2 is never
        // played.
        Assert.Equal(new[] { "block\t0", "block\t1", "choose\t2", "block\t3" }, run.Story("block", "choose"));
    }

    [Theory]
    [InlineData("auto")]
    [InlineData("skip")]
    public void While_a_choice_is_open_the_mode_tiles_are_greyed_and_do_nothing(string mode)
    {
        _rig.Talk(ChoiceStory);
        _rig.Read(1);
        Assert.True(_rig.Cm.IsChoiceOpen);
        var menu = _rig.Menu;
        menu.TapBtnMenu();
        _rig.RunFor(0.35);
        var tile = mode == "auto" ? menu.m_btnAuto! : menu.m_btnSkip!;
        Assert.Equal(MenuBtnsCtrl_talk.LockedAlpha, tile.Node.GetComponent<CanvasGroup>()!.Alpha);
        tile.Click();
        _rig.RunFor(0.35);
        Assert.False(_rig.Cm.m_isAuto || _rig.Cm.m_isSkip);
        Assert.True(menu.IsOpen, "a tile that does nothing leaves the panel open");
        // Straight calls are refused too, and the story stays at the choice.
        _rig.Cm.SkipON();
        _rig.Cm.AutoTapON();
        _rig.RunFor(3);
        Assert.Equal(2, _rig.BlocksPlayed);
        Assert.True(_rig.Cm.IsChoiceOpen);

        menu.TapBtnClose();
        _rig.RunFor(0.35);
        // Picking an option ends the wait, after which the same tile must be back at full opacity.
        _rig.Cm.ChoiceButtons()[1].TapButton();
        _rig.Idle();
        menu.TapBtnMenu();
        _rig.RunFor(0.35);
        Assert.Equal(1f, tile.Node.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void A_key_after_stop_reaches_nothing(Key key)
    {
        // The story has one block, so a key that still got through would end it and leave END. in
        // the log.
        _rig.Talk("一つだけ。\n", tutorialStep: 0);
        _rig.Data.m_SelectChara = Enums.Character.Zenji;
        _rig.Data.m_EpisodeNo = 1;
        // Kept as text, so that later changes to the live data cannot alter the value compared
        // against.
        var before = DataManager.BuildCharaDataText(_rig.Data.m_CharacterDatas);
        _rig.Menu.TapBtnMenu();
        _rig.RunFor(0.35);
        _rig.Menu.TapBtnStop();
        // The panel has slid away and the scene's fade is still under way.
        _rig.RunFor(MenuBtnsCtrl_talk.SlideSeconds + 0.02);
        _rig.Press(key);
        _rig.RunFor(1.2);
        Assert.Single(_rig.Events, e => e is SceneChanged);
        Assert.False(Log.Memory.Contains("END."), "stopping records nothing");
        Assert.Equal(before, DataManager.BuildCharaDataText(_rig.Data.m_CharacterDatas));
        Assert.Equal(1, _rig.BlocksPlayed);
    }

    [Fact]
    public void After_the_end_further_taps_play_nothing_and_change_no_scene_again()
    {
        _rig.Talk("最後の行。\n");
        var tap = _rig.Cm.m_TapArea!.GetComponent<TapAreaCtrl_talk>()!;
        // The only block has been played, so this tap ends the story. The key, the tap and the
        // direct TAP call that follow must change nothing.
        tap.Tap();
        _rig.Step();
        Assert.True(_rig.Cm.IsOver);
        _rig.Press(Key.Space);
        tap.Tap();
        _rig.Cm.TAP(true);
        _rig.RunFor(1.2);
        Assert.Single(_rig.Events, e => e is SceneChanged);
        Assert.Equal(1, Log.Memory.Lines.Count(l => l.Text == "END."));
    }
}
