/*
 * Generates the demo content into a temporary folder of its own, lists the size of each part, then
 * averages repeated EnsureGenerated calls on the finished folder and deletes it.
 */
using System.Diagnostics;
using Koiyomi.ContentGen;

// Prints how long the demo content takes to build, what it weighs, and what a start-up check costs once it is built.
var recipes = args.Length > 0 ? args[0] : ContentGenerator.FindRecipes(Directory.GetCurrentDirectory());
if (recipes == null)
{
    Console.Error.WriteLine("usage: Koiyomi.Bench.Content [RECIPES_DIR]  (run from the repository, or pass content/recipes)");
    return 2;
}
// The process id keeps runs apart, so generation does not start from another run's output.
var dir = Path.Combine(Path.GetTempPath(), "koiyomi-bench-content-" + Environment.ProcessId);
try
{
    var sw = Stopwatch.StartNew();
    var jobs = 0;
    // Keeps the total of the latest report. This Progress calls back directly, whereas the
    // library's Progress<T> posts its reports and could deliver them after the total is printed.
    var progress = new Progress(r => jobs = r.total);
    ContentGenerator.Generate(dir, recipes, progress);
    var full = sw.Elapsed.TotalSeconds;
    Console.WriteLine($"full generation: {full:0.00} s for {jobs} jobs on {Environment.ProcessorCount} cores (limit 60 s)");

    foreach (var folder in new[] { "FireBase/bg", "FireBase/stl", "FireBase/voice", "FireBase/face", "Sound/BGM", "Sound/Voice", "Pictures", "Movie" })
    {
        var path = Path.Combine(dir, folder);
        // A part may be a single bundle file or a folder of them; one that is missing is listed
        // with 0 files.
        var files = File.Exists(path) ? new[] { path } : Directory.Exists(path) ? Directory.GetFiles(path, "*", SearchOption.AllDirectories) : Array.Empty<string>();
        Console.WriteLine($"  {folder,-16} {files.Length,4} files {files.Sum(f => new FileInfo(f).Length) / 1048576.0,8:0.0} MB");
    }

    const int checks = 20;
    sw.Restart();
    for (var i = 0; i < checks; i++)
        if (ContentGenerator.EnsureGenerated(dir, recipes)) Console.WriteLine("unexpected: generated again");
    Console.WriteLine($"start-up check of built content: {sw.Elapsed.TotalMilliseconds / checks:0.0} ms");
    return 0;
}
finally
{
    // A failed delete is ignored so that it does not hide the result.
    try { Directory.Delete(dir, true); } catch (IOException) { }
}

sealed class Progress(Action<(int done, int total, string what)> report) : IProgress<(int done, int total, string what)>
{
    public void Report((int done, int total, string what) value) => report(value);
}
