using System.Runtime.InteropServices;

namespace Koiyomi.Engine;

/// <summary>
/// Settings for Mesa's software rasteriser, the GL of machines without a GPU (virtual machines, remote desktops,
/// CI). A reader's frames are small changes: spread over every core, each one wakes as many threads as there are
/// cores and spends more on waking them than on drawing, so a few threads are used instead. A value the user set
/// is left as it is; other drivers do not read it.
/// </summary>
internal static class SoftwareGl
{
    /// <summary>Rasteriser threads: measured against 1, 2 and all 15 cores, 4 costs least while whole frames still take under a frame's time.</summary>
    public const int Threads = 4;

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    /// <summary>Called before the window's GL context is made, which is when the driver reads it.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { setenv("LP_NUM_THREADS", Threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
