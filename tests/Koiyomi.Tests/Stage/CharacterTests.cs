/*
 * Exercises the CHARA command, which keeps figures as children of `CharaLayer` and finds them by
 * name. A name already on stage readdresses that figure, a new name with a file creates one, and a
 * new name without a file does nothing. The final position comes from the place (`space`), the
 * offsets and the end values, partly taken from the record or the figure when the text leaves them
 * out. `CharacterCtr_talk` on each figure holds its body and face images, which the tests read for
 * opacity and sprite.
 */
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Stage;

public class CharacterTests
{
    /// <summary>
    /// `Single` throws unless exactly one child has the name, so each lookup also proves that the
    /// figure was not duplicated.
    /// </summary>
    private static Node Figure(StageFixture f, string name) => f.Stage.CharaLayer.Children.Single(c => c.Name == name);

    [Theory]
    [InlineData("left", -350)]
    [InlineData("center", -175)]
    [InlineData("right", 0)]
    public void A_new_figure_stands_at_its_place_at_once(string space, float x)
    {
        using var f = new StageFixture();
        var took = f.Run(f.Stage.CHARA!, $"name=yuzu,filename=FGR_YUZ_A_001,face=FAC_SMILE,space={space}");
        var fig = Figure(f, "yuzu");
        Assert.Equal(new Vector2(x, 0), fig.AnchoredPosition);
        Assert.Equal(new Vector3(x, 0, 0), fig.LocalPosition);
        Assert.Equal("CHARA", fig.Tag);
        Assert.Equal(Vector3.One, fig.LocalScale);
        var ctr = fig.GetComponent<CharacterCtr_talk>()!;
        Assert.Equal(1f, ctr.m_Body!.Color.A);
        Assert.Equal("FAC_SMILE", ctr.m_Face!.Sprite!.Name);
        StageFixture.Took(took, StageFixture.Frame, 1.5);
        Assert.Equal($"chara yuzu FGR_YUZ_A_001 FAC_SMILE {x} 0 0", f.Trace[^1]);
    }

    /// <summary>
    /// The drawn centre lies 175 to the right of the figure's own X: -350 shows at -175, -175 at 0
    /// and 0 at 175. The body's corners go through the world matrix to get canvas coordinates,
    /// whose origin is the middle, so the bottom edge is at minus half the height.
    /// </summary>
    [Theory]
    [InlineData("left", -175)]
    [InlineData("center", 0)]
    [InlineData("right", 175)]
    public void Places_stand_evenly_across_the_canvas_with_the_feet_below_its_bottom(string space, float canvasX)
    {
        using var f = new StageFixture();
        f.Run(f.Stage.CHARA!, $"name=y,filename=FGR_YUZ_A_001,face=FAC_NORMAL,space={space}");
        var body = Figure(f, "y").GetComponent<CharacterCtr_talk>()!.m_Body!;
        var b = body.LocalBounds!.Value;
        var m = body.Node.WorldMatrix;
        var bottomLeft = Vector2.Transform(new Vector2(b.X, b.Y), m);
        var topRight = Vector2.Transform(new Vector2(b.Right, b.Top), m);
        Assert.Equal(canvasX, (bottomLeft.X + topRight.X) / 2, 1);
        Assert.True(bottomLeft.Y < -Canvas.Height / 2, $"bottom {bottomLeft.Y}");
        Assert.InRange(topRight.Y, Canvas.Height / 6, Canvas.Height / 2);
    }

    [Fact]
    public void Newer_figures_stand_in_front()
    {
        using var f = new StageFixture();
        f.Run(f.Stage.CHARA!, "name=a,filename=FGR_YUZ_A_001,face=FAC_NORMAL,space=left");
        f.Run(f.Stage.CHARA!, "name=b,filename=FGR_ZEN_A_001,face=FAC_NORMAL,space=center");
        f.Run(f.Stage.CHARA!, "name=c,filename=FGR_KOU_A_001,face=FAC_NORMAL,space=right");
        // Each new figure gets a depth 10 lower than the one before, and the lower depth is drawn
        // in front. This works only while the layer sorts its children by depth.
        Assert.Equal(new float[] { 0, -10, -20 }, f.Stage.CharaLayer.Children.Select(c => c.Depth));
        Assert.True(f.Stage.CharaLayer.SortChildrenByDepth);
    }

    [Fact]
    public void Readdressing_a_figure_keeps_its_place_and_opacity_changes_the_face_and_resets_the_scale()
    {
        using var f = new StageFixture();
        f.Run(f.Stage.CHARA!, "name=z,filename=FGR_ZEN_A_001,face=FAC_NORMAL,space=right,alpha=0,endAlpha=1,scale=1.5,endScale=1.5,time=200");
        var fig = Figure(f, "z");
        Assert.Equal(1.5f, fig.LocalScale.X);
        // Only the name and a face are given. The place and the opacity reached by the first
        // command stay, but the scale returns to 1 because it is not repeated.
        f.Run(f.Stage.CHARA!, "name=z,face=FAC_ANGRY");
        Assert.Same(fig, Figure(f, "z"));
        Assert.Equal(new Vector2(0, 0), fig.AnchoredPosition);
        var ctr = fig.GetComponent<CharacterCtr_talk>()!;
        Assert.Equal(1f, ctr.m_Body!.Color.A);
        Assert.Equal("FAC_ANGRY", ctr.m_Face!.Sprite!.Name);
        Assert.Equal(1f, fig.LocalScale.X);
        // The controller holds the command's own record object, not a copy, so what a later
        // command writes there is seen through the figure too.
        Assert.Same(f.Stage.CHARA!.m_Data, ctr.m_Data);
    }

    [Fact]
    public void Fade_in_lasts_the_time_in_milliseconds()
    {
        using var f = new StageFixture();
        var t0 = f.Now;
        // Here `time` counts milliseconds, unlike the whole seconds of the background command: 500
        // is half a second, so opacity is about 0.5 after 0.25 s.
        f.Stage.CHARA!.CommandON("name=r,filename=FGR_REN_A_001,face=FAC_NORMAL,space=center,alpha=0,endAlpha=1,time=500");
        var body = Figure(f, "r").GetComponent<CharacterCtr_talk>()!.m_Body!.Node;
        f.RunTo(t0, 0.25);
        Assert.InRange(StageFixture.Alpha(body), 0.4f, 0.6f);
        Assert.False(f.Stage.CHARA.isFinish());
        Assert.True(f.Host.RunUntil(f.Stage.CHARA.isFinish, 1));
        StageFixture.Took(f.Now - t0, 0.5, 2);
    }

    [Fact]
    public void Place_given_before_name_is_overwritten_by_the_figures_own_place()
    {
        using var f = new StageFixture();
        f.Run(f.Stage.CHARA!, "name=y,filename=FGR_YUZ_A_001,face=FAC_NORMAL,space=left");
        // Items apply in the order written. `space=right` sets a place first, then `name=y` loads
        // the figure's own place over it, so the figure stays at -350. A command that moves a
        // figure must therefore give the name first, as the next one does.
        f.Run(f.Stage.CHARA!, "space=right,name=y");
        Assert.Equal(new Vector2(-350, 0), Figure(f, "y").AnchoredPosition);
        f.Run(f.Stage.CHARA!, "name=y,space=center,endSpace=right");
        Assert.Equal(new Vector2(0, 0), Figure(f, "y").AnchoredPosition);
    }

    [Fact]
    public void Offsets_add_to_the_place_and_a_move_ends_at_the_same_spot_as_the_place_would()
    {
        using var f = new StageFixture();
        // The centre place is -175, and the offset of 20 makes it -155. The end offsets equal the
        // start offsets, so the figure does not travel.
        f.Run(f.Stage.CHARA!, "name=y,filename=FGR_YUZ_A_001,face=FAC_NORMAL,space=center,posX=20,posY=-10,endX=20,endY=-10");
        Assert.Equal(new Vector2(-155, -10), Figure(f, "y").AnchoredPosition);

        // The move target is a local position; on this layer it is the same point as an anchored one.
        f.Run(f.Stage.CHARA!, "name=k,filename=FGR_KOU_A_001,face=FAC_NORMAL,endX=-350,time=300");
        Assert.Equal(new Vector2(-350, 0), Figure(f, "k").AnchoredPosition);
    }

    [Fact]
    public void Readdressing_an_unplaced_figure_shifts_it_by_its_kept_end_offsets_again()
    {
        using var f = new StageFixture();
        f.Run(f.Stage.CHARA!, "name=k,filename=FGR_KOU_A_001,face=FAC_NORMAL,endX=100,time=100");
        var fig = Figure(f, "k");
        Assert.Equal(100, fig.AnchoredPosition.X);
        // The figure has no place, so its current X of 100 is the base, and the `endX` of 100 kept
        // in the record is added once more, giving 200. Each further bare call would shift it
        // again.
        f.Run(f.Stage.CHARA!, "name=k");
        Assert.Equal(200, fig.AnchoredPosition.X);
    }

    [Fact]
    public void Face_area_sits_at_the_face_position_and_a_missing_face_is_hidden()
    {
        using var f = new StageFixture();
        f.Pictures.FacePos = new Vector3(8, 350, 0);
        f.Run(f.Stage.CHARA!, "name=y,filename=FGR_YUZ_A_001,face=FAC_NORMAL,space=center");
        var ctr = Figure(f, "y").GetComponent<CharacterCtr_talk>()!;
        Assert.Equal(new Vector3(8, 350, 0), ctr.m_Face_!.LocalPosition);
        Assert.Equal(new Vector2(160, 128), ctr.m_Face_.Size);
        Assert.Equal(CharacterCtr_talk.BodyAnchor, ctr.m_Body!.Node.AnchoredPosition);
        // The body fills the figure's rectangle: its centre is the figure's own origin.
        Assert.Equal(Vector3.Zero, ctr.m_Body.Node.LocalPosition);

        // Marked missing only after the figure exists, so the body keeps its picture and just the
        // new face fails. The face node is switched off instead of going on showing the old
        // expression.
        f.Pictures.Missing.Add("FAC_NONE");
        f.Run(f.Stage.CHARA!, "name=y,face=FAC_NONE");
        Assert.False(ctr.m_Face!.Node.ActiveSelf);
        Assert.StartsWith("chara y FGR_YUZ_A_001 none ", f.Trace[^1]);
    }

    [Fact]
    public void Command_for_no_figure_and_no_figure_name_ends_at_once_doing_nothing()
    {
        using var f = new StageFixture();
        var took = f.Run(f.Stage.CHARA!, "name=ghost,face=FAC_SMILE");
        // Exactly zero, not one frame: the command already reports its end when it returns, so the
        // story is not held up.
        Assert.Equal(0, took);
        Assert.Empty(f.Stage.CharaLayer.Children);
    }

    [Fact]
    public void End_removes_every_figure_and_the_name_can_come_back_new()
    {
        using var f = new StageFixture();
        f.Run(f.Stage.CHARA!, "name=a,filename=FGR_YUZ_A_001,face=FAC_NORMAL,space=left");
        f.Run(f.Stage.CHARA!, "name=b,filename=FGR_ZEN_A_001,face=FAC_NORMAL,space=right");
        f.Stage.CHARA!.TestEND();
        Assert.Empty(f.Stage.CharaLayer.Children);
        // After the end both the name and the depth count start afresh. The figure has depth 0
        // again, and its earlier place at -350 is not brought back.
        f.Run(f.Stage.CHARA!, "name=a,filename=FGR_YUZ_A_001,face=FAC_NORMAL");
        Assert.Equal(0, Figure(f, "a").Depth);
        Assert.Equal(Vector2.Zero, Figure(f, "a").AnchoredPosition);
    }

    [Fact]
    public void A_name_shared_with_a_background_does_not_confuse_the_figure()
    {
        using var f = new StageFixture();
        // Puts a node with the same name on another layer. The search for a figure must not take
        // it for one, or the command would try to change a background's face.
        f.Run(f.Stage.BG!, "filename=twin");
        var took = f.Run(f.Stage.CHARA!, "name=twin,face=FAC_SMILE");
        Assert.Equal(0, took);
        Assert.Empty(f.Stage.CharaLayer.Children);
    }
}
