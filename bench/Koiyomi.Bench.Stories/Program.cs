using System.Diagnostics;
using Koiyomi;
using Koiyomi.ContentGen;
using Koiyomi.Engine;

// Figures of the whole game's stories: `koiyomi lint` over every scenario file, start-up included, and every file
// played headless with skip. Files not written yet are filled with copies of the longest written chapter, so the
// figures are taken at the game's full size (297 files) as well as over what ships today.
// Run: dotnet run -c Release --project bench/Koiyomi.Bench.Stories

var recipes = ContentGenerator.FindRecipes(ContentLocation.Root);
if (recipes != null) ContentGenerator.EnsureGenerated(ContentLocation.Root, recipes);
var shippedDir = ContentLocation.PathOf("Resources/Sinario");
var shipped = ScenarioNames.All.Where(r => File.Exists(Path.Combine(shippedDir, r.File))).ToList();
Console.WriteLine($"{shipped.Count} of {ScenarioNames.All.Count} scenario files are written");

var full = Path.Combine(Path.GetTempPath(), "koiyomi-bench-stories-" + Environment.ProcessId);
Directory.CreateDirectory(full);
try
{
    var model = shipped.Where(r => r.IsChapter).Select(r => Path.Combine(shippedDir, r.File))
        .OrderByDescending(f => ScenarioText.CutBlocks(File.ReadAllText(f)).Length).FirstOrDefault()
        ?? Path.Combine(shippedDir, shipped[0].File);
    foreach (var r in ScenarioNames.All)
    {
        var own = Path.Combine(shippedDir, r.File);
        File.Copy(File.Exists(own) ? own : model, Path.Combine(full, r.File));
    }
    Console.WriteLine($"the full set fills the missing files with {Path.GetFileName(model)} ({ScenarioText.CutBlocks(File.ReadAllText(model)).Length} blocks)");

    Lint("written files", shippedDir);
    Lint("full set", full);
    Play("written files", shipped, shippedDir);
    Play("full set", ScenarioNames.All, full);
}
finally
{
    try { Directory.Delete(full, true); } catch (IOException) { }
}
return 0;

// The real command in its own process, as a writer or CI runs it.
static void Lint(string what, string folder)
{
    var times = new List<double>();
    var summary = "";
    for (var run = 0; run < 6; run++)
    {
        var sw = Stopwatch.StartNew();
        var p = Process.Start(Koiyomi("lint", folder))!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        sw.Stop();
        // The first run pays for the disk cache; the figure is of the runs after it.
        if (run > 0) times.Add(sw.Elapsed.TotalMilliseconds);
        summary = output.TrimEnd('\n').Split('\n')[^1];
    }
    times.Sort();
    Console.WriteLine($"koiyomi lint, {what}: median {times[times.Count / 2]:0} ms, worst {times[^1]:0} ms wall, start-up included (target <= 1000 ms); {summary}");
}

static ProcessStartInfo Koiyomi(params string[] args)
{
    var exe = Path.Combine(AppContext.BaseDirectory, "koiyomi");
    var info = File.Exists(exe) ? new ProcessStartInfo(exe) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "koiyomi.dll") } };
    foreach (var a in args) info.ArgumentList.Add(a);
    info.RedirectStandardOutput = true;
    info.RedirectStandardError = true;
    info.UseShellExecute = false;
    return info;
}

// One process, one file after another, as the test suite plays them.
static void Play(string what, IReadOnlyList<ScenarioNames.Reading> readings, string folder)
{
    var sw = Stopwatch.StartNew();
    var finished = 0;
    var slowest = (file: "", ms: 0.0);
    foreach (var r in readings)
    {
        var one = Stopwatch.StartNew();
        var args = new List<string> { Path.Combine(folder, r.File), "--skip", "--episode", r.Episode.ToString() };
        if (r.Chara != Enums.Character.None) args.AddRange(new[] { "--chara", r.Chara.ToString().ToLowerInvariant() });
        if (r.Event != Enums.Event.Normal) args.AddRange(new[] { "--event", r.Event.ToString().ToLowerInvariant() });
        var (o, _) = HeadlessPlayer.Parse(args);
        if (HeadlessPlayer.Run(o!, null, TextWriter.Null) == HeadlessPlayer.Finished) finished++;
        if (one.Elapsed.TotalMilliseconds > slowest.ms) slowest = (r.File, one.Elapsed.TotalMilliseconds);
    }
    sw.Stop();
    Console.WriteLine($"headless --skip, {what}: {readings.Count} files in {sw.Elapsed.TotalSeconds:0.0} s wall (target <= 60 s); " +
                      $"{finished} reached their end; slowest {slowest.file} {slowest.ms:0} ms");
}
