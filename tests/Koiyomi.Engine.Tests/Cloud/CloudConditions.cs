/*
 * Starts a misbehaving local server and a fresh cloud client for one case, sends a single request
 * and judges how it ended. Run blocks its thread and polls until the request is done or the wait
 * runs out, then turns the ending, time, memory and logged errors into one record. Its fault is
 * null only when the case held. Working set and log belong to the whole process, so cases must run
 * one at a time.
 */
using System.Diagnostics;

namespace Koiyomi.Engine.Tests.Cloud;

/// <summary>What one hostile answer did to a request: how it ended, how long it took, what memory it cost.</summary>
public sealed record CloudOutcome(string Condition, string Ended, double Seconds, double DeadlineSeconds, double PeakMegabytes, int ErrorLines, string? Fault);

/// <summary>
/// The cloud client against a server that answers badly in every way it can; the tests run each case and the
/// reliability bench prints the same table.
/// </summary>
public static class CloudConditions
{
    /// <summary>
    /// The limits are small so that a case ends quickly: the drip brings about 1 byte per
    /// one-second window against the 1024 asked for, and a gigabyte is far beyond the 8 MiB
    /// allowed.
    /// </summary>
    public static readonly CloudStorageSettings Settings = new()
    {
        Bucket = "x",
        Timeout = TimeSpan.FromSeconds(3),
        RateWindow = TimeSpan.FromSeconds(1),
        MinBytesPerWindow = 1024,
        MaxDownloadBytes = 8L << 20,
    };

    public sealed record Case(string Name, string Word, bool Metadata, bool Succeeds, string Says, int ErrorLines = 0);

    /// <summary>
    /// Word picks the server's behaviour and Says must occur in the error; an empty Says accepts
    /// any wording, since every string contains the empty one.
    /// </summary>
    public static IReadOnlyList<Case> All { get; } = new Case[]
    {
        new("metadata: a gigabyte, length unsaid", "huge", true, false, "larger than"),
        new("metadata: a gigabyte, length said", "hugelength", true, false, "larger than"),
        new("download: a gigabyte", "huge", false, false, "larger than"),
        new("download: one byte a second", "drip", false, false, "the answer"),
        new("metadata: one byte a second", "drip", true, false, "the answer"),
        new("metadata: a redirect within the store", "within", true, true, ""),
        new("metadata: a redirect to another host", "away", true, false, "redirected away", ErrorLines: 1),
        new("download: a redirect to another host", "away", false, false, "redirected away", ErrorLines: 1),
        new("metadata: never answers", "silent", true, false, "timed out"),
        new("download: never answers", "silent", false, false, "timed out"),
        new("metadata: a server error", "fail", true, false, "HTTP 500"),
        new("download: the connection reset", "reset", false, false, ""),
    };

    public static CloudOutcome Run(Case c)
    {
        using var server = new HostileServer();
        using var store = new CloudStorage(Settings with { BaseAddress = server.BaseAddress });
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var start = Process.GetCurrentProcess().WorkingSet64;
        var peak = start;
        // Emptied before the request so that the error lines counted at the end are this case's
        // own.
        Log.Memory.Clear();
        var clock = Stopwatch.StartNew();
        // The two request kinds report their end differently; these closures give the polling
        // below one shape for both.
        Func<bool> done;
        Func<(bool ok, string? error)> result;
        if (c.Metadata)
        {
            var r = store.GetReference(c.Word).GetDownloadUrlAsync();
            done = () => r.IsDone;
            result = () => (r.State == CloudRequestState.Completed, r.Error);
        }
        else
        {
            var d = store.Download($"{server.BaseAddress}/b/x/o/{c.Word}");
            done = () => d.IsDone;
            result = () => (d.Error == null, d.Error);
        }
        // A request must end within its deadline; twice that is the limit of the wait.
        var deadline = Settings.Timeout.TotalSeconds;
        using var self = Process.GetCurrentProcess();
        // With a timeout of 3 s the wait gives up after 7, so a request that never ends becomes a
        // fault instead of a hung run.
        while (!done() && clock.Elapsed.TotalSeconds < 2 * deadline + 1)
        {
            Thread.Sleep(5);
            // Process caches its figures, so without a refresh each sample would repeat the first
            // one.
            self.Refresh();
            peak = Math.Max(peak, self.WorkingSet64);
        }
        var seconds = clock.Elapsed.TotalSeconds;
        var megabytes = (peak - start) / (1024.0 * 1024);
        var errors = Log.Memory.Texts(LogLevel.Error).Length;
        if (!done()) return new(c.Name, "never", seconds, deadline, megabytes, errors, "the request did not end");
        var (ok, error) = result();
        var ended = ok ? "completed" : "failed: " + error;
        // The first mismatch wins, so a wrong ending is reported before a slow or costly one. With
        // the 3 s timeout, anything beyond 3.5 s is a fault.
        string? fault =
            ok != c.Succeeds ? $"it {ended}" :
            !ok && !error!.Contains(c.Says) ? $"it failed saying \"{error}\", not \"{c.Says}\"" :
            seconds > deadline + 0.5 ? $"it took {seconds:0.0} s, beyond its deadline" :
            megabytes > 100 ? $"it took {megabytes:0} MB" :
            errors != c.ErrorLines ? $"{errors} error lines, not {c.ErrorLines}" : null;
        return new(c.Name, ended, seconds, deadline, megabytes, errors, fault);
    }
}
