using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>VOICE: plays the voice named by the last item; the scenario does not wait for it.</summary>
public sealed class ComVoiceCtrl : StageCommand
{
    public string m_VoiceName = "";
    public IStageSound m_Sound = ManagerSound.Shared;

    protected override string CommandName => "VOICE";

    public override void JoinStage(Stage stage, StageWindow window)
    {
        m_Sound = stage.Sound;
    }

    public override void CommandON(string CommandLine) => Launch(CommandLine, true, ie_commandON());

    private IEnumerator ie_commandON()
    {
        // Every item names the voice, whatever its key; the last one wins. A line naming none plays nothing,
        // never the voice of an earlier line.
        m_VoiceName = "";
        foreach (var item in m_Lines)
        {
            var (_, value) = CommandArgs.Item(item);
            if (value == null) { Log.Debug($"VOICE: no value in '{item}'"); continue; }
            m_VoiceName = value;
        }
        if (m_VoiceName.Length == 0)
        {
            Log.Debug($"VOICE: no voice named in '{string.Join(",", m_Lines)}'");
            yield break;
        }
        var played = m_Sound.PlayVoice(m_VoiceName, 1.0f);
        StoryEvents.Raise(new VoicePlayed(m_VoiceName, played));
        yield return new WaitForSeconds(0);
    }
}
