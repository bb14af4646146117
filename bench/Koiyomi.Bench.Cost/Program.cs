using System.Globalization;
using System.Runtime;
using Koiyomi;
using Koiyomi.Bench;
using Koiyomi.Bench.Cost;
using Koiyomi.Engine;

// What reading a story costs the machine: the talk scene in a real 640 × 1136 window (the canvas at scale 1) with a
// background, one figure and the message window with a name and Japanese text. Each figure is the CPU of the
// whole process (every thread: the GL driver's, the audio thread, the runtime's) per second of wall time, in %
// of one core; then the resident memory while the scene waits, and the start of the built game to its logo's
// first presented frame. The figures are taken in rounds, one of each per round, after a round of warming up.
// Run: DISPLAY=:NN dotnet run -c Release --project bench/Koiyomi.Bench.Cost [-- --rounds N] [--game PATH]
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
if (!OperatingSystem.IsLinux()) { Console.WriteLine("the figures are read from /proc: Linux only"); return 0; }
if (!WindowedGame.HasDisplay()) return 0;
var rounds = 3;
var game = FirstFrame.DefaultGame;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--rounds" && int.TryParse(args[i + 1], out var n) && n > 0) rounds = n;
    else if (args[i] == "--game") game = Path.GetFullPath(args[i + 1]);
    else { Console.Error.WriteLine("usage: Koiyomi.Bench.Cost [--rounds N] [--game PATH]"); return 2; }
}

// The first start of the game may generate its content; it is not counted, and that work's memory stays out of this process.
FirstFrame.Measure(game, TimeSpan.FromMinutes(3));
var (window, host) = WindowedGame.Open("Koiyomi cost bench", audioDevice: true, width: 640, height: 1136);
using var _window = window;
using var _host = host;
var audio = host.GetService<AudioService>()!;
Console.WriteLine($"window {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}; audio {(audio.IsSilent ? "silent (no device)" : "device")}; " +
                  $"{(GCSettings.IsServerGC ? "server" : "workstation")} GC, {GCSettings.LatencyMode}; " +
                  $"invariant globalisation {(AppContext.TryGetSwitch("System.Globalization.Invariant", out var inv) && inv ? "on" : "off")}; game {game}");

foreach (var difference in RuntimeSettings.DifferencesFrom(Path.Combine(Path.GetDirectoryName(game)!, "koiyomi.runtimeconfig.json")))
    Console.WriteLine($"  (the game runs with another setting than this bench: {difference}; the figures are not quite the game's)");

var folder = TalkStage.ScenarioFolder(("BENCH_COST.txt", CostScene.Scenario(rounds + 1)));
AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
var stage = new TalkStage(window, host);
// A fresh saved data: the text feeds at the speed a new player has.
stage.Enter("BENCH_COST.txt");
if (!stage.RunUntil(() => CommandManager.Instance is { m_okTap: true } && !TalkStage.FeedRunning(), 60))
{
    Console.WriteLine("the talk scene did not come to its first tap");
    return 1;
}
Console.WriteLine($"text speed {DataManager.Instance!.m_FeedSpeed:0.###} ({ComTALKCtrl.FeedDelay(DataManager.Instance.m_FeedSpeed) * 1000:0.#} ms a character)");

var figures = CostScene.Figures.ToDictionary(f => f.Name, _ => new List<Phase>());
var rss = new List<double>();
var starts = new List<double>();
for (var round = 0; round <= rounds; round++)
{
    var warmUp = round == 0;
    var taken = new Dictionary<string, Phase>();

    // The background cross-fade: measured while the new picture is partly shown.
    TalkStage.Tap();
    if (!stage.RunUntil(() => CostScene.NewestBackground() is { Color.A: > 0f and < 1f }, 10)) { Console.WriteLine("the cross-fade did not start"); return 1; }
    var fading = CostScene.NewestBackground()!;
    taken["fade"] = Counted(() => Checked(stage.Measure(CostScene.FadeSeconds - 0.3, () => fading.Color.A < 1f).Whole, CostScene.FadeSeconds - 0.5, "cross-fade"));

    // The text of the same block, fed at the saved speed.
    if (!stage.RunUntil(TalkStage.FeedRunning, 10)) { Console.WriteLine("the text feed did not start"); return 1; }
    var text = TalkStage.TextArea()!;
    taken["feed"] = Counted(() => Checked(stage.Measure(CostScene.FeedSeconds, () => !text.isFinish()).Whole, CostScene.FeedSeconds - 0.2, "text feed"));

    // Nothing plays and nothing moves until a tap.
    taken["silent"] = Waiting();
    rss.Add(CostScene.ResidentMiB());
    var memory = CostScene.ResidentParts();

    // The next block starts the music; the scene waits with it playing.
    TalkStage.Tap();
    if (!stage.RunUntil(TalkStage.FeedRunning, 10)) { Console.WriteLine("the music block did not start"); return 1; }
    taken["music"] = Waiting();
    if (!SoundManager.Instance!.BGMsource.IsPlaying) Console.WriteLine("  (the music was not playing)");

    var started = new List<double>();
    for (var i = 0; i < 2; i++)
        if (FirstFrame.Measure(game, TimeSpan.FromSeconds(30)) is { } ms) started.Add(ms.sinceStart);

    var line = string.Join(", ", CostScene.Figures.Select(f => $"{f.Label} {taken[f.Name].Cpu.Percent:0.00} %")) +
               $", RSS {rss[^1]:0} MiB ({memory}), first frame {string.Join(", ", started.Select(s => $"{s:0}"))} ms";
    if (warmUp)
    {
        Console.WriteLine($"warm-up: {line}");
        rss.Clear();
        continue;
    }
    Console.WriteLine($"round {round}: {line}");
    foreach (var (name, figure) in taken) figures[name].Add(figure);
    starts.AddRange(started);
}
Console.WriteLine();
Console.WriteLine($"{"figure",-42} {"median",10} {"spread",16} {"target",10}");
foreach (var f in CostScene.Figures)
{
    var values = figures[f.Name].Select(c => c.Cpu.Percent).ToList();
    Console.WriteLine($"{f.Label,-42} {Stats.Median(values),8:0.00} % {Stats.Spread(values, "0.00"),16} {"<= " + f.Target + " %",10}");
}
Console.WriteLine($"{"resident memory, waiting in the talk scene",-42} {Stats.Median(rss),6:0} MiB {Stats.Spread(rss, "0"),16} {"<= 150 MiB",10}");
Console.WriteLine($"{"start to the logo's first presented frame",-42} {Stats.Median(starts),7:0} ms {Stats.Spread(starts, "0"),16} {"<= 250 ms",10}");
Console.WriteLine($"  each start: {string.Join(", ", starts.Select(s => $"{s:0}"))} ms");
var gameRss = Enumerable.Range(0, rounds).Select(_ => GameMemory.RestingMiB(game, TimeSpan.FromSeconds(8))).OfType<double>().ToList();
if (gameRss.Count > 0)
    Console.WriteLine($"{"the game's process, one-figure talk scene",-42} {Stats.Median(gameRss),6:0} MiB {Stats.Spread(gameRss, "0"),16} {"<= 125 MiB",10}");
Console.WriteLine("where the CPU goes (the median round): frames drawn a second; % of one core by kind of thread");
foreach (var f in CostScene.Figures)
{
    var median = figures[f.Name].OrderBy(c => c.Cpu.Percent).ElementAt(figures[f.Name].Count / 2);
    Console.WriteLine($"  {f.Label,-40} {median.DrawnPerSecond,4:0.0} drawn/s; {median.Cpu.Busiest(5)}");
}
return 0;

// The scene waits for a tap once the text is out; a second later nothing is left to settle.
Phase Waiting()
{
    stage.RunUntil(() => !TalkStage.FeedRunning() && CommandManager.Instance!.m_okTap, 30);
    window.Run(host, 1.0);
    return Counted(() =>
    {
        var span = CpuSpan.Start();
        window.Run(host, CostScene.WaitSeconds);
        return span.Stop();
    });
}

Phase Counted(Func<CpuFigure> measure)
{
    var drawn = window.FramesDrawn;
    var figure = measure();
    return new Phase(figure, (window.FramesDrawn - drawn) / figure.Wall.TotalSeconds);
}

static CpuFigure Checked(CpuFigure f, double atLeast, string what)
{
    if (f.Wall.TotalSeconds < atLeast) Console.WriteLine($"  (the {what} ended after {f.Wall.TotalSeconds:0.00} s, before the {atLeast:0.0} s it was to be measured)");
    return f;
}

internal sealed record Phase(CpuFigure Cpu, double DrawnPerSecond);
