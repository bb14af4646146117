using System.Collections;

namespace Koiyomi;

/// <summary>SE: sound effects are not played in this game; the dispatcher never drives this controller.</summary>
public sealed class ComSECtrl : StageCommand
{
    protected override string CommandName => "SE";

    // It takes nothing from the stage.
    public override void JoinStage(Stage stage, StageWindow window) { }

    public override void CommandON(string CommandLine) => m_isFinish = false;

    public IEnumerator ie_commandON(string CommandLine)
    {
        yield return null;
        m_isFinish = true;
    }
}
