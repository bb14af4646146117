/*
 * Checks what the BGM and VOICE commands ask of the sound layer, how long they hold the scenario
 * and what they trace. FakeSound only records calls, and its PlayVoice returns whether the name is
 * in Registered, which decides between played and missing in the trace.
 */
namespace Koiyomi.Tests.Stage;

public class SoundCommandTests
{
    [Fact]
    public void Music_starts_and_stops_by_name_with_half_second_ramps()
    {
        using var f = new StageFixture();
        // The ramp takes 0.5 s for a fadeTime of 100 and of 3000 alike; the value given only ends
        // up in the record.
        StageFixture.Took(f.Run(f.Stage.BGM!, "name=bgm01,filename=SND_BGM_01,fadeTime=100"), 0.5, 2);
        StageFixture.Took(f.Run(f.Stage.BGM!, "name=bgm02,fadeTime=3000"), 0.5, 2);
        f.Stage.BGM!.BGM_STOP("name=bgm02,fadeTime=2000");
        // The stop holds the scenario too, until its own half-second ramp is over.
        Assert.False(f.Stage.BGM.isFinish());
        Assert.True(f.Host.RunUntil(f.Stage.BGM.isFinish, 1));
        Assert.Equal(new[] { "in bgm01 0.5", "in bgm02 0.5", "out bgm02 0.5" }, f.Sound.Calls);
        // The stop leaves the record of the last music as it was.
        Assert.Equal(("bgm02", "SND_BGM_01", 3000), (f.Stage.BGM.m_Data.name, f.Stage.BGM.m_Data.filename, f.Stage.BGM.m_Data.fadeTime));
        Assert.Equal(new[] { "bgm bgm01", "bgm bgm02", "bgm-stop" }, f.Trace);
    }

    [Fact]
    public void Voice_takes_the_last_items_value_and_does_not_hold_the_scenario()
    {
        using var f = new StageFixture();
        f.Sound.Registered.Add("b0002");
        // The key does not matter: name=x is passed over and b0002, the value of the last item, is
        // played.
        f.Stage.VOICE!.CommandON("name=x,file=b0002");
        Assert.True(f.Stage.VOICE.isFinish());
        Assert.Equal("b0002", f.Stage.VOICE.m_VoiceName);
        f.Stage.VOICE.CommandON("voice=a0009");
        Assert.Equal(new[] { "voice b0002 played", "voice a0009 missing" }, f.Trace);
    }

    [Theory]
    [InlineData("a0009")]       // no "=": no value at all
    [InlineData("")]
    [InlineData("name=")]       // an empty value names no voice either
    public void A_voice_line_that_names_no_voice_plays_nothing_not_the_previous_voice(string args)
    {
        using var f = new StageFixture();
        f.Sound.Registered.Add("b0002");
        f.Stage.VOICE!.CommandON("file=b0002");
        f.Stage.VOICE.CommandON(args);
        // Still one call, so the second command never reached the sound layer.
        Assert.Equal(new[] { "voice b0002 1" }, f.Sound.Calls);
        Assert.Equal(new[] { "voice b0002 played" }, f.Trace);
        Assert.Contains(Koiyomi.Engine.Log.Memory.Texts(), t => t.StartsWith("VOICE:", StringComparison.Ordinal));
        Assert.True(f.Stage.VOICE.isFinish());
    }
}
