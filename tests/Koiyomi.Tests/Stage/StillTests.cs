/*
 * Checks the STILL command in virtual time: its fades and pans, when it hides the frame, and when
 * it keeps the backgrounds from drawing. The position and alpha a command ends on stay in m_Data
 * and are where the next one starts unless its arguments say otherwise, so the order of the
 * commands in each test matters. The duration is recorded as well but is not carried over.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Stage;

public class StillTests
{
    [Fact]
    public void Fade_in_then_the_next_still_starts_from_the_end_state()
    {
        using var f = new StageFixture();
        var still = f.Stage.StillFrame;
        Assert.False(still.ActiveSelf);
        var took = f.Run(f.Stage.STILL!, "filename=IMG_STL_ZEN_001,alpha=0,endAlpha=1,time=500");
        StageFixture.Took(took, 0.5, 3);
        Assert.True(still.ActiveSelf);
        Assert.Equal(1f, StageFixture.Alpha(still));
        Assert.Equal(1f, f.Stage.STILL!.m_Data.m_Alpha);
        // The time item is stored in m_Wait.
        Assert.Equal(500, f.Stage.STILL.m_Data.m_Wait);

        var quick = f.Run(f.Stage.STILL, "filename=IMG_STL_ZEN_002");
        // Without a time the command is over in one frame, with up to one and a half more allowed.
        StageFixture.Took(quick, StageFixture.Frame, 1.5);
        Assert.Equal(1f, StageFixture.Alpha(still));
        Assert.Equal("IMG_STL_ZEN_002", still.GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void Pan_ends_where_the_next_still_begins()
    {
        using var f = new StageFixture();
        var still = f.Stage.StillFrame;
        var t0 = f.Now;
        f.Stage.STILL!.CommandON("filename=s,endX=-200,time=1000");
        f.RunTo(t0, 0.5);
        // Half-way to -200 is -100; the margin of 20 leaves room for whole frames.
        Assert.InRange(still.LocalPosition.X, -120, -80);
        Assert.True(f.Host.RunUntil(f.Stage.STILL.isFinish, 2));
        Assert.Equal(-200, still.LocalPosition.X);
        f.Run(f.Stage.STILL, "filename=s");
        Assert.Equal(-200, still.LocalPosition.X);
        Assert.Equal(-200, f.Stage.STILL.m_Data.m_PosX);
    }

    /// <summary>
    /// The first case fades from the alpha of 1 left by the earlier still. The second is
    /// transparent from the start and has no time, so it must be over within three frames.
    /// </summary>
    [Theory]
    [InlineData("endAlpha=0,time=300", 0.3)]
    [InlineData("alpha=0,endAlpha=0", 0.0)]
    public void A_still_that_ends_transparent_hides_the_frame(string args, double seconds)
    {
        using var f = new StageFixture();
        f.Run(f.Stage.STILL!, "filename=s");
        var took = f.Run(f.Stage.STILL!, "filename=s," + args);
        StageFixture.Took(took, seconds, 3);
        Assert.False(f.Stage.StillFrame.ActiveSelf);
        Assert.Equal("still-off", f.Trace[^1]);
    }

    [Fact]
    public void Time_kept_in_the_record_does_not_make_a_later_command_slow()
    {
        using var f = new StageFixture();
        f.Run(f.Stage.STILL!, "filename=s,time=800");
        // If the 800 ms in the record were used again, this would take 0.8 s instead of at most
        // 0.05 s.
        Assert.InRange(f.Run(f.Stage.STILL!, "filename=s,endScale=1.5"), 0, 3 * StageFixture.Frame);
        Assert.Equal(1.5f, f.Stage.StillFrame.LocalScale.X);
    }

    [Fact]
    public void Still_delete_hides_the_frame_and_keeps_the_record()
    {
        using var f = new StageFixture();
        // posX and endX are equal so that the still stays in place instead of panning.
        f.Run(f.Stage.STILL!, "filename=s,posX=12,endX=12");
        f.Stage.STILL!.STILL_DELETE();
        Assert.False(f.Stage.StillFrame.ActiveSelf);
        Assert.Equal(12, f.Stage.STILL.m_Data.m_PosX);
        Assert.Equal("s", f.Stage.STILL.m_Data.m_FileName);
    }

    [Fact]
    public void An_opaque_still_covering_the_canvas_keeps_the_backgrounds_from_drawing_until_it_changes()
    {
        using var f = new StageFixture();
        f.Run(f.Stage.BG!, "filename=room");
        var group = f.Stage.BgLayer.GetComponent<CanvasGroup>()!;
        f.Run(f.Stage.STILL!, "filename=s");
        Assert.Equal(0f, group.Alpha);
        // Hidden from drawing only: scenario lines still find the background by its name.
        Assert.NotNull(Game.Scenes.Find("room"));

        f.Stage.STILL!.CommandON("filename=s,endAlpha=0,time=300");
        // Checked before any frame is stepped: the backgrounds must be back as soon as the fade
        // starts, since they show through a still that is no longer opaque.
        Assert.Equal(1f, group.Alpha);
        Assert.True(f.Host.RunUntil(f.Stage.STILL.isFinish, 1));
        Assert.Equal(1f, group.Alpha);

        // Alpha has to be given again because the fade left 0 in the record. Moved 60 to the side,
        // the opaque still no longer covers the whole canvas, so the backgrounds keep drawing.
        f.Run(f.Stage.STILL, "filename=s,alpha=1,endAlpha=1,posX=60,endX=60");
        Assert.Equal(1f, group.Alpha);
        f.Run(f.Stage.STILL, "filename=s,posX=0,endX=0");
        Assert.Equal(0f, group.Alpha);
        // Deleting the still must also let the backgrounds draw again, or the stage would stay
        // empty.
        f.Stage.STILL.STILL_DELETE();
        Assert.Equal(1f, group.Alpha);
    }
}
