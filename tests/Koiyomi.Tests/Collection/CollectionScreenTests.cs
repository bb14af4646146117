/*
 * Drives the collection scene with clicks and key presses on a headless host and checks the nodes
 * that result. Most tests mark episodes as read through Read, open the scene through the rig and
 * then act on its grid, tabs or full-size view. The episodes are set before opening so that the
 * grid is filled with them in place. Pictures are told apart by their width, which the rig derives
 * from the person and the still number.
 */
using Koiyomi.Engine;
using Koiyomi.Tests.Menu;

namespace Koiyomi.Tests.Collection;

/// <summary>The collection screen through its real UI: categories, tabs, the grid's covers, the full-size view.</summary>
[Collection(ProcessWide.Name)]
public sealed class CollectionScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case has its own
    /// content folder and host. The rig also changes static state, such as the content root and the
    /// texture cache, so these tests must not run beside others that use it.
    /// </summary>
    private readonly CollectionRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Episodes count from 1 but the statuses are indexed from 0, so episode 4 writes index 3. The
    /// write goes into the array the data manager hands back, which has to be the live one for the
    /// scene to notice.
    /// </summary>
    private void Read(Enums.Character c, Enums.Event e, int episode) =>
        _rig.Data.GetCharaEventDataFromNo(c, e)[episode - 1] = (int)Enums.Status.Open;

    private Node Layer(CollectionManager.Category c) => _rig.Manager.m_Layers[(int)c];

    /// <summary>
    /// The category's number indexes the buttons just as it indexes the layers, so both lists must
    /// keep the order of the enum.
    /// </summary>
    private btnTypeCtrl_cllc TypeButton(CollectionManager.Category c) =>
        _rig.Manager.m_TypeBtns!.GetComponent<btnTypesCtrl_cllc>()!.m_Btns[(int)c];

    /// <summary>
    /// The first two rows differ only in the menu and the first and third only in the scene, which
    /// shows that both conditions are needed for the avatars to open first.
    /// </summary>
    [Theory]
    [InlineData(Enums.Scenes.MyPageScene, Enums.Menu.None, CollectionManager.Category.Avater_1)]
    [InlineData(Enums.Scenes.MyPageScene, Enums.Menu.Collection, CollectionManager.Category.Still_0)]
    [InlineData(Enums.Scenes.CharacterScene, Enums.Menu.None, CollectionManager.Category.Still_0)]
    [InlineData(Enums.Scenes.StoryScene, Enums.Menu.Collection, CollectionManager.Category.Still_0)]
    public void The_avatars_open_first_only_from_the_my_page_s_own_button(Enums.Scenes from, Enums.Menu menu, CollectionManager.Category shown)
    {
        _rig.Open(from, menu);
        var other = shown == CollectionManager.Category.Still_0 ? CollectionManager.Category.Avater_1 : CollectionManager.Category.Still_0;
        Assert.True(Layer(shown).ActiveSelf);
        Assert.False(Layer(other).ActiveSelf);
        Assert.True(TypeButton(shown).m_isON);
        Assert.False(TypeButton(other).m_isON);
        // Opening uses up the selected menu: rows that start with Collection must also end at
        // None, or the old choice would steer a later visit.
        Assert.Equal(Enums.Menu.None, _rig.Data.m_SelectMenu);
        Assert.False(_rig.Fade.m_FadeBlack!.ActiveInHierarchy, "the screen should be uncovered");
    }

    [Fact]
    public void A_category_button_switches_the_layer_and_swaps_both_looks()
    {
        _rig.Open();
        var stills = TypeButton(CollectionManager.Category.Still_0);
        var avatars = TypeButton(CollectionManager.Category.Avater_1);
        _rig.Click(avatars.Node);
        Assert.True(Layer(CollectionManager.Category.Avater_1).ActiveSelf);
        Assert.False(Layer(CollectionManager.Category.Still_0).ActiveSelf);
        // The sprites are compared by reference, so each button must carry its own on or off
        // picture and not merely a similar one.
        Assert.Same(avatars.m_ON, avatars.Node.GetComponent<Image>()!.Sprite);
        Assert.Same(stills.m_OF, stills.Node.GetComponent<Image>()!.Sprite);
        // Pressing the one that is on changes nothing.
        _rig.Click(avatars.Node);
        Assert.True(Layer(CollectionManager.Category.Avater_1).ActiveSelf);
        _rig.Click(stills.Node);
        Assert.True(Layer(CollectionManager.Category.Still_0).ActiveSelf);
    }

    [Fact]
    public void A_covered_still_does_not_open_and_an_obtained_one_opens_its_own_picture_full_size()
    {
        // Episode 4 belongs to the rooftop, the second of Zenji's rows, so only the second cell
        // loses its cover.
        Read(Enums.Character.Zenji, Enums.Event.Normal, 4);
        _rig.Open();
        var zoom = _rig.Manager.m_LZoomStl!;
        var (library, rooftop) = (_rig.Grid[0], _rig.Grid[1]);
        Assert.True(library.m_Lock!.ActiveSelf);
        Assert.False(rooftop.m_Lock!.ActiveSelf);

        // The covered still is clicked first, while the view is still closed; after the rooftop
        // has opened it, a wrong opening could not be seen.
        _rig.Click(library.Node);
        Assert.False(zoom.ActiveSelf, "a covered still opened");

        _rig.Click(rooftop.Node);
        Assert.True(zoom.ActiveSelf);
        var view = zoom.GetComponent<L_StlZoomCtrl_cllc>()!;
        // Stills 1 and 2 of one person differ by one pixel in width, so this tells the rooftop's
        // picture from the library's.
        Assert.Equal(CollectionRig.PictureWidth(Enums.Character.Zenji, 2), view.m_imgStill!.Sprite!.Rect.W);
        Assert.Equal("屋上", view.m_txtName!.text);
        // The source picture is only a few dozen pixels wide, so the node gets its size from the
        // canvas and not from the sprite.
        Assert.Equal(Canvas.Size, view.m_imgStill.Node.Size);
    }

    [Fact]
    public void Touching_the_full_size_still_hides_the_header_and_touching_again_shows_it()
    {
        Read(Enums.Character.Zenji, Enums.Event.Normal, 1);
        _rig.Open();
        _rig.Click(_rig.Grid[0].Node);
        var view = _rig.Manager.m_LZoomStl!.GetComponent<L_StlZoomCtrl_cllc>()!;
        var still = view.m_imgStill!.Node;
        Assert.True(view.m_Header!.ActiveSelf);
        _rig.Click(still);
        Assert.False(view.m_Header.ActiveSelf);
        _rig.Click(still);
        Assert.True(view.m_Header.ActiveSelf);
        // The close button sits inside the header, so the header has to be showing again before it
        // can be clicked.
        _rig.Click(view.m_Header.FindChild("btnClose")!);
        Assert.False(_rig.Manager.m_LZoomStl!.ActiveSelf);
    }

    [Fact]
    public void A_character_tab_fills_the_grid_from_that_character_s_table_and_turns_the_others_off()
    {
        // Episode 5 unlocks Kouki's third row, whose still number is 7. Position and number differ
        // there, so a lookup that confused the two would open the wrong picture.
        Read(Enums.Character.Kouki, Enums.Event.Normal, 5);
        _rig.Open();
        var tabs = _rig.Manager.m_TabBtns.Select(t => t.GetComponent<btnCharStillCtrl_cllc>()!).ToArray();
        _rig.Click(tabs[1].Node);
        Assert.Equal(Enums.Character.Kouki, _rig.Manager.m_SelectChara);
        Assert.Equal(new[] { false, true, false }, tabs.Select(t => t.m_BtnON!.ActiveSelf));
        Assert.Equal(new[] { true, false, true }, tabs.Select(t => t.m_BtnOFF!.ActiveSelf));
        Assert.Equal(new[] { "グラウンド", "夕焼け", "雨宿り" }, _rig.Grid.Select(b => b.m_Data!.m_Name));
        Assert.Equal(new[] { true, true, false }, _rig.Grid.Select(b => b.m_Lock!.ActiveSelf));

        // Still number 7 of Kouki opens IMG_STL_KOU_007.
        _rig.Click(_rig.Grid[2].Node);
        var view = _rig.Manager.m_LZoomStl!.GetComponent<L_StlZoomCtrl_cllc>()!;
        Assert.Equal(CollectionRig.PictureWidth(Enums.Character.Kouki, 7), view.m_imgStill!.Sprite!.Rect.W);
    }

    [Fact]
    public void A_covered_still_shows_nothing_of_the_still_another_tab_put_there()
    {
        Read(Enums.Character.Zenji, Enums.Event.Normal, 1);
        _rig.Open();
        var tabs = _rig.Manager.m_TabBtns;
        // Zenji's first still is obtained and Kouki's is not, so the same cell has to drop its
        // sprite on the change of tab and get it back on the return.
        Assert.NotNull(_rig.Grid[0].m_Btn!.Sprite);
        _rig.Click(tabs[1]);
        Assert.True(_rig.Grid[0].m_Lock!.ActiveSelf);
        Assert.Null(_rig.Grid[0].m_Btn!.Sprite);
        // Full alpha matters as well: a translucent cover would let through whatever lies beneath
        // it.
        Assert.Equal(1f, _rig.Grid[0].m_Lock!.GetComponent<Image>()!.Color.A);
        _rig.Click(tabs[0]);
        Assert.NotNull(_rig.Grid[0].m_Btn!.Sprite);
    }

    [Fact]
    public void A_still_read_meanwhile_shows_on_the_next_visit()
    {
        _rig.Open();
        Assert.True(_rig.Grid[0].m_Lock!.ActiveSelf);
        // The status changes while the scene is already open, so the second opening has to read it
        // afresh.
        Read(Enums.Character.Zenji, Enums.Event.Normal, 1);
        _rig.Open();
        Assert.False(_rig.Grid[0].m_Lock!.ActiveSelf);
        Assert.Equal(Enums.Character.Zenji, _rig.Manager.m_SelectChara);
    }

    [Fact]
    public void The_focus_ring_skips_covered_stills_and_enter_opens_an_obtained_one()
    {
        Read(Enums.Character.Zenji, Enums.Event.Normal, 4);
        _rig.Open();
        var ring = _rig.App.Host.GetService<UiEventSystem>()!.Focus;
        Button StillButton(int i) => _rig.Grid[i].Node.FindChild("btnStill")!.GetComponent<Button>()!;
        var candidates = ring.Candidates();
        Assert.Contains(StillButton(1), candidates);
        Assert.DoesNotContain(StillButton(0), candidates);
        Assert.DoesNotContain(StillButton(2), candidates);

        // One press per candidate is a full round of the ring. The limit ends the loop if the
        // still is never reached, and the assertion below then fails instead of the test hanging.
        for (var i = 0; i < candidates.Count && ring.Focused != StillButton(1); i++) _rig.App.Press(Key.Tab);
        Assert.Same(StillButton(1), ring.Focused);
        _rig.App.Press(Key.Enter);
        Assert.True(_rig.Manager.m_LZoomStl!.ActiveSelf);
    }

    /// <summary>
    /// The last row hides the header first, which takes the close button away and leaves the key as
    /// the way to close.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, true)]
    [InlineData(Key.Backspace, true)]
    [InlineData(Key.Escape, false)]
    public void The_full_size_view_closes_by_key_with_or_without_its_header(Key key, bool header)
    {
        Read(Enums.Character.Zenji, Enums.Event.Normal, 1);
        _rig.Open();
        _rig.Click(_rig.Grid[0].Node);
        var view = _rig.Manager.m_LZoomStl!.GetComponent<L_StlZoomCtrl_cllc>()!;
        if (!header) _rig.Click(view.m_imgStill!.Node);
        Assert.Equal(header, view.m_Header!.ActiveSelf);
        _rig.App.Press(key);
        Assert.False(_rig.Manager.m_LZoomStl.ActiveSelf);
        // The key press must close the view only. Had it also started the way back to another
        // scene, the change would have had 1.2 seconds to show.
        _rig.App.RunFor(1.2);
        Assert.Equal(nameof(Enums.Scenes.CollectionScene), _rig.App.Host.Scenes.ActiveScene?.Name);
    }
}
