/*
 * Checks the folder chosen for user data by passing in the platform, the environment value, an
 * explicit choice and the home folder, so no case depends on the machine running it.
 */
using Koiyomi.Engine;

namespace Koiyomi.Engine.Tests.Store;

public class UserDataDirectoryTests
{
    /// <summary>
    /// An explicit choice comes back as given, without the app name added. A relative environment
    /// value counts as unset, so "relative/xdg" falls back to the home folder.
    /// </summary>
    public static TheoryData<UserDataDirectory.Os, string?, string?, string> Cases => new()
    {
        { UserDataDirectory.Os.Linux, null, null, "/home/p/.local/share/koiyomi" },
        { UserDataDirectory.Os.Linux, "/xdg", null, "/xdg/koiyomi" },
        { UserDataDirectory.Os.Linux, "relative/xdg", null, "/home/p/.local/share/koiyomi" },
        { UserDataDirectory.Os.Linux, "/xdg", "/chosen", "/chosen" },
        { UserDataDirectory.Os.MacOS, null, null, "/home/p/Library/Application Support/Koiyomi" },
        { UserDataDirectory.Os.Windows, "/roaming", null, "/roaming/Koiyomi" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Picks_the_folder_of_the_platform(UserDataDirectory.Os os, string? envValue, string? chosen, string expected)
    {
        // The lookup ignores the variable name it is asked for, so the cases cover the value
        // alone.
        var dir = UserDataDirectory.Resolve("Koiyomi", chosen, os, _ => envValue, "/home/p");
        Assert.Equal(expected, dir.Replace('\\', '/'));
    }
}
