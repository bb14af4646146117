/*
 * Checks scene changes, the black fade layer and the lookup of manager objects on a headless host
 * whose virtual time moves only when a test steps it. In the first class a change runs from
 * DataManager through a fade on the current layer to a load by name, so the scenes are registered
 * under their enum names. The second class drives one fade layer directly, and the third asks the
 * singleton accessor with and without an object to find. A new ShellHost clears the shared log and
 * replaces the shared store, so each test builds its own host and disposes it.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Shell;

public sealed class SceneFlowTests : IDisposable
{
    private readonly ShellHost _h = new();

    public SceneFlowTests()
    {
        // None is left out because it stands for "no scene" and has nothing to load. Each
        // registered scene builds its own DataManager and fade layer, which the duplicate and
        // takeover tests below depend on.
        foreach (var s in Enum.GetValues<Enums.Scenes>().Where(s => s != Enums.Scenes.None))
            _h.RegisterPlainScene(s.ToString());
        _h.Host.Scenes.LoadNow("LogoScene");
        _h.Step();
    }

    public void Dispose() => _h.Dispose();

    private DataManager Dm => DataManager.Instance!;
    private string Active => _h.Host.Scenes.ActiveScene!.Name;
    /// <summary>
    /// Looks the layer up anew on each read, so after a scene change it reports the new scene's
    /// black image and not the one that went with the old scene.
    /// </summary>
    private float BlackAlpha => ((Swatch)Dm.ActiveFadeLayer()!.m_FadeBlack!.GetComponent<Swatch>()!).Color.A;

    [Fact]
    public void A_change_darkens_for_half_a_second_then_loads_the_scene_by_name()
    {
        // m_NowScene changes at once, while the load waits for the dark. At 0.25 s of the 0.5 s
        // fade the opacity is about 0.5 and the logo is still active; 0.26 s more makes 0.51 s,
        // just past the end, and the new scene is in.
        Dm.ChangeScene(Enums.Scenes.StoryScene);
        Assert.Equal(Enums.Scenes.StoryScene, Dm.m_NowScene);
        _h.RunFor(0.25);
        Assert.Equal("LogoScene", Active);
        Assert.InRange(BlackAlpha, 0.4f, 0.6f);
        _h.RunFor(0.26);
        Assert.Equal("StoryScene", Active);
    }

    [Fact]
    public void A_change_to_the_talk_scene_leaves_the_current_scene_as_it_was()
    {
        // Set by hand to have a value to preserve. The talk scene is the exception to the rule
        // above: it becomes the active scene while m_NowScene goes on naming the scene it was
        // opened from.
        Dm.m_NowScene = Enums.Scenes.StoryScene;
        Dm.ChangeScene(Enums.Scenes.TalkScene);
        Assert.Equal(Enums.Scenes.StoryScene, Dm.m_NowScene);
        _h.RunFor(0.6);
        Assert.Equal("TalkScene", Active);
    }

    /// <summary>
    /// Back leads to the old scene only if there is one and it differs from the current one. The
    /// second row has none and the third would lead back to where the player already is, so both
    /// fall back to MyPageScene.
    /// </summary>
    public static TheoryData<Enums.Scenes, Enums.Scenes, string> BackCases => new()
    {
        // old scene, now scene, where the back button leads
        { Enums.Scenes.CollectionScene, Enums.Scenes.StoryScene, "CollectionScene" },
        { Enums.Scenes.None, Enums.Scenes.StoryScene, "MyPageScene" },
        { Enums.Scenes.StoryScene, Enums.Scenes.StoryScene, "MyPageScene" },
    };

    [Theory, MemberData(nameof(BackCases))]
    public void Back_returns_to_the_old_scene_or_else_to_the_my_page(Enums.Scenes old, Enums.Scenes now, string expected)
    {
        Dm.m_OldScene = old;
        Dm.m_NowScene = now;
        Dm.BackOldScene();
        _h.RunFor(0.6);
        Assert.Equal(expected, Active);
        // Going back must also update m_NowScene, as a plain change does. The parse works because
        // scene names and enum names are the same text.
        Assert.Equal(Enum.Parse<Enums.Scenes>(expected), Dm.m_NowScene);
    }

    [Fact]
    public void Set_old_scene_takes_the_active_scene_for_minus_one()
    {
        // None asks for the scene that is active now, here the LogoScene loaded by the
        // constructor; any real value, as in the second call, is stored as given.
        Dm.SetOldScene(Enums.Scenes.None);
        Assert.Equal(Enums.Scenes.LogoScene, Dm.m_OldScene);
        Dm.SetOldScene(Enums.Scenes.CharacterScene);
        Assert.Equal(Enums.Scenes.CharacterScene, Dm.m_OldScene);
    }

    [Fact]
    public void The_data_manager_survives_changes_and_a_duplicate_removes_itself()
    {
        var first = Dm;
        // A mark on the first manager. Both scenes loaded below build a DataManager of their own,
        // so the 5 survives only if the newcomers give way and the first one is kept.
        first.m_AvaterNo = 5;
        Dm.ChangeScene(Enums.Scenes.MyPageScene);
        _h.RunFor(0.6);
        Dm.ChangeScene(Enums.Scenes.CharacterScene);
        _h.RunFor(0.6);
        Assert.Same(first, DataManager.Instance);
        Assert.Single(_h.Host.Scenes.FindObjectsOfType<DataManager>());
        Assert.Equal(5, Dm.m_AvaterNo);
    }

    [Fact]
    public void The_fade_layer_of_the_new_scene_takes_over_and_a_stale_one_is_not_used()
    {
        var logoLayer = Dm.ActiveFadeLayer();
        Dm.ChangeScene(Enums.Scenes.TopScene);
        _h.RunFor(0.6);
        var topLayer = Dm.ActiveFadeLayer();
        Assert.NotSame(logoLayer, topLayer);
        Assert.Equal("TopScene", topLayer!.Node.Scene!.Name);
        // The old layer is destroyed with its scene, so a reference kept across a change must not
        // be used for fading.
        Assert.True(logoLayer!.IsDestroyed);
    }

    [Fact]
    public void Without_a_registered_layer_the_one_named_L_Fade_is_found_and_remembered()
    {
        // Clearing the remembered node forces a search by name. What is remembered is the node and
        // not its component, hence the comparison with found.Node.
        Dm.m_ActiveFadeL = null;
        var found = Dm.ActiveFadeLayer();
        Assert.NotNull(found);
        Assert.Same(found!.Node, Dm.m_ActiveFadeL);
    }

    [Fact]
    public void Without_any_fade_layer_the_fade_calls_do_nothing()
    {
        // This scene has neither a manager nor a layer. Dm still answers because the manager from
        // LogoScene is carried over, so the calls below reach it and must return without throwing
        // or remembering anything.
        _h.Host.Scenes.Register("Bare", s => { });
        _h.Host.Scenes.LoadNow("Bare");
        Dm.m_ActiveFadeL = null;
        Dm.FadeIN(0, 0.5f);
        Dm.FadeOUT(0, 0.5f);
        Dm.SetNoTouchActive(true);
        Assert.Null(Dm.m_ActiveFadeL);
    }
}

public sealed class FadeLayerTests : IDisposable
{
    private readonly ShellHost _h = new();
    private readonly FadeLayerCtrl_com _layer;

    public FadeLayerTests()
    {
        // The scene's builder fills this in, and it runs during LoadNow, so the layer can be read
        // only after that call.
        FadeLayerCtrl_com? made = null;
        _h.Host.Scenes.Register("S", s => made = ShellHost.AddFadeLayer(s));
        _h.Host.Scenes.LoadNow("S");
        _layer = made!;
        _h.Step();
    }

    public void Dispose() => _h.Dispose();

    private Swatch Black => _layer.m_FadeBlack!.GetComponent<Swatch>()!;
    private bool Shown => _layer.m_FadeBlack!.ActiveSelf;

    [Fact]
    public void Fade_out_jumps_to_black_clears_over_its_time_and_hides_the_image()
    {
        // Starts clear and hidden, so that the black seen right after the call can only come from
        // FadeOUT itself. FadeOUT takes the black away and FadeIN brings it on.
        Black.Color = Black.Color with { A = 0 };
        _layer.m_FadeBlack!.SetActive(false);
        _layer.FadeOUT(0, 0.5f);
        Assert.True(Shown);
        Assert.Equal(1f, Black.Color.A);
        _h.RunFor(0.25);
        Assert.InRange(Black.Color.A, 0.4f, 0.6f);
        _h.RunFor(0.3);
        Assert.Equal(0f, Black.Color.A);
        Assert.False(Shown);
        Assert.False(_layer.do_fade!.IsRunning);
    }

    [Fact]
    public void Fade_in_waits_its_interval_clear_then_darkens_and_stays_shown()
    {
        // The first argument is the wait and the second the fade time. At 0.45 s it is still
        // waiting, at 0.75 s it is (0.75 - 0.5) / 0.5 = half dark, and at 1.05 s it is done. The
        // image stays active, since hiding it would uncover the scene.
        _layer.FadeIN(0.5f, 0.5f);
        Assert.True(Shown);
        Assert.Equal(0f, Black.Color.A);
        _h.RunFor(0.45);
        Assert.Equal(0f, Black.Color.A);
        _h.RunFor(0.3);
        Assert.InRange(Black.Color.A, 0.3f, 0.7f);
        _h.RunFor(0.3);
        Assert.Equal(1f, Black.Color.A);
        Assert.True(Shown);
    }

    [Fact]
    public void A_new_fade_cancels_the_running_one_and_starts_from_its_own_opacity()
    {
        _layer.FadeIN(0, 0.5f);
        _h.RunFor(0.25);
        // Keeps the handle of the first fade, because the next call puts its own in do_fade. The
        // black is about half opaque by now, yet FadeOUT starts from 1 and not from that value.
        var first = _layer.do_fade!;
        _layer.FadeOUT(0, 0.5f);
        Assert.False(first.IsRunning);
        Assert.Equal(1f, Black.Color.A);
        _h.Step();
        Assert.True(Black.Color.A > 0.9f, "the killed fade-in must not pull the opacity back");
        _h.RunFor(0.6);
        Assert.Equal(0f, Black.Color.A);
        Assert.False(Shown);
    }

    [Theory]
    // A long fade still running must not finish over a short one started after it: its end would hide the black
    // (or cover again) after the new fade has ended.
    [InlineData(false, 2.0f, true, 0.2f, true)]
    [InlineData(true, 2.0f, false, 0.2f, false)]
    [InlineData(true, 0.5f, false, 0.5f, false)]
    public void A_new_fade_ends_the_running_one_whatever_their_lengths(bool firstIn, float firstTime, bool secondIn, float secondTime, bool covered)
    {
        void Fade(bool cover, float t) { if (cover) _layer.FadeIN(0, t); else _layer.FadeOUT(0, t); }
        Fade(firstIn, firstTime);
        _h.RunFor(0.1);
        Fade(secondIn, secondTime);
        // Waits past the moment when the first fade would have ended by itself. In the first row
        // that is 2.0 s after its start, and the check comes at 0.1 + 2.5 = 2.6 s, so a first fade
        // left running would have had time to spoil the result.
        _h.RunFor(firstTime + 0.5);
        Assert.Equal(covered, Shown);
        Assert.Equal(covered ? 1f : 0f, Black.Color.A);
    }

    [Fact]
    public void The_no_touch_layer_starts_hidden_and_only_its_switch_changes_it()
    {
        // The fixture does not switch this node off itself. The fades in both directions run while
        // it is on, to show that they leave it alone.
        Assert.False(_layer.m_NoTouch!.ActiveSelf);
        _layer.SetNoTouchActive(true);
        _layer.FadeOUT(0, 0.2f);
        _h.RunFor(0.3);
        _layer.FadeIN(0, 0.2f);
        _h.RunFor(0.3);
        Assert.True(_layer.m_NoTouch.ActiveSelf);
        _layer.SetNoTouchActive(false);
        Assert.False(_layer.m_NoTouch.ActiveSelf);
    }
}

public sealed class SceneSingletonTests : IDisposable
{
    private readonly ShellHost _h = new();
    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_missing_manager_is_none_with_one_line_per_request()
    {
        _h.Host.Scenes.Register("Bare", s => { });
        _h.Host.Scenes.LoadNow("Bare");
        // Drops what loading may have logged, so that only the two requests count. Finding nothing
        // is not remembered: each request searches and logs again.
        Log.Memory.Clear();
        Assert.Null(DataManager.Instance);
        Assert.Null(DataManager.Instance);
        Assert.Equal(new[] { "DataManageris nothing", "DataManageris nothing" }, Log.Memory.Texts(LogLevel.Error));
    }

    [Fact]
    public void After_a_scene_change_the_accessor_finds_the_new_scenes_object()
    {
        // Both scenes use the same node name and component type, so only the owning scene tells
        // the two objects apart. An accessor that held on to its first find would return the one
        // from A.
        _h.Host.Scenes.Register("A", s => s.CreateRoot("M").AddComponent<MyPageManager_probe>());
        _h.Host.Scenes.Register("B", s => s.CreateRoot("M").AddComponent<MyPageManager_probe>());
        _h.Host.Scenes.LoadNow("A");
        var a = MyPageManager_probe.Instance;
        _h.Host.Scenes.LoadNow("B");
        var b = MyPageManager_probe.Instance;
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.Equal("B", b!.Node.Scene!.Name);
    }

    [Fact]
    public void An_object_of_an_earlier_run_is_not_served()
    {
        _h.Host.Scenes.Register("A", s => s.CreateRoot("M").AddComponent<MyPageManager_probe>());
        _h.Host.Scenes.LoadNow("A");
        Assert.NotNull(MyPageManager_probe.Instance);
        // The first host is not disposed yet, so its object has not been torn down. The accessor
        // must still answer null, because it serves only the run that started last.
        using var next = new ShellHost();
        Assert.Null(MyPageManager_probe.Instance);
    }

    /// <summary>A per-scene manager for the accessor's tests.</summary>
    public sealed class MyPageManager_probe : SceneSingleton<MyPageManager_probe> { }
}
