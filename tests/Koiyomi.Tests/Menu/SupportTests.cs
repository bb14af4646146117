/*
 * Checks the support screen, its config widgets and its web links. SupportTests opens the real
 * scene through a MenuRig and works the widgets by pointer, key or direct call, while a few tests
 * build loose nodes to try a single component without that screen. SupportLinkTests needs no
 * scene: it points the content root at a temporary folder and swaps the browser launcher for a
 * recorder. Both of those are static, so its Dispose has to put them back.
 */
using System.Diagnostics;
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Menu;

/// <summary>The support screen and the widgets of its config panel, on the real screen.</summary>
public sealed class SupportTests : IDisposable
{
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private sealed record Widgets(BgmConfigCtrl_support Music, BgmConfigCtrl_support Voice, FeedConfigCtrl_support Feed,
        VibeConfigCtrl_support Vibe, Button VibeButton);

    /// <summary>The config panel's widgets as the screen holds them.</summary>
    private static Widgets Panel(SceneBackCtrl_support back)
    {
        // The music and voice rows share one component type and are told apart by m_Volume. The
        // vibration button is taken from the node that carries the vibration control.
        var panel = back.m_LConfig!;
        var vibe = Find<VibeConfigCtrl_support>(panel, _ => true);
        return new Widgets(
            Find<BgmConfigCtrl_support>(panel, c => c.m_Volume == BgmConfigCtrl_support.Vol.bgm),
            Find<BgmConfigCtrl_support>(panel, c => c.m_Volume == BgmConfigCtrl_support.Vol.voice),
            Find<FeedConfigCtrl_support>(panel, _ => true),
            vibe,
            vibe.GetComponent<Button>()!);
    }

    /// <summary>
    /// Walks the node and everything below it and returns the first match. First throws when there
    /// is none, so a missing widget fails the test here.
    /// </summary>
    private static T Find<T>(Node under, Func<T, bool> which) where T : Component =>
        under.DescendantsAndSelf().SelectMany(n => n.Components.OfType<T>()).First(which);

    [Theory]
    [InlineData(Enums.Menu.Config, true)]
    [InlineData(Enums.Menu.Support, false)]
    public void The_config_entry_opens_the_config_panel_at_once_and_the_support_entry_none(Enums.Menu entry, bool configShown)
    {
        var back = _rig.Support(entry);
        Assert.Equal(configShown, back.m_LConfig!.ActiveSelf);
        Assert.False(back.m_LTutrial!.ActiveSelf);
        Assert.False(back.m_LCopyright!.ActiveSelf);
        // The rig set m_SelectMenu to the entry before loading; the screen must have put it back
        // to None by now.
        Assert.Equal(Enums.Menu.None, _rig.Data.m_SelectMenu);
        Assert.Same(back.m_LFade, _rig.Data.m_ActiveFadeL);
        Assert.False(back.m_LFade!.GetComponent<FadeLayerCtrl_com>()!.m_FadeBlack!.ActiveSelf, "the screen should be uncovered");
    }

    [Fact]
    public void Each_panel_opens_from_its_entry_and_closes_by_its_button_or_escape()
    {
        var back = _rig.Support(Enums.Menu.Support);
        (Action open, Node panel, Button close)[] panels =
        {
            (back.TapBtnTutrial, back.m_LTutrial!, back.m_Closers[0]!),
            (back.TapBtnConfig, back.m_LConfig!, back.m_Closers[1]!),
            (back.TapBtnCopyRight, back.m_LCopyright!, back.m_Closers[2]!),
        };
        // The panels are opened by calling the entry's method, but closed by a routed click at the
        // button's centre, so the button must really be reachable there. Each is then opened again
        // to try Escape.
        foreach (var (open, panel, close) in panels)
        {
            open();
            _rig.Step();
            Assert.True(panel.ActiveSelf);
            _rig.Click(MenuRig.CentreOf(close.Node));
            Assert.False(panel.ActiveSelf);
            open();
            _rig.Press(Key.Escape);
            Assert.False(panel.ActiveSelf);
        }
    }

    [Fact]
    public void Music_follows_the_slider_during_the_drag_and_voices_take_the_new_volume_at_once()
    {
        var panel = Panel(_rig.Support(Enums.Menu.Config));
        _rig.Sound.PlayBGM(1, 1f);
        var slider = panel.Music.m_slideVolume!;
        var corners = slider.Node.WorldCorners();
        float left = corners.Min(p => p.X), right = corners.Max(p => p.X), y = corners.Average(p => p.Y);

        var seen = new List<(float value, float volume)>();
        // Presses one unit inside the right end and moves to one unit inside the left end in six
        // steps. The callback runs after each step's frame, so every pair holds the slider value
        // and the source volume it led to.
        _rig.Drag(new Vector2(right - 1, y), new Vector2(left + 1, y), 6,
            _ => seen.Add((slider.Value, _rig.Sound.BGMsource.Volume)));
        Assert.True(seen.Select(s => s.volume).Distinct().Count() >= 5, "the music volume should change step by step");
        // The piece keeps its own level under the slider's.
        var level = _rig.Sound.m_BGM.Last(e => e.m_ID == 1).m_Volume;
        // With a slider at 0.5 and a piece level of 0.8, for example, the source must play at 0.4.
        Assert.All(seen, s => Assert.Equal(s.value * level, s.volume, 3));
        // The drag stops one unit short of the end, so the value is only near zero and is compared
        // to two decimals.
        Assert.Equal(0f, _rig.Sound.volume.BGM, 2);
        Assert.Equal(0f, panel.Music.m_imgInnerBar!.FillAmount, 2);

        // No frame is stepped after this, so the volume and the bar must change within the
        // assignment itself.
        panel.Voice.m_slideVolume!.Value = 0.3f;
        Assert.Equal(0.3f, _rig.Sound.volume.Voice);
        Assert.Equal(0.3f, panel.Voice.m_imgInnerBar!.FillAmount);
    }

    [Fact]
    public void Music_sample_restarts_title_music_at_the_set_volume()
    {
        var panel = Panel(_rig.Support(Enums.Menu.Config));
        // Looks up the entry for the sample music so that its clip and level can be compared with
        // what the source plays.
        var entry = _rig.Sound.m_BGM.Last(e => e.m_ID == BgmConfigCtrl_support.SampleMusic);
        // Generated sounds may not exist in this run's content folder; a short clip of our own stands in.
        entry.m_Audio ??= AudioClip.FromSamples(new float[4800], 48000, 1, "sample");
        panel.Music.m_slideVolume!.Value = 0.4f;
        panel.Music.TapBtnSample();
        Assert.NotNull(entry.m_Audio);
        Assert.Same(entry.m_Audio, _rig.Sound.BGMsource.Clip);
        Assert.Equal(entry.m_Volume * 0.4f, _rig.Sound.BGMsource.Volume, 3);
    }

    /// <summary>
    /// The middle case fixes the curve as well as its ends: 0.0505 is the mean of 0.1 and 0.001, as
    /// on a straight line.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1)]
    [InlineData(0.5f, 0.0505)]
    [InlineData(1f, 0.001)]
    public void Preview_delay_per_character_runs_from_a_tenth_to_a_thousandth_of_a_second(float speed, double delay) =>
        Assert.Equal(delay, FeedConfigCtrl_support.Delay(speed), 5);

    [Fact]
    public void Text_speed_slider_sets_the_speed_and_the_preview_types_at_it_and_restarts()
    {
        var feed = Panel(_rig.Support(Enums.Menu.Config)).Feed;
        Assert.Equal(0.5f, feed.m_Slide!.Value);
        feed.m_Slide.Value = 0.9f;
        Assert.Equal(0.9f, _rig.Data.m_FeedSpeed);
        Assert.Equal(0.9f, feed.m_InnnerBar!.FillAmount);

        _rig.Data.m_FeedSpeed = 0f; // a tenth of a second per character
        // The speed was written to the data directly, without the slider, so the preview is
        // started by hand to pick it up. Its coroutine is kept to show later that a restart
        // replaces it.
        feed.TextFeed();
        var first = feed.do_textFeed;
        _rig.RunFor(0.55);
        var shown = UiText.Get(feed.m_txtAttention);
        // At 0.1 seconds a character, 0.55 seconds gives about five; the range leaves room for
        // waits that end on whole frames.
        Assert.InRange(shown.Length, 4, 7);
        Assert.StartsWith(shown, FeedConfigCtrl_support.SampleText);

        feed.TextFeed();
        Assert.NotSame(first, feed.do_textFeed);
        // The earlier preview must be stopped, or two would write to the same text.
        Assert.False(first!.IsRunning);
        _rig.Step();
        Assert.True(UiText.Get(feed.m_txtAttention).Length <= 1, "a new preview starts from the beginning");
        // Allows 0.12 seconds instead of 0.1 for each character, plus two characters' worth to
        // spare.
        _rig.RunFor(0.12 * (FeedConfigCtrl_support.SampleText.Length + 2)); // each wait ends on a whole frame
        Assert.Equal(FeedConfigCtrl_support.SampleText, UiText.Get(feed.m_txtAttention));
        // The handle goes back to null once the text has been typed to its end.
        Assert.Null(feed.do_textFeed);
    }

    [Fact]
    public void Vibration_switch_flips_the_setting_and_two_taps_return_it()
    {
        var panel = Panel(_rig.Support(Enums.Menu.Config));
        Assert.True(_rig.Data.m_isVibe);
        Assert.True(panel.Vibe.m_ON!.ActiveSelf);
        Assert.Equal(1f, panel.Vibe.m_Slide!.Value);

        // Goes through pointer routing, so it also shows that the button can be hit on the canvas.
        _rig.Click(MenuRig.CentreOf(panel.VibeButton.Node));
        Assert.False(_rig.Data.m_isVibe);
        Assert.False(panel.Vibe.m_ON.ActiveSelf);
        Assert.Equal(0f, panel.Vibe.m_Slide.Value);

        _rig.Click(MenuRig.CentreOf(panel.VibeButton.Node));
        Assert.True(_rig.Data.m_isVibe);
        Assert.True(panel.Vibe.m_ON.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Free_standing_switch_shows_the_opposite_of_its_first_value_and_flips_on_each_tap(bool first)
    {
        var n = new Node("Switch");
        var knob = n.AddChild(new Node("Knob"));
        var image = n.AddComponent<Image>();
        // Two separate sprites with equal pixels: the checks below compare by reference, so only
        // identity tells them apart.
        Sprite on = Sprite.Whole(new Texture(1, 1, new byte[4])), off = Sprite.Whole(new Texture(1, 1, new byte[4]));
        var sw = new btnVibeCtrl_support { m_isVibe = first, m_Knob = knob, m_btn = image, m_spON = on, m_spOF = off };
        _rig.Host.Scenes.ActiveScene!.AddRoot(n).AddComponent(sw);
        // The switch flips once when its first frame runs. Starting from false it becomes true,
        // with the knob at KnobOn and the "on" sprite; starting from true it becomes false, with
        // KnobOff and the "off" sprite. The tap below then returns it to its first value.
        _rig.Step();
        Assert.Equal(!first, sw.m_isVibe);
        Assert.Equal(first ? btnVibeCtrl_support.KnobOff : btnVibeCtrl_support.KnobOn, knob.LocalPosition);
        Assert.Same(first ? off : on, image.Sprite);
        sw.TapButton();
        Assert.Equal(first, sw.m_isVibe);
        Assert.Same(first ? on : off, image.Sprite);
    }

    [Fact]
    public void Fill_bars_follow_their_slider_and_the_music_bar_leaves_the_volumes_alone()
    {
        // A value different from the 0.25 the sliders are set to, so a bar that wrote its slider's
        // value into the voice volume would show.
        _rig.Sound.volume.Voice = 0.8f;
        var scene = _rig.Host.Scenes.ActiveScene!;
        foreach (var bar in new FillBarCtrl_support[] { new barBGMCtrl_support(), new barFeedCtrl_support(), new barSECtrl_support() })
        {
            var n = scene.AddRoot(new Node(bar.GetType().Name));
            var slider = (Slider)n.AddComponent(new Slider());
            bar.m_Inner = (Image)n.AddChild(new Node("Inner")).AddComponent(new Image());
            n.AddComponent(bar);
            // The bar doesn't get the new value as an argument; its ValueChanged is only told that
            // something moved.
            slider.ValueChanged += _ => bar.ValueChanged();
            // Gives the new components a frame to start before the slider is moved.
            _rig.Step();
            slider.Value = 0.25f;
            Assert.Equal(0.25f, bar.m_Inner.FillAmount);
        }
        Assert.Equal(0.8f, _rig.Sound.volume.Voice);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Common_close_button_hides_its_window_or_else_its_layer(bool isWindow)
    {
        var layer = new Node("Layer");
        var window = layer.AddChild(new Node("Window"));
        var close = new btnCloseCtrl_com { m_isWindow = isWindow, m_Layer = layer, m_Window = window };
        // The nodes belong to no scene and no frame is run: the button works from its fields
        // alone.
        close.TapButton();
        Assert.Equal(isWindow, layer.ActiveSelf);
        // ActiveSelf is the node's own flag, so the window still reads true when only its layer
        // has been hidden.
        Assert.Equal(!isWindow, window.ActiveSelf);
    }
}

/// <summary>The two web links: addresses from the content table, and only web addresses handed to the browser.</summary>
public sealed class SupportLinkTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("koiyomi-links-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this and the launcher below are saved
    /// before they are replaced.
    /// </summary>
    private readonly string _oldRoot = ContentLocation.Root;
    private readonly Func<ProcessStartInfo, bool> _oldLaunch = BrowserOpener.Launch;
    private readonly List<string> _opened = new();

    public SupportLinkTests()
    {
        ContentLocation.Root = _content;
        Directory.CreateDirectory(Path.Combine(_content, "tables"));
        // Records the arguments and reports success, so no browser is started.
        BrowserOpener.Launch = psi => { _opened.Add(string.Join(" ", psi.ArgumentList)); return true; };
        // The log is shared by the process, and one test counts its lines.
        Log.Memory.Clear();
    }

    public void Dispose()
    {
        BrowserOpener.Launch = _oldLaunch;
        ContentLocation.Root = _oldRoot;
        Directory.Delete(_content, true);
    }

    private void Table(string text) => File.WriteAllText(Path.Combine(_content, SupportLinks.Table), text);

    [Fact]
    public void Both_links_open_their_configured_pages()
    {
        // The comment row must be skipped, and the spaces around the second address must be gone
        // when it is opened.
        Table("# name\taddress\nprivacy\thttps://example.test/privacy\nhome\t http://example.test/ \n");
        // Made without a scene or any of its nodes, which the two link methods don't need.
        var back = new SceneBackCtrl_support();
        back.TapBtnPrivacyPolicy();
        back.TapBtnQuillo();
        Assert.Equal(new[] { "https://example.test/privacy", "http://example.test/" }, _opened);
    }

    /// <summary>
    /// The cases are two other schemes, an address with a leading dash, an empty address, a table
    /// without the wanted name, and null for no table file at all. Each must end the same way:
    /// false, nothing launched and one log line.
    /// </summary>
    [Theory]
    [InlineData("privacy\tfile:///etc/passwd\n")]
    [InlineData("privacy\tjavascript:alert(1)\n")]
    [InlineData("privacy\t-https://example.test/\n")]
    [InlineData("privacy\t\n")]
    [InlineData("home\thttps://example.test/\n")]
    [InlineData(null)]
    public void A_missing_or_unsafe_address_opens_nothing_and_says_so_once(string? table)
    {
        if (table != null) Table(table);
        Assert.False(SupportLinks.Open(SupportLinks.PrivacyPolicy));
        Assert.Empty(_opened);
        Assert.Single(Log.Memory.Lines);
    }

    [Fact]
    public void The_shipped_table_has_both_addresses_and_they_are_web_addresses()
    {
        // Goes back to the content root that was set before this test, since the temporary folder
        // has no table.
        ContentLocation.Root = _oldRoot;
        // Stricter than opening a link, which takes http too: both must be https. A refused
        // address makes Check return null, which fails the comparison.
        foreach (var name in new[] { SupportLinks.PrivacyPolicy, SupportLinks.HomePage })
            Assert.Equal("https", BrowserOpener.Check(SupportLinks.Address(name))?.Scheme);
    }
}
