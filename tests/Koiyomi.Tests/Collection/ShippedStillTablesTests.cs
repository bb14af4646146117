/*
 * Cross-checks three kinds of content file under the current content root: the still table of each
 * love interest, the list of full-size pictures and the episodes' scenario texts. Rows parses a
 * table, and ScenarioOf asks DataManager which file an episode uses. The theory then follows each
 * row from its still number to the picture name, and looks for that name in both the list and the
 * scenario.
 */
using System.Globalization;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Collection;

/// <summary>The shipped still tables agree with the still list and with the stories that show the stills.</summary>
public sealed class ShippedStillTablesTests
{
    public static TheoryData<Enums.Character> LoveInterests => new() { Enums.Character.Zenji, Enums.Character.Kouki, Enums.Character.Rensuke };

    /// <summary>
    /// The query is lazy and reads the file anew on each enumeration, so the caller turns it into
    /// an array once.
    /// </summary>
    private static IEnumerable<(Enums.Event ev, string name, int no, int episode)> Rows(Enums.Character c) =>
        File.ReadAllLines(ContentLocation.PathOf(DataManager.StillTables[c]))
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split('\t'))
            .Select(f => ((Enums.Event)int.Parse(f[0], CultureInfo.InvariantCulture), f[1],
                int.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture)));

    /// <summary>The scenario file of an episode, as the story screen would choose it.</summary>
    private static string ScenarioOf(Enums.Character c, Enums.Event ev, int episode)
    {
        var dm = new DataManager { m_SelectChara = c, m_SelectEvent = ev };
        if (ev == Enums.Event.Normal) dm.SetCharSinarioName(episode); else dm.SetEventSinarioName(episode);
        return dm.m_SinarioName;
    }

    [Theory, MemberData(nameof(LoveInterests))]
    public void Every_still_of_a_table_is_in_the_still_list_and_shown_by_the_episode_it_names(Enums.Character c)
    {
        // Trimming drops a carriage return left by Windows line ends, which would otherwise make
        // each name miss the set.
        var list = File.ReadAllText(ContentLocation.PathOf("Resources/StlData.txt")).Split('\n').Select(n => n.Trim()).ToHashSet();
        var rows = Rows(c).ToArray();
        Assert.NotEmpty(rows);
        // The picture name is built from person and number alone, so two rows with the same number
        // would share one picture.
        Assert.Equal(rows.Length, rows.Select(r => r.no).Distinct().Count());
        foreach (var (ev, name, no, episode) in rows)
        {
            var full = CollectionManager.FullSizeName(c, no);
            Assert.True(list.Contains(full), $"{full} ({name}) is not in StlData");
            var file = ContentLocation.PathOf("Resources/Sinario/" + ScenarioOf(c, ev, episode));
            // Episodes still to be written are checked once they are.
            if (!File.Exists(file)) continue;
            Assert.True(File.ReadAllText(file).Contains("filename=" + full),
                $"{Path.GetFileName(file)} (episode {episode}) should show {full} ({name})");
        }
    }
}
