using System.Diagnostics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// Debug lines that say how long each step of start-up took, counted from Main, so that a slow start can be
/// traced to its step from the log alone.
/// </summary>
internal static class StartupTimes
{
    private static readonly long Began = Stopwatch.GetTimestamp();
    private static long _last = Began;

    /// <summary>Starts the count; the first thing Main does.</summary>
    public static void Begin() => _last = Began;

    public static void Mark(string step)
    {
        var now = Stopwatch.GetTimestamp();
        Log.Debug($"Start-up: {step} took {Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds:0.0} ms ({Stopwatch.GetElapsedTime(Began, now).TotalMilliseconds:0.0} ms since Main)");
        _last = now;
    }

    /// <summary>For work beside the main path (a worker task): only the time since Main.</summary>
    public static void Finished(string work) =>
        Log.Debug($"Start-up: {work} finished {Stopwatch.GetElapsedTime(Began).TotalMilliseconds:0.0} ms after Main");
}
