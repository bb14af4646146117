/*
 * Runs the registered scenes on a headless ShellHost and checks how taps, keys and menu calls move
 * between them. The constructor adds the UI event system and registers the scenes. A test then
 * loads a scene with LoadNow, sends input through _h.Input, lets virtual time pass with Step,
 * RunFor or RunUntil, and reads the active scene's name. DataManager.Instance appears only with
 * the first loaded scene, so a test has to load one before touching it. The waits follow the
 * half-second fade: 0.55 or 0.6 second is just past its end.
 */
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Shell;

/// <summary>The real scenes of the game, headless in virtual time.</summary>
public sealed class AppFlowTests : IDisposable
{
    private readonly ShellHost _h = new();

    public AppFlowTests()
    {
        _h.Host.AddService(new UiEventSystem(_h.Host));
        SceneRegistry.RegisterAll(_h.Host.Scenes);
    }

    public void Dispose() => _h.Dispose();

    private string Active => _h.Host.Scenes.ActiveScene!.Name;

    private int Count(string tag) => _h.Host.Scenes.FindAllWithTag(tag).Length;

    [Fact]
    public void Logo_then_title_after_three_and_a_half_seconds_then_my_page_on_a_tap()
    {
        _h.Host.Scenes.LoadNow("LogoScene");
        // 3.45 seconds is just short of the 3.5 second change and the next 0.1 just past it, so
        // the two checks pin the moment to within a tenth of a second.
        _h.RunFor(3.45);
        Assert.Equal("LogoScene", Active);
        _h.RunFor(0.1);
        Assert.Equal("TopScene", Active);
        Assert.Equal(Enums.Scenes.None, DataManager.Instance!.m_NowScene); // the logo loads the title directly

        // Once the opening movie has played, a click goes to the start.
        _h.RunFor(6.0);
        _h.Input.Click(Vector2.Zero);
        _h.Step();
        // The clock is read after the step that handles the first tap. Blinks and fade then add up
        // to 4 × 0.1 + 0.5 = 0.9 second, and the range below leaves a little room for whole
        // frames. A second tap that restarted the blinking would overrun it.
        var tapped = _h.Time;
        _h.Input.Click(new Vector2(100, -200)); // a second tap changes nothing
        Assert.True(_h.Host.RunUntil(() => Active == "MyPageScene", 3));
        // Four quick blinks of 0.1 second, then the half-second fade.
        Assert.InRange(_h.Time - tapped, 0.88, 0.95);
        Assert.Equal(Enums.Scenes.MyPageScene, DataManager.Instance!.m_NowScene);
    }

    [Fact]
    public void The_three_long_lived_managers_come_with_the_first_scene_and_stay_single()
    {
        _h.Host.Scenes.LoadNow("MyPageScene");
        _h.Step();
        var data = DataManager.Instance;
        var sound = SoundManager.Instance;
        // The round ends on the scene it began with, so returning to a scene is covered too. A
        // manager created again by a later scene would raise its tag count above 1.
        foreach (var next in new[] { "CharacterScene", "StoryScene", "MyPageScene" })
        {
            DataManager.Instance!.ChangeScene(Enum.Parse<Enums.Scenes>(next));
            _h.RunFor(0.6);
            Assert.Equal(next, Active);
            Assert.Equal((1, 1, 1), (Count("DataManager"), Count("SoundManager"), Count("AssetBundleManager")));
        }
        Assert.Same(data, DataManager.Instance);
        Assert.Same(sound, SoundManager.Instance);
        // Living in the persistent scene is what lets the manager outlast the scene that brought
        // it.
        Assert.Same(_h.Host.Scenes.Persistent, data!.Node.Scene);
    }

    public static TheoryData<string> PlaceholderScenes => new()
    {
        "StoryScene", "SupportScene",
    };

    [Theory, MemberData(nameof(PlaceholderScenes))]
    public void A_placeholder_uncovers_itself_and_its_back_button_leads_to_the_old_scene(string name)
    {
        _h.Host.Scenes.LoadNow(name);
        _h.Step();
        // The search includes inactive nodes, so the layer is found whether or not it is showing.
        var fade = _h.Host.Scenes.FindIncludingInactive("L_Fade")!.GetComponent<FadeLayerCtrl_com>()!;
        Assert.Same(fade.rect, DataManager.Instance!.m_ActiveFadeL);
        _h.RunFor(0.55);
        Assert.False(fade.m_FadeBlack!.ActiveSelf);

        // LoadNow bypasses ChangeScene, so the test sets by hand the old and current scene that
        // the back button goes by.
        DataManager.Instance.m_OldScene = Enums.Scenes.CollectionScene;
        DataManager.Instance.m_NowScene = Enum.Parse<Enums.Scenes>(name);
        var back = _h.Host.Scenes.Find("btn_Back")!;
        _h.Input.Click(back.WorldPosition);
        Assert.True(_h.Host.RunUntil(() => Active != name, 2));
        Assert.Equal(name == "CollectionScene" ? "MyPageScene" : "CollectionScene", Active);
    }

    [Fact]
    public void Backspace_does_what_the_back_button_does()
    {
        _h.Host.Scenes.LoadNow("StoryScene");
        _h.RunFor(0.6);
        DataManager.Instance!.m_OldScene = Enums.Scenes.CharacterScene;
        DataManager.Instance.m_NowScene = Enums.Scenes.StoryScene;
        _h.Input.Press(Key.Backspace);
        Assert.True(_h.Host.RunUntil(() => Active == "CharacterScene", 2));
    }

    [Fact]
    public void The_fade_layers_blocker_swallows_every_tap_until_it_is_hidden_again()
    {
        // With nobody chosen the character screen opens on its roulette, the back button uncovered.
        _h.Host.Scenes.LoadNow("CharacterScene");
        // The first load brings up the DataManager, and only then can the choice be cleared. The
        // second load opens the screen with that choice in place.
        DataManager.Instance!.m_SelectChara = Enums.Character.None;
        _h.Host.Scenes.LoadNow("CharacterScene");
        _h.RunFor(0.6);
        var back = _h.Host.Scenes.Find("btn_Back")!.WorldPosition;
        DataManager.Instance!.SetNoTouchActive(true);
        _h.Input.Click(back);
        // A full second is twice the fade, so a tap that got through would have changed the scene
        // by now. The same position is clicked again below, which shows that only the blocker made
        // the difference.
        _h.RunFor(1.0);
        Assert.Equal("CharacterScene", Active);
        DataManager.Instance.SetNoTouchActive(false);
        _h.Input.Click(back);
        Assert.True(_h.Host.RunUntil(() => Active == "MyPageScene", 2));
    }

    [Fact]
    public void The_settings_and_support_entries_open_the_same_scene_with_their_own_menu_value()
    {
        _h.Host.Scenes.LoadNow("MyPageScene");
        _h.Step();
        OpenMenu();
        var menu = _h.Host.Scenes.FindObjectOfType<btnsMenuCtrl_com>()!;
        menu.TapBtnConfig();
        Assert.Equal(Enums.Menu.Config, DataManager.Instance!.m_SelectMenu);
        Assert.Equal(Enums.Scenes.MyPageScene, DataManager.Instance.m_OldScene);
        _h.RunFor(0.6);
        Assert.Equal("SupportScene", Active);
        // The first wait covers the change of scene, this one the new scene's own fade, before its
        // menu is opened.
        _h.RunFor(0.6);
        OpenMenu();
        // The menu is looked up again because the one found earlier belonged to the my page.
        _h.Host.Scenes.FindObjectOfType<btnsMenuCtrl_com>()!.TapBtnSupport();
        Assert.Equal(Enums.Menu.Support, DataManager.Instance.m_SelectMenu);
        Assert.Equal(Enums.Scenes.SupportScene, DataManager.Instance.m_NowScene);
    }

    /// <summary>
    /// Clicks the button component directly, so neither its position nor a covering layer matters,
    /// then steps one frame before the caller looks for the menu's controller.
    /// </summary>
    private void OpenMenu()
    {
        _h.Host.Scenes.Find("btn_Menu")!.GetComponent<Button>()!.Click();
        _h.Step();
    }

    [Fact]
    public void Every_scene_is_registered_and_carries_its_fade_layer()
    {
        foreach (var s in SceneRegistry.All)
        {
            Assert.True(_h.Host.Scenes.IsRegistered(s.ToString()), s.ToString());
            _h.Host.Scenes.LoadNow(s.ToString());
            _h.Step();
            // Searches the nodes of all loaded scenes, so the layer counts wherever in them it
            // sits.
            var layer = _h.Host.Scenes.LoadedScenes.SelectMany(x => x.AllNodes()).FirstOrDefault(n => n.GetComponent<FadeLayerCtrl_com>() != null);
            Assert.True(layer != null, $"{s} has no fade layer");
        }
    }
}
