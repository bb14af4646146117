/*
 * Follows one avatar choice across three scene changes, from my page to the collection and back.
 * The choice travels only as DataManager.m_AvaterNo, and the returning page must take both picture
 * and talk line from it. Waiting is done in host time, first for the scene and then for its fade.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Collection;

/// <summary>The avatar chosen in the collection is the one the my page shows and speaks with the next time.</summary>
public sealed class AvatarHandOverTests
{
    [Fact]
    public void The_my_page_s_avatar_button_leads_to_the_avatars_and_back_to_the_chosen_avatar_and_its_talk_set()
    {
        using var rig = new CollectionRig();
        var app = rig.App;
        rig.Data.m_TutrialNo = 6;
        app.Host.Scenes.LoadNow(nameof(Enums.Scenes.MyPageScene));
        app.RunFor(1.0);
        // Looked up on each call because my page is loaded twice, and the component of the first
        // visit does not serve the second.
        AvaterAreaBackCtrl_mypage Area() => Game.Scenes.FindObjectOfType<AvaterAreaBackCtrl_mypage>()!;
        string Said() => Area().m_TalkBack!.Children[0].GetComponent<Text>()!.text;
        Assert.Equal(CollectionRig.TalkLine((int)Enums.Character.Yuzu), Said());

        rig.Click(app.Host.Scenes.Find("btn_Avater")!);
        // Exists is asked first, so the manager is not read before the collection scene has one.
        Assert.True(app.Host.RunUntil(() => CollectionManager.Exists && rig.Manager.m_isLoadEND, 5));
        app.RunFor(DataManager.SceneFadeSeconds + 0.1);
        Assert.True(rig.Manager.m_Layers[(int)CollectionManager.Category.Avater_1].ActiveSelf);

        // Avatar 3 speaks with Kouki's set.
        var cards = rig.Manager.m_Layers[1].GetComponent<LAvaterBackCtrl_cllc>()!.m_BtnsGroup!.Children;
        rig.Click(cards[2]);
        rig.Click(rig.Manager.m_LSelectAva!.Find("Card/btnDecision")!);
        Assert.Equal(3, rig.Data.m_AvaterNo);

        rig.Click(app.Host.Scenes.Find("btn_Back")!);
        Assert.True(app.Host.RunUntil(() => app.Host.Scenes.ActiveScene?.Name == nameof(Enums.Scenes.MyPageScene), 3));
        app.RunFor(1.0);
        Assert.Same(rig.Data.GetAvaterData(3).m_Avater, Area().m_imgAvater!.Sprite);
        Assert.Equal(CollectionRig.TalkLine((int)Enums.Character.Kouki), Said());
    }
}
