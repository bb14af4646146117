using Koiyomi.Engine;

namespace Koiyomi.Tests.Audio;

/// <summary>
/// Plays through the real audio device into a PulseAudio null sink and records what this process sends,
/// to hear that a music fade-in starts silent and is audible once its ramp is done.
/// </summary>
[Collection(WindowTests.Name)]
public class SinkRecordingTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public SinkRecordingTests(Xunit.Abstractions.ITestOutputHelper output) { _out = output; }

    [SkippableFact]
    public void Fade_in_is_silent_at_the_start_and_audible_after_the_ramp()
    {
        SinkRecorder.NeedSoundServer();
        var host = new GameHost(new RealClock(), new NullRenderer(), new ScriptedInput());
        var service = AudioService.Install(host, useDevice: true);
        Assert.False(service.IsSilent, "the audio device could not be opened although a sound server runs");

        using var f = new SoundFixture("id\tname\tvolume\tfile\n1\ttone\t1.0\tSound/BGM/tone.wav\n", "name\tvolume\tfile\n",
            new[] { ("Sound/BGM/tone.wav", 4.0) }, host);
        var rec = SinkRecorder.OfThisProcess();
        try
        {
            // 0.3 s of silence first: the recorder is live and the lead-in can be checked.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (rec.RecordedSeconds < 0.3 && DateTime.UtcNow < until) SinkRecorder.RunRealTime(host, 0.05);
            Assert.True(rec.RecordedBytes > 0, "the recorder delivered nothing");
            f.Sound.PlayBGMFadeIN("tone", 0.5f);
            SinkRecorder.RunRealTime(host, 1.4);
        }
        finally { rec.Dispose(); }

        var clip = rec.Stop();
        var windows = SinkRecorder.Rms(clip, 0.05);
        var onset = windows.FindIndex(r => r > 0.01);
        _out.WriteLine($"levels per 50 ms from the start of the recording (music starts in window {onset}): " +
            string.Join(" ", windows.Select(r => r.ToString("0.000"))));
        Assert.True(onset >= 4, $"expected silence before the music started; window levels: {string.Join(" ", windows.Select(r => r.ToString("0.000")))}");
        Assert.All(windows.Take(onset - 1), r => Assert.True(r < 0.003, $"lead-in level {r}"));

        // The tone has an RMS of 0.5 / sqrt 2 at full volume.
        var full = 0.5 / Math.Sqrt(2);
        var first = windows.Skip(onset).Take(2).Average();
        var later = windows.Skip(onset + 12).Take(6).Average();
        Assert.True(first < 0.35 * full, $"first 0.1 s after the start should be near silent, level {first:0.000}");
        Assert.True(later > 0.75 * full, $"0.6 s after the start the music should be audible at full level, level {later:0.000}");
    }
}
