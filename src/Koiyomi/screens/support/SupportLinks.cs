using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The web pages the support screen links to, read from the content table tables/links.tsv
/// ("name", tab, "address" per line; lines starting with "#" are notes).
/// </summary>
public static class SupportLinks
{
    public const string Table = "tables/links.tsv";
    public const string PrivacyPolicy = "privacy";
    public const string HomePage = "home";

    /// <summary>The address under that name, or none (with one log line) when the table lacks it.</summary>
    public static string? Address(string name)
    {
        var path = ContentLocation.PathOf(Table);
        var lines = SafeFile.ReadLines(path, out var why);
        if (lines == null)
        {
            Log.Debug($"The table {Table} couldn't be read: {why}.");
            return null;
        }
        foreach (var line in lines)
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var cells = line.Split('\t');
            if (cells.Length >= 2 && cells[0].Trim() == name) return cells[1].Trim();
        }
        Log.Debug($"The table {Table} has no address for \"{name}\".");
        return null;
    }

    /// <summary>Opens the named page in the system's browser; only http and https addresses go out.</summary>
    public static bool Open(string name) => Address(name) is { } address && BrowserOpener.Open(address);
}
