using System.Collections.Concurrent;
using Koiyomi.ContentGen.Paint;
using Koiyomi.ContentGen.Pictures;
using Koiyomi.ContentGen.Sound;

namespace Koiyomi.ContentGen;

/// <summary>Builds the demo's pictures, sounds, bundles and movie into a content folder.</summary>
public static class ContentGenerator
{
    /// <summary>Raise whenever the generator's output changes for the same recipes.</summary>
    public const int GeneratorVersion = 6;

    public const string StampFile = ".generated.stamp";
    private const string LockFile = ".generated.lock";

    /// <summary>The folders of the content folder that generation owns and rebuilds.</summary>
    public static readonly string[] GeneratedFolders = { "FireBase", "Sound/BGM", "Sound/Voice", "Pictures", "Movie" };

    /// <summary>Generates when the recipes (or the generator) changed since the last run; returns true when it generated.</summary>
    public static bool EnsureGenerated(string contentDir, string recipesDir, IProgress<(int done, int total, string what)>? progress = null)
    {
        Directory.CreateDirectory(contentDir);
        using var gate = Lock(contentDir);
        if (IsCurrent(contentDir, recipesDir)) return false;
        Build(contentDir, recipesDir, progress);
        return true;
    }

    /// <summary>Generates whatever the stamp says.</summary>
    public static bool Generate(string contentDir, string recipesDir, IProgress<(int done, int total, string what)>? progress = null)
    {
        Directory.CreateDirectory(contentDir);
        using var gate = Lock(contentDir);
        Build(contentDir, recipesDir, progress);
        return true;
    }

    public static string Stamp(string recipesDir) => $"v{GeneratorVersion} {Recipes.Hash(recipesDir)} {Fonts.Source}";

    public static bool IsCurrent(string contentDir, string recipesDir)
    {
        var path = Path.Combine(contentDir, StampFile);
        return File.Exists(path) && File.ReadAllText(path).Trim() == Stamp(recipesDir);
    }

    /// <summary>The recipes beside a content folder (content/recipes) or in the source tree above the program.</summary>
    public static string? FindRecipes(string contentDir)
    {
        var beside = Path.Combine(contentDir, "recipes");
        if (Directory.Exists(beside)) return beside;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var r = Path.Combine(d.FullName, "content", "recipes");
                if (Directory.Exists(r)) return r;
            }
        }
        return null;
    }

    private static void Build(string contentDir, string recipesDir, IProgress<(int done, int total, string what)>? progress)
    {
        var recipes = Recipes.Load(recipesDir);
        var stampPath = Path.Combine(contentDir, StampFile);
        if (File.Exists(stampPath)) File.Delete(stampPath);
        foreach (var f in GeneratedFolders)
        {
            var d = Path.Combine(contentDir, f);
            if (Directory.Exists(d)) Directory.Delete(d, recursive: true);
        }

        var output = new Output(contentDir);
        var jobs = Jobs(recipes, output);
        var done = 0;
        progress?.Report((0, jobs.Count, "starting"));
        var errors = new ConcurrentQueue<Exception>();
        var options = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        // Longest jobs come first in the list; hand them out in that order.
        var partitioner = Partitioner.Create(jobs, EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(partitioner, options, job =>
        {
            try { job.Run(); }
            catch (Exception e) { errors.Enqueue(new InvalidOperationException($"{job.What}: {e.Message}", e)); }
            progress?.Report((Interlocked.Increment(ref done), jobs.Count, job.What));
        });
        if (!errors.IsEmpty) throw new AggregateException("Content generation failed", errors);
        output.WriteBundles();
        File.WriteAllText(stampPath, Stamp(recipesDir));
    }

    internal sealed record Job(string What, Action Run);

    private static List<Job> Jobs(Recipes recipes, Output output)
    {
        var art = new ConcurrentDictionary<string, Lazy<FigureArt>>();
        FigureArt Art(string name) => art.GetOrAdd(name, n => new Lazy<FigureArt>(
            () => FigureArt.Paint(recipes.Figures.First(f => f.Name == n)), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

        var jobs = new List<Job>();
        jobs.AddRange(MusicJobs.Make(recipes, output));
        jobs.AddRange(FigureJobs.Make(recipes, output, Art));
        jobs.AddRange(MovieJobs.Make(recipes, output, Art));
        jobs.AddRange(StillJobs.Make(recipes, output, Art));
        jobs.AddRange(BackgroundJobs.Make(recipes, output));
        jobs.AddRange(PictureJobs.Make(recipes, output, Art));
        jobs.AddRange(VoiceJobs.Make(recipes, output));
        return jobs;
    }

    private static FileStream Lock(string contentDir)
    {
        var path = Path.Combine(contentDir, LockFile);
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
            catch (IOException) when (attempt < 1200)
            {
                // Another process is generating into the same folder; its result will do for us too.
                Thread.Sleep(100);
            }
        }
    }
}

/// <summary>Where jobs put what they make: plain files at once, bundle entries collected and packed at the end.</summary>
internal sealed class Output
{
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<string, byte[]>> _bundles = new();

    public Output(string root) => Root = root;

    public string Root { get; }

    public void File(string relative, byte[] data)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, data);
    }

    public void Entry(string bundle, string entry, byte[] data) =>
        _bundles.GetOrAdd(bundle, _ => new ConcurrentDictionary<string, byte[]>())[entry] = data;

    /// <summary>Bundles lie under FireBase/ by their name; the movie lies under Movie/.</summary>
    public static string BundlePath(string bundle) =>
        bundle.StartsWith("movie/", StringComparison.Ordinal) ? "Movie/" + bundle["movie/".Length..] : "FireBase/" + bundle;

    public void WriteBundles()
    {
        foreach (var (name, entries) in _bundles.OrderBy(b => b.Key, StringComparer.Ordinal))
        {
            var writer = new BundleWriter(name);
            foreach (var (entry, data) in entries.OrderBy(e => e.Key, StringComparer.Ordinal)) writer.Add(entry, data);
            writer.Save(Path.Combine(Root, BundlePath(name)));
        }
    }
}
