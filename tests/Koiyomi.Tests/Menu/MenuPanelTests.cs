/*
 * Drives the real talk scene in virtual time and checks how its menu panel, backlog, settings,
 * keys and wheel affect the story being read. A test loads a small scenario through MenuRig.Talk,
 * acts, lets frames pass, and then reads positions, flags or the count of started blocks. Some
 * actions call handlers directly; others go through scripted pointer and key input, so that
 * routing and covering layers are tested too. Talk must come first, since the menu is looked up in
 * the loaded scene. Waits of 0.35 seconds outlast a panel slide.
 */
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Menu;

/// <summary>The talk scene's menu panel, its actions, the backlog and the desktop's keys, in the real talk scene.</summary>
public sealed class MenuPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own host, in-memory store
    /// and scenario folder.
    /// </summary>
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>Blocks 0, 1, … with a speaker on the even ones; block 2 holds only a note, so it has no backlog entry.</summary>
    public static string Story(int blocks)
    {
        var parts = new List<string>();
        for (var i = 0; i < blocks; i++)
        {
            // The note still counts as a block and takes a tap of its own, so from here on the
            // blocks played run one ahead of the backlog entries.
            if (i == 2) { parts.Add("/ a block with nothing to say"); continue; }
            parts.Add(i % 2 == 0 ? $"【柚】\nブロック{i}のせりふ。" : $"ブロック{i}の地の文。");
        }
        return string.Join("\n\n", parts) + "\n";
    }

    private float PanelY => _rig.Menu.rect.AnchoredPosition.Y;

    [Fact]
    public void Panel_slides_open_linearly_and_closed_easing_out_with_its_buttons_blocked_meanwhile()
    {
        _rig.Talk(Story(4));
        var menu = _rig.Menu;
        Assert.Equal(MenuBtnsCtrl_talk.ClosedY, PanelY);
        Assert.True(menu.m_btnMenu!.ActiveSelf);
        Assert.False(menu.m_btnClose!.ActiveSelf);

        menu.TapBtnMenu();
        _rig.RunFor(0.15);
        Assert.True(menu.m_NoTouch!.ActiveSelf, "the blocker should cover the panel while it moves");
        // Linear motion over 0.3 seconds is half done at 0.15, which puts the panel near 250.5 of
        // its 501 units; the margin allows for the frame the clock stops on.
        Assert.InRange(PanelY, 501 * 0.5f - 15, 501 * 0.5f + 15);
        _rig.RunFor(0.2);
        Assert.Equal(MenuBtnsCtrl_talk.OpenY, PanelY);
        Assert.False(menu.m_NoTouch.ActiveSelf);
        Assert.True(menu.m_btnClose.ActiveSelf);
        Assert.False(menu.m_btnMenu.ActiveSelf);

        // Closing eases out: 1 - 0.5^4 = 0.9375, and 0.9375 of 501 is about 469.7, far from the
        // 250.5 a linear slide would give.
        menu.TapBtnClose();
        _rig.RunFor(0.15);
        // Quartic ease-out: 94% of the way after half the time.
        Assert.InRange(PanelY, 501 * 0.9375f - 15, 501 * 0.9375f + 15);
        _rig.RunFor(0.2);
        Assert.Equal(MenuBtnsCtrl_talk.ClosedY, PanelY);
        Assert.True(menu.m_btnMenu.ActiveSelf);
        Assert.False(menu.m_btnClose.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_an_action_while_the_panel_slides_is_swallowed()
    {
        _rig.Talk(Story(4));
        // Routed through the pointer, since calling the handler directly would bypass the blocker.
        // Click runs only three frames, too few for the slide to finish.
        _rig.Click(MenuRig.CentreOf(_rig.Cm.m_Overlays[0].Parent!.FindChild("btn_Menu")!));
        // The slide is under way: the auto tile has not reached its place yet, and the blocker lies over it.
        var auto = _rig.Menu.Node.FindChild("btnAUTO")!;
        _rig.Click(MenuRig.CentreOf(auto));
        Assert.False(_rig.Cm.m_isAuto);
        _rig.RunFor(0.4);
        _rig.Click(MenuRig.CentreOf(auto));
        Assert.True(_rig.Cm.m_isAuto, "once open, the tile takes the click");
    }

    [Theory]
    [InlineData("auto")]
    [InlineData("skip")]
    public void A_mode_button_starts_its_mode_and_closes_the_panel_and_opening_again_stops_it(string mode)
    {
        _rig.Talk(Story(30));
        var menu = _rig.Menu;
        Func<bool> on = mode == "auto" ? () => _rig.Cm.m_isAuto : () => _rig.Cm.m_isSkip;
        menu.TapBtnMenu();
        _rig.RunFor(0.35);
        if (mode == "auto") menu.TapBtnAuto(); else menu.TapBtnSkip();
        _rig.RunFor(0.35);
        Assert.True(on());
        Assert.Equal(MenuBtnsCtrl_talk.ClosedY, PanelY);
        var before = _rig.BlocksPlayed;
        // At least two more blocks must start, so one that was already on its way is not enough.
        Assert.True(_rig.Host.RunUntil(() => _rig.BlocksPlayed > before + 1, 6), "the story should go on by itself");

        menu.TapBtnMenu();
        Assert.False(on());
        var held = _rig.BlocksPlayed;
        _rig.RunFor(3);
        // A block already due when the mode stopped may still start; a second one would mean the
        // story is still running by itself.
        Assert.True(_rig.BlocksPlayed <= held + 1, "with the menu open the story waits for the reader");
    }

    /// <summary>
    /// Step 1 alone refuses the two buttons; 0 and 6 show that steps on either side of it do not.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(6, true)]
    public void Settings_and_stop_do_nothing_only_while_the_first_prologue_is_read(int tutorialStep, bool works)
    {
        _rig.Talk(Story(4), tutorialStep);
        var menu = _rig.Menu;
        menu.TapBtnMenu();
        _rig.RunFor(0.35);

        menu.TapBtnSetting();
        _rig.RunFor(0.35);
        Assert.Equal(works, _rig.Cm.m_LConfig!.ActiveSelf);
        Assert.Equal(works ? MenuBtnsCtrl_talk.ClosedY : MenuBtnsCtrl_talk.OpenY, PanelY);
        _rig.Cm.m_LConfig.SetActive(false);

        // An accepted tap has closed the panel, so it is reopened before the stop button is tried;
        // after a refused one it is still open.
        if (works) { menu.TapBtnMenu(); _rig.RunFor(0.35); }
        menu.TapBtnStop();
        _rig.RunFor(0.35);
        Assert.Equal(works, _rig.Cm.IsOver);
        Assert.Equal(works, _rig.Events.Any(e => e is SceneChanged));
        Assert.Equal(works ? MenuBtnsCtrl_talk.ClosedY : MenuBtnsCtrl_talk.OpenY, PanelY);
    }

    [Fact]
    public void Backlog_appends_only_new_entries_and_opens_at_the_newest()
    {
        _rig.Talk(Story(20));
        // Talk has already played block 0, so one read brings the backlog to two entries.
        _rig.Read(1);
        _rig.Cm.ShowLogs();
        var log = _rig.LogLayer;
        Assert.True(log.Node.ActiveSelf);
        var first = log.Items.ToArray();
        Assert.Equal(2, first.Length);

        log.tapBtnClose();
        // Block 2 has nothing to say, then three blocks with text.
        _rig.Read(4);
        _rig.Cm.ShowLogs();
        var second = log.Items.ToArray();
        Assert.Equal(5, second.Length);
        // The same card objects must come back, which shows that reopening adds cards to the list
        // instead of rebuilding it.
        Assert.Same(first[0], second[0]);
        Assert.Same(first[1], second[1]);
        Assert.Equal(_rig.Cm.m_LogLines, second.Select(i => i.m_log!.GetComponent<Text>()!.text));

        // Blocks 6 to 17 add twelve entries to the five already there. The layer is still open,
        // but Read calls the tap area's handler directly and so reads on beneath it.
        _rig.Read(12);
        _rig.Cm.ShowLogs();
        _rig.Step();
        var items = log.Items.ToArray();
        Assert.Equal(17, items.Length);
        Assert.True(log.m_Scroll!.Range > 0, "seventeen entries should not fit on one screen");
        // Position 0 is the bottom of the list, where the newest entry lies.
        Assert.Equal(0f, log.m_Scroll.NormalizedPosition, 3);
        var view = log.m_Scroll.ClipRect();
        var last = items[^1].Node.WorldCorners();
        Assert.InRange(last.Min(p => p.Y), view.Y, view.Top);
        // The cards stack without overlapping, each as tall as its text.
        for (var i = 1; i < items.Length; i++)
            Assert.True(items[i].Node.WorldCorners().Max(p => p.Y) < items[i - 1].Node.WorldCorners().Min(p => p.Y));
        // Cards far above the view are not drawn.
        Assert.False(items[0].GetComponent<Image>()!.Enabled);
        Assert.True(items[^1].GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void Backlog_scrolls_by_wheel_and_by_drag()
    {
        _rig.Talk(Story(30));
        _rig.Read(20);
        _rig.Cm.ShowLogs();
        _rig.Step();
        var scroll = _rig.LogLayer.m_Scroll!;
        var centre = MenuRig.CentreOf(scroll.Node);

        _rig.Input.PointerCanvas = centre;
        _rig.Input.Wheel(2);
        _rig.Step(2);
        // The offset is measured from the top and the list opens at its full range, so two notches
        // up take off two wheel steps.
        Assert.Equal(scroll.Range - 2 * scroll.WheelStep, scroll.Offset, 1);

        var before = scroll.Offset;
        // Canvas Y grows upwards, so this is a drag down: 30 units a frame for ten frames, 300 in
        // all, of which the check asks for more than 250.
        _rig.Drag(centre, centre + new Vector2(0, -300), 10);
        _rig.RunFor(1);
        Assert.True(scroll.Offset < before - 250, $"a drag down should show earlier entries ({before} -> {scroll.Offset})");
    }

    [Theory]
    [InlineData(20, new[] { 2f, -2f }, true)]       // back down to the newest entry: still open
    [InlineData(20, new[] { 2f, -2f, -1f }, false)] // one more notch down past it closes
    [InlineData(20, new[] { -1f }, false)]           // it opens at the newest entry
    [InlineData(1, new[] { -1f }, false)]            // a list too short to scroll
    [InlineData(20, new[] { 1f }, true)]
    public void The_wheel_turned_down_past_the_newest_entry_closes_the_backlog(int read, float[] notches, bool open)
    {
        _rig.Talk(Story(30));
        _rig.Read(read);
        _rig.Cm.ShowLogs();
        _rig.Step();
        _rig.Input.PointerCanvas = MenuRig.CentreOf(_rig.LogLayer.m_Scroll!.Node);
        foreach (var notch in notches)
        {
            // Each notch gets its own two frames, so the next one meets the list in its new place.
            // With 2, -2, -1 the second notch only returns to the end, and the third closes the
            // layer.
            _rig.Input.Wheel(notch);
            _rig.Step(2);
        }
        Assert.Equal(open, _rig.Cm.m_LogLayer!.ActiveSelf);
        var blocks = _rig.BlocksPlayed;
        _rig.Step(3);
        Assert.Equal(blocks, _rig.BlocksPlayed);    // the closing notch reads nothing on
    }

    [Fact]
    public void Escape_and_right_click_toggle_the_panel_and_close_an_open_layer_first()
    {
        _rig.Talk(Story(6));
        var menu = _rig.Menu;

        _rig.Press(Key.Escape);
        _rig.RunFor(0.35);
        Assert.True(menu.IsOpen);
        Assert.Equal(MenuBtnsCtrl_talk.OpenY, PanelY);
        _rig.RightClick();
        _rig.RunFor(0.35);
        Assert.False(menu.IsOpen);
        Assert.Equal(MenuBtnsCtrl_talk.ClosedY, PanelY);

        _rig.RightClick();
        _rig.RunFor(0.35);
        Assert.True(menu.IsOpen);
        // While open, Space does not read on.
        var blocks = _rig.BlocksPlayed;
        _rig.Press(Key.Space);
        _rig.RunFor(0.5);
        Assert.Equal(blocks, _rig.BlocksPlayed);

        menu.TapBtnLog();
        _rig.RunFor(0.35);
        // The log button has already closed the panel, so Escape should only hide the backlog;
        // toggling as well would open the panel again.
        _rig.Press(Key.Escape);
        Assert.False(_rig.Cm.m_LogLayer!.ActiveSelf);
        Assert.False(menu.IsOpen);

        _rig.Cm.ShowSetting();
        _rig.Press(Key.Escape);
        Assert.False(_rig.Cm.m_LConfig!.ActiveSelf);
        Assert.False(menu.IsOpen, "closing the settings should not open the menu");
    }

    [Theory]
    [InlineData(1f, "story", true)]
    [InlineData(-1f, "story", false)]
    [InlineData(1f, "menu", false)]
    [InlineData(1f, "choice", true)]
    public void Wheel_up_over_the_story_or_a_choice_opens_the_backlog(float wheel, string over, bool opens)
    {
        _rig.Talk(over == "choice" ? StoryWaitsTests.ChoiceStory : Story(6));
        if (over == "menu") { _rig.Menu.TapBtnMenu(); _rig.RunFor(0.35); }
        if (over == "choice") { _rig.Read(1); Assert.True(_rig.Cm.IsChoiceOpen); }
        _rig.Input.PointerCanvas = new Vector2(0, 100);
        _rig.Input.Wheel(wheel);
        _rig.Step(2);
        Assert.Equal(opens, _rig.Cm.m_LogLayer!.ActiveSelf);
        if (!opens) return;
        // Turning the wheel again over the open backlog scrolls it and leaves it open.
        _rig.Input.Wheel(1);
        _rig.Step(2);
        Assert.True(_rig.Cm.m_LogLayer.ActiveSelf);
    }

    [Fact]
    public void A_click_beside_the_open_panel_closes_it_and_does_not_read_on()
    {
        _rig.Talk(Story(6));
        _rig.Menu.TapBtnMenu();
        _rig.RunFor(0.35);
        var blocks = _rig.BlocksPlayed;
        // This point lies below the open panel, over the story, where a click would otherwise read
        // on.
        _rig.Click(new Vector2(0, -300));
        _rig.RunFor(0.35);
        Assert.False(_rig.Menu.IsOpen);
        Assert.Equal(blocks, _rig.BlocksPlayed);
    }

    [Fact]
    public void The_settings_layer_sets_music_at_once_and_voices_from_the_next_talk_scene()
    {
        _rig.Talk(Story(4));
        _rig.Sound.PlayBGM(1, 1f);
        _rig.Cm.ShowSetting();
        _rig.Step();
        var rows = _rig.Cm.m_LConfig!.DescendantsAndSelf().SelectMany(n => n.Components.OfType<BgmConfigCtrl_support>()).ToArray();
        rows.Single(r => r.m_Volume == BgmConfigCtrl_support.Vol.bgm).m_slideVolume!.Value = 0.2f;
        rows.Single(r => r.m_Volume == BgmConfigCtrl_support.Vol.voice).m_slideVolume!.Value = 0.4f;
        Assert.Equal(0.2f, _rig.Sound.volume.BGM);
        // The playing volume is the slider's value times the track's own volume from m_BGM.
        Assert.Equal(0.2f * _rig.Sound.m_BGM.Last(e => e.m_ID == 1).m_Volume, _rig.Sound.BGMsource.Volume, 3);
        Assert.Equal(0.4f, _rig.Sound.volume.Voice);
        // VoiceManager keeps its volume until a talk scene is loaded, so it is still 1 while
        // SoundManager already holds 0.4.
        Assert.Equal(1f, VoiceManager.Instance!.volume.Voice);

        // Talk waits for a BlockStarted event; one left over from the first scene would end that
        // wait before the new scene has started a block.
        _rig.Events.Clear();
        _rig.Talk(Story(4));
        Assert.Equal(0.4f, VoiceManager.Instance!.volume.Voice);
    }
}
