/*
 * Starts the real game as a child process with a folder of personal files as its content folder,
 * and expects a refusal: exit code 2 and a single error line. A snapshot taken before and after
 * shows that the folder was left as it was. The game's data directory is a separate temporary
 * folder.
 */
using System.Diagnostics;

namespace Koiyomi.Tests.Shell;

/// <summary>The game never takes a folder of the player's own for its content folder.</summary>
public sealed class ContentFolderTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("koiyomi-home-").FullName;
    private readonly string _data = Directory.CreateTempSubdirectory("koiyomi-data-").FullName;

    public void Dispose()
    {
        Directory.Delete(_home, recursive: true);
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public async Task A_home_folder_given_as_content_is_refused_with_one_line_and_nothing_in_it_changes()
    {
        var own = new[] { "Pictures/2024/beach.png", "Movie/birthday.mp4", "FireBase/keys.txt", "Sound/BGM/mix.ogg" };
        foreach (var f in own)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_home, f))!);
            File.WriteAllText(Path.Combine(_home, f), f);
        }
        var before = Snapshot();
        using var p = Process.Start(GameProcess.StartInfo("--content", _home, "--data-dir", _data))!;
        // Both pipes are drained while the game runs. A full pipe would block it, and the wait
        // below would time out.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
        Assert.Equal(2, p.ExitCode);
        var errors = (await stderr).Split('\n').Where(l => l.StartsWith("[error]")).ToArray();
        Assert.Single(errors);
        Assert.Contains("not a content folder", errors[0]);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// Sorted, because the listing order is not guaranteed. Folders end in "/", files carry their
    /// text.
    /// </summary>
    private string[] Snapshot() => Directory.GetFileSystemEntries(_home, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(_home, f) + (File.Exists(f) ? ":" + File.ReadAllText(f) : "/"))
        .Order(StringComparer.Ordinal).ToArray();
}
