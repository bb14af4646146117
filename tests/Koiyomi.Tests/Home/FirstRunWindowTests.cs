using System.Diagnostics;
using System.Globalization;
using Koiyomi.Engine;
using Koiyomi.Testing;
using Koiyomi.Tests.Shell;

namespace Koiyomi.Tests.Home;

/// <summary>
/// The game as a player meets it: its own process and window, driven with clicks and keys sent to the window.
/// A first run is led through the tutorial and keeps its end on closing; a second run starts without it.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class FirstRunWindowTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("koiyomi-first-run-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string LogText()
    {
        try
        {
            using var f = new FileStream(Path.Combine(_data, AppStart.LogFile), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(f).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    private bool WaitForLog(string text, double seconds, Action? meanwhile = null)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (LogText().Contains(text)) return true;
            meanwhile?.Invoke();
            Thread.Sleep(200);
        }
        return false;
    }

    [SkippableFact]
    public void A_first_run_is_guided_to_the_end_of_the_tutorial_keeps_it_and_the_next_run_starts_without_it()
    {
        Needs.Display();
        Needs.Program("xdotool", "xdotool");
        using var game = Process.Start(GameProcess.StartInfo("--data-dir", _data, "--clock", "08:00"))!;
        var err = game.StandardError.ReadToEndAsync();
        try
        {
            var window = new GameWindowRemote(game.Id);
            Thread.Sleep(6500); // the logo's 3.5 s, then into the title's opening movie
            window.Click(0, 0); // skips the movie
            Thread.Sleep(700);
            window.Click(0, 0); // starts
            Thread.Sleep(3000);
            window.Click(0, TutorialLayerBuilder.InfoY - TutorialLayerBuilder.InfoH / 2 + 62); // the panel's OK
            Thread.Sleep(600);
            var prologue = MyPageLayout.PrologueRect.Centre;
            window.Click(prologue.X, prologue.Y);
            // The whole prologue, a key a line, until the my page greets the player back with the first bubble.
            Assert.True(WaitForLog("Fukidashi_1", 150, () => window.Key("Return")), "back from the prologue with the first bubble\n" + LogText());
            Thread.Sleep(1500);
            var clicks = 0;
            Assert.True(WaitForLog("Tutorial finished.", 30, () => { if (clicks++ % 4 == 0) window.Click(0, 0); }), "the tutorial ended\n" + LogText());
            var log = LogText();
            var at = Enumerable.Range(1, 5).Select(i => log.IndexOf($"Fukidashi_{i}", StringComparison.Ordinal)).ToArray();
            Assert.True(at.Zip(at.Skip(1)).All(p => p.First >= 0 && p.First < p.Second), "the five bubbles in turn");

            // Closing the window the way a logout does keeps the progress.
            Process.Start("kill", $"-TERM {game.Id.ToString(CultureInfo.InvariantCulture)}")!.WaitForExit();
            Assert.True(game.WaitForExit(20_000), "the game closed");
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            output.WriteLine(err.Result);
        }
        using (var store = new SqliteKeyValueStore(Path.Combine(_data, AppStart.StoreFile)))
            Assert.Equal(6, store.GetInt(DataManager.Keys.TutrialNo));

        var tree = Path.Combine(_data, "second.txt");
        using var second = Process.Start(GameProcess.StartInfo("shot", "--scene", "MyPageScene", "--after", "1.5",
            "--out", Path.Combine(_data, "second.png"), "--tree", tree, "--data-dir", _data, "--clock", "08:00"))!;
        second.StandardOutput.ReadToEnd();
        Assert.True(second.WaitForExit(60_000) && second.ExitCode == 0, "the second run's shot");
        var lines = File.ReadAllLines(tree);
        Assert.DoesNotContain(lines, l => l.StartsWith("L_Tutrial", StringComparison.Ordinal));
        var talk = lines.Single(l => l.Contains("AvaterArea/TalkBack/txt_Talk\t", StringComparison.Ordinal));
        var said = talk[(talk.IndexOf('"') + 1)..^1].Replace("\\n", "\n");
        var morning = File.ReadAllText(ContentLocation.PathOf("Resources/AvaterTalk.txt")).Split("\n\n")
            .Single(b => b.StartsWith("3_", StringComparison.Ordinal)).Split('_')[1].Split(',');
        Assert.Contains(said, morning);
    }

    /// <summary>The game's window, found by its process, with clicks at canvas points and keys sent to it.</summary>
    private sealed class GameWindowRemote
    {
        private readonly string _id;

        public GameWindowRemote(int pid)
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            do
            {
                _id = XdoTool.Run("search", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture)).Trim().Split('\n')[0];
                if (_id.Length > 0) return;
                Thread.Sleep(200);
            } while (DateTime.UtcNow < until);
            throw new Xunit.Sdk.XunitException("the game's window did not show");
        }

        /// <summary>
        /// A click at a canvas point (y up, origin at the centre), through the window's letterbox, made as the
        /// input device's own press and release with a player's pause between them.
        /// </summary>
        public void Click(float x, float y)
        {
            var geometry = XdoTool.Run("getwindowgeometry", _id).Split('\n');
            int[] Numbers(string label, char sep) =>
                geometry.First(l => l.Contains(label)).Split(':')[1].Trim().Split(' ')[0].Split(sep).Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            var at = Numbers("Position:", ',');
            var size = Numbers("Geometry:", 'x');
            var scale = MathF.Min(size[0] / Canvas.Width, size[1] / Canvas.Height);
            var px = at[0] + (int)MathF.Round(size[0] / 2f + x * scale);
            var py = at[1] + (int)MathF.Round(size[1] / 2f - y * scale);
            XdoTool.Run("mousemove", px.ToString(CultureInfo.InvariantCulture), py.ToString(CultureInfo.InvariantCulture),
                "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        }

        /// <summary>A key pressed on the window under the pointer (the one the clicks went to).</summary>
        public void Key(string key) => XdoTool.Run("keydown", key, "sleep", "0.05", "keyup", key);
    }
}
