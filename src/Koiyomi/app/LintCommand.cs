using System.Text;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// `koiyomi lint [FILE|DIR]... [--content DIR]`: checks scenario files (by default every file of the content's
/// scenario folder) and prints one line per fault, then a summary. Exit codes: 0 no error, 1 errors, 2 bad arguments.
/// </summary>
public static class LintCommand
{
    public const int Clean = 0, Faulty = 1, BadArguments = 2;

    public const string Usage = "usage: koiyomi lint [FILE|DIR]... [--content DIR]";

    private sealed class Options
    {
        public readonly List<string> Paths = new();
        public string? Content;
    }

    private static readonly OptionTable<Options> Table = new OptionTable<Options>()
        .Content((o, v) => o.Content = v)
        .Operand((o, v) => { o.Paths.Add(v); return null; });

    public static int Main(string[] args)
    {
        using var stdout = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { NewLine = "\n" };
        return Main(args, stdout);
    }

    /// <summary>The command with its findings written to <paramref name="output"/>; refusals go to standard error.</summary>
    public static int Main(string[] args, TextWriter output)
    {
        var o = new Options();
        if (Table.Parse(args, o) is { } error) return SharedOptions.Refuse("koiyomi lint", error, Usage);
        if (o.Content != null) ContentLocation.Root = o.Content;
        // The content beside the program is the game's own: a first run prepares it as the game's first run does.
        else AppStart.GenerateContent(progress: null);

        // A writer works in the source tree: its scenarios and tables are the ones to check, and reports name the
        // files they edit, not the copies beside the program.
        var authored = o.Content ?? SourceContent() ?? ContentLocation.Root;
        var files = new List<string>();
        if (o.Paths.Count == 0) o.Paths.Add(Path.Combine(authored, "Resources", "Sinario"));
        foreach (var p in o.Paths)
        {
            if (Directory.Exists(p)) files.AddRange(Directory.GetFiles(p, "*.txt").OrderBy(f => f, StringComparer.Ordinal));
            else if (File.Exists(p)) files.Add(p);
            else return SharedOptions.Refuse("koiyomi lint", $"no file or folder {p}", Usage);
        }

        var (errors, _) = Run(files, LintContent.Read(ContentLocation.Root, authored), output);
        return errors > 0 ? Faulty : Clean;
    }

    /// <summary>The content folder of the source tree around the working folder, or none.</summary>
    internal static string? SourceContent()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        {
            var content = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(content, "Resources", "Sinario")) && Directory.Exists(Path.Combine(content, "recipes"))) return content;
        }
        return null;
    }

    /// <summary>Lints the files and writes their findings and the summary line; the counts of errors and warnings.</summary>
    public static (int errors, int warnings) Run(IReadOnlyList<string> files, LintContent content, TextWriter output)
    {
        var results = new List<LintFinding>[files.Count];
        Parallel.For(0, files.Count, i => results[i] = LintFile(files[i], content));
        int errors = 0, warnings = 0;
        foreach (var findings in results)
            foreach (var f in findings)
            {
                output.WriteLine(f.ToString());
                if (f.IsError) errors++;
                else warnings++;
            }
        output.WriteLine($"{files.Count} {(files.Count == 1 ? "file" : "files")}: {errors} {(errors == 1 ? "error" : "errors")}, {warnings} {(warnings == 1 ? "warning" : "warnings")}");
        return (errors, warnings);
    }

    public static List<LintFinding> LintFile(string path, LintContent content)
    {
        var shown = Shown(path);
        // Read as the talk scene reads it: the same size limit, and the bytes decoded as it decodes them.
        var bytes = SafeFile.ReadBytes(path, SafeFile.TextLimit, out var why);
        if (bytes == null) return new() { new LintFinding(shown, 1, 1, LintSeverity.Error, $"the file cannot be read: {why}") };
        var found = new List<LintFinding>();
        var text = ScenarioEncoding.Read(shown, bytes, found, out var unusable);
        if (unusable) return found;
        found.AddRange(ScenarioLint.Check(shown, text, content));
        return found.OrderBy(f => f.Line).ThenBy(f => f.Column).ToList();
    }

    /// <summary>A path as reports name it: relative to the working folder when it lies inside it.</summary>
    private static string Shown(string path)
    {
        var relative = Path.GetRelativePath(Directory.GetCurrentDirectory(), Path.GetFullPath(path));
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? Path.GetFullPath(path) : relative;
    }
}
