using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The chosen avatar on its background with a speech bubble saying a line of its character for this time of day.
/// An avatar number without a record shows nothing; a character without lines for now leaves the area as it was.
/// </summary>
public sealed class AvaterAreaBackCtrl_mypage : Component
{
    public Image? m_imgAvater;
    public Image? m_imgBG;
    /// <summary>The bubble; its first child holds the bubble's text.</summary>
    public Node? m_TalkBack;

    // Awake, not Start: the parts must be hidden before the manager's and the page's start-up show the avatar.
    protected override void Awake() => Show(false);

    public void SetAvater()
    {
        if (DataManager.Instance is not { } dm) return;
        var avater = dm.GetAvaterData(dm.m_AvaterNo);
        if (avater.m_No == 0)
        {
            Show(false);
            return;
        }
        if (dm.GetTalkAvater(avater.m_No) is not { } line) return;
        Show(true);
        if (m_TalkBack is { Children.Count: > 0 } bubble && bubble.Children[0].GetComponent<Text>() is { } text) text.text = line;
        ShowPictures(dm, avater);
    }

    private void ShowPictures(DataManager dm, Classes.AvaterData avater)
    {
        if (m_imgAvater != null) m_imgAvater.Sprite = avater.m_Avater;
        if (m_imgBG != null) m_imgBG.Sprite = dm.GetAvaterBGFromNum(avater.m_NumBG);
    }

    // Right after start-up the content's pictures are still being decoded, one a frame: take them when they come.
    protected override void Update()
    {
        if (m_imgAvater is not { Sprite: null, Node.ActiveSelf: true } && m_imgBG is not { Sprite: null, Node.ActiveSelf: true }) return;
        if (DataManager.Instance is { } dm && dm.GetAvaterData(dm.m_AvaterNo) is { m_No: not 0 } avater) ShowPictures(dm, avater);
    }

    private void Show(bool shown)
    {
        m_imgAvater?.Node.SetActive(shown);
        m_imgBG?.Node.SetActive(shown);
        m_TalkBack?.SetActive(shown);
    }
}
