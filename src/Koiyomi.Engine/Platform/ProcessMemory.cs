using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;

namespace Koiyomi.Engine;

/// <summary>
/// Gives memory the game no longer uses back to the system. Loading a screen decodes pictures whose pixels are let
/// go once uploaded, and reads files whose buffers are let go once parsed; the managed heap keeps such large garbage
/// until a full collection, and the C heap keeps freed pages until told to trim. A reader then waits for minutes,
/// so once a screen has settled after growing, both are tidied in one go.
/// </summary>
public static class ProcessMemory
{
    /// <summary>
    /// Managed bytes allocated, or large buffers let go, since the last tidy that make the next rest tidy again: so
    /// much may now be garbage. Pictures are decoded ahead and let go when uploaded, perhaps long after.
    /// </summary>
    public const long TidyAfter = 8L << 20;

    private static long _allocatedAtTidy = -1;
    private static long _letGo;

    /// <summary>A large buffer is no longer held; it counts towards the next tidy.</summary>
    public static void LetGo(long bytes) => Interlocked.Add(ref _letGo, bytes);

    /// <summary>Tidies when <see cref="TidyAfter"/> bytes have been allocated or let go since last time (or it never tidied).</summary>
    /// <returns>Whether it tidied.</returns>
    public static bool TidyIfGrown()
    {
        if (_allocatedAtTidy >= 0 && GC.GetTotalAllocatedBytes(precise: true) - _allocatedAtTidy + Volatile.Read(ref _letGo) < TidyAfter) return false;
        Tidy();
        return true;
    }

    /// <summary>A full compacting collection that returns the freed space, then a trim of the C heap.</summary>
    public static void Tidy()
    {
        var watch = Stopwatch.StartNew();
        var heapBefore = GC.GetTotalMemory(false);
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var trimmed = TrimNativeHeap();
        _allocatedAtTidy = GC.GetTotalAllocatedBytes(precise: true);
        Interlocked.Exchange(ref _letGo, 0);
        Log.Debug($"Memory tidied in {watch.Elapsed.TotalMilliseconds:0.0} ms: managed heap {Mib(heapBefore):0.0} → {Mib(GC.GetTotalMemory(false)):0.0} MiB" +
                  (trimmed ? ", C heap trimmed" : ""));
    }

    private static double Mib(long bytes) => bytes / (1024.0 * 1024.0);

    // glibc's malloc; elsewhere (Windows, macOS, musl) there is nothing to set or the allocator returns pages itself.
    private const int M_MMAP_THRESHOLD = -3;
    /// <summary>Blocks from this size on get pages of their own, returned to the system when freed.</summary>
    public const int OwnPagesFrom = 128 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private static bool TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { MallocTrim(0); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>
    /// glibc raises the size from which a block gets pages of its own each time such a block is freed, so a decoded
    /// picture or a GL texture let go makes the next ones of its size come from the shared heap, which then stays as
    /// large as the most it ever held. A fixed size keeps large blocks out of it. Set as this library loads, before
    /// any window or picture exists.
    /// </summary>
#pragma warning disable CA2255 // a library's initialiser is the point here: it runs before any code of the program does
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ConfigureNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(M_MMAP_THRESHOLD, OwnPagesFrom); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
#pragma warning restore CA2255
}
