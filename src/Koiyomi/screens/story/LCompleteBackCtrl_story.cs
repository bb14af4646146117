using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The message shown once per love interest, on the first visit after all three endings of the main story are
/// read. A tap anywhere or Escape (a shortcut of the layer's button) closes it.
/// </summary>
public sealed class LCompleteBackCtrl_story : Component
{
    /// <summary>The indexes of the main-story list at its end.</summary>
    public enum Story { PreEnd = 23, Premium = 24, Sweet = 25, Bitter = 26 }

    public Text? m_txtComplete;

    public static readonly IReadOnlyDictionary<Enums.Character, string> Messages = new Dictionary<Enums.Character, string>
    {
        [Enums.Character.Zenji] =
            "善治のメインストーリー\nコンプリート、おめでとう！\n\n" +
            "とどかなかった手紙と、\n口にできなかった想い。\n最後まで見届けてくれて、ありがとう。\n\n" +
            "光輝が笑顔の奥にかくしていたもの、\n蓮介が温室で待ちつづけていたものは、\nふたりの物語で明らかになります。\n\n" +
            "恋人になった善治と柚には、\nイベントストーリーで会えます。",
        [Enums.Character.Kouki] =
            "光輝のメインストーリー\nコンプリート、おめでとう！\n\n" +
            "走りつづけた彼が、\nゴールの先で伝えたかったこと。\n最後まで見届けてくれて、ありがとう。\n\n" +
            "善治が本屋の奥にしまっていた手紙、\n蓮介が温室で待ちつづけていたものは、\nふたりの物語で明らかになります。\n\n" +
            "恋人になった光輝と柚には、\nイベントストーリーで会えます。",
        [Enums.Character.Rensuke] =
            "蓮介のメインストーリー\nコンプリート、おめでとう！\n\n" +
            "待つことしか知らなかった彼が、\nはじめて自分で選んだ花の名前。\n最後まで見届けてくれて、ありがとう。\n\n" +
            "善治が本屋の奥にしまっていた手紙、\n光輝が笑顔の奥にかくしていたものは、\nふたりの物語で明らかになります。\n\n" +
            "恋人になった蓮介と柚には、\nイベントストーリーで会えます。",
    };

    /// <summary>Shows the message when it is due (and marks it shown); otherwise hides the layer.</summary>
    public void SetInformation()
    {
        var dm = DataManager.Instance;
        var chara = dm?.m_SelectChara ?? Enums.Character.None;
        var record = chara == Enums.Character.None ? null : dm!.GetCharaDataFromNo(chara);
        var list = record == null ? new List<int>() : dm!.GetCharaEventDataFromNo(chara, Enums.Event.Normal);
        if (record == null || record.m_isComplete || !AllEndingsRead(list))
        {
            Node.SetActive(false);
            return;
        }
        if (m_txtComplete != null) m_txtComplete.text = Messages.GetValueOrDefault(chara, "");
        record.m_isComplete = true;
        Node.SetActive(true);
    }

    private static bool AllEndingsRead(IReadOnlyList<int> list) =>
        list.Count > (int)Story.Bitter
        && new[] { Story.Premium, Story.Bitter, Story.Sweet }.All(i => list[(int)i] == (int)Enums.Status.Open);

    public void TapClose() => Node.SetActive(false);
}

/// <summary>A character header panel: shows the selected character's header and picture. No screen uses it yet.</summary>
public sealed class LCharacterCtrl_story : Component
{
    public Enums.Character m_SelectMem = Enums.Character.None;
    public Image? m_Header;
    public Image? m_imgCharacter;
    public btnMainEpisodeCtrl_story[] m_EpisodeBtns = Array.Empty<btnMainEpisodeCtrl_story>();
    public Text? m_txtFriendShip;
    public Text? m_txtSweetEnd;
    public Sprite?[] m_Headers = Array.Empty<Sprite?>();
    public Sprite?[] m_Characters = Array.Empty<Sprite?>();

    public void SetInformation()
    {
        m_SelectMem = DataManager.Instance?.m_SelectChara ?? Enums.Character.None;
        if (m_Header != null) m_Header.Sprite = StoryLists.Entry(m_Headers, m_SelectMem);
        if (m_imgCharacter != null) m_imgCharacter.Sprite = StoryLists.Entry(m_Characters, m_SelectMem);
    }
}

/// <summary>Holds the button groups of the six stories.</summary>
public sealed class EpisodeBtnsCtrl_story : Component
{
    public Node? m_NormalBtns;
    public Node? m_EventBtns_01;
    public Node? m_EventBtns_02;
    public Node? m_EventBtns_03;
    public Node? m_EventBtns_04;
    public Node? m_EventBtns_05;
}
