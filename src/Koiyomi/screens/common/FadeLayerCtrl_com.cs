using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The black layer every scene carries above everything else: it covers and uncovers the scene on a change,
/// and its blocker swallows touches while the scene is busy.
/// </summary>
public sealed class FadeLayerCtrl_com : Component
{
    /// <summary>Full-screen black image; only its opacity is animated.</summary>
    public Node? m_FadeBlack;
    /// <summary>Full-screen transparent layer that swallows every touch while shown.</summary>
    public Node? m_NoTouch;
    public RoutineHandle? do_fade;

    public Node rect => Node;

    private IHasColor? Black => m_FadeBlack?.Components.OfType<IHasColor>().FirstOrDefault();

    /// <summary>Whether the black image hides the scene completely.</summary>
    public bool IsCovered => m_FadeBlack is { ActiveInHierarchy: true } && Black is { Color.A: >= 0.999f };

    protected override void Awake()
    {
        // The layer of the scene created last wins.
        if (DataManager.Instance is { } dm) dm.m_ActiveFadeL = rect;
    }

    protected override void Start()
    {
        m_NoTouch?.SetActive(false);
    }

    /// <summary>Covers the screen: after <paramref name="interval"/> seconds, clear to black in <paramref name="w_t"/>.</summary>
    public void FadeIN(float interval, float w_t) => Restart(ie_fade(interval, w_t, false));

    /// <summary>Uncovers the screen: black to clear in <paramref name="w_t"/>, then the image is hidden.</summary>
    public void FadeOUT(float interval, float w_t) => Restart(ie_fade(interval, w_t, true));

    public void SetNoTouchActive(bool b_active) => m_NoTouch?.SetActive(b_active);

    // A new fade replaces the running one at once; it starts from its own opacity, not from where the old one stopped.
    private void Restart(IEnumerator fade)
    {
        if (do_fade is { IsRunning: true })
        {
            StopRoutine(do_fade);
            do_fade = null;
            if (Black is { } black) Tweens.Kill(black);
        }
        do_fade = StartRoutine(fade);
    }

    public IEnumerator ie_fade(float interval, float w_t, bool b_isOut)
    {
        var black = Black;
        m_FadeBlack?.SetActive(true);
        if (black != null) black.Color = black.Color with { A = b_isOut ? 1f : 0f };
        var target = b_isOut ? 0f : 1f;
        if (interval != 0) yield return new WaitForSeconds(interval);
        if (black != null) Tweens.Fade(black, target, w_t, Ease.Linear);
        yield return new WaitForSeconds(w_t);
        if (b_isOut) m_FadeBlack?.SetActive(false);
    }
}
