using Koiyomi.Engine;
using Koiyomi.Testing;
using Koiyomi.Tests.Scenario;

namespace Koiyomi.Tests.Reading;

/// <summary>Opening the talk scene at a position, rolling back and forth, against straight readings of the same text.</summary>
public class ReadingRestoreTests
{
    private static readonly string Folder = ContentLocation.PathOf("Resources/Sinario");

    /// <summary>A headless run of a file; the trace's lines cut into fields, the time dropped.</summary>
    private static List<string[]> Play(string file, params string[] options)
    {
        var (o, error) = HeadlessPlayer.Parse(options.Prepend(file).ToArray());
        Assert.True(o != null, error);
        var sw = new StringWriter { NewLine = "\n" };
        Assert.Equal(HeadlessPlayer.Finished, HeadlessPlayer.Run(o!, null, sw));
        return sw.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')[1..]).ToList();
    }

    /// <summary>The stage printed after the n-th showing of a block. Read without skip: skip would start the next block first.</summary>
    private static string[] StageAt(List<string[]> trace, int block, int nth = 0)
    {
        var seen = -1;
        var lines = new List<string>();
        foreach (var f in trace)
        {
            if (f[0] == "block") { if (lines.Count > 0) break; if (int.Parse(f[1]) == block) seen++; continue; }
            if (f[0] == "stage" && seen == nth) lines.Add(string.Join("\t", f[1..]));
        }
        return lines.ToArray();
    }

    private static string KeepPosition(ReadingPosition p)
    {
        var file = Path.Combine(Path.GetTempPath(), "koiyomi-position-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, p.ToText());
        return file;
    }

    public static TheoryData<string> SampledStories()
    {
        var data = new TheoryData<string>();
        var files = Directory.GetFiles(Folder, "SCR_*.txt").Select(Path.GetFileName).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        foreach (var f in files.Where((f, i) => i % 25 == 0 || f == "SCR_DEMO_STAGE.txt")) data.Add(f!);
        return data;
    }

    [Theory]
    [MemberData(nameof(SampledStories))]
    public void A_restored_position_shows_the_stage_of_a_straight_reading_there(string name)
    {
        var file = Path.Combine(Folder, name);
        int[] choices = [2, 1, 2];
        var walk = ReadingWalk.Run(ScenarioText.CutBlocks(File.ReadAllText(file)), choices);
        var steps = new[] { walk.Steps.Count / 3, 2 * walk.Steps.Count / 3, walk.Steps.Count - 1 }.Where(s => s > 0).Distinct().ToArray();
        var straight = Play(file, [.. steps.SelectMany(s => new[] { "--stage-at", walk.Steps[s].Block.ToString() }), "--speed", "0", "--choose", "2,1,2"]);
        foreach (var step in steps)
        {
            var position = walk.PositionAt(name, choices, step);
            var kept = KeepPosition(position);
            try
            {
                var left = choices.Skip(position.Choices.Count).Select(c => c.ToString());
                var restored = Play(file, "--resume", kept, "--stage-at", position.Block.ToString(), "--speed", "0", "--choose", string.Join(",", left.DefaultIfEmpty("1")));
                Assert.Contains(restored, f => f[0] == "restore" && f[1] == position.Block.ToString() && f[3] == "exact");
                var before = walk.Steps.Take(step).Count(s => s.Block == position.Block);
                var expected = StageAt(straight, position.Block, before);
                Assert.NotEmpty(expected);
                Assert.Equal(expected, StageAt(restored, position.Block));
                // Nothing momentary is heard again at the restored block.
                var shown = restored.SkipWhile(f => f[0] != "restore").TakeWhile(f => f[0] != "stage");
                Assert.DoesNotContain(shown, f => f[0] is "voice" or "se" or "quake");
            }
            finally { File.Delete(kept); }
        }
    }

    // A choice of 3 points or of 5; the reading goes back past it and takes the other one.
    internal const string Points =
        "はじまり。\n\n*:SELECT_ADD(name=x,event=a,text=三)\n*:SELECT_ADD(name=y,event=b,text=五)\n*:SELECT_START()\nどっち？\n\n" +
        "$:a\n*:NUMBER(value=3)\n三を選んだ。\n*:GO_TO(event=z)\n\n$:b\n*:NUMBER(value=5)\n五を選んだ。\n\n$:z\nおわり。\n\nほんとうにおわり。";

    [Fact]
    public void Rolling_back_past_a_choice_offers_it_again_and_the_new_path_counts()
    {
        string[] episode = ["--chara", "zenji", "--episode", "1"];
        var run = HeadlessRun.Play(Points, [.. episode, "--choose", "1,2", "--back", "2@4", "--stage-at", "5"]);
        var story = run.Story("block", "choose", "back", "rollback", "restore", "stage").ToArray();
        // Read 0 1 2(three) 4, then back two blocks to block 1, where the choice is offered again.
        Assert.Equal(new[] { "block\t0", "block\t1", "choose\t1", "block\t2", "block\t4", "back\t2", "rollback\t1", "restore\t1\t0\texact", "block\t1", "choose\t2", "block\t3", "block\t4", "block\t5" },
            story.Where(l => !l.StartsWith("stage")).ToArray());
        // Nothing replayed is still running here, so the block rolled back to shows at once (in the run's own time),
        // and so does the scene opened for it, without the first loading's second.
        Assert.InRange(run.TimeOf("block", 4) - run.TimeOf("restore"), 0, 0.1);
        Assert.InRange(run.TimeOf("restore") - run.TimeOf("rollback"), 0, 0.2);
        Assert.Contains("stage\tcounter\\t5", story);
        // The episode records what the path finally read gives: the same as reading the second choice straight.
        Assert.Equal(HeadlessRun.Play(Points, [.. episode, "--choose", "2"]).Story("end"), run.Story("end"));
        Assert.NotEqual(HeadlessRun.Play(Points, [.. episode, "--choose", "1"]).Story("end"), run.Story("end"));
        Assert.Contains("stage\tbacklog\\t五を選んだ。", story);
        Assert.DoesNotContain("stage\tbacklog\\t三を選んだ。", story);
    }
}

/// <summary>The fallback's log line goes to standard error, which the whole process shares.</summary>
[Collection(ProcessWide.Name)]
public class ReadingFallbackTests
{
    [Fact]
    public void An_edited_text_restores_at_the_nearest_earlier_block_that_still_matches_with_one_log_line()
    {
        var original = ScenarioText.CutBlocks(ReadingRestoreTests.Points);
        var position = ReadingWalk.Run(original, [2]).PositionAt("SCR_TEST.txt", [2], 2);
        var kept = Path.Combine(Path.GetTempPath(), "koiyomi-position-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(kept, position.ToText());
        var errors = new StringWriter();
        var stderr = Console.Error;
        Console.SetError(errors);
        HeadlessRun run;
        try { run = HeadlessRun.Play(ReadingRestoreTests.Points.Replace("五を選んだ。", "五にした。"), "--resume", kept, "--skip"); }
        finally
        {
            Console.SetError(stderr);
            File.Delete(kept);
        }
        Assert.Contains("restore\t1\t0\tfallback", run.Story("restore"));
        Assert.Single(errors.ToString().Split('\n'), l => l.Contains("no longer has block 3"));
    }
}
