using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Goes from a given scene to another, remembering the first for the back button.</summary>
public sealed class btnSceneChangeCtrl_com : Component
{
    public Enums.Scenes m_NowScene = Enums.Scenes.None;
    public Enums.Scenes m_Change = Enums.Scenes.MyPageScene;

    public void TapButton()
    {
        if (DataManager.Instance is not { } dm) return;
        dm.SetOldScene(m_NowScene);
        dm.ChangeScene(m_Change);
    }
}
