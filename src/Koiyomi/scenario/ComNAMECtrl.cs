using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The name plate of the message window.</summary>
public sealed class ComNAMECtrl : Component, IF_Command
{
    public Node? m_NameBack;
    public Node? m_txtName;
    public bool m_isFinish;

    /// <summary>Shows the plate with the speaker of a whole name line.</summary>
    public void CommandON(string CommandLine)
    {
        m_isFinish = false;
        m_NameBack?.SetActive(true);
        var name = ScenarioText.SpeakerName(CommandLine);
        UiText.Set(m_txtName, name);
        StoryEvents.Raise(new NameShown(name));
        m_isFinish = true;
    }

    public void NAME_OFF()
    {
        m_isFinish = false;
        m_NameBack?.SetActive(false);
        StoryEvents.Raise(new NameHidden());
        m_isFinish = true;
    }

    public bool isFinish() => m_isFinish;
}
