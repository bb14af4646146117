/*
 * Runs the stage's effect commands (fades, talk window, quakes, image) against a headless stage in
 * virtual time, with a new StageFixture for each test. CommandON starts a command without stepping
 * a frame, so a test can inspect the starting state; Run also steps until isFinish and returns the
 * seconds taken. Results are read from the nodes, from the story events gathered in f.Trace and
 * from Log.Memory. That log is static, so tests that compare its lines clear it just before the
 * command under test.
 */
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Stage;

public class EffectTests
{
    [Fact]
    public void Fade_out_and_in_take_three_tenths_whatever_their_time()
    {
        using var f = new StageFixture();
        var cover = f.Stage.FadeCover!;
        var t0 = f.Now;
        f.Stage.FADE_OUT!.CommandON("*:FADE_OUT(color={(0,0,0)},time=5000)");
        Assert.True(cover.ActiveSelf);
        // Half of the 0.3 s fade, so alpha should be near 0.5; a fade that obeyed time=5000 would
        // be only at about 0.03.
        f.RunTo(t0, 0.15);
        Assert.InRange(StageFixture.Alpha(cover), 0.4f, 0.6f);
        Assert.True(f.Host.RunUntil(f.Stage.FADE_OUT.isFinish, 1));
        StageFixture.Took(f.Now - t0, 0.3, 2);
        Assert.Equal(new Color(0, 0, 0, 1), cover.GetComponent<Image>()!.Color);
        // The parsed time is still stored as given, although the fade's length does not follow it.
        Assert.Equal(5000, f.Stage.FADE_OUT.m_Data.m_Time);

        // Well past the end of the fade, the cover must still be up; it goes only when FADE_IN has
        // run.
        f.Host.RunFor(2);
        Assert.True(cover.ActiveSelf);

        StageFixture.Took(f.Run(f.Stage.FADE_IN!, "time=5000"), 0.3, 2);
        Assert.False(cover.ActiveSelf);
        Assert.Equal(0f, StageFixture.Alpha(cover));
    }

    [Fact]
    public void White_fade_is_white_and_a_fade_without_colour_keeps_the_last_one()
    {
        using var f = new StageFixture();
        f.Run(f.Stage.FADE_OUT!, "*:FADE_OUT(color={(255,255,255)},time=200)");
        var c = f.Stage.FadeCover!.GetComponent<Image>()!.Color;
        Assert.True(c.R >= 1 && c.G >= 1 && c.B >= 1 && c.A == 1, $"cover is {c}");
        Assert.Equal("fade-out 255 255 255", f.Trace[^1]);

        // Drops what the first fade logged, so the list compared below holds only the lines of the
        // colourless one.
        Log.Memory.Clear();
        StageFixture.Took(f.Run(f.Stage.FADE_OUT!, "*:FADE_OUT(time=200)"), 0.3, 2);
        Assert.Equal(new[] { "FADE_OUT: no colour in '*:FADE_OUT(time=200)'" }, Log.Memory.Texts());
        Assert.True(f.Stage.FadeCover.GetComponent<Image>()!.Color.R >= 1);
    }

    [Fact]
    public void A_misspelt_colour_key_sets_no_colour()
    {
        using var f = new StageFixture();
        // Black goes first so that a colour wrongly read from the misspelt key would show up as a
        // difference from exact black.
        f.Run(f.Stage.FADE_OUT!, "*:FADE_OUT(color={(0,0,0)},time=200)");
        Log.Memory.Clear();
        f.Run(f.Stage.FADE_OUT!, "*:FADE_OUT(colr={(1,1,1)},time=200)");
        Assert.Equal(new Color(0, 0, 0, 1), f.Stage.FadeCover!.GetComponent<Image>()!.Color);
        Assert.Equal(new[] { "FADE_OUT: no colour in '*:FADE_OUT(colr={(1,1,1)},time=200)'" }, Log.Memory.Texts());
    }

    [Fact]
    public void Hidden_window_goes_at_once_and_stays_hidden_until_a_command_says_otherwise()
    {
        using var f = new StageFixture();
        f.Stage.WINDOW_VIEW!.CommandON("hidden=TRUE,type=alpha,time=100");
        // No frame has been stepped yet, so hiding takes no time despite time=100.
        Assert.True(f.Stage.WINDOW_VIEW.isFinish());
        Assert.False(f.Window.ActiveSelf);
        Assert.Equal("window hidden", f.Trace[^1]);

        // This command does not mention hidden, so the value from the previous command stays in
        // force.
        f.Run(f.Stage.WINDOW_VIEW, "type=slide");
        Assert.False(f.Window.ActiveSelf);
        StageFixture.Took(f.Run(f.Stage.WINDOW_VIEW, "hidden=false"), 0.5, 2);
        Assert.True(f.Window.ActiveSelf);
    }

    [Fact]
    public void Alpha_window_empties_its_texts_and_fades_its_pictures_to_nine_tenths()
    {
        using var f = new StageFixture();
        var t0 = f.Now;
        f.Stage.WINDOW_VIEW!.CommandON("hidden=false,type=alpha");
        Assert.Equal("", f.TalkText.GetComponent<Text>()!.text);
        Assert.Equal("", f.NameText.GetComponent<Text>()!.text);
        Assert.Equal(0f, StageFixture.Alpha(f.WindowImage));
        f.RunTo(t0, 0.25);
        // Halfway through 0.5 s on the way to 0.9, alpha should be about 0.45.
        Assert.InRange(StageFixture.Alpha(f.WindowImage), 0.35f, 0.55f);
        Assert.True(f.Host.RunUntil(f.Stage.WINDOW_VIEW.isFinish, 1));
        StageFixture.Took(f.Now - t0, 0.5, 2);
        Assert.Equal(0.9f, StageFixture.Alpha(f.WindowImage), 3);
        Assert.Equal(1f, StageFixture.Alpha(f.TalkText));
        // The window's own colours come back, only the opacity changes.
        Assert.Equal(0.95f, f.WindowImage.GetComponent<Image>()!.Color.G, 3);
        Assert.Equal(0.2f, f.TalkText.GetComponent<Text>()!.Color.R, 3);
    }

    [Fact]
    public void Slide_brings_the_window_in_from_the_left_keeping_its_texts()
    {
        using var f = new StageFixture();
        var t0 = f.Now;
        f.Stage.WINDOW_VIEW!.CommandON("hidden=false,type=slide");
        Assert.Equal(-640, f.Window.LocalPosition.X);
        f.RunTo(t0, 0.25);
        // Half of the 0.5 s slide from -640 to 0 gives -320; one frame moves about 21 units, so
        // the range allows for nearly two frames either way.
        Assert.InRange(f.Window.LocalPosition.X, -360, -280);
        Assert.True(f.Host.RunUntil(f.Stage.WINDOW_VIEW.isFinish, 1));
        Assert.Equal(0, f.Window.LocalPosition.X);
        Assert.Equal("old text", f.TalkText.GetComponent<Text>()!.text);
        // Unlike the alpha type, a slide leaves the pictures at the opacity the fixture gave them,
        // not at 0.9.
        Assert.Equal(1f, StageFixture.Alpha(f.WindowImage));
    }

    [Fact]
    public void A_malformed_boolean_logs_one_line_and_the_command_still_ends()
    {
        using var f = new StageFixture();
        Log.Memory.Clear();
        // Run fails by itself if the command has not finished within 30 s, which is the check that
        // it still ends.
        f.Run(f.Stage.WINDOW_VIEW!, "hidden=maybe,type=alpha");
        Assert.Equal(new[] { "WINDOW_VIEW: bad value in 'hidden=maybe'" }, Log.Memory.Texts());
        Assert.True(f.Window.ActiveSelf);
    }

    /// <summary>
    /// Any given time, even 0 or 9000, yields a 0.3 s shake; only leaving time out yields none.
    /// </summary>
    [Theory]
    [InlineData("type=bg,time=0", "bg", 0.3)]
    [InlineData("type=window,time=9000", "window", 0.3)]
    [InlineData("type=all", "all", 0.0)]
    public void Quake_does_not_hold_the_scenario_and_the_layer_comes_home(string args, string target, double seconds)
    {
        using var f = new StageFixture();
        var layer = target switch { "bg" => f.Stage.BgLayer, "window" => f.Window, _ => f.Stage.Root };
        var home = layer.AnchoredPosition;
        var t0 = f.Now;
        f.Stage.QUAKE!.CommandON(args);
        // Asked before any frame is stepped: the quake reports finished at once while its shake is
        // still to come.
        Assert.True(f.Stage.QUAKE.isFinish());
        Assert.Equal(FormattableString.Invariant($"quake {target} {seconds:0.###}"), f.Trace[^1]);
        var moved = false;
        // Steps 0.1 s past the shake so that the return to the home position falls inside the
        // loop.
        while (f.Now - t0 < seconds + 0.1)
        {
            f.Host.Step();
            // Gathered over the frames, because a single frame could happen to find the layer at
            // home.
            moved |= layer.AnchoredPosition != home;
            Assert.True((layer.AnchoredPosition - home).Length() <= ComQUAKECtrl.Strength + 0.01f);
        }
        Assert.Equal(seconds > 0, moved);
        Assert.Equal(home, layer.AnchoredPosition);
    }

    [Fact]
    public void Overlapping_quakes_still_end_at_rest_and_quake_stop_puts_every_layer_back()
    {
        using var f = new StageFixture();
        f.Stage.QUAKE!.CommandON("type=bg,time=1");
        f.Host.RunFor(0.1);
        // Starts while the layer may be displaced; if that displaced position were taken as home,
        // the layer would not end at zero.
        f.Stage.QUAKE.CommandON("type=bg,time=1");
        f.Host.RunFor(0.6);
        Assert.Equal(Vector2.Zero, f.Stage.BgLayer.AnchoredPosition);

        f.Stage.QUAKE.CommandON("type=all,time=1");
        // Root and window now shake together, so QUAKE_STOP has to restore more than the latest
        // target.
        f.Stage.QUAKE.CommandON("type=window,time=1");
        f.Host.RunFor(0.1);
        f.Stage.QUAKE.QUAKE_STOP();
        Assert.Equal(Vector2.Zero, f.Stage.Root.AnchoredPosition);
        Assert.Equal(Vector2.Zero, f.Window.AnchoredPosition);
        // A tween left running would move the root away again on the next frame.
        Assert.False(Game.TweenRunner.IsTweening(f.Stage.Root));
    }

    [Fact]
    public void Quake_without_a_target_still_ends()
    {
        using var f = new StageFixture();
        f.Stage.QUAKE!.CommandON("time=300,type=sideways");
        // An unknown type is reported as none but keeps the 0.3 s length, and the root must not
        // end up displaced.
        Assert.Equal("quake none 0.3", f.Trace[^1]);
        f.Host.RunFor(0.5);
        Assert.Equal(Vector2.Zero, f.Stage.Root.AnchoredPosition);
        // Neither value appears in the arguments, so these are what the data holds when a command
        // omits them.
        Assert.Equal(-1, f.Stage.QUAKE.m_Data.m_Count);
        Assert.Equal(10, f.Stage.QUAKE.m_Data.m_StepX);
    }

    [Fact]
    public void Image_keeps_its_parameters_and_holds_one_frame()
    {
        using var f = new StageFixture();
        // Allows between one and one and a half frames, so time=300 does not hold the scenario.
        StageFixture.Took(f.Run(f.Stage.IMAGE!, "name=ov,filename=IMG_X,time=300"), StageFixture.Frame, 0.5);
        Assert.Equal((300, 300), (f.Stage.IMAGE!.m_Data.m_Time, f.Stage.IMAGE.m_Data.m_Wait));
        // Only posX is given here; time, wait and name must carry over from the command before.
        f.Run(f.Stage.IMAGE, "posX=5");
        Assert.Equal((300, 300, "ov"), (f.Stage.IMAGE.m_Data.m_Time, f.Stage.IMAGE.m_Data.m_Wait, f.Stage.IMAGE.m_Data.name));
    }
}
