using System.Text.RegularExpressions;

namespace Koiyomi;

/// <summary>What a scenario line is, decided by its first character.</summary>
public enum LineKind { None, Command, Comment, Name, Label, Talk }

/// <summary>
/// The text grammar of scenario files: blocks, lines, command names and arguments, name lines.
/// Pure functions that never throw, shared by the loader, the block player and the tools.
/// </summary>
public static partial class ScenarioText
{
    public const string BlockSeparator = "\n\n";

    public const string FirstNamePlaceholder = "<firstName>";
    public const string FamilyNamePlaceholder = "<familyName>";
    public const string FirstName = "はるひこ";
    public const string FamilyName = "みずの";

    // Generated at build time: no pattern is parsed while a story loads, and matching runs as compiled code.
    [GeneratedRegex(@"(.*:)(?<Command>.+?)(\()", RegexOptions.CultureInvariant)] private static partial Regex CommandNameQuick();
    [GeneratedRegex(@"(\()(?<CommandLine>.+?)(\))", RegexOptions.CultureInvariant)] private static partial Regex ArgumentQuick();
    [GeneratedRegex(@"(【)(?<Command>.+?)(】)", RegexOptions.CultureInvariant)] private static partial Regex NameQuick();
    [GeneratedRegex(@"(filename=)(?<Command>.+?)(,)", RegexOptions.CultureInvariant)] private static partial Regex FileNameCommaQuick();
    [GeneratedRegex(@"(filename=)(?<Command>.+?)(\))", RegexOptions.CultureInvariant)] private static partial Regex FileNameParenQuick();

    private static readonly Pattern CommandNamePattern = new(CommandNameQuick());
    private static readonly Pattern ArgumentPattern = new(ArgumentQuick());
    private static readonly Pattern NamePattern = new(NameQuick());
    private static readonly Pattern FileNameCommaPattern = new(FileNameCommaQuick());
    private static readonly Pattern FileNameParenPattern = new(FileNameParenQuick());

    /// <summary>
    /// One pattern, matched by the quick backtracking engine on ordinary lines and by the linear-time engine on very
    /// long ones, where backtracking could stall the story on a broken file. Both give the same matches.
    /// </summary>
    private sealed class Pattern(Regex quick)
    {
        public const int LongLine = 256;
        // Built when a long line first comes: the linear engine's tables cost about a megabyte and a few ms a pattern.
        private readonly Lazy<Regex> _linear = new(() => new Regex(quick.ToString(), quick.Options | RegexOptions.NonBacktracking));

        public Match Match(string text) => (text.Length > LongLine ? _linear.Value : quick).Match(text);
    }

    /// <summary>The blocks of a file, cut at every empty line; empty pieces are kept (each costs a tap).</summary>
    public static string[] CutBlocks(string? text) => (text ?? "").Split(BlockSeparator);

    /// <summary>The lines of one block. Carriage returns stay part of their line.</summary>
    public static string[] CutLines(string? block) => (block ?? "").Split('\n');

    public static LineKind KindOf(string? line)
    {
        if (string.IsNullOrEmpty(line)) return LineKind.None;
        return line[0] switch
        {
            '*' => LineKind.Command,
            '/' => LineKind.Comment,
            '【' => LineKind.Name,
            '$' => LineKind.Label,
            _ => LineKind.Talk,
        };
    }

    /// <summary>The command name: after the last ":" that still has a "(" after it, up to the next "("; "" without one.</summary>
    public static string CommandName(string? line) => Group(CommandNamePattern, line, "Command");

    /// <summary>The argument text: after the first "(" up to the next ")"; "" for "()" or without parentheses.</summary>
    public static string ArgumentText(string? line) => Group(ArgumentPattern, line, "CommandLine");

    /// <summary>The speaker of a name line with the player's name put in; "" when the line has no closing bracket.</summary>
    public static string SpeakerName(string? nameLine) => ReplacePlaceholders(Group(NamePattern, nameLine, "Command"));

    public static string ReplacePlaceholders(string name) =>
        name.Replace(FirstNamePlaceholder, FirstName).Replace(FamilyNamePlaceholder, FamilyName);

    /// <summary>The resource name of a line that is followed by another argument ("filename=X,"); "" if none.</summary>
    public static string FileNameBeforeComma(string? line) => Group(FileNameCommaPattern, line, "Command");

    /// <summary>The resource name of a line that ends its argument list ("filename=X)"); "" if none.</summary>
    public static string FileNameBeforeParen(string? line) => Group(FileNameParenPattern, line, "Command");

    /// <summary>Picture kinds by the fifth character of a resource name.</summary>
    public enum PictureKind { Other, Background, Still }

    public static PictureKind KindOfPicture(string name)
    {
        if (name.Length < 5) return PictureKind.Other;
        return name[4] switch
        {
            'B' or 'm' or 'N' or 'n' or 'T' => PictureKind.Background,
            'S' => PictureKind.Still,
            _ => PictureKind.Other,
        };
    }

    /// <summary>"FGR", "IMG", ...: the first three characters, or the whole name when shorter.</summary>
    public static bool HasPrefix(string name, string prefix) => name.StartsWith(prefix, StringComparison.Ordinal);

    private static string Group(Pattern pattern, string? text, string group)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var m = pattern.Match(text);
        return m.Success ? m.Groups[group].Value : "";
    }
}

/// <summary>The resource names a scenario asks for, sorted the way the loader prepares them.</summary>
public sealed class PreloadLists
{
    public List<string> FileNames { get; init; } = new();
    public List<string> BGNames { get; init; } = new();
    public List<string> FACENames { get; init; } = new();
    public List<string> STLNames { get; init; } = new();
    public List<string> VOICENames { get; init; } = new();

    // A set beside the list of file names: a scenario naming hundreds of thousands of files scans in linear time.
    private HashSet<string>? _listed;

    public bool IsListed(string name) => (_listed ??= new HashSet<string>(FileNames, StringComparer.Ordinal)).Contains(name);

    public void List(string name)
    {
        (_listed ??= new HashSet<string>(FileNames, StringComparer.Ordinal)).Add(name);
        FileNames.Add(name);
    }
}

/// <summary>
/// The preload scan: every line of every block is searched for its first "filename=". A figure is queued when the
/// name is followed by another argument; a name that ends its argument list is a picture or, failing that, a voice.
/// </summary>
public static class PreloadScan
{
    /// <param name="figureExists">Whether a figure is already prepared (it is then neither queued nor remembered).</param>
    public static void Run(IEnumerable<string> blocks, PreloadLists lists, Func<string, bool> figureExists, Action<string>? log = null)
    {
        foreach (var block in blocks)
            foreach (var line in ScenarioText.CutLines(block))
                ScanLine(line, lists, figureExists, log);
    }

    public static void ScanLine(string line, PreloadLists lists, Func<string, bool> figureExists, Action<string>? log = null)
    {
        var n = ScenarioText.FileNameBeforeComma(line);
        if (n.Length > 0)
        {
            if (lists.IsListed(n)) return;
            if (ScenarioText.HasPrefix(n, "FGR") && !SafeExists(figureExists, n))
            {
                lists.List(n);
                lists.FACENames.Add(n);
            }
            if (!ScenarioText.HasPrefix(n, "IMG") || lists.IsListed(n)) return;
            switch (ScenarioText.KindOfPicture(n))
            {
                case ScenarioText.PictureKind.Background: lists.BGNames.Add(n); break;
                case ScenarioText.PictureKind.Still: lists.STLNames.Add(n); break;
                default: return;
            }
            lists.List(n);
            return;
        }

        n = ScenarioText.FileNameBeforeParen(line);
        if (n.Length == 0 || lists.IsListed(n)) return;
        log?.Invoke(n);
        switch (ScenarioText.KindOfPicture(n))
        {
            case ScenarioText.PictureKind.Background: lists.BGNames.Add(n); break;
            case ScenarioText.PictureKind.Still: lists.STLNames.Add(n); break;
            default: lists.VOICENames.Add(n); break;
        }
        lists.List(n);
    }

    // A failing lookup counts as "not prepared yet": the figure is queued and its own load reports the fault.
    private static bool SafeExists(Func<string, bool> figureExists, string name)
    {
        try { return figureExists(name); }
        catch (Exception e)
        {
            Koiyomi.Engine.Log.Error($"CheckCharaExist({name}) failed: {e.Message}");
            return false;
        }
    }
}
