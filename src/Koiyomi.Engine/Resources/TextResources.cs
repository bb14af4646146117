namespace Koiyomi.Engine;

/// <summary>
/// Text files under the content's Resources/ folder, found by name without extension:
/// "StlData" is Resources/StlData.txt, "Sinario/SCR_PRO" is Resources/Sinario/SCR_PRO.txt.
/// </summary>
public static class TextResources
{
    public static string Folder => ContentLocation.PathOf("Resources");

    /// <summary>The text (UTF-8) or none when there is no such resource or it cannot be read.</summary>
    public static string? Load(string name)
    {
        var path = Locate(name);
        if (path == null) return null;
        var text = SafeFile.ReadText(path, out var why);
        if (text == null) Log.Error($"The text resource {name} couldn't be read: {why}.");
        return text;
    }

    public static bool Exists(string name) => Locate(name) != null;

    /// <summary>The file of a resource name, or none. Names that climb out of the folder are refused.</summary>
    public static string? Locate(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name)) return null;
        var parts = name.Replace('\\', '/').Split('/');
        if (parts.Any(p => p is "" or "." or "..")) return null;
        var root = Path.GetFullPath(Folder);
        var dir = Path.GetFullPath(Path.Combine(new[] { root }.Concat(parts[..^1]).ToArray()));
        if (!dir.StartsWith(root, StringComparison.Ordinal) || !Directory.Exists(dir)) return null;
        var exact = Path.Combine(dir, parts[^1] + ".txt");
        if (File.Exists(exact)) return exact;
        // Other extensions are accepted, as long as the base name matches exactly.
        return Directory.EnumerateFiles(dir)
            .Where(f => Path.GetFileNameWithoutExtension(f) == parts[^1])
            .OrderBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();
    }
}
