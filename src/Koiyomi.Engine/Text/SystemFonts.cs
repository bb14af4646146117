/*
 * Picks a font file and face for Japanese text by trying sources in turn, each returning null to
 * hand over to the next. The fontconfig tools run as child processes whose output is parsed into a
 * path and face index, and the folder scan walks the platform font directories. Candidates from
 * all three are opened and must contain a probe kana before they are accepted. The DejaVu fallback
 * skips that test, and the result is null when it is absent too.
 */
using System.Diagnostics;

namespace Koiyomi.Engine;

/// <summary>A font file found on the machine and how it was found.</summary>
public sealed record SystemFont(string Path, int FaceIndex, string How);

/// <summary>
/// Looks for a font that can show Japanese among the machine's own fonts: fontconfig first, then a scan of the
/// usual font folders, then DejaVu Sans so that at least Latin text shows.
/// </summary>
public static class SystemFonts
{
    private const int ProbeChar = 'あ';

    public static SystemFont? FindJapanese()
    {
        return FromFontconfigMatch() ?? FromFontconfigList() ?? FromFolders() ?? FindDejaVu();
    }

    private static SystemFont? FromFontconfigMatch()
    {
        // fc-match names its closest font even when none covers the language, so the answer still
        // has to pass the glyph test.
        var output = Run("fc-match", "-f", "%{file}|%{index}", "sans-serif:lang=ja");
        if (output == null) return null;
        var found = ParseFcLine(output.Trim());
        return found != null && CanShowJapanese(found.Value.path, found.Value.index)
            ? new SystemFont(found.Value.path, found.Value.index, "fc-match sans-serif:lang=ja")
            : null;
    }

    private static SystemFont? FromFontconfigList()
    {
        var output = Run("fc-list", "-f", "%{file}|%{index}\n", ":lang=ja");
        if (output == null) return null;
        // Sorted by preference, then by ordinal path, so the same set of fonts gives the same
        // choice whatever order fc-list prints.
        var candidates = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => ParseFcLine(l.Trim()))
            .Where(c => c != null).Select(c => c!.Value)
            .OrderBy(c => Preference(c.path)).ThenBy(c => c.path, StringComparer.Ordinal);
        foreach (var (path, index) in candidates)
            if (CanShowJapanese(path, index)) return new SystemFont(path, index, "fc-list :lang=ja");
        return null;
    }

    private static SystemFont? FromFolders()
    {
        // Sorting comes before the cut, so likely names are among the 400 files that may be
        // opened. Only face 0 of a collection is tested here.
        foreach (var path in FontFiles().OrderBy(Preference).ThenBy(p => p, StringComparer.Ordinal).Take(400))
            if (CanShowJapanese(path, 0)) return new SystemFont(path, 0, "found in the font folders");
        return null;
    }

    private static SystemFont? FindDejaVu()
    {
        var path = FontFiles().FirstOrDefault(p => Path.GetFileName(p).Equals("DejaVuSans.ttf", StringComparison.OrdinalIgnoreCase));
        return path == null ? null : new SystemFont(path, 0, "DejaVu Sans; it has no Japanese glyphs");
    }

    /// <summary>Lower is better: regular CJK sans faces before anything else.</summary>
    private static int Preference(string path)
    {
        var n = Path.GetFileName(path).ToLowerInvariant();
        // NotoSansCJK-Regular.ttc scores 0, NotoSansMonoCJK-Bold.ttc 0 + 5 + 2 = 7, and
        // DejaVuSans.ttf 10, so even a bold mono CJK face is tried before an unrecognised name.
        var score = 10;
        if (n.Contains("cjk") || n.Contains("jp") || n.Contains("japan") || n.Contains("gothic") || n.Contains("ipa")
            || n.Contains("takao") || n.Contains("droidsansfallback") || n.Contains("mincho")) score = 0;
        if (n.Contains("bold") || n.Contains("italic") || n.Contains("black") || n.Contains("light") || n.Contains("thin")) score += 5;
        if (n.Contains("mono")) score += 2;
        return score;
    }

    private static IEnumerable<string> FontFiles()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var windir = Environment.GetEnvironmentVariable("WINDIR");
        var roots = new List<string>
        {
            "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts"),
            "/System/Library/Fonts", "/Library/Fonts", Path.Combine(home, "Library/Fonts"),
        };
        if (!string.IsNullOrEmpty(windir)) roots.Add(Path.Combine(windir, "Fonts"));
        foreach (var root in roots.Where(Directory.Exists))
        {
            IEnumerable<string> files;
            // ToArray finishes the walk inside the try; a lazy enumeration would throw later, in
            // the loop below, and end the whole search instead of skipping this root.
            try { files = Directory.EnumerateFiles(root, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }).ToArray(); }
            catch (Exception) { continue; }
            foreach (var f in files)
            {
                var ext = Path.GetExtension(f).ToLowerInvariant();
                if (ext is ".ttf" or ".otf" or ".ttc" or ".otc") yield return f;
            }
        }
    }

    private static (string path, int index)? ParseFcLine(string line)
    {
        // Splits at the last bar, so a path may itself contain one: "/f/a.ttc|2" gives face 2 of
        // /f/a.ttc. A missing or unreadable index becomes 0, and an empty path gives null.
        var bar = line.LastIndexOf('|');
        var path = bar < 0 ? line : line[..bar];
        var index = bar >= 0 && int.TryParse(line[(bar + 1)..], out var i) ? i : 0;
        return path.Length == 0 ? null : (path, index);
    }

    private static bool CanShowJapanese(string path, int index)
    {
        var face = FontFace.Open(path, index);
        return face != null && face.HasGlyph(ProbeChar);
    }

    /// <summary>Runs a tool with an argument list (never through a shell); none when it is missing or fails.</summary>
    private static string? Run(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            // Both pipes are drained while the tool runs; if one filled up, the tool would block
            // on writing and the wait below would time out.
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(5000)) { try { p.Kill(true); } catch { } return null; }
            return p.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception)
        {
            // Process.Start throws when the tool is not installed, which lands here and lets the
            // search move on.
            return null;
        }
    }
}
