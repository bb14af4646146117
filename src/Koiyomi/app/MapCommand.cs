/*
 * Turns the command line into one picture, taking one of two paths after the options are checked.
 * A scenario file is read as text, built into a StoryMap and drawn by FlowPicture under its first
 * comment; a character's chapters are read from the content folder into a RouteChart that writes
 * itself. Results go to standard output and failures to standard error, and the return value is
 * the process exit code.
 */
using System.Diagnostics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// `koiyomi map FILE --out FILE.svg|.png`: draws a story's flow for its writer. `koiyomi map --chara NAME --out …`
/// draws a love interest's whole main story: the points every way through its chapters gathers, against the
/// endings' thresholds. Exit codes: 0 drawn, 2 bad arguments or an unreadable file.
/// </summary>
public static class MapCommand
{
    public const int Drawn = 0, BadArguments = 2;

    public const string Usage = "usage: koiyomi map FILE --out FILE.svg|FILE.png [--content DIR]\n" +
                                "       koiyomi map --chara zenji|kouki|rensuke --out FILE.svg|FILE.png [--content DIR]";

    private sealed class Options
    {
        public string? File;
        public string? Out;
        public string? Content;
        public Enums.Character Chara = Enums.Character.None;
    }

    /// <summary>
    /// Operand handlers answer null to accept a word or a message to refuse it, so a second file
    /// name stops the parse with an error.
    /// </summary>
    private static readonly OptionTable<Options> Table = new OptionTable<Options>()
        .Value("--out", (o, v) => o.Out = v)
        .Content((o, v) => o.Content = v)
        .Chara((o, c) => o.Chara = c)
        .Operand((o, v) => o.File == null ? Set(() => o.File = v) : $"one file at a time, not also {v}");

    /// <summary>
    /// Lets an assignment stand where a handler must return a value; null means no error.
    /// </summary>
    private static string? Set(Action set)
    {
        set();
        return null;
    }

    public static int Main(string[] args)
    {
        var o = new Options();
        if (Table.Parse(args, o) is { } error) return SharedOptions.Refuse("koiyomi map", error, Usage);
        if (o.Out == null) return SharedOptions.Refuse("koiyomi map", "--out FILE.svg or FILE.png is needed", Usage);
        // The two tests are equal when both inputs are given (false, false) or neither is (true,
        // true); exactly one must be. Character None counts as not given.
        if ((o.File == null) == (o.Chara == Enums.Character.None))
            return SharedOptions.Refuse("koiyomi map", "give either a scenario file or --chara", Usage);

        var watch = Stopwatch.StartNew();
        try
        {
            if (o.File != null)
            {
                var text = SafeFile.ReadText(o.File, out var why);
                if (text == null)
                {
                    Console.Error.WriteLine($"koiyomi map: {o.File} can't be read: {why}");
                    return BadArguments;
                }
                var map = StoryMap.Build(Path.GetFileName(o.File), text);
                FlowPicture.Write(map, FirstComment(text), o.Out);
                Console.WriteLine($"{o.Out}: {map.Blocks.Count} blocks, {map.Edges.Count(e => e.Kind == StoryMap.Way.Choice)} buttons, {watch.ElapsedMilliseconds} ms");
            }
            else
            {
                // An explicit --content wins, then the folder LintCommand finds, then the general
                // content root.
                var content = o.Content ?? LintCommand.SourceContent() ?? ContentLocation.Root;
                var chart = RouteChart.Read(content, o.Chara);
                // Checked before writing, so an empty chart leaves no output file.
                if (chart.Chapters.Count == 0)
                {
                    Console.Error.WriteLine($"koiyomi map: no chapter of {DataManager.CharaCode(o.Chara)} in {Path.Combine(content, "Resources", "Sinario")}");
                    return BadArguments;
                }
                chart.Write(o.Out);
                Console.WriteLine($"{o.Out}: {chart.Chapters.Count} chapters, {watch.ElapsedMilliseconds} ms");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"koiyomi map: {o.Out} can't be written: {e.Message}");
            return BadArguments;
        }
        return Drawn;
    }

    /// <summary>The file's first writer's note ("/ 放課後ファントム　善治　第一話"), which names the episode.</summary>
    private static string FirstComment(string text)
    {
        // Splitting on line feeds alone leaves a carriage return on CRLF files, hence the TrimEnd.
        // Without any comment the title is empty.
        foreach (var line in text.Split('\n'))
            if (ScenarioText.KindOf(line) == LineKind.Comment) return line.TrimStart('/', ' ').TrimEnd('\r');
        return "";
    }
}
