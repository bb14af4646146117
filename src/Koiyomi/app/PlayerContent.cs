using Koiyomi.ContentGen;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The player's build never writes beside itself, so its install folder may be read-only. The pictures and sounds
/// that a first run generates (about 90 MB of sound that doesn't compress, too much to download) go to the user's
/// cache folder instead, with a copy of the authored content beside them, since the game reads one content folder.
/// The copy is refreshed when the installed files change (a new version unpacked in the same place).
/// </summary>
public static class PlayerContent
{
    /// <summary>Lists the copied files with their size and time: the copy is current while the list is the same.</summary>
    public const string CopyList = ".installed.files";

    /// <summary>$XDG_CACHE_HOME/koiyomi/content (or ~/.cache/…), %LOCALAPPDATA%\Koiyomi\content, ~/Library/Caches/Koiyomi/content.</summary>
    public static string CacheFolder(UserDataDirectory.Os os, Func<string, string?> env, string home)
    {
        switch (os)
        {
            case UserDataDirectory.Os.Windows:
                var local = env("LOCALAPPDATA");
                return Path.Combine(string.IsNullOrEmpty(local) ? Path.Combine(home, "AppData", "Local") : local, AppStart.AppName, "content");
            case UserDataDirectory.Os.MacOS:
                return Path.Combine(home, "Library", "Caches", AppStart.AppName, "content");
            default:
                var xdg = env("XDG_CACHE_HOME");
                var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".cache");
                return Path.Combine(baseDir, AppStart.AppName.ToLowerInvariant(), "content");
        }
    }

    public static string CacheFolder() => CacheFolder(
        OperatingSystem.IsWindows() ? UserDataDirectory.Os.Windows : OperatingSystem.IsMacOS() ? UserDataDirectory.Os.MacOS : UserDataDirectory.Os.Linux,
        Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// Makes <paramref name="cache"/> a content folder holding the files of <paramref name="installed"/>; returns
    /// null when it is one, else why not (the caller keeps the installed folder).
    /// Files that an earlier copy made and the installed folder no longer has are removed; nothing else is.
    /// </summary>
    public static string? Prepare(string installed, string cache)
    {
        try
        {
            if (ContentGenerator.WhyNotAContentFolder(cache) is { } why) return $"the content cache can't be used: {why}";
            var files = Directory.GetFiles(installed, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(installed, f).Replace('\\', '/'))
                .OrderBy(f => f, StringComparer.Ordinal)
                .ToList();
            var list = string.Join("\n", files.Select(f => $"{f}\t{Stamp(Path.Combine(installed, f))}")) + "\n";
            var listPath = Path.Combine(cache, CopyList);
            var previous = File.Exists(listPath) ? File.ReadAllText(listPath) : null;
            if (previous == list) return null;

            Directory.CreateDirectory(cache);
            // The list goes first and is rewritten last: a copy cut off halfway is still known as ours.
            var copied = previous == null ? new List<string>() : Names(previous);
            File.WriteAllText(listPath, string.Join("\n", copied.Union(files, StringComparer.Ordinal)) + "\n");
            foreach (var f in files)
            {
                var target = Path.Combine(cache, f);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(Path.Combine(installed, f), target, overwrite: true);
                File.SetLastWriteTimeUtc(target, File.GetLastWriteTimeUtc(Path.Combine(installed, f)));
            }
            foreach (var gone in copied.Except(files, StringComparer.Ordinal))
            {
                var path = Path.Combine(cache, gone);
                if (File.Exists(path)) File.Delete(path);
            }
            File.WriteAllText(listPath, list);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the content cache {cache} couldn't be prepared: {e.Message}";
        }
    }

    private static string Stamp(string path)
    {
        var info = new FileInfo(path);
        return $"{info.Length}\t{info.LastWriteTimeUtc.Ticks}";
    }

    private static List<string> Names(string list) =>
        list.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')[0]).ToList();
}
