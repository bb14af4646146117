/*
 * Exercises the avatar part of the collection screen, from the card list through the choice view
 * to the stored avatar number. The constructor opens the screen anew for each test, and the helper
 * properties look up the layer, cards and choice view in the live scene. A card or
 * ShowSelectAvater opens the choice view on a number; browsing changes only the view's own m_No,
 * and the decision button copies it to DataManager.m_AvaterNo. Closing the view leaves that number
 * as it was.
 */
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Collection;

/// <summary>The avatar list and the choice view, through the collection screen's real UI.</summary>
[Collection(ProcessWide.Name)]
public sealed class AvatarChoiceTests : IDisposable
{
    private readonly CollectionRig _rig = new();

    public AvatarChoiceTests() => _rig.Open(Enums.Scenes.MyPageScene, Enums.Menu.None);

    public void Dispose() => _rig.Dispose();

    private Node Layer => _rig.Manager.m_Layers[(int)CollectionManager.Category.Avater_1];
    /// <summary>
    /// Read from the node tree on every call, so cards added later are counted too.
    /// </summary>
    private btnAvaterCtrl_cllc[] Cards => Layer.GetComponent<LAvaterBackCtrl_cllc>()!.m_BtnsGroup!.Children
        .Select(c => c.GetComponent<btnAvaterCtrl_cllc>()!).ToArray();
    private L_SelectCtrl_cllc Choice => _rig.Manager.m_LSelectAva!.GetComponent<L_SelectCtrl_cllc>()!;

    [Fact]
    public void The_list_has_one_card_per_avatar_in_number_order_with_its_picture_background_and_name()
    {
        var cards = Cards;
        Assert.Equal(Enumerable.Range(1, CollectionRig.AvatarCount), cards.Select(c => c.m_Data!.m_No));
        Assert.All(cards, c => Assert.True(c.Node.ActiveSelf));
        var third = cards[2];
        Assert.Equal("アバター3", third.m_txtName!.text);
        Assert.Same(_rig.Data.GetAvaterData(3).m_Avater, third.m_Btn!.Sprite);
        Assert.Same(_rig.Data.GetAvaterBGFromNum((Enums.BG_Avater)3), third.m_BG!.Sprite);
        Assert.NotNull(third.m_BG.Sprite);
        // Built once: showing the layer again adds nothing.
        _rig.Manager.ShowLayer(0);
        _rig.Manager.ShowLayer(1);
        _rig.App.Step(2);
        Assert.Equal(CollectionRig.AvatarCount, Cards.Length);
    }

    /// <summary>
    /// The rig's table runs from 1 to 5: right from 5 gives 1 and left from 1 gives 5. Numbers
    /// start at 1, so 0 is never a valid stop.
    /// </summary>
    [Theory]
    [InlineData(5, true, 1)]
    [InlineData(1, false, 5)]
    [InlineData(2, true, 3)]
    [InlineData(3, false, 2)]
    public void Browsing_wraps_at_both_ends_of_the_avatar_table(int from, bool right, int shown)
    {
        _rig.Manager.ShowSelectAvater(from);
        if (right) Choice.TapBtnRight(); else Choice.TapBtnLeft();
        Assert.Equal(shown, Choice.m_No);
        Assert.Equal($"アバター{shown}", Choice.m_txtName!.text);
        Assert.Same(_rig.Data.GetAvaterData(shown).m_Avater, Choice.m_imgAvatar!.Sprite);
    }

    [Fact]
    public void A_card_opens_the_choice_view_on_its_avatar_the_arrow_keys_browse_and_the_decision_sets_and_saves_it()
    {
        // Log.Memory is shared, so only lines added after this count are searched.
        var log = Log.Memory.Texts(LogLevel.Debug).Length;
        // The array starts at 0 and the avatars at 1, so index 3 is avatar 4.
        _rig.Click(Cards[3].Node);
        Assert.True(_rig.Manager.m_LSelectAva!.ActiveSelf);
        Assert.Equal(4, Choice.m_No);
        Assert.Contains("START.", Log.Memory.Texts(LogLevel.Debug).Skip(log));
        _rig.App.Press(Key.Right);
        Assert.Equal(5, Choice.m_No);

        _rig.Click(_rig.Manager.m_LSelectAva.Find("Card/btnDecision")!);
        Assert.Equal(5, _rig.Data.m_AvaterNo);
        Assert.False(_rig.Manager.m_LSelectAva.ActiveSelf);
        _rig.Data.SaveData();
        Assert.Equal(5, _rig.Data.Store.GetInt(DataManager.Keys.AvaterNo));
    }

    [Fact]
    public void Closing_the_choice_view_leaves_the_chosen_avatar_alone()
    {
        // The stored number differs from the one viewed, so a close that took over the 4 would
        // show.
        _rig.Data.m_AvaterNo = 2;
        _rig.Manager.ShowSelectAvater(4);
        _rig.Click(_rig.Manager.m_LSelectAva!.Find("Card/btnClose")!);
        Assert.False(_rig.Manager.m_LSelectAva.ActiveSelf);
        Assert.Equal(2, _rig.Data.m_AvaterNo);
    }

    [Fact]
    public void The_back_to_top_button_scrolls_the_list_home_in_a_fifth_of_a_second()
    {
        var scroll = Layer.GetComponentInChildren<ScrollView>()!;
        var content = scroll.Content!;
        scroll.MoveBy(400);
        var down = content.AnchoredPosition.Y;
        Assert.True(down > 100, $"the list did not scroll ({down})");
        _rig.Click(Layer.FindChild("btnToTop")!);
        // Straight after the click the list must still be on its way, which rules out a jump to
        // the top.
        Assert.InRange(content.AnchoredPosition.Y, 1, down);
        _rig.App.RunFor(btnAvaterToTopCtrl_cllc.Seconds);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
    }
}
