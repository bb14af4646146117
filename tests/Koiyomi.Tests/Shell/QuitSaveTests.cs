using System.Diagnostics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Shell;

/// <summary>The game in its window saves when it is ended (a display is needed; test.sh starts one).</summary>
[Collection(WindowTests.Name)]
public sealed class QuitSaveTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("koiyomi-quit-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableTheory]
    [InlineData(6, true)]
    [InlineData(5, false)]
    public void Ending_the_game_saves_after_the_tutorial(int tutorial, bool saves)
    {
        Needs.Display();
        var db = Path.Combine(_data, "save.db");
        using (var s = new SqliteKeyValueStore(db))
        {
            // A set without "FEED": once loaded, saving writes it back.
            s.SetString("CHARADATA", DataManager.BuildCharaDataText(DataManager.DefaultCharaData()));
            s.SetInt("AVATERNO", 3);
            s.SetString("VIBE", "False");
            s.SetInt("TUTRIALNO", tutorial);
            s.Save();
        }
        EndsCleanly(_data);
        using var after = new SqliteKeyValueStore(db);
        Assert.Equal(saves, after.HasKey("FEED"));
        Assert.Equal(3, after.GetInt("AVATERNO"));
        Assert.Equal("False", after.GetString("VIBE"));
    }

    [SkippableFact]
    public void Ending_the_game_on_a_full_disk_exits_cleanly_and_keeps_the_saved_data()
    {
        Needs.Display();
        Skip.If(StoreLab.WhyNoMounts != null, StoreLab.WhyNoMounts);
        using var lab = new StoreLab(ownFileSystem: true);
        using (var s = new SqliteKeyValueStore(lab.DbPath))
        {
            s.SetString("CHARADATA", DataManager.BuildCharaDataText(DataManager.DefaultCharaData()));
            s.SetInt("AVATERNO", 3);
            s.SetInt("TUTRIALNO", 6);
            s.Save();
        }
        lab.FillDisk();
        // The save on the way out fails on the full disk, and the log can't be flushed: neither ends the game badly.
        EndsCleanly(lab.Dir);
        lab.FreeDisk();
        using var after = new SqliteKeyValueStore(lab.DbPath);
        Assert.Equal(3, after.GetInt("AVATERNO"));
    }

    /// <summary>Starts the game on the my page, ends it as a logout would (SIGTERM), and expects exit code 0.</summary>
    private static void EndsCleanly(string dataDir)
    {
        // Verbose: the test waits for the start-up line on the terminal.
        using var p = Process.Start(GameProcess.StartInfo("--scene", "MyPageScene", "--data-dir", dataDir, "--verbose"))!;
        var err = new System.Text.StringBuilder();
        var started = new ManualResetEventSlim();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (err) err.AppendLine(e.Data);
            if (e.Data.StartsWith("Started at")) started.Set();
        };
        p.BeginErrorReadLine();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(started.Wait(TimeSpan.FromSeconds(120)), "the game did not start");
        Thread.Sleep(1000);
        Process.Start("kill", new[] { "-TERM", p.Id.ToString() })!.WaitForExit();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not end");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err}");
    }
}
