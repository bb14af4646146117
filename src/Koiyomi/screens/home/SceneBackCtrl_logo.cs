using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The logo scene: shows the maker's logo, then darkens and goes to the title.</summary>
public sealed class SceneBackCtrl_logo : Component
{
    /// <summary>Full-screen black image over the logo.</summary>
    public Image? m_FadeBlack;

    public const float ShowSeconds = 3f, FadeSeconds = 0.5f;

    protected override void Start()
    {
        if (m_FadeBlack != null) m_FadeBlack.Color = m_FadeBlack.Color with { A = 0f };
        StartRoutine(ie_changeTop());
    }

    public void ChangeTop() => StartRoutine(ie_changeTop());

    // Loads the title directly, not through a scene change, so the current scene stays as it was.
    public IEnumerator ie_changeTop()
    {
        yield return new WaitForSeconds(ShowSeconds);
        if (m_FadeBlack != null) Tweens.Fade(m_FadeBlack, 1f, FadeSeconds, Ease.Linear);
        yield return new WaitForSeconds(FadeSeconds);
        Game.Scenes.LoadScene(nameof(Enums.Scenes.TopScene));
    }
}
