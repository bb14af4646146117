using System.Globalization;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// What a scenario may name, read from the generated content (the bundles' entries, the figures' pattern files,
/// the music table), and the tables the stories must agree with (the stills, each chapter's points).
/// </summary>
public sealed class LintContent
{
    public HashSet<string> Backgrounds { get; init; } = new(StringComparer.Ordinal);
    public HashSet<string> Stills { get; init; } = new(StringComparer.Ordinal);
    /// <summary>Face names by figure bundle ("face/fgr_zen_a_001"): a figure is found by its lower-case name.</summary>
    public Dictionary<string, HashSet<string>> Figures { get; init; } = new(StringComparer.Ordinal);
    public HashSet<string> Music { get; init; } = new(StringComparer.Ordinal);
    /// <summary>Voice names by the person code of their bundle ("ZEN").</summary>
    public Dictionary<string, HashSet<string>> Voices { get; init; } = new(StringComparer.Ordinal);
    public List<StillRow> StillRows { get; init; } = new();
    public Dictionary<(string chara, int episode), (int min, int max)> ChapterPoints { get; init; } = new();
    /// <summary>The person code of each speaker whose voice the content has, by full and by given name ("善治").</summary>
    public Dictionary<string, string> Speakers { get; init; } = new(StringComparer.Ordinal);

    public const string PersonsTable = "tables/persons.tsv";

    /// <summary>One still of a love interest's table: the story and episode that show it.</summary>
    public readonly record struct StillRow(string Chara, Enums.Event Event, int Number, int Episode)
    {
        public string Picture => $"IMG_STL_{Chara}_{Number:000}";
    }

    public const string ChapterPointsTable = "tables/chapter_points.tsv";
    public static string StillsTable(string chara) => $"tables/stills_{chara.ToLowerInvariant()}.tsv";

    public HashSet<string>? FacesOf(string figure) =>
        Figures.TryGetValue(FigureBundle(figure), out var faces) ? faces : null;

    public static string FigureBundle(string figure) => "face/" + figure.ToLowerInvariant();

    public bool HasVoice(string name)
    {
        var code = TalkManager.VoiceCode(name);
        return code.Length > 0 && Voices.TryGetValue(code, out var names) && names.Contains(name);
    }

    /// <summary>
    /// Reads the generated content of <paramref name="root"/> and the tables the stories must agree with from
    /// <paramref name="authored"/> (the folder the writer edits; the same by default). Missing parts leave their
    /// sets empty, so every name of them is reported.
    /// </summary>
    public static LintContent Read(string root, string? authored = null)
    {
        authored ??= root;
        var c = new LintContent();
        Entries(root, "bg", ".jpg", c.Backgrounds);
        Entries(root, "stl", ".jpg", c.Stills);
        var faceDir = Path.Combine(root, "FireBase", "face");
        if (Directory.Exists(faceDir))
        {
            foreach (var file in Directory.GetFiles(faceDir))
            {
                var bundle = AssetBundle.Open(file);
                if (bundle == null) continue;
                try
                {
                    var faces = new HashSet<string>(StringComparer.Ordinal);
                    var pattern = bundle.LoadText(TalkManager.PatternEntry);
                    if (pattern != null)
                        foreach (var f in TalkManager.ReadPatterns(pattern, bundle.Name)) faces.Add(f.m_Name);
                    c.Figures[bundle.Name] = faces;
                }
                finally { bundle.Unload(); }
            }
        }
        foreach (var code in new[] { "YUZ", "ZEN", "KOU", "REN" })
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            Entries(root, "voice/" + code.ToLowerInvariant(), ".wav", names);
            c.Voices[code] = names;
        }
        foreach (var row in SoundTables.ReadMusic(root)) c.Music.Add(row.Name);
        foreach (var code in new[] { "ZEN", "KOU", "REN" })
            foreach (var cells in Rows(authored, StillsTable(code)))
                if (cells.Length >= 4 && Int(cells[0]) is { } ev && Int(cells[2]) is { } no && Int(cells[3]) is { } ep)
                    c.StillRows.Add(new StillRow(code, (Enums.Event)ev, no, ep));
        foreach (var cells in Rows(authored, PersonsTable))
        {
            if (cells.Length < 3) continue;
            var name = cells[2].Trim();
            c.Speakers[name] = cells[1].Trim();
            if (name.Split(' ') is { Length: 2 } parts) c.Speakers[parts[1]] = cells[1].Trim();
        }
        foreach (var cells in Rows(authored, ChapterPointsTable))
            if (cells.Length >= 4 && Int(cells[1]) is { } ep && Int(cells[2]) is { } min && Int(cells[3]) is { } max)
                c.ChapterPoints[(cells[0].Trim(), ep)] = (min, max);
        return c;
    }

    private static void Entries(string root, string bundleName, string extension, HashSet<string> into)
    {
        var bundle = AssetBundle.Open(Path.Combine(root, "FireBase", bundleName));
        if (bundle == null) return;
        try
        {
            foreach (var e in bundle.EntryNames)
                if (e.EndsWith(extension, StringComparison.Ordinal)) into.Add(e[..^extension.Length]);
        }
        finally { bundle.Unload(); }
    }

    /// <summary>The cells of a table's rows; lines starting with "#" and blank lines are left out.</summary>
    public static IEnumerable<string[]> Rows(string root, string table)
    {
        var path = Path.Combine(root, table);
        if (!File.Exists(path)) yield break;
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.TrimEnd('\r');
            if (line.Trim().Length == 0 || line.StartsWith('#')) continue;
            yield return line.Split('\t');
        }
    }

    private static int? Int(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;
}
