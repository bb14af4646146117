/*
 * Follows the message window from the load of the talk scene to its first text, using scripts
 * written into the rig's folder. One test steps frame by frame and fails if the window is active
 * before a WindowChanged event brought it in. The other lets the text finish and checks the
 * opacity the window's pictures are left with. Both set m_TutrialNo to 0, load the scene and only
 * then prepare the script.
 */
using Koiyomi.Engine;
using Koiyomi.Tests.Menu;

namespace Koiyomi.Tests.Scenario;

/// <summary>The message window from the talk scene's first frame to the story's first line.</summary>
public sealed class WindowAtStartTests : IDisposable
{
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Hides the window, changes the background under a fade, then brings the window back, all
    /// before any text.
    /// </summary>
    private const string Opening =
        "*:FADE_OUT(color={(0,0,0)},time=200)\n*:WINDOW_VIEW(hidden=true,type=alpha,time=100)\n*:BG(filename=IMG_BG_001_b)\n" +
        "*:FADE_IN(time=200)\n*:WINDOW_VIEW(hidden=false,type=alpha,time=300)\n";

    [Theory]
    [InlineData(Opening + "放課後の教室。\n")]                  // the story brings the window in itself
    [InlineData("【柚】\nおはよう。\n")]                         // a story that never says: its first line does
    [InlineData("*:BG(filename=IMG_BG_001_b)\n\n【柚】\nおはよう。\n")]
    public void No_window_shows_before_the_story_brings_it_in_or_speaks(string story)
    {
        File.WriteAllText(Path.Combine(_rig.Folder, "SCR_TEST.txt"), story);
        _rig.Data.m_TutrialNo = 0;
        _rig.Host.Scenes.LoadNow(nameof(Enums.Scenes.TalkScene));
        Assert.True(TalkLaunch.Prepare("SCR_TEST"));
        var window = _rig.Cm.Controller<ComWINDOWCtrl>(CommandManager.COM_NAME.WINDOW_VIEW)!.m_TalkWindow!;
        // Stops at the first text or name, or after 480 frames, which is 8 seconds at 60 frames a
        // second.
        for (var frame = 0; frame < 60 * 8 && !_rig.Events.Any(e => e is TalkShown or NameShown); frame++)
        {
            // A change to "hidden" does not count as bringing the window in.
            var windowIn = _rig.Events.Any(e => e is WindowChanged w && w.How != "hidden");
            Assert.False(window.ActiveInHierarchy && !windowIn, $"an empty window shows at frame {frame}");
            _rig.Step();
            // A block without text waits for a tap, as the first block of the third story does;
            // without this the loop would run out before the first line.
            if (_rig.Cm.m_okTap && _rig.Cm.m_cntTap > 0 && !_rig.Events.Any(e => e is TalkShown or NameShown))
                _rig.Cm.m_TapArea!.GetComponent<TapAreaCtrl_talk>()!.Tap();
        }
        _rig.Idle();
        Assert.True(window.ActiveInHierarchy, "the window should show with the first line");
    }

    /// <summary>
    /// The slide leaves the pictures fully opaque at 1, while the alpha fade ends at the same
    /// PictureAlpha as a window that was never brought in.
    /// </summary>
    [Theory]
    [InlineData("【柚】\nおはよう。\n", ComWINDOWCtrl.PictureAlpha)]     // never brought in: as built
    [InlineData(Opening + "【柚】\nおはよう。\n", ComWINDOWCtrl.PictureAlpha)]
    [InlineData("*:WINDOW_VIEW(hidden=false,type=slide)\n【柚】\nおはよう。\n", 1f)]
    public void The_window_rests_at_one_opacity_however_it_came_in(string story, float alpha)
    {
        File.WriteAllText(Path.Combine(_rig.Folder, "SCR_TEST.txt"), story);
        _rig.Data.m_TutrialNo = 0;
        _rig.Host.Scenes.LoadNow(nameof(Enums.Scenes.TalkScene));
        Assert.True(TalkLaunch.Prepare("SCR_TEST"));
        for (var frame = 0; frame < 60 * 8 && !_rig.Events.Any(e => e is TalkShown); frame++) _rig.Step();
        _rig.Idle();
        var window = Game.Scenes.Find("MessageWindow")!;
        foreach (var picture in new[] { window, window.FindChild("Fill")!, window.FindChild("NameBack")! })
            Assert.Equal(alpha, picture.GetComponent<Image>()!.Color.A, 3);
    }
}
