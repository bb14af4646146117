using System.Diagnostics;

namespace Koiyomi.Testing;

/// <summary>xdotool, for tests that drive a real window as a player's mouse and keys would.</summary>
public static class XdoTool
{
    /// <summary>Runs xdotool with these arguments and gives what it printed.</summary>
    public static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }
}
