/*
 * Plays each chosen case of HostileContent in a child run of the game and turns how that run ended
 * into a verdict; All picks the cases and Run prepares, plays and judges one.
 */
using Koiyomi.Tests.Files;

namespace Koiyomi.Bench.Reliability;

/// <summary>
/// Damaged pictures shown for real: the prologue in the window with every background of its bundle replaced, the
/// process's peak resident memory read while it plays.
/// </summary>
public static class HostileWindow
{
    public const double Seconds = 8;
    public const double MaxMegabytes = 600;

    public sealed record Outcome(string Name, ChildOutcome Run, string? Fault);

    private static readonly string[] Cases =
    {
        "backgrounds of 4096 × 2048 pixels, the largest allowed",
        "backgrounds of 5792 × 5792 pixels",
        "a zip bomb: the prologue's backgrounds of 250 MB of zeros each",
    };

    /// <summary>
    /// Single throws when a name in Cases matches no case of HostileContent.All, or more than one,
    /// so a case renamed there must be renamed here too.
    /// </summary>
    public static IEnumerable<HostileContent.Case> All => Cases.Select(n => HostileContent.All.Single(c => c.Name == n));

    public static Outcome Run(HostileContent.Case c, string display)
    {
        var (content, _) = HostileContent.Prepare(c);
        var shot = Path.Combine(content, "shot.png");
        try
        {
            var run = ChildRun.Run(new[] { "shot", "--scene", "TalkScene", "--scenario", "SCR_PRO", "--after", Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--out", shot, "--content", content }, 90, display);
            // The first match wins: a hang hides the exit code, and memory is judged only after
            // exit code 0. Exactly 600 MB still passes.
            string? fault = run.Hung ? "it did not end" : run.Crashed || run.ExitCode != 0 ? $"it exited {run.ExitCode}" : run.PeakMegabytes > MaxMegabytes ? $"it took {run.PeakMegabytes:0} MB" : null;
            return new(c.Name, run, fault);
        }
        finally { Directory.Delete(content, recursive: true); }
    }
}
