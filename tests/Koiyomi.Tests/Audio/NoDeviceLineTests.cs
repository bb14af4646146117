using System.Diagnostics;
using Koiyomi.Engine;
using Koiyomi.Tests.Shell;
using Xunit.Abstractions;

namespace Koiyomi.Tests.Audio;

/// <summary>The game without a sound server says so once, in its own words (a display is needed; test.sh starts one).</summary>
[Collection(WindowTests.Name)]
public sealed class NoDeviceLineTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("koiyomi-nosound-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableFact]
    public void Without_a_sound_server_the_game_writes_one_line_about_it_and_runs_on()
    {
        Needs.Display();
        var psi = GameProcess.StartInfo("shot", "--scene", "TopScene", "--after", "0.5", "--out", Path.Combine(_data, "top.png"), "--data-dir", _data);
        psi.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(_data, "no-sound-server");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(240)), "the shot did not finish");
        var lines = (stdout.Result + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        output.WriteLine(string.Join('\n', lines));

        Assert.Equal(0, p.ExitCode);
        // Where the system still has a sound card of its own, the game plays on it and says nothing.
        var aboutSound = lines.Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.True(aboutSound.Length == 0 || aboutSound.SequenceEqual(new[] { AudioService.NoDeviceLine }),
            "lines about sound:\n" + string.Join('\n', aboutSound));
    }
}
