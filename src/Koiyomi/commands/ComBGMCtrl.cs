using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>BGM and BGM_STOP: music by name with a 0.5-second ramp in or out.</summary>
public sealed class ComBGMCtrl : StageCommand
{
    public Classes.BGM m_Data = new();
    public IStageSound m_Sound = ManagerSound.Shared;

    public const float FadeSeconds = 0.5f;

    protected override string CommandName => "BGM";

    public override void JoinStage(Stage stage, StageWindow window)
    {
        m_Sound = stage.Sound;
    }

    public override void CommandON(string CommandLine) => Launch(CommandLine, false, ie_commandON());

    public void BGM_STOP(string commandLine) => Launch(commandLine, false, ie_bgm_stop());

    private IEnumerator ie_commandON()
    {
        CommandArgs.Apply(CommandName, m_Lines, m_Data, CommandKeys.BGM);
        // The music is chosen by name only; "filename" and "fadeTime" are kept and steer nothing.
        var name = m_Data.m_Name ?? "";
        StoryEvents.Raise(new MusicStarted(name));
        m_Sound.PlayBGMFadeIN(name, FadeSeconds);
        yield return new WaitForSeconds(FadeSeconds);
        m_isFinish = true;
    }

    private IEnumerator ie_bgm_stop()
    {
        var scratch = new Classes.BGM { m_Name = "" };
        CommandArgs.Apply("BGM_STOP", m_Lines, scratch, CommandKeys.BGM_STOP);
        StoryEvents.Raise(new MusicStopped());
        m_Sound.BGMFadeOut(scratch.m_Name ?? "", FadeSeconds);
        yield return new WaitForSeconds(FadeSeconds);
        m_isFinish = true;
    }
}
