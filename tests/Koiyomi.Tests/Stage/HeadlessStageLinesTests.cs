using Koiyomi.ContentGen;
using Koiyomi.Engine;
using Koiyomi.Tests.Scenario;

namespace Koiyomi.Tests.Stage;

/// <summary>The stage's lines in a headless run: what scenario writers read to see what their commands did.</summary>
public class HeadlessStageLinesTests
{
    private static readonly string[] StageWords =

    {
        "bg", "bg-delete", "still", "still-off", "chara", "chara-delete", "chara-clear",
        "fade-out", "fade-in", "window", "quake", "bgm", "bgm-stop", "voice",
    };

    [Fact]
    public void Every_stage_event_prints_one_line_with_its_fields()
    {
        var content = ContentLocation.Root;
        ContentGenerator.EnsureGenerated(content, ContentGenerator.FindRecipes(content) ?? Path.Combine(content, "recipes"));
        var run = HeadlessRun.Play(
            "*:BG(filename=IMG_BG_001_b)\n*:BG(filename=IMG_BG_999_b)\n*:BGM(name=bgm01)\n" +
            "*:VOICE(filename=a0001)\n*:VOICE(filename=z0001,filename=a9999)\n一\n\n" +
            "*:STILL(filename=IMG_STL_ZEN_001)\n*:QUAKE(type=all)\n*:QUAKE(type=bg,time=5000)\n*:QUAKE(type=window,time=1)\n" +
            "*:QUAKE(time=300)\n*:STILL_DELETE()\n二\n\n" +
            "*:CHARA(name=zen,filename=FGR_ZEN_A_001,face=FAC_NONE,space=right,posX=30,posY=-20)\n" +
            "*:CHARA(name=kou,filename=FGR_KOU_A_001,face=FAC_SMILE,space=left)\n" +
            "*:FADE_OUT(color={(12,34,56)},time=9000)\n*:FADE_IN(time=1)\n" +
            "*:WINDOW_VIEW(hidden=true,type=alpha,time=100)\n*:WINDOW_VIEW(hidden=false,type=alpha,time=100)\n" +
            "*:WINDOW_VIEW(hidden=false,type=slide,time=100)\n*:BGM_STOP(name=bgm01)\n三",
            "--speed", "1");

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(new[]
        {
            "bg\tIMG_BG_001_b\tIMG_BG_001_b", "bg\tIMG_BG_999_b\tnone", "bgm\tbgm01",
            "voice\ta0001\tplayed", "voice\ta9999\tmissing",
            "still\tIMG_STL_ZEN_001",
            // The shake lasts 0.3 s whatever its time, and none without one; no type shakes nothing.
            "quake\tall\t0", "quake\tbg\t0.3", "quake\twindow\t0.3", "quake\tnone\t0.3",
            "still-off",
            // The right place is (0, 0); the offsets are added to it. An unknown face is hidden.
            "chara\tzen\tFGR_ZEN_A_001\tnone\t30\t-20\t0", "chara\tkou\tFGR_KOU_A_001\tFAC_SMILE\t-350\t0\t-10",
            "fade-out\t12\t34\t56", "fade-in",
            "window\thidden", "window\talpha", "window\tslide",
            "bgm-stop",
        }, run.Story(StageWords));
    }
}
