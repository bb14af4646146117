using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Koiyomi.Bench;

/// <summary>
/// CPU time of a whole process, every thread of it: the GL driver's rasteriser threads and the audio thread do
/// most of a software-drawn frame's work, so the main thread alone says little. Linux only (it reads /proc).
/// </summary>
internal static partial class ProcessCpu
{
    /// <summary>
    /// This process's CPU time so far, in nanoseconds, threads that have ended included: /proc's tick counts
    /// are too coarse for a screen that should cost half a percent, and a sum over the live threads forgets those
    /// that ended.
    /// </summary>
    public static TimeSpan Self()
    {
        if (clock_gettime(ClockProcessCpuTime, out var t) != 0) return Process.GetCurrentProcess().TotalProcessorTime;
        return TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100);
    }

    /// <summary>Another process's CPU time so far, from /proc/PID/stat (ended threads included, in 1/100 s ticks).</summary>
    public static TimeSpan Of(int pid) => StatCpu(File.ReadAllText($"/proc/{pid}/stat"));

    /// <summary>The CPU time, user and system, in a /proc/PID/stat line.</summary>
    public static TimeSpan StatCpu(string stat)
    {
        // The command name is in parentheses and may hold spaces and parentheses itself: the fields go on after the last ')'.
        var close = stat.LastIndexOf(')');
        if (close < 0) throw new FormatException("a /proc stat line without its command name");
        var f = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // After the name: state, ppid, …; utime and stime are the 14th and 15th fields of the whole line.
        const int utime = 11, stime = 12;
        if (f.Length <= stime) throw new FormatException("a /proc stat line cut short");
        var ticks = long.Parse(f[utime], CultureInfo.InvariantCulture) + long.Parse(f[stime], CultureInfo.InvariantCulture);
        return TimeSpan.FromTicks(ticks * (TimeSpan.TicksPerSecond / ClockTicksPerSecond));
    }

    /// <summary>The time on the CPU in a /proc/PID/task/TID/schedstat line (its first field, in nanoseconds).</summary>
    public static TimeSpan SchedstatCpu(string schedstat)
    {
        var first = schedstat.AsSpan().Trim();
        var end = first.IndexOf(' ');
        if (end >= 0) first = first[..end];
        return TimeSpan.FromTicks(long.Parse(first, CultureInfo.InvariantCulture) / 100);
    }

    /// <summary>
    /// Each live thread of this process: its id, its name and its CPU time so far. Native threads that do not name
    /// themselves (the audio device's) inherit the main thread's name: they are called "unnamed", the main one "main".
    /// </summary>
    public static Dictionary<int, (string name, TimeSpan cpu)> Threads()
    {
        var threads = new Dictionary<int, (string, TimeSpan)>();
        var main = Environment.ProcessId;
        var processName = File.ReadAllText($"/proc/self/task/{main}/comm").Trim();
        foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                var tid = int.Parse(Path.GetFileName(dir), CultureInfo.InvariantCulture);
                var comm = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                var name = tid == main ? "main" : comm == processName ? "unnamed" : comm;
                threads[tid] = (name, SchedstatCpu(File.ReadAllText(Path.Combine(dir, "schedstat"))));
            }
            catch (IOException) { } // it ended meanwhile
        }
        return threads;
    }

    /// <summary>
    /// The CPU each kind of thread took between two <see cref="Threads"/> readings, busiest first; threads of one
    /// pool (llvmpipe-0, llvmpipe-1, …) are one kind. A thread that ended meanwhile is missing from it.
    /// </summary>
    public static List<(string kind, TimeSpan cpu)> ByKind(Dictionary<int, (string name, TimeSpan cpu)> before, Dictionary<int, (string name, TimeSpan cpu)> after) =>
        after.Select(t => (kind: Kind(t.Value.name), cpu: t.Value.cpu - (before.TryGetValue(t.Key, out var b) ? b.cpu : TimeSpan.Zero)))
            .GroupBy(t => t.kind)
            .Select(g => (g.Key, TimeSpan.FromTicks(g.Sum(t => t.cpu.Ticks))))
            .OrderByDescending(t => t.Item2)
            .ToList();

    /// <summary>A thread's name without the number its pool gives it.</summary>
    public static string Kind(string threadName) => NumberedPool().Replace(threadName, "$1*");

    [System.Text.RegularExpressions.GeneratedRegex(@"^(.*?[-:# ]?)\d+$")]
    private static partial System.Text.RegularExpressions.Regex NumberedPool();

    // Linux reports /proc CPU times in USER_HZ, which is 100 on every platform it runs on.
    private const long ClockTicksPerSecond = 100;
    private const int ClockProcessCpuTime = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}

/// <summary>The CPU a whole process took over a stretch of wall time, in % of one core, and which threads took it.</summary>
internal sealed class CpuSpan
{
    private readonly Dictionary<int, (string name, TimeSpan cpu)> _threads0 = ProcessCpu.Threads();
    private readonly TimeSpan _cpu0 = ProcessCpu.Self();
    private readonly long _wall0 = Stopwatch.GetTimestamp();

    public static CpuSpan Start() => new();

    /// <summary>Ends the stretch.</summary>
    public CpuFigure Stop()
    {
        var wall = Stopwatch.GetElapsedTime(_wall0);
        var cpu = ProcessCpu.Self() - _cpu0;
        return new CpuFigure(cpu, wall, ProcessCpu.ByKind(_threads0, ProcessCpu.Threads()));
    }
}

internal sealed record CpuFigure(TimeSpan Cpu, TimeSpan Wall, List<(string kind, TimeSpan cpu)> ByKind)
{
    public double Percent => Wall <= TimeSpan.Zero ? 0 : Cpu / Wall * 100;

    /// <summary>The busiest kinds of thread, each in % of one core: "llvmpipe-* 40.1, koiyomi 12.0, …".</summary>
    public string Busiest(int count = 4) =>
        string.Join(", ", ByKind.Take(count).Select(k => $"{k.kind} {k.cpu / Wall * 100:0.0}"));
}
