using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The my page's 「続きから」 card: shown while the store keeps a half-read episode, with its title and the line it
/// stood at; a click opens the episode there. A kept reading whose file is gone is dropped with one log line.
/// </summary>
public sealed class ContinueCard_mypage : Component
{
    public const float Y = -Canvas.Height / 2 + 92, W = 600, H = 132, Radius = 28, TitleSize = 24, LineSize = 19;
    /// <summary>The kept line is cut to this many characters, so that it stays on one line of the card.</summary>
    public const int LineLength = 26;

    public Node? m_txtTitle;
    public Node? m_txtLine;
    public KeptReading? m_Kept;

    public static ContinueCard_mypage Build(Node root)
    {
        var card = root.AddChild(new Node("ContinueCard")).Place(0, Y, W, H);
        card.AddComponent(new Image { Color = Palette.DeepRose.WithAlpha(0.94f), CornerRadius = Radius });
        var ctrl = new ContinueCard_mypage
        {
            m_txtTitle = SceneText.Label(card, "txtTitle", "", TitleSize, Color.White).Place(0, 24, W - 40, 40),
            m_txtLine = SceneText.Label(card, "txtLine", "", LineSize, Color.White.WithAlpha(0.9f), bold: false).Place(0, -26, W - 40, 34),
        };
        card.AddComponent<Button>().AddListener(ctrl.TapContinue);
        card.AddComponent(ctrl);
        return ctrl;
    }

    /// <summary>The kept reading when its file is still there; one that can't be continued is dropped.</summary>
    public static KeptReading? Offered()
    {
        var store = KeyValueStore.Current;
        var kept = ReadingKeep.Read(store);
        if (kept == null)
        {
            if (store.HasKey(ReadingKeep.Key)) ReadingKeep.Drop(store);
            return null;
        }
        if (CommandManager.ReadScenario(CommandManager.DefaultSinarioFolder, kept.Position.FileName) == null)
        {
            Log.Error($"The kept reading of {kept.Position.FileName} is dropped: the file is gone.");
            ReadingKeep.Drop(store);
            return null;
        }
        return kept;
    }

    protected override void Start()
    {
        m_Kept = Offered();
        Node.SetActive(m_Kept != null);
        if (m_Kept == null) return;
        var label = EpisodeTitles.Load().Label(m_Kept.Event, m_Kept.Chara, m_Kept.Episode);
        UiText.Set(m_txtTitle, "続きから　" + label);
        var line = m_Kept.LastLine;
        UiText.Set(m_txtLine, line.Length > LineLength ? line[..LineLength] + "…" : line);
    }

    public void TapContinue()
    {
        if (m_Kept != null && DataManager.Instance is { } dm) ReadingKeep.Continue(dm, m_Kept);
    }
}
