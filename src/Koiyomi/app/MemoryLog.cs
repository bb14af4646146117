using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// A debug line of the game's memory a few seconds into each scene, once its pictures are up: what a player
/// sees in a system monitor, with the parts the game itself holds, so that growth is traced to its scene.
/// </summary>
internal static class MemoryLog
{
    private const double SettleSeconds = 3;

    public static void Watch(GameHost host) => host.Scenes.SceneLoaded += scene => host.Routines.Start(null, After(scene));

    private static IEnumerator After(string scene)
    {
        yield return new WaitForSeconds(SettleSeconds);
        Log.Debug($"Memory in {scene}: {Describe()}");
    }

    public static string Describe() =>
        $"resident {Mib(ResidentBytes()):0.0} MiB, managed heap {Mib(GC.GetTotalMemory(false)):0.0} MiB " +
        $"({Mib(GC.GetGCMemoryInfo().TotalCommittedBytes):0.0} MiB committed), " +
        $"bundle pictures held {Mib(BundleTextureCache.HeldBytes):0.0} MiB; collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} " +
        $"(young/middle/full), paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms in all";

    /// <summary>VmRSS of this process; none where /proc is not there.</summary>
    public static long ResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim()) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }

    private static double Mib(long bytes) => bytes / (1024.0 * 1024.0);
}
