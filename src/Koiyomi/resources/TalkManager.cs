using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The talk scene's resource keeper and bookkeeper; lives as long as the talk scene.
/// Partial: figures and faces, resource lookup, cloud fetches and end-of-episode bookkeeping have their own files.
/// </summary>
public partial class TalkManager : SceneSingleton<TalkManager>
{
    public const string ObjectTag = "TalkManager";

    /// <summary>True while a figure load runs (and, with the opposite sense, for cloud fetches).</summary>
    public bool m_isUsing;

    /// <summary>Points this reading of the episode earns; set by the scenario's counter.</summary>
    public int m_PlusPoint;

    /// <summary>Label showing the scenario file being played.</summary>
    public Node? m_txtTestFileName;

    /// <summary>Set when this object found another TalkManager in its scene and removed itself.</summary>
    public bool IsDuplicate { get; private set; }

    protected override void Awake()
    {
        var scene = Node.Scene;
        var tagged = scene == null ? 0 : scene.AllNodes().Count(n => n.Tag == ObjectTag && !n.IsDestroyed);
        if (tagged > 1)
        {
            IsDuplicate = true;
            Node.Destroy();
        }
    }

    protected override void Start()
    {
        ResetResourceLists();
        m_PlusPoint = 0;
        UiText.Set(m_txtTestFileName, DataManager.Optional?.m_SinarioName ?? "");
    }

    /// <summary>Empties the figure, background and still lists at the scene's start (the resource files fill it in).</summary>
    partial void ResetResourceLists();
}
