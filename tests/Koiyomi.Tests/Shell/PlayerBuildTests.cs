/*
 * Covers three separate helpers of the installed game, each against real files in a temporary
 * folder that is deleted afterwards. PlayerContent copies the installed content to a cache and
 * later brings only its own copies up to date. DesktopEntry writes a launcher with icons and
 * leaves an entry it did not write. CrashReport appends an exception to the log and tells the
 * terminal where to look.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Shell;

/// <summary>What the player's build adds to the program: its content cache, its desktop entry, its crash report.</summary>
public sealed class PlayerBuildTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("koiyomi-player-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Writes the given files under one fixed install folder, creating parent folders as needed,
    /// and returns that folder as the source for Prepare.
    /// </summary>
    private string Installed(params (string path, string text)[] files)
    {
        var root = Path.Combine(_dir, "install", "content");
        foreach (var (path, text) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, path))!);
            File.WriteAllText(Path.Combine(root, path), text);
        }
        return root;
    }

    [Fact]
    public void The_cache_takes_a_copy_of_the_installed_content_and_follows_its_changes_without_touching_what_it_did_not_copy()
    {
        var installed = Installed(("Resources/Sinario/SCR_PRO.txt", "prologue"), ("tables/events.tsv", "events"));
        var cache = Path.Combine(_dir, "cache", "content");

        // Null means success; a refusal comes back as a message, as the next test shows.
        Assert.Null(PlayerContent.Prepare(installed, cache));
        Assert.Equal("prologue", File.ReadAllText(Path.Combine(cache, "Resources/Sinario/SCR_PRO.txt")));
        // What a first run generates there afterwards is not the copy's.
        Directory.CreateDirectory(Path.Combine(cache, "Sound"));
        File.WriteAllText(Path.Combine(cache, "Sound", "bgm01.wav"), "generated");

        // Nothing changed: nothing is copied again (a copy edited in the cache stays as it is).
        File.WriteAllText(Path.Combine(cache, "tables/events.tsv"), "edited in the cache");
        // The edit in the cache goes unnoticed because the installed files are the same as at the
        // last call. The edited text therefore shows whether a copy took place.
        Assert.Null(PlayerContent.Prepare(installed, cache));
        Assert.Equal("edited in the cache", File.ReadAllText(Path.Combine(cache, "tables/events.tsv")));

        // A new version: a file changed, one gone, one new.
        File.WriteAllText(Path.Combine(installed, "tables/events.tsv"), "new events");
        File.Delete(Path.Combine(installed, "Resources/Sinario/SCR_PRO.txt"));
        File.WriteAllText(Path.Combine(installed, "tables/music.tsv"), "music");
        Assert.Null(PlayerContent.Prepare(installed, cache));
        Assert.Equal("new events", File.ReadAllText(Path.Combine(cache, "tables/events.tsv")));
        // A file that was copied earlier and is gone from the installation is removed from the
        // cache too, while the generated sound below stays because it never came from there.
        Assert.False(File.Exists(Path.Combine(cache, "Resources/Sinario/SCR_PRO.txt")));
        Assert.Equal("music", File.ReadAllText(Path.Combine(cache, "tables/music.tsv")));
        Assert.Equal("generated", File.ReadAllText(Path.Combine(cache, "Sound", "bgm01.wav")));
    }

    [Fact]
    public void A_cache_folder_of_someone_else_s_files_is_refused_and_left_alone()
    {
        var installed = Installed(("tables/events.tsv", "events"));
        var cache = Path.Combine(_dir, "theirs");
        Directory.CreateDirectory(cache);
        File.WriteAllText(Path.Combine(cache, "notes.txt"), "mine");

        Assert.Contains("not a content folder", PlayerContent.Prepare(installed, cache));
        // The folder must still hold the one foreign file and nothing else, so a refusal may not
        // leave a partial copy or a marker behind.
        Assert.Equal(["notes.txt"], Directory.GetFileSystemEntries(cache).Select(Path.GetFileName));
    }

    /// <summary>
    /// The middle value is what the environment variable returns. A relative XDG path is passed
    /// over just like a missing one, so both give the .cache folder under the home folder.
    /// </summary>
    public static TheoryData<UserDataDirectory.Os, string?, string> CacheCases => new()
    {
        { UserDataDirectory.Os.Linux, "/xdg/cache", "/xdg/cache/koiyomi/content" },
        { UserDataDirectory.Os.Linux, "relative/cache", "/home/p/.cache/koiyomi/content" },
        { UserDataDirectory.Os.Linux, null, "/home/p/.cache/koiyomi/content" },
        { UserDataDirectory.Os.Windows, "C:/Users/p/AppData/Local", "C:/Users/p/AppData/Local/Koiyomi/content" },
        { UserDataDirectory.Os.MacOS, null, "/home/p/Library/Caches/Koiyomi/content" },
    };

    [Theory]
    [MemberData(nameof(CacheCases))]
    public void The_cache_is_the_system_s_cache_folder(UserDataDirectory.Os os, string? variable, string expected)
    {
        // Answers both variable names with the same value and any other name with null, so a case
        // does not depend on the machine's real environment.
        string? Env(string name) => name is "XDG_CACHE_HOME" or "LOCALAPPDATA" ? variable : null;
        // Separators are evened out so that the expected paths also match where Path.Combine joins
        // with a backslash.
        Assert.Equal(expected, PlayerContent.CacheFolder(os, Env, "/home/p").Replace('\\', '/'));
    }

    [Fact]
    public void The_desktop_entry_starts_this_program_and_matches_its_window_and_a_foreign_entry_is_kept()
    {
        var share = Path.Combine(_dir, "share");
        // The space in the path is deliberate: the Exec line below must put the program in quotes
        // to keep it one argument.
        var program = "/opt/Koiyomi Games/koiyomi";
        Assert.True(DesktopEntry.Install(share, program, TextWriter.Null));
        Assert.True(DesktopEntry.Install(share, program, TextWriter.Null)); // again: its own files are replaced

        var entry = File.ReadAllLines(Path.Combine(share, "applications", DesktopEntry.FileName));
        Assert.Contains("Exec=\"/opt/Koiyomi Games/koiyomi\"", entry);
        Assert.Contains($"StartupWMClass={DesktopEntry.WindowClass}", entry);
        Assert.Contains($"Icon={DesktopEntry.IconName}", entry);
        foreach (var size in DesktopEntry.IconSizes)
        {
            var png = File.ReadAllBytes(Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", "koiyomi.png"));
            // Reads the size from the picture itself, so an icon filed under the wrong size folder
            // fails.
            Assert.Equal((size, size), Texture.Measure(png, out _));
        }

        // Replaces the entry with one that lacks what Install recognises as its own; the third
        // call must then return false, say why, and keep the text.
        File.WriteAllText(Path.Combine(share, "applications", DesktopEntry.FileName), "[Desktop Entry]\nName=Someone else's\n");
        var report = new StringWriter();
        Assert.False(DesktopEntry.Install(share, program, report));
        Assert.Contains("not written by koiyomi", report.ToString());
        Assert.Contains("Someone else's", File.ReadAllText(Path.Combine(share, "applications", DesktopEntry.FileName)));
    }

    [Fact]
    public void A_crash_report_adds_the_version_and_the_whole_exception_to_the_log_and_one_line_to_the_terminal()
    {
        var log = Path.Combine(_dir, "data", AppStart.LogFile);
        Directory.CreateDirectory(Path.GetDirectoryName(log)!);
        File.WriteAllText(log, "the run's last line\n");
        Exception thrown;
        // The exception is really thrown, because one that is only constructed has no stack trace,
        // and the check for this method's name in the log needs it.
        try { throw new InvalidOperationException("the stage fell over"); }
        catch (InvalidOperationException e) { thrown = e; }
        var terminal = new StringWriter();

        Assert.Equal(log, CrashReport.Append(thrown, log, terminal));

        var text = File.ReadAllText(log);
        // The earlier log must stay in front: the report is added to the end and does not replace
        // the file.
        Assert.StartsWith("the run's last line\n", text);
        Assert.Contains($"koiyomi {AppVersion.Text} stopped on an error", text);
        Assert.Contains(nameof(A_crash_report_adds_the_version_and_the_whole_exception_to_the_log_and_one_line_to_the_terminal), text);
        var said = terminal.ToString().TrimEnd('\n').Split('\n');
        // The terminal gets a single line that names the log, while the full exception is looked
        // for in the file.
        Assert.Single(said);
        Assert.Contains(log, said[0]);
    }
}
