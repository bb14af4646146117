using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The start-up every scene shares: register its fade layer, show it and uncover the screen.</summary>
public sealed class SceneStartCtrl_com : Component
{
    public FadeLayerCtrl_com? m_LFade;

    protected override void Start()
    {
        if (m_LFade == null || DataManager.Instance is not { } dm) return;
        dm.SetActiveFadeL(m_LFade.rect);
        m_LFade.Node.SetActive(true);
        dm.FadeOUT(0, DataManager.SceneFadeSeconds);
    }
}
