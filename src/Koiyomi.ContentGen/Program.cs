/*
 * Command line entry point with three commands: generate content, write a contact sheet, or pack a
 * folder into a bundle. Main chooses the command from the first argument and the argument count,
 * and the command's return value becomes the exit code: 0 for success, 2 for any failure reported
 * through Fail. ConsoleProgress draws the bar while generation runs and must be closed with Done
 * before other output.
 */
namespace Koiyomi.ContentGen;

public static class Program
{
    private const string Usage = "usage: Koiyomi.ContentGen generate DIR [--recipes DIR] [--force]\n" +
                                 "       Koiyomi.ContentGen contact-sheet DIR OUT.png\n" +
                                 "       Koiyomi.ContentGen pack FOLDER BUNDLENAME OUT";

    public static int Main(string[] args)
    {
        // What generation has to say (a changed file it kept, a listed path it would not follow) goes to the terminal.
        Koiyomi.Engine.Log.AddSink(new Koiyomi.Engine.StderrLogSink());
        // An empty command line makes FirstOrDefault return null, which ends at the usage text.
        // Bad recipes, missing files and refused access become a one-line message; exception types
        // outside the filter still surface with their stack trace.
        try
        {
            return args.FirstOrDefault() switch
            {
                "generate" when args.Length >= 2 => Generate(args),
                "contact-sheet" when args.Length == 3 => Sheet(args[1], args[2]),
                "pack" when args.Length == 4 => Pack(args[1], args[2], args[3]),
                _ => Fail(Usage),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            return Fail(e.Message);
        }
    }

    private static int Generate(string[] args)
    {
        // The directory is taken by position, so it must directly follow the command; the options
        // after it may come in any order.
        var dir = args[1];
        var recipes = Option(args, "--recipes") ?? ContentGenerator.FindRecipes(dir);
        if (recipes == null) return Fail("No recipes folder found: pass --recipes DIR (content/recipes in the repository).");
        var force = args.Contains("--force");
        var progress = new ConsoleProgress();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Without --force, EnsureGenerated decides whether work is needed, and its false result
        // leads to the "up to date" message.
        var made = force ? ContentGenerator.Generate(dir, recipes, progress) : ContentGenerator.EnsureGenerated(dir, recipes, progress);
        progress.Done();
        Console.WriteLine(made ? $"generated content in {dir} ({sw.Elapsed.TotalSeconds:0.0} s)" : $"content in {dir} is up to date");
        return 0;
    }

    private static int Sheet(string dir, string output)
    {
        ContactSheet.Write(dir, output);
        Console.WriteLine($"wrote {output}");
        return 0;
    }

    private static int Pack(string folder, string bundleName, string output)
    {
        var writer = BundleWriter.FromFolder(folder, bundleName);
        writer.Save(output);
        Console.WriteLine($"packed {writer.Count} entries into {output} (bundle \"{bundleName}\")");
        return 0;
    }

    private static string? Option(string[] args, string name)
    {
        // Returns the argument after the first occurrence of the name, or null when the name is
        // absent or comes last, which lets Generate fall back to searching.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Returns the exit code so that callers can report and leave in one statement.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}

/// <summary>A one-line progress bar on the console.</summary>
internal sealed class ConsoleProgress : IProgress<(int done, int total, string what)>
{
    private readonly object _gate = new();
    private int _lastWidth;

    /// <summary>
    /// Runs directly on the reporting thread, and the lock keeps lines from parallel jobs from
    /// mixing.
    /// </summary>
    public void Report((int done, int total, string what) value)
    {
        lock (_gate)
        {
            const int width = 30;
            // Integer division rounds down: 7 of 20 fills 10 of 30 places. An empty total counts
            // as finished. The done value must stay between 0 and total, since a negative repeat
            // count throws.
            var filled = value.total == 0 ? width : value.done * width / value.total;
            var line = $"\r[{new string('#', filled)}{new string('.', width - filled)}] {value.done}/{value.total} {value.what}";
            if (line.Length > 100) line = line[..100];
            // The carriage return rewrites the same line, and the padding blanks what a longer
            // previous line left behind.
            Console.Write(line.PadRight(_lastWidth));
            _lastWidth = line.Length;
        }
    }

    public void Done()
    {
        // Ends the bar's line, but only if a bar was drawn, so a run without reports prints no
        // blank line.
        lock (_gate) if (_lastWidth > 0) Console.WriteLine();
    }
}
