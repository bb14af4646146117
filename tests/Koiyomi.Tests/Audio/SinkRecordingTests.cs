using System.Diagnostics;
using System.Text.RegularExpressions;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Audio;

/// <summary>
/// Plays through the real audio device into a PulseAudio null sink and records what this process sends,
/// to hear that a music fade-in starts silent and is audible once its ramp is done.
/// </summary>
[Collection(WindowTests.Name)]
public class SinkRecordingTests
{
    private const int Rate = 48000;
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public SinkRecordingTests(Xunit.Abstractions.ITestOutputHelper output) { _out = output; }

    [SkippableFact]
    public void Fade_in_is_silent_at_the_start_and_audible_after_the_ramp()
    {
        Needs.Program("pulseaudio", "pulseaudio");
        Needs.Program("parec", "pulseaudio-utils");
        EnsureSoundServer();
        Needs.SoundServer();
        var host = new GameHost(new RealClock(), new NullRenderer(), new ScriptedInput());
        var service = AudioService.Install(host, useDevice: true);
        Assert.False(service.IsSilent, "the audio device could not be opened although a sound server runs");

        using var f = new SoundFixture("id\tname\tvolume\tfile\n1\ttone\t1.0\tSound/BGM/tone.wav\n", "name\tvolume\tfile\n",
            new[] { ("Sound/BGM/tone.wav", 4.0) }, host);
        var stream = OurSinkInput() ?? throw new Xunit.Sdk.XunitException("this process has no stream on the sound server");

        // Raw samples over a pipe: what has arrived is known at every moment, and nothing waits on a file header.
        var recorded = new MemoryStream();
        using var rec = Process.Start(new ProcessStartInfo("parec",
            $"--monitor-stream={stream} --raw --rate={Rate} --channels=1 --format=s16le --latency-msec=20")
            { RedirectStandardOutput = true })!;
        var reader = Task.Run(() =>
        {
            var buf = new byte[4096];
            int n;
            while ((n = rec.StandardOutput.BaseStream.Read(buf, 0, buf.Length)) > 0)
                lock (recorded) recorded.Write(buf, 0, n);
        });
        long Recorded() { lock (recorded) return recorded.Length; }
        try
        {
            // 0.3 s of silence first: the recorder is live and the lead-in can be checked.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (Recorded() < Rate * 2 * 3 / 10 && DateTime.UtcNow < until) RunRealTime(host, 0.05);
            Assert.True(Recorded() > 0, "the recorder delivered nothing");
            f.Sound.PlayBGMFadeIN("tone", 0.5f);
            RunRealTime(host, 1.4);
        }
        finally
        {
            rec.Kill();
            rec.WaitForExit(5000);
            reader.Wait(5000);
        }

        byte[] bytes;
        lock (recorded) bytes = recorded.ToArray();
        var pcm = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, pcm, 0, pcm.Length * 2);
        var clip = AudioClip.FromPcm16(pcm, Rate, 1, "recorded");
        var windows = Rms(clip!, 0.05);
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

    private static List<double> Rms(AudioClip clip, double seconds)
    {
        var n = (int)(clip.SampleRate * seconds) * clip.Channels;
        var s = clip.Samples;
        var result = new List<double>();
        for (var at = 0; at + n <= s.Length; at += n)
        {
            double sum = 0;
            for (var i = at; i < at + n; i++) sum += (s[i] / 32768.0) * (s[i] / 32768.0);
            result.Add(Math.Sqrt(sum / n));
        }
        return result;
    }

    private static void RunRealTime(GameHost host, double seconds)
    {
        var end = host.Time + seconds;
        while (host.Time < end)
        {
            host.Step();
            Thread.Sleep(5);
        }
    }

    private static void EnsureSoundServer()
    {
        if (!Run("pactl", "info").ok)
        {
            Run("pulseaudio", capture: false, args: "--daemonize=yes --exit-idle-time=-1 -n --load=\"module-null-sink sink_name=vsink\" --load=\"module-native-protocol-unix\"");
            for (var i = 0; i < 50 && !Run("pactl", "info").ok; i++) Thread.Sleep(100);
        }
        if (!Run("pactl", "list short sinks").output.Contains("vsink"))
            Run("pactl", "load-module module-null-sink sink_name=vsink");
    }

    /// <summary>The index of the stream this process plays on the sound server.</summary>
    private static string? OurSinkInput()
    {
        var pid = Environment.ProcessId.ToString();
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var (_, listing) = Run("pactl", "list sink-inputs");
            foreach (var block in Regex.Split(listing, @"(?=^Sink Input #)", RegexOptions.Multiline))
            {
                var id = Regex.Match(block, @"^Sink Input #(\d+)");
                if (id.Success && Regex.IsMatch(block, $"application\\.process\\.id = \"{pid}\"")) return id.Groups[1].Value;
            }
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>Runs a tool to its end. A daemon keeps inherited pipes open, so its output is not captured.</summary>
    private static (bool ok, string output) Run(string exe, string args, bool capture = true)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(exe, args) { RedirectStandardOutput = capture })!;
            var output = capture ? p.StandardOutput.ReadToEnd() : "";
            p.WaitForExit(10_000);
            return (p.HasExited && p.ExitCode == 0, output);
        }
        catch (System.ComponentModel.Win32Exception) { return (false, ""); }
    }
}
