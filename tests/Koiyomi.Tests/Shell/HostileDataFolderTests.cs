using System.Diagnostics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Shell;

/// <summary>
/// The data folder holds things that are not the game's files: the real game starts all the same, leaves them as
/// they are, and tells the player that progress isn't saved (a display is needed; test.sh starts one).
/// </summary>
[Collection(WindowTests.Name)]
public sealed class HostileDataFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("koiyomi-hostile-data-").FullName;
    private string Data => Path.Combine(_root, "data");
    private string Outside => Path.Combine(_root, "outside.txt");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [SkippableFact]
    public void A_pipe_as_the_saved_data_and_a_link_as_the_log_cost_saving_and_the_log_file_only()
    {
        Needs.Display();
        Directory.CreateDirectory(Data);
        File.WriteAllText(Outside, "someone else's");
        HostileFiles.Fifo(Path.Combine(Data, "save.db"));
        File.CreateSymbolicLink(Path.Combine(Data, "koiyomi.log"), Outside);

        var tree = Path.Combine(_root, "tree.txt");
        using var p = Process.Start(GameProcess.StartInfo("shot", "--scene", "MyPageScene", "--after", "1", "--out", Path.Combine(_root, "shot.png"), "--tree", tree, "--data-dir", Data))!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not get past its start");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err.Result}");

        Assert.Contains("\"セーブデータを開けませんでした\"", File.ReadAllText(tree));
        Assert.Equal("someone else's", File.ReadAllText(Outside));
        Assert.Equal(SafeFile.Kind.Other, SafeFile.KindOf(Path.Combine(Data, "save.db")));
        var lines = err.Result.Split('\n').Where(l => l.StartsWith("[error]")).ToArray();
        Assert.Single(lines, l => l.Contains("koiyomi.log"));
        Assert.Single(lines, l => l.Contains("save.db"));
    }
}
