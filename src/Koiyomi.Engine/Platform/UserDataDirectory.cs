namespace Koiyomi.Engine;

/// <summary>
/// Where a desktop app keeps the player's files: $XDG_DATA_HOME/name (or ~/.local/share/name) on Linux,
/// %APPDATA%\Name on Windows, ~/Library/Application Support/Name on macOS. A command-line choice wins.
/// </summary>
public static class UserDataDirectory
{
    /// <summary>
    /// The folder for an app; <paramref name="appName"/> is written as on Windows and macOS ("Koiyomi"),
    /// Linux uses it in lower case. The folder is not created here.
    /// </summary>
    public static string Resolve(string appName, string? overrideDir = null) =>
        Resolve(appName, overrideDir, OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOS : Os.Linux,
            Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public enum Os { Linux, Windows, MacOS }

    /// <summary>The rules themselves, with the environment passed in.</summary>
    public static string Resolve(string appName, string? overrideDir, Os os, Func<string, string?> env, string home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        switch (os)
        {
            case Os.Windows:
                var appData = env("APPDATA");
                return Path.Combine(string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData, appName);
            case Os.MacOS:
                return Path.Combine(home, "Library", "Application Support", appName);
            default:
                // XDG says a relative value must be ignored.
                var xdg = env("XDG_DATA_HOME");
                var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(baseDir, appName.ToLowerInvariant());
        }
    }
}
