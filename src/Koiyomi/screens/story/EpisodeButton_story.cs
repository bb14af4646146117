using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// What the event and main-story episode buttons share: the three children found by name, the marks of a
/// status, the label with number and title, and the check that the episode's scenario file is there.
/// </summary>
public abstract class EpisodeButton_story : Component
{
    public const string ButtonName = "btn_Episode";
    public const string LockName = "img_Lock";
    public const string NewName = "icon_New";
    public const string ReadName = "icon_Read";
    public const string LabelName = "txt_Episode";

    public int m_EpisodeNo;
    public Node? m_btnEpisode;
    public Node? m_imgLock;
    public Node? m_imgNew;

    private Node? _read;
    private Text? _label;

    /// <summary>The story whose episodes this button lists.</summary>
    protected abstract Enums.Event Story(DataManager dm);

    public abstract void TapBtnEpisode();

    protected void FindParts()
    {
        m_btnEpisode ??= Node.FindChild(ButtonName);
        m_imgLock ??= Node.FindChild(LockName);
        m_imgNew ??= Node.FindChild(NewName);
        _read ??= Node.FindChild(ReadName);
        _label ??= m_btnEpisode?.FindChild(LabelName)?.GetComponent<Text>();
    }

    public void CheckEpisode(int i_episodeNo, int i_status)
    {
        // A list is filled before the buttons of a layer shown for the first time have started.
        FindParts();
        m_EpisodeNo = i_episodeNo;
        if (_label != null && DataManager.Instance is { } dm)
            _label.text = (StoryManager.Exists ? StoryManager.Instance!.Titles : EpisodeTitles.Empty).Label(Story(dm), dm.m_SelectChara, i_episodeNo);
        switch ((Enums.Status)i_status)
        {
            case Enums.Status.Open: Marks(isNew: false, locked: false); break;
            case Enums.Status.New: Marks(isNew: true, locked: false); break;
            case Enums.Status.Lock: Marks(isNew: false, locked: true); break;
        }
    }

    private void Marks(bool isNew, bool locked)
    {
        m_imgNew?.SetActive(isNew);
        m_imgLock?.SetActive(locked);
        _read?.SetActive(!isNew && !locked);
        // The cover takes the touch; the button under it also leaves the keyboard's reach.
        if (m_btnEpisode?.GetComponent<Button>() is { } b) b.Interactable = !locked;
    }

    /// <summary>
    /// True when the scenario file of that episode can be read; otherwise the player is told so on the screen,
    /// the talk scene's log line is written, and nothing changes.
    /// </summary>
    public static bool Playable(string sinarioName)
    {
        var folder = CommandManager.SinarioFolder ?? CommandManager.DefaultSinarioFolder;
        if (File.Exists(Path.Combine(folder, sinarioName))) return true;
        Log.Debug("ERROR.");
        Log.Debug($"{sinarioName} is NOTHING.");
        if (StoryManager.Exists) StoryManager.Instance!.m_Notice?.Show(StoryNotice_story.NotReady);
        return false;
    }
}

/// <summary>One episode button of a character's event list.</summary>
public sealed class btnEpisodeCtrl_story : EpisodeButton_story
{
    protected override void Start() => FindParts();

    protected override Enums.Event Story(DataManager dm) => dm.m_SelectEvent;

    public override void TapBtnEpisode()
    {
        if (DataManager.Instance is not { } dm) return;
        if (!Playable(ScenarioNames.Event(dm.m_SelectEvent, dm.m_SelectChara, m_EpisodeNo))) return;
        dm.SetEventSinarioName(m_EpisodeNo);
        dm.SetOldScene(Enums.Scenes.StoryScene);
        dm.ChangeScene(Enums.Scenes.TalkScene);
    }
}

/// <summary>One episode button of a character's main-story list.</summary>
public sealed class btnMainEpisodeCtrl_story : EpisodeButton_story
{
    protected override void Awake() => FindParts();

    protected override Enums.Event Story(DataManager dm) => Enums.Event.Normal;

    public override void TapBtnEpisode()
    {
        if (DataManager.Instance is not { } dm) return;
        if (!Playable(ScenarioNames.Main(dm.m_SelectChara, m_EpisodeNo))) return;
        dm.SetCharSinarioName(m_EpisodeNo);
        dm.ChangeScene(Enums.Scenes.TalkScene);
    }
}
