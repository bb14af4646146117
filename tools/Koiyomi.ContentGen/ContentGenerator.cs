using System.Collections.Concurrent;
using Koiyomi.ContentGen.Paint;
using Koiyomi.ContentGen.Pictures;
using Koiyomi.ContentGen.Sound;

namespace Koiyomi.ContentGen;

/// <summary>Builds the demo's pictures, sounds, bundles and movie into a content folder.</summary>
public static class ContentGenerator
{
    /// <summary>Raise whenever the generator's output changes for the same recipes.</summary>
    public const int GeneratorVersion = 7;

    public const string StampFile = ".generated.stamp";
    /// <summary>Every file and folder generation made, one a line, written before each is made.</summary>
    public const string ManifestFile = ".generated.files";
    private const string LockFile = ".generated.lock";

    /// <summary>Where generation puts what it makes. Earlier generators, which kept no list, wrote only here.</summary>
    public static readonly string[] GeneratedFolders = { "FireBase", "Sound/BGM", "Sound/Voice", "Pictures", "Movie" };

    /// <summary>What marks a folder as a content folder: the authored parts beside the generated ones.</summary>
    public static readonly string[] AuthoredFolders = { "Resources", "tables", "recipes" };

    /// <summary>
    /// Why generation must not write into the folder, or none: it may write into a folder that does not exist yet,
    /// an empty one, a content folder, or one it generated into before; anything else belongs to someone else.
    /// </summary>
    public static string? WhyNotAContentFolder(string contentDir)
    {
        if (File.Exists(contentDir)) return $"{contentDir} is a file, not a content folder";
        if (!Directory.Exists(contentDir)) return null;
        if (File.Exists(Path.Combine(contentDir, StampFile)) || File.Exists(Path.Combine(contentDir, ManifestFile))) return null;
        if (AuthoredFolders.Any(f => Directory.Exists(Path.Combine(contentDir, f)))) return null;
        if (!Directory.EnumerateFileSystemEntries(contentDir).Any()) return null;
        return $"{contentDir} is not a content folder (it has no {string.Join(", ", AuthoredFolders.Select(f => f + "/"))}) and is not empty; nothing in it was touched";
    }

    /// <summary>Generates when the recipes (or the generator) changed since the last run; returns true when it generated.</summary>
    public static bool EnsureGenerated(string contentDir, string recipesDir, IProgress<(int done, int total, string what)>? progress = null)
    {
        Refuse(contentDir);
        Directory.CreateDirectory(contentDir);
        using var gate = Lock(contentDir);
        if (IsCurrent(contentDir, recipesDir)) return false;
        Build(contentDir, recipesDir, progress);
        return true;
    }

    /// <summary>Generates whatever the stamp says.</summary>
    public static bool Generate(string contentDir, string recipesDir, IProgress<(int done, int total, string what)>? progress = null)
    {
        Refuse(contentDir);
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

    private static void Refuse(string contentDir)
    {
        if (WhyNotAContentFolder(contentDir) is { } why) throw new NotAContentFolderException(why);
    }

    private static void Build(string contentDir, string recipesDir, IProgress<(int done, int total, string what)>? progress)
    {
        var recipes = Recipes.Load(recipesDir);
        var stampPath = Path.Combine(contentDir, StampFile);
        // A stamp without a list: an earlier generator made the files of its folders, so they may be replaced.
        var legacy = File.Exists(stampPath) && !File.Exists(Path.Combine(contentDir, ManifestFile));
        if (File.Exists(stampPath)) File.Delete(stampPath);
        Manifest.RemoveListed(contentDir);

        using var output = new Output(contentDir, legacy);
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
        output.Dispose();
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

/// <summary>Generation refuses a folder that is someone else's.</summary>
public sealed class NotAContentFolderException(string message) : IOException(message);

/// <summary>The list of what generation made in a content folder, so that a later run removes only that.</summary>
internal static class Manifest
{
    public static string PathIn(string root) => Path.Combine(root, ContentGenerator.ManifestFile);

    /// <summary>Removes the files listed, then the listed folders that are left empty (deepest first), then the list.</summary>
    public static void RemoveListed(string root)
    {
        var list = PathIn(root);
        if (!File.Exists(list)) return;
        var entries = File.ReadAllLines(list).Where(l => l.Length > 0 && Inside(root, l)).Distinct().ToList();
        foreach (var f in entries.Where(e => !e.EndsWith('/')))
        {
            var path = Path.Combine(root, f);
            if (File.Exists(path)) File.Delete(path);
        }
        foreach (var d in entries.Where(e => e.EndsWith('/')).OrderByDescending(e => e.Length))
        {
            var path = Path.Combine(root, d);
            if (Directory.Exists(path) && !Directory.EnumerateFileSystemEntries(path).Any()) Directory.Delete(path);
        }
        File.Delete(list);
    }

    // A hand-edited list must not reach outside the folder.
    private static bool Inside(string root, string relative)
    {
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var r = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(r, StringComparison.Ordinal);
    }
}

/// <summary>
/// Where jobs put what they make: plain files at once, bundle entries collected and packed at the end. Each file
/// and each folder it creates is listed before it is made, so even an interrupted run leaves a complete list.
/// </summary>
internal sealed class Output : IDisposable
{
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<string, byte[]>> _bundles = new();
    private readonly StreamWriter _list;
    private readonly bool _legacy;
    private readonly object _gate = new();
    private readonly HashSet<string> _written = new(StringComparer.Ordinal);

    public Output(string root, bool legacy = false)
    {
        Root = root;
        _legacy = legacy;
        _list = new StreamWriter(new FileStream(Manifest.PathIn(root), FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public string Root { get; }

    public void File(string relative, byte[] data)
    {
        relative = relative.Replace('\\', '/');
        var path = Path.Combine(Root, relative);
        lock (_gate)
        {
            // A file this run wrote already is ours to write again.
            if (!_written.Contains(relative))
            {
                if (System.IO.File.Exists(path) && !MayReplace(relative))
                    throw new IOException($"{path} is already there and was not made by the generator; it was left as it is");
                MakeFolders(Path.GetDirectoryName(relative)!.Replace('\\', '/'));
                _list.WriteLine(relative);
                _written.Add(relative);
            }
        }
        System.IO.File.WriteAllBytes(path, data);
    }

    // Files of this run's list were removed before it began, so a file that is there now came from elsewhere,
    // unless an earlier generator that kept no list put it in one of its folders.
    private bool MayReplace(string relative) =>
        _legacy && ContentGenerator.GeneratedFolders.Any(f => relative.StartsWith(f + "/", StringComparison.Ordinal));

    private void MakeFolders(string relative)
    {
        if (relative.Length == 0 || Directory.Exists(Path.Combine(Root, relative))) return;
        var parent = Path.GetDirectoryName(relative)?.Replace('\\', '/') ?? "";
        MakeFolders(parent);
        _list.WriteLine(relative + "/");
        Directory.CreateDirectory(Path.Combine(Root, relative));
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
            File(BundlePath(name), writer.ToBytes());
        }
    }

    public void Dispose() => _list.Dispose();
}
