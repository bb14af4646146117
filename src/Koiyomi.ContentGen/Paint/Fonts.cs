using SkiaSharp;

namespace Koiyomi.ContentGen.Paint;

/// <summary>
/// The typeface for lettering in pictures: the rounded Japanese font that the build restores when it is there,
/// else any installed font that has Japanese glyphs, else the default.
/// </summary>
public static class Fonts
{
    // The files are found without opening them: the generation stamp names them, and checking the stamp on every
    // start must not load the picture library's fonts when there is nothing to draw.
    private static readonly Lazy<(string regular, string bold)?> Files = new(FindFiles);
    private static readonly Lazy<(SKTypeface regular, SKTypeface bold)> Faces = new(Open);

    public static SKTypeface Regular => Faces.Value.regular;
    public static SKTypeface Bold => Faces.Value.bold;

    /// <summary>Which font files were chosen; part of the generation stamp, since a new font changes the pictures.</summary>
    public static string Source => Files.Value is (string regular, string bold)
        ? $"{Path.GetFileName(regular)}:{new FileInfo(regular).Length};{Path.GetFileName(bold)}:{new FileInfo(bold).Length}"
        : "system:" + Faces.Value.regular.FamilyName;

    private static (string, string)? FindFiles()
    {
        foreach (var dir in CandidateFolders())
        {
            if (!Directory.Exists(dir)) continue;
            var files = Directory.GetFiles(dir, "*.ttf", SearchOption.AllDirectories)
                .Where(f => Path.GetFileName(f).Contains("ZenMaruGothic", StringComparison.OrdinalIgnoreCase))
                .OrderBy(f => f, StringComparer.Ordinal).ToList();
            var regular = files.FirstOrDefault(f => f.Contains("Medium", StringComparison.OrdinalIgnoreCase))
                          ?? files.FirstOrDefault(f => f.Contains("Regular", StringComparison.OrdinalIgnoreCase));
            var bold = files.FirstOrDefault(f => f.Contains("Bold", StringComparison.OrdinalIgnoreCase)) ?? regular;
            if (regular != null) return (regular, bold!);
        }
        return null;
    }

    private static (SKTypeface, SKTypeface) Open()
    {
        if (Files.Value is (string regular, string bold) && SKTypeface.FromFile(regular) is { } r && SKTypeface.FromFile(bold) is { } b) return (r, b);
        var sys = SKFontManager.Default.MatchCharacter('恋') ?? SKTypeface.Default;
        var sysBold = SKFontManager.Default.MatchCharacter(sys.FamilyName, SKFontStyle.Bold, null, '恋') ?? sys;
        return (sys, sysBold);
    }

    private static IEnumerable<string> CandidateFolders()
    {
        var env = Environment.GetEnvironmentVariable("KOIYOMI_FONT_DIR");
        if (!string.IsNullOrEmpty(env)) yield return env;
        yield return Path.Combine(AppContext.BaseDirectory, "fonts");
        // Running from a source tree: the font package restored next to the repository's fonts/ folder.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        for (var i = 0; d != null && i < 8; i++, d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "fonts", "node_modules");
            if (Directory.Exists(f)) { yield return f; break; }
        }
        var cwd = new DirectoryInfo(Directory.GetCurrentDirectory());
        for (var i = 0; cwd != null && i < 8; i++, cwd = cwd.Parent)
        {
            var f = Path.Combine(cwd.FullName, "fonts", "node_modules");
            if (Directory.Exists(f)) { yield return f; break; }
        }
    }

    public static SKFont Font(float size, bool bold = false) => new(bold ? Bold : Regular, size) { Edging = SKFontEdging.Antialias, Subpixel = true };

    /// <summary>Draws text centred at (x, baseline y), with an optional soft outline behind it.</summary>
    public static void Centered(SKCanvas canvas, string text, float x, float y, float size, SKColor color,
        bool bold = false, SKColor? outline = null, float outlineWidth = 0)
    {
        using var font = Font(size, bold);
        if (outline is { } o && outlineWidth > 0)
        {
            using var op = Draw.Stroke(o, outlineWidth);
            canvas.DrawText(text, x, y, SKTextAlign.Center, font, op);
        }
        using var p = Draw.Fill(color);
        canvas.DrawText(text, x, y, SKTextAlign.Center, font, p);
    }

    public static float Measure(string text, float size, bool bold = false)
    {
        using var font = Font(size, bold);
        return font.MeasureText(text);
    }
}
