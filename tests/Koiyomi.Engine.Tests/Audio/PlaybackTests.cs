/*
 * Checks audio playback from two sides: sources timed by the host's loop, and mixer output
 * rendered by hand into a buffer. A test builds a host with NewHost, adds a speaker node with
 * NewSource, then either moves virtual time with RunFor or calls Mixer.Render and measures the
 * samples. Clips of constant level make the expected numbers simple sums and products. The host
 * has to exist before NewSource is called, because the source is hung in the scene reached through
 * the static Game. The log is shared by the process too, so tests that count lines clear it first.
 */
using Koiyomi.Engine;

namespace Koiyomi.Engine.Tests.Audio;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the tests
/// use the static Game and Log.Memory.
/// </summary>
[Collection(WindowTests.Name)]
public class PlaybackTests
{
    // Other parts of the engine may log from their worker threads meanwhile; only audio's lines count here.
    private static string[] AudioLines() => Log.Memory.Texts().Where(l => l.StartsWith("Audio:")).ToArray();

    /// <summary>
    /// Runs one frame before handing the host over, so tests start from a loop that has already
    /// stepped. The caller disposes it.
    /// </summary>
    private static GameHost NewHost()
    {
        var host = new GameHost(new VirtualClock(), new NullRenderer(), new ScriptedInput());
        host.Step();
        return host;
    }

    /// <summary>A clip whose every sample has the same value.</summary>
    private static AudioClip Constant(float value, double seconds, int rate = 48000, int channels = 1) =>
        AudioClip.FromSamples(Enumerable.Repeat(value, (int)(seconds * rate) * channels).ToArray(), rate, channels, "c")!;

    /// <summary>
    /// Takes no host: the node goes into the persistent scene of the static Game, so a host must
    /// already have been made. The source is returned stopped, with a null clip allowed.
    /// </summary>
    private static AudioSource NewSource(AudioClip? clip, bool loop = false)
    {
        var s = Game.Scenes.Persistent.AddRoot(new Node("speaker")).AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    /// <summary>
    /// Follows a 1 s clip by the clock: at 0.5 s Time is near 0.5, at 0.95 s it still plays, and at
    /// 1.05 s it has ended.
    /// </summary>
    [Fact]
    public void Silent_playback_lasts_the_clip_length_in_loop_time()
    {
        using var host = NewHost();
        var s = NewSource(Constant(0.5f, 1.0));
        s.Play();
        host.RunFor(0.5);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.49f, 0.52f);
        host.RunFor(0.45);
        Assert.True(s.IsPlaying);
        host.RunFor(0.1);
        Assert.False(s.IsPlaying);

        // Playing again starts from the beginning; a looping clip never ends by itself.
        s.Loop = true;
        s.Play();
        // 2.25 s of a 1 s looping clip is two full rounds and 0.25 s, hence the range around 0.25.
        host.RunFor(2.25);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.2f, 0.3f);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// A device opener that returns null leaves the service silent instead of failing. The second
    /// Install asks for a device again but gets the existing service, so the line is not logged
    /// twice.
    /// </summary>
    [Fact]
    public void No_device_gives_one_log_line_and_the_same_timing()
    {
        using var host = NewHost();
        Log.Memory.Clear();
        var service = AudioService.Install(host, useDevice: true, openDevice: _ => null);
        Assert.True(service.IsSilent);
        Assert.Same(service, AudioService.Install(host, useDevice: true));
        Assert.Equal(new[] { AudioService.NoDeviceLine }, AudioLines());

        var s = NewSource(Constant(0.5f, 0.3));
        s.Play();
        // The 0.3 s clip is bracketed: still playing at 0.28 s, over at 0.33 s.
        host.RunFor(0.28);
        Assert.True(s.IsPlaying);
        host.RunFor(0.05);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// Counts its disposals, so a test can tell closed once from not closed or closed twice. Failed
    /// stays false, so the device counts as working.
    /// </summary>
    private sealed class CountedDevice : IAudioDevice
    {
        public int Disposed;
        public bool Failed => false;
        public void Dispose() => Disposed++;
    }

    [Fact]
    public void A_device_opened_ahead_goes_to_the_host_and_is_closed_when_the_host_has_audio_already()
    {
        var device = new CountedDevice();
        using (var host = NewHost())
        {
            // OpenAhead takes the opener and returns an installer, which is then given the host.
            var service = AudioService.OpenAhead(_ => device)(host);
            Assert.False(service.IsSilent);
            Assert.Same(service, host.GetService<AudioService>());
        }

        var spare = new CountedDevice();
        using (var host = NewHost())
        {
            // This host already has a service, so the installer must return that one and dispose
            // the spare device, which would otherwise have no owner.
            var own = AudioService.Install(host, useDevice: false);
            Assert.Same(own, AudioService.OpenAhead(_ => spare)(host));
            Assert.Equal(1, spare.Disposed);
        }
    }

    [Fact]
    public void No_device_opened_ahead_gives_the_same_one_log_line()
    {
        using var host = NewHost();
        Log.Memory.Clear();
        var install = AudioService.OpenAhead(_ => null);
        Assert.True(install(host).IsSilent);
        Assert.Equal(new[] { AudioService.NoDeviceLine }, AudioLines());
    }

    /// <summary>
    /// Nothing installs audio here. The first Play brings a silent service into being, and as no
    /// device was asked for, its lack is not reported.
    /// </summary>
    [Fact]
    public void Headless_host_without_audio_gets_silent_audio_without_a_log_line()
    {
        using var host = NewHost();
        Log.Memory.Clear();
        var s = NewSource(Constant(0.5f, 0.2));
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.True(host.GetService<AudioService>()!.IsSilent);
        Assert.Empty(AudioLines());
    }

    [Fact]
    public void Source_rules_for_clips_destruction_and_copies()
    {
        using var host = NewHost();
        var s = NewSource(null);
        // Without a clip there is nothing to play, so Play leaves the source stopped and does not
        // throw.
        s.Play();
        Assert.False(s.IsPlaying);

        s.Clip = Constant(0.5f, 1);
        s.Play();
        // Setting the clip it already has must not interrupt playback, while a different clip
        // stops it.
        s.Clip = s.Clip;
        Assert.True(s.IsPlaying);
        s.Clip = Constant(0.25f, 1);
        Assert.False(s.IsPlaying);

        s.Play();
        // The copy is made while the original plays. It starts out stopped, and stopping it must
        // not reach the original's voice.
        var copy = Node.Instantiate(s.Node).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        copy.Play();
        copy.Stop();
        Assert.True(s.IsPlaying);

        s.Node.Destroy();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Volume_is_held_to_0_through_1()
    {
        using var host = NewHost();
        var s = NewSource(null);
        // Values outside the range go to the nearer end, and NaN, which compares false with both
        // ends, has to come out as 0.
        foreach (var (set, expected) in new[] { (1.5f, 1f), (-0.2f, 0f), (0.3f, 0.3f), (float.NaN, 0f) })
        {
            s.Volume = set;
            Assert.Equal(expected, s.Volume);
        }
    }

    public static TheoryData<string, float, bool, int, float> MixCases => new()
    {
        // case, volume, mute, clip channels, expected level in each output channel of a 0.5 clip
        { "full", 1f, false, 1, 0.5f },
        { "half volume", 0.5f, false, 1, 0.25f },
        { "muted", 1f, true, 1, 0f },
        { "stereo", 0.5f, false, 2, 0.25f },
    };

    [Theory]
    [MemberData(nameof(MixCases))]
    public void Mix_applies_volume_and_mute(string what, float volume, bool mute, int channels, float expected)
    {
        using var host = NewHost();
        var mixer = host.GetService<AudioService>() ?? AudioService.Install(host, false);
        var s = NewSource(Constant(0.5f, 1, channels: channels));
        s.Volume = volume;
        s.Mute = mute;
        s.Play();
        // Two interleaved channels of 480 frames, which is 0.01 s at 48000 Hz, so Time must read
        // about 0.01 afterwards. That holds for the muted case too: muting silences a source
        // without pausing it.
        var buf = new float[2 * 480];
        mixer.Mixer.Render(buf, 48000);
        Assert.All(buf, v => Assert.InRange(v, expected - 1e-3f, expected + 1e-3f));
        Assert.True(s.IsPlaying, what);
        Assert.InRange(s.Time, 0.0099f, 0.0101f);
    }

    [Fact]
    public void Mix_adds_sources_loops_ends_and_resamples()
    {
        using var host = NewHost();
        var service = AudioService.Install(host, false);
        var looping = NewSource(AudioClip.FromSamples(new[] { 0.1f, 0.1f, 0.1f, 0.1f }, 48000, 1)!, loop: true);
        // 100 frames at half the output rate last 200 output frames.
        var once = NewSource(Constant(0.2f, 100 / 24000.0, rate: 24000));
        looping.Play();
        once.Play();

        var buf = new float[2 * 300];
        service.Mixer.Render(buf, 48000);

        Assert.True(looping.IsPlaying);
        Assert.False(once.IsPlaying);
        // At output frames 100 and 198 both sources sound, 0.1 + 0.2 = 0.3. By frame 250 the short
        // one is over and 0.1 remains, read here from the right channel.
        Assert.InRange(buf[2 * 100], 0.299f, 0.301f);
        Assert.InRange(buf[2 * 198], 0.299f, 0.301f);
        Assert.InRange(buf[2 * 250 + 1], 0.099f, 0.101f);
        // The ended source has left the mixer, and the looping one remains.
        Assert.Equal(1, service.Mixer.ActiveCount);
    }

    [Fact]
    public void A_volume_change_glides_across_one_buffer_instead_of_stepping()
    {
        using var host = NewHost();
        var service = AudioService.Install(host, false);
        var s = NewSource(Constant(0.5f, 1));
        s.Play();
        var buf = new float[2 * 480];
        service.Mixer.Render(buf, 48000);
        s.Volume = 0;
        // Cleared so that what is measured comes from the second render alone.
        Array.Clear(buf);
        service.Mixer.Render(buf, 48000);

        // From the level the last buffer ended at down to silence, in steps no larger than the buffer's share.
        Assert.InRange(buf[0], 0.49f, 0.5f);
        Assert.InRange(buf[^1], 0f, 0.002f);
        // Compares neighbouring frames of the left channel. A fall of 0.5 over 480 frames is about
        // 0.00104 a frame; a negative difference would mean the level rose.
        for (var i = 2; i < buf.Length; i += 2) Assert.InRange(buf[i - 2] - buf[i], 0f, 0.5f / 480 + 1e-5f);
        Array.Clear(buf);
        service.Mixer.Render(buf, 48000);
        Assert.All(buf, v => Assert.Equal(0f, v));
    }

    public static TheoryData<string, bool> CutOffCases => new()
    {
        // case, whether the source starts again at once
        { "stopped", false },
        { "played again from its start", true },
    };

    [Theory]
    [MemberData(nameof(CutOffCases))]
    public void A_sound_cut_off_while_heard_falls_silent_within_5_ms_instead_of_clicking(string what, bool again)
    {
        using var host = NewHost();
        var service = AudioService.Install(host, false);
        // A slow ramp up, so that where the source is shows in the level it plays.
        var ramp = AudioClip.FromSamples(Enumerable.Range(0, 48000).Select(i => 0.5f * i / 48000).ToArray(), 48000, 1)!;
        var s = NewSource(ramp);
        s.Play();
        var buf = new float[2 * 24000];
        service.Mixer.Render(buf, 48000);
        // The last left sample. After 24000 frames of the ramp it is near 0.25, the level the fade
        // has to start from.
        var level = buf[^2];
        // Play on a source that is still playing restarts it, so the old sound must fade out while
        // the new one begins.
        if (again) s.Play(); else s.Stop();
        Assert.Equal(again, s.IsPlaying);

        Array.Clear(buf);
        service.Mixer.Render(buf, 48000);
        // Less the restarted source, which starts at silence and grows by 0.5 / 48000 a frame.
        float Cut(int frame) => buf[2 * frame] - (again ? 0.5f * frame / 48000 : 0);
        Assert.InRange(Cut(0), level - 0.01f, level + 0.01f);
        // The fade must fall without rising again, in steps at most a tenth above an even share of
        // the level.
        for (var i = 1; i < AudioMixer.FadeFrames; i++) Assert.InRange(Cut(i - 1) - Cut(i), 0f, level / AudioMixer.FadeFrames * 1.1f);
        for (var i = AudioMixer.FadeFrames; i < 24000; i++) Assert.InRange(Cut(i), -1e-4f, 1e-4f);
        // The faded voice must be gone from the mixer, leaving one voice after a restart and none
        // after a stop.
        Assert.True(service.Mixer.ActiveCount == (again ? 1 : 0), $"{what}: {service.Mixer.ActiveCount} voices still mixed");
    }
}
