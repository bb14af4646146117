using Xunit.Abstractions;

namespace Koiyomi.Tests.Files;

/// <summary>Every run of damaged content ends in time, in bounded memory, with at most one line for each fault.</summary>
public sealed class HostileContentTests(ITestOutputHelper output)
{
    public static TheoryData<string> Names => new(HostileContent.All.Select(c => c.Name));

    [SkippableTheory, MemberData(nameof(Names))]
    public void A_run_of_damaged_content_ends_with_one_line_per_fault(string name)
    {
        Skip.If(OperatingSystem.IsWindows(), "pipes and devices in a file's place are a Unix matter");
        var o = HostileContent.Run(HostileContent.All.Single(c => c.Name == name));
        output.WriteLine($"{o.Condition}: exit {o.ExitCode} after {o.Seconds:0.00} s, {o.PeakMegabytes:0} MB, {o.FaultLines} lines about it (at most {o.MaxFaultLines})");
        Assert.Null(o.Fault);
    }
}
