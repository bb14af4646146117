using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The long-lived keeper of the player's state and the content tables; survives every scene change.
/// Partial: saved data, scene flow and the content tables live in their own files.
/// </summary>
public partial class DataManager : SceneSingleton<DataManager>
{
    public bool m_TESTMODE;
    public Enums.Character m_SelectChara = Enums.Character.Zenji;
    public Enums.Event m_SelectEvent = Enums.Event.Normal;
    public int m_EpisodeNo;
    public Enums.Scenes m_NowScene = Enums.Scenes.None;
    public Enums.Scenes m_OldScene = Enums.Scenes.None;
    public Enums.Menu m_SelectMenu = Enums.Menu.None;
    public List<Classes.EventData> m_EventDatas = new();
    public List<Classes.CharaData> m_CharacterDatas = DefaultCharaData();
    public List<Classes.AvaterData> m_AvaterDatas = new();
    public List<Classes.AvaterTalk> m_AvaterTalks = new();
    public List<Sprite> m_STILLData = new();
    public Node? m_ActiveFadeL;
    public Sprite?[] m_AvaterBGs = new Sprite?[Enum.GetValues<Enums.BG_Avater>().Length];
    public int m_TutrialNo;
    public int m_AvaterNo = 1;
    public string m_SinarioName = "";
    // m_isVibe and m_FeedSpeed are declared with the other saved settings (DataManager.Settings.cs).
    public bool m_isStlLoad;
    public DateTime? m_OldTime;

    /// <summary>The store the saved data goes to; the engine's current store unless a test gives its own.</summary>
    public IKeyValueStore Store { get; set; } = KeyValueStore.Current;

    /// <summary>Set when this object found an older DataManager and removed itself.</summary>
    public bool IsDuplicate { get; private set; }

    protected override void Awake()
    {
        foreach (var other in Game.Scenes.FindObjectsOfType<DataManager>())
        {
            if (other == this || other.IsDuplicate) continue;
            IsDuplicate = true;
            Node.Destroy();
            return;
        }
        Game.Scenes.DontDestroyOnLoad(Node);
        ListenToTheWindow();
        if (m_TESTMODE) StoredDataDelete();
        ReadContentTables();
        // Here rather than at Start: scene objects start before the long-lived managers do, and a scene opened
        // straight from the command line (the voice player, the text speed) must already see the saved values.
        // "AVATERNO" stands for the whole set; the rest is read too when only that row couldn't be.
        if (Store.HasKey(Keys.AvaterNo) || Store.UnreadableKeys.Contains(Keys.AvaterNo)) LoadData();
    }

    // --- going to the background ---------------------------------------------------------------

    /// <summary>The host whose window this object listens to; the one it woke in.</summary>
    private GameHost? _listened;
    private long _pausedFrame = -1;

    /// <summary>The window's going to the background and its closing reach the saved data as the host's events.</summary>
    private void ListenToTheWindow()
    {
        _listened = Game.Current;
        if (_listened == null) return;
        _listened.FocusLost += WentToBackground;
        _listened.Minimized += WentToBackground;
        _listened.Closing += OnApplicationQuit;
    }

    protected override void OnDestroy()
    {
        if (_listened == null) return;
        _listened.FocusLost -= WentToBackground;
        _listened.Minimized -= WentToBackground;
        _listened.Closing -= OnApplicationQuit;
        _listened = null;
    }

    // A window minimised loses its focus in the same frame: one save for both.
    private void WentToBackground()
    {
        if (_pausedFrame == Game.FrameCount) return;
        _pausedFrame = Game.FrameCount;
        OnApplicationPause(true);
    }

    /// <summary>The window was minimised or lost focus (true), or came back (false).</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused) SaveIfTutorialDone();
    }

    /// <summary>The game is ending. Saved too: on a desktop, closing is the last chance to keep the player's progress.</summary>
    public void OnApplicationQuit() => SaveIfTutorialDone();

    private void SaveIfTutorialDone()
    {
        if (m_TutrialNo > 5) SaveData();
    }
}
