using System.Diagnostics;

namespace Koiyomi.Engine.Tests.Cloud;

/// <summary>What one hostile answer did to a request: how it ended, how long it took, what memory it cost.</summary>
public sealed record CloudOutcome(string Condition, string Ended, double Seconds, double DeadlineSeconds, double PeakMegabytes, int ErrorLines, string? Fault);

/// <summary>What many endless downloads at once did: how many ended over the budget, the most held, what was left held.</summary>
public sealed record CrowdOutcome(int Downloads, int OverBudget, double Seconds, double PeakMegabytes, double PeakInFlightMegabytes, long LeftInFlight, string? Fault);

/// <summary>
/// The cloud client against a server that answers badly in every way it can; the tests run each case and the
/// reliability bench prints the same table.
/// </summary>
public static class CloudConditions
{
    public static readonly CloudStorageSettings Settings = new()
    {
        Bucket = "x",
        Timeout = TimeSpan.FromSeconds(3),
        RateWindow = TimeSpan.FromSeconds(1),
        MinBytesPerWindow = 1024,
        MaxDownloadBytes = 8L << 20,
        MaxBytesInFlight = 32L << 20,
    };

    public sealed record Case(string Name, string Word, bool Metadata, bool Succeeds, string Says, int ErrorLines = 0);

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
        // The size limit must hold by the bytes that came, not only by a length the server chose to say.
        new("download: the limit, length unsaid", $"bytes-{Settings.MaxDownloadBytes}", false, true, ""),
        new("download: one byte over the limit, length unsaid", $"bytes-{Settings.MaxDownloadBytes + 1}", false, false, "larger than"),
        new("metadata: as many redirects as allowed", $"hops-{Settings.MaxRedirects}", true, true, ""),
        new("metadata: one redirect more than allowed", $"hops-{Settings.MaxRedirects + 1}", true, false, "too many redirects"),
        new("metadata: a redirect loop", "loop", true, false, "too many redirects"),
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

    /// <summary>
    /// Starts <paramref name="count"/> endless downloads with no length said, all at once: each one alone is bounded by
    /// the download limit, and together they must stay within the client's budget and give it all back at the end.
    /// </summary>
    public static CrowdOutcome RunCrowd(int count, CloudStorageSettings settings)
    {
        using var server = new HostileServer();
        using var store = new CloudStorage(settings with { BaseAddress = server.BaseAddress });
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var self = Process.GetCurrentProcess();
        var start = self.WorkingSet64;
        var peak = start;
        var clock = Stopwatch.StartNew();
        var downloads = Enumerable.Range(0, count).Select(_ => store.Download($"{server.BaseAddress}/b/x/o/huge")).ToList();
        while (downloads.Any(d => !d.IsDone) && clock.Elapsed < 2 * settings.Timeout + TimeSpan.FromSeconds(1))
        {
            Thread.Sleep(5);
            self.Refresh();
            peak = Math.Max(peak, self.WorkingSet64);
        }
        var seconds = clock.Elapsed.TotalSeconds;
        var megabytes = (peak - start) / (1024.0 * 1024);
        var overBudget = downloads.Count(d => d.Error?.Contains("in flight") == true);
        var left = store.BytesInFlight;
        var limitMegabytes = settings.MaxBytesInFlight / (1024.0 * 1024);
        var inFlight = store.PeakBytesInFlight / (1024.0 * 1024);
        // What was given back must serve the next download.
        var after = store.Download($"{server.BaseAddress}/b/x/o/bytes-1000");
        var wait = Stopwatch.StartNew();
        while (!after.IsDone && wait.Elapsed < settings.Timeout) Thread.Sleep(5);
        string? fault =
            downloads.Any(d => !d.IsDone) ? $"{downloads.Count(d => !d.IsDone)} downloads did not end" :
            downloads.Any(d => d.Error == null) ? "an endless download completed" :
            inFlight > limitMegabytes ? $"{inFlight:0} MB were in flight, beyond the budget of {limitMegabytes:0} MB" :
            left != 0 ? $"{left} bytes were still held after every download ended" :
            after.Error != null ? $"the next download failed: {after.Error}" :
            megabytes > limitMegabytes + 100 ? $"it took {megabytes:0} MB" : null;
        foreach (var d in downloads) d.Dispose();
        after.Dispose();
        return new(count, overBudget, seconds, megabytes, inFlight, left, fault);
    }
}
