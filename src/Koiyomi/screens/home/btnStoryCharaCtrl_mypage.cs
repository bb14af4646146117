using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>A love interest's button: opens the story screen on their main story.</summary>
public sealed class btnStoryCharaCtrl_mypage : Component
{
    public Enums.Character m_SelectChara;
    /// <summary>The "NEW" mark, shown while the main story has an episode not read yet.</summary>
    public Node? m_IconRelease;

    protected override void Start()
    {
        var data = DataManager.Instance?.GetCharaEventDataFromNo(m_SelectChara, Enums.Event.Normal);
        m_IconRelease?.SetActive(data != null && data.Contains((int)Enums.Status.New));
    }

    public void TapButton()
    {
        if (DataManager.Instance is not { } dm) return;
        dm.m_SelectChara = m_SelectChara;
        dm.m_SelectEvent = Enums.Event.Normal;
        dm.SetOldScene(Enums.Scenes.None);
        dm.ChangeScene(Enums.Scenes.StoryScene);
    }
}
