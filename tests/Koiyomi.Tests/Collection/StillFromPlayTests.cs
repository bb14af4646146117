/*
 * Plays one short scenario through the real talk scene, then checks the collection grid. The text
 * is saved in the rig's folder, launched as Zenji's normal episode 4 and tapped through until the
 * talk scene is no longer active; only then is the story collection opened and its second entry
 * clicked.
 */
namespace Koiyomi.Tests.Collection;

/// <summary>A still unlocks by reading the episode that shows it, and only that one.</summary>
[Collection(ProcessWide.Name)]
public sealed class StillFromPlayTests
{
    // Episode 4 of Zenji's main story shows his second still (the rig's table says so).
    private const string Episode =
        "*:BG(filename=IMG_BG_001_b)\n【善治】\n屋上は風がつよいな。\n\n" +
        "*:STILL(filename=IMG_STL_ZEN_002,alpha=0,endAlpha=1,time=100)\n【善治】\nほら、夕日。\n\n" +
        "*:STILL_DELETE()\n柚\nきれい……。";

    [Fact]
    public void Finishing_the_episode_uncovers_its_still_and_leaves_the_others_covered()
    {
        using var rig = new CollectionRig();
        var app = rig.App;
        File.WriteAllText(Path.Combine(app.Folder, "SCR_TEST.txt"), Episode);
        app.Data.m_TutrialNo = 6;
        app.Host.Scenes.LoadNow(nameof(Enums.Scenes.TalkScene));
        Assert.True(TalkLaunch.Prepare("SCR_TEST", Enums.Character.Zenji, Enums.Event.Normal, 4));
        Assert.True(app.Host.RunUntil(() => app.Events.Any(e => e is BlockStarted), 30), "the episode never loaded");
        app.Idle();
        // The condition also drives the reading: each check taps once while m_okTap is set.
        Assert.True(app.Host.RunUntil(() =>
        {
            if (app.Host.Scenes.ActiveScene?.Name != nameof(Enums.Scenes.TalkScene)) return true;
            if (CommandManager.Exists && app.Cm.m_okTap) app.Cm.m_TapArea!.GetComponent<TapAreaCtrl_talk>()!.Tap();
            return false;
        }, 60), "the episode never ended");

        rig.Open(Enums.Scenes.StoryScene, Enums.Menu.None);
        // True means the lock is showing, so only index 1, the second still, is uncovered.
        Assert.Equal(new[] { true, false, true }, rig.Grid.Select(b => b.m_Lock!.ActiveSelf));
        rig.Click(rig.Grid[1].Node);
        var view = rig.Manager.m_LZoomStl!.GetComponent<L_StlZoomCtrl_cllc>()!;
        // The zoomed picture is recognised by its width.
        Assert.Equal(CollectionRig.PictureWidth(Enums.Character.Zenji, 2), view.m_imgStill!.Sprite!.Rect.W);
    }
}
