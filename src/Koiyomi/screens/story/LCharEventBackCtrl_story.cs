using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>One love interest's episodes of the selected event, with the event's banner and summary and the name plate.</summary>
public sealed class LCharEventBackCtrl_story : Component
{
    public btnEpisodeCtrl_story[] m_Btns = Array.Empty<btnEpisodeCtrl_story>();
    public Image? m_Banner;
    public Image? m_NamePlate;
    public Sprite?[] m_Names = Array.Empty<Sprite?>();
    public Text? m_txtSummary;

    /// <summary>Brought back to the top whenever the list is filled.</summary>
    public ScrollView? m_Scroll;
    public Text? m_txtTitle;

    public void SetEvent()
    {
        if (DataManager.Instance is not { } dm || StoryManager.Instance is not { } story) return;
        var status = dm.GetCharaEventDataFromNo(dm.m_SelectChara, dm.m_SelectEvent);
        story.m_EventStatus = status;
        if (m_Banner != null) m_Banner.Sprite = story.m_EventData.m_Banner;
        if (m_NamePlate != null) m_NamePlate.Sprite = StoryLists.Entry(m_Names, dm.m_SelectChara);
        if (m_txtSummary != null) m_txtSummary.text = story.m_EventData.m_Summary;
        if (m_txtTitle != null) m_txtTitle.text = story.m_EventData.m_Name;
        StoryLists.Fill(m_Btns, status);
        m_Scroll?.MoveBy(-m_Scroll.Offset);
    }
}

/// <summary>One love interest's main-story episodes with the header, the picture and the points the endings still need.</summary>
public sealed class LCharMainBackCtrl_story : Component
{
    public Enums.Character m_SelectMem = Enums.Character.None;
    public Image? m_Header;
    public Image? m_imgCharacter;
    public btnMainEpisodeCtrl_story[] m_EpisodeBtns = Array.Empty<btnMainEpisodeCtrl_story>();
    public Sprite?[] m_Headers = Array.Empty<Sprite?>();
    public Sprite?[] m_Characters = Array.Empty<Sprite?>();
    public Text? m_txtPoint;
    public Text? m_txtPEnd;
    public Text? m_txtSEnd;

    public ScrollView? m_Scroll;

    protected override void Start() => ShowCharacter();

    private void ShowCharacter()
    {
        if (DataManager.Instance is not { } dm) return;
        m_SelectMem = dm.m_SelectChara;
        if (m_Header != null) m_Header.Sprite = StoryLists.Entry(m_Headers, m_SelectMem);
        if (m_imgCharacter != null) m_imgCharacter.Sprite = StoryPictures.Bust(StoryLists.Entry(m_Characters, m_SelectMem));
    }

    public void SetInformation()
    {
        if (DataManager.Instance is not { } dm || StoryManager.Instance is not { } story) return;
        // The layer is filled before its own start-up on the first show; the header must already match.
        ShowCharacter();
        var status = dm.GetCharaEventDataFromNo(dm.m_SelectChara, Enums.Event.Normal);
        story.m_EventStatus = status;
        StoryLists.Fill(m_EpisodeBtns, status);
        var p = dm.GetCharaDataFromNo(dm.m_SelectChara)?.m_Point ?? 0;
        var (point, sweet, premium) = PointTexts(p);
        if (m_txtPoint != null) m_txtPoint.text = point;
        if (m_txtSEnd != null) m_txtSEnd.text = sweet;
        if (m_txtPEnd != null) m_txtPEnd.text = premium;
        m_Scroll?.MoveBy(-m_Scroll.Offset);
    }

    /// <summary>The points, and what the sweet and the premium ending still need (six digits, 0 once reached).</summary>
    public static (string point, string sweet, string premium) PointTexts(int p) =>
        (string.Format("{0}pt", p),
         string.Format("{0:000000}", Math.Max(0L, (long)Enums.Ending.Sweet - p)),
         string.Format("{0:000000}", Math.Max(0L, (long)Enums.Ending.Premium - p)));
}

/// <summary>Filling a list: every button gets its episode number and the status entry of its place.</summary>
internal static class StoryLists
{
    public static void Fill(IReadOnlyList<EpisodeButton_story> buttons, IReadOnlyList<int> status)
    {
        for (var i = 0; i < buttons.Count; i++)
            buttons[i].CheckEpisode(i + 1, i < status.Count ? status[i] : (int)Enums.Status.Lock);
    }

    /// <summary>The picture of a character, or none for a character without one.</summary>
    public static Sprite? Entry(Sprite?[] pictures, Enums.Character c) =>
        (int)c >= 0 && (int)c < pictures.Length ? pictures[(int)c] : null;
}
