/*
 * Plays stories in the real talk scene and drives them with simulated keys and clicks through a
 * MenuRig that each test owns and disposes. A test starts a story with Talk, sends input, lets
 * game time pass with Step, RunFor or RunUntil, and then reads the outcome from the
 * CommandManager, the recorded events or the count of blocks played. Time has to be advanced
 * between an input and its check, because the scene reacts while it is being run.
 */
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Menu;

/// <summary>The talk scene's desktop keys in the real scene: choices by keyboard, hiding the window, skip keys.</summary>
public sealed class DesktopKeysTests : IDisposable
{
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private CommandManager Cm => _rig.Cm;
    /// <summary>
    /// Filtered afresh from the recorded events at each read, so Talks[^1] is the latest line shown
    /// at that moment.
    /// </summary>
    private string[] Talks => _rig.Events.OfType<TalkShown>().Select(e => e.Text).ToArray();

    private void AtChoice()
    {
        _rig.Talk(StoryWaitsTests.ChoiceStory);
        _rig.Read(1);
        // Checked here so that a test cannot go on to press keys at a choice that never opened.
        Assert.True(Cm.IsChoiceOpen);
    }

    /// <summary>
    /// Runs until the choice has closed and the scene accepts a tap again. The result of RunUntil
    /// is dropped, so running out of time shows up in the caller's next assertion.
    /// </summary>
    private void Settle() => _rig.Host.RunUntil(() => Cm.m_okTap && !Cm.IsChoiceOpen, 5);

    [Theory]
    [InlineData(Key.Digit1, "海に来た。")]
    [InlineData(Key.Digit2, "山に来た。")]
    public void A_number_key_takes_that_choice(Key key, string shown)
    {
        AtChoice();
        _rig.Press(Key.Digit3);     // there is no third button
        Assert.True(Cm.IsChoiceOpen);
        _rig.Press(key);
        Settle();
        Assert.Equal(shown, Talks[^1]);
    }

    [Fact]
    public void Each_choice_shows_the_number_key_that_takes_it_and_a_tenth_shows_none()
    {
        // Ten buttons are one more than the digits 1 to 9 can reach. Each button leads to its own
        // label and line, so the text shown afterwards tells which one was taken.
        var adds = string.Concat(Enumerable.Range(1, 10).Select(i => $"*:SELECT_ADD(name=c{i},text=道{i},event=e{i})\n"));
        var labels = string.Concat(Enumerable.Range(1, 10).Select(i => $"\n\n$:e{i}\n道{i}を選んだ。"));
        _rig.Talk("どこへ行こう。\n\n" + adds + "*:SELECT_START()" + labels + "\n");
        _rig.Read(1);
        var buttons = Cm.ChoiceButtons();
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6", "7", "8", "9", "" }, buttons.Select(b => UiText.Get(b.m_txtKey)));
        // For the tenth button the key mark itself is switched off, besides having no text.
        Assert.False(buttons[9].m_KeyNumber!.ActiveSelf);
        _rig.Press(Key.Digit7);
        Settle();
        Assert.Equal("道7を選んだ。", Talks[^1]);
    }

    [Fact]
    public void Arrows_move_a_visible_focus_over_the_choices_and_Enter_takes_it()
    {
        AtChoice();
        var buttons = Cm.ChoiceButtons();
        _rig.Press(Key.Enter);      // nothing focused yet: nothing taken
        Assert.True(Cm.IsChoiceOpen);
        _rig.Press(Key.Down);
        Assert.Equal(new[] { true, false }, buttons.Select(b => b.IsFocused));
        _rig.Press(Key.Down);
        _rig.Press(Key.Down);       // stays on the last
        Assert.Equal(new[] { false, true }, buttons.Select(b => b.IsFocused));
        _rig.Press(Key.Up);
        _rig.Press(Key.Up);         // and on the first
        Assert.Equal(new[] { true, false }, buttons.Select(b => b.IsFocused));
        // A fault inside the update loop only shows as a log line: past either end must leave none.
        Assert.DoesNotContain(Log.Memory.Lines, l => l.Level == LogLevel.Error);
        // Space takes the focused button as well. The focus is back on the first one by now, so
        // the sea line is expected.
        _rig.Press(Key.Space);
        Settle();
        Assert.Equal("海に来た。", Talks[^1]);
    }

    [Theory]
    [InlineData("H", "click")]
    [InlineData("H", "space")]
    [InlineData("middle", "right")]
    [InlineData("middle", "middle")]
    public void Hiding_shows_the_picture_and_the_next_click_or_key_only_brings_the_window_back(string hide, string back)
    {
        _rig.Talk(MenuPanelTests.Story(6));
        var hider = Cm.m_HideWindow!;
        if (hide == "H") _rig.Press(Key.H);
        else { _rig.Input.Click(Vector2.Zero, MouseButton.Middle); _rig.Step(3); }
        Assert.True(hider.IsHidden);
        var window = Game.Scenes.Find("MessageWindow")!;
        // The window stays in the scene while hidden; only the alpha of its CanvasGroup drops to
        // 0.
        Assert.Equal(0f, window.Components.OfType<CanvasGroup>().Single().Alpha);

        // Counted while the window is hidden, so that the input that brings it back can be shown
        // to play no block.
        var blocks = _rig.BlocksPlayed;
        switch (back)
        {
            case "click": _rig.Click(new Vector2(0, 100)); break;
            case "space": _rig.Press(Key.Space); break;
            case "right": _rig.RightClick(); break;
            case "middle": _rig.Input.Click(Vector2.Zero, MouseButton.Middle); _rig.Step(3); break;
        }
        _rig.RunFor(0.5);
        Assert.False(hider.IsHidden);
        Assert.Equal(1f, window.Components.OfType<CanvasGroup>().Single().Alpha);
        Assert.Equal(blocks, _rig.BlocksPlayed);
        Assert.False(_rig.Menu.IsOpen, "bringing the window back opens nothing");

        _rig.Press(Key.Space);      // and then the story reads on as before
        Assert.Equal(blocks + 1, _rig.BlocksPlayed);
    }

    [Fact]
    public void Hiding_over_a_choice_keeps_the_choice_and_not_while_the_menu_is_open()
    {
        AtChoice();
        _rig.Press(Key.H);
        Assert.True(Cm.m_HideWindow!.IsHidden);
        // Aimed at the centre of the first button, where the same click would take the choice if
        // the window were showing.
        _rig.Click(MenuRig.CentreOf(Cm.ChoiceButtons()[0].Node));
        Assert.False(Cm.m_HideWindow.IsHidden);
        Assert.True(Cm.IsChoiceOpen, "the click that brings the window back takes no choice");

        _rig.Menu.TapBtnMenu();
        // Time passes after the tap so that H arrives with the menu already open.
        _rig.RunFor(0.35);
        _rig.Press(Key.H);
        Assert.False(Cm.m_HideWindow.IsHidden);
    }

    [Fact]
    public void Holding_Ctrl_skips_until_released_and_stops_at_a_choice()
    {
        _rig.Talk(MenuPanelTests.Story(12) + "\n*:SELECT_ADD(name=a,text=はい,event=yes)\n*:SELECT_START()\n\n$:yes\n最後。\n\nおわり。\n");
        _rig.Input.Hold(Key.ControlLeft, true);
        _rig.Step(2);
        Assert.True(Cm.m_isSkip);
        Assert.True(_rig.Host.RunUntil(() => Cm.IsChoiceOpen, 10), "skip should reach the choice");
        // Ctrl is still down during this extra time, yet the choice has to stay open and skip has
        // to stay off.
        _rig.RunFor(1);
        Assert.True(Cm.IsChoiceOpen);
        Assert.False(Cm.m_isSkip);
        var atChoice = _rig.BlocksPlayed;

        _rig.Press(Key.Digit1);
        // Still held: skip goes on after the choice, until the release.
        Assert.True(_rig.Host.RunUntil(() => Cm.m_isSkip, 2));
        _rig.Input.Hold(Key.ControlLeft, false);
        _rig.Step(2);
        Assert.False(Cm.m_isSkip);
        Assert.True(_rig.BlocksPlayed > atChoice);
    }

    [Fact]
    public void Tab_turns_skip_on_and_off()
    {
        _rig.Talk(MenuPanelTests.Story(30));
        _rig.Press(Key.Tab);
        Assert.True(Cm.m_isSkip);
        _rig.Step(10);
        _rig.Press(Key.Tab);
        Assert.False(Cm.m_isSkip);
        var blocks = _rig.BlocksPlayed;
        _rig.RunFor(1);
        // With skip off and no tap given, the story must stand still.
        Assert.Equal(blocks, _rig.BlocksPlayed);
    }

    [Fact]
    public void Tab_at_an_open_choice_starts_no_skip()
    {
        AtChoice();
        _rig.Press(Key.Tab);
        _rig.RunFor(1);
        Assert.False(Cm.m_isSkip);
        Assert.True(Cm.IsChoiceOpen);
    }

    /// <summary>Blocks that each cover and uncover the stage and fade the window in: about 1.1 s of waits apiece.</summary>
    private static string StagedStory(int blocks) => string.Join("\n\n", Enumerable.Range(0, blocks).Select(i =>
        "*:FADE_OUT(color={(0,0,0)},time=200)\n*:FADE_IN(time=200)\n*:WINDOW_VIEW(hidden=false,type=alpha,time=300)\n" +
        $"*:CHARA(name=yuzu,filename=FGR_YUZ_A_001,face=FAC_NORMAL,space=center,alpha=0,endAlpha=1,time=300)\nブロック{i}。")) + "\n";

    [Theory]
    [InlineData("ctrl", 20, 64)]
    [InlineData("tab", 20, 64)]
    [InlineData("menu", 0, 1)]
    public void The_keys_skip_cuts_fades_and_waits_short_while_the_menu_skip_waits_for_them(string how, int atLeast, int atMost)
    {
        // 80 blocks are more than the upper bound of 64, so the story cannot run out while blocks
        // are being counted.
        _rig.Talk(StagedStory(80));
        var before = _rig.BlocksPlayed;
        switch (how)
        {
            case "ctrl": _rig.Input.Hold(Key.ControlLeft, true); _rig.Step(); break;
            case "tab": _rig.Press(Key.Tab); break;
            case "menu": Cm.SkipON(); break;
        }
        Assert.True(Cm.m_ingSkip!.ActiveSelf, "the skip mark shows while skip is on");
        _rig.RunFor(1);
        Assert.InRange(_rig.BlocksPlayed - before, atLeast, atMost);

        // Each skip is ended the way it was started: releasing Ctrl, pressing Tab again, or
        // calling SkipOFF.
        if (how == "ctrl") _rig.Input.Hold(Key.ControlLeft, false);
        else if (how == "tab") _rig.Press(Key.Tab);
        else Cm.SkipOFF();
        _rig.Step(2);
        Assert.False(Cm.m_ingSkip.ActiveSelf);
        _rig.Idle();
        // What was cut short ended where it would have: the stage uncovered, the window faded fully in.
        Assert.False(Cm.Controller<ComFADEOUTCtrl>(CommandManager.COM_NAME.FADE_OUT)!.m_Fade!.ActiveSelf);
        Assert.Equal(ComWINDOWCtrl.PictureAlpha, Game.Scenes.Find("MessageWindow")!.GetComponent<Image>()!.Color.A, 3);
    }

    [Fact]
    public void Rushing_to_the_end_records_the_episode_once_and_leaves_at_the_usual_pace()
    {
        _rig.Talk(StagedStory(6));
        // Ctrl is never released in this test, so the change of scene after the end also happens
        // with the key held down.
        _rig.Input.Hold(Key.ControlLeft, true);
        Assert.True(_rig.Host.RunUntil(() => Cm.IsOver, 5), "the story should end");
        var endedAt = _rig.Host.Time;
        Assert.True(_rig.Host.RunUntil(() => !CommandManager.Exists, 5));
        // The scene change keeps its fade: rushing ends with the story.
        Assert.True(_rig.Host.Time - endedAt >= DataManager.SceneFadeSeconds - 0.05);
        Assert.Equal(1, Log.Memory.Count("END."));
    }
}
