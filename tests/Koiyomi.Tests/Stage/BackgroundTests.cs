/*
 * Checks what background commands put on the stage and when the pictures behind stage objects are
 * freed. A test sends argument text to a command of the StageFixture, lets its time run until the
 * command reports that it is finished, and then looks at the children of the background layer. A
 * command's record lives on between calls, so a value given once also applies to later commands
 * that leave it out. The lifetime tests destroy objects by hand and then watch the textures, which
 * are let go at the next command, at the end of a held-back run or with the scene.
 */
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Stage;

public class BackgroundTests
{
    [Fact]
    public void First_background_shows_at_once_and_finishes_after_a_frame_or_two()
    {
        using var f = new StageFixture();
        // With only a file name the record's defaults apply: full opacity, no offset and a scale
        // of 1. The object is named after the file, which is how later commands can find it.
        var took = f.Run(f.Stage.BG!, "filename=IMG_BG_026_d");
        var bg = Assert.Single(f.Stage.BgLayer.Children);
        Assert.Equal("IMG_BG_026_d", bg.Name);
        Assert.Equal(1f, StageFixture.Alpha(bg));
        Assert.Equal(Vector2.Zero, bg.AnchoredPosition);
        Assert.Equal(Vector3.One, bg.LocalScale);
        Assert.Equal("IMG_BG_026_d", bg.GetComponent<Image>()!.Sprite!.Name);
        StageFixture.Took(took, StageFixture.Frame, 1.5);
        // The trace gives the picture asked for and then the one shown, which is "none" when it
        // could not be had.
        Assert.Contains("bg IMG_BG_026_d IMG_BG_026_d", f.Trace);
    }

    [Fact]
    public void Wait_is_in_whole_seconds_and_persists_to_the_next_command()
    {
        using var f = new StageFixture();
        StageFixture.Took(f.Run(f.Stage.BG!, "filename=a,time=2"), 2.0, 3);
        Assert.Equal(2, f.Stage.BG!.m_Data.m_Wait);
        // No time is given here, yet the command takes 2 s again, because m_Wait is still 2 from
        // the command before.
        StageFixture.Took(f.Run(f.Stage.BG!, "filename=b"), 2.0, 3);
    }

    [Fact]
    public void Fade_in_over_the_previous_background_and_later_commands_start_from_the_kept_opacity()
    {
        using var f = new StageFixture();
        f.Run(f.Stage.BG!, "filename=old");
        // Taken before the command, so that the half second below counts from its start and not
        // from a later frame.
        var t0 = f.Now;
        // Gives a start and an end opacity, so the picture goes from 0 to 1 in 1 s and is about
        // half visible at 0.5 s. The old background stays underneath, or the fade would show an
        // empty stage.
        f.Stage.BG!.CommandON("filename=new,alpha=0,endAlpha=1,wait=1");
        var top = f.Stage.BgLayer.Children[^1];
        Assert.Equal("new", top.Name);
        Assert.Equal(0f, StageFixture.Alpha(top));
        f.RunTo(t0, 0.5);
        Assert.InRange(StageFixture.Alpha(top), 0.4f, 0.6f);
        Assert.True(f.Host.RunUntil(f.Stage.BG.isFinish, 2));
        Assert.Equal(1f, StageFixture.Alpha(top));
        Assert.Equal(new[] { "old", "new" }, f.Stage.BgLayer.Children.Select(c => c.Name));

        // The record was not moved to the end values: the next background fades in from 0 again.
        f.Stage.BG.CommandON("filename=third");
        Assert.Equal(0f, StageFixture.Alpha(f.Stage.BgLayer.Children[^1]));
    }

    [Fact]
    public void Move_and_zoom_run_together_and_end_at_the_end_values()
    {
        using var f = new StageFixture();
        var t0 = f.Now;
        // All values share the 2 s. Halfway, x is (-40 + 40) / 2 = 0 and the scale is (1 + 1.2) /
        // 2 = 1.1, which the ranges below allow for with a small margin. Equal start and end keep
        // y still.
        f.Stage.BG!.CommandON("filename=pan,posX=-40,endX=40,posY=10,endY=10,scale=1,endScale=1.2,wait=2");
        var bg = f.Stage.BgLayer.Children[^1];
        Assert.Equal(new Vector2(-40, 10), bg.AnchoredPosition);
        f.RunTo(t0, 1.0);
        Assert.InRange(bg.LocalPosition.X, -5, 5);
        Assert.InRange(bg.LocalScale.X, 1.08f, 1.12f);
        Assert.True(f.Host.RunUntil(f.Stage.BG.isFinish, 3));
        Assert.Equal(new Vector2(40, 10), bg.AnchoredPosition);
        Assert.Equal(1.2f, bg.LocalScale.X, 3);
    }

    [Fact]
    public void Same_picture_twice_makes_two_objects_unless_name_points_at_one_on_stage()
    {
        using var f = new StageFixture();
        f.Run(f.Stage.BG!, "filename=room");
        f.Run(f.Stage.BG!, "filename=room");
        Assert.Equal(2, f.Stage.BgLayer.Children.Count);
        // The name makes the command reuse an object already on stage, so the count stays at 2.
        // posX and endX are both 30 so that the picture is placed there and does not travel.
        f.Run(f.Stage.BG!, "name=room,filename=room,posX=30,endX=30");
        Assert.Equal(2, f.Stage.BgLayer.Children.Count);
        Assert.Equal(30, f.Stage.BgLayer.Children[^1].AnchoredPosition.X);
    }

    [Fact]
    public void A_missing_picture_leaves_the_image_empty_and_the_command_still_times_out()
    {
        using var f = new StageFixture();
        // Makes the picture source come back empty for this name. The command must still create
        // its object and use up its full second, so that a missing file cannot stall a script or
        // change its timing.
        f.Pictures.Missing.Add("nowhere");
        StageFixture.Took(f.Run(f.Stage.BG!, "filename=nowhere,wait=1"), 1.0, 3);
        Assert.Null(f.Stage.BgLayer.Children[^1].GetComponent<Image>()!.Sprite);
        Assert.Contains("bg nowhere none", f.Trace);
    }
}

public class StageLifetimeTests
{
    [Fact]
    public void Pictures_the_stage_showed_are_freed_with_its_scene_even_when_their_objects_went_earlier()
    {
        using var f = new StageFixture();
        f.Run(f.Stage.BG!, "filename=a");
        f.Run(f.Stage.STILL!, "filename=s");
        // The character brings two pictures, body and face, which with the background and the
        // still makes the four counted below.
        f.Run(f.Stage.CHARA!, "name=y,filename=FGR_YUZ_A_001,face=FAC_NORMAL,space=left");
        f.Stage.BgLayer.Children[0].Destroy();
        f.Stage.CHARA!.TestEND();
        // Destroying the objects frees nothing by itself: the textures are held for the scene, not
        // by the object that shows them.
        Assert.All(f.Pictures.Given, s => Assert.False(s.Texture.IsDisposed));

        f.Host.Scenes.Register("Next", _ => { });
        f.Host.Scenes.LoadNow("Next");
        // The count comes first because a check over an empty list would pass without testing
        // anything.
        Assert.Equal(4, f.Pictures.Given.Count);
        Assert.All(f.Pictures.Given, s => Assert.True(s.Texture.IsDisposed, s.Name));
    }

    [Fact]
    public void A_picture_is_freed_at_the_next_command_once_no_object_on_stage_shows_it()
    {
        using var f = new StageFixture();
        f.Run(f.Stage.BG!, "filename=a");
        f.Run(f.Stage.BG!, "filename=b");
        f.Run(f.Stage.CHARA!, "name=y,filename=FGR_YUZ_A_001,face=FAC_NORMAL,space=left");
        f.Run(f.Stage.STILL!, "filename=s");
        f.Stage.STILL!.STILL_DELETE();
        // Takes the latest picture given under a name, since the same name can be handed out more
        // than once.
        Sprite Given(string name) => f.Pictures.Given.Last(g => g.Name == name);
        var a = Given("a");
        var body = Given("FGR_YUZ_A_001");
        var still = Given("s");

        f.Stage.BgLayer.Children[0].Destroy();
        f.Stage.CHARA!.TestEND();
        // Its object is gone, but nothing is let go until a command runs. The next one frees a and
        // the body, and keeps b, which is still on stage, and c, which it has just shown.
        Assert.False(a.Texture.IsDisposed);
        f.Run(f.Stage.BG!, "filename=c");
        Assert.True(a.Texture.IsDisposed);
        Assert.True(body.Texture.IsDisposed);
        Assert.False(Given("b").Texture.IsDisposed);
        Assert.False(Given("c").Texture.IsDisposed);
        // A hidden still keeps its picture for the next still command.
        Assert.False(still.Texture.IsDisposed);
    }

    [Fact]
    public void A_run_of_commands_with_release_held_back_lets_go_once_at_its_end()
    {
        using var f = new StageFixture();
        f.Run(f.Stage.BG!, "filename=a");
        var a = f.Pictures.Given.Single(g => g.Name == "a").Texture;
        f.Stage.BgLayer.Children[0].Destroy();
        // While this is held, commands do not let pictures go. Leaving the block does it once, so
        // a is freed at the closing brace without a further command.
        using (StagePictureLedger.HoldBackRelease())
        {
            f.Run(f.Stage.BG!, "filename=b");
            Assert.False(a.IsDisposed, "a held-back command let go at once");
        }
        Assert.True(a.IsDisposed, "the end of the held-back run kept a picture nothing shows");
        Assert.False(f.Pictures.Given.Single(g => g.Name == "b").Texture.IsDisposed);
        // Back to letting go after each command.
        f.Stage.BgLayer.Children.Last().Destroy();
        // Shows that the hold ended with its block: this single command frees b, whose object has
        // just been destroyed.
        f.Run(f.Stage.BG!, "filename=c");
        Assert.True(f.Pictures.Given.Single(g => g.Name == "b").Texture.IsDisposed);
    }

    [Fact]
    public void A_picture_another_scene_holds_too_outlives_the_stage_letting_go_and_the_stage_scene_ending()
    {
        using var f = new StageFixture();
        f.Run(f.Stage.BG!, "filename=a");
        var shared = f.Pictures.Given.Single(g => g.Name == "a").Texture;
        // Gives the texture a second holder in the scene that outlives changes. It may be freed
        // only when no holder is left, so neither the stage's next command nor the end of the
        // stage scene may dispose it.
        f.Host.Scenes.Persistent.Assets.Hold(shared);

        f.Stage.BgLayer.Children[0].Destroy();
        f.Run(f.Stage.BG!, "filename=b");
        Assert.False(shared.IsDisposed, "the stage freed a picture the kept scene holds");

        f.Host.Scenes.Register("Next", _ => { });
        f.Host.Scenes.LoadNow("Next");
        Assert.False(shared.IsDisposed);
        // The counter-check: b had the stage scene as its only holder and is gone, so the scene
        // did let go of its pictures and the shared one survived through its other holder.
        Assert.True(f.Pictures.Given.Single(g => g.Name == "b").Texture.IsDisposed);
    }
}
