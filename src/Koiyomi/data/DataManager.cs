using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The long-lived keeper of the player's state and the content tables; survives every scene change.
/// Partial: saved data, scene flow and the table lookups live in their own files.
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
    public Node? m_ActiveFadeL;
    public int m_TutrialNo;
    public int m_AvaterNo = 1;
    public string m_SinarioName = "";
    public bool m_isVibe = true;
    public float m_FeedSpeed = 0.5f;
    public bool m_isStlLoad;
    public DateTime? m_OldTime;
}
