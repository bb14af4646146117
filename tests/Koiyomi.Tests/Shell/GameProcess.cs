using System.Diagnostics;

namespace Koiyomi.Tests.Shell;

/// <summary>The game of this test build, started as a child process with its output read by the test.</summary>
internal static class GameProcess
{
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "koiyomi.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    public static ProcessStartInfo StartInfo(params string[] args) => StartInfo((IEnumerable<string>)args);
}
