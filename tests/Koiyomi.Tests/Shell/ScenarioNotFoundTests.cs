/*
 * Runs the game as a child process with a scenario name that can't be opened, and checks the exit
 * code and the single error line. One case names a missing file, the other tries to leave the
 * scenario folder through a relative path.
 */
using System.Diagnostics;

namespace Koiyomi.Tests.Shell;

/// <summary>A scenario named on the command line that the talk scene can't open stops the game before its window.</summary>
public sealed class ScenarioNotFoundTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("koiyomi-data-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData("NOPE", "--scenario NOPE: there is no NOPE.txt in ")]
    [InlineData("../SCR_PRO", "--scenario takes the name of a file in ")]
    public async Task It_is_told_in_one_line_naming_the_folder_searched_and_the_game_exits_with_2(string scenario, string told)
    {
        using var p = Process.Start(GameProcess.StartInfo("--scene", "TalkScene", "--scenario", scenario, "--data-dir", _data))!;
        // Both streams are read while the game runs; otherwise a full pipe could block it and the
        // wait would time out.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
        Assert.Equal(2, p.ExitCode);
        var line = Assert.Single((await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("[error] " + told, line);
        Assert.Contains("/Resources/Sinario/", line);
    }
}
