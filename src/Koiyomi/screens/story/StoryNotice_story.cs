/*
 * Shows a message at full opacity, holds it for ShownSeconds, fades its group out and switches the
 * node off; a further Show in the meantime replaces the text and restarts the whole wait.
 */
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>A soft line over the list that tells the player something and fades away by itself.</summary>
public sealed class StoryNotice_story : Component
{
    public const string NotReady = "このお話は、ただいま準備中です。もうしばらくお待ちください。";
    public const float ShownSeconds = 2.4f, FadeSeconds = 0.4f;

    public Text? m_Text;
    public CanvasGroup? m_Group;
    private RoutineHandle? _hiding;

    public string? Shown => Node.ActiveSelf ? m_Text?.text : null;

    public void Show(string line)
    {
        if (m_Text != null) m_Text.text = line;
        Node.SetActive(true);
        // A fade still running from the previous message would pull the new one's alpha down
        // again, so it is killed first.
        if (m_Group != null) { Tweens.Kill(m_Group); m_Group.Alpha = 1; }
        if (_hiding != null) StopRoutine(_hiding);
        _hiding = StartRoutine(HideRoutine());
    }

    private System.Collections.IEnumerator HideRoutine()
    {
        yield return new WaitForSeconds(ShownSeconds);
        if (m_Group != null) Tweens.Fade(m_Group, 0, FadeSeconds, Ease.Linear);
        yield return new WaitForSeconds(FadeSeconds);
        Node.SetActive(false);
    }
}
