/*
 * Pins down how a tab-separated table becomes the labels shown for story episodes. Rows go through
 * Parse as plain strings, and the resulting object is asked for a title, a number or a label that
 * joins the two. Rejected rows show up only as entries in the shared in-memory log, so tests that
 * inspect it clear it just before parsing. The last test runs the same parser over the table in
 * the content folder and compares its titles with the scenario files there.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Story;

public sealed class EpisodeTitlesTests
{
    /// <summary>
    /// Keeps only entries that begin with the table's name, so whatever else writes to the shared
    /// log cannot upset the counts.
    /// </summary>
    private static string[] TableLog() =>
        Log.Memory.Texts().Where(t => t.StartsWith(EpisodeTitles.Table, StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Rows_name_an_episode_and_a_missing_title_shows_the_number_alone()
    {
        // The heading row starts with # and yields no entry. One row ends in a carriage return, as
        // a file with Windows line ends would give, and the label expected for it below has none.
        var titles = EpisodeTitles.Parse(new[]
        {
            "# event\tchara\tepisode\ttitle",
            "0\t-\t0\t春の始まり",
            "0\tZEN\t4\t図書室の窓\r",
            "2\t-\t0\tカフェの開店",
            "2\tKOU\t14\t最後のシフト",
        });
        Assert.Equal("プロローグ　春の始まり", titles.Label(Enums.Event.Normal, Enums.Character.None, 0));
        // A prologue is shared: whoever is selected gets the same title.
        Assert.Equal("プロローグ　カフェの開店", titles.Label(Enums.Event.Works, Enums.Character.Rensuke, 0));
        // Episode 4 reads as 第3話 because position 3 is taken by the first chapter.
        Assert.Equal("第3話　図書室の窓", titles.Label(Enums.Event.Normal, Enums.Character.Zenji, 4));
        Assert.Equal("エンディング　最後のシフト", titles.Label(Enums.Event.Works, Enums.Character.Kouki, 14));
        // Only Zenji has a row for episode 4, so Kouki gets the number with no separator after it.
        Assert.Equal("第3話", titles.Label(Enums.Event.Normal, Enums.Character.Kouki, 4));
        Assert.Equal("エンディング", titles.Label(Enums.Event.Phantom, Enums.Character.Kouki, 14));
    }

    /// <summary>
    /// In the main story each third position is a chapter and the rest count on without it: 23 has
    /// seven chapters before it, giving 23 - 7 = 16, and 24 / 3 = 8. Positions 25 to 27 are the
    /// endings 1 to 3. An event story has no chapters, so 3 stays 3, and 14 is its one ending.
    /// </summary>
    [Theory]
    [InlineData(Enums.Event.Normal, 0, "プロローグ")]
    [InlineData(Enums.Event.Normal, 1, "第1話")]
    [InlineData(Enums.Event.Normal, 3, "第1章")]
    [InlineData(Enums.Event.Normal, 4, "第3話")]
    [InlineData(Enums.Event.Normal, 23, "第16話")]
    [InlineData(Enums.Event.Normal, 24, "第8章")]
    [InlineData(Enums.Event.Normal, 25, "エンディング1")]
    [InlineData(Enums.Event.Normal, 27, "エンディング3")]
    [InlineData(Enums.Event.Works, 0, "プロローグ")]
    [InlineData(Enums.Event.Works, 3, "第3話")]
    [InlineData(Enums.Event.Works, 14, "エンディング")]
    public void Episodes_are_numbered_as_the_stories_number_themselves(Enums.Event story, int episode, string number) =>
        Assert.Equal(number, EpisodeTitles.Number(story, episode));

    /// <summary>
    /// Episodes 28 and 15 lie one past the last position of a main and an event story. Character
    /// codes are case-sensitive, and "-" belongs to episode 0 and to no other.
    /// </summary>
    [Theory]
    [InlineData("0\tZEN\t4", "columns")]
    [InlineData("0\tZEN\t4\t窓\t余分", "columns")]
    [InlineData("6\tZEN\t4\t窓", "event")]
    [InlineData("-1\tZEN\t4\t窓", "event")]
    [InlineData("0\tYUZ\t4\t窓", "chara")]
    [InlineData("0\tzen\t4\t窓", "chara")]
    [InlineData("0\tZEN\t28\t窓", "episode")]
    [InlineData("1\tZEN\t15\t窓", "episode")]
    [InlineData("0\tZEN\tfour\t窓", "episode")]
    [InlineData("0\tZEN\t0\t窓", "prologue")]
    [InlineData("0\t-\t4\t窓", "prologue")]
    [InlineData("0\tZEN\t4\t ", "title")]
    [InlineData("0\tZEN\t1\t二度目", "another title")]
    public void A_bad_row_is_one_log_line_with_its_line_and_the_rest_is_kept(string bad, string reason)
    {
        Log.Memory.Clear();
        // The bad row sits between two good ones, which shows that parsing goes on after it and
        // that lines count from 1. In the "another title" case it clashes with the row above, and
        // the earlier title stays.
        var titles = EpisodeTitles.Parse(new[] { "0\tZEN\t1\t一度目", bad, "0\tZEN\t27\t終わり" });
        var line = Assert.Single(TableLog());
        Assert.StartsWith($"{EpisodeTitles.Table} line 2:", line);
        Assert.Contains(reason, line);
        Assert.Equal("一度目", titles.Title(Enums.Event.Normal, Enums.Character.Zenji, 1));
        Assert.Equal("終わり", titles.Title(Enums.Event.Normal, Enums.Character.Zenji, 27));
    }

    [Fact]
    public void The_same_row_written_twice_is_no_fault()
    {
        Log.Memory.Clear();
        // A repeated key is reported only when its titles differ.
        var titles = EpisodeTitles.Parse(new[] { "0\tREN\t2\t花の名前", "0\tREN\t2\t花の名前" });
        Assert.Empty(TableLog());
        Assert.Equal("花の名前", titles.Title(Enums.Event.Normal, Enums.Character.Rensuke, 2));
    }

    [Fact]
    public void A_missing_table_gives_numbers_alone()
    {
        // Neither the folder nor the file exists, yet Load has to return a usable object instead
        // of throwing.
        var titles = EpisodeTitles.Load(Path.Combine(Path.GetTempPath(), "no-such-folder", "episode_titles.tsv"));
        Assert.Equal("第1章", titles.Label(Enums.Event.Normal, Enums.Character.Zenji, 3));
    }

    /// <summary>The shipped table reads cleanly and agrees with the first comment line of every file it names that exists.</summary>
    [Fact]
    public void The_shipped_table_matches_the_scenario_files()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var lines = File.ReadAllLines(Path.Combine(content, EpisodeTitles.Table));
        Log.Memory.Clear();
        var titles = EpisodeTitles.Parse(lines);
        Assert.Empty(TableLog());
        // Counts real comparisons, because rows without a scenario file are skipped and a loop
        // that skipped them all would otherwise pass.
        var checkedFiles = 0;
        foreach (var (story, chara, episode, title) in titles.Rows)
        {
            // Main story file names are built from character and episode alone, while event names
            // need the story as well.
            var file = Path.Combine(content, "Resources", "Sinario", story == Enums.Event.Normal ? ScenarioNames.Main(chara, episode) : ScenarioNames.Event(story, chara, episode));
            if (!File.Exists(file)) continue;
            var first = File.ReadLines(file).First();
            Assert.True(first.StartsWith('/') && first.Contains(title), $"{Path.GetFileName(file)} begins \"{first}\", not with the title \"{title}\"");
            checkedFiles++;
        }
        Assert.True(checkedFiles > 0, "no row of the table names a scenario file that exists");
    }
}
