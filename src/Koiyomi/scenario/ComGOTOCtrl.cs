using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Sits in the GO_TO slot; the dispatcher jumps by itself and never calls it.</summary>
public sealed class ComGOTOCtrl : Component, IF_Command
{
    public bool m_isFinish;
    public string[] m_Lines = Array.Empty<string>();
    public Classes.GOTO m_Data = new();

    public void CommandON(string CommandLine)
    {
        m_isFinish = false;
        m_Lines = CommandArgs.Cut(CommandLine);
        m_Data = new Classes.GOTO();
        CommandArgs.Apply("GO_TO", m_Lines, m_Data, CommandKeys.GOTO);
        m_isFinish = true;
    }

    public bool isFinish() => m_isFinish;
}
