using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The manager of the story screen: switches between the event overview, a character's event episodes and a
/// character's main-story episodes, and asks the completion layer at start-up whether its message is due.
/// </summary>
public sealed class StoryManager : SceneSingleton<StoryManager>
{
    public Node? m_LEvent;
    public Node? m_LCharEvent;
    public Node? m_LCharMain;
    public Node? m_LComplete;
    public Classes.EventData m_EventData = new();
    public List<int> m_EventStatus = new();

    /// <summary>The line that tells the player an episode can't be read yet; none in scenes without it.</summary>
    public StoryNotice_story? m_Notice;

    /// <summary>The episodes' titles, read when the screen is built.</summary>
    public EpisodeTitles Titles { get; set; } = EpisodeTitles.Empty;

    protected override void Start()
    {
        if (DataManager.Instance is { } dm) m_EventData = dm.GetEventDataFromNum(dm.m_SelectEvent);
        m_LComplete?.SetActive(true);
        m_LComplete?.GetComponent<LCompleteBackCtrl_story>()?.SetInformation();
    }

    public void ShowLEvent()
    {
        m_LCharEvent?.SetActive(false);
        m_LCharMain?.SetActive(false);
        m_LEvent?.SetActive(true);
    }

    public void ShowLCharEvent()
    {
        m_LCharMain?.SetActive(false);
        m_LEvent?.SetActive(false);
        m_LCharEvent?.SetActive(true);
        m_LCharEvent?.GetComponent<LCharEventBackCtrl_story>()?.SetEvent();
    }

    public void ShowLCharMain()
    {
        m_LCharEvent?.SetActive(false);
        m_LEvent?.SetActive(false);
        m_LCharMain?.SetActive(true);
        m_LCharMain?.GetComponent<LCharMainBackCtrl_story>()?.SetInformation();
    }

    /// <summary>The layer the back button steps back from: a character's event list goes back to its event's overview.</summary>
    public bool BackToEventOverview()
    {
        if (m_LCharEvent is not { ActiveSelf: true } || m_LEvent == null) return false;
        ShowLEvent();
        return true;
    }
}
