namespace Koiyomi.Tests.Scenario;

/// <summary>The real talk scene with its stage: the durations that are part of the scenario format.</summary>
public class TalkSceneTests
{
    private const double Frame = 1.0 / 60;

    [Theory]
    [InlineData("*:FADE_OUT(color={(0,0,0)},time=5000)", 0.3)]
    [InlineData("*:FADE_IN(time=5000)", 0.3)]
    [InlineData("*:BG(filename=IMG_BG_001_b,wait=2)", 2.0)]
    [InlineData("*:BGM_STOP(name=bgm01,fadeTime=100)", 0.5)]
    [InlineData("*:VOICE(filename=a0001)", 0.0)]
    [InlineData("*:QUAKE(type=all,time=300)", 0.0)]
    public void A_block_takes_as_long_as_its_command(string command, double seconds)
    {
        var run = HeadlessRun.Play(command + "\n\n次", "--speed", "1");
        Assert.Equal(0, run.ExitCode);
        var took = run.TimeOf("tap") - run.TimeOf("block");
        Assert.InRange(took, seconds, seconds + 5 * Frame);
    }

    [Fact]
    public void Deleting_commands_reach_the_stage()
    {
        var run = HeadlessRun.Play(
            "*:BG(filename=IMG_BG_001_b)\n*:CHARA(name=zen,filename=FGR_ZEN_A_001,face=FAC_SMILE,space=left)\n*:STILL(filename=IMG_STL_ZEN_001)\n\n" +
            "*:STILL_DELETE()\n*:CHARA_DELETE(name=zen)\n*:BG_DELETE(name=IMG_BG_001_b)\n\n*:CHARA(name=yuz,filename=FGR_YUZ_A_001,face=FAC_NORMAL,space=center)\n\n*:END()",
            "--speed", "1");
        Assert.Equal(0, run.ExitCode);
        var kinds = run.Story("still-off", "chara-delete", "bg-delete", "chara-clear").ToArray();
        Assert.Equal(new[] { "still-off", "chara-delete\tzen", "bg-delete\tIMG_BG_001_b", "chara-clear" }, kinds);
    }

    [Fact]
    public void The_first_block_comes_one_frame_one_second_and_one_frame_after_the_scene_starts()
    {
        var run = HeadlessRun.Play("一", "--speed", "1");
        // The scene is entered after the 0.5 s change; the loader's Start is its first frame.
        var entered = run.TimeOf("scene", "TalkScene");
        Assert.InRange(run.TimeOf("block") - entered, 0.5 + 1.0 + 2 * Frame, 0.5 + 1.0 + 4 * Frame);
    }
}
