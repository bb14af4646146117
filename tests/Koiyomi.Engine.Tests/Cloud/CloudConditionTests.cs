using Xunit.Abstractions;

namespace Koiyomi.Engine.Tests.Cloud;

/// <summary>
/// Every request against a hostile server ends within its deadline, in bounded memory, as the case says. The memory is
/// the whole process's, so nothing else runs beside these.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class CloudConditionTests(ITestOutputHelper output)
{
    public static TheoryData<string> Names => new(CloudConditions.All.Select(c => c.Name));

    [Theory, MemberData(nameof(Names))]
    public void The_request_ends_within_its_deadline(string name)
    {
        var o = CloudConditions.Run(CloudConditions.All.Single(c => c.Name == name));
        output.WriteLine($"{o.Condition}: {o.Ended} after {o.Seconds:0.00} s (deadline {o.DeadlineSeconds} s), +{o.PeakMegabytes:0} MB");
        Assert.Null(o.Fault);
    }

    [Fact]
    public void Many_endless_downloads_at_once_stay_within_one_budget()
    {
        var o = CloudConditions.RunCrowd(24, CloudConditions.Settings);
        output.WriteLine($"{o.Downloads} downloads: {o.OverBudget} over the budget after {o.Seconds:0.00} s, {o.PeakInFlightMegabytes:0} MB in flight at most, +{o.PeakMegabytes:0} MB");
        Assert.Null(o.Fault);
        Assert.True(o.OverBudget > 0, "no download met the budget, so the case tried nothing");
    }
}
