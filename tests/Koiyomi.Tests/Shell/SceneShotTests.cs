using System.Diagnostics;
using Koiyomi.Engine;
using SkiaSharp;
using Xunit.Abstractions;

namespace Koiyomi.Tests.Shell;

/// <summary>Shots of every scene from the real window (a display is needed; test.sh starts one).</summary>
[Collection(WindowTests.Name)]
public sealed class SceneShotTests(ITestOutputHelper output)
{
    public static string ShotDir => ShotFolder.Of("scenes");

    [SkippableFact]
    public void Every_scene_shows_a_picture_that_is_neither_blank_nor_one_colour()
    {
        Needs.Display();
        Directory.CreateDirectory(ShotDir);
        var data = Directory.CreateTempSubdirectory("koiyomi-shot-data-").FullName;
        try
        {
            var scenes = SceneRegistry.All.ToArray();
            // The first run may generate the demo content; the others then start from it at once.
            Shoot(scenes[0], data);
            var later = Path.Combine(ShotDir, "LogoScene-after-4.6s.png");
            var shots = scenes.Skip(1).Select(s => (s, 0.0, Path.Combine(ShotDir, s + ".png")))
                .Append((Enums.Scenes.LogoScene, 4.6, later));
            Parallel.ForEach(shots, new ParallelOptions { MaxDegreeOfParallelism = 4 }, x => Shoot(x.Item1, data, x.Item2, x.Item3));
            foreach (var s in scenes)
            {
                var path = Path.Combine(ShotDir, s + ".png");
                using var bmp = SKBitmap.Decode(path);
                Assert.True(bmp != null, $"{s}: no picture");
                using var rgba = bmp!.Copy(SKColorType.Rgba8888);
                var shot = new Screenshot(rgba.Width, rgba.Height, rgba.Bytes);
                Assert.False(shot.IsOneColour(), $"{s}: the shot is blank or one colour");
                var mean = shot.MeanColour(0, 0, shot.Width, shot.Height);
                output.WriteLine($"{s}: {shot.Width}x{shot.Height}, mean {mean}");
                if (s != Enums.Scenes.TalkScene)
                    Assert.True(mean.R + mean.G + mean.B > 1.5f, $"{s}: still covered by the fade layer");
            }
            AssertLogoBecameTitle(later);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // The logo hands over to the title by itself after 3.5 seconds of real time.
    private static void AssertLogoBecameTitle(string later)
    {
        Color Mean(string name)
        {
            using var bmp = SKBitmap.Decode(Path.Combine(ShotDir, name))!;
            using var rgba = bmp.Copy(SKColorType.Rgba8888);
            var shot = new Screenshot(rgba.Width, rgba.Height, rgba.Bytes);
            return shot.MeanColour(0, 0, shot.Width, shot.Height);
        }
        static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        var now = Mean(later);
        Assert.True(Distance(now, Mean("TopScene.png")) < Distance(now, Mean("LogoScene.png")), "4.6 s after the start the logo is still shown");
    }

    private static void Shoot(Enums.Scenes s, string dataDir, double after = 0, string? file = null)
    {
        // The title is taken as far into its opening movie as the logo's later shot should find it (4.6 − 3.5 s).
        if (after == 0) after = s switch { Enums.Scenes.TalkScene => 4, Enums.Scenes.TopScene => 1.1, _ => 1.5 };
        var args = new List<string> { "shot", "--scene", s.ToString(),
            "--after", after.ToString(System.Globalization.CultureInfo.InvariantCulture), "--out", file ?? Path.Combine(ShotDir, s + ".png"), "--data-dir", dataDir };
        // The talk scene needs a story to show; without one it goes back to the my page.
        if (s == Enums.Scenes.TalkScene) args.AddRange(new[] { "--scenario", "SCR_PRO" });
        using var p = Process.Start(GameProcess.StartInfo(args))!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(240)), $"{s}: the shot did not finish");
        Assert.True(p.ExitCode == 0, $"{s}: exit {p.ExitCode}\n{err.Result}");
    }
}
