/*
 * Each command starts one coroutine that applies the arguments, tweens the cover's opacity to 0,
 * waits the fixed Duration and only then sets m_isFinish; time and wait are stored in m_Data but
 * do not change the fade.
 */
using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>FADE_IN: clears the fade cover over 0.3 second and hides it.</summary>
public sealed class ComFADEINCtrl : StageCommand
{
    public Node? m_Fade;
    public Classes.FADEIN m_Data = new();

    public const double Duration = 0.3;

    protected override string CommandName => "FADE_IN";

    public override void JoinStage(Stage stage, StageWindow window)
    {
        m_Fade = stage.FadeCover;
    }

    public override void CommandON(string CommandLine) => Launch(CommandLine, false, ie_commandON());

    private IEnumerator ie_commandON()
    {
        CommandArgs.Apply(CommandName, m_Lines, m_Data, CommandKeys.FADEIN);
        StoryEvents.Raise(new FadedIn());
        if (m_Fade != null && StageWidgets.ColourOf(m_Fade) is { } img) Tweens.Fade(img, 0f, Duration);
        yield return new WaitForSeconds(Duration);
        // Deactivated only after the wait: hiding the cover sooner would cut the fade short.
        m_Fade?.SetActive(false);
        m_isFinish = true;
        yield return null;
    }
}
