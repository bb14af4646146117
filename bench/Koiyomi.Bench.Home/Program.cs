using System.Diagnostics;
using Koiyomi;
using Koiyomi.Bench;
using Koiyomi.Engine;

// Figures of the title and the my page in a real window on the wall clock, at the window's 60 frames a second:
// the title's first movie frame after its start, how late each movie frame is shown against the movie's own
// time while the prompt blinks; the my page's first presented frame after the scene change begins; and what
// the my page costs while it waits with its music playing.
// Run: DISPLAY=:NN dotnet run -c Release --project bench/Koiyomi.Bench.Home
// With HOME_BENCH_SILENT=1 the sound goes to the silent backend, which shows what the audio device itself costs.

if (!WindowedGame.HasDisplay()) return 0;
var (win, host) = WindowedGame.Open("Koiyomi home bench", audioDevice: Environment.GetEnvironmentVariable("HOME_BENCH_SILENT") != "1");
using var _window = win;
using var _host = host;
var audio = host.GetService<AudioService>()!;
var clock = Stopwatch.StartNew();
const double Frame = 1.0 / 60;
var next = 0.0;

var presentedAt = 0.0;

// One display frame: a step, then a sleep to the next frame's time. True when the step presented a picture,
// which it did at presentedAt (the end of the step, before the sleep).
bool Step()
{
    var drew = host.Step();
    if (!drew) Raylib_cs.Raylib.PollInputEvents();
    presentedAt = clock.Elapsed.TotalSeconds;
    next = Math.Max(next + Frame, presentedAt - Frame);
    var wait = next - clock.Elapsed.TotalSeconds;
    if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    return drew;
}
void RunFor(double seconds) { var end = clock.Elapsed.TotalSeconds + seconds; while (clock.Elapsed.TotalSeconds < end) Step(); }

host.Scenes.Register("Boot", SceneKit.AddManagers);
host.Scenes.LoadNow("Boot");
RunFor(1.5); // the tables' pictures decode one a frame after start-up
var dm = DataManager.Instance!;
dm.m_TutrialNo = 6;
Console.WriteLine($"window {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}; audio {(audio.IsSilent ? "silent (no device)" : "device")}");

// --- the title -------------------------------------------------------------------------------------------
var firstFrames = new List<double>();
var lateness = new List<double>();
var drawing = new List<double>();
var skipped = 0;
for (var run = 0; run < 3; run++)
{
    host.Scenes.LoadNow(nameof(Enums.Scenes.TopScene));
    var t0 = clock.Elapsed.TotalSeconds;
    var player = host.Scenes.FindObjectOfType<SceneBackCtrl_top>()!.m_player!;
    double? movieStart = null;
    var shown = -1;
    while (clock.Elapsed.TotalSeconds - t0 < 0.5 + player.Duration + 0.3)
    {
        var before = clock.Elapsed.TotalSeconds;
        var drew = Step();
        // In loop time: the step that starts the movie is its time 0, and frame i is due i / fps later; a frame
        // is late by how long after that the step that first draws it began.
        if (movieStart == null && player.IsPlaying) movieStart = host.Time;
        if (!player.IsPlaying || player.CurrentIndex == shown || !drew) continue;
        if (shown < 0) firstFrames.Add(presentedAt - t0);
        else skipped += player.CurrentIndex - shown - 1;
        lateness.Add(host.Time - (movieStart!.Value + player.CurrentIndex / player.Fps));
        drawing.Add(presentedAt - before);
        shown = player.CurrentIndex;
    }
}
lateness.Sort();
double P(List<double> xs, double q) => xs.Count == 0 ? double.NaN : xs[Math.Min(xs.Count - 1, (int)Math.Ceiling(q * xs.Count) - 1)];
Console.WriteLine($"title: first movie frame after {string.Join(", ", firstFrames.Select(f => $"{f:0.000}"))} s (target <= 0.600 s)");
Console.WriteLine($"title: {lateness.Count} movie frames; shown late by median {P(lateness, 0.5) * 1000:0.0} ms, p99 {P(lateness, 0.99) * 1000:0.0} ms, " +
                  $"worst {lateness.Max() * 1000:0.0} ms (target p99 <= one display frame, {Frame * 1000:0.0} ms); {skipped} frames skipped; " +
                  $"a step that shows a new frame takes median {drawing.OrderBy(d => d).ElementAt(drawing.Count / 2) * 1000:0.0} ms to present it");

// --- the my page -----------------------------------------------------------------------------------------
var starts = new List<double>();
for (var run = 0; run < 5; run++)
{
    host.Scenes.LoadNow(nameof(Enums.Scenes.TopScene));
    RunFor(0.6);
    dm.ChangeScene(Enums.Scenes.MyPageScene);
    var t0 = clock.Elapsed.TotalSeconds;
    while (true)
    {
        var drew = Step();
        if (drew && host.Scenes.ActiveScene?.Name == nameof(Enums.Scenes.MyPageScene)) break;
    }
    starts.Add(presentedAt - t0);
    RunFor(0.7);
}
Console.WriteLine($"my page: first presented frame {string.Join(", ", starts.Select(s => $"{s:0.000}"))} s after the scene change began " +
                  $"(target <= 0.5 s fade + one frame = {0.5 + Frame:0.000} s)");

RunFor(2.0);
var music = SoundManager.Instance!.BGMsource;
Idle(music.IsPlaying ? "music playing" : "music not playing", "(target <= 2 %)");
music.Stop();
Idle("music stopped", "(for comparison)");
return 0;

void Idle(string what, string target)
{
    var (drawn0, idle0) = (win.FramesDrawn, win.FramesIdle);
    var span = CpuSpan.Start();
    win.Run(host, 6.0);
    var cpu = span.Stop();
    Console.WriteLine($"my page waiting, {what}: {cpu.Percent:0.00} % of one core (all threads) over {cpu.Wall.TotalSeconds:0.0} s {target}; " +
                      $"{win.FramesDrawn - drawn0} frames drawn, {win.FramesIdle - idle0} idle; by thread: {cpu.Busiest()}");
}
