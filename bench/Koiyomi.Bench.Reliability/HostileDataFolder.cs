using Koiyomi.Testing;
using Koiyomi.Engine.Tests.Files;

namespace Koiyomi.Bench.Reliability;

/// <summary>
/// The real game, started in its window with things in its data folder that are not its files: links to a file
/// outside, pipes. It must start, show the my page, and leave what lies outside as it was.
/// </summary>
public static class HostileDataFolder
{
    public sealed record Case(string Name, Action<string, string> Make);

    public sealed record Outcome(string Name, ChildOutcome Run, bool OutsideChanged, string? Fault);

    private const string Outside = "someone else's file";

    public static IReadOnlyList<Case> All { get; } = new Case[]
    {
        new("the log a link to a file outside", (data, outside) => File.CreateSymbolicLink(Path.Combine(data, "koiyomi.log"), outside)),
        new("the log a pipe", (data, _) => HostileFiles.Fifo(Path.Combine(data, "koiyomi.log"))),
        new("the saved data a link to a file outside", (data, outside) => File.CreateSymbolicLink(Path.Combine(data, "save.db"), outside)),
        new("the saved data a pipe", (data, _) => HostileFiles.Fifo(Path.Combine(data, "save.db"))),
    };

    public static Outcome Run(Case c, string display)
    {
        var root = Directory.CreateTempSubdirectory("koiyomi-hostile-data-").FullName;
        try
        {
            var data = Path.Combine(root, "data");
            var outside = Path.Combine(root, "outside.txt");
            Directory.CreateDirectory(data);
            File.WriteAllText(outside, Outside);
            c.Make(data, outside);
            var run = ChildRun.Run(new[] { "shot", "--scene", "MyPageScene", "--after", "1", "--out", Path.Combine(root, "shot.png"), "--data-dir", data }, 90, display);
            var changed = File.ReadAllText(outside) != Outside;
            string? fault = run.Hung ? "it did not get past its start" : run.Crashed || run.ExitCode != 0 ? $"it exited {run.ExitCode}" : changed ? "the file outside changed" : null;
            return new(c.Name, run, changed, fault);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
