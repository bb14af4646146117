using SkiaSharp;

namespace Koiyomi.Engine;

/// <summary>One loaded face: a typeface from a TTF, OTF or a TTC entry, and whether bold is synthesised.</summary>
public sealed class FontFace
{
    internal FontFace(SKTypeface typeface, string path, int faceIndex, bool embolden)
    {
        Typeface = typeface; Path = path; FaceIndex = faceIndex; Embolden = embolden;
    }

    public SKTypeface Typeface { get; }
    /// <summary>The file it came from, or "" for Skia's built-in default.</summary>
    public string Path { get; }
    public int FaceIndex { get; }
    /// <summary>True when the file has no bold weight of its own and strokes are thickened instead.</summary>
    public bool Embolden { get; }

    public string Name => Path == "" ? Typeface.FamilyName : System.IO.Path.GetFileName(Path) + (FaceIndex > 0 ? $"#{FaceIndex}" : "");

    public bool HasGlyph(int codepoint) => Typeface.ContainsGlyph(codepoint);

    /// <summary>Opens a font file; none when it is missing or not a font.</summary>
    public static FontFace? Open(string path, int faceIndex = 0, bool embolden = false)
    {
        try
        {
            if (!File.Exists(path)) return null;
            // Read through a file stream rather than mapped: the face reads only the tables and glyphs it sets,
            // where a mapping pulls most of a file of megabytes into the process's memory as its glyphs are touched.
            var tf = SKTypeface.FromStream(new SKFileStream(path), faceIndex);
            return tf == null || tf.GlyphCount == 0 ? null : new FontFace(tf, path, faceIndex, embolden);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private FontFace? _emboldened;

    /// <summary>The same face with bold synthesised; one shared instance, so that its atlases are shared too.</summary>
    public FontFace Emboldened() => Embolden ? this : _emboldened ??= new FontFace(Typeface, Path, FaceIndex, true);

    public override string ToString() => Name + (Embolden ? " (emboldened)" : "");
}

/// <summary>
/// The faces one text can be set in. The medium and bold faces are opened when a text first asks for them:
/// many screens never do, and each face is a file of megabytes held open (and paged in) for the whole run.
/// </summary>
public sealed class FontSet
{
    private readonly Lazy<FontFace> _medium, _bold;

    public FontSet(FontFace regular, FontFace medium, FontFace bold, string description)
        : this(regular, () => medium, () => bold, description) { }

    public FontSet(FontFace regular, Func<FontFace> openMedium, Func<FontFace> openBold, string description)
    {
        Regular = regular;
        _medium = new Lazy<FontFace>(openMedium, LazyThreadSafetyMode.ExecutionAndPublication);
        _bold = new Lazy<FontFace>(openBold, LazyThreadSafetyMode.ExecutionAndPublication);
        Description = description;
    }

    public FontFace Regular { get; }
    public FontFace Medium => _medium.Value;
    public FontFace Bold => _bold.Value;
    public string Description { get; }

    /// <summary>Whether the bold face has been asked for (and so opened) yet.</summary>
    public bool IsBoldOpen => _bold.IsValueCreated;
}
