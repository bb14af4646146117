/*
 * Prints the start-up time, the CPU share of a resting screen, and the time to save and load the
 * player's data. StartUp and IdleCpu launch the game as a process of its own and run only with a
 * display, while SaveLoad works inside this process with a null renderer and so runs either way.
 * IdleCpu and SaveLoad share one temporary folder, deleted at the end even after a failure.
 */
using System.Diagnostics;
using System.Globalization;
using Koiyomi;
using Koiyomi.Bench;
using Koiyomi.Engine;

// Start-up, idle and saved-data figures of the app shell. The window figures need a display (DISPLAY).
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
Console.WriteLine("Koiyomi shell benchmark");
var data = Directory.CreateTempSubdirectory("koiyomi-bench-").FullName;
try
{
    if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        Console.WriteLine("no DISPLAY: the first-frame and idle figures need a window; skipped");
    else
    {
        StartUp();
        IdleCpu(data);
    }
    SaveLoad(data);
}
finally
{
    Directory.Delete(data, recursive: true);
}
return 0;

static ProcessStartInfo App(string dataDir, params string[] args)
{
    // The player's build when dist/ has one: that is what players start.
    var psi = FirstFrame.Launch(FirstFrame.DefaultGame);
    foreach (var a in args) psi.ArgumentList.Add(a);
    psi.ArgumentList.Add("--data-dir");
    psi.ArgumentList.Add(dataDir);
    return psi;
}

static void StartUp()
{
    // The first run may generate the demo content; it is not counted.
    FirstFrame.Measure(FirstFrame.DefaultGame, TimeSpan.FromMinutes(3));
    var spawnToFrame = new List<double>();
    var startToFrame = new List<double>();
    for (var i = 0; i < 7; i++)
    {
        // A run that showed no frame gives null and is left out, so the figures may rest on fewer
        // than seven runs.
        if (FirstFrame.Measure(FirstFrame.DefaultGame, TimeSpan.FromSeconds(30)) is not { } run) continue;
        spawnToFrame.Add(run.sinceSpawn);
        startToFrame.Add(run.sinceStart);
    }
    // Median, Min and Max all throw on an empty list.
    if (spawnToFrame.Count == 0) return;
    Console.WriteLine($"first frame of the logo, spawn to present: median {Median(spawnToFrame):0} ms, min {spawnToFrame.Min():0} ms, max {spawnToFrame.Max():0} ms (target 500 ms)");
    Console.WriteLine($"first frame of the logo, process start time to present (as the game logs it): median {Median(startToFrame):0} ms");
}

static void IdleCpu(string dataDir)
{
    using var p = Process.Start(App(dataDir, "--scene", "MyPageScene"))!;
    // Launch redirects both streams, so they must be drained: a full pipe would block the game in
    // its write.
    _ = p.StandardError.ReadToEndAsync();
    _ = p.StandardOutput.ReadToEndAsync();
    try
    {
        // Past the fade that uncovers the screen, nothing moves.
        Thread.Sleep(4000);
        // The counter moves in steps of 1/100 s, so over 10 s one step is 0.1 %; 0.15 s of CPU
        // time in that span reads as 1.5 %.
        var (t0, c0) = (Stopwatch.GetTimestamp(), ProcessCpu.Of(p.Id));
        Thread.Sleep(10000);
        var (t1, c1) = (Stopwatch.GetTimestamp(), ProcessCpu.Of(p.Id));
        var seconds = (t1 - t0) / (double)Stopwatch.Frequency;
        var percent = (c1 - c0).TotalSeconds / seconds * 100.0;
        Console.WriteLine($"waiting screen (my page placeholder), CPU: {percent:0.00} % of one core over {seconds:0.0} s (target 2 %)");
    }
    finally
    {
        p.Kill();
        // Kill doesn't wait for the process to end, and the game should be gone before its data
        // folder is deleted.
        p.WaitForExit();
    }
}

static void SaveLoad(string dataDir)
{
    Log.Memory.Clear();
    using var store = new SqliteKeyValueStore(Path.Combine(dataDir, "bench.db"));
    KeyValueStore.Current = store;
    using var host = new GameHost(new VirtualClock(), new NullRenderer(), new ScriptedInput());
    host.Scenes.Register("Bench", SceneKit.AddManagers);
    host.Scenes.LoadNow("Bench");
    host.Step();
    // Taken only after the scene with the managers is loaded and stepped, as it must not be null
    // here.
    var dm = DataManager.Instance!;
    dm.m_TutrialNo = 6;
    dm.TestDataMake();
    // The point value differs on each pass, from -1 in the warm-up to 199, so no save repeats the
    // one before.
    var save = Time(200, i => { dm.GetCharaDataFromNo(0)!.point = i; dm.SaveData(); });
    var load = Time(200, _ => dm.LoadData());
    // Must stay the last timing: each pass leaves dm.Store on a store that is disposed as the pass
    // ends. That closing counts in the time too.
    var reopen = Time(50, _ => { using var s = new SqliteKeyValueStore(Path.Combine(dataDir, "bench.db")); dm.Store = s; dm.LoadData(); });
    Console.WriteLine($"SaveData (one committed transaction each): median {Median(save):0.000} ms, p95 {P95(save):0.000} ms (target < 5 ms)");
    Console.WriteLine($"LoadData: median {Median(load):0.000} ms, p95 {P95(load):0.000} ms (target < 5 ms)");
    Console.WriteLine($"open the store file + LoadData (a start-up): median {Median(reopen):0.000} ms, p95 {P95(reopen):0.000} ms");
}

static List<double> Time(int n, Action<int> body)
{
    body(-1); // warm-up
    var ms = new List<double>();
    for (var i = 0; i < n; i++)
    {
        var t = Stopwatch.GetTimestamp();
        body(i);
        ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
    }
    return ms;
}

// With an even count this is the upper of the two middle values: index 100 of 200. The list must
// not be empty.
static double Median(List<double> v) { var s = v.Order().ToList(); return s[s.Count / 2]; }
// The index is cut to a whole number: 190 for 200 values, 47 for 50.
static double P95(List<double> v) { var s = v.Order().ToList(); return s[(int)(s.Count * 0.95)]; }
