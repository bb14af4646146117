using Koiyomi.Engine.Tests.Cloud;
using Koiyomi.Engine.Tests.Store;
using Koiyomi.Tests.Files;
using Koiyomi.Testing;

// Usage: Koiyomi.Bench.Reliability [store] [content] [cloud]   (all three tables when none is named)
var tables = args.Length == 0 ? new[] { "store", "content", "cloud" } : args;
var faults = 0;

if (tables.Contains("store"))
{
    Console.WriteLine("The store under the conditions of a player's machine (what the player keeps is checked)");
    Console.WriteLine($"{"condition",-36} {"opens as",-12} {"lines",5} {"open s",7}  result / what the player keeps");
    foreach (var c in StoreConditions.All)
    {
        if (c.NeedsMount && StoreLab.WhyNoMounts is { } why)
        {
            Console.WriteLine($"{c.Name,-36} {"skipped",-12} {"",5} {"",7}  {why}");
            continue;
        }
        var o = StoreConditions.Run(c);
        if (o.Fault != null) faults++;
        Console.WriteLine($"{o.Condition,-36} {o.Health,-12} {o.ErrorLines,5} {o.OpenSeconds,7:0.00}  {(o.Fault == null ? "kept: " + o.Keeps : "FAULT: " + o.Fault)}");
    }
    Console.WriteLine();
}

if (tables.Contains("content"))
{
    Console.WriteLine($"Damaged content played headless (each run: at most {HostileContent.MaxSeconds} s, {HostileContent.MaxMegabytes} MB, one line per fault)");
    Console.WriteLine($"{"condition",-46} {"exit",4} {"wall s",7} {"peak MB",8} {"lines",6}  result");
    foreach (var c in HostileContent.All)
    {
        var o = HostileContent.Run(c);
        if (o.Fault != null) faults++;
        Console.WriteLine($"{o.Condition,-46} {o.ExitCode,4} {o.Seconds,7:0.00} {o.PeakMegabytes,8:0} {o.FaultLines,3}/{o.MaxFaultLines,-2}  {o.Fault ?? "ok"}");
    }
    Console.WriteLine();
}

if (tables.Contains("cloud"))
{
    Console.WriteLine($"The cloud client against a hostile loopback server (deadline {CloudConditions.Settings.Timeout.TotalSeconds} s, at most 100 MB above the start)");
    Console.WriteLine($"{"condition",-40} {"s",6} {"+MB",5}  how it ended");
    foreach (var c in CloudConditions.All)
    {
        var o = CloudConditions.Run(c);
        if (o.Fault != null) faults++;
        Console.WriteLine($"{o.Condition,-40} {o.Seconds,6:0.00} {o.PeakMegabytes,5:0}  {o.Ended}{(o.Fault == null ? "" : "  FAULT: " + o.Fault)}");
    }
    Console.WriteLine();
}

Console.WriteLine(faults == 0 ? "no faults" : $"{faults} faults");
return faults == 0 ? 0 : 1;
