using Koiyomi.Testing;
using Koiyomi.ContentGen;
using Koiyomi.Engine.Tests.Files;
using Koiyomi.Tests.Files;

namespace Koiyomi.Bench.Reliability;

/// <summary>
/// A content folder whose generation list or stamp is not what it seems: a listed path that runs through a linked
/// folder to a file outside, a pipe as the stamp or as the list. Generation runs as the game's first start runs it;
/// it must end, and the file outside must stay.
/// </summary>
public static class HostileContentFolders
{
    public sealed record Case(string Name, Action<string, string> Make);

    public sealed record Outcome(string Name, double Seconds, bool Hung, string? Threw, bool OutsideChanged, string? Fault);

    public const double MaxSeconds = 90;

    private const string Outside = "someone else's file";

    public static IReadOnlyList<Case> All { get; } = new Case[]
    {
        new("a listed file reached through a linked folder", (content, outside) =>
        {
            File.CreateSymbolicLink(Path.Combine(content, "linked"), Path.GetDirectoryName(outside)!);
            File.WriteAllText(Path.Combine(content, ContentGenerator.ManifestFile), "linked/" + Path.GetFileName(outside) + "\n");
        }),
        new("a generated folder that links to a folder outside", (content, outside) =>
            File.CreateSymbolicLink(Path.Combine(content, "Pictures"), Path.GetDirectoryName(outside)!)),
        new("a pipe as the generation's stamp", (content, _) => HostileFiles.Fifo(Path.Combine(content, ContentGenerator.StampFile))),
        new("a pipe as the generation's list", (content, _) => HostileFiles.Fifo(Path.Combine(content, ContentGenerator.ManifestFile))),
    };

    public static Outcome Run(Case c)
    {
        var root = Directory.CreateTempSubdirectory("koiyomi-hostile-folder-").FullName;
        try
        {
            var content = Path.Combine(root, "content");
            var elsewhere = Path.Combine(root, "elsewhere");
            Directory.CreateDirectory(elsewhere);
            var outside = Path.Combine(elsewhere, "victim.txt");
            File.WriteAllText(outside, Outside);
            // The authored parts of the demo content; generation makes the rest.
            var demo = HostileContent.Demo;
            foreach (var part in ContentGenerator.AuthoredFolders) Copy(Path.Combine(demo, part), Path.Combine(content, part));
            c.Make(content, outside);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // On a worker, so that a generation that waits for ever is seen as a hang and left behind.
            var work = Task.Run(() => ContentGenerator.EnsureGenerated(content, Path.Combine(content, "recipes")));
            var hung = Task.WhenAny(work, Task.Delay(TimeSpan.FromSeconds(MaxSeconds))).Result != work;
            var threw = work.IsFaulted ? work.Exception!.InnerException!.GetType().Name + ": " + work.Exception.InnerException.Message : null;
            // Nothing may be removed, changed or added in the folder outside.
            var changed = !File.Exists(outside) || File.ReadAllText(outside) != Outside || Directory.EnumerateFileSystemEntries(elsewhere).Count() != 1;
            string? fault = hung ? "it did not end" : changed ? "the file outside was removed or changed" : null;
            return new(c.Name, clock.Elapsed.TotalSeconds, hung, threw, changed, fault);
        }
        finally
        {
            // A pipe that a hung generation still waits on is left behind with its folder.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static void Copy(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }
}
