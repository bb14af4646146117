/*
 * Runs the game twice as a real process on one temporary data directory. The first run is driven
 * by xdotool key presses and killed; the test then opens the store itself to see which position
 * was kept. The second run takes a shot of the my page and writes its node tree, where the
 * continue card's text is looked up. The store file is the only link between the two runs.
 */
using System.Diagnostics;
using System.Globalization;
using Koiyomi.Engine;
using Koiyomi.Testing;
using Koiyomi.Tests.Shell;

namespace Koiyomi.Tests.Reading;

/// <summary>
/// The game in its own window reads a few blocks and is killed; the reading is kept in the store, and the next
/// start's my page offers it with the line it stood at.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class KillAndContinueTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("koiyomi-continue-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableFact]
    public void A_reading_killed_mid_episode_is_offered_on_the_next_my_page_where_it_stood()
    {
        Needs.Display();
        Needs.Program("xdotool", "xdotool");
        using (var game = Process.Start(GameProcess.StartInfo("--data-dir", _data, "--scene", "TalkScene", "--scenario", "SCR_DEMO_STAGE"))!)
        {
            // Standard error is drained while the game runs, since a full pipe would block the
            // game.
            var err = game.StandardError.ReadToEndAsync();
            try
            {
                string window;
                var until = DateTime.UtcNow.AddSeconds(60);
                // No window gives empty output, which splits into one empty string, so length 0
                // means ask again in 200 ms.
                while ((window = XdoTool.Run("search", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Trim().Split('\n')[0]).Length == 0)
                {
                    Assert.True(DateTime.UtcNow < until, "the game's window did not show");
                    Thread.Sleep(200);
                }
                Thread.Sleep(5000);
                for (var i = 0; i < 4; i++)
                {
                    XdoTool.Run("key", "--window", window, "Return");
                    Thread.Sleep(1200);
                }
                // Kill leaves the game no orderly shutdown, so whatever the store holds was
                // written during the reading.
                game.Kill();
                game.WaitForExit();
            }
            finally
            {
                // Reached with the game still running when a step above throws; err.Result waits
                // for the end of the stream, so the game must be dead first.
                if (!game.HasExited) game.Kill();
                output.WriteLine(err.Result);
            }
        }

        KeptReading kept;
        using (var store = new SqliteKeyValueStore(Path.Combine(_data, AppStart.StoreFile)))
            kept = ReadingKeep.Read(store)!;
        Assert.NotNull(kept);
        Assert.Equal("SCR_DEMO_STAGE.txt", kept.Position.FileName);
        // A range, because the waits above are wall-clock time and the block reached by four
        // Returns varies.
        Assert.InRange(kept.Position.Block, 2, 5);

        var tree = Path.Combine(_data, "tree.txt");
        using (var shot = Process.Start(GameProcess.StartInfo("shot", "--data-dir", _data, "--scene", "MyPageScene", "--after", "2",
                   "--out", Path.Combine(_data, "my.png"), "--tree", tree))!)
        {
            shot.StandardError.ReadToEndAsync();
            shot.StandardOutput.ReadToEndAsync();
            Assert.True(shot.WaitForExit(60_000));
        }
        var card = File.ReadAllLines(tree).Where(l => l.TrimStart().StartsWith("Canvas/ContinueCard", StringComparison.Ordinal)).ToArray();
        Assert.Contains(card, l => l.Contains("\"続きから　プロローグ"));
        // The range needs a last line of at least ten characters; a shorter one would throw here.
        Assert.Contains(card, l => l.Contains(kept.LastLine[..10]));
    }
}
