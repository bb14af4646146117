using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>An event story's banner: shows the event's banner picture and opens the story screen on that event.</summary>
public sealed class btnEventCtrl_mypage : Component
{
    public Enums.Event m_BtnEvent;
    public Image? m_imgBtn;

    public const string BannerChild = "btn_Event";

    protected override void Start()
    {
        m_imgBtn = Node.FindChild(BannerChild)?.GetComponent<Image>();
        ShowBanner();
    }

    // Right after start-up the content's pictures are still being decoded, one a frame: take the banner when it comes.
    protected override void Update()
    {
        if (m_imgBtn is { Sprite: null }) ShowBanner();
    }

    private void ShowBanner()
    {
        if (m_imgBtn != null && DataManager.Instance is { } dm) m_imgBtn.Sprite = dm.GetEventDataFromNum((int)m_BtnEvent).m_Banner;
    }

    public void TapButton()
    {
        if (DataManager.Instance is not { } dm) return;
        dm.m_SelectEvent = m_BtnEvent;
        dm.SetOldScene(Enums.Scenes.None);
        dm.ChangeScene(Enums.Scenes.StoryScene);
    }
}
