/*
 * Checks how CPU time is read and summed from Linux's per-process and per-thread counters. The
 * first tests feed fixed text to the two line parsers and to the function that folds thread names
 * into kinds. One test then compares two hand-made readings by kind, and the last one runs a real
 * thread and needs a live Linux system.
 */
using Koiyomi.Bench;

namespace Koiyomi.Bench.Tests;

public class ProcessCpuTests
{
    // utime 250 and stime 50 ticks of 1/100 s: three seconds.
    private const string Fields = "S 1 2 3 4 5 6 7 8 9 10 250 50 0 0 20 0 12 0 900 1000 200";

    /// <summary>
    /// Counting the state letter as the first field after the name, user time is the twelfth and
    /// system time the thirteenth: (250 + 50) / 100 = 3 s.
    /// </summary>
    [Theory]
    [InlineData("4242 (koiyomi) " + Fields)]
    [InlineData("4242 (Koiyomi.Bench.C) " + Fields)]
    // A name may hold spaces and parentheses of its own: the fields start after the last one.
    [InlineData("4242 (my game (2) ) x) " + Fields)]
    [InlineData("4242 () " + Fields + "\n")]
    public void The_cpu_of_a_stat_line_is_its_user_and_system_time(string line) =>
        Assert.Equal(TimeSpan.FromSeconds(3), ProcessCpu.StatCpu(line));

    /// <summary>
    /// The first line has no parentheses around its name; the second stops after user time, so
    /// system time is missing.
    /// </summary>
    [Theory]
    [InlineData("4242 koiyomi S 1 2")]
    [InlineData("4242 (koiyomi) S 1 2 3 4 5 6 7 8 9 10 250")]
    public void A_stat_line_without_its_name_or_cut_short_is_refused(string line) =>
        Assert.Throws<FormatException>(() => ProcessCpu.StatCpu(line));

    /// <summary>
    /// A TimeSpan tick is 100 ns, so 123456789 ns becomes 1234567 ticks and the last 89 ns are
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("123456789 2000 5\n", 123456700)]
    [InlineData("0 0 0", 0)]
    [InlineData("98765432100", 98765432100)]
    public void The_cpu_of_a_schedstat_line_is_its_first_field_in_nanoseconds(string line, long nanoseconds) =>
        Assert.Equal(TimeSpan.FromTicks(nanoseconds / 100), ProcessCpu.SchedstatCpu(line));

    [Theory]
    [InlineData("llvmpipe-0", "llvmpipe-*")]
    [InlineData("llvmpipe-13", "llvmpipe-*")]
    [InlineData(".NET TP Worker", ".NET TP Worker")]
    [InlineData("main", "main")]
    public void Threads_of_one_pool_are_one_kind(string name, string kind) => Assert.Equal(kind, ProcessCpu.Kind(name));

    [Fact]
    public void The_cpu_by_kind_is_what_each_thread_took_since_the_first_reading()
    {
        static TimeSpan ms(int n) => TimeSpan.FromMilliseconds(n);
        var before = new Dictionary<int, (string, TimeSpan)> { [1] = ("main", ms(100)), [2] = ("llvmpipe-0", ms(50)), [3] = ("llvmpipe-1", ms(70)), [9] = ("gone", ms(5)) };
        // Thread 4 was born in between: all of its time is new.
        var after = new Dictionary<int, (string, TimeSpan)> { [1] = ("main", ms(110)), [2] = ("llvmpipe-0", ms(80)), [3] = ("llvmpipe-1", ms(90)), [4] = ("llvmpipe-2", ms(15)) };
        // llvmpipe is (80 - 50) + (90 - 70) + 15 = 65 ms and main is 110 - 100 = 10 ms. Thread 9
        // is missing from the second reading and adds nothing. The order of the kinds is compared
        // too.
        Assert.Equal(new[] { ("llvmpipe-*", ms(65)), ("main", ms(10)) }, ProcessCpu.ByKind(before, after));
    }

    [SkippableFact]
    public void The_process_cpu_keeps_the_time_of_threads_that_have_ended_and_names_the_main_thread()
    {
        Needs.That(OperatingSystem.IsLinux(), "the process's CPU is read from Linux's clocks and /proc");
        var before = ProcessCpu.Self();
        var spun = TimeSpan.Zero;
        var worker = new Thread(() =>
        {
            // Busy until the thread's own count says it ran a while, so that the figure is not a guess of the scheduler.
            while ((spun = ProcessCpu.SchedstatCpu(File.ReadAllText("/proc/thread-self/schedstat"))) < TimeSpan.FromMilliseconds(60)) { }
        });
        worker.Start();
        // The thread must have ended before the second reading, and after Join its last write to
        // spun can be read here.
        worker.Join();
        Assert.True(ProcessCpu.Self() - before >= spun, $"the process counted {(ProcessCpu.Self() - before).TotalMilliseconds} ms, the ended thread alone ran {spun.TotalMilliseconds} ms");
        Assert.Single(ProcessCpu.Threads().Values, t => t.name == "main");
    }
}
