using Xunit.Abstractions;

namespace Koiyomi.Engine.Tests.Store;

/// <summary>No progress is lost under any condition of the player's machine; each keeps what its case says.</summary>
public sealed class StoreConditionTests(ITestOutputHelper output)
{
    public static TheoryData<string> Names => new(StoreConditions.All.Select(c => c.Name));

    [SkippableTheory, MemberData(nameof(Names))]
    public void The_player_keeps_what_the_condition_allows(string name)
    {
        var c = StoreConditions.All.Single(c => c.Name == name);
        Skip.If(c.NeedsMount && StoreLab.WhyNoMounts != null, StoreLab.WhyNoMounts);
        var o = StoreConditions.Run(c);
        output.WriteLine($"{o.Condition}: {o.Health}, {o.ErrorLines} error lines, opened in {o.OpenSeconds:0.00} s; keeps {o.Keeps}");
        foreach (var line in Log.Memory.Texts(LogLevel.Error)) output.WriteLine("  " + line);
        Assert.Null(o.Fault);
    }
}
