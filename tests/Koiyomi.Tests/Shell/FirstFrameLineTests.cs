using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Koiyomi.Tests.Shell;

/// <summary>The game logs once when its window showed the first frame, counted from the start of its process.</summary>
[Collection(WindowTests.Name)]
public sealed class FirstFrameLineTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("koiyomi-first-frame-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableFact]
    public void The_first_frame_is_logged_once_with_the_time_since_the_process_started()
    {
        Needs.Display();
        var args = new List<string> { "shot", "--scene", "LogoScene", "--after", "0.5", "--out", Path.Combine(_data, "logo.png"), "--data-dir", _data };
        var spawned = Stopwatch.StartNew();
        using var p = Process.Start(GameProcess.StartInfo(args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(240)), "the shot did not finish");
        var lifetime = spawned.Elapsed.TotalMilliseconds;
        _ = stdout.Result;
        output.WriteLine(stderr);
        Assert.Equal(0, p.ExitCode);

        var lines = File.ReadAllLines(Path.Combine(_data, AppStart.LogFile)).Where(l => l.Contains("first frame shown")).ToList();
        var line = Assert.Single(lines);
        var ms = double.Parse(Regex.Match(line, @"DEBUG first frame shown after (\d+) ms$").Groups[1].Value);
        // Shown after the runtime came up, and before the process that showed it ended.
        Assert.InRange(ms, 1, lifetime);
    }
}
