using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>FADE_OUT: covers the stage and the message window with a colour over 0.3 second.</summary>
public sealed class ComFADEOUTCtrl : StageCommand
{
    /// <summary>The fade cover, shared with FADE_IN.</summary>
    public Node? m_Fade;
    public Classes.FADEOUT m_Data = new();
    /// <summary>The whole command line: the colour holds parentheses that would cut the argument text short.</summary>
    public string m_Line = "";

    public const double Duration = 0.3;

    protected override string CommandName => "FADE_OUT";

    public override void JoinStage(Stage stage, StageWindow window)
    {
        m_Fade = stage.FadeCover;
    }

    public override void CommandON(string CommandLine)
    {
        m_Line = CommandLine ?? "";
        Launch(m_Line, false, ie_commandON(), CommandKeys.FADEOUT.ColourKeys);
    }

    private IEnumerator ie_commandON()
    {
        if (!m_Lines.Any(item => CommandArgs.Item(item).key == "color")) Log.Debug($"FADE_OUT: no colour in '{m_Line}'");
        CommandArgs.Apply(CommandName, m_Lines, m_Data, CommandKeys.FADEOUT);
        var col = m_Data.m_Color with { A = 0 };
        m_Data.m_Color = col;
        StoryEvents.Raise(new FadedOut(col));

        if (m_Fade != null)
        {
            StageWidgets.SetColor(m_Fade, col);
            m_Fade.SetActive(true);
            if (StageWidgets.ColourOf(m_Fade) is { } img) Tweens.Fade(img, 1f, Duration);
        }
        yield return new WaitForSeconds(Duration);
        m_isFinish = true;
    }
}
