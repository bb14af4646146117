using SkiaSharp;

namespace Koiyomi.Engine;

/// <summary>
/// Chooses the faces that text is set in. A font chosen in the settings (KOIYOMI_FONT, or <see cref="Configure"/>)
/// comes first; then the rounded Japanese font that the build restores into the output's fonts/ folder; then a
/// Japanese-capable system font. The choice is written to the log once, with the reason.
/// </summary>
public static class FontLibrary
{
    /// <summary>The files the build puts into the output's fonts/ folder.</summary>
    public const string BundledRegular = "ZenMaruGothic_400Regular.ttf";
    public const string BundledMedium = "ZenMaruGothic_500Medium.ttf";
    public const string BundledBold = "ZenMaruGothic_700Bold.ttf";

    private static readonly object Gate = new();
    private static FontSet? _set;
    private static string? _configuredPath;
    private static int _configuredFace;

    /// <summary>Changes whenever the faces are chosen anew, so that cached layouts know to start over.</summary>
    public static int Generation { get; private set; }

    public static string BundledFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>Chooses a font file (TTF, OTF, or an entry of a TTC); none goes back to the default choice.</summary>
    public static void Configure(string? path, int faceIndex = 0)
    {
        lock (Gate)
        {
            _configuredPath = string.IsNullOrWhiteSpace(path) ? null : path;
            _configuredFace = faceIndex;
            _set = null;
            Generation++;
        }
    }

    public static FontSet Faces
    {
        get
        {
            lock (Gate)
            {
                if (_set != null) return _set;
                var (path, face, source) = Setting();
                _set = new FontResolver(BundledFolder, path, face, source, SystemFonts.FindJapanese).Resolve();
                Generation++;
                return _set;
            }
        }
    }

    public static FontFace Regular => Faces.Regular;
    public static FontFace Bold => Faces.Bold;
    public static FontFace Medium => Faces.Medium;

    public static FontFace Face(bool bold) => bold ? Faces.Bold : Faces.Regular;

    private static FontFace? _fallback;
    private static bool _fallbackSought;

    /// <summary>
    /// A system font for characters the chosen one lacks (the full-width tilde, rare kanji); looked for only
    /// when such a character first turns up, as the search asks fontconfig.
    /// </summary>
    public static FontFace? FallbackFor(FontFace face)
    {
        lock (Gate)
        {
            if (!_fallbackSought)
            {
                _fallbackSought = true;
                var found = SystemFonts.FindJapanese();
                _fallback = found == null ? null : FontFace.Open(found.Path, found.FaceIndex);
                Log.Debug(_fallback == null
                    ? "Font fallback: none found; characters the font lacks show as boxes"
                    : $"Font fallback: {found!.Path} for characters the chosen font lacks");
            }
            return _fallback != null && _fallback.Path != face.Path ? _fallback : null;
        }
    }

    private static (string? path, int face, string source) Setting()
    {
        if (_configuredPath != null) return (_configuredPath, _configuredFace, "the font setting");
        var env = Environment.GetEnvironmentVariable("KOIYOMI_FONT");
        if (string.IsNullOrWhiteSpace(env)) return (null, 0, "");
        var index = int.TryParse(Environment.GetEnvironmentVariable("KOIYOMI_FONT_FACE"), out var i) ? i : 0;
        return (env, index, "KOIYOMI_FONT");
    }
}

/// <summary>The choice itself, apart from where its inputs come from.</summary>
public sealed class FontResolver
{
    private readonly string _bundledFolder;
    private readonly string? _settingPath;
    private readonly int _settingFace;
    private readonly string _settingSource;
    private readonly Func<SystemFont?> _findSystemFont;

    public FontResolver(string bundledFolder, string? settingPath, int settingFace, string settingSource, Func<SystemFont?> findSystemFont)
    {
        _bundledFolder = bundledFolder;
        _settingPath = settingPath;
        _settingFace = settingFace;
        _settingSource = settingSource;
        _findSystemFont = findSystemFont;
    }

    /// <summary>Always gives faces (Skia's default as the last resort) and logs exactly one line.</summary>
    public FontSet Resolve()
    {
        string? problem = null;

        if (_settingPath != null)
        {
            var chosen = FontFace.Open(_settingPath, _settingFace);
            if (chosen != null)
                return Done(Single(chosen, $"Font: {chosen.Name} ({_settingPath}, chosen by {_settingSource})"), false);
            problem = $"{_settingSource} names {_settingPath} (face {_settingFace}), which cannot be opened as a font";
        }

        var regular = FontFace.Open(Path.Combine(_bundledFolder, FontLibrary.BundledRegular));
        if (regular != null)
        {
            var folder = _bundledFolder;
            var where = $"{FontLibrary.BundledRegular} from {folder}, restored by the build";
            return Done(new FontSet(regular,
                () => FontFace.Open(Path.Combine(folder, FontLibrary.BundledMedium)) ?? regular,
                () => FontFace.Open(Path.Combine(folder, FontLibrary.BundledBold)) ?? regular.Emboldened(),
                problem == null ? $"Font: {where}" : $"Font: {problem}; using {where}"), problem != null);
        }
        var notRestored = $"the build did not restore {FontLibrary.BundledRegular} into {_bundledFolder} (npm install in fonts/ failed or did not run)";
        problem = problem == null ? notRestored : $"{problem}, and {notRestored}";

        var system = SafeFindSystemFont();
        var systemFace = system == null ? null : FontFace.Open(system.Path, system.FaceIndex);
        if (systemFace != null)
            return Done(Single(systemFace, $"Font: {problem}; using the system font {system!.Path} ({system.How})"), true);

        var fallback = new FontFace(SKTypeface.Default, "", 0, false);
        return Done(Single(fallback, $"Font: {problem}; no system font was found either, using Skia's default {fallback.Typeface.FamilyName} (Japanese will not show)"), true);
    }

    private SystemFont? SafeFindSystemFont()
    {
        try { return _findSystemFont(); }
        catch (Exception) { return null; }
    }

    private static FontSet Single(FontFace face, string description) => new(face, face, face.Emboldened(), description);

    private static FontSet Done(FontSet set, bool fellBack)
    {
        if (fellBack) Log.Error(set.Description);
        else Log.Debug(set.Description);
        return set;
    }
}
