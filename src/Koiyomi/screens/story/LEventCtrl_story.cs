/*
 * Fills the event overview once at start-up from the selected event, then turns its taps into
 * either the shared prologue's talk scene or, through StoryManager, one love interest's episode
 * list for that event.
 */
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The event overview: its banner and summary, the shared prologue and a button per love interest.</summary>
public sealed class LEventCtrl_story : Component
{
    public bool m_isTaped;
    public Image? m_Banner;
    public Text? m_Summary;

    protected override void Start()
    {
        if (DataManager.Instance is not { } dm) return;
        var e = dm.GetEventDataFromNum(dm.m_SelectEvent);
        if (m_Banner != null) m_Banner.Sprite = e.m_Banner;
        if (m_Summary != null) m_Summary.text = e.m_Summary;
    }

    public void TapBtnPrologue()
    {
        if (m_isTaped || DataManager.Instance is not { } dm) return;
        if (!EpisodeButton_story.Playable(ScenarioNames.Event(dm.m_SelectEvent, Enums.Character.None, 0))) return;
        // Set only once the prologue has passed the Playable check, so a refused tap leaves the
        // button usable while a second tap can't start the scene change twice.
        m_isTaped = true;
        dm.m_SelectChara = Enums.Character.None;
        dm.SetEventSinarioName(0);
        dm.StartRoutine(dm.ie_ChangeScene(Enums.Scenes.TalkScene));
    }
}

/// <summary>One love interest's button of the event overview.</summary>
public sealed class btnCharaCtrl_story : Component
{
    public Enums.Character m_CharaNum;

    public void TapBtnON()
    {
        if (DataManager.Instance is not { } dm) return;
        dm.m_SelectChara = m_CharaNum;
        StoryManager.Instance?.ShowLCharEvent();
    }
}
