/*
 * Holds the data that drives content generation and reads it from tab-separated files. Load reads
 * the looks first, because figure rows refer to them by person, then the remaining tables, using
 * Rows to split lines and small parsers to convert cells. Hash condenses the same folder into a
 * short text that shows whether anything in it has changed. Malformed rows and unknown people
 * raise FormatException, so a broken recipe stops the load.
 */
using SkiaSharp;

namespace Koiyomi.ContentGen;

/// <summary>One person's look: build, hair, eyes, skin and where the head sits in the figure picture.</summary>
public sealed record Look(string Person, string Kind, SKColor Hair, SKColor Eyes, SKColor Skin, float HeadY)
{
    /// <summary>
    /// Only the exact lower-case text "girl" counts; Kind is not checked at load, so any other
    /// spelling gives false.
    /// </summary>
    public bool IsGirl => Kind == "girl";
}

/// <summary>
/// Carries the resolved Look instead of a person's name. Outfit is the first character of its cell.
/// </summary>
public sealed record FigureRecipe(string Name, Look Look, char Outfit, SKColor Main, SKColor Accent);

public sealed record BackgroundRecipe(string Name, string Scene, string Time, int Seed);

public sealed record StillRecipe(string Name, string Person, string Scene, string Time, int Seed);

/// <summary>
/// Tempo is in beats per minute, with four beats to a bar. Root is a MIDI note number, and
/// Progression lists scale degrees counted from 1, one per bar. Minor is true only for the exact
/// cell "minor"; other text means major.
/// </summary>
public sealed record MusicRecipe(string Name, int Tempo, int Root, bool Minor, int[] Progression, string Style, int Bars, int Seed);

public sealed record VoiceRecipe(char Letter, string Person, string Bundle, int Count, float Pitch, float Formant, float Rate, float Breath, int Seed);

/// <summary>The recipe files under content/recipes: tab-separated, '#' starts a comment line.</summary>
public sealed class Recipes
{
    public required IReadOnlyList<Look> Looks { get; init; }
    public required IReadOnlyList<FigureRecipe> Figures { get; init; }
    public required IReadOnlyList<BackgroundRecipe> Backgrounds { get; init; }
    public required IReadOnlyList<StillRecipe> Stills { get; init; }
    public required IReadOnlyList<MusicRecipe> Music { get; init; }
    public required IReadOnlyList<VoiceRecipe> Voices { get; init; }

    /// <summary>
    /// Expects the person to exist and throws InvalidOperationException otherwise.
    /// </summary>
    public Look LookOf(string person) => Looks.First(l => l.Person == person);

    public static Recipes Load(string dir)
    {
        // ToList matters throughout: Rows is lazy, so this is what makes missing files and bad
        // cells fail here and not at a later use.
        var looks = Rows(dir, "looks.tsv", 6).Select(r => new Look(r[0], r[1], Color(r[2]), Color(r[3]), Color(r[4]), F(r[5]))).ToList();
        Look LookOf(string p) => looks.FirstOrDefault(l => l.Person == p) ?? throw new FormatException($"figures.tsv: no look for person {p}");
        return new Recipes
        {
            Looks = looks,
            Figures = Rows(dir, "figures.tsv", 5).Select(r => new FigureRecipe(r[0], LookOf(r[1]), r[2][0], Color(r[3]), Color(r[4]))).ToList(),
            Backgrounds = Rows(dir, "backgrounds.tsv", 4).Select(r => new BackgroundRecipe(r[0], r[1], r[2], I(r[3]))).ToList(),
            Stills = Rows(dir, "stills.tsv", 5).Select(r => new StillRecipe(r[0], r[1], r[2], r[3], I(r[4]))).ToList(),
            Music = Rows(dir, "music.tsv", 8).Select(r => new MusicRecipe(r[0], I(r[1]), I(r[2]), r[3] == "minor",
                r[4].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(I).ToArray(), r[5], I(r[6]), I(r[7]))).ToList(),
            Voices = Rows(dir, "voices.tsv", 9).Select(r => new VoiceRecipe(r[0][0], r[1], r[2], I(r[3]), F(r[4]), F(r[5]), F(r[6]), F(r[7]), I(r[8]))).ToList(),
        };
    }

    /// <summary>
    /// Hash of every recipe file (names and bytes), the part of the stamp that the recipes decide. It only tells
    /// a change from none, for a few kilobytes checked on every start, so a plain 64-bit FNV-1a does: a
    /// cryptographic hash would load the system's crypto library into every run for it.
    /// </summary>
    public static string Hash(string dir)
    {
        var hash = 14695981039346656037UL;
        void Add(ReadOnlySpan<byte> bytes)
        {
            // XOR first, then multiply; the product is expected to wrap around at 64 bits.
            foreach (var b in bytes) hash = (hash ^ b) * 1099511628211UL;
        }
        // A missing folder hashes like an empty one, giving the start value cbf29ce484222325.
        if (Directory.Exists(dir))
        {
            // Relative paths with forward slashes in ordinal order give the same result on each
            // system and in each location. Every file counts, not only the tables, so an added
            // note changes the hash too.
            foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
                         .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/')).OrderBy(f => f, StringComparer.Ordinal))
            {
                // Hashing the name makes a rename visible, and the line break separates it from
                // the content.
                Add(System.Text.Encoding.UTF8.GetBytes(f + "\n"));
                Add(File.ReadAllBytes(Path.Combine(dir, f)));
            }
        }
        return hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Yields the trimmed cells of each data row. The column count is a minimum, so extra cells
    /// pass through and are ignored by Load.
    /// </summary>
    private static IEnumerable<string[]> Rows(string dir, string file, int columns)
    {
        var path = Path.Combine(dir, file);
        if (!File.Exists(path)) throw new FileNotFoundException($"Recipe file missing: {path}", path);
        var n = 0;
        foreach (var raw in File.ReadAllLines(path))
        {
            // Counts comments and blank lines too, so the number in an error matches the one in an
            // editor.
            n++;
            var line = raw.TrimEnd('\r');
            // The '#' must be the very first character; an indented one is treated as data.
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var cells = line.Split('\t');
            if (cells.Length < columns) throw new FormatException($"{file} line {n}: {columns} columns expected, {cells.Length} found");
            yield return cells.Select(c => c.Trim()).ToArray();
        }
    }

    private static SKColor Color(string s) => SKColor.TryParse(s, out var c) ? c : throw new FormatException($"Not a colour: {s}");
    /// <summary>
    /// The invariant culture keeps "0.5" readable on systems that use a decimal comma.
    /// </summary>
    private static int I(string s) => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
    private static float F(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
}
