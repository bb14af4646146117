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
        if (m_TESTMODE) StoredDataDelete();
        ReadContentTables();
        // Here rather than at Start: scene objects start before the long-lived managers do, and a scene opened
        // straight from the command line (the voice player, the text speed) must already see the saved values.
        // "AVATERNO" stands for the whole set; the rest is read too when only that row couldn't be.
        if (Store.HasKey(Keys.AvaterNo) || Store.UnreadableKeys.Contains(Keys.AvaterNo)) LoadData();
    }

    protected override void Start()
    {
        _wasForeground = IsForeground();
    }

    // --- going to the background ---------------------------------------------------------------

    private bool _wasForeground = true;
    private bool _quitHandled;

    private static bool IsForeground()
    {
        var input = Game.Current?.Input;
        return input == null || (input.HasFocus && !input.IsMinimized);
    }

    protected override void Update()
    {
        var fg = IsForeground();
        if (_wasForeground && !fg) OnApplicationPause(true);
        _wasForeground = fg;
        if (Game.Current?.Input.CloseRequested == true) OnApplicationQuit();
    }

    /// <summary>The window was minimised or lost focus (true), or came back (false).</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused) SaveIfTutorialDone();
    }

    /// <summary>
    /// The window is closing. Saved too: on a desktop, closing is the last chance to keep the player's progress.
    /// Runs once however many times the close is reported.
    /// </summary>
    public void OnApplicationQuit()
    {
        if (_quitHandled) return;
        _quitHandled = true;
        SaveIfTutorialDone();
    }

    private void SaveIfTutorialDone()
    {
        if (m_TutrialNo > 5) SaveData();
    }
}
