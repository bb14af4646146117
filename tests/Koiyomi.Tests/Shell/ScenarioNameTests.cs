/*
 * Checks the script file name and episode number that DataManager derives from the selected love
 * interest, story and episode. EveryEpisode builds the full table of expected names from the three
 * small tables above it, and the first theory runs each row through the setter that fits the
 * story: SetCharSinarioName for Normal, SetEventSinarioName for the rest. The second theory covers
 * characters that have no code. Both select character and event before the setter runs, since the
 * name depends on them.
 */
namespace Koiyomi.Tests.Shell;

public class ScenarioNameTests
{
    private static readonly (Enums.Character chara, string code)[] Charas =
    {
        (Enums.Character.Zenji, "ZEN"), (Enums.Character.Kouki, "KOU"), (Enums.Character.Rensuke, "REN"),
    };

    // Episode part of the main story's file names, episode 0 to 27, written out.
    private static readonly string[] MainParts =
    {
        "PRO", "001", "002", "M1", "003", "004", "M2", "005", "006", "M3", "007", "008", "M4", "009",
        "010", "M5", "011", "012", "M6", "013", "014", "M7", "015", "016", "M8", "ED1", "ED2", "ED3",
    };

    private static readonly (Enums.Event ev, string prefix)[] Events =
    {
        (Enums.Event.Phantom, "NOVEL01"), (Enums.Event.Works, "NOVEL02"), (Enums.Event.Switch, "NOVEL03"),
        (Enums.Event.Animal, "NOVEL04"), (Enums.Event.Vampire, "NOVEL05"),
    };

    /// <summary>Every episode of every story of every love interest, with its file name.</summary>
    public static TheoryData<Enums.Character, Enums.Event, int, string> EveryEpisode()
    {
        // Gives 3 × (28 + 5 × 15) = 309 rows.
        var t = new TheoryData<Enums.Character, Enums.Event, int, string>();
        foreach (var (chara, code) in Charas)
        {
            // The prologue carries no character code, so all three characters share SCR_PRO.txt.
            // From episode 1 on, the number indexes MainParts: episode 3 of Zenji gives
            // SCR_ZEN_M1.txt.
            for (var ep = 0; ep <= 27; ep++)
                t.Add(chara, Enums.Event.Normal, ep, ep == 0 ? "SCR_PRO.txt" : $"SCR_{code}_{MainParts[ep]}.txt");
            // An event story has 15 episodes: a prologue shared by the characters, 1 to 13 as two
            // digits, and 14 as the ending.
            foreach (var (ev, prefix) in Events)
                for (var ep = 0; ep <= 14; ep++)
                    t.Add(chara, ev, ep, ep switch
                    {
                        0 => $"SCR_{prefix}_PRO.txt",
                        14 => $"SCR_{prefix}_{code}_ED.txt",
                        _ => $"SCR_{prefix}_{code}_{ep:00}.txt",
                    });
        }
        return t;
    }

    [Theory, MemberData(nameof(EveryEpisode))]
    public void Each_episode_has_its_file_name(Enums.Character chara, Enums.Event ev, int episode, string expected)
    {
        var dm = new DataManager { m_SelectChara = chara, m_SelectEvent = ev };
        if (ev == Enums.Event.Normal) dm.SetCharSinarioName(episode);
        else dm.SetEventSinarioName(episode);
        Assert.Equal(expected, dm.m_SinarioName);
        Assert.Equal(episode, dm.m_EpisodeNo);
    }

    /// <summary>
    /// The empty code leaves its separators in place, hence the double underscore. Prologue names
    /// hold no code and come out unchanged.
    /// </summary>
    [Theory]
    [InlineData(Enums.Character.None, Enums.Event.Phantom, 3, "SCR_NOVEL01__03.txt")]
    [InlineData(Enums.Character.Yuzu, Enums.Event.Works, 14, "SCR_NOVEL02__ED.txt")]
    [InlineData(Enums.Character.None, Enums.Event.Vampire, 0, "SCR_NOVEL05_PRO.txt")]
    [InlineData(Enums.Character.None, Enums.Event.Normal, 0, "SCR_PRO.txt")]
    [InlineData(Enums.Character.Yuzu, Enums.Event.Normal, 7, "SCR__005.txt")]
    public void A_character_without_a_code_gives_an_empty_code(Enums.Character chara, Enums.Event ev, int episode, string expected)
    {
        var dm = new DataManager { m_SelectChara = chara, m_SelectEvent = ev };
        if (ev == Enums.Event.Normal) dm.SetCharSinarioName(episode);
        else dm.SetEventSinarioName(episode);
        Assert.Equal(expected, dm.m_SinarioName);
    }
}
