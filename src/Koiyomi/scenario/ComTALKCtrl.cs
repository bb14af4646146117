using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The text area of the message window: feeds a text character by character.</summary>
public sealed class ComTALKCtrl : Component, IF_Command
{
    public Node? m_txtTalk;
    // Idle at start: a new text is refused while this is false.
    public bool m_isFinish = true;
    public string m_Talk = "";
    public RoutineHandle? do_command;

    /// <summary>Seconds per character at a feed speed from 0 (slow) to 1 (fast), in single precision.</summary>
    public static float FeedDelay(float feedSpeed) => feedSpeed * -0.099f + 0.1f;

    public void CommandON(string commandLine)
    {
        if (!m_isFinish) return;
        m_isFinish = false;
        m_Talk = commandLine ?? "";
        do_command = StartRoutine(ie_commandOn());
    }

    public IEnumerator ie_commandOn()
    {
        m_Talk = m_Talk.Replace("<br>", "\n");
        var speed = DataManager.Optional?.m_FeedSpeed ?? 0.5f;
        // The float delay is taken at its decimal value (0.1, not 0.100000001) so that waits land on whole frames.
        var delay = double.Parse(FeedDelay(speed).ToString(System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);
        var cm = CommandManager.Optional;
        if (cm != null && cm.m_isSkip)
        {
            Show(m_Talk);
            yield return null;
            Finish();
            yield break;
        }
        // The whole text is laid out once and revealed in place: laid out piece by piece, a word near the edge
        // would jump to the next line as it grew, and a long text would cost its length squared.
        var length = Markup.Parse(m_Talk).Length;
        UiText.Set(m_txtTalk, m_Talk, 0);
        yield return new WaitForSeconds(delay);
        for (var i = 1; i <= length; i++)
        {
            UiText.Reveal(m_txtTalk, i);
            yield return new WaitForSeconds(delay);
        }
        Finish();
    }

    /// <summary>Shows the rest of the text at once when a feed is running.</summary>
    public void FeedFinish()
    {
        if (do_command == null) return;
        StopRoutine(do_command);
        do_command = null;
        Show(m_Talk);
        m_isFinish = true;
        StoryEvents.Raise(new TalkShown(m_Talk));
    }

    /// <summary>Empties the text area; a running feed is not stopped.</summary>
    public void TALK_OFF()
    {
        m_isFinish = false;
        Show("");
        StoryEvents.Raise(new TalkCleared());
        m_isFinish = true;
    }

    public bool isFinish() => m_isFinish;

    /// <summary>Nothing calls it.</summary>
    public void ResetFinish() => m_isFinish = false;

    private void Show(string text) => UiText.Set(m_txtTalk, text);

    private void Finish()
    {
        m_isFinish = true;
        do_command = null;
        StoryEvents.Raise(new TalkShown(m_Talk));
    }
}
