using System.Diagnostics;
using System.Globalization;
using Koiyomi;
using Koiyomi.Bench;
using Koiyomi.ContentGen;
using Koiyomi.Engine;

// Stage figures in the real window: the work of each frame while the text feeds over a full stage (the CPU of
// the whole process over the frame, the GL driver's threads included), the CPU of a stage that waits for a tap,
// and the talk scene's resident memory over twenty scenarios played in a row.
// Usage: Koiyomi.Bench.Stage [feed-seconds] [wait-seconds] [scenarios] [stage-scenario-file]
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
{
    Console.Error.WriteLine("no DISPLAY: start Xvfb (Xvfb :99 -screen 0 1280x1200x24 &) and export DISPLAY=:99");
    return 2;
}
double Arg(int i, double d) => args.Length > i && double.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : d;
var feedSeconds = Arg(0, 6);
var waitSeconds = Arg(1, 5);
var scenarioRuns = (int)Arg(2, 20);

var content = ContentLocation.Root;
if (ContentGenerator.EnsureGenerated(content, ContentGenerator.FindRecipes(content) ?? Path.Combine(content, "recipes")))
    Console.WriteLine("(content generated in this run: its memory stays in the figures below; run again for the game's own)");
KeyValueStore.Current = new MemoryKeyValueStore();
var folder = TalkStage.ScenarioFolder(
    ("BENCH_STAGE.txt", args.Length > 3 ? File.ReadAllText(args[3]) : StageBench.Scenario),
    ("BENCH_FADE.txt", StageBench.FadeScenario));
foreach (var f in Directory.GetFiles(CommandManager.DefaultSinarioFolder, "*.txt")) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)), true);

using var window = new GameWindow(new WindowOptions { Title = "Koiyomi stage bench" });
using var host = window.CreateHost();
host.AddService(new UiEventSystem(host));
AudioService.Install(host, useDevice: false);
SceneRegistry.RegisterAll(host.Scenes);
var bench = new TalkStage(window, host);
double Rss() => Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0);
Console.WriteLine($"RSS with the window open, before any scene: {Rss():0.0} MB");

// 1. A full stage with the text feeding.
bench.Enter("BENCH_STAGE.txt", feedSpeed: 0.5f);
if (!bench.RunUntil(TalkStage.FeedRunning, 30)) Console.WriteLine("the text feed did not start");
var feed = bench.Measure(feedSeconds, TalkStage.FeedRunning);
Console.WriteLine($"feed over a full stage: {feed.Frames} frames in {feed.Whole.Wall.TotalSeconds:0.00} s; frame work (CPU of all threads) p50 {feed.P(0.5):0.00} ms, " +
                  $"p99 {feed.P(0.99):0.00} ms, max {feed.Max:0.00} ms; CPU per frame {feed.CpuPerFrame:0.00} ms (target p99 <= 16.7 ms); by thread, % of a core: {feed.Whole.Busiest()}");

// 1b. Three figures fading in at once, each composed offscreen and laid on with its opacity.
bench.Enter("BENCH_FADE.txt", feedSpeed: 0.5f);
bench.RunUntil(() => CommandManager.Instance is { m_okTap: true }, 30);
TalkStage.Tap();
if (!bench.RunUntil(StageBench.FiguresFading, 30)) Console.WriteLine("the figures did not start fading");
var fade = bench.Measure(Math.Min(feedSeconds, 5.5), StageBench.FiguresFading);
Console.WriteLine($"three figures fading as one picture each: {fade.Frames} frames in {fade.Whole.Wall.TotalSeconds:0.00} s; frame work p50 {fade.P(0.5):0.00} ms, " +
                  $"p99 {fade.P(0.99):0.00} ms, max {fade.Max:0.00} ms (target p99 <= 16.7 ms)");

// The same fade drawn part by part, for comparison within this run: the cost of composing is the difference.
bench.Enter("BENCH_FADE.txt", feedSpeed: 0.5f);
bench.RunUntil(() => CommandManager.Instance is { m_okTap: true }, 30);
TalkStage.Tap();
bench.RunUntil(StageBench.FiguresFading, 30);
foreach (var g in Game.Scenes.FindObjectsOfType<FlatGroup>()) g.Enabled = false;
var parts = bench.Measure(Math.Min(feedSeconds, 5.5), StageBench.FiguresFading);
Console.WriteLine($"the same fade drawn part by part: p50 {parts.P(0.5):0.00} ms, p99 {parts.P(0.99):0.00} ms; " +
                  $"composing costs {fade.P(0.5) - parts.P(0.5):0.00} ms a frame at the median");

// 2. The same stage once the text is all shown: nothing moves until a tap.
bench.Enter("BENCH_STAGE.txt", feedSpeed: 1f);
bench.RunUntil(() => !TalkStage.FeedRunning() && CommandManager.Instance!.m_okTap, 60);
window.Run(host, 0.5);
var drawn0 = window.FramesDrawn;
var waiting = CpuSpan.Start();
window.Run(host, waitSeconds);
var waited = waiting.Stop();
Console.WriteLine($"waiting stage: {waited.Percent:0.00} % of one core over {waited.Wall.TotalSeconds:0.0} s, {window.FramesDrawn - drawn0} frames drawn (target <= 2 %); by thread: {waited.Busiest()}");

// 3. Twenty scenarios one after another: the talk scene's resident memory after each.
var names = Directory.GetFiles(folder, "SCR_*.txt").Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();
var rss = new List<double>();
for (var i = 0; i < scenarioRuns; i++)
{
    var name = names[i % names.Length]!;
    bench.Enter(name, feedSpeed: 1f);
    var played = bench.PlayToEnd(120);
    GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
    var mb = Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0);
    rss.Add(mb);
    Console.WriteLine($"scenario {i + 1,2} {name,-20} {(played ? "played" : "timed out"),-9} RSS {mb:0.0} MB, managed heap {GC.GetTotalMemory(false) / (1024.0 * 1024.0):0.0} MB");
}
if (rss.Count > 0)
{
    var firstHalf = rss.Take(rss.Count / 2).DefaultIfEmpty(rss[0]).Average();
    var secondHalf = rss.Skip(rss.Count / 2).Average();
    Console.WriteLine($"RSS max {rss.Max():0.0} MB; mean of the first half {firstHalf:0.0} MB, of the second half {secondHalf:0.0} MB (target < 300 MB, not growing)");
}
Directory.Delete(folder, recursive: true);
return 0;
