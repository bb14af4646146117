using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Makes the talk scene's fade layer the one the scene changes and the end of loading act on.</summary>
public sealed class SceneBackCtrl_talk : Component
{
    public Node? m_LFade;

    protected override void Start()
    {
        // The fade layer is added last of all, after this part of the scene was built: find it by name then.
        m_LFade ??= Node.Scene?.Roots.FirstOrDefault(r => r.Name == "L_Fade" && !r.IsDestroyed);
        if (m_LFade == null || !DataManager.Exists) return;
        DataManager.Instance!.m_ActiveFadeL = m_LFade;
    }
}
