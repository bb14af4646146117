using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// What every stage controller shares: the argument items of the running command and the finished flag
/// that the dispatcher polls once per frame.
/// </summary>
public abstract class StageCommand : Component, IF_Command
{
    public string[] m_Lines = Array.Empty<string>();
    public bool m_isFinish;

    public abstract void CommandON(string CommandLine);
    public bool isFinish() => m_isFinish;

    /// <summary>The command's name in log lines.</summary>
    protected abstract string CommandName { get; }

    /// <summary>Frees the pictures that earlier commands put on objects that have gone since.</summary>
    protected static void FreeUnshownPictures(IStagePictures pictures) => (pictures as StagePictureLedger)?.ReleaseUnshown();

    /// <summary>
    /// Keeps the items and starts the command's routine. A command whose keys take colours is given the whole line,
    /// and its colour items are kept whole.
    /// </summary>
    protected void Launch(string? commandLine, bool finished, System.Collections.IEnumerator routine, IReadOnlyList<string>? colourKeys = null)
    {
        m_isFinish = finished;
        m_Lines = colourKeys is { Count: > 0 } ? CommandArgs.CutWithColours(commandLine, CommandName, colourKeys) : CommandArgs.Cut(commandLine);
        StartRoutine(routine);
    }

    /// <summary>Takes what the controller works on from the stage and the message window it is built with.</summary>
    public abstract void JoinStage(Stage stage, StageWindow window);
}
