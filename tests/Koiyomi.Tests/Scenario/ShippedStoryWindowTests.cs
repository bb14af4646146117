/*
 * Plays each listed story whose file exists through HeadlessPlayer and reads the printed trace for
 * mistakes in the use of the message window. Fault walks one trace with two flags, whether the
 * window is hidden and whether a line has been spoken, and returns the first mistake or null.
 */
using System.Globalization;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Scenario;

/// <summary>The shipped stories' message window as each one plays headless.</summary>
public class ShippedStoryWindowTests
{
    [Fact]
    public void Every_story_hides_the_window_across_a_change_of_place_and_speaks_only_with_it_shown()
    {
        AppStart.GenerateContent(progress: null);
        var folder = ContentLocation.PathOf("Resources/Sinario");
        var faults = new List<string>();
        var played = 0;
        foreach (var r in ScenarioNames.All.Where(r => File.Exists(Path.Combine(folder, r.File))))
        {
            var args = new List<string> { Path.Combine(folder, r.File), "--skip", "--episode", r.Episode.ToString(CultureInfo.InvariantCulture) };
            var (o, error) = HeadlessPlayer.Parse(args);
            Assert.True(o != null, error);
            var trace = new StringWriter { NewLine = "\n" };
            HeadlessPlayer.Run(o!, null, trace);
            played++;
            if (Fault(trace.ToString()) is { } fault) faults.Add($"{r.File}: {fault}");
        }
        // Without this the test would pass with no story checked, as names without a file are left
        // out above.
        Assert.True(played > 0, "no story is written");
        // Faults are collected first, so one run reports every faulty story.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The first fault of a trace: a new background while the last line still shows, or a line in a hidden window.
    /// </summary>
    private static string? Fault(string trace)
    {
        // The window counts as shown until the trace says otherwise.
        var hidden = false;
        var spoken = false;
        foreach (var line in trace.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = line.Split('\t');
            switch (f[1])
            {
                case "window": hidden = f.Length > 2 && f[2] == "hidden"; break;
                case "bg" when spoken && !hidden: return $"at {f[0]} s the background changes to {f[2]} under the last line";
                case "talk" or "name" when hidden: return $"at {f[0]} s a line shows in the hidden window";
                // Never reset, so after the first line each background needs a hidden window;
                // backgrounds before it are free.
                case "talk" or "name": spoken = true; break;
            }
        }
        return null;
    }
}
