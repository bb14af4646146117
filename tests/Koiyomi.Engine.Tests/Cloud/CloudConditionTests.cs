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
}
