/*
 * Drives the my page headless through HomeRig and checks what it shows, what can be pressed and
 * what it leaves in the shared DataManager. Most tests open it with OpenMyPage at a tutorial step,
 * act with Tap or Key, which also step the host, and then look nodes up by path. The step decides
 * the behaviour: 0 points at the prologue, 1 starts the bubbles, and 2, 5 and 6 show nothing of
 * the tutorial. Scene changes and page moves take time, so the tests run the host on before they
 * check the result.
 */
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Home;

public sealed class MyPageTests
{
    private const string Prologue = "Canvas/Scroll/Content/EpilogueArea/btn_Prologue";

    /// <summary>
    /// The rig writes the step after loading the scene but before the first stepped frame; the 0.6
    /// s then let the page get going. The caller owns the rig and disposes of it.
    /// </summary>
    private static HomeRig OpenMyPage(int step)
    {
        var rig = new HomeRig(step);
        rig.Open("MyPageScene");
        rig.RunFor(0.6);
        return rig;
    }

    /// <summary>
    /// Names come in the order of the focus candidates, and callers compare whole arrays, so both
    /// an extra button and a changed order fail a test.
    /// </summary>
    private static string[] Reachable(HomeRig rig) => rig.Ui.Focus.Candidates().Select(b => b.Node.Name).ToArray();

    [Fact]
    public void It_starts_without_a_character_or_episode_with_its_music_and_the_avatar_of_the_heroine()
    {
        using var rig = new HomeRig();
        // Another scene comes first so that the character, episode and clock can be set before the
        // my page loads; its load must then clear the first two.
        rig.Open("TopScene");
        rig.Data.m_SelectChara = Enums.Character.Kouki;
        rig.Data.m_EpisodeNo = 7;
        rig.Data.LocalTime = () => new DateTime(2026, 4, 1, 21, 0, 0);
        rig.H.Host.Scenes.LoadNow("MyPageScene");
        rig.RunFor(0.6);

        Assert.Equal((Enums.Character.None, 0), (rig.Data.m_SelectChara, rig.Data.m_EpisodeNo));
        var sound = SoundManager.Instance!;
        // The music number counts from 1 and the list from 0, hence the minus one.
        Assert.Same(sound.BGM[SceneBackCtrl_mypage.MyPageMusic - 1], sound.BGMsource.Clip);
        Assert.Equal(60, rig.H.Host.TargetFrameRate);
        var line = rig.Shown("Canvas/Scroll/Content/AvaterArea/TalkBack/txt_Talk").GetComponent<Text>()!.text;
        // At 21:00 the line must come from the third group, index 2. Any line of that group will
        // do, so the test holds whichever one is shown.
        var evening = rig.Data.m_AvaterTalks.Last(t => t.m_CharaNum == Enums.Character.Yuzu).m_TalkData[2].m_Talks;
        Assert.Contains(line, evening);
    }

    [Theory]
    [InlineData("Canvas/Scroll/Content/MainStoryArea/btn_Kouki", Enums.Character.Kouki, Enums.Event.Normal)]
    [InlineData("Canvas/Scroll/Content/EventArea/btn_Event3", Enums.Character.None, Enums.Event.Switch)]
    public void A_story_button_opens_the_story_screen_on_its_selection(string path, Enums.Character chara, Enums.Event ev)
    {
        using var rig = OpenMyPage(6);
        // The event banners lie below the first screen: focusing one brings it into view, as the wheel would.
        var b = rig.Shown(path).GetComponent<Button>()!;
        Assert.True(rig.Ui.Focus.Focus(b));
        rig.Tap(path);
        Assert.Equal((chara, ev), (rig.Data.m_SelectChara, rig.Data.m_SelectEvent));
        Assert.True(rig.H.Host.RunUntil(() => rig.Active == "StoryScene", 2));
        Assert.Equal(Enums.Scenes.MyPageScene, rig.Data.m_OldScene);
    }

    [Fact]
    public void Each_heading_lies_clear_of_the_buttons_and_of_the_header_when_the_tutorial_scrolls_to_it()
    {
        using var rig = OpenMyPage(6);
        var content = rig.Shown("Canvas/Scroll/Content");
        var buttons = content.DescendantsAndSelf().Where(n => n.GetComponent<Button>() != null).ToArray();
        foreach (var head in content.DescendantsAndSelf().Where(n => n.Name == "Heading"))
        {
            var h = head.CanvasBounds();
            foreach (var b in buttons)
            {
                var r = b.CanvasBounds();
                // The comparisons are strict, so rectangles that only touch do not overlap: a
                // heading whose Y is 100 above a button whose Top is 100 gives 100 < 100, which is
                // false.
                var overlap = h.X < r.Right && r.X < h.Right && h.Y < r.Top && r.Y < h.Top;
                Assert.False(overlap, $"{head.Parent!.Name}'s heading {h} runs into {b.Name} {r}");
            }
        }

        // The tutorial's second bubble scrolls the page to the events: their heading stays under the page's header.
        content.AnchoredPosition = content.AnchoredPosition with { Y = 940 };
        var eventHead = rig.Shown("Canvas/Scroll/Content/EventArea/Heading").CanvasBounds();
        // Y grows upwards, so a rectangle's Y is its lower edge; the heading may touch the
        // header's lower edge but not pass it.
        Assert.True(eventHead.Top <= rig.Shown("Canvas/Header").CanvasBounds().Y, $"the events' heading {eventHead} slips under the header");
    }

    [Fact]
    public void The_room_picture_is_there_with_the_pages_first_frame()
    {
        using var rig = new HomeRig();
        rig.Open("MyPageScene");
        Assert.NotNull(rig.Shown("Canvas/Scroll/Content/AvaterArea/img_BG").GetComponent<Image>()!.Sprite);
    }

    [Theory]
    [InlineData(6, 700f)]
    [InlineData(1, 0f)]   // the tutorial's bubbles lead a page that starts at its top
    public void The_page_comes_back_where_the_player_left_it(int tutorialStep, float expected)
    {
        using var rig = OpenMyPage(6);
        var content = rig.Shown("Canvas/Scroll/Content");
        content.AnchoredPosition = content.AnchoredPosition with { Y = 700 };
        rig.Tap("Canvas/Scroll/Content/MainStoryArea/btn_Kouki");
        Assert.True(rig.H.Host.RunUntil(() => rig.Active == "StoryScene", 2));
        rig.RunFor(0.6);
        // The step changes while the story screen is up, so it affects only the page loaded on the
        // way back. Opening at step 1 would have started the bubbles before the story button could
        // be tapped.
        rig.Data.m_TutrialNo = tutorialStep;
        rig.Key(Key.Backspace);
        Assert.True(rig.H.Host.RunUntil(() => rig.Active == "MyPageScene", 2));
        rig.RunFor(0.6);
        Assert.Equal(expected, rig.Shown("Canvas/Scroll/Content").AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Every_event_banner_shows_its_events_banner_picture()
    {
        using var rig = OpenMyPage(6);
        rig.RunFor(1);
        for (var i = 1; i <= 5; i++)
        {
            var banner = rig.Shown($"Canvas/Scroll/Content/EventArea/btn_Event{i}/btn_Event").GetComponent<Image>()!;
            // Checked first because Assert.Same would also pass if both pictures were null.
            Assert.NotNull(banner.Sprite);
            Assert.Same(rig.Data.GetEventDataFromNum(i).m_Banner, banner.Sprite);
        }
    }

    [Fact]
    public void The_menu_opens_over_the_page_takes_the_keys_while_open_and_Escape_closes_it()
    {
        using var rig = OpenMyPage(6);
        rig.Tap("Canvas/btn_Menu");
        Assert.True(rig.IsShown("Canvas/L_Menu"));
        // The exact list also proves that none of the page's own buttons can be reached behind the
        // open menu.
        Assert.Equal(new[] { "btn_MyPage", "btn_Character", "btn_Collection", "btn_Config", "btn_Support", "btn_Quit", "btn_Close" }, Reachable(rig));
        rig.Key(Key.Escape);
        Assert.False(rig.IsShown("Canvas/L_Menu"));
        Assert.Contains("btn_Prologue", Reachable(rig));
    }

    [Fact]
    public void The_first_run_points_at_the_prologue_and_lets_nothing_else_be_pressed()
    {
        using var rig = OpenMyPage(0);
        Assert.True(rig.IsShown("L_Tutrial/InfoPrologue"));
        Assert.False(rig.IsShown("L_Tutrial/MaskBtnPrologue/Highlight"));
        Assert.Equal(new[] { "btn_Close" }, Reachable(rig));
        // Enter presses btn_Close, the only candidate; closing the panel is what brings up the
        // highlight and makes the prologue button reachable.
        rig.Key(Key.Enter);

        Assert.False(rig.IsShown("L_Tutrial/InfoPrologue"));
        Assert.True(rig.IsShown("L_Tutrial/MaskBtnPrologue/Highlight"));
        Assert.Equal(new[] { "btn_Prologue" }, Reachable(rig));
        rig.Tap("Canvas/btn_Menu"); // under the mask
        Assert.False(rig.IsShown("Canvas/L_Menu"));
        rig.Tap(Prologue);
        Assert.Equal(1, rig.Data.m_TutrialNo);
        Assert.Equal("SCR_PRO.txt", rig.Data.m_SinarioName);
        Assert.True(rig.H.Host.RunUntil(() => rig.Active == "TalkScene", 2));
    }

    /// <summary>
    /// The rows stand in the order the bubbles appear: the name looked for in the log, the bubble's
    /// position, the rotation of its picture and the start of its text. Row i belongs to step i +
    /// 2.
    /// </summary>
    private static readonly (string name, Vector3 at, float turn, string start)[] Bubbles =
    {
        ("Fukidashi_1", new(0, -62, 0), 0, "キャラクターのストーリー"),
        ("Fukidashi_2", new(0, 48, 0), 0, "イベントストーリー"),
        ("Fukidashi_3", new(-100, 360, 0), 0, "表示するアバター"),
        ("Fukidashi_4", new(110, 350, 0), 180, "取得したスチル"),
        ("Fukidashi_5", new(110, 350, 0), 180, "遊び方がわからなくなったら"),
    };

    [Fact]
    public void Back_from_the_prologue_five_bubbles_follow_one_a_click_then_the_tutorial_ends()
    {
        using var rig = OpenMyPage(1);
        var content = rig.Shown("Canvas/Scroll/Content");
        var scroll = rig.Shown("Canvas/Scroll").GetComponent<ScrollView>()!;
        for (var i = 0; i < Bubbles.Length; i++)
        {
            var (name, at, turn, start) = Bubbles[i];
            // The first bubble is already up after OpenMyPage, so only the later ones need a tap.
            // The 0.35 s outlast the page's move, during which the touch button is hidden.
            if (i > 0)
            {
                rig.Tap("L_Tutrial/btn_Touch");
                rig.RunFor(0.35);
            }
            // The step runs ahead of the bubble: the first shows at 2 and the fifth already at 6,
            // so closing the last one leaves the step unchanged.
            Assert.Equal(i + 2, rig.Data.m_TutrialNo);
            Assert.Contains(name, Log.Memory.Texts());
            var bubble = rig.Shown("L_Tutrial/Fukidashi");
            Assert.Equal(at, bubble.LocalPosition);
            Assert.Equal(turn, bubble.FindChild("img_Fukidashi")!.LocalRotation);
            Assert.StartsWith(start, rig.Shown("L_Tutrial/Fukidashi/txt_Fukidashi").GetComponent<Text>()!.text);
            // Only the second bubble, i = 1, scrolls the page to 940; by the third it is back at
            // 0.
            Assert.Equal(i == 1 ? 940 : 0, content.AnchoredPosition.Y, 1);
            Assert.False(scroll.Vertical);
        }
        Assert.Equal(6, rig.Data.m_TutrialNo);
        rig.Key(Key.Enter);
        Assert.False(rig.IsShown("L_Tutrial"));
        Assert.True(scroll.Vertical);
        Assert.Equal(6, rig.Data.m_TutrialNo);
    }

    [Fact]
    public void While_the_page_moves_to_the_events_and_back_the_touch_button_is_hidden()
    {
        using var rig = OpenMyPage(1);
        rig.Tap("L_Tutrial/btn_Touch");
        Assert.False(rig.IsShown("L_Tutrial/btn_Touch"));
        rig.Key(Key.Enter); // nothing to press while it moves
        rig.RunFor(0.35);
        // The second bubble stands at step 3. Had the Enter during the move counted, the step
        // would have gone further.
        Assert.Equal(3, rig.Data.m_TutrialNo);
        rig.Tap("L_Tutrial/btn_Touch");
        Assert.False(rig.IsShown("L_Tutrial/btn_Touch"));
        rig.RunFor(0.35);
        Assert.Equal(4, rig.Data.m_TutrialNo);
        Assert.True(rig.IsShown("L_Tutrial/btn_Touch"));
    }

    /// <summary>
    /// Steps 2 and 5 also occur while the bubbles run, yet a page opened at them does not resume
    /// the bubbles and keeps the step as it was.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(6)]
    public void With_any_other_step_nothing_of_the_tutorial_shows(int step)
    {
        using var rig = OpenMyPage(step);
        Assert.False(rig.IsShown("L_Tutrial"));
        Assert.Equal(step, rig.Data.m_TutrialNo);
        Assert.Contains("btn_Menu", Reachable(rig));
    }
}
