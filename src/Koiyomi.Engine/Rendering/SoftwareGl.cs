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

    /// <summary>
    /// Set as this library loads, before the program starts threads of its own: changing the environment while
    /// another thread reads it is not safe in the C library. The driver reads it when the first window opens.
    /// </summary>
#pragma warning disable CA2255 // a library's initialiser is the point here: it runs before any code of the program does
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { setenv("LP_NUM_THREADS", Threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
#pragma warning restore CA2255
}
