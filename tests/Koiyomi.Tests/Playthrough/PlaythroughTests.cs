using Koiyomi.Engine;

namespace Koiyomi.Tests.Playthrough;

/// <summary>
/// The shipped stories as a reader meets them: every written file plays to its end, each main story's three routes
/// reach their endings, and the stills of the tables are shown and unlocked where the tables say. Stories not
/// written yet are left out (a whole main story is skipped until all of it and its routes are there).
/// </summary>
public class PlaythroughTests
{
    private static readonly Lazy<LintContent> Content = new(() =>
    {
        AppStart.GenerateContent(progress: null);
        return LintContent.Read(ContentLocation.Root);
    });

    public static readonly string[] Endings = { "premium", "sweet", "bitter" };

    [Fact]
    public void Every_written_story_plays_to_its_end_and_shows_the_stills_of_its_episode()
    {
        var content = Content.Value;
        var faults = new List<string>();
        var played = 0;
        foreach (var r in ScenarioNames.All.Where(StoryRun.Written))
        {
            var run = new StoryRun(r, progress: null);
            played++;
            if (run.Fault() is { } fault) { faults.Add(fault); continue; }
            // Main-story stills are checked along the routes, where each episode is read in its order.
            if (r.Chara == Enums.Character.None || r.Event == Enums.Event.Normal) continue;
            faults.AddRange(StillFaults(content, run));
        }
        Assert.True(played > 0, "no story is written");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [SkippableTheory]
    [InlineData(Enums.Character.Zenji)]
    [InlineData(Enums.Character.Kouki)]
    [InlineData(Enums.Character.Rensuke)]
    public void Each_route_through_the_24_chapters_reaches_its_ending(Enums.Character chara)
    {
        var code = DataManager.CharaCode(chara);
        var story = Enumerable.Range(1, ScenarioNames.MainEpisodes).Select(e => ScenarioNames.Of(ScenarioNames.Main(chara, e))!.Value).ToList();
        var missing = story.Where(r => !StoryRun.Written(r)).Select(r => r.File).ToList();
        Skip.If(missing.Count > 0, $"{code}'s main story is not written yet ({missing.Count} files missing, {missing.FirstOrDefault()} first)");
        var routes = Routes(code);
        var gaps = Endings.SelectMany(e => Enumerable.Range(1, ScenarioNames.LastChapter).Where(ep => !routes.ContainsKey((e, ep))).Select(ep => $"{e} {ep}")).ToList();
        Skip.If(gaps.Count > 0, $"tables/routes.tsv lacks {gaps.Count} rows of {code} ({gaps.FirstOrDefault()} first)");

        var content = Content.Value;
        var faults = new List<string>();
        var runs = new List<StoryRun>();
        for (var i = 0; i < Endings.Length; i++)
        {
            var ending = Endings[i];
            string? progress = null;
            for (var ep = 1; ep <= ScenarioNames.LastChapter; ep++)
            {
                var choose = routes[(ending, ep)];
                var run = new StoryRun(story[ep - 1], progress, choose == "-" ? null : choose);
                if (run.Fault() is { } fault) { faults.Add($"{ending}: {fault}"); break; }
                runs.Add(run);
                progress = run.Progress;
            }
            if (faults.Count > 0) continue;

            Assert.NotNull(progress);
            var (points, statuses) = StoryRun.Of(progress, chara, Enums.Event.Normal);
            var band = i switch { 0 => points >= 1300, 1 => points is >= 700 and < 1300, _ => points < 700 };
            if (!band) faults.Add($"the {ending} route ends chapter 24 with {points} points");
            var opened = Enumerable.Range(0, 3).Where(k => statuses[24 + k] == (int)Enums.Status.New).ToList();
            if (!opened.SequenceEqual(new[] { i })) faults.Add($"the {ending} route opens the endings {string.Join(",", opened.Select(k => Endings[k]))}");

            var end = new StoryRun(story[24 + i], progress);
            if (end.Fault() is { } endFault) faults.Add($"{ending}: {endFault}");
            else runs.Add(end);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        // A chapter's still may lie on one way of choosing: one of the routes must show it.
        foreach (var still in content.StillRows.Where(s => s.Chara == code && s.Event == Enums.Event.Normal))
        {
            var readings = runs.Where(run => run.Reading.Episode == still.Episode).ToList();
            Assert.True(readings.Count > 0, $"{still.Picture} belongs to episode {still.Episode}, which no route reads");
            Assert.True(readings.Any(run => StillFaults(content, run).All(f => !f.Contains(still.Picture))),
                string.Join("\n", readings.SelectMany(run => StillFaults(content, run)).Distinct()));
        }
    }

    /// <summary>The tables' stills of this episode: each must have been shown by the run and be unlocked after it.</summary>
    private static IEnumerable<string> StillFaults(LintContent content, StoryRun run)
    {
        var r = run.Reading;
        var code = DataManager.CharaCode(r.Chara);
        foreach (var still in content.StillRows.Where(s => s.Chara == code && s.Event == r.Event && s.Episode == r.Episode))
        {
            var (_, statuses) = StoryRun.Of(run.Progress, r.Chara, r.Event);
            if (statuses[r.Episode - 1] != (int)Enums.Status.Open) yield return $"{r.File} leaves {still.Picture} locked";
            else if (!run.Stills.Contains(still.Picture)) yield return $"{r.File} is read without showing {still.Picture}";
        }
    }

    /// <summary>The rows of tables/routes.tsv for one love interest: the buttons by ending and chapter.</summary>
    private static Dictionary<(string ending, int episode), string> Routes(string code)
    {
        var routes = new Dictionary<(string, int), string>();
        foreach (var cells in LintContent.Rows(ContentLocation.Root, "tables/routes.tsv"))
            if (cells.Length >= 4 && cells[0] == code && int.TryParse(cells[2], out var ep))
                routes[(cells[1], ep)] = cells[3].Trim();
        return routes;
    }
}
