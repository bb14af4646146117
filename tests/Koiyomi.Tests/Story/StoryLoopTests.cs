/*
 * Plays whole readings through the real scenes and checks where the player lands and what the
 * reading changed. A test first writes the story files it needs, then taps a my page button, picks
 * an episode or prologue, and lets `ReadToEnd` tap until the talk scene gives way. What follows is
 * read from two sides: the active scene, layers and row marks, and the points and selection in
 * `DataManager`. xUnit builds the class anew for each test, so each one starts with its own rig,
 * scenario folder and key-value store.
 */
using static Koiyomi.Enums.Status;

namespace Koiyomi.Tests.Story;

/// <summary>The whole road of a reading: my page → list → episode → talk scene → its end → the same list, one step further.</summary>
public sealed class StoryLoopTests : IDisposable
{
    private readonly StoryRig _r = new();

    public void Dispose() => _r.Dispose();

    [Fact]
    public void A_main_episode_read_to_its_end_comes_back_to_the_list_with_the_next_one_new()
    {
        _r.WriteStory("SCR_ZEN_002.txt", points: 40);
        _r.SetStatus(Enums.Character.Zenji, Enums.Event.Normal, Open, New);
        // The 30 points here and the 40 granted by the story make the 70 shown at the end, which
        // leaves 700 - 70 = 630 and 1300 - 70 = 1230 for the two endings.
        _r.Data.GetCharaDataFromNo(Enums.Character.Zenji)!.m_Point = 30;
        _r.TapOnMyPage<btnStoryCharaCtrl_mypage>(b => b.m_SelectChara == Enums.Character.Zenji);
        Assert.Equal(new[] { "read", "new", "lock" }, Marks("L_CharMain", 3));

        _r.Click(_r.Row("L_CharMain", 2));
        _r.ReadToEnd();
        Assert.Equal("StoryScene", _r.Active);
        Assert.True(_r.Layer("L_CharMain").ActiveSelf);
        Assert.Equal(new[] { "read", "read", "new", "lock" }, Marks("L_CharMain", 4));
        Assert.Equal(("70pt", "000630", "001230"), (_r.Text("txt_Point"), _r.Text("txt_SEnd"), _r.Text("txt_PEnd")));
    }

    [Fact]
    public void An_event_episode_read_from_the_overview_comes_back_to_that_characters_event_list()
    {
        _r.WriteStory("SCR_NOVEL01_KOU_01.txt", points: 10);
        _r.TapOnMyPage<btnEventCtrl_mypage>(b => b.m_BtnEvent == Enums.Event.Phantom);
        Assert.True(_r.Layer("L_Event").ActiveSelf);
        _r.Click(_r.Host.Scenes.Find("btn_Chara1")!);
        Assert.Equal(new[] { "new", "lock" }, Marks("L_CharEvent", 2));

        _r.Click(_r.Row("L_CharEvent", 1));
        _r.ReadToEnd();
        Assert.Equal("StoryScene", _r.Active);
        Assert.True(_r.Layer("L_CharEvent").ActiveSelf);
        Assert.Equal(Enums.Character.Kouki, _r.Data.m_SelectChara);
        // Reading the first episode marks it read and turns the locked second one new, while the
        // third stays locked.
        Assert.Equal(new[] { "read", "new", "lock" }, Marks("L_CharEvent", 3));
        Assert.Equal(10, _r.Data.GetCharaDataFromNo(Enums.Character.Kouki)!.m_Point);
    }

    [Fact]
    public void An_event_prologue_comes_back_to_the_overview_and_changes_no_status()
    {
        _r.WriteStory("SCR_NOVEL05_PRO.txt", points: 10);
        _r.TapOnMyPage<btnEventCtrl_mypage>(b => b.m_BtnEvent == Enums.Event.Vampire);
        _r.Click(_r.Host.Scenes.Find("btn_Prologue")!);
        _r.ReadToEnd();
        Assert.Equal("StoryScene", _r.Active);
        Assert.True(_r.Layer("L_Event").ActiveSelf);
        // The prologue file offers 10 points, but no character is selected while it is read, so no
        // character may gain points or lose the new mark on the first episode.
        foreach (var c in new[] { Enums.Character.Zenji, Enums.Character.Kouki, Enums.Character.Rensuke })
        {
            Assert.Equal((int)New, _r.Data.GetCharaEventDataFromNo(c, Enums.Event.Vampire)[0]);
            Assert.Equal(0, _r.Data.GetCharaDataFromNo(c)!.m_Point);
        }
    }

    [Fact]
    public void An_event_prologue_read_after_an_episode_of_that_event_comes_back_to_the_overview()
    {
        _r.WriteStory("SCR_NOVEL01_KOU_01.txt");
        _r.WriteStory("SCR_NOVEL01_PRO.txt");
        _r.TapOnMyPage<btnEventCtrl_mypage>(b => b.m_BtnEvent == Enums.Event.Phantom);
        _r.Click(_r.Host.Scenes.Find("btn_Chara1")!);
        _r.Click(_r.Row("L_CharEvent", 1));
        _r.ReadToEnd();
        _r.Click(_r.Host.Scenes.Find("btn_Back")!);
        Assert.True(_r.Layer("L_Event").ActiveSelf);

        // The episode read before left Kouki selected. The prologue has to clear that choice, or
        // the return would open his event list instead of the overview.
        _r.Click(_r.Host.Scenes.Find("btn_Prologue")!);
        _r.ReadToEnd();
        Assert.Equal("StoryScene", _r.Active);
        Assert.True(_r.Layer("L_Event").ActiveSelf);
        Assert.False(_r.Layer("L_CharEvent").ActiveSelf);
    }

    [Fact]
    public void The_main_prologue_after_a_look_at_an_event_ends_on_the_my_page()
    {
        _r.WriteStory("SCR_PRO.txt");
        _r.TapOnMyPage<btnEventCtrl_mypage>(b => b.m_BtnEvent == Enums.Event.Works);
        _r.Click(_r.Host.Scenes.Find("btn_Back")!);
        Assert.True(_r.Host.RunUntil(() => _r.Active == "MyPageScene", 2));
        _r.Host.RunFor(0.6);

        // The visit to the event left `Works` selected, so the main prologue must set the event
        // back to `Normal` itself.
        _r.Host.Scenes.FindObjectOfType<SceneBackCtrl_mypage>()!.TapBtnPrologue();
        Assert.Equal((Enums.Event.Normal, "SCR_PRO.txt"), (_r.Data.m_SelectEvent, _r.Data.m_SinarioName));
        _r.ReadToEnd();
        Assert.Equal("MyPageScene", _r.Active);
    }

    /// <summary>
    /// Rows count from 1, as in `Episode01`, and a missing row makes the lookup throw rather than
    /// shorten the result.
    /// </summary>
    private string[] Marks(string layer, int count) =>
        Enumerable.Range(1, count).Select(i => StoryRig.Marks(_r.Row(layer, i))).ToArray();
}
