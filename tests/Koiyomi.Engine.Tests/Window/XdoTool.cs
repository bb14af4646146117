using System.Diagnostics;

namespace Koiyomi.Engine.Tests.Window;

/// <summary>Synthetic input from xdotool, sent to one window so that another test's window cannot catch it.</summary>
internal static class XdoTool
{
    /// <summary>Runs xdotool to its end and returns what it printed.</summary>
    public static string Run(params string[] args)
    {
        using var p = Start(args);
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    /// <summary>Starts xdotool and returns at once, so that a window's loop can run while the input arrives.</summary>
    public static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>The id of the window with this title; fails the test when there is none.</summary>
    public static string WindowNamed(string title)
    {
        var id = Run("search", "--name", title).Trim().Split('\n')[0];
        Xunit.Assert.False(string.IsNullOrEmpty(id), "the window was not found by its title");
        return id;
    }
}
