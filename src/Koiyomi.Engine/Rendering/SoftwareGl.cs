namespace Koiyomi.Engine;

/// <summary>
/// Settings for Mesa's software rasteriser, the GL of machines without a GPU (virtual machines, remote desktops,
/// CI). A reader's frames are small changes: spread over every core, each one wakes as many threads as there are
/// cores and spends more on waking them than on drawing, so a few threads are used instead. The driver reads
/// LP_NUM_THREADS when the first window opens (set by <see cref="NativeEnvironment"/>); other drivers do not read it.
/// </summary>
internal static class SoftwareGl
{
    /// <summary>Rasteriser threads: measured against 1, 2 and all 15 cores, 4 costs least while whole frames still take under a frame's time.</summary>
    public const int Threads = 4;
}
