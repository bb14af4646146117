/*
 * Runs the chosen tables from top to bottom and turns their results into a summary and an exit
 * status. Each block gets its outcomes from a helper class such as StoreConditions or HostileLint,
 * prints what came back and adds to rows; a block skipped for want of a display adds no row. The
 * blocks share rows, faults and the process itself, so a peak read through ProcessPeak also covers
 * whatever ran before it. The exit status is 0 only while faults is still zero at the end.
 */
using System.Diagnostics;
using Koiyomi.Bench.Reliability;
using Koiyomi.Engine;
using Koiyomi.Engine.Tests.Cloud;
using Koiyomi.Engine.Tests.Store;
using Koiyomi.Tests.Files;
using Koiyomi.Testing;

// Usage: Koiyomi.Bench.Reliability [progress] [store] [datafolder] [links] [content] [window] [lint] [cloud]
// (every table when none is named; datafolder and window need DISPLAY). Each table prints its cases, and the
// summary at the end gives one row for each: inputs tried, crashes, hangs, data lost, worst memory.
var all = new[] { "progress", "store", "datafolder", "links", "content", "window", "lint", "cloud" };
// The order of the arguments does not matter, since the blocks below run in their fixed order. A
// name that matches no block runs nothing.
var tables = args.Length == 0 ? all : args;
var rows = new List<Row>();
// Decides the last line and the exit status. It is counted apart from the crash, hang and loss
// columns, because one bad case can show in several of them or in none.
var faults = 0;
var display = Environment.GetEnvironmentVariable("DISPLAY");

if (tables.Contains("progress"))
{
    const int runs = 400;
    Console.WriteLine($"Damaged progress: {runs} runs, each one item of a finished player's progress damaged, loaded and saved again");
    var clock = Stopwatch.StartNew();
    var o = DamagedProgress.Run(runs);
    foreach (var loss in o.Losses) Console.WriteLine("  " + loss);
    Console.WriteLine($"  {o.Lost} of {o.Runs} runs lost well-formed progress; {o.Crashes} threw; {clock.Elapsed.TotalSeconds:0.0} s");
    Console.WriteLine();
    // The peak is this process's own, because the runs happen in it and not in a child.
    rows.Add(new("damaged progress, loaded and saved", o.Runs, o.Crashes, o.Hangs, o.Lost, ProcessPeak()));
}

if (tables.Contains("store"))
{
    Console.WriteLine("The store under the conditions of a player's machine (what the player keeps is checked)");
    Console.WriteLine($"{"condition",-44} {"opens as",-12} {"lines",5} {"open s",7}  result / what the player keeps");
    int tried = 0, crashes = 0, hangs = 0, lost = 0;
    foreach (var c in StoreConditions.All)
    {
        // A condition that needs a mount is skipped where mounts are not possible, with the reason
        // printed. It is left out of tried, so the summary counts only the conditions that ran.
        if (c.NeedsMount && StoreLab.WhyNoMounts is { } why)
        {
            Console.WriteLine($"{c.Name,-44} {"skipped",-12} {"",5} {"",7}  {why}");
            continue;
        }
        tried++;
        // The catch keeps one throwing condition from ending the whole bench: it counts as a crash
        // and a fault, and the loop goes on to the next.
        try
        {
            var o = StoreConditions.Run(c);
            // Any fault reported here goes into the data lost column, as what the player keeps is
            // the thing checked.
            if (o.Fault != null) { faults++; lost++; }
            // Run has already returned by now, so a hang here means a slow open: 10.00 s is not
            // counted, 10.01 s is. It does not raise faults by itself.
            if (o.OpenSeconds > 10) hangs++;
            Console.WriteLine($"{o.Condition,-44} {o.Health,-12} {o.ErrorLines,5} {o.OpenSeconds,7:0.00}  {(o.Fault == null ? "kept: " + o.Keeps : "FAULT: " + o.Fault)}");
        }
        catch (Exception e)
        {
            crashes++; faults++;
            Console.WriteLine($"{c.Name,-44} {"threw",-12} {"",5} {"",7}  {e.GetType().Name}: {e.Message}");
        }
    }
    Console.WriteLine();
    rows.Add(new("store conditions (locks, disks, journals, pipes, links)", tried, crashes, hangs, lost, ProcessPeak()));
}

if (tables.Contains("datafolder"))
{
    if (display == null) Console.WriteLine("The data folder's hostile places: skipped, no DISPLAY\n");
    else
    {
        Console.WriteLine("The real game with hostile things in its data folder (a shot of the my page; what lies outside must stay as it was)");
        Console.WriteLine($"{"condition",-44} {"exit",4} {"wall s",7} {"peak MB",8}  result");
        // ToList makes the cases run once. Left as a lazy query, the game would be started again
        // by the loop and by every Count and Max below. It also means that no result is printed
        // until the last case has ended.
        var o = HostileDataFolder.All.Select(c => HostileDataFolder.Run(c, display)).ToList();
        foreach (var r in o) Console.WriteLine($"{r.Name,-44} {r.Run.ExitCode,4} {r.Run.Seconds,7:0.00} {r.Run.PeakMegabytes,8:0}  {r.Fault ?? "ok"}");
        faults += o.Count(r => r.Fault != null);
        Console.WriteLine();
        rows.Add(new("data folder: links and pipes as log and store", o.Count, o.Count(r => r.Run.Crashed), o.Count(r => r.Run.Hung), o.Count(r => r.OutsideChanged), o.Max(r => r.Run.PeakMegabytes)));
    }
}

if (tables.Contains("links"))
{
    Console.WriteLine("Content folders whose generation list or stamp is not what it seems (generation as the first start runs it)");
    Console.WriteLine($"{"condition",-52} {"wall s",7}  result");
    // An exception is part of the outcome here: Threw is printed as a refusal beside the result,
    // and the crash column is a fixed 0. Only Fault decides whether the case failed.
    var o = HostileContentFolders.All.Select(HostileContentFolders.Run).ToList();
    foreach (var r in o) Console.WriteLine($"{r.Name,-52} {r.Seconds,7:0.00}  {r.Fault ?? "ok"}{(r.Threw == null ? "" : $" (refused: {r.Threw})")}");
    faults += o.Count(r => r.Fault != null);
    Console.WriteLine();
    rows.Add(new("content folders: linked folders, pipes as stamp and list", o.Count, 0, o.Count(r => r.Hung), o.Count(r => r.OutsideChanged), ProcessPeak()));
}

if (tables.Contains("content"))
{
    Console.WriteLine($"Damaged content played headless (each run: at most {HostileContent.MaxSeconds} s, {HostileContent.MaxMegabytes} MB, one line per fault)");
    Console.WriteLine($"{"condition",-62} {"exit",4} {"wall s",7} {"peak MB",8} {"lines",6}  result");
    var demo = HostileContent.Demo;
    // Taken before the first case and compared after the last, so a change to the demo content
    // shows up as a count of files but is not tied to the case that made it.
    var before = ChildRun.Snapshot(demo);
    var o = new List<ContentOutcome>();
    foreach (var c in HostileContent.All)
    {
        var r = HostileContent.Run(c);
        o.Add(r);
        if (r.Fault != null) faults++;
        Console.WriteLine($"{r.Condition,-62} {r.ExitCode,4} {r.Seconds,7:0.00} {r.PeakMegabytes,8:0} {r.FaultLines,3}/{r.MaxFaultLines,-2}  {r.Fault ?? "ok"}");
    }
    var changed = Changed(before, ChildRun.Snapshot(demo));
    if (changed > 0) Console.WriteLine($"  {changed} files of the demo content changed");
    Console.WriteLine();
    // Crashes and hangs are recognised by the wording of Fault, so these phrases must stay in step
    // with the messages HostileContent.Run gives. A null Fault compares as not true and counts as
    // neither; a fault worded otherwise still counts in faults.
    rows.Add(new("damaged content played headless", o.Count, o.Count(r => r.Fault?.Contains("stack trace") == true || r.Fault?.Contains("exited") == true),
        o.Count(r => r.Fault?.StartsWith("it ran") == true), changed, o.Max(r => r.PeakMegabytes)));
}

if (tables.Contains("window"))
{
    if (display == null) Console.WriteLine("Hostile pictures in the window: skipped, no DISPLAY\n");
    else
    {
        Console.WriteLine($"Hostile pictures shown in the window (the prologue's first screens, {HostileWindow.Seconds} s; at most {HostileWindow.MaxMegabytes} MB)");
        Console.WriteLine($"{"condition",-52} {"exit",4} {"wall s",7} {"peak MB",8}  result");
        var o = HostileWindow.All.Select(c => HostileWindow.Run(c, display)).ToList();
        foreach (var r in o) Console.WriteLine($"{r.Name,-52} {r.Run.ExitCode,4} {r.Run.Seconds,7:0.00} {r.Run.PeakMegabytes,8:0}  {r.Fault ?? "ok"}");
        faults += o.Count(r => r.Fault != null);
        Console.WriteLine();
        rows.Add(new("hostile pictures in the window", o.Count, o.Count(r => r.Run.Crashed), o.Count(r => r.Run.Hung), 0, o.Max(r => r.Run.PeakMegabytes)));
    }
}

if (tables.Contains("lint"))
{
    Console.WriteLine($"Hostile files for the lint (each at most {HostileLint.MaxSeconds} s and {HostileLint.MaxMegabytes} MB)");
    Console.WriteLine($"{"file",-52} {"exit",4} {"wall s",7} {"peak MB",8}  result");
    // Each case is a pair of a name and what makes its file; both are handed to Lint, and ToList
    // keeps the lint from running again for each figure below.
    var o = HostileLint.All.Select(c => HostileLint.Lint(c.name, c.make)).ToList();
    foreach (var r in o)
        Console.WriteLine($"{r.Name,-52} {r.Run.ExitCode,4} {r.Run.Seconds,7:0.00} {r.Run.PeakMegabytes,8:0}  {r.Fault ?? "ok: " + LastLine(r.Run.Stdout)}");
    faults += o.Count(r => r.Fault != null);
    Console.WriteLine();
    rows.Add(new("hostile lint inputs", o.Count, o.Count(r => r.Run.Crashed), o.Count(r => r.Run.Hung), o.Count(r => r.FileChanged), o.Max(r => r.Run.PeakMegabytes)));
}

if (tables.Contains("cloud"))
{
    Console.WriteLine($"The cloud client against a hostile loopback server (deadline {CloudConditions.Settings.Timeout.TotalSeconds} s, at most 100 MB above the start)");
    Console.WriteLine($"{"condition",-52} {"s",6} {"+MB",5}  how it ended");
    var o = new List<CloudOutcome>();
    foreach (var c in CloudConditions.All)
    {
        var r = CloudConditions.Run(c);
        o.Add(r);
        if (r.Fault != null) faults++;
        Console.WriteLine($"{r.Condition,-52} {r.Seconds,6:0.00} {r.PeakMegabytes,5:0}  {r.Ended}{(r.Fault == null ? "" : "  FAULT: " + r.Fault)}");
    }
    Console.WriteLine();
    // Crashes and hangs are read from the text of Ended, so its wording matters here. The +MB note
    // marks the figure as growth above the start, unlike the whole-process peaks in the other
    // rows.
    rows.Add(new("cloud: a hostile server", o.Count, o.Count(r => r.Ended.Contains("Exception") || r.Ended.Contains("disposed")), o.Count(r => r.Ended == "never"), 0, o.Max(r => r.PeakMegabytes), "+MB"));

    // The game's own limits: 64 MB a download, 128 MB in flight; once without the shared budget, for comparison.
    var defaults = new CloudStorageSettings { Bucket = "x", Timeout = TimeSpan.FromSeconds(20) };
    Console.WriteLine("24 endless downloads at once, no length said, with the game's own limits");
    var crowd = CloudConditions.RunCrowd(24, defaults);
    // The same crowd with the shared budget lifted out of reach. It is printed only for
    // comparison: it adds no row and no fault.
    var unbounded = CloudConditions.RunCrowd(24, defaults with { MaxBytesInFlight = long.MaxValue });
    // Shifting right by 20 bits divides by 1,048,576, so a budget of 134,217,728 bytes prints as
    // 128 MB.
    Console.WriteLine($"  with the shared budget of {defaults.MaxBytesInFlight >> 20} MB: {crowd.OverBudget} met the budget, {crowd.PeakInFlightMegabytes:0} MB in flight at most, +{crowd.PeakMegabytes:0} MB, {crowd.Seconds:0.0} s  {crowd.Fault ?? "ok"}");
    Console.WriteLine($"  without it (each download alone bounded): {unbounded.PeakInFlightMegabytes:0} MB in flight at most, +{unbounded.PeakMegabytes:0} MB");
    if (crowd.Fault != null) faults++;
    Console.WriteLine();
    // The crowd is judged as a whole, so the hang column is 1 or 0 however many of the 24
    // downloads failed to end.
    rows.Add(new("cloud: 24 endless downloads at once", 24, 0, crowd.Fault?.Contains("did not end") == true ? 1 : 0, 0, crowd.PeakMegabytes, "+MB"));
}

Console.WriteLine("Summary");
Console.WriteLine($"{"inputs",-58} {"tried",6} {"crashes",8} {"hangs",6} {"data lost",10} {"worst MB",9}");
foreach (var r in rows)
    Console.WriteLine($"{r.Name,-58} {r.Tried,6} {r.Crashes,8} {r.Hangs,6} {r.Lost,10} {r.WorstMegabytes,9:0}{(r.Note == null ? "" : " " + r.Note)}");
Console.WriteLine();
Console.WriteLine(faults == 0 ? "no faults" : $"{faults} faults");
return faults == 0 ? 0 : 1;

// Gives the highest resident memory of this process since it started, in MB, from the VmHWM line
// that Linux keeps in kB: "VmHWM: 204800 kB" gives 200. The mark does not fall when memory is
// freed. The result is 0 if the line is absent.
static double ProcessPeak()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
    return 0;
}

// Counts files that are gone or differ, plus files that are new. With a=1, b=2 before and a=1,
// b=3, c=4 after, the result is 2; a renamed file counts twice, once as gone and once as new.
static int Changed(Dictionary<string, string> before, Dictionary<string, string> after) =>
    before.Count(kv => !after.TryGetValue(kv.Key, out var now) || now != kv.Value) + after.Keys.Count(k => !before.ContainsKey(k));

// Trailing line ends are trimmed first, or the last piece would be empty. Empty output gives an
// empty string, since Split returns at least one piece.
static string LastLine(string text) => text.TrimEnd().Split('\n')[^1];

/// <summary>One row of the summary.</summary>
internal sealed record Row(string Name, int Tried, int Crashes, int Hangs, int Lost, double WorstMegabytes, string? Note = null);
