/*
 * Boots the game in a window, puts one character's episodes into known states, opens the story
 * scene and judges the screenshots by measured colour. The character's list is shot first; the
 * same loaded scene is then switched to the event list and shot again. The host runs before each
 * shot, so the checks read what has been drawn by then.
 */
using Koiyomi.Engine;
using Koiyomi.Tests.Scenario;
using Xunit.Abstractions;
using static Koiyomi.Enums.Status;
using static Koiyomi.Tests.Scenario.ShotKit;

namespace Koiyomi.Tests.Story;

/// <summary>The story lists in a real window over the demo content: pictures drawn, marks told apart by colour.</summary>
[Collection(WindowTests.Name)]
public sealed class StoryShotTests(ITestOutputHelper output)
{
    public static string ShotDir => ShotFolder.Of("story");

    [SkippableFact]
    public void The_lists_show_their_pictures_and_a_read_a_new_and_a_locked_row_look_different()
    {
        Needs.Display();
        using var w = new ShotKit.Window("Koiyomi story shots", ShotDir);
        var dm = w.Boot();
        var main = dm.GetCharaEventDataFromNo(Enums.Character.Kouki, Enums.Event.Normal);
        // Only rows 0 and 1 are set, before the scene loads; row 2 keeps its booted value, which
        // the checks below expect to be locked.
        main[0] = (int)Open;
        main[1] = (int)New;
        dm.m_OldScene = Enums.Scenes.MyPageScene;
        dm.m_SelectChara = Enums.Character.Kouki;
        dm.m_SelectEvent = Enums.Event.Normal;
        w.Host.Scenes.LoadNow(nameof(Enums.Scenes.StoryScene));
        w.Host.RunFor(0.7);

        var shot = w.Shot("main");
        var layer = StoryManager.Instance!.m_LCharMain!.GetComponent<LCharMainBackCtrl_story>()!;
        Assert.True(Spread(shot, Bounds(layer.m_imgCharacter!.Node, 10)) > 0.1f, "the character's picture should be drawn");
        Assert.True(Spread(shot, Bounds(layer.m_Header!.Node, 10)) > 0.05f, "the name plate should be drawn");
        Color Mark(int i) => shot.MeanColour(Bounds(layer.m_EpisodeBtns[i].Node.FindChild(EpisodeButton_story.LockName)!, 4));
        var (read, fresh, locked) = (Mark(0), Mark(1), Mark(2));
        output.WriteLine($"read {read}, new {fresh}, locked {locked}");
        // The margin keeps near-equal shades from passing: with a read row at 0.50, the locked one
        // must be below 0.45.
        Assert.True(Luma(locked) < Luma(read) - 0.05f, "a locked row should lie under a darker veil than a read one");
        var badge = shot.MeanColour(Bounds(layer.m_EpisodeBtns[1].Node.FindChild(EpisodeButton_story.NewName)!, 6));
        Assert.True(badge.R > badge.G + 0.15f, $"the new mark should be rose ({badge})");

        dm.m_SelectChara = Enums.Character.None;
        dm.m_SelectEvent = Enums.Event.Switch;
        // The scene is not loaded again, so the event data is replaced by hand before the list is
        // shown.
        StoryManager.Instance!.m_EventData = dm.GetEventDataFromNum(Enums.Event.Switch);
        StoryManager.Instance.ShowLEvent();
        w.Host.RunFor(0.2);
        var overview = w.Shot("overview");
        var banner = StoryManager.Instance.m_LEvent!.GetComponent<LEventCtrl_story>()!.m_Banner!;
        Assert.True(Spread(overview, Bounds(banner.Node, 10)) > 0.1f, "the event's banner should be drawn");
    }
}
