/*
 * Runs the shot command in a child process, with and without --verbose, and compares two outputs:
 * the log file in the data directory and the text on standard error. The start-up debug line has
 * to be in the log both times, and on the terminal only when asked for.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Koiyomi.Tests.Shell;

/// <summary>The game's terminal: debug lines go to the log file only, unless --verbose asks for them there too.</summary>
[Collection(WindowTests.Name)]
public sealed class QuietTerminalTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("koiyomi-quiet-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Debug_lines_reach_the_terminal_only_when_verbose(bool verbose)
    {
        Needs.Display();
        var args = new List<string> { "shot", "--scene", "TopScene", "--after", "0.3", "--out", Path.Combine(_data, "top.png"), "--data-dir", _data };
        if (verbose) args.Add("--verbose");
        using var p = Process.Start(GameProcess.StartInfo(args))!;
        // Standard output is read in the background while standard error is read to its end.
        // Reading them in turn could leave the game blocked on a full pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(240)), "the shot did not finish");
        _ = stdout.Result;
        output.WriteLine(stderr);
        Assert.Equal(0, p.ExitCode);

        var log = File.ReadAllText(Path.Combine(_data, AppStart.LogFile));
        Assert.Contains("DEBUG Koiyomi starting", log);
        Assert.Equal(verbose, stderr.Contains("Koiyomi starting"));
        if (!verbose) Assert.DoesNotContain("Started at", stderr);
    }
}
