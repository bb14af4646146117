using System.Diagnostics;

namespace Koiyomi.Engine.Tests.Audio;

/// <summary>
/// The PulseAudio device sleeps while nothing plays and wakes when a source starts. Recorded from a null sink of the
/// test's own, whose clock runs on through the rest, so that the time between two sounds on the recording can be set
/// against the time between their starts.
/// </summary>
[Collection(WindowTests.Name)]
public class DeviceRestTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Rate = SinkRecorder.Rate;
    private const double Frame = 1 / 60.0;
    private const float BeepLevel = 0.4f;

    /// <summary>A 220 Hz tone that starts and ends at zero through 5 ms ramps, so that it has no click of its own.</summary>
    private static AudioClip Beep(double seconds)
    {
        var n = (int)(seconds * Rate);
        var ramp = Rate / 200;
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var edge = Math.Min(1.0, Math.Min(i, n - 1 - i) / (double)ramp);
            s[i] = (float)(BeepLevel * Math.Sin(2 * Math.PI * 220 * i / Rate) * (0.5 - 0.5 * Math.Cos(Math.PI * edge)));
        }
        return AudioClip.FromSamples(s, Rate, 1, "beep")!;
    }

    private static AudioSource NewSource(AudioClip clip, bool loop = false)
    {
        var s = Game.Scenes.Persistent.AddRoot(new Node("speaker")).AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    [SkippableFact]
    public void While_every_source_is_silent_the_device_rests_and_the_sources_move_on_by_the_clock()
    {
        SinkRecorder.NeedSoundServer();
        using var rig = new Rig();
        var (host, device, rec) = (rig.Host, rig.Device, rig.Recorder);
        rig.WaitUntilRecording();
        var music = NewSource(Beep(10), loop: true);
        music.Play();
        SinkRecorder.RunRealTime(host, 0.5);
        Assert.True(device.Streaming);

        // Faded out, the music plays on at volume 0.
        music.Volume = 0;
        RunUntil(host, () => !device.Streaming, 2);
        Assert.False(device.Streaming, "the device streams on although nothing can be heard");
        var (chunks, at, clock) = (device.ChunksWritten, music.Time, Stopwatch.StartNew());
        SinkRecorder.RunRealTime(host, 1.0);
        Assert.Equal(chunks, device.ChunksWritten);
        Assert.True(music.IsPlaying);
        var (restedFor, movedOn) = (clock.Elapsed.TotalSeconds, music.Time - at);

        music.Volume = 1;
        RunUntil(host, () => device.ChunksWritten > chunks, 1);
        Assert.True(device.Streaming, "the device did not wake when the music could be heard again");
        SinkRecorder.RunRealTime(host, 0.5);
        rig.LetTheRecorderCatchUp();

        Assert.InRange(movedOn, restedFor - 0.15, restedFor + 0.15);
        // Heard, then silent while it rested, then heard again.
        var levels = SinkRecorder.Rms(rec.Stop(), 0.1);
        var first = levels.FindIndex(r => r > 0.1);
        var gap = levels.FindIndex(first, r => r < 0.001);
        Assert.True(first >= 0 && gap > first, $"levels per 0.1 s: {string.Join(" ", levels.Select(r => r.ToString("0.000")))}");
        Assert.Contains(levels.Skip(gap + 9), r => r > 0.1);
    }

    /// <summary>A host whose audio plays on a null sink of the test's own, and a recorder of that sink.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly SinkRecorder.PrivateSink Sink = new();
        public readonly GameHost Host = new(new RealClock(), new NullRenderer(), new ScriptedInput());
        public readonly PulseAudioDevice Device;
        public readonly SinkRecorder Recorder;

        public Rig()
        {
            var service = AudioService.Install(Host, useDevice: true, m => PulseAudioDevice.TryOpen(m, Sink.Name));
            Device = Assert.IsType<PulseAudioDevice>(service.Device);
            Recorder = SinkRecorder.OfSink(Sink);
        }

        /// <summary>Until the recorder is live, with some silence first.</summary>
        public void WaitUntilRecording()
        {
            RunUntil(Host, () => Recorder.RecordedSeconds > 0.3, 10);
            Assert.True(Recorder.RecordedBytes > 0, "the recorder delivered nothing");
        }

        /// <summary>The recorder hears the sink a little late: until it has what was played.</summary>
        public void LetTheRecorderCatchUp()
        {
            var recorded = Recorder.RecordedSeconds;
            RunUntil(Host, () => Recorder.RecordedSeconds > recorded + 0.3, 3);
        }

        public void Dispose()
        {
            Recorder.Dispose();
            Host.Dispose();
            Sink.Dispose();
        }
    }

    private static void RunUntil(GameHost host, Func<bool> done, double atMost)
    {
        var until = DateTime.UtcNow.AddSeconds(atMost);
        while (!done() && DateTime.UtcNow < until) { host.Step(); Thread.Sleep(5); }
    }

    /// <summary>The first sample from <paramref name="from"/> on whose level passes a quarter of the beep's.</summary>
    private static int Onset(ReadOnlySpan<short> s, int from)
    {
        for (var i = from; i < s.Length; i++) if (Math.Abs(s[i]) > BeepLevel / 4 * 32768) return i;
        return -1;
    }

    [SkippableFact]
    public void After_a_rest_the_device_is_stopped_and_the_next_sound_is_heard_without_delay_or_click()
    {
        SinkRecorder.NeedSoundServer();
        using var rig = new Rig();
        var (host, device, rec) = (rig.Host, rig.Device, rig.Recorder);
        rig.WaitUntilRecording();

        // A source too quiet to show on the recording keeps the device streaming, so the first beep is mixed
        // behind a full buffer.
        var keeper = NewSource(Beep(10), loop: true);
        keeper.Volume = 0.001f;
        keeper.Play();
        SinkRecorder.RunRealTime(host, 0.5);
        Assert.True(device.Streaming);
        var clock = Stopwatch.StartNew();
        NewSource(Beep(0.3)).Play();
        var first = clock.Elapsed.TotalSeconds;
        SinkRecorder.RunRealTime(host, 0.5);
        keeper.Stop();

        RunUntil(host, () => !device.Streaming, 2);
        Assert.False(device.Streaming, "the device streams on with nothing to play");
        var restChunks = device.ChunksWritten;
        SinkRecorder.RunRealTime(host, 1.5);
        Assert.Equal(restChunks, device.ChunksWritten);

        NewSource(Beep(0.3)).Play();
        var apart = clock.Elapsed.TotalSeconds - first;
        SinkRecorder.RunRealTime(host, 0.6);
        rig.LetTheRecorderCatchUp();

        var s = rec.Stop().Samples.ToArray();
        var o1 = Onset(s, 0);
        Assert.True(o1 > 0, "the first beep was not heard");
        // Past the first beep's 0.3 s.
        var o2 = Onset(s, o1 + (int)(0.35 * Rate));
        Assert.True(o2 > 0, "the beep after the rest was not heard");
        var later = (o2 - o1) / (double)Rate - apart;
        output.WriteLine($"beeps started {apart * 1000:0.0} ms apart, heard {(o2 - o1) * 1000.0 / Rate:0.0} ms apart: " +
            $"the one after the rest is {later * 1000:0.0} ms later than the one played while streaming");
        Assert.True(later <= Frame, $"the sound after the rest came {later * 1000:0.0} ms late");

        // Between the beeps the sink heard silence: the device stopped after silence and started from it.
        var gapFrom = o1 + (int)(0.31 * Rate);
        Assert.All(s[gapFrom..(o2 - Rate / 100)].ToArray(), v => Assert.InRange(v, (short)-33, (short)33));
        // The tone moves at most 0.012 of full scale from one sample to the next: anything more is a click.
        var worst = 0;
        var at = 0;
        for (var i = 1; i < s.Length; i++)
            if (Math.Abs(s[i] - s[i - 1]) is var d && d > worst) (worst, at) = (d, i);
        output.WriteLine($"largest step between samples {worst / 32768.0:0.0000} at {at / (double)Rate:0.000} s");
        Assert.True(worst < 0.025 * 32768, $"a click of {worst / 32768.0:0.000} at {at / (double)Rate:0.000} s");

        // Nothing of either beep is lost: the one after the rest is heard as long as the one before it.
        int End(int from)
        {
            var last = from;
            for (var i = from; i < Math.Min(s.Length, from + Rate / 2); i++) if (Math.Abs(s[i]) > 300) last = i;
            return last;
        }
        Assert.InRange(End(o2) - o2, End(o1) - o1 - Rate / 1000, End(o1) - o1 + Rate / 1000);
    }
}
