using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The scenario engine of the talk scene: loads the file, dispatches its commands, plays one block per tap.
/// Partial: loading, dispatch, advancing, the message window and choices live in their own files.
/// </summary>
public partial class CommandManager : SceneSingleton<CommandManager>
{
    /// <summary>The commands of a scenario; a member's value is also the slot of its controller.</summary>
    public enum COM_NAME
    {
        BG = 0, CHARA = 1, STILL = 2, IMAGE = 3, SE = 4, BGM = 5, FADE_IN = 6, FADE_OUT = 7, WINDOW_VIEW = 8,
        QUAKE = 9, SELECT_ADD = 10, GO_TO = 11, ALBUM_FLAG = 12, NAME = 13, TALK = 14, VOICE = 15,
        SELECT_START = 16, QUAKE_STOP = 17, BGM_STOP = 18, VIBRATION = 19, BG_DELETE = 20, CHARA_DELETE = 21,
        STILL_DELETE = 22, ALL_DELETE = 23, IMAGE_DELETE = 24, NUMBER = 25, CHECK_NUM_INT = 26, END = 27,
    }

    /// <summary>Controllers sit in the slots from 0 up to the last command that has one (15, VOICE).</summary>
    public static readonly int ControllerSlots = ScenarioCommands.SlotCount;

    public bool m_isAuto;
    public Node? m_ingAuto;
    public bool m_isSkip;
    /// <summary>Shown while skip is on, as the auto mark is while auto is.</summary>
    public Node? m_ingSkip;
    public Node? m_Counter;
    public Node? m_btnReset;
    public Node? m_LConfig;
    public Node? m_Selects;
    public Node? m_TapArea;
    public Node?[] m_Commands = new Node?[ControllerSlots];
    public List<string> m_COMMAND_NAME = new();
    public string[] m_CommandLines = Array.Empty<string>();
    public string[] m_OneCommands = Array.Empty<string>();
    public int m_cntTap;
    // True until a command starts, so that a block without commands ends.
    public bool m_isCommand = true;
    public bool m_okTap;
    public List<string> m_LogLines = new();
    public Node? m_LogLayer;
    public List<string> m_FileNames = new();
    public List<string> m_BGNames = new();
    public List<string> m_FACENames = new();
    public List<string> m_STLNames = new();
    public List<string> m_VOICENames = new();
    public List<bool> m_Loads = new();
    public Node? m_FirstBlack;
    public Node? m_ingLoad;
    public DateTime m_StartTime;
    public DateTime m_EndTime;
    public int m_Value;
    public bool m_isGOTO;
    public RoutineHandle? do_auto;
    public RoutineHandle? do_skip;

    /// <summary>The running host's local clock; headless runs put one on virtual time so their log reads the same on every run.</summary>
    public static Func<DateTime> LocalClock
    {
        get => Game.State.Part<RunSettings>().LocalClock;
        set => Game.State.Part<RunSettings>().LocalClock = value;
    }

    protected override void Start()
    {
        m_BGNames = new List<string>();
        m_STLNames = new List<string>();
        m_FACENames = new List<string>();
        m_VOICENames = new List<string>();
        StopMusic();
        m_LogLines = new List<string>();
        StoryEvents.Raised += OnOwnStoryEvent;
        BuildCommandNames();
        m_StartTime = LocalClock();
        StartRoutine(ie_readFile());
    }

    protected override void OnDestroy()
    {
        StoryEvents.Raised -= OnOwnStoryEvent;
        base.OnDestroy();
    }

    protected override void Update()
    {
        // Development aid on keyboards: drop what nothing uses.
        if (Game.Current != null && Game.Input.KeyWentDown(Key.G)) Assets.ReleaseUnused();
    }

    /// <summary>Loads the scenario again from the start of the loading routine. Nothing calls it.</summary>
    public void ReadFile() => StartRoutine(ie_readFile());

    /// <summary>
    /// Restarts the story by reloading the scene. Nothing calls it; the restart button can. Scene names are
    /// case-sensitive here, so it names the talk scene exactly.
    /// </summary>
    public void Reset() => Game.Scenes.LoadScene(Enums.Scenes.TalkScene.ToString());

    /// <summary>Builds the command names, loads the scenario and accepts taps. Nothing calls it.</summary>
    public void Initialize()
    {
        BuildCommandNames();
        StartRoutine(ie_readFile());
        m_okTap = true;
    }

    private void BuildCommandNames() => m_COMMAND_NAME = Enum.GetNames<COM_NAME>().ToList();

    private static void StopMusic()
    {
        try
        {
            SoundManager.Optional?.StopBGM();
        }
        catch (Exception e) { Log.Error($"StopBGM failed: {e.Message}"); }
    }

    /// <summary>Further layers that, while shown, lie over the story area (the menu panel, for one).</summary>
    public List<Node> m_Overlays = new();

    /// <summary>The story is on screen for the player: loaded, and neither left nor over.</summary>
    public bool IsStoryLive => !IsOver && m_FirstBlack is not { ActiveInHierarchy: true };

    /// <summary>Hides what lies over the picture at the player's wish; none in scenes without it.</summary>
    public HideWindowCtrl_talk? m_HideWindow;

    /// <summary>
    /// No layer (backlog, settings, the menu panel) lies over the story and the window is not hidden (nor shown
    /// again by this frame's input); a choice may be open.
    /// </summary>
    public bool IsStoryInView =>
        !(m_HideWindow?.HoldsInput ?? false)
        && !(m_LogLayer?.ActiveInHierarchy ?? false) && !(m_LConfig?.ActiveInHierarchy ?? false)
        && !m_Overlays.Any(o => o.ActiveInHierarchy);

    /// <summary>True when a key may tap the story area: it is shown and no choice or layer lies over it.</summary>
    public bool IsStoryAreaReachable => m_TapArea is { } area && area.ActiveInHierarchy && !IsChoiceOpen && IsStoryInView;

    /// <summary>The controller in a slot, or none when the slot is empty or holds no controller.</summary>
    public IF_Command? Controller(COM_NAME slot)
    {
        var i = (int)slot;
        if (i < 0 || i >= m_Commands.Length) return null;
        var n = m_Commands[i];
        return n == null || n.IsDestroyed ? null : n.GetComponent<IF_Command>();
    }

    public T? Controller<T>(COM_NAME slot) where T : class => Controller(slot) as T;

    private ComTALKCtrl? TalkCtrl => Controller<ComTALKCtrl>(COM_NAME.TALK);
    private ComNAMECtrl? NameCtrl => Controller<ComNAMECtrl>(COM_NAME.NAME);

    private static DataManager? Data => DataManager.Optional;

    /// <summary>Starts a scene change for the story and tells a recording run about it.</summary>
    private static void ChangeSceneTo(Enums.Scenes scene)
    {
        StoryEvents.Raise(new SceneChanged(scene));
        Data?.ChangeScene(scene);
    }
}
