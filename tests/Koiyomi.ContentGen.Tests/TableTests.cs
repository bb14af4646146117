/*
 * Checks the hand-written text tables against the shape their readers rely on and against the
 * generated content they name. Read and Rows load a table from the authored folder; the tests then
 * pin field counts and numbering, and resolve paths through the shared content fixture to see that
 * the files exist. Nothing is written, so the tests need no order among themselves, only the
 * fixture of the "content" collection.
 */
namespace Koiyomi.ContentGen.Tests;

/// <summary>The authored tables fit their formats and point at content that is generated.</summary>
[Collection("content")]
public sealed class TableTests(GeneratedContent content)
{
    private static string Read(string relative) => File.ReadAllText(Path.Combine(GeneratedContent.Authored, relative));

    /// <summary>
    /// Empty fields are kept, so column positions hold, while blank lines and lines starting with #
    /// are dropped. Only \n ends a line: a \r would stay in the last field.
    /// </summary>
    private static List<string[]> Rows(string relative) => Read(relative).Split('\n')
        .Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split('\t')).ToList();

    [Fact]
    public void Avatar_lines_are_number_name_background()
    {
        var text = Read("Resources/Avater.txt");
        // A final newline would make Split return a ninth, empty element.
        Assert.False(text.EndsWith('\n'));
        var lines = text.Split('\n');
        Assert.Equal(8, lines.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            var f = lines[i].Split('_');
            Assert.Equal(3, f.Length);
            // The number must equal the line's place counted from 1, so neither gaps nor
            // reordering pass.
            Assert.Equal(i + 1, int.Parse(f[0]));
            Assert.NotEmpty(f[1]);
            Assert.InRange(int.Parse(f[2]), 1, 10);
        }
        var table = Rows("tables/avatars.tsv");
        Assert.Equal(Enumerable.Range(1, 8), table.Select(r => int.Parse(r[0])));
        Assert.All(table, r => Assert.True(File.Exists(content.PathOf(r[1])), r[1]));
        // Numbers 2, 3 and 4 are the three love interests' own avatars.
        Assert.Equal(new[] { "0", "1", "2" }, table.Skip(1).Take(3).Select(r => r[2]));
    }

    [Fact]
    public void Avatar_talk_has_lines_for_every_slot_of_every_person()
    {
        var text = Read("Resources/AvaterTalk.txt");
        Assert.False(text.EndsWith('\n'));
        var blocks = text.Split("\n\n");
        // Sorted before comparing: blocks may stand in any order, but ids 0 to 3 must appear
        // exactly once.
        Assert.Equal(new[] { 0, 1, 2, 3 }, blocks.Select(b => int.Parse(b.Split('_')[0].Trim())).Order());
        foreach (var block in blocks)
        {
            var fields = block.Split('_');
            // The id and four slots. An underscore inside a spoken line would add a field, and a
            // comma would split the line in two.
            Assert.Equal(5, fields.Length);
            Assert.All(fields.Skip(1), slot => Assert.All(slot.Split(','), line => Assert.False(string.IsNullOrWhiteSpace(line))));
            // The my page picks one at random: a person says at least three things at any time of day.
            Assert.All(fields.Skip(1), slot => Assert.True(slot.Split(',').Length >= 3, $"fewer than three lines in block {fields[0]}"));
        }
    }

    [Fact]
    public void Still_list_matches_the_still_bundle()
    {
        var text = Read("Resources/StlData.txt");
        Assert.False(text.EndsWith('\n'));
        var names = text.Split('\n');
        var bundle = content.Bundle("FireBase/stl").Keys.Where(k => k.EndsWith(".jpg")).Select(k => k[..^4]);
        // Sorting both sides makes the order irrelevant, but a missing, extra or duplicate name
        // still fails.
        Assert.Equal(bundle.Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("zen", "ZEN")]
    [InlineData("kou", "KOU")]
    [InlineData("ren", "REN")]
    public void Each_still_is_tied_to_an_episode_that_exists(string file, string code)
    {
        var rows = Rows($"tables/stills_{file}.tsv");
        // Column 2 numbers the stills from 1 to 8 in file order; the thumbnail name below is built
        // from it.
        Assert.Equal(Enumerable.Range(1, 8), rows.Select(r => int.Parse(r[2])));
        foreach (var r in rows)
        {
            var ev = int.Parse(r[0]);
            Assert.InRange(ev, 0, 5);
            // The main story has 27 episodes, each event 14.
            Assert.InRange(int.Parse(r[3]), 1, ev == 0 ? 27 : 14);
            Assert.NotEmpty(r[1]);
            // The number is padded to three digits: still 3 of ZEN needs IMG_STL_ZEN_003.png.
            Assert.Equal($"Pictures/Thumbnails/IMG_STL_{code}_{int.Parse(r[2]):000}.png", r[4]);
            Assert.True(File.Exists(content.PathOf(r[4])), r[4]);
        }
    }

    [Fact]
    public void Events_have_names_banners_and_summaries()
    {
        var rows = Rows("tables/events.tsv");
        Assert.Equal(Enumerable.Range(1, 5), rows.Select(r => int.Parse(r[0])));
        Assert.All(rows, r =>
        {
            Assert.Equal(4, r.Length);
            Assert.NotEmpty(r[1]);
            Assert.True(File.Exists(content.PathOf(r[2])), r[2]);
            Assert.True(r[3].Length > 20);
        });
    }

    [Fact]
    public void Persons_point_at_their_pictures()
    {
        var rows = Rows("tables/persons.tsv");
        // The order of the rows counts here, not just which codes are present.
        Assert.Equal(new[] { "ZEN", "KOU", "REN", "YUZ" }, rows.Select(r => r[1]));
        Assert.All(rows, r =>
        {
            Assert.True(File.Exists(content.PathOf(r[6])), r[6]);
            Assert.True(File.Exists(content.PathOf(r[7])), r[7]);
        });
    }
}
