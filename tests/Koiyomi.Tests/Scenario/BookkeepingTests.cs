/*
 * Checks what finishing an episode writes into a character's progress: the points and the status
 * list of the chosen event. Episode n sits at entry n - 1 of its list, so reading episode 5 opens
 * entry 4 and may mark entry 5 as new. The tests of status changes go through Finish, which
 * prepares a list, calls TalkNoUP once and returns the resulting list and points. The remaining
 * tests use a rig directly for episodes outside the list, points set by scenario commands, and a
 * duplicate manager.
 */
using Koiyomi.Engine;
using S = Koiyomi.Enums.Status;

namespace Koiyomi.Tests.Scenario;

public class BookkeepingTests
{
    /// <summary>
    /// The lists hold plain integers, so the enum values are cast once here; as constants they can
    /// also stand in the InlineData rows.
    /// </summary>
    private const int L = (int)S.Lock, N = (int)S.New, O = (int)S.Open;

    /// <summary>Runs TalkNoUP once for a story whose status list starts as given.</summary>
    private static (List<int> list, int points) Finish(Enums.Event ev, int episode, int[] statuses, int startPoints, int plus)
    {
        using var rig = new TalkRig("x", d =>
        {
            d.m_SelectChara = Enums.Character.Kouki;
            d.m_SelectEvent = ev;
            d.m_EpisodeNo = episode;
        });
        var data = rig.Data;
        var list = data.GetCharaEventDataFromNo(Enums.Character.Kouki, ev);
        // Overwrites the whole list, so nothing from the default progress leaks in: entries past
        // the given statuses become Lock, and statuses past the end of the list are ignored.
        for (var i = 0; i < list.Count; i++) list[i] = i < statuses.Length ? statuses[i] : L;
        data.GetCharaDataFromNo(Enums.Character.Kouki)!.m_Point = startPoints;
        // Set directly instead of through a NUMBER command, so no scenario has to be loaded or
        // played before TalkNoUP.
        rig.Talk.m_PlusPoint = plus;
        rig.Talk.TalkNoUP();
        return (list.ToList(), data.GetCharaDataFromNo(Enums.Character.Kouki)!.m_Point);
    }

    /// <summary>
    /// Builds the 27 main entries from (entry, status) pairs. Entries are zero-based and those not
    /// named stay 0, which the tests below expect to equal Lock.
    /// </summary>
    private static int[] MainStatuses(params (int entry, int status)[] set)
    {
        var a = new int[27];
        foreach (var (e, s) in set) a[e] = s;
        return a;
    }

    [Fact]
    public void First_reading_of_episode_5_adds_its_points_and_opens_the_next()
    {
        // Entry 4 starts as New, which makes this a first reading: 100 + 30 gives 130, entry 4
        // becomes Open and the locked entry 5 becomes New.
        var (list, points) = Finish(Enums.Event.Normal, 5, MainStatuses((4, N)), 100, 30);
        Assert.Equal(130, points);
        Assert.Equal(O, list[4]);
        Assert.Equal(N, list[5]);
        Assert.True(Log.Memory.Contains("5 += 27"));
        Assert.True(Log.Memory.Contains("FINISH.5"));
    }

    // Re-reading never takes back what was unlocked: the next episode, once read, stays read (its still stays).
    [Theory]
    [InlineData(L, N)]
    [InlineData(N, N)]
    [InlineData(O, O)]
    public void Rereading_a_main_episode_marks_the_next_new_only_when_it_is_unread(int next, int after)
    {
        var (list, points) = Finish(Enums.Event.Normal, 5, MainStatuses((4, O), (5, next)), 100, 0);
        Assert.Equal(100, points);
        Assert.Equal(O, list[4]);
        Assert.Equal(after, list[5]);
    }

    /// <summary>
    /// The choice uses the points after the addition: 1300 or more opens entry 24, 700 to 1299
    /// entry 25, and anything lower, negative totals included, entry 26.
    /// </summary>
    [Theory]
    [InlineData(1300, 24)]
    [InlineData(1299, 25)]
    [InlineData(700, 25)]
    [InlineData(699, 26)]
    [InlineData(-50, 26)]
    public void Episode_24_opens_the_ending_its_points_choose(int total, int entry)
    {
        // Ten of the points arrive with this reading. For a total of 1300 the character starts at
        // 1290, which would choose entry 25 if the old points were used.
        var (list, _) = Finish(Enums.Event.Normal, 24, MainStatuses((23, N)), total - 10, 10);
        Assert.Equal(N, list[entry]);
        foreach (var other in new[] { 24, 25, 26 }.Where(e => e != entry)) Assert.Equal(L, list[other]);

        // Read again after all three endings: every ending stays read.
        var (again, _) = Finish(Enums.Event.Normal, 24, MainStatuses((23, O), (24, O), (25, O), (26, O)), total - 10, 10);
        Assert.Equal(new[] { O, O, O }, again.Skip(24));
    }

    /// <summary>
    /// Episodes 25 to 27 are the endings at entries 24 to 26. Finishing episode 25 opens its own
    /// entry 24 and turns 25 and 26 from Lock to New.
    /// </summary>
    [Theory]
    [InlineData(25, new[] { 25, 26 })]
    [InlineData(26, new[] { 24, 26 })]
    [InlineData(27, new[] { 24, 25 })]
    public void Each_ending_opens_the_other_two_only_from_lock(int episode, int[] opened)
    {
        var (list, _) = Finish(Enums.Event.Normal, episode, MainStatuses((episode - 1, N)), 0, 0);
        Assert.Equal(O, list[episode - 1]);
        foreach (var e in opened) Assert.Equal(N, list[e]);

        // With the three endings already read, none may fall back from Open to New.
        var (again, _) = Finish(Enums.Event.Normal, episode, MainStatuses((24, O), (25, O), (26, O)), 0, 0);
        Assert.Equal(new[] { O, O, O }, again.Skip(24));
    }

    /// <summary>
    /// In the first row entry 2 goes from New to Open and entry 3 from Lock to New. Episode 14 is
    /// the last of its list, so there is no next entry to touch.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { N, N, N, L }, new[] { N, N, O, N })]
    [InlineData(3, new[] { O, O, O, O }, new[] { O, O, O, O })]
    [InlineData(14, new[] { O, O, O, O }, new[] { O, O, O, O })]
    public void Event_stories_open_the_next_episode_only_from_lock(int episode, int[] start, int[] first4)
    {
        // Fills the starting statuses up to 14 entries: Open for episode 14, so that its own entry
        // counts as read, and Lock for the rest.
        var statuses = Enumerable.Range(0, 14).Select(i => i < start.Length ? start[i] : (episode == 14 ? O : L)).ToArray();
        var (list, _) = Finish(Enums.Event.Phantom, episode, statuses, 0, 0);
        Assert.Equal(first4, list.Take(4));
        Assert.Equal(O, list[episode - 1]);
    }

    [Fact]
    public void Prologues_and_unknown_episodes_record_nothing()
    {
        using var rig = new TalkRig("x", d => { d.m_SelectChara = Enums.Character.None; d.m_EpisodeNo = 0; });
        var before = DataManager.BuildCharaDataText(rig.Data.m_CharacterDatas);
        rig.Talk.m_PlusPoint = 40;
        rig.Talk.TalkNoUP();
        Assert.Equal(before, DataManager.BuildCharaDataText(rig.Data.m_CharacterDatas));
        // -1 is the answer when no status entry exists, either because no character is selected or
        // because the episode lies past the list.
        Assert.Equal(-1, rig.Talk.CheckStoryStatus());
        rig.Data.m_SelectChara = Enums.Character.Zenji;
        rig.Data.m_EpisodeNo = 40;
        Assert.Equal(-1, rig.Talk.CheckStoryStatus());
        rig.Talk.TalkNoUP();   // beyond the list: one log line, no crash
        Assert.Contains(Log.Memory.Texts(), t => t.StartsWith("TalkNoUP: episode 40"));
    }

    /// <summary>
    /// NUMBER replaces the pending points instead of adding to them, so the story ends with 20 and
    /// not 30.
    /// </summary>
    [Fact]
    public void Two_point_commands_on_a_first_reading_add_the_later_one()
    {
        using var rig = new TalkRig("*:NUMBER(value=10)\n*:NUMBER(value=20)", d =>
        {
            d.m_SelectChara = Enums.Character.Rensuke; d.m_EpisodeNo = 1; d.m_FeedSpeed = 1f;
        });
        rig.Load();
        rig.PlayThrough();
        Assert.Equal(20, rig.Data.GetCharaDataFromNo(Enums.Character.Rensuke)!.m_Point);
    }

    [Fact]
    public void A_second_talk_manager_in_the_scene_removes_itself()
    {
        using var rig = new TalkRig("x");
        var extra = new Node("TalkManager2") { Tag = TalkManager.ObjectTag };
        Game.Scenes.ActiveScene!.AddRoot(extra);
        // Adding the component is enough to trigger the check: the newcomer finds the manager
        // already in the scene, marks itself as a duplicate and destroys its own node, while the
        // first one stays.
        var second = extra.AddComponent<TalkManager>();
        Assert.True(second.IsDuplicate);
        Assert.True(extra.IsDestroyed);
        Assert.False(rig.Talk.IsDestroyed);
    }
}
