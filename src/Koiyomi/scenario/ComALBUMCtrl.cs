using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Sits in the ALBUM_FLAG slot; album flags record nothing.</summary>
public sealed class ComALBUMCtrl : Component, IF_Command
{
    public bool m_isFinish;

    public void CommandON(string CommandLine) => m_isFinish = false;

    public bool isFinish() => m_isFinish;
}
