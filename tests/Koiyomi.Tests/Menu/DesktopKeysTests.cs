using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Menu;

/// <summary>The talk scene's desktop keys in the real scene: choices by keyboard, hiding the window, skip keys.</summary>
public sealed class DesktopKeysTests : IDisposable
{
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private CommandManager Cm => _rig.Cm;
    private string[] Talks => _rig.Events.OfType<TalkShown>().Select(e => e.Text).ToArray();

    private void AtChoice()
    {
        _rig.Talk(StoryWaitsTests.ChoiceStory);
        _rig.Read(1);
        Assert.True(Cm.IsChoiceOpen);
    }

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
        Assert.Equal(new[] { true, false }, buttons.Select(b => b.IsFocused));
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
        Assert.Equal(0f, window.Components.OfType<CanvasGroup>().Single().Alpha);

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
        _rig.Click(MenuRig.CentreOf(Cm.ChoiceButtons()[0].Node));
        Assert.False(Cm.m_HideWindow.IsHidden);
        Assert.True(Cm.IsChoiceOpen, "the click that brings the window back takes no choice");

        _rig.Menu.TapBtnMenu();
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
}
