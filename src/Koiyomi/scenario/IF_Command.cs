namespace Koiyomi;

/// <summary>The interface of every command controller: start it, then poll it once per frame.</summary>
public interface IF_Command
{
    void CommandON(string CommandLine);
    bool isFinish();
}
