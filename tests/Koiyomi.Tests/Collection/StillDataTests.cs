/*
 * Checks the data behind the collection screen: how long the stills take to load, how a sprite is
 * found by name, which table a character number gives and which episode status uncovers a still.
 * Each test builds its own CollectionRig, whose argument replaces the still list or leaves it out
 * altogether. Without the list the load never finishes, so those tests load the scene directly, as
 * the rig's Open would fail while waiting for the end.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Collection;

/// <summary>The full-size stills' loading and lookup, the still tables and when a still counts as obtained.</summary>
[Collection(ProcessWide.Name)]
public sealed class StillDataTests
{
    private static void SetStatus(DataManager dm, Enums.Character c, Enums.Event e, int episode, Enums.Status s) =>
        dm.GetCharaEventDataFromNo(c, e)[episode - 1] = (int)s;

    [Fact]
    public void The_screen_stays_covered_for_half_a_second_and_one_frame_per_listed_still()
    {
        using var rig = new CollectionRig();
        rig.Data.m_OldScene = Enums.Scenes.TopScene;
        rig.App.Host.Scenes.LoadNow(nameof(Enums.Scenes.CollectionScene));
        var start = rig.App.Host.Clock.Now;
        Assert.True(rig.App.Host.RunUntil(() => rig.Manager.m_isLoadEND, 10));
        var took = rig.App.Host.Clock.Now - start;
        // The three people have three stills each, so nine frames are expected: between 0.5 + 8/60
        // = 0.63 and 0.5 + 12/60 = 0.70 seconds. The slack covers frames spent around the load
        // itself.
        var frames = CollectionRig.Stills.Sum(s => s.rows.Length);
        Assert.InRange(took, 0.5 + (frames - 1) / 60.0, 0.5 + (frames + 3) / 60.0);
        Assert.Equal(frames, rig.Manager.m_STLList.Count);
        Assert.All(rig.Manager.m_STLList, s => Assert.NotNull(s));
    }

    [Fact]
    public void Lookup_is_by_exact_name_the_later_of_two_wins_and_names_without_a_picture_are_never_found()
    {
        // The lines become entries 0 to 4: still 1, a name without a picture, Kouki's 7, still 1
        // again and the empty rest after the last line break.
        using var rig = new CollectionRig("IMG_STL_ZEN_001\nIMG_STL_ZEN_999\nIMG_STL_KOU_007\nIMG_STL_ZEN_001\n");
        rig.Open();
        var list = rig.Manager.m_STLList;
        // Five entries: the missing picture and the empty last line leave empty ones.
        Assert.Equal(5, list.Count);
        Assert.Null(list[1]);
        Assert.Null(list[4]);
        Assert.Same(list[3], rig.Manager.GetSpriteFromName("IMG_STL_ZEN_001"));
        // The repeated name is loaded twice into two sprites, which is what lets the line above
        // prove that the later one is returned.
        Assert.NotSame(list[0], list[3]);
        Assert.Null(rig.Manager.GetSpriteFromName("IMG_STL_ZEN_999"));
        Assert.Null(rig.Manager.GetSpriteFromName("img_stl_zen_001"));
        Assert.Null(rig.Manager.GetSpriteFromName(""));
        Assert.Equal(CollectionRig.PictureWidth(Enums.Character.Kouki, 7), rig.Manager.GetSpriteFromName("IMG_STL_KOU_007")!.Rect.W);
    }

    [Fact]
    public void Without_the_still_list_the_load_never_ends_and_the_screen_stays_dark()
    {
        // An empty text makes the rig write no list file at all, whereas null would give the full
        // list.
        using var rig = new CollectionRig(stillList: "");
        rig.App.Host.Scenes.LoadNow(nameof(Enums.Scenes.CollectionScene));
        // A full load takes about 0.7 seconds, so after 3 seconds a load that has not ended is
        // stuck and not just slow.
        rig.App.RunFor(3);
        Assert.False(rig.Manager.m_isLoadEND);
        Assert.True(rig.Fade.m_FadeBlack!.ActiveInHierarchy);
        Assert.Contains(Log.Memory.Texts(LogLevel.Debug), l => l.Contains("StlData is missing"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_loading_sign_shows_over_the_cover_while_the_stills_load_and_the_way_out_when_they_never_do(bool withList)
    {
        using var rig = new CollectionRig(stillList: withList ? null : "");
        rig.App.Host.Scenes.LoadNow(nameof(Enums.Scenes.CollectionScene));
        // At 0.2 seconds the load is within its first half second in both cases, so the screen
        // cannot yet differ between them.
        rig.App.RunFor(0.2);
        bool Shown(string name) => rig.App.Host.Scenes.FindIncludingInactive(name) is { ActiveInHierarchy: true };
        Assert.True(Shown("txtLoading"));
        Assert.False(Shown("txtWayOut"));
        // By 2.2 seconds a normal load is long over and its signs are gone; only the stuck one
        // shows the way out.
        rig.App.RunFor(2);
        Assert.Equal(!withList, Shown("txtLoading"));
        Assert.Equal(!withList, Shown("txtWayOut"));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    public void A_screen_left_dark_by_a_missing_still_list_still_takes_the_key_back_to_the_my_page(Key key)
    {
        using var rig = new CollectionRig(stillList: "");
        rig.App.Host.Scenes.LoadNow(nameof(Enums.Scenes.CollectionScene));
        // A press this early, half a second in, must be ignored, since a normal load would still
        // be running. The scene is checked a second later, so that a delayed change would show.
        rig.App.RunFor(0.5);
        rig.App.Press(key);
        rig.App.RunFor(1);
        Assert.Equal(nameof(Enums.Scenes.CollectionScene), rig.App.Host.Scenes.ActiveScene?.Name);

        rig.App.RunFor(1);
        // The log is emptied so that the single warning counted below can only come from the
        // second press.
        Log.Memory.Clear();
        rig.App.Press(key);
        Assert.True(rig.App.Host.RunUntil(() => rig.App.Host.Scenes.ActiveScene?.Name == nameof(Enums.Scenes.MyPageScene), 2));
        Assert.Single(Log.Memory.Texts(LogLevel.Warning), l => l.Contains("still covered"));
    }

    /// <summary>
    /// Three digits are a minimum: 7 becomes 007 and 12 becomes 012, while 1000 keeps its four.
    /// Yuzu and None have no stills and get an empty name.
    /// </summary>
    [Theory]
    [InlineData(Enums.Character.Kouki, 7, "IMG_STL_KOU_007")]
    [InlineData(Enums.Character.Zenji, 1, "IMG_STL_ZEN_001")]
    [InlineData(Enums.Character.Rensuke, 12, "IMG_STL_REN_012")]
    [InlineData(Enums.Character.Zenji, 1000, "IMG_STL_ZEN_1000")]
    [InlineData(Enums.Character.Yuzu, 1, "")]
    [InlineData(Enums.Character.None, 1, "")]
    public void Full_size_names_pad_the_still_number_to_three_digits(Enums.Character chara, int no, string name) =>
        Assert.Equal(name, CollectionManager.FullSizeName(chara, no));

    [Fact]
    public void Each_character_number_gives_its_own_table_and_any_other_none()
    {
        using var rig = new CollectionRig();
        rig.Open();
        for (var c = 0; c < 3; c++)
            Assert.Equal(CollectionRig.Stills[c].rows.Select(r => r.name), rig.Manager.GetStillTable(c).Select(s => s.m_Name));
        // Numbers just past either end give an empty table and do not throw.
        Assert.Empty(rig.Manager.GetStillTable(3));
        Assert.Empty(rig.Manager.GetStillTable(-1));
        // The rig's row reads event 1, number 3, episode 2, and event 1 comes back as Phantom.
        var fireworks = rig.Manager.GetStillTable(0)[2];
        Assert.Equal((Enums.Event.Phantom, 3, 2), (fireworks.m_EventNum, fireworks.m_No, fireworks.m_StoryNo));
    }

    [Theory]
    [InlineData(Enums.Status.Lock, false)]
    [InlineData(Enums.Status.New, false)]
    [InlineData(Enums.Status.Open, true)]
    public void A_still_is_obtained_only_once_its_episode_is_read(Enums.Status status, bool obtained)
    {
        using var rig = new CollectionRig();
        // The fireworks still belongs to episode 2 of Zenji's first event story, not to his main story.
        SetStatus(rig.Data, Enums.Character.Zenji, Enums.Event.Phantom, 2, status);
        // The same episode of the main story is open in every case. A check that ignored the event
        // would therefore show the still as obtained for Lock and New too.
        SetStatus(rig.Data, Enums.Character.Zenji, Enums.Event.Normal, 2, Enums.Status.Open);
        rig.Open();
        var fireworks = rig.Grid[2];
        // Cover, name and sprite must agree: a still not yet obtained keeps its cover, shows the
        // locked name and holds no picture.
        Assert.Equal(obtained, fireworks.m_Lock!.ActiveSelf == false);
        Assert.Equal(obtained ? "花火" : btnStillMinCtrl_cllc.LockedName, fireworks.m_txtName!.text);
        Assert.Equal(obtained, fireworks.m_Btn!.Sprite != null);
    }
}
