/*
 * Checks the story screen by itself: which layer opens, what its rows and texts show, and how it
 * answers taps, wheel, drag and keys. Most tests put statuses, points and story files in place
 * first, then call `EnterStory`, which stores the previous scene, character and event in
 * `DataManager` and changes the scene. The screen picks its layer from those three values. The
 * tests then read the node tree, `StoryManager` and `DataManager` to see the outcome. Time is
 * virtual, so each wait is a number of simulated seconds.
 */
using Koiyomi.Engine;
using static Koiyomi.Enums.Status;

namespace Koiyomi.Tests.Story;

public sealed class StoryScreenTests : IDisposable
{
    private readonly StoryRig _r = new();

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// `Event` is one character's event list, not the event overview, whose layer `L_Event` is
    /// written out where it is needed.
    /// </summary>
    private const string Main = "L_CharMain", Event = "L_CharEvent";

    /// <summary>
    /// With no character the overview opens. With a character, the `Normal` event gives the main
    /// list, and another event, on return from the story or talk scene, gives that character's
    /// event list. Coming from the collection or from no scene gives the overview even when a
    /// character is set.
    /// </summary>
    public static TheoryData<Enums.Scenes, Enums.Character, Enums.Event, SceneBackCtrl_story.Layer> OpeningCases => new()
    {
        { Enums.Scenes.MyPageScene, Enums.Character.Kouki, Enums.Event.Normal, SceneBackCtrl_story.Layer.CharMain },
        // An event banner of the my page leaves the character at -1: the event's overview.
        { Enums.Scenes.MyPageScene, Enums.Character.None, Enums.Event.Works, SceneBackCtrl_story.Layer.Event },
        { Enums.Scenes.CharacterScene, Enums.Character.Rensuke, Enums.Event.Normal, SceneBackCtrl_story.Layer.CharMain },
        { Enums.Scenes.CharacterScene, Enums.Character.None, Enums.Event.Normal, SceneBackCtrl_story.Layer.Event },
        { Enums.Scenes.StoryScene, Enums.Character.Zenji, Enums.Event.Phantom, SceneBackCtrl_story.Layer.CharEvent },
        { Enums.Scenes.StoryScene, Enums.Character.Zenji, Enums.Event.Normal, SceneBackCtrl_story.Layer.CharMain },
        { Enums.Scenes.TalkScene, Enums.Character.Kouki, Enums.Event.Vampire, SceneBackCtrl_story.Layer.CharEvent },
        // Back from an event's prologue after an episode of that event: no character, so the overview.
        { Enums.Scenes.StoryScene, Enums.Character.None, Enums.Event.Phantom, SceneBackCtrl_story.Layer.Event },
        { Enums.Scenes.TalkScene, Enums.Character.None, Enums.Event.Switch, SceneBackCtrl_story.Layer.Event },
        { Enums.Scenes.CollectionScene, Enums.Character.Kouki, Enums.Event.Normal, SceneBackCtrl_story.Layer.Event },
        { Enums.Scenes.None, Enums.Character.Zenji, Enums.Event.Phantom, SceneBackCtrl_story.Layer.Event },
    };

    [Theory, MemberData(nameof(OpeningCases))]
    public void The_layer_that_opens_depends_on_where_the_player_came_from(Enums.Scenes from, Enums.Character chara, Enums.Event story, SceneBackCtrl_story.Layer layer)
    {
        _r.EnterStory(from, chara, story);
        // Collects all the active layers instead of testing the expected one, so a second layer
        // left open fails the test as well.
        var shown = new[] { ("L_Event", SceneBackCtrl_story.Layer.Event), (Event, SceneBackCtrl_story.Layer.CharEvent), (Main, SceneBackCtrl_story.Layer.CharMain) }
            .Where(l => _r.Layer(l.Item1).ActiveSelf).Select(l => l.Item2);
        Assert.Equal(new[] { layer }, shown);
    }

    /// <summary>
    /// The endings need 700 and 1300 points, and each text shows the rest in six digits, never
    /// below zero: 650 points leave 50 and 650, while 1400 leave 0 for both.
    /// </summary>
    [Theory]
    [InlineData(650, "650pt", "000050", "000650")]
    [InlineData(700, "700pt", "000000", "000600")]
    [InlineData(1400, "1400pt", "000000", "000000")]
    [InlineData(0, "0pt", "000700", "001300")]
    public void The_main_list_shows_the_points_and_what_each_ending_still_needs(int points, string point, string sweet, string premium)
    {
        _r.Data.GetCharaDataFromNo(Enums.Character.Zenji)!.m_Point = points;
        _r.EnterStory(Enums.Scenes.MyPageScene, Enums.Character.Zenji, Enums.Event.Normal);
        Assert.Equal((point, sweet, premium), (_r.Text("txt_Point"), _r.Text("txt_SEnd"), _r.Text("txt_PEnd")));
    }

    [Fact]
    public void Every_row_shows_its_status_and_its_number_with_the_title_when_there_is_one()
    {
        // An open episode after a new one is out of the usual order, so the marks can only match
        // if each row reads its own entry in the list.
        _r.SetStatus(Enums.Character.Zenji, Enums.Event.Normal, Open, Open, New, Open);
        _r.EnterStory(Enums.Scenes.MyPageScene, Enums.Character.Zenji, Enums.Event.Normal);
        // Rows are numbered from 1 but the array from 0, so `rows[26]` is episode 27, the third
        // ending.
        var rows = Enumerable.Range(1, 27).Select(i => _r.Row(Main, i)).ToArray();
        Assert.Equal(new[] { "read", "read", "new", "read", "lock" }, rows[..5].Select(StoryRig.Marks));
        Assert.All(rows[5..], r => Assert.Equal("lock", StoryRig.Marks(r)));
        // The shipped table names every episode of Zenji's story, the endings too.
        Assert.Equal("第1話　夕暮れの図書室", StoryRig.Label(rows[0]));
        Assert.Equal("エンディング3　とどかない手紙", StoryRig.Label(rows[26]));
        // The screen must hold the very list that `DataManager` holds, not a copy, so that a
        // status changed through one is seen through the other.
        Assert.Same(_r.Data.GetCharaEventDataFromNo(Enums.Character.Zenji, Enums.Event.Normal), StoryManager.Instance!.m_EventStatus);
    }

    [Fact]
    public void A_locked_episode_takes_no_tap_and_an_open_one_starts_the_talk_scene()
    {
        _r.WriteStory("SCR_ZEN_001.txt");
        // The locked episode has a story file too, so only the lock can be what stops the tap.
        _r.WriteStory("SCR_ZEN_002.txt");
        _r.SetStatus(Enums.Character.Zenji, Enums.Event.Normal, Open);
        _r.EnterStory(Enums.Scenes.MyPageScene, Enums.Character.Zenji, Enums.Event.Normal);
        var locked = _r.Row(Main, 2);
        _r.Click(locked);
        _r.Host.RunFor(1.0);
        Assert.Equal("StoryScene", _r.Active);
        Assert.False(locked.FindChild(EpisodeButton_story.ButtonName)!.GetComponent<Button>()!.Interactable);

        _r.Click(_r.Row(Main, 1));
        Assert.True(_r.Host.RunUntil(() => _r.Active == "TalkScene", 1));
        Assert.Equal(("SCR_ZEN_001.txt", 1), (_r.Data.m_SinarioName, _r.Data.m_EpisodeNo));
        Assert.Equal(Enums.Scenes.MyPageScene, _r.Data.m_OldScene); // a main episode leaves the way back as it was
    }

    [Fact]
    public void The_long_list_scrolls_with_the_wheel_and_by_dragging_without_starting_an_episode()
    {
        _r.WriteStory("SCR_ZEN_001.txt");
        _r.EnterStory(Enums.Scenes.MyPageScene, Enums.Character.Zenji, Enums.Event.Normal);
        var scroll = _r.Layer(Main).GetComponent<LCharMainBackCtrl_story>()!.m_Scroll!;
        var first = _r.Row(Main, 1);
        var start = first.WorldPosition;
        // The pointer has to be over the list before the wheel turns. Negative notches move down
        // the list and raise `Offset`.
        _r.Input.PointerCanvas = start;
        _r.Input.Wheel(-2);
        _r.Host.Step();
        var wheeled = scroll.Offset;
        Assert.True(wheeled > 0, "the wheel did not scroll the list");

        // The pointer travels 300 units towards larger y, which pushes the list further down. The
        // check asks for just over 200, so the exact distance may differ a little.
        _r.Drag(start - new System.Numerics.Vector2(0, 150), start + new System.Numerics.Vector2(0, 150));
        _r.Host.RunFor(1.0);
        Assert.True(scroll.Offset > wheeled + 200, $"the drag moved the list from {wheeled} to {scroll.Offset}");
        Assert.Equal("StoryScene", _r.Active);
        // Down at the far end: the last episode is in sight.
        _r.Input.PointerCanvas = start;
        // Forty notches are meant to overshoot, so the offset must stop at `Range`, here within
        // half a unit.
        _r.Input.Wheel(-40);
        _r.Host.Step();
        Assert.Equal(scroll.Range, scroll.Offset, 0.5);
    }

    [Fact]
    public void The_keyboard_reaches_every_open_episode_but_no_locked_one_and_scrolls_the_list_to_it()
    {
        _r.WriteStory("SCR_ZEN_M3.txt");
        // Eight read episodes and one new one make nine that can be focused. `SetStatus` locks the
        // rest.
        var open = Enumerable.Repeat(Open, 8).Append(New).ToArray();
        _r.SetStatus(Enums.Character.Zenji, Enums.Event.Normal, open);
        _r.EnterStory(Enums.Scenes.MyPageScene, Enums.Character.Zenji, Enums.Event.Normal);
        var ring = _r.Host.GetService<UiEventSystem>()!.Focus;
        // The ring may hold other buttons as well, so only episode buttons are kept, each named by
        // the row it sits in.
        var rows = ring.Candidates().Where(b => b.Node.Name == EpisodeButton_story.ButtonName).Select(b => b.Node.Parent!.Name);
        Assert.Equal(Enumerable.Range(1, 9).Select(i => $"Episode{i:00}"), rows);

        var scroll = _r.Layer(Main).GetComponent<LCharMainBackCtrl_story>()!.m_Scroll!;
        // The limit of 40 presses ends the loop if focus never arrives, and the assertion after it
        // then reports the failure.
        for (var i = 0; i < 40 && ring.Focused?.Node.Parent?.Name != "Episode09"; i++)
        {
            _r.Input.Press(Key.Tab);
            _r.Host.Step(); _r.Host.Step();
        }
        Assert.Equal("Episode09", ring.Focused?.Node.Parent?.Name);
        // Tab alone must have scrolled the list, since nothing else here moves it. The centre of
        // the focused button has to lie inside the clipped view.
        var view = scroll.ClipRect();
        Assert.True(view.Contains(ring.Focused!.Node.WorldPosition), "the focused episode is out of sight");
        _r.Input.Press(Key.Enter);
        Assert.True(_r.Host.RunUntil(() => _r.Active == "TalkScene", 2));
        Assert.Equal("SCR_ZEN_M3.txt", _r.Data.m_SinarioName);
    }

    [Fact]
    public void An_episode_not_written_yet_says_so_on_the_screen_and_nothing_changes()
    {
        // No story file is written for this episode, so the tap passes the lock check and fails on
        // the missing file.
        _r.SetStatus(Enums.Character.Kouki, Enums.Event.Normal, New);
        _r.EnterStory(Enums.Scenes.MyPageScene, Enums.Character.Kouki, Enums.Event.Normal);
        var before = (_r.Data.m_SinarioName, _r.Data.m_EpisodeNo);
        _r.Click(_r.Row(Main, 1));
        var notice = StoryManager.Instance!.m_Notice!;
        Assert.Equal(StoryNotice_story.NotReady, notice.Shown);
        Assert.Contains("ERROR.", Log.Memory.Texts());
        Assert.Contains("SCR_KOU_001.txt is NOTHING.", Log.Memory.Texts());
        // Three seconds outlast the notice and would also let a wrongly started scene change
        // finish.
        _r.Host.RunFor(3.0);
        Assert.Equal("StoryScene", _r.Active);
        Assert.Null(notice.Shown);
        Assert.Equal(before, (_r.Data.m_SinarioName, _r.Data.m_EpisodeNo));
        Assert.Equal("new", StoryRig.Marks(_r.Row(Main, 1)));
    }

    [Fact]
    public void The_overview_leads_to_a_characters_event_list_and_back_steps_back_to_it()
    {
        _r.SetStatus(Enums.Character.Rensuke, Enums.Event.Animal, Open, New);
        _r.EnterStory(Enums.Scenes.MyPageScene, Enums.Character.None, Enums.Event.Animal);
        Assert.Equal(_r.Data.GetEventDataFromNum(Enums.Event.Animal).m_Summary, _r.Text("txt_Summary"));
        _r.Click(_r.Host.Scenes.Find("btn_Chara2")!);
        Assert.Equal(Enums.Character.Rensuke, _r.Data.m_SelectChara);
        Assert.True(_r.Layer(Event).ActiveSelf);
        Assert.Equal(new[] { "read", "new", "lock" }, new[] { 1, 2, 3 }.Select(i => StoryRig.Marks(_r.Row(Event, i))));
        Assert.Equal(14, _r.Layer(Event).DescendantsAndSelf().Count(n => n.GetComponent<btnEpisodeCtrl_story>() != null));

        // Back goes up one level at a time: from the character's list to the overview, and only
        // from there to the my page. The second step uses the keyboard, which must lead the same
        // way as the button.
        _r.Click(_r.Host.Scenes.Find("btn_Back")!);
        Assert.True(_r.Layer("L_Event").ActiveSelf);
        Assert.False(_r.Layer(Event).ActiveSelf);
        _r.Input.Press(Key.Backspace);
        Assert.True(_r.Host.RunUntil(() => _r.Active == "MyPageScene", 2));
    }

    [Fact]
    public void A_picture_slot_with_no_picture_draws_nothing_where_a_white_box_would_be()
    {
        _r.EnterStory(Enums.Scenes.StoryScene, Enums.Character.Zenji, Enums.Event.Phantom);
        var plate = _r.Layer(Event).GetComponent<LCharEventBackCtrl_story>()!.m_NamePlate!;
        Assert.NotNull(plate.Sprite);
        // One item drawn with the sprite in place shows that the plate is visible, so the empty
        // result below can only come from the missing sprite.
        Assert.Single(Drawn(plate));
        plate.Sprite = null;
        Assert.Empty(Drawn(plate));
    }

    /// <summary>
    /// Draws this one image into a fresh list, so the items returned are its own. Beginning a frame
    /// with a background colour adds none.
    /// </summary>
    private static IReadOnlyList<DrawItem> Drawn(Image image)
    {
        var list = new DrawList();
        list.BeginFrame(Color.Black);
        image.Draw(new DrawContext(list));
        list.EndFrame();
        return list.Items;
    }

    [Fact]
    public void After_a_story_left_from_its_menu_back_leads_to_the_my_page_not_into_the_story_again()
    {
        // The previous scene is the talk scene here, so simply going back to it would reopen the
        // story.
        _r.EnterStory(Enums.Scenes.TalkScene, Enums.Character.Kouki, Enums.Event.Normal);
        Assert.True(_r.Layer(Main).ActiveSelf);
        _r.Click(_r.Host.Scenes.Find("btn_Back")!);
        // Waits for any other scene, not for the my page, so that a wrong destination shows up by
        // name in the next assertion.
        Assert.True(_r.Host.RunUntil(() => _r.Active != "StoryScene", 2));
        Assert.Equal("MyPageScene", _r.Active);
    }

    [Fact]
    public void The_event_prologue_is_read_without_a_character_and_reacts_to_the_first_tap_only()
    {
        _r.WriteStory("SCR_NOVEL03_PRO.txt");
        _r.EnterStory(Enums.Scenes.MyPageScene, Enums.Character.Kouki, Enums.Event.Switch);
        var overview = _r.Layer("L_Event").GetComponent<LEventCtrl_story>()!;
        overview.TapBtnPrologue();
        // Clearing the name between the two taps makes the second one visible: had it run, it
        // would have filled the name in again. The first tap still carries the player to the talk
        // scene.
        _r.Data.m_SinarioName = "";
        overview.TapBtnPrologue();
        Assert.Equal("", _r.Data.m_SinarioName);
        Assert.Equal((Enums.Character.None, 0), (_r.Data.m_SelectChara, _r.Data.m_EpisodeNo));
        Assert.True(_r.Host.RunUntil(() => _r.Active == "TalkScene", 1));
    }

    /// <summary>
    /// The first case meets every condition, and each of the others breaks one: the message was
    /// already shown, an ending is unread, or no character is selected.
    /// </summary>
    public static TheoryData<Enums.Character, bool, bool, bool> CompletionCases => new()
    {
        // character, all three endings read, message already shown, shown now
        { Enums.Character.Zenji, true, false, true },
        { Enums.Character.Zenji, true, true, false },
        { Enums.Character.Kouki, false, false, false },
        { Enums.Character.None, true, false, false },
    };

    [Theory, MemberData(nameof(CompletionCases))]
    public void The_completion_message_comes_once_after_all_three_endings(Enums.Character chara, bool allRead, bool already, bool shown)
    {
        // Both characters are prepared even when none is selected, so in that case only the
        // missing selection keeps the message away.
        foreach (var c in new[] { Enums.Character.Zenji, Enums.Character.Kouki })
        {
            var list = _r.Data.GetCharaEventDataFromNo(c, Enums.Event.Normal);
            for (var i = 0; i < list.Count; i++) list[i] = (int)Open;
            // The enum value serves as the index of that ending in the status list. One ending
            // left new is enough to hold the message back.
            if (!allRead) list[(int)LCompleteBackCtrl_story.Story.Sweet] = (int)New;
            _r.Data.GetCharaDataFromNo(c)!.m_isComplete = already;
        }
        _r.EnterStory(Enums.Scenes.MyPageScene, chara, Enums.Event.Normal);
        Assert.Equal(shown, _r.Layer("L_Complete").ActiveSelf);
        if (!shown) return;
        Assert.Equal(LCompleteBackCtrl_story.Messages[chara], _r.Text("txt_Complete"));
        // Showing the message sets the flag, and the flag is what keeps it from coming a second
        // time.
        Assert.True(_r.Data.GetCharaDataFromNo(chara)!.m_isComplete);
        _r.Input.Press(Key.Escape);
        _r.Host.Step(); _r.Host.Step();
        Assert.False(_r.Layer("L_Complete").ActiveSelf);
    }

    [Fact]
    public void The_completion_message_covers_the_list_until_a_tap_closes_it()
    {
        var list = _r.Data.GetCharaEventDataFromNo(Enums.Character.Rensuke, Enums.Event.Normal);
        for (var i = 0; i < list.Count; i++) list[i] = (int)Open;
        _r.WriteStory("SCR_REN_001.txt");
        _r.EnterStory(Enums.Scenes.MyPageScene, Enums.Character.Rensuke, Enums.Event.Normal);
        var row = _r.Row(Main, 1);
        // The tap lands where the row is, but the message lies on top and takes it. The story file
        // exists, so a tap that got through would open the talk scene within the second that
        // follows.
        _r.Click(row);
        Assert.False(_r.Layer("L_Complete").ActiveSelf);
        _r.Host.RunFor(1.0);
        Assert.Equal("StoryScene", _r.Active);
        // The same tap now starts the episode, which shows that the row was ready and only the
        // message had blocked it.
        _r.Click(row);
        Assert.True(_r.Host.RunUntil(() => _r.Active == "TalkScene", 1));
    }
}
