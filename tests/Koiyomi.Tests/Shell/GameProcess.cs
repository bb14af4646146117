using System.Diagnostics;

namespace Koiyomi.Tests.Shell;

/// <summary>The game of this test build, started as a child process with its output read by the test.</summary>
internal static class GameProcess
{
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        // KOIYOMI_GAME names another build of the game to drive: build/check-native.sh points it at the player's build.
        var other = Environment.GetEnvironmentVariable("KOIYOMI_GAME");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(other) ? "dotnet" : other)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        if (string.IsNullOrEmpty(other)) psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "koiyomi.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    public static ProcessStartInfo StartInfo(params string[] args) => StartInfo((IEnumerable<string>)args);
}
