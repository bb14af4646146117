using System.Diagnostics;
using System.Text.RegularExpressions;
using Koiyomi.Engine;

namespace Koiyomi.Testing;

/// <summary>
/// Records what this process plays on the PulseAudio server (test.sh starts one with a null sink), as raw mono
/// samples over a pipe, so that what has arrived is known at every moment and nothing waits on a file header.
/// </summary>
public sealed class SinkRecorder : IDisposable
{
    public const int Rate = 48000;

    private readonly MemoryStream _recorded = new();
    private readonly Process _rec;
    private readonly Task _reader;
    private bool _stopped;

    private SinkRecorder(string source)
    {
        _rec = Process.Start(new ProcessStartInfo("parec",
            $"{source} --raw --rate={Rate} --channels=1 --format=s16le --latency-msec=20")
            { RedirectStandardOutput = true })!;
        _reader = Task.Run(() =>
        {
            var buf = new byte[4096];
            int n;
            while ((n = _rec.StandardOutput.BaseStream.Read(buf, 0, buf.Length)) > 0)
                lock (_recorded) _recorded.Write(buf, 0, n);
        });
    }

    /// <summary>Skips the test without the tools or the server; starts the server when it can.</summary>
    public static void NeedSoundServer()
    {
        Needs.Program("pulseaudio", "pulseaudio");
        Needs.Program("parec", "pulseaudio-utils");
        EnsureSoundServer();
        Needs.SoundServer();
    }

    /// <summary>Starts recording this process's stream; the audio device must be open already.</summary>
    public static SinkRecorder OfThisProcess() =>
        new("--monitor-stream=" + (OurSinkInput() ?? throw new Xunit.Sdk.XunitException("this process has no stream on the sound server")));

    /// <summary>Starts recording what a sink of its own plays (see <see cref="PrivateSink"/>).</summary>
    public static SinkRecorder OfSink(PrivateSink sink) => new($"--device={sink.Name}.monitor");

    /// <summary>
    /// A null sink of this test's own on the sound server, so that what it records is this test's sound alone on
    /// a clock that runs whether or not anything plays; removed again when disposed.
    /// </summary>
    public sealed class PrivateSink : IDisposable
    {
        private readonly string _module;
        public string Name { get; }

        public PrivateSink()
        {
            Name = $"koiyomi-test-{Environment.ProcessId}-{Guid.NewGuid():N}"[..40];
            var (ok, output) = Run("pactl", $"load-module module-null-sink sink_name={Name} rate={Rate} channels=2");
            if (!ok) throw new Xunit.Sdk.XunitException($"the sound server did not add a null sink ({output.Trim()})");
            _module = output.Trim();
        }

        public void Dispose() => Run("pactl", $"unload-module {_module}");
    }

    public long RecordedBytes { get { lock (_recorded) return _recorded.Length; } }
    public double RecordedSeconds => RecordedBytes / 2.0 / Rate;

    /// <summary>Stops the recorder and gives what it heard.</summary>
    public AudioClip Stop()
    {
        Dispose();
        byte[] bytes;
        lock (_recorded) bytes = _recorded.ToArray();
        var pcm = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, pcm, 0, pcm.Length * 2);
        return AudioClip.FromPcm16(pcm, Rate, 1, "recorded")!;
    }

    public void Dispose()
    {
        if (_stopped) return;
        _stopped = true;
        try { _rec.Kill(); } catch (InvalidOperationException) { }
        _rec.WaitForExit(5000);
        _reader.Wait(5000);
        _rec.Dispose();
    }

    /// <summary>The level (RMS, 0 to 1) of each window of the given length.</summary>
    public static List<double> Rms(AudioClip clip, double seconds)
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

    /// <summary>Steps the host in real time for the given seconds of its clock.</summary>
    public static void RunRealTime(GameHost host, double seconds)
    {
        var end = host.Time + seconds;
        while (host.Time < end)
        {
            host.Step();
            Thread.Sleep(5);
        }
    }
}
