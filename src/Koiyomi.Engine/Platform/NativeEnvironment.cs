using System.Runtime.InteropServices;

namespace Koiyomi.Engine;

/// <summary>
/// Settings that native libraries read from the environment when they start. They are set as this library loads,
/// before the program starts threads of its own: changing the environment while another thread reads it is not safe
/// in the C library. A value the user set is left as it is.
/// </summary>
internal static class NativeEnvironment
{
    /// <summary>
    /// Threads of Mesa's software rasteriser, the GL of machines without a GPU (virtual machines, remote desktops,
    /// CI). A reader's frames are small changes: spread over every core, each one wakes as many threads as there are
    /// cores and spends more on waking them than on drawing. Measured against 1, 2 and all 15 cores, 4 costs least
    /// while whole frames still take under a frame's time. Other drivers do not read it.
    /// </summary>
    public const int SoftwareGlThreads = 4;

    [DllImport("libc", EntryPoint = "setenv", SetLastError = true)]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>Sets the variable unless it is set already; nothing where there is no C library to ask.</summary>
    public static void SetDefault(string name, string value)
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetEnv(name, value, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

#pragma warning disable CA2255 // a library's initialiser is the point here: it runs before any code of the program does
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Configure()
    {
        SetDefault("LP_NUM_THREADS", SoftwareGlThreads.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The window reads keys, never typed text. X11's input method would otherwise parse the locale's compose table
        // (thousands of lines, 15 to 20 ms) while the window opens, for key sequences nothing here takes.
        SetDefault("XCOMPOSEFILE", "/dev/null");
    }
#pragma warning restore CA2255
}
