using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// `koiyomi --install-desktop-entry`: puts the game in the user's application menu (freedesktop): a .desktop entry
/// that starts this program, and its heart icon in the sizes a menu asks for. A file of the same name that this
/// command did not write is left as it is.
/// </summary>
public static class DesktopEntry
{
    public const string Command = "--install-desktop-entry";
    public const string FileName = "koiyomi.desktop";
    public const string IconName = "koiyomi";
    /// <summary>The window's X11 class, which a desktop matches to the entry (StartupWMClass).</summary>
    public const string WindowClass = "Koiyomi";
    public static readonly int[] IconSizes = [48, 128, 256];

    private const string Marker = "X-Koiyomi-Written-By=koiyomi --install-desktop-entry";

    public static int Run(string[] args)
    {
        if (args.Length > 0)
        {
            Console.Error.WriteLine($"usage: koiyomi {Command}");
            return 2;
        }
        var written = Install(ApplicationsHome(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)),
            Environment.ProcessPath ?? Path.Combine(AppContext.BaseDirectory, "koiyomi"), Console.Error);
        return written ? 0 : 1;
    }

    /// <summary>$XDG_DATA_HOME, else ~/.local/share: where a user's applications/ and icons/ go.</summary>
    public static string ApplicationsHome(Func<string, string?> env, string home) =>
        Path.GetDirectoryName(UserDataDirectory.Resolve(AppStart.AppName, null, UserDataDirectory.Os.Linux, env, home))!;

    /// <summary>The entry's text for a program at <paramref name="program"/>.</summary>
    public static string Text(string program) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Name=Koiyomi\n" +
        "Name[ja]=恋詠み\n" +
        "GenericName=Visual novel reader\n" +
        "Comment=A romance visual novel: a heroine, three love interests and their stories\n" +
        $"Exec={Quote(program)}\n" +
        $"Icon={IconName}\n" +
        "Terminal=false\n" +
        "Categories=Game;AdventureGame;\n" +
        $"StartupWMClass={WindowClass}\n" +
        Marker + "\n";

    /// <summary>Writes the entry and icons under <paramref name="share"/>; false when something could not be written.</summary>
    public static bool Install(string share, string program, TextWriter report)
    {
        var ok = true;
        var entry = Path.Combine(share, "applications", FileName);
        ok &= WriteOurs(entry, System.Text.Encoding.UTF8.GetBytes(Text(program)), existing => File.ReadAllText(existing).Contains(Marker), report);
        foreach (var size in IconSizes)
        {
            var (w, h, rgba) = AppIcon.Heart(size);
            var png = new Screenshot(w, h, rgba).EncodePng();
            var icon = Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", IconName + ".png");
            // A picture carries no mark of its writer: one that is not the same heart is someone else's.
            ok &= WriteOurs(icon, png, existing => IsHeart(existing), report);
        }
        if (ok) report.WriteLine($"Installed {entry} (starting {program}) and its icons.");
        return ok;
    }

    private static bool IsHeart(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return IconSizes.Any(s => { var (w, h, rgba) = AppIcon.Heart(s); return new Screenshot(w, h, rgba).EncodePng().AsSpan().SequenceEqual(bytes); });
    }

    private static bool WriteOurs(string path, byte[] content, Func<string, bool> isOurs, TextWriter report)
    {
        try
        {
            if (File.Exists(path) && !isOurs(path))
            {
                report.WriteLine($"{path} was not written by koiyomi; it is left as it is.");
                return false;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, content);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.WriteLine($"{path} couldn't be written: {e.Message}");
            return false;
        }
    }

    /// <summary>The Exec key's quoting: a path with spaces or quotes is put in double quotes with \ escapes.</summary>
    private static string Quote(string path)
    {
        if (path.All(c => char.IsLetterOrDigit(c) || "/._-+".Contains(c))) return path;
        var escaped = path.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("`", "\\`").Replace("$", "\\$");
        return "\"" + escaped.Replace("%", "%%") + "\"";
    }
}
