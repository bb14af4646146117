using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Sits in the GO_TO slot; the dispatcher jumps by itself and never calls it.</summary>
public sealed class ComGOTOCtrl : Component, IF_Command
{
    public bool m_isFinish;
    public string[] m_Lines = Array.Empty<string>();
    public Classes.GOTO m_Data = new();

    private static readonly KeyTable<Classes.GOTO> Keys = new KeyTable<Classes.GOTO>()
        .Text("event", (r, v) => r.evet = v)
        .Text("filename", (r, v) => r.filename = v);

    public void CommandON(string CommandLine)
    {
        m_isFinish = false;
        m_Lines = CommandArgs.Cut(CommandLine);
        m_Data = new Classes.GOTO();
        CommandArgs.Apply("GO_TO", m_Lines, m_Data, Keys);
        m_isFinish = true;
    }

    public bool isFinish() => m_isFinish;
}
