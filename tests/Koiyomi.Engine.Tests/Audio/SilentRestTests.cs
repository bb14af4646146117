namespace Koiyomi.Engine.Tests.Audio;

/// <summary>A device resting in silence sleeps; the voices still move on by the clock whenever they are asked about.</summary>
public class SilentRestTests
{
    private static (AudioMixer mixer, AudioVoice voice) Silent(double seconds, bool loop)
    {
        const int rate = 8000;
        var clip = AudioClip.FromSamples(new float[(int)(seconds * rate)], rate, 1, "silence")!;
        var mixer = new AudioMixer();
        var voice = new AudioVoice { Loop = loop, Gain = 0 };
        mixer.Start(voice, clip, 0);
        return (mixer, voice);
    }

    [Fact]
    public void A_resting_voice_moves_on_by_the_clock_and_one_that_does_not_loop_ends()
    {
        var (mixer, looping) = Silent(0.1, loop: true);
        var (ending, once) = Silent(1.0, loop: false);
        Assert.Null(mixer.UntilAVoiceEnds());
        Assert.InRange(ending.UntilAVoiceEnds()!.Value.TotalSeconds, 0.95, 1.0);

        mixer.BeginSilentRest();
        ending.BeginSilentRest();
        Thread.Sleep(150);
        // Asked without the device waking: the looping one has wrapped, the other is on its way.
        Assert.InRange(mixer.PositionOf(looping), 0, 800);
        Assert.InRange(ending.PositionOf(once), 0.14 * 8000, 8000);
        Assert.True(ending.IsPlaying(once));
        Thread.Sleep(1000);
        Assert.False(ending.IsPlaying(once));
        Assert.True(mixer.IsPlaying(looping));
        Assert.Null(ending.UntilAVoiceEnds());
    }

    [Fact]
    public void A_seek_while_resting_counts_from_the_new_place()
    {
        var (mixer, voice) = Silent(10, loop: false);
        mixer.BeginSilentRest();
        Thread.Sleep(200);
        mixer.Seek(voice, 0);
        mixer.EndSilentRest();
        Assert.InRange(mixer.PositionOf(voice), 0, 0.1 * 8000);
    }
}
