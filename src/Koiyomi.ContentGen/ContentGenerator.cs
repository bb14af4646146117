using System.Collections.Concurrent;
using System.Security.Cryptography;
using Koiyomi.Engine;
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
        // Only a regular file is read as the stamp: a pipe in its place would hold every start.
        var stamp = SafeFile.ReadText(Path.Combine(contentDir, StampFile), out _, limit: 4096);
        return stamp != null && stamp.Trim() == Stamp(recipesDir);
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
        foreach (var own in new[] { stampPath, Manifest.PathIn(contentDir) })
            if (SafeFile.WhyNotOwn(own) is { } why) throw new IOException($"{own} can't be the generator's own file: {why}; nothing was touched");
        // A stamp without a list: an earlier generator made the files of its folders, so they may be replaced.
        var hasStamp = SafeFile.KindOf(stampPath) == SafeFile.Kind.Regular;
        var legacy = hasStamp && SafeFile.KindOf(Manifest.PathIn(contentDir)) == SafeFile.Kind.Missing;
        if (hasStamp) File.Delete(stampPath);
        var kept = Manifest.RemoveListed(contentDir);

        using var output = new Output(contentDir, legacy, kept);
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
        SafeFile.WriteText(stampPath, Stamp(recipesDir));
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
        // The lock file is removed when released: only one of the generator's own, never what a link points to.
        if (SafeFile.WhyNotOwn(path) is { } why) throw new IOException($"{path} can't be the generator's lock: {why}; nothing was touched");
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

/// <summary>
/// The list of what generation made in a content folder, so that a later run removes only that. Each file is
/// listed before it is made ("path"), then again with its size and hash once written ("path, size, hash", tab
/// separated); a folder ends with "/"; a file the player changed since is listed as kept ("path, kept").
/// </summary>
internal static class Manifest
{
    public const string KeptMark = "kept";

    public static string PathIn(string root) => Path.Combine(root, ContentGenerator.ManifestFile);

    public static string Written(string relative, byte[] data) => $"{relative}\t{data.Length}\t{Hash(data)}";

    private static string Hash(byte[] data) => Convert.ToHexString(SHA256.HashData(data));

    /// <summary>
    /// Removes the files listed, then the listed folders that are left empty (deepest first), then the list.
    /// Returns the files kept because the player changed them since they were made: they are not made again.
    /// </summary>
    public static HashSet<string> RemoveListed(string root)
    {
        var kept = new HashSet<string>(StringComparer.Ordinal);
        var list = PathIn(root);
        if (SafeFile.KindOf(list) == SafeFile.Kind.Missing) return kept;
        var lines = SafeFile.ReadLines(list, out var unreadable) ?? throw new IOException($"{list} can't be read: {unreadable}; nothing was touched");
        var files = new Dictionary<string, string?>(StringComparer.Ordinal);
        var folders = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            var parts = line.Split('\t');
            var entry = parts[0];
            if (entry.Length == 0) continue;
            if (entry.EndsWith('/')) folders.Add(entry);
            // The last word on a file wins: its size and hash once written, or the mark that it is kept.
            else files[entry] = parts.Length > 1 ? line[(entry.Length + 1)..] : files.GetValueOrDefault(entry);
        }
        foreach (var (entry, record) in files)
        {
            var path = Path.Combine(root, entry);
            if (WhyNotPlain(root, entry, SafeFile.Kind.Regular) is { } why)
            {
                if (why != Missing) Log.Warning($"{LogText.OneLine(entry, 160)}, listed as generated, was not removed: {why}.");
                continue;
            }
            if (record == KeptMark || (record != null && !Matches(path, record)))
            {
                kept.Add(entry);
                if (record != KeptMark) Log.Warning($"{path} was changed since it was generated; it is kept as it is and not made again.");
                continue;
            }
            File.Delete(path);
        }
        foreach (var d in folders.OrderByDescending(e => e.Length))
        {
            var path = Path.Combine(root, d);
            if (WhyNotPlain(root, d, SafeFile.Kind.Folder) == null && !Directory.EnumerateFileSystemEntries(path).Any()) Directory.Delete(path);
        }
        File.Delete(list);
        return kept;
    }

    private static bool Matches(string path, string record)
    {
        var parts = record.Split('\t');
        if (parts.Length != 2 || !long.TryParse(parts[0], out var size)) return true; // a record of another kind says nothing against it
        if (new FileInfo(path).Length != size) return false;
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Convert.ToHexString(SHA256.HashData(f)) == parts[1];
    }

    private const string Missing = "it is not there";

    /// <summary>
    /// Why the listed path is not a plain <paramref name="kind"/> inside the folder, each step looked at as it is:
    /// a path that runs through a symbolic link (or climbs out with "..") would reach outside the content folder.
    /// </summary>
    public static string? WhyNotPlain(string root, string relative, SafeFile.Kind kind)
    {
        var steps = relative.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (steps.Length == 0 || Path.IsPathRooted(relative) || steps.Any(p => p is "." or ".." || p.Contains('\\')))
            return "it does not name a place inside the content folder";
        var at = root;
        for (var i = 0; i < steps.Length; i++)
        {
            at = Path.Combine(at, steps[i]);
            var found = SafeFile.KindOf(at);
            var wanted = i == steps.Length - 1 ? kind : SafeFile.Kind.Folder;
            if (found == wanted) continue;
            return found switch
            {
                SafeFile.Kind.Missing => Missing,
                SafeFile.Kind.Link => $"it runs through the symbolic link {at}",
                _ => $"{at} is not a {(wanted == SafeFile.Kind.Folder ? "folder" : "regular file")}",
            };
        }
        return null;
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
    private readonly HashSet<string> _kept;

    public Output(string root, bool legacy = false, HashSet<string>? kept = null)
    {
        Root = root;
        _legacy = legacy;
        _kept = kept ?? new HashSet<string>(StringComparer.Ordinal);
        _list = new StreamWriter(SafeFile.OpenToWrite(Manifest.PathIn(root), append: true)) { AutoFlush = true };
        // The player's changed files stay theirs, and stay listed as such for the runs after this one.
        foreach (var k in _kept.Order(StringComparer.Ordinal)) _list.WriteLine($"{k}\t{Manifest.KeptMark}");
    }

    public string Root { get; }

    public void File(string relative, byte[] data)
    {
        relative = relative.Replace('\\', '/');
        var path = Path.Combine(Root, relative);
        lock (_gate)
        {
            if (_kept.Contains(relative)) return;
            // A file this run wrote already is ours to write again.
            if (!_written.Contains(relative))
            {
                if (System.IO.File.Exists(path) && !MayReplace(relative))
                    throw new IOException($"{path} is already there and was not made by the generator; it was left as it is");
                MakeFolders(Path.GetDirectoryName(relative)!.Replace('\\', '/'));
                if (Manifest.WhyNotPlain(Root, relative, SafeFile.Kind.Regular) is { } why && SafeFile.KindOf(path) != SafeFile.Kind.Missing)
                    throw new IOException($"{path} can't be written: {why}");
                _list.WriteLine(relative);
                _written.Add(relative);
            }
        }
        SafeFile.WriteBytes(path, data);
        lock (_gate) _list.WriteLine(Manifest.Written(relative, data));
    }

    // Files of this run's list were removed before it began, so a file that is there now came from elsewhere,
    // unless an earlier generator that kept no list put it in one of its folders.
    private bool MayReplace(string relative) =>
        _legacy && ContentGenerator.GeneratedFolders.Any(f => relative.StartsWith(f + "/", StringComparison.Ordinal));

    private void MakeFolders(string relative)
    {
        if (relative.Length == 0) return;
        // A folder that is there must be a folder of its own, not a link that leads out of the content folder.
        if (Manifest.WhyNotPlain(Root, relative, SafeFile.Kind.Folder) is not { } why) return;
        if (SafeFile.KindOf(Path.Combine(Root, relative)) != SafeFile.Kind.Missing) throw new IOException($"{Path.Combine(Root, relative)} can't hold generated files: {why}");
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
