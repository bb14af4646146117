using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The my page's start-up (its music, no character or episode chosen, the avatar shown) and the main prologue's button.
/// </summary>
public sealed class SceneBackCtrl_mypage : Component
{
    public FadeLayerCtrl_com? m_LFade;
    public bool m_isTaped;

    public const int MyPageMusic = 5;

    protected override void Start()
    {
        m_LFade?.Node.SetActive(true);
        MyPageManager.Instance?.SetAvater();
        if (DataManager.Instance is not { } dm) return;
        if (m_LFade != null) dm.SetActiveFadeL(m_LFade.rect);
        dm.FadeOUT(0, DataManager.SceneFadeSeconds);
        // The main prologue and the event banners start without a character.
        dm.m_SelectChara = Enums.Character.None;
        dm.m_EpisodeNo = 0;
        SoundManager.Instance?.PlayBGM(MyPageMusic, 1);
    }

    public void TapBtnPrologue()
    {
        if (m_isTaped) return;
        m_isTaped = true;
        if (DataManager.Instance is not { } dm) return;
        // The prologue belongs to the main story; a banner looked at before must not send its ending to that event.
        dm.m_SelectEvent = Enums.Event.Normal;
        dm.SetCharSinarioName(0);
        dm.ChangeScene(Enums.Scenes.TalkScene);
    }
}
