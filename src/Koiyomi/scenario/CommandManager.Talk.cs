using System.Collections;

namespace Koiyomi;

// The message window as the block player drives it: name plate, text feed, backlog forms.
public partial class CommandManager
{
    public const string BacklogNameFormat = "<color=#FF00EDFF>{0}</color>\n";

    public void NAME_OFF() => NameCtrl?.NAME_OFF();

    /// <summary>A name or a line is about to show: the window comes in unless the story has its own say.</summary>
    private void ShowWindowForTalk() => Controller<ComWINDOWCtrl>(COM_NAME.WINDOW_VIEW)?.ShowForTalk();

    public void TALK_OFF() => TalkCtrl?.TALK_OFF();

    /// <summary>Feeds a talk text into the window and waits until it is shown whole.</summary>
    public IEnumerator ie_talk(string talk)
    {
        var ctrl = TalkCtrl;
        ctrl?.CommandON(talk);
        // A restored block stands as it was left: its talk whole.
        if (_quietBlock) ctrl?.FeedFinish();
        yield return null;
        while (ctrl != null && !ctrl.IsDestroyed && !ctrl.isFinish()) yield return null;
        m_isCommand = true;
    }

    /// <summary>The backlog form of a name line: the speaker in the name colour, then a line break.</summary>
    public string makeName(string item) => string.Format(BacklogNameFormat, ScenarioText.SpeakerName(item));

    /// <summary>The backlog form of a talk text: its line marks as line breaks.</summary>
    public string makeTalk(string item) => item.Replace("<br>", "\n");
}
